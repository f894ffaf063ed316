/*
 * Runs two popups that hand out free coins and the helper they share. Pressing OK in the first
 * starts a rewarded video, and only an earned reward leads to the server request; in the second
 * the request goes out directly. Both replies take the same path: a non-zero result closes the
 * popup with an error banner, while zero passes the absolute balance to FreeCoins.FlyCoins and
 * stores the next allowed time on the player. The helper reads the player and configuration
 * through RewardPayout and either animates the coins or writes the balance straight away.
 */
using System.Globalization;
using Common;
using Networking;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;

/// <summary>
/// Free coins for a watched rewarded video: the offer names the configured amount; after the video the server
/// pays, and the coins fly to the main screen's coin counter as the popup closes.
/// </summary>
public partial class UIGetFreeCoinPopup : UIPopupBase
{
    public const string AnalyticsName = "UIGetFreeCoinPopup";

    public Text? contentTxt;
    public Button? okBtn;
    public Button? closeBtn;

    /// <summary>Where the coins start from: the popup's coin picture.</summary>
    public Node? coinTransf;

    public override void OnCustomAwake()
    {
        base.OnCustomAwake();
        if (okBtn != null) okBtn.OnClick += PressOk;
        if (closeBtn != null) closeBtn.OnClick += PressClose;
    }

    public override void OnCustomShow(object?[] instantiateData)
    {
        base.OnCustomShow(instantiateData);
        FirebaseManager.LogCustom(AnalyticsName, "Show", "");
        // Without a configuration the amount is null, and Offer puts DefaultAmount in its place.
        if (contentTxt != null) contentTxt.Content = FreeCoins.Offer(LocalizationConstanceId.get_free_coin_title, RewardPayout.Config?.CoinFree2);
    }

    public void PressOk() => AdsManager.ShowRewardedVideo(OnAdsResult);

    /// <summary>
    /// The outcome is logged first, whatever it is. An unfinished video or missing ad leaves the
    /// popup open, so the player can press again; the daily limit closes it. Codes not listed here
    /// are only logged.
    /// </summary>
    private void OnAdsResult(AdsStatusCode code)
    {
        FirebaseManager.LogCustom(AnalyticsName, "PressOk", code.ToString());
        switch (code)
        {
            case AdsStatusCode.OkUserEarnedReward:
                // Coins are requested only here, so no other video outcome can change the balance.
                NetworkingAPI.GetFreeCoin(OnReply, OnError);
                break;
            case AdsStatusCode.OkUserDoesNotWatchAdsDoneYet:
                RewardPayout.Banner(LocalizationConstanceId.ads_need_done_title);
                break;
            case AdsStatusCode.NoFill:
                RewardPayout.Banner(LocalizationConstanceId.ads_nofill_title);
                break;
            case AdsStatusCode.LimitPerDay:
                PressClose();
                RewardPayout.Banner(LocalizationConstanceId.ads_today_limit_title);
                break;
        }
    }

    private void OnReply(OperationResponse reply)
    {
        // Zero means success; any other value is treated as a ShopErrorCode and ends the handler
        // before the player is touched.
        int e = RewardPayout.ResultOf(reply);
        if (e != 0)
        {
            PressClose();
            RewardPayout.Banner(LocalizationConstanceId.error_title);
            FirebaseManager.LogCustom(AnalyticsName, "PressOk", UILoadingView.CodeName<ShopErrorCode>(e));
            return;
        }
        if (RewardPayout.Player is { } user)
        {
            var data = reply.ScriptData;
            // The reply carries the new total, not the gain. If it is absent, the current balance
            // is passed instead, which gives a flight of zero coins and leaves the balance
            // unchanged.
            FreeCoins.FlyCoins(coinTransf ?? Node, data.GetDataObject("UserCurrency")?.GetLong("Coin") ?? user.UserCurrency.Coin);
            // A reply without this time keeps the stored one, so a missing field does not reset
            // the wait.
            if (data.GetLong("TsNextFreeCoin2") is { } next) user.TsNextFreeCoin2 = next;
            user.UserDailyQuest._1 = data.GetDataObject("UserDailyQuest")?.GetInt("1") ?? user.UserDailyQuest._1;
            // Runs after the quest count has been stored, so that the check can see the new value.
            UILoadingView.CheckDailyQuestNotification();
            FirebaseManager.LogCustom(AnalyticsName, "PressOk", "");
        }
        PressClose();
    }

    /// <summary>
    /// Handles a failed request, as opposed to a refusal inside a reply: it logs the envelope's
    /// code rather than a ShopErrorCode.
    /// </summary>
    private void OnError(OperationResponse reply)
    {
        RewardPayout.Banner(LocalizationConstanceId.error_title);
        PressClose();
        FirebaseManager.LogCustom(AnalyticsName, "PressOk", RewardPayout.EnvelopeName(reply));
    }

    public void PressClose() => UIManager.HidePopup(this);
}

/// <summary>The daily gift of coins, once a day without a video.</summary>
public partial class UIDailyGetFreeCoinPopup : UIPopupBase
{
    public const string AnalyticsName = "UIDailyGetFreeCoinPopup";

    public Text? contentTxt;
    public Button? okBtn;
    public Button? closeBtn;
    public Node? coinTransf;

    public override void OnCustomAwake()
    {
        base.OnCustomAwake();
        if (okBtn != null) okBtn.OnClick += PressOk;
        if (closeBtn != null) closeBtn.OnClick += PressClose;
    }

    public override void OnCustomShow(object?[] instantiateData)
    {
        base.OnCustomShow(instantiateData);
        if (contentTxt != null) contentTxt.Content = FreeCoins.Offer(LocalizationConstanceId.daily_get_free_coin_title, RewardPayout.Config?.CoinFree3);
    }

    /// <summary>
    /// No advertisement stands in front of this request, so the press reaches the server at once.
    /// </summary>
    public void PressOk() => NetworkingAPI.GetFreeCoin3(OnReply, OnError);

    private void OnReply(OperationResponse reply)
    {
        int e = RewardPayout.ResultOf(reply);
        if (e != 0)
        {
            PressClose();
            RewardPayout.Banner(LocalizationConstanceId.error_title);
            FirebaseManager.LogCustom(AnalyticsName, "PressOk", UILoadingView.CodeName<ShopErrorCode>(e));
            return;
        }
        if (RewardPayout.Player is { } user)
        {
            var data = reply.ScriptData;
            FreeCoins.FlyCoins(coinTransf ?? Node, data.GetDataObject("UserCurrency")?.GetLong("Coin") ?? user.UserCurrency.Coin);
            // This gift keeps its own next allowed time, separate from TsNextFreeCoin2 of the
            // video popup, and changes no quest count.
            if (data.GetLong("TsNextFreeCoin3") is { } next) user.TsNextFreeCoin3 = next;
        }
        PressClose();
    }

    private void OnError(OperationResponse reply)
    {
        RewardPayout.Banner(LocalizationConstanceId.error_title);
        PressClose();
        FirebaseManager.LogCustom(AnalyticsName, "PressOk", RewardPayout.EnvelopeName(reply));
    }

    public void PressClose() => UIManager.HidePopup(this);
}

/// <summary>What the two free-coin popups share: the offer text and the coins' flight to the edition's main screen.</summary>
public static class FreeCoins
{
    /// <summary>Shown without the application root.</summary>
    public const int DefaultAmount = 1000;

    /// <summary>
    /// The number is grouped in the invariant culture, so 1500 becomes "1,500" on every device
    /// language, and null becomes "1,000". A text without "$coin" comes back unchanged.
    /// </summary>
    public static string Offer(string key, int? amount) =>
        LocalizationManager.GetText(key).Replace("$coin", (amount ?? DefaultAmount).ToString("N0", CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>Coins fly to the main screen of either edition; any other edition value stores the balance at once.</summary>
    public static void FlyCoins(Node from, long newCoin)
    {
        // With no player there is no balance to update, so nothing flies and nothing is stored.
        if (RewardPayout.Player is not { } user) return;
        var edition = RewardPayout.Config?.ChineseChessSkinType;
        if (edition is not (ChineseChessSkinType.RIZoza or ChineseChessSkinType.DIZuvo))
        {
            user.UserCurrency.Coin = newCoin;
            return;
        }
        // The gain is derived from the balance still stored: 5000 now and 6000 in the reply makes
        // 1000 coins fly. It must be read before the landing callback overwrites that balance.
        long amount = newCoin - user.UserCurrency.Coin;
        // The effect takes an int while balances are long, hence the clamp. It limits only the
        // animated amount; the callback still stores the exact newCoin.
        CurrencyEffectManager.SetCurrencyEffect(from, MainScreenFlyTargets.Of(UserCurrencyType.Coin), (int)Math.Clamp(amount, int.MinValue, int.MaxValue),
            RewardPayout.FlightSeconds, UserCurrencyType.Coin, () => user.UserCurrency.Coin = newCoin);
    }
}
