/*
 * Turns a list of menu entries into a scrolled grid of gated buttons, and builds the main staff
 * popup around such a grid. BuildTemplate creates the popup behaviour first, because Grid needs it
 * as the menu that each button's press acts on. The scroll view and content node that Grid returns
 * are then stored on the popup, and the hand id field and its button are added below in the
 * footer.
 */
using System.Numerics;
using Common;
using Platform;
using Tavrin.MiniUI;

/// <summary>The parts the two staff menus share: a scrolled grid of entry buttons, each gated by its command.</summary>
public static class StaffMenuLayout
{
    /// <summary>A scrolling area filling <paramref name="area"/> whose content is a grid of the entries' buttons.</summary>
    public static (ScrollView Scroll, Node Content) Grid<TMenu>(Node area, TMenu menu, IReadOnlyList<StaffMenuEntry<TMenu>> entries)
    {
        area.AddBehaviour<RectMask>();
        UIBuild.Image(area, UIKit.PaperDeep, UIBuild.Picture("panel.png", 24));
        var scroll = area.AddBehaviour<ScrollView>();
        scroll.Vertical = true;
        scroll.Horizontal = false;
        var content = UIBuild.Node("Entries", area);
        // Stretched across the top edge with the pivot at the top, the content keeps its upper
        // edge in place and grows downward when StaffMenuGrid sets its height.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        content.AddBehaviour<StaffMenuGrid>();
        scroll.Content = content;
        foreach (var entry in entries)
        {
            // The 420 by 120 size is only a start: StaffMenuGrid resizes shown buttons, so a
            // content width of 920 gives cells of (920 - 40 - 20) / 2 = 430.
            var button = StaffLayout.Button(content, entry.Name, entry.Label, ButtonStyle.Secondary, 420, 120, fontSize: TypeScale.Small);
            var gate = button.Node.AddBehaviour<UIAdminToolComponentController>();
            gate.adminToolCmd = entry.Gate;
            var press = entry.Press;
            button.OnClick += () => press(menu);
        }

        return (scroll, content);
    }
}

public partial class UIAdminToolPopup
{
    public static Node BuildTemplate()
    {
        var parts = StaffLayout.Popup(UIPopupConstanceId.UIAdminToolPopup, footerHeight: 170);
        var popup = parts.Root.AddBehaviour<UIAdminToolPopup>();
        popup.baseEffect = parts.Effect;
        popup.adminToolCmd = AdminToolCmd.GetPlayerCount;
        parts.Close!.OnClick += popup.PressClose;
        parts.Title.Content = "Staff tools";
        var header = UIKit.Band("Server", parts.Body, 0, 70);
        popup.serverAddressTxt = UIKit.Text(header, null, TypeScale.Label, UIKit.InkSoft, TextAlign.MiddleLeft, wrap: false);
        var area = UIKit.Inset("EntryArea", parts.Body, 0, 86, 0, 0);
        var (scroll, content) = StaffMenuLayout.Grid(area, popup, StaffMenus.Main);
        popup.scrollRect = scroll;
        popup.entriesContent = content;

        // the hand id entry sits in the footer, under the grid
        var footer = parts.Footer;
        // The footer's automatic row would move its children, so it is switched off and both are
        // placed by hand: 600 wide at -150 and 280 wide at 310 span -450 to 150 and 170 to 450, a
        // centred pair with a gap of 20.
        footer.GetBehaviour<HorizontalRow>()!.Enabled = false;
        popup.handIdField = UIKit.Field(footer, "HandIdField", null, 600, 110, ContentType.Standard, -150, 0, 64);
        popup.handIdField.Placeholder!.Content = "Hand id";
        var open = StaffLayout.Button(footer, "HandIdButton", "Replay", ButtonStyle.Primary, 280, 110, 310, 0);
        // Button and field carry the same command, so neither shows without the other.
        open.Node.AddBehaviour<UIAdminToolComponentController>().adminToolCmd = AdminToolCmd.GetDetailHandLog;
        popup.handIdField.Node.AddBehaviour<UIAdminToolComponentController>().adminToolCmd = AdminToolCmd.GetDetailHandLog;
        open.OnClick += popup.PressEnterHandLog;
        popup.uiLoadingController = StaffLayout.Loading(parts.Card);
        return parts.Root;
    }
}
