using System.Numerics;
using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniUI;

public partial class UIEventPopup
{
    /// <summary>A tall card: the announcements in a list (or a note when there are none) and the "not again today" box.</summary>
    public static Node BuildTemplate()
    {
        var parts = UIKit.Popup(UIPopupConstanceId.UIEventPopup, 960, 1320, LocalizationConstanceId.event_popup_title);
        var popup = parts.Root.AddBehaviour<UIEventPopup>();
        popup.baseEffect = parts.Effect;
        popup.closeBtn = parts.Close;
        var area = UIKit.Inset("List", parts.Body, 0, 0, 0, 0);
        var listParts = UIKit.List(area, RewardTextKeys.event_empty_title, spacing: 16);
        popup.list = listParts.List;
        popup.noFillTransf = listParts.Empty.Node;
        popup.cellItem = UIEventItemController.BuildTemplate(area);
        popup.dontShowTodayToggle = UIKit.Checkbox(parts.Footer, "DontShowToday", LocalizationConstanceId.dont_show_again_title, 620, 100, fontSize: TypeScale.Label);
        return parts.Root;
    }
}

public partial class UIEventItemController
{
    /// <summary>
    /// The cell template, placed across the list so its text measures at the width the cells get: a card with the
    /// message (50 units a line) and, under it, the button.
    /// </summary>
    public static UIEventItemController BuildTemplate(Node list)
    {
        var root = UIKit.Band("UIEventItemController", list, 0, UIEventPopup.CellBase + UIEventPopup.LineHeight);
        var cell = root.AddBehaviour<UIEventItemController>();
        UIKit.RowBackground(root);
        var accent = UIBuild.Node("Accent", root);
        accent.AnchorMin = Vector2.Zero;
        accent.AnchorMax = new Vector2(0, 1);
        accent.OffsetMin = new Vector2(0, 16);
        accent.OffsetMax = new Vector2(12, -16);
        UIBuild.Image(accent, UIKit.Gold, raycast: false);
        var message = UIKit.Inset("Message", root, 40, 26, 30, 124);
        cell.messageTxt = UIBuild.Label(message, "", TypeScale.Label, UIKit.Ink, TextAlign.UpperLeft, wrap: true);
        cell.messageTxt.RichText = false;
        cell.goBtn = UIKit.Button(root, "GoButton", RewardTextKeys.event_fanpage_btn, ButtonStyle.Secondary, 340, 96, 0, 0, TypeScale.Label);
        var button = cell.goBtn.Node;
        button.AnchorMin = button.AnchorMax = button.Pivot = new Vector2(1, 0);
        button.AnchoredPosition = new Vector2(-24, 20);
        root.SetActive(false);
        return cell;
    }
}
