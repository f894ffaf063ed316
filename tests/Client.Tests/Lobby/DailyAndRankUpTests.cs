/*
 * Tests two lobby popups, the result board of the previous day and the rank-up animation, against
 * a scripted server and a clock that moves only when a test moves it. A test sets the server time
 * or passes ratings, shows the popup through the kit, then answers the captured request or runs
 * the host forward and reads the popup's public fields. xUnit builds a new instance for each test
 * case, so every case starts with its own kit and disposes it at the end.
 */
using Platform;

namespace Client.Tests.Lobby;

[Collection("Global")]
public sealed class DailyAndRankUpTests : IDisposable
{
    private readonly LobbyKit kit = new();

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// The key is day_month without leading zeros or a year, and it is checked twice: as the
    /// requested Date and, split at the underscore, as the title.
    /// </summary>
    [Theory]
    [InlineData(2025, 3, 5, 17, 0, "5_3")]    // 00:00 on 6 March in UTC+7
    [InlineData(2025, 3, 5, 16, 59, "4_3")]   // still 5 March there
    [InlineData(2024, 12, 31, 17, 30, "31_12")] // 00:30 on 1 January: the previous year
    [InlineData(2024, 2, 29, 17, 30, "29_2")]   // 00:30 on 1 March of a leap year
    public void Yesterday_is_the_day_before_the_server_clock_in_UTC_plus_7(int y, int m, int d, int h, int min, string key)
    {
        kit.SetServerTime(new DateTime(y, m, d, h, min, 0, DateTimeKind.Utc));
        var popup = kit.ShowPopup<UIResultDailyMMRLeaderboardPopup>(UIPopupConstanceId.UIResultDailyMMRLeaderboardPopup);
        Assert.Equal("{\"Date\":\"" + key + "\"}", kit.LastOf("getOldDailyMMRLeaderboard").scriptData.ToJson());
        var parts = key.Split('_');
        Assert.Equal("Trophies of " + parts[0] + "/" + parts[1], popup.oldListTxt!.Content);
    }

    [Fact]
    public void Each_date_is_fetched_once_and_a_new_date_never_shows_the_old_rows_while_it_loads()
    {
        // 03:00 UTC is 10:00 on 6 March in UTC+7, so yesterday is 5_3, the Date the reply below
        // carries.
        kit.SetServerTime(new DateTime(2025, 3, 6, 3, 0, 0, DateTimeKind.Utc));
        var popup = kit.ShowPopup<UIResultDailyMMRLeaderboardPopup>(UIPopupConstanceId.UIResultDailyMMRLeaderboardPopup);
        LobbyKit.Reply(kit.LastOf("getOldDailyMMRLeaderboard"),
            "{\"Result\":{\"Date\":\"5_3\",\"Items\":[{\"UserId\":\"a\",\"Value\":1300},{\"UserId\":\"b\",\"Value\":1250}]}}");
        kit.Host.Tick();
        // Ranks count from 0 and follow the order of the reply, which sends no rank of its own.
        Assert.Equal([("a", 0, 1300L), ("b", 1, 1250L)], popup.tempLeaderboardItemLst.Select(r => (r.UserId, r.Rank, r.Score)));
        Assert.Equal(2, popup.listView!.ActiveCells.Count);

        popup.PressClose();
        kit.Host.Run(0.5);
        kit.ShowPopup<UIResultDailyMMRLeaderboardPopup>(UIPopupConstanceId.UIResultDailyMMRLeaderboardPopup);
        Assert.Single(kit.SentOf("getOldDailyMMRLeaderboard"));
        kit.Host.Run(0.5);
        Assert.Equal(2, popup.listView!.ActiveCells.Count); // the held rows show again

        // One day on, yesterday becomes 6_3. The popup is still open from the second show, so
        // showing it again has to compare dates, send a second request and drop the held rows
        // before any reply comes.
        kit.SetServerTime(new DateTime(2025, 3, 7, 3, 0, 0, DateTimeKind.Utc));
        kit.ShowPopup<UIResultDailyMMRLeaderboardPopup>(UIPopupConstanceId.UIResultDailyMMRLeaderboardPopup);
        Assert.Equal(2, kit.SentOf("getOldDailyMMRLeaderboard").Count);
        Assert.Empty(popup.tempLeaderboardItemLst);
        Assert.True(popup.uiLoadingController!.ActiveSelf);
        kit.Host.PressEscape();
        Assert.Contains(UIPopupConstanceId.UIResultDailyMMRLeaderboardPopup, kit.PopupStack); // only the close button closes it
    }

    [Fact]
    public void The_rank_up_shows_the_old_badge_leave_with_the_sound_then_the_new_one_and_only_then_the_close_button()
    {
        // Rating 1100 gives badge 0 and 1250 gives badge 1; both badges exist at once from the
        // start.
        var popup = kit.ShowPopup<UIRankUpPopup>(UIPopupConstanceId.UIRankUpPopup, 1100, 1250);
        Assert.Equal((0, 1), (popup.oldUIRankItemAnimatorController!.Id, popup.newUIRankItemAnimatorController!.Id));
        Assert.Equal(("Beginner", "Novice"), (popup.oldRankNameTxt!.Content, popup.newRankNameTxt!.Content));
        Assert.False(popup.closeBtn!.Node.ActiveSelf);

        // The checks bracket each phase: at 1.4 s nothing has changed, at 1.55 s the sound has
        // played and the old badge is at scale 0 while the new one still grows, at 1.95 s the
        // button is still hidden, and at 2.1 s it is there. Changing a duration in the popup means
        // moving these steps too.
        kit.Host.Run(1.4);
        Assert.DoesNotContain("RankUp_5a62f8467cbe2", kit.Played);
        Assert.True(popup.oldParent!.LocalScale.X > 0);
        kit.Host.Run(0.15);
        Assert.Contains("RankUp_5a62f8467cbe2", kit.Played);
        Assert.Equal(0f, popup.oldParent.LocalScale.X);
        Assert.True(popup.newParent!.LocalScale.X < 1);

        kit.Host.Run(0.4);
        Assert.False(popup.closeBtn.Node.ActiveSelf);
        kit.Host.Run(0.15);
        Assert.True(popup.closeBtn.Node.ActiveSelf);
        Assert.Equal(1f, popup.newParent.LocalScale.X);
        kit.Host.Click(popup.closeBtn.Node);
        Assert.DoesNotContain(UIPopupConstanceId.UIRankUpPopup, kit.PopupStack);
    }

    [Fact]
    public void The_back_key_closes_the_rank_up_during_its_animation_and_a_second_show_replaces_the_badges()
    {
        var popup = kit.ShowPopup<UIRankUpPopup>(UIPopupConstanceId.UIRankUpPopup, 1100, 1600);
        var first = popup.newUIRankItemAnimatorController!;
        // Half a second is well before the close button appears, so the back key is the way out
        // here.
        kit.Host.Run(0.5);
        kit.Host.PressEscape();
        Assert.DoesNotContain(UIPopupConstanceId.UIRankUpPopup, kit.PopupStack);

        kit.ShowPopup<UIRankUpPopup>(UIPopupConstanceId.UIRankUpPopup, 1250, 1600);
        Assert.True(first.IsDestroyed);
        Assert.Equal((1, 2), (popup.oldUIRankItemAnimatorController!.Id, popup.newUIRankItemAnimatorController!.Id));
        // Inactive children are included so that a merely hidden badge of the first show would be
        // counted as a second one.
        Assert.Single(popup.newParent!.GetBehavioursInChildren<UIRankItemAnimatorController>(includeInactive: true), b => !b.IsDestroyed);
    }

    /// <summary>
    /// A first argument that is no number and a negative rating must both end with the popup off
    /// the stack, and without an exception reaching the caller.
    /// </summary>
    [Theory]
    [InlineData("text", 1250)]
    [InlineData(-5, 1250)]
    public void A_rank_up_that_cannot_be_built_hides_itself(object old, int rating)
    {
        UIManagerShow(old, rating);
        Assert.DoesNotContain(UIPopupConstanceId.UIRankUpPopup, kit.PopupStack);
    }

    private void UIManagerShow(object old, int rating) => Tavrin.MiniPopup.UIManager.ShowPopup(UIPopupConstanceId.UIRankUpPopup, [old, rating]);
}
