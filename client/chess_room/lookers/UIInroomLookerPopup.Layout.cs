/*
 * Builds the looker popup and its row, and connects both to their controllers. BuildTemplate
 * creates the frame, list and empty-list notice, then calls the row's Build with the popup, so
 * that a pressed row can report back to it. The popup's own code later fills the list.
 */
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniUI;

public partial class UIInroomLookerPopup
{
    public static Node BuildTemplate()
    {
        var parts = UIKit.Popup(UIPopupConstanceId.UIInroomLookerPopup, 900, 1300, LocalizationConstanceId.looker_popup_title, footerHeight: 0);
        var popup = parts.Root.AddBehaviour<UIInroomLookerPopup>();
        popup.baseEffect = parts.Effect;
        parts.Close!.OnClick += popup.PressClose;
        var list = UIKit.List(parts.Body, LocalizationConstanceId.no_looker_title);
        popup.list = list.List;
        popup.noDataTransf = list.Empty.Node;
        // This row is the pattern that CellView passes to DequeueReusableCell; OnCustomAwake
        // deactivates it so that it does not appear as an entry.
        popup.cellItem = UIInroomLookerItemController.Build(list.Scroll.Content!, popup);
        return parts.Root;
    }
}

public partial class UIInroomLookerItemController
{
    public static UIInroomLookerItemController Build(Node parent, UIInroomLookerPopup popup)
    {
        var node = UIBuild.Node("LookerRow", parent);
        // The popup's CellSize takes its height from here and falls back to the same 130 without a
        // cellItem.
        node.SizeDelta = new System.Numerics.Vector2(0, 130);
        var background = UIKit.RowBackground(node);
        var row = node.AddBehaviour<UIInroomLookerItemController>();
        row.uiInroomLookerPopup = popup;
        node.AddBehaviour<Button>(b => b.TargetGraphic = background).OnClick += row.PressMain;
        row.avatarView = UIKit.Avatar(UIKit.Place("Avatar", node, 0, 0.5f, 104, 104, 16), withLevel: true);
        row.levelTxt = row.avatarView.levelTxt;
        row.displayNameTxt = UIKit.Label(node, "Name", null, TypeScale.Body, UIKit.Ink, 0, 0.5f, 600, 80, 150, 0, TextAlign.MiddleLeft, bold: true);
        row.displayNameTxt.Wrap = false;
        return row;
    }
}
