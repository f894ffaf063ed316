using Platform;
using Tavrin.MiniUI;

public partial class UISocialButtonController
{
    public const float Size = 140;

    /// <summary>The floating button on a screen that covers the canvas: an accent disc with the chat icon and a badge.</summary>
    public static UISocialButtonController Build(Node screen)
    {
        var node = UIKit.Place(nameof(UISocialButtonController), screen, 0.5f, 0.5f, Size, Size);
        UIBuild.Image(node, UIKit.Accent, UIBuild.Picture("dot.png"));
        var ring = UIKit.Inset("Ring", node, 8, 8, 8, 8);
        UIBuild.Image(ring, UIKit.Gold.WithAlpha(0.9f), UIBuild.Picture("ring.png"), raycast: false);
        UIKit.Icon(node, "Icon", "chat", Size * 0.5f, Color.White);
        var badge = UIKit.Badge(node, 48);
        return node.AddBehaviour<UISocialButtonController>(c =>
        {
            c.rectTransform = node;
            c.myCanvas = screen;
            c.socialUINotificationController = badge;
        });
    }
}
