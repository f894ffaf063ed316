using Platform;
using Tavrin.MiniUI;

/// <summary>
/// The reward tile every gift list shares: a kind-coloured square with the reward's picture and, under it, an
/// amount on a dark pill that reads on paper and on the chest's night alike.
/// </summary>
public static class GiftCellLayout
{
    public const float Size = 170;

    public readonly record struct Parts(Node Root, Node Jump, Image Main, Image Gift, Text Value);

    /// <summary>A detached, hidden tile; <paramref name="width"/> widens it for long amounts ("20K-60K").</summary>
    public static Parts Build(string name, float width = Size)
    {
        var root = UIBuild.Centred(name, null, width, Size + 36);
        root.SetActive(false);
        // everything that jumps out of a chest and flies to a balance hangs under this node
        var jump = UIBuild.Stretch("Root", root);
        var mainNode = UIKit.Place("Main", jump, 0.5f, 1f, Size, Size);
        var main = UIBuild.Image(mainNode, Color.White, null, raycast: false);
        var giftNode = UIBuild.Centred("Gift", mainNode, 100, 100, 0, 14);
        var gift = UIBuild.Image(giftNode, Color.White, null, raycast: false);
        gift.PreserveAspect = true;
        gift.Enabled = false;

        var pill = UIKit.Place("Value", jump, 0.5f, 0f, width - 6, 60);
        UIBuild.Image(pill, UIKit.Night.WithAlpha(0.88f), UIBuild.Picture("button.png", 20), raycast: false);
        var value = UIKit.Text(UIKit.Inset("Text", pill, 10, 2, 10, 4), null, TypeScale.Small, UIKit.OnDark, bold: true, wrap: false);
        return new Parts(root, jump, main, gift, value);
    }

    /// <summary>Sets a tile's picture; a tile without one draws nothing there rather than a blank square.</summary>
    public static void SetPicture(Image image, Sprite? sprite)
    {
        image.Sprite = sprite;
        image.Enabled = sprite != null;
    }

    /// <summary>Shows or hides a tile's amount with its pill.</summary>
    public static void ShowValue(Text value, bool visible) => (value.Node.Parent ?? value.Node).SetActive(visible);
}
