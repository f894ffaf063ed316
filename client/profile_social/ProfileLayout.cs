using System.Numerics;
using Platform;
using Tavrin.MiniUI;

/// <summary>Layout pieces the profile and settings popups share, built from the UI kit.</summary>
public static class ProfileLayout
{
    public const float TileWidth = 170;
    public const float TileHeight = 220;

    /// <summary>
    /// An action tile: a round coloured button with an icon and its caption under it (invite, watch, report...).
    /// The caption wraps to two lines so that the longer Vietnamese texts fit; it is no wider than the tile, so the
    /// row's spacing stays between two captions.
    /// </summary>
    public static Button Tile(Node parent, string name, string icon, string labelKey, Color colour, float width = TileWidth)
    {
        var node = UIBuild.Node(name, parent);
        node.AnchorMin = node.AnchorMax = node.Pivot = new Vector2(0.5f, 0.5f);
        node.SizeDelta = new Vector2(width, TileHeight);
        UIBuild.Image(node, Color.White.WithAlpha(0.001f));
        var button = node.AddBehaviour<Button>();
        var disc = UIKit.Place("Disc", node, 0.5f, 1, 112, 112);
        button.TargetGraphic = UIBuild.Image(disc, colour, UIBuild.Picture("dot.png"), raycast: false);
        UIKit.Icon(disc, "Icon", icon, 62, Color.White);
        var caption = UIKit.Place("Label", node, 0.5f, 0, width, 100);
        UIKit.Text(caption, labelKey, TypeScale.Minimum, UIKit.Ink, TextAlign.UpperCenter, bold: true);
        return button;
    }

    /// <summary>A section card across its parent, <paramref name="height"/> tall at <paramref name="top"/> from the top.</summary>
    public static Node Section(Node parent, string name, float top, float height, Color? colour = null)
    {
        var node = UIKit.Band(name, parent, top, height);
        UIKit.Card(node, colour ?? UIKit.PaperDeep);
        return node;
    }

    /// <summary>A row that centres its active children side by side.</summary>
    public static Node Row(Node parent, string name, float top, float height, float spacing = 24)
    {
        var node = UIKit.Band(name, parent, top, height);
        node.AddBehaviour<HorizontalRow>().spacing = spacing;
        return node;
    }

    /// <summary>A left-aligned label of a fixed box inside a section.</summary>
    public static Text Caption(Node parent, string name, string? key, float size, Color colour, float x, float y, float width, float height,
        TextAlign alignment = TextAlign.MiddleLeft, bool bold = false) =>
        UIKit.Label(parent, name, key, size, colour, 0, 1, width, height, x, -y, alignment, bold);
}
