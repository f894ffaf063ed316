using Common;
using Config;
using Networking;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;

/// <summary>Quick play: a stake the player can carry five times over, then the server seats him in a room of the tab's mode.</summary>
public partial class UILobbyView
{
    /// <summary>
    /// The index of the stake in the offered tiers: the last tier passed before the first that the balance
    /// does not cover five times; 0 when the first already stops the walk. -1 when nothing is offered.
    /// </summary>
    public static int ChooseTier(IReadOnlyList<WagerItem> offered, long coin)
    {
        if (offered.Count == 0) return -1;
        var chosen = 0;
        for (var i = 0; i < offered.Count; i++)
        {
            if (coin < 5L * offered[i].Coin) break;
            chosen = i;
        }

        return chosen;
    }

    public void PressPlayNow()
    {
        var root = Root;
        if (root?.DataCenter is not { } data) return;
        var coin = data.ApplicationUser.UserCurrency.Coin;
        var offered = UICreateRoomPopup.GetWagerItemLst(coin);
        var index = ChooseTier(offered, coin);
        // the stake comes from the offered tiers themselves, so an unordered table cannot pick one the player never saw
        if (index < 0 || coin < offered[index].Coin)
        {
            UIManager.MessageBanner(LocalizationManager.GetText(LocalizationConstanceId.user_not_enought_coin_failed_title));
            return;
        }

        var stake = offered[index].Coin;
        var mode = currentMode;
        const ChineseChessSpeedMode speed = ChineseChessSpeedMode.Slow;
        UIManager.ShowLoading(true, string.Empty);
        var properties = new DataObject().AddNumber("Coin", stake).AddNumber("Mode", (int)mode).AddNumber("SpeedMode", (int)speed);
        var content = "PressJoinRandomRoom_" + Utility.CurrencyToString(stake) + "_" + mode + "_" + speed + "_";
        NetworkingAPI.JoinOrCreateRoom(-1, null, null, NetworkingAPI.DefaultMaxPlayer, NetworkingAPI.DefaultMaxLooker, true, true, properties,
            response =>
            {
                UIManager.ShowLoading(false);
                UILoadingView.CheckRoomResponse(response);
                FirebaseManager.LogCustom(AnalyticsName, content, ResultName(response.ScriptData.GetInt("e") ?? 0));
            },
            response =>
            {
                UIManager.ShowLoading(false);
                UIManager.MessageBanner(LocalizationManager.GetText(LocalizationConstanceId.error_title));
                FirebaseManager.LogCustom(AnalyticsName, content, LobbyAnalytics.Name<ErrorCode>((int)response.ReturnCode));
            });
    }
}
