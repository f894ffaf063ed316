using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;
using Tavrin.MiniSound;

/// <summary>
/// The main screen's play tab: four mode buttons that open the lobby on a tab, the three leaderboards, and
/// yesterday's daily ranking. Its back key asks whether to sign out.
/// </summary>
public partial class UIPlayNowPopup : UIPopupBase
{
    public const string AnalyticsName = "UIPlayNowPopup";

    public LeaderboardBoards? boards;
    public Text? oldListTxt;

    public UIMainScreenLeaderboardController? uiMainScreenLeaderboardController => boards?.uiMainScreenLeaderboardController;

    public override void OnCustomShow(object?[] instantiateData)
    {
        boards?.Reselect();
        SoundManager.PlaySound(SoundConstanceId.Tap02);
        if (GameManager.IsExists && GameManager.Instance?.DataCenter is { } data && oldListTxt != null)
        {
            oldListTxt.Content = UIResultDailyMMRLeaderboardPopup.DayTitle(UIResultDailyMMRLeaderboardPopup.YesterdayUtc7(data.currentMillisecond));
        }
    }

    public void PressClassicSlow() => OpenLobby(0, "PressClassicSlow");

    public void PressClassicFast() => OpenLobby(1, "PressClassicFast");

    public void PressHideSlow() => OpenLobby(2, "PressHideSlow");

    public void PressHideFast() => OpenLobby(3, "PressHideFast");

    /// <summary>Hides every screen and popup and opens the lobby with a play type.</summary>
    public static void OpenLobby(int playType, string content, string analyticsName = AnalyticsName)
    {
        UIManager.HideAllView();
        UIManager.HideAllPopup();
        UIManager.ShowView(UIViewConstanceId.UILobbyView, [playType]);
        FirebaseManager.LogCustom(analyticsName, content, "");
    }

    public void PressTopCoin() => boards?.PressTopCoin();

    public void PressTopMMR() => boards?.PressTopMMR();

    public void PressTopDailyMMR() => boards?.PressTopDailyMMR();

    public void PressOldList()
    {
        UIManager.ShowPopup(UIPopupConstanceId.UIResultDailyMMRLeaderboardPopup, []);
        FirebaseManager.LogCustom(AnalyticsName, "PressOldList", "");
    }

    public override void OnCustomForceClose() => LogoutQuestion.Ask();
}
