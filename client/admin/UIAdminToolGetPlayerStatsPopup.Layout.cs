/*
 * Builds the node tree of the player record popup: the shared staff frame, a vertical scroll area
 * holding one text, a Refresh button in the footer and a loading overlay. BuildTemplate hands
 * these parts to the popup behaviour through its fields and hooks two buttons to its press
 * methods, so later shows and refreshes work on the nodes made here.
 */
using Platform;
using Tavrin.MiniUI;

public partial class UIAdminToolGetPlayerStatsPopup
{
    public static Node BuildTemplate()
    {
        var parts = StaffLayout.Popup(UIPopupConstanceId.UIAdminToolGetPlayerStatsPopup);
        var popup = parts.Root.AddBehaviour<UIAdminToolGetPlayerStatsPopup>();
        // The permission check does not depend on this value, because GateFor is overridden and
        // picks the command from the show data.
        popup.adminToolCmd = Common.AdminToolCmd.GetGamePlayerStats;
        popup.baseEffect = parts.Effect;
        parts.Close!.OnClick += popup.PressClose;
        popup.titleTxt = parts.Title;
        var area = UIKit.Inset("TextArea", parts.Body, 0, 0, 0, 0);
        UIBuild.Image(area, UIKit.PaperDeep, UIBuild.Picture("panel.png", 24));
        area.AddBehaviour<RectMask>();
        var scroll = area.AddBehaviour<ScrollView>();
        scroll.Vertical = true;
        scroll.Horizontal = false;
        var content = UIBuild.Node("Content", area);
        content.AnchorMin = new System.Numerics.Vector2(0, 1);
        content.AnchorMax = System.Numerics.Vector2.One;
        content.Pivot = new System.Numerics.Vector2(0.5f, 1);
        content.SizeDelta = System.Numerics.Vector2.Zero;
        var stack = content.AddBehaviour<StackLayout>();
        stack.PaddingLeft = stack.PaddingRight = stack.PaddingTop = stack.PaddingBottom = 24;
        stack.FitToContent = true;
        scroll.Content = content;
        var textNode = UIBuild.Node("Text", content);
        popup.contentTxt = UIKit.Text(textNode, null, TypeScale.Small, UIKit.Ink, TextAlign.UpperLeft);
        // The minimum size equals the normal size, so a long record is not shrunk to fit but runs
        // on downward and is scrolled.
        popup.contentTxt.VerticalOverflow = TextOverflow.Overflow;
        popup.contentTxt.MinFontSize = TypeScale.Small;
        textNode.AddBehaviour<SizeFitter>();
        popup.scrollRect = scroll;
        var refresh = UIKit.FooterButton(parts, "RefreshButton", null, ButtonStyle.Primary);
        UIKit.LabelOf(refresh).Content = "Refresh";
        refresh.OnClick += popup.PressRefresh;
        popup.uiLoadingController = StaffLayout.Loading(parts.Card);
        return parts.Root;
    }
}
