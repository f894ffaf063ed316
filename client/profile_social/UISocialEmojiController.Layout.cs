/*
 * Builds the emoji picker's panel with a single button in it, which serves as the pattern for the
 * rest. UISocialEmojiController hides that button, copies it once per configured emoji and lays
 * the copies out using the size and gap set here.
 */
using System.Numerics;
using Platform;
using Tavrin.MiniUI;

public partial class UISocialEmojiController
{
    public const float ButtonSize = 96;
    /// <summary>
    /// Arrange steps by size plus gap, 110 units: a grid 536 wide holds (536 + 14) / 110 = 5
    /// columns.
    /// </summary>
    public const float ButtonGap = 14;

    /// <summary>A paper panel of emoji buttons in rows, anchored along the bottom of its parent; hidden until shown. A press goes to <paramref name="press"/>.</summary>
    public static UISocialEmojiController Build(Node parent, Action<UISocialEmojiItemController> press, float bottom, float height)
    {
        var node = UIBuild.Node(nameof(UISocialEmojiController), parent);
        node.AnchorMin = Vector2.Zero;
        node.AnchorMax = new Vector2(1, 0);
        node.Pivot = new Vector2(0.5f, 0);
        // Both anchors lie on the parent's bottom edge, so the offsets are heights above it:
        // bottom 100 and height 300 span 100 to 400.
        node.OffsetMin = new Vector2(0, bottom);
        node.OffsetMax = new Vector2(0, bottom + height);
        UIKit.Card(node, UIKit.PaperDeep);
        var grid = UIKit.Inset("Grid", node, 20, 20, 20, 20);
        var button = UIKit.Place("Emoji", grid, 0, 1, ButtonSize, ButtonSize);
        var background = UIBuild.Image(button, Color.White, UIBuild.Picture("panel.png", 20));
        var img = UIBuild.Image(UIBuild.Centred("Picture", button, 76, 76), Color.White, null, raycast: false);
        img.PreserveAspect = true;
        var item = button.AddBehaviour<UISocialEmojiItemController>(c => c.mainImg = img);
        var tap = button.AddBehaviour<Button>();
        tap.TargetGraphic = background;
        tap.OnClick += item.PressMain;

        var picker = node.AddBehaviour<UISocialEmojiController>(c =>
        {
            c.cellItem = item;
            c.onPressItem = press;
        });
        node.SetActive(false);
        return picker;
    }
}
