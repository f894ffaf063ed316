using System.Numerics;
using Platform;

namespace Tavrin.MiniUI;

/// <summary>
/// Small helpers for the templates that build screens in code: stretched and centred nodes, pictures from
/// assets/ui (white shapes tinted by colour), labels and buttons.
/// </summary>
public static class UIBuild
{
    public static readonly Color Ink = Color.FromBytes(62, 47, 36);
    public static readonly Color Paper = Color.FromBytes(250, 240, 219);
    public static readonly Color Wood = Color.FromBytes(176, 92, 45);
    public static readonly Color Jade = Color.FromBytes(46, 139, 87);
    public static readonly Color Dim = new(0, 0, 0, 0.6f);

    private static readonly Dictionary<(string, Color), Sprite> Tinted = new();

    public static Node Node(string name, Node? parent)
    {
        var node = new Node(name);
        if (parent != null) node.SetParent(parent);
        return node;
    }

    /// <summary>A node covering its whole parent.</summary>
    public static Node Stretch(string name, Node? parent)
    {
        var node = Node(name, parent);
        node.SetFullStretch();
        return node;
    }

    /// <summary>A node of a fixed size centred on its parent at an offset (y up).</summary>
    public static Node Centred(string name, Node? parent, float width, float height, float x = 0, float y = 0)
    {
        var node = Node(name, parent);
        node.AnchorMin = node.AnchorMax = node.Pivot = new Vector2(0.5f, 0.5f);
        node.SizeDelta = new Vector2(width, height);
        node.AnchoredPosition = new Vector2(x, y);
        return node;
    }

    /// <summary>A UI picture from assets/ui; null when it cannot be read (the image then draws a plain rectangle).</summary>
    public static Sprite? Picture(string fileName, float border = 0)
    {
        var path = Path.Combine(AppPaths.Assets, "ui", fileName);
        if (!SpriteLoader.TryLoad(path, out var sprite, out _) || sprite == null) return null;
        return border > 0 ? sprite.WithBorder(SpriteBorder.All(border)) : sprite;
    }

    /// <summary>
    /// A copy of a white UI picture coloured once, so that a white tint (the "no colour" of buttons) still shows
    /// the colour. Cached per picture and colour.
    /// </summary>
    public static Sprite? ColouredPicture(string fileName, Color colour, float border = 0)
    {
        lock (Tinted)
        {
            if (Tinted.TryGetValue((fileName, colour), out var cached)) return cached;
            var source = Picture(fileName);
            if (source == null) return null;
            var pixels = (byte[])source.Texture.Pixels.Clone();
            for (var i = 0; i < pixels.Length; i += 4)
            {
                pixels[i] = (byte)(pixels[i] * colour.R);
                pixels[i + 1] = (byte)(pixels[i + 1] * colour.G);
                pixels[i + 2] = (byte)(pixels[i + 2] * colour.B);
            }
            var texture = new Texture(source.Texture.Width, source.Texture.Height, pixels, fileName + "#" + colour);
            var sprite = new Sprite(texture, source.Source, border > 0 ? SpriteBorder.All(border) : default, texture.Name);
            Tinted[(fileName, colour)] = sprite;
            return sprite;
        }
    }

    public static Image Image(Node node, Color colour, Sprite? sprite = null, bool raycast = true)
    {
        var image = node.AddBehaviour<Image>();
        image.Sprite = sprite;
        image.Type = sprite != null && !sprite.Border.IsZero ? ImageType.Sliced : ImageType.Simple;
        image.Color = colour;
        image.RaycastTarget = raycast;
        return image;
    }

    public static Text Label(Node node, string content, float size, Color colour, TextAlign alignment = TextAlign.MiddleCenter, bool wrap = true)
    {
        var text = node.AddBehaviour<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = colour;
        text.Alignment = alignment;
        text.Wrap = wrap;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A button: a coloured rounded picture with its label as first child.</summary>
    public static Button Button(Node parent, string name, float width, float height, Color colour, string label, float fontSize = 44, float x = 0, float y = 0)
    {
        var node = Centred(name, parent, width, height, x, y);
        var image = Image(node, Color.White, ColouredPicture("button.png", colour, 20));
        var button = node.AddBehaviour<Button>();
        button.TargetGraphic = image;
        var caption = Stretch("Label", node);
        Label(caption, label, fontSize, Color.White);
        return button;
    }
}

/// <summary>Lays its active children out side by side, centred, with a gap (a row of box buttons).</summary>
public class HorizontalRow : Behaviour
{
    public float spacing = 40;

    protected override void OnAfterFrame() => Arrange();

    public void Arrange()
    {
        float total = 0;
        var count = 0;
        for (var i = 0; i < Node.ChildCount; i++)
        {
            var child = Node.GetChild(i);
            if (!child.ActiveSelf) continue;
            total += child.SizeDelta.X;
            count++;
        }
        if (count == 0) return;
        total += spacing * (count - 1);
        var x = -total / 2;
        for (var i = 0; i < Node.ChildCount; i++)
        {
            var child = Node.GetChild(i);
            if (!child.ActiveSelf) continue;
            var width = child.SizeDelta.X;
            var target = new Vector2(x + width / 2, child.AnchoredPosition.Y);
            if (child.AnchoredPosition != target) child.AnchoredPosition = target;
            x += width + spacing;
        }
    }
}
