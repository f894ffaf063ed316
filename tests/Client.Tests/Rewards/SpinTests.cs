/*
 * Drives the spin popup from the press through the rewarded video to the "spin" request and its
 * reply, and checks both what the player sees and what the user data holds. Tests start with Open,
 * which fixes the next spin time and the currency before the popup is shown. Where a server answer
 * is needed, SpinAfterTheVideo gets the request sent and the test then feeds the reply by hand.
 * The kit's Run and Until calls move the host on between steps, so an assertion placed before them
 * sees the state right after a press or reply.
 */
using Common;
using Networking;
using Platform;
using Tavrin.MiniPopup;

namespace Client.Tests.Rewards;

/// <summary>
/// The kit swaps process-wide state such as the request transport and the data directory. xUnit
/// does not run tests of one collection in parallel, which keeps two kits from overwriting each
/// other.
/// </summary>
[Collection("Global")]
public sealed class SpinTests : IDisposable
{
    private readonly RewardKit kit = new();

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// The offset is in milliseconds, so the default of -1000 makes the spin already due. The 1000
    /// coins are the baseline that later assertions compare with a reply's balance.
    /// </summary>
    private UISpinPopup Open(long nextSpinFromNow = -1000)
    {
        kit.User.TsNextSpin = kit.Now + nextSpinFromNow;
        (kit.Currency.Coin, kit.Currency.Gem, kit.Currency.Exp) = (1000, 10, 50);
        var popup = kit.Show<UISpinPopup>(UIPopupConstanceId.UISpinPopup);
        kit.Run(0.3);
        return popup;
    }

    /// <summary>Spins: the ad is watched to its end, then "spin" goes out.</summary>
    private void SpinAfterTheVideo(UISpinPopup popup)
    {
        // Loading ends on the ad network's own threads, so the press waits for it. The second wait
        // spans the short video, after which the request shows up in the sent list.
        kit.WhenVideoReady();
        popup.PressSpin();
        kit.Until(() => kit.CountOf(OperationCode.Spin) == 1, "the spin request after the video");
    }

    [Fact]
    public void A_press_before_the_next_spin_time_does_nothing_and_at_it_the_video_comes_first()
    {
        var popup = Open(nextSpinFromNow: 1000);
        // One millisecond early is the closest case that must still be refused; further down, a
        // time equal to now must be accepted.
        kit.User.TsNextSpin = kit.Now + 1;
        popup.PressSpin();
        Assert.False(popup.isRunning);
        Assert.Null(StandInAdPlayer.Current);

        kit.User.TsNextSpin = kit.Now;
        kit.WhenVideoReady();
        popup.PressSpin();
        Assert.True(popup.isRunning);
        Assert.NotNull(StandInAdPlayer.Current);
        Assert.Equal(0, kit.CountOf(OperationCode.Spin));
    }

    [Fact]
    public void While_a_spin_runs_the_popup_stays_the_wheel_stops_on_the_answered_segment_and_coins_fly_then_it_closes()
    {
        var popup = Open();
        SpinAfterTheVideo(popup);
        Assert.True(popup.isRunning);
        Assert.Contains(SoundConstanceId.ToasterOvenTimer, kit.Played);
        // Neither the close button nor the escape key may dismiss the popup during a spin.
        popup.PressClose();
        kit.Host.PressEscape();
        Assert.True(kit.IsShown(UIPopupConstanceId.UISpinPopup));

        var next = kit.Now + 4 * 3_600_000;
        // The reply's Coin is the new balance, not an amount to add: 1000 becomes 3000, not 4000.
        kit.Reply(OperationCode.Spin, "{\"e\":0,\"Id\":3,\"TsNextSpin\":" + next + ",\"UserDailyQuest\":{\"1\":2},\"UserCurrency\":{\"Coin\":3000}}");
        // taken from the reply before the wheel stops
        Assert.Equal((next, 2), (kit.User.TsNextSpin, kit.User.UserDailyQuest._1));
        Assert.False(popup.isRunning);
        kit.Run(UISpinPopup.StopSeconds + 0.1);
        // Segment 3 ends at 855 degrees, which is two full turns (720) plus 135.
        Assert.Equal(855f, popup.boardTransf!.LocalRotationZ, 1);
        Assert.Equal(popup.boardTransf.LocalRotationZ, popup.tempBoardTransf!.LocalRotationZ);
        kit.Run(0.6);
        Assert.Equal(3000, kit.Currency.Coin);
        Assert.False(kit.IsShown(UIPopupConstanceId.UISpinPopup));
        Assert.Equal([("PressSpin", "OkUserEarnedReward"), ("PressSpin", "")], kit.Events(UISpinPopup.AnalyticsName));
    }

    [Fact]
    public void A_chest_prize_opens_the_chest_over_the_wheel_once_it_stops()
    {
        var popup = Open();
        SpinAfterTheVideo(popup);
        kit.Reply(OperationCode.Spin, "{\"e\":0,\"Id\":5,\"TsNextSpin\":" + (kit.Now + 1000) + ",\"UserDailyQuest\":{\"1\":1}," +
            "\"Gifts\":[{\"Type\":1,\"Value\":300}],\"GiftId\":1,\"UserCurrency\":{\"Coin\":1300}}");
        Assert.False(kit.IsShown(UIPopupConstanceId.UIChestPopup));
        kit.Run(UISpinPopup.StopSeconds + 0.1);
        Assert.NotNull(kit.Top<UIChestPopup>());
        kit.Run(1);
        Assert.True(kit.IsShown(UIPopupConstanceId.UISpinPopup));
        // The reply's balance of 1300 is held back while the chest is open, so the data still
        // shows the 1000 set by Open.
        Assert.Equal(1000, kit.Currency.Coin);
    }

    [Fact]
    public void A_video_refused_for_the_daily_limit_shows_why_turns_nothing_and_lets_the_popup_close()
    {
        var popup = Open();
        // A full count matters only until its reset time, so that time is put at the coming
        // midnight to keep the limit in force.
        AdsManager.ADS_COUNT = AdsManager.LIMIT_ADS_PER_DAY;
        AdsManager.TS_NEXT_RESET_ADS = Helper.CustomDateTime.Tomorrow0hMillitime();
        var angle = popup.boardTransf!.LocalRotationZ;
        popup.PressSpin();
        Assert.False(popup.isRunning);
        Assert.Equal(RewardKit.Text(LocalizationConstanceId.ads_today_limit_title), kit.Banner);
        kit.Run(0.5);
        Assert.Equal(angle, popup.boardTransf.LocalRotationZ);
        Assert.Equal(0, kit.CountOf(OperationCode.Spin));
        popup.PressClose();
        kit.Run(0.5);
        Assert.False(kit.IsShown(UIPopupConstanceId.UISpinPopup));
    }

    [Fact]
    public void A_spin_asked_while_another_video_is_under_way_is_answered_at_once_so_the_popup_can_still_close()
    {
        // the ad manager serves one video at a time: the spin's request is refused rather than left unanswered
        var popup = Open();
        kit.WhenVideoReady();
        AdsManager.ShowRewardedVideo(_ => { });
        popup.PressSpin();
        Assert.False(popup.isRunning);
        Assert.Equal(RewardKit.Text(LocalizationConstanceId.ads_nofill_title), kit.Banner);
        kit.Host.PressEscape();
        kit.Run(0.5);
        Assert.False(kit.IsShown(UIPopupConstanceId.UISpinPopup));
    }

    [Fact]
    public void A_refused_or_failed_spin_closes_the_popup_with_the_error_and_keeps_the_next_spin_time()
    {
        var popup = Open();
        var before = kit.User.TsNextSpin;
        SpinAfterTheVideo(popup);
        kit.Reply(OperationCode.Spin, "{\"e\":1}");
        Assert.Equal(RewardKit.Text(LocalizationConstanceId.error_title), kit.Banner);
        kit.Run(0.5);
        Assert.False(kit.IsShown(UIPopupConstanceId.UISpinPopup));
        // The refusal carries no TsNextSpin, so the old time has to survive and the spin stays
        // due.
        Assert.Equal(before, kit.User.TsNextSpin);
        Assert.Contains(("PressSpin", "CantSpin"), kit.Events(UISpinPopup.AnalyticsName));

        popup = Open();
        SpinAfterTheVideo(popup);
        kit.TimeOut(OperationCode.Spin);
        kit.Run(0.5);
        Assert.False(kit.IsShown(UIPopupConstanceId.UISpinPopup));
        Assert.Contains(("PressSpin", "OperationTimeout"), kit.Events(UISpinPopup.AnalyticsName));
    }

    [Fact]
    public void The_next_spin_is_counted_down_with_its_days()
    {
        // 26 h 5 min 7 s is one day plus 02:05:07. Opening the popup uses up part of a second, so
        // the pattern accepts 06 as well as 07.
        var popup = Open(nextSpinFromNow: (26 * 3600 + 5 * 60 + 7) * 1000L);
        Assert.False(popup.spinBtn!.Interactable);
        Assert.Matches(@"^Next spin in 1d 02:05:0[67]$", popup.nextTxt!.Content);
    }
}
