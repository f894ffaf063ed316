using Common;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniUI;

/// <summary>The timed buttons that the lobby and the main screen share: the lucky spin, the weekly check-in, the free packs.</summary>
public static class MainScreenClocks
{
    /// <summary>The weekly reward ids run 0 to 6; past the last day the cycle starts again.</summary>
    public const int LastWeeklyRewardId = 6;

    /// <summary>Spin ready: badge, button and "ready_title"; else the count-down (days shown past a day).</summary>
    public static void ShowSpin(ApplicationUser user, long serverNow, Button? spinBtn, Text? nextSpinTxt, BadgeView? badge)
    {
        var left = user.TsNextSpin - serverNow;
        var ready = left <= 0;
        badge?.SetCount(ready ? 1 : 0);
        if (spinBtn != null) spinBtn.Interactable = ready;
        if (nextSpinTxt != null)
        {
            nextSpinTxt.Content = ready
                ? LocalizationManager.GetText(LocalizationConstanceId.ready_title)
                : CountdownText.Format(left / 1000.0);
        }
    }

    /// <summary>The weekly badge once the next reward is due; a finished week starts again at day 0.</summary>
    public static void ShowWeekly(ApplicationUser user, long serverNow, BadgeView? badge)
    {
        var due = serverNow >= user.UserWeeklyReward.TsNextReward;
        badge?.SetCount(due ? 1 : 0);
        if (due && user.UserWeeklyReward.RewardId > LastWeeklyRewardId) user.UserWeeklyReward.RewardId = 0;
    }

    /// <summary>A free gem, coin or chest pack can be taken in the shop.</summary>
    public static bool FreePackReady(ApplicationUser user, long serverNow) =>
        user.TsNextFreeGem < serverNow || user.TsNextFreeCoin < serverNow || user.TsNextFreeChest < serverNow;
}

/// <summary>Analytics texts of the lobby-side screens.</summary>
public static class LobbyAnalytics
{
    /// <summary>The name of a result code, or its decimal number when the value has no name.</summary>
    public static string Name<T>(int value) where T : struct, Enum =>
        Enum.IsDefined(typeof(T), value) ? Enum.GetName(typeof(T), value)! : value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
