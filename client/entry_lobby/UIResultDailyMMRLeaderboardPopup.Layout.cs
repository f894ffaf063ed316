/*
 * Builds the card for yesterday's ranking and hands its list, loading node and empty note to the
 * popup. The title key is null because OnCustomShow writes the dated title.
 */
using Platform;
using Tavrin.MiniUI;

public partial class UIResultDailyMMRLeaderboardPopup
{
    public static Node BuildTemplate(LobbyEdition edition)
    {
        var parts = UIKit.Popup(UIPopupConstanceId.UIResultDailyMMRLeaderboardPopup, 1000, 1560, null, footerHeight: 0);
        var popup = parts.Root.AddBehaviour<UIResultDailyMMRLeaderboardPopup>();
        popup.baseEffect = parts.Effect;
        popup.oldListTxt = parts.Title;
        parts.Title.RichText = false;
        parts.Close!.OnClick += popup.PressClose;
        var list = UIKit.List(parts.Body, LobbyTextKeys.no_daily_result_title, spacing: 8);
        popup.listView = list.List;
        popup.uiLoadingController = list.Loading.Node;
        popup.emptyNote = list.Empty.Node;
        // The pattern row for CellView's reusable cells; OnCustomAwake hides it, and its height
        // sets CellSize.
        popup.cellItem = UIMainScreenLeaderboardItemController.BuildRow(list.Scroll.Content!, "Cell", edition.LeaderboardRankPlate, mine: false);
        return parts.Root;
    }
}
