using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniUI;

public partial class UIWantDrawController
{
    /// <summary>A card over the board: the opponent offers a draw, accept or decline (the header says it all, so the buttons sit right under it).</summary>
    public static UIWantDrawController Build(Node parent)
    {
        var node = UIBuild.Centred("UIWantDrawController", parent, 860, 320);
        UIKit.Card(node, UIKit.Paper);
        var header = UIKit.Band("Header", node, 0, 110);
        UIBuild.Image(header, UIKit.Accent, UIBuild.Picture("panel.png", 24), raycast: false);
        UIKit.Icon(header, "Icon", "draw", 64, Color.White, -330);
        UIKit.Text(UIKit.Inset("Title", header, 120, 0, 40, 0), LocalizationConstanceId.want_draw_title, TypeScale.Heading, Color.White, bold: true);
        var panel = node.AddBehaviour<UIWantDrawController>();
        var accept = UIKit.Button(node, "Accept", LocalizationConstanceId.agree_btn, ButtonStyle.Primary, 340, 120, 190, -45);
        var deny = UIKit.Button(node, "Deny", LocalizationConstanceId.deny_btn, ButtonStyle.Secondary, 340, 120, -190, -45);
        accept.OnClick += panel.PressOk;
        deny.OnClick += panel.PressDeny;
        node.SetActive(false);
        return panel;
    }
}

public partial class UIInroomOptionController
{
    private const float RowHeight = 110;
    private const float RowSpacing = 12;

    /// <summary>
    /// A dark card above the option button with one row per action; a press anywhere outside it closes it.
    /// Rows are added by the screen (resign, draw, and in the first edition sound and music).
    /// </summary>
    public static UIInroomOptionController Build(Node screen, int rowCount, out Node rows)
    {
        var root = UIBuild.Stretch("UIInroomOptionController", screen);
        var options = root.AddBehaviour<UIInroomOptionController>();
        var outside = UIBuild.Image(UIBuild.Stretch("Outside", root), Color.Black.WithAlpha(0.25f));
        outside.Node.AddBehaviour<Button>().OnClick += options.Hide;
        var card = UIKit.Place("Card", root, 0, 0, 560, rowCount * RowHeight + (rowCount - 1) * RowSpacing + 32, 24, 190);
        UIKit.Card(card, UIKit.NightSoft);
        rows = UIKit.Inset("Rows", card, 16, 16, 16, 16);
        var stack = rows.AddBehaviour<StackLayout>();
        stack.Direction = StackDirection.Vertical;
        stack.Spacing = RowSpacing;
        root.SetActive(false);
        return options;
    }

    /// <summary>A row of the panel: an icon and a label, the whole row a button.</summary>
    public static Button Row(Node rows, string name, string icon, string labelKey, out Image iconImage, out Text label)
    {
        var row = UIBuild.Node(name, rows);
        row.SizeDelta = new System.Numerics.Vector2(0, RowHeight);
        var background = UIBuild.Image(row, Color.White.WithAlpha(0.06f), UIBuild.Picture("button.png", 20));
        var button = row.AddBehaviour<Button>();
        button.TargetGraphic = background;
        iconImage = UIKit.Icon(UIKit.Place("IconBox", row, 0, 0.5f, 90, 90, 16), "Icon", icon, 60, UIKit.OnDark);
        label = UIKit.Text(UIKit.Inset("Label", row, 120, 0, 20, 0), labelKey, TypeScale.Heading, UIKit.OnDark, TextAlign.MiddleLeft, bold: true);
        return button;
    }
}
