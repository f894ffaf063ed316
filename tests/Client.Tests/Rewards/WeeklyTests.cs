/*
 * Checks the weekly check-in popup: how its seven days and button look for a given state, and what
 * a press and the server's answer change. The constructor installs a small reward table and a
 * currency baseline, Open sets the user's progress and shows the popup, and Days condenses the day
 * items into a string. On a chest day the chest opens at the press, before the server has
 * answered, so several tests follow that same chest through a reply with gifts, one without, and
 * failures. Replies are fed by hand, and time is then run for their effects to show.
 */
using Common;
using Config;
using Networking;
using Tavrin.MiniPopup;

namespace Client.Tests.Rewards;

[Collection("Global")]
public sealed class WeeklyTests : IDisposable
{
    private readonly RewardKit kit = new();

    /// <summary>
    /// Runs after the kit's field initializer, so it replaces the table the start-up loaded. Day d
    /// gives type 1 with value (d + 1) * 100, so day 0 gives 100 and day 6 gives 700; day 2 has
    /// type 4 instead.
    /// </summary>
    public WeeklyTests()
    {
        // day 2 (the third) is a chest of the shipped chest table
        kit.Config.WeeklyRewardConfig = new Config<RewardCalendarItem>("WeeklyRewardConfig", "{\"Version\":1,\"Items\":[" +
            string.Join(",", Enumerable.Range(0, 7).Select(d => d == 2
                ? "{\"Id\":2,\"Gift\":{\"Type\":4,\"Value\":1}}"
                : "{\"Id\":" + d + ",\"Gift\":{\"Type\":1,\"Value\":" + (d + 1) * 100 + "}}")) + "]}");
        (kit.Currency.Coin, kit.Currency.Gem, kit.Currency.Exp) = (1000, 10, 50);
    }

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// RewardId counts the days already received and so is also the index of the next one: 2 makes
    /// the chest day next. When due, the reward time lies one millisecond in the past, otherwise an
    /// hour ahead.
    /// </summary>
    private UIWeeklyRewardPopup Open(int rewardId, bool due)
    {
        kit.User.UserWeeklyReward.RewardId = rewardId;
        kit.User.UserWeeklyReward.TsNextReward = kit.Now + (due ? -1 : 3_600_000);
        var popup = kit.Show<UIWeeklyRewardPopup>(UIPopupConstanceId.UIWeeklyRewardPopup);
        kit.Run(0.3);
        return popup;
    }

    /// <summary>
    /// Focus is tested first, so a day that can be received now prints * whatever its received flag
    /// says.
    /// </summary>
    private static string Days(UIWeeklyRewardPopup popup) =>
        string.Concat(popup.uiWeeklyRewardItemControllers.Select(d => d!.IsFocused ? "*" : d.IsReceived ? "x" : "."));

    /// <summary>
    /// In the row with 7, all days are received and none is focused, yet the button stays pressable
    /// because the press begins a new week.
    /// </summary>
    public static TheoryData<int, bool, string, bool> DayStates => new()
    {
        // reward id, due, days (x received, * to receive now, . not yet), button pressable
        { 3, true, "xxx*...", true },
        { 3, false, "xxx....", false },
        { 7, true, "xxxxxxx", true },
        { 0, true, "*......", true },
    };

    [Theory]
    [MemberData(nameof(DayStates))]
    public void The_days_show_what_was_received_and_what_can_be_now(int rewardId, bool due, string days, bool pressable)
    {
        var popup = Open(rewardId, due);
        Assert.Equal(days, Days(popup));
        Assert.Equal(pressable, popup.receiveBtn!.Interactable);
        var key = pressable ? LocalizationConstanceId.receive_btn : LocalizationConstanceId.has_receive_title;
        Assert.Equal((RewardKit.Text(key), pressable ? UIWeeklyRewardPopup.enableColor : UIWeeklyRewardPopup.disableColor),
            (popup.receiveTxt!.Content, popup.receiveTxt.Color));
        var first = popup.uiWeeklyRewardItemControllers[0]!;
        // The first day shows sprite 0 once it has been received and sprite 1 before that.
        Assert.Same(first.sprs[rewardId > 0 ? 0 : 1], first.mainImg!.Sprite);
        // The countdown text and a pressable button exclude each other.
        Assert.Equal(!pressable, popup.nextTxt!.Node.ActiveSelf);
    }

    [Fact]
    public void After_the_seventh_day_a_press_receives_the_first_day_of_a_new_week()
    {
        var popup = Open(7, due: true);
        popup.PressReceive();
        // The press itself wraps 7 to 0, before any reply; the reply then brings 1.
        Assert.Equal(0, kit.User.UserWeeklyReward.RewardId);
        Assert.Contains(SoundConstanceId.MagicClick, kit.Played);
        var next = kit.Now + 86_400_000;
        kit.Reply(OperationCode.CheckInWeekly, "{\"e\":0,\"UserCurrency\":{\"Coin\":1100},\"UserWeeklyReward\":{\"RewardId\":1,\"TsNextReward\":" + next + "}}");
        Assert.Equal((1, next), (kit.User.UserWeeklyReward.RewardId, kit.User.UserWeeklyReward.TsNextReward));
        Assert.Equal("x......", Days(popup));
        kit.Run(0.6);
        // The new balance is the 1000 baseline plus the 100 of day 0, checked after time has run.
        Assert.Equal(1100, kit.Currency.Coin);
        Assert.Contains(("PressReceive_1", ""), kit.Events(UIWeeklyRewardPopup.AnalyticsName));
    }

    [Fact]
    public void A_chest_day_opens_its_chest_at_the_press_and_a_reply_without_gifts_closes_it_again()
    {
        var popup = Open(2, due: true);
        popup.PressReceive();
        var chest = kit.Top<UIChestPopup>();
        Assert.NotNull(chest);
        // Without Gifts the chest has nothing to reveal, so it must close and the balance of 1300
        // is applied directly.
        kit.Reply(OperationCode.CheckInWeekly, "{\"e\":0,\"UserCurrency\":{\"Coin\":1300},\"UserWeeklyReward\":{\"RewardId\":3,\"TsNextReward\":" + (kit.Now + 1000) + "}}");
        kit.Run(0.5);
        Assert.False(chest!.Node.ActiveSelf);
        Assert.Equal(1300, kit.Currency.Coin);
    }

    [Fact]
    public void A_chest_day_hands_the_reply_to_the_chest_it_opened()
    {
        var popup = Open(2, due: true);
        popup.PressReceive();
        var chest = kit.Top<UIChestPopup>();
        kit.Reply(OperationCode.CheckInWeekly, "{\"e\":0,\"Gifts\":[{\"Type\":1,\"Value\":300}],\"GiftId\":1,\"UserCurrency\":{\"Coin\":1300}," +
            "\"UserWeeklyReward\":{\"RewardId\":3,\"TsNextReward\":" + (kit.Now + 1000) + "}}");
        kit.Run(1.2);
        // The reply must fill the chest already on top rather than open a second one, hence the
        // check on the same instance.
        Assert.Same(chest, kit.Top<UIChestPopup>());
        Assert.True(chest!.IsRevealed);
        // While the revealed chest is open the balance stays at 1000, although the reply said
        // 1300.
        Assert.Equal(1000, kit.Currency.Coin);
    }

    public static TheoryData<int, string, bool> Failures => new()
    {
        // "e" (-1: the request failed), banner, the check-in popup stays
        { 1, LocalizationConstanceId.cant_checkin_now_failed_title, true },
        { 2, LocalizationConstanceId.error_title, false },
        { -1, LocalizationConstanceId.error_title, true },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Every_failure_closes_the_chest_opened_at_the_press_and_changes_nothing(int e, string banner, bool stays)
    {
        var popup = Open(2, due: true);
        popup.PressReceive();
        var chest = kit.Top<UIChestPopup>();
        Assert.NotNull(chest);
        // A negative e is a marker of this test and is not sent: it selects the time-out, which
        // fails the request through its envelope code, while the others arrive as "e" in a normal
        // reply.
        if (e < 0) kit.TimeOut(OperationCode.CheckInWeekly);
        else kit.Reply(OperationCode.CheckInWeekly, "{\"e\":" + e + "}");
        kit.Run(0.5);
        Assert.False(chest!.Node.ActiveSelf);
        Assert.Equal(RewardKit.Text(banner), kit.Banner);
        Assert.Equal(stays, kit.IsShown(UIPopupConstanceId.UIWeeklyRewardPopup));
        // Progress stays at 2 after a failure, so the chest day is not used up.
        Assert.Equal(2, kit.User.UserWeeklyReward.RewardId);
        Assert.False(popup.uiLoadingController!.IsShowing);
    }
}
