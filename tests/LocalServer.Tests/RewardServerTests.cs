/*
 * Drives the reward operations as a player would and checks three things against each other: the
 * reply, the stored account and, where it matters, the log. Counters are earned by real one-move
 * wins from the fixture, while balances and due times are set directly in the account, so that no
 * test has to wait. The tests share one server, and each signs in players of its own so their
 * accounts do not mix. Two tests, for the reset time and the draw, call the reward code directly
 * without a server.
 */
using Common;
using LocalServer.Accounts;
using LocalServer.Game.Rewards;
using LocalServer.Operations;
using Networking;

namespace LocalServer.Tests;

/// <summary>The reward operations over the link: counters from real games, claims paid once, the spin, the check-in, free coins and gift codes.</summary>
public sealed class RewardServerTests(RewardServer fixture) : IClassFixture<RewardServer>
{
    private static DataObject Id(int id) => new DataObject().AddNumber("Id", id);

    private static DataObject Code(string code) => new DataObject().AddString("GiftCode", code);

    /// <summary>
    /// Overwrites the coins a new account starts with, so the sums in the tests begin from a known
    /// balance.
    /// </summary>
    private async Task<Peer> PlayerAsync(long coin = 0)
    {
        var peer = await Peer.SignInAsync(fixture.Server);
        await fixture.AccountAsync(peer.UserId, a => a.Coin = coin);
        return peer;
    }

    /// <summary>
    /// Reads the named counters in the order given. A missing one throws instead of passing as
    /// zero.
    /// </summary>
    private static int[] Counters(DataObject info, string key, params string[] names) =>
        names.Select(n => info.GetDataObject(key)!.GetInt(n)!.Value).ToArray();

    [Fact]
    public async Task Finished_games_advance_the_counters_their_rows_describe_for_both_players_and_oPIC_carries_them()
    {
        await using var classic = await Table.StartAsync(fixture.Server);
        var (red, black) = await fixture.PlayWonGameAsync(classic);
        // quest 2 counts wins; achievement 0 games, 1 wins; the rest only hidden-piece or fast games
        Assert.Equal([0, 1, 0, 0], Counters(red, "UserDailyQuest", "1", "2", "3", "4"));
        Assert.Equal([1, 1, 0, 0], Counters(red, "UserAchievement", "0", "1", "2", "3"));
        // The loser's game counts for achievement 0 but not for any win counter.
        Assert.Equal([0, 0, 0, 0], Counters(black, "UserDailyQuest", "1", "2", "3", "4"));
        Assert.Equal([1, 0, 0, 0], Counters(black, "UserAchievement", "0", "1", "2", "3"));

        // A new table brings new players, so these counters start from zero again.
        await using var hiddenFast = await Table.StartAsync(fixture.Server, mode: 1, speed: 1);
        (red, _) = await fixture.PlayWonGameAsync(hiddenFast);
        // quest 3 is any hidden-piece game, quest 4 (no "Counts": the shipped meaning) any fast one; achievement 2 hidden wins
        Assert.Equal([0, 1, 1, 1], Counters(red, "UserDailyQuest", "1", "2", "3", "4"));
        Assert.Equal([1, 1, 1, 0], Counters(red, "UserAchievement", "0", "1", "2", "3"));
        var stored = await fixture.AccountAsync(hiddenFast.Red.UserId);
        // The stored array begins at quest 1: index 0 is quest 1 and index 3 is quest 4.
        Assert.Equal([0, 1, 1, 1], stored.DailyQuest);
    }

    [Fact]
    public async Task A_quest_is_refused_until_earned_then_paid_once_with_absolute_balances_and_its_log()
    {
        await using var table = await Table.StartAsync(fixture.Server);
        var me = table.Red;
        // Non-zero balances tell an absolute amount in the reply from a mere gain: 1000 coins paid
        // would not read as 1000.
        await fixture.AccountAsync(me.UserId, a => (a.Coin, a.Exp) = (50, 5));

        // Four refusals before anything is earned: quest 2 has no win yet, 9 has no row, 6 has a
        // row but cannot be claimed, and 5 is short of its amount.
        Assert.Equal((int)ReceiveDailyQuestErrorCode.UserDoesNotEnoughAmount, await me.ResultAsync("receiveDailyQuest", Id(2)));
        Assert.Equal((int)ReceiveDailyQuestErrorCode.IdInvalid, await me.ResultAsync("receiveDailyQuest", Id(9)));
        Assert.Equal((int)ReceiveDailyQuestErrorCode.CantReceive, await me.ResultAsync("receiveDailyQuest", Id(6)));
        Assert.Equal((int)ReceiveDailyQuestErrorCode.UserDoesNotEnoughAmount, await me.ResultAsync("receiveDailyQuest", Id(5)));
        await fixture.PlayWonGameAsync(table);
        // Read after the game, because the stake may have changed the coins; the claim is measured
        // from here.
        var coinAfterGame = (await fixture.AccountAsync(me.UserId)).Coin;

        var reply = (await me.RequestAsync("receiveDailyQuest", Id(2))).ScriptData;
        Assert.Equal(0, reply.GetInt("e"));
        // Plain gifts are reported through the balances alone; the Gifts key appears when a chest
        // is among them.
        Assert.False(reply.ContainsKey("Gifts"));
        var currency = reply.GetDataObject("UserCurrency")!;
        Assert.Equal(coinAfterGame + 1000, currency.GetLong("Coin"));
        var stored = await fixture.AccountAsync(me.UserId);
        Assert.Equal((stored.Coin, stored.Exp), (currency.GetLong("Coin"), currency.GetInt("Exp")));
        Assert.Equal([2], reply.GetDataObject("UserDailyQuest")!.GetDataObjectList("Dones")!.Select(d => d.GetInt("Id")));
        Assert.Equal((int)ReceiveDailyQuestErrorCode.UserHadReceived, await me.ResultAsync("receiveDailyQuest", Id(2)));
        Assert.Equal(coinAfterGame + 1000, (await fixture.AccountAsync(me.UserId)).Coin);

        var log = await fixture.UnderLockAsync(s => s.Accounts.CurrencyLog(me.UserId, -1, 0, long.MaxValue, 0, 10));
        // Each gift of the quest leaves its own row: 1000 of type 1 and 20 of type 3.
        Assert.Contains(log, r => r is { CurrencyType: 1, Amount: 1000, Log: "daily quest 2" });
        Assert.Contains(log, r => r is { CurrencyType: 3, Amount: 20 });
    }

    /// <summary>
    /// The second request goes out before the first reply is read, so both may be in the server at
    /// once. The request ids 901 and 902 pair each reply with its claim.
    /// </summary>
    [Fact]
    public async Task Two_claims_sent_together_pay_once()
    {
        await using var me = await PlayerAsync(coin: 0);
        await me.Client.SendRequestAsync("receiveDailyQuest", 901, Id(0));
        await me.Client.SendRequestAsync("receiveDailyQuest", 902, Id(0));
        var results = new[] { (await me.Client.ReplyAsync(901)).ScriptData.GetInt("e"), (await me.Client.ReplyAsync(902)).ScriptData.GetInt("e") };
        Assert.Equal([0, (int)ReceiveDailyQuestErrorCode.UserHadReceived], results);
        // Quest 0 pays 500, so a double payment would show as 1000.
        Assert.Equal(500, (await fixture.AccountAsync(me.UserId)).Coin);
    }

    [Fact]
    public async Task A_chest_among_the_gifts_answers_with_its_contents_and_id_and_credits_them()
    {
        await using var table = await Table.StartAsync(fixture.Server, mode: 1);
        await fixture.PlayWonGameAsync(table);
        var black = table.Black; // a lost hidden-piece game counts for quest 3 as well
        // Taken after the game, so that only the claim lies between the two readings.
        var before = await fixture.AccountAsync(black.UserId);

        var reply = (await black.RequestAsync("receiveDailyQuest", Id(3))).ScriptData;
        Assert.Equal(0, reply.GetInt("e"));
        Assert.Equal(0, reply.GetInt("GiftId"));
        // Sorted, so the order of gifts in the reply does not matter; a missing key becomes -1 and
        // fails the comparison visibly.
        var gifts = reply.GetDataObjectList("Gifts")!.Select(g => (g.GetInt("Type") ?? -1, g.GetInt("Value") ?? -1)).OrderBy(g => g).ToList();
        // The chest itself is not listed. Its 200 coins and avatar 4 stand in its place beside the
        // quest's own 3 gems.
        Assert.Equal([(1, 200), (2, 3), (5, 4)], gifts);
        var after = await fixture.AccountAsync(black.UserId);
        Assert.Equal((before.Coin + 200, before.Gem + 3), (after.Coin, after.Gem));
        Assert.Contains(4, after.AvatarItem);
        // the reply cannot carry a new avatar outside a chest popup's gifts: the player's client hears of it as well
        Assert.Contains(4, (await black.EventAsync("oPIC")).GetIntList("AvatarItem")!);
    }

    [Fact]
    public async Task An_achievement_pays_its_current_tier_then_waits_for_the_next_and_experience_measures_id_4()
    {
        await using var table = await Table.StartAsync(fixture.Server);
        await fixture.PlayWonGameAsync(table);
        var me = table.Red;
        var reply = (await me.RequestAsync("receiveAchievement", Id(1))).ScriptData;
        Assert.Equal(0, reply.GetInt("e"));
        // A claim is recorded as the pair of achievement and tier, here achievement 1, tier 0.
        Assert.Equal([(1, 0)], reply.GetDataObject("UserAchievement")!.GetDataObjectList("Dones")!.Select(d => (d.GetInt("Id"), d.GetInt("ChildId"))));
        // The next tier needs 3 wins and the player has 1, so the answer is "not enough", not
        // "already received".
        Assert.Equal((int)ReceiveAchievementErrorCode.UserDoesNotEnoughAmount, await me.ResultAsync("receiveAchievement", Id(1)));
        Assert.Equal((int)ReceiveAchievementErrorCode.IdInvalid, await me.ResultAsync("receiveAchievement", Id(3)));

        // 49 is one short of the 50 that achievement 4 asks for, which pins the border together
        // with the claim at 50.
        await fixture.AccountAsync(me.UserId, a => a.Exp = 49);
        Assert.Equal((int)ReceiveAchievementErrorCode.UserDoesNotEnoughAmount, await me.ResultAsync("receiveAchievement", Id(4)));
        await fixture.AccountAsync(me.UserId, a => a.Exp = 50);
        Assert.Equal(0, await me.ResultAsync("receiveAchievement", Id(4)));
        // With its single tier paid there is nothing left to wait for, so this answer differs from
        // the one for achievement 1.
        Assert.Equal((int)ReceiveAchievementErrorCode.UserHadReceived, await me.ResultAsync("receiveAchievement", Id(4)));
    }

    /// <summary>
    /// 04:00 in UTC+7 is 21:00 UTC the day before, and midnight is 17:00 UTC. At the exact moment
    /// of a reset, the next one is a full day away.
    /// </summary>
    public static TheoryData<string, string, string> ResetTimes => new()
    {
        // reset time (UTC+7), now (UTC), next reset (UTC)
        { "04:00", "2025-03-01T20:00:00Z", "2025-03-01T21:00:00Z" },
        { "04:00", "2025-03-01T21:00:00Z", "2025-03-02T21:00:00Z" },
        { "00:00", "2025-03-01T16:59:59Z", "2025-03-01T17:00:00Z" },
        { "00:00", "2025-03-01T17:00:00Z", "2025-03-02T17:00:00Z" },
    };

    [Theory]
    [MemberData(nameof(ResetTimes))]
    public void The_daily_reset_is_the_next_configured_time_of_day_in_utc_plus_7(string reset, string now, string next)
    {
        var options = new ServerOptions { DailyResetTime = TimeSpan.Parse(reset, System.Globalization.CultureInfo.InvariantCulture) };
        Assert.Equal(DateTimeOffset.Parse(next, System.Globalization.CultureInfo.InvariantCulture).ToUnixTimeMilliseconds(),
            RewardProgress.NextResetMs(options, DateTimeOffset.Parse(now, System.Globalization.CultureInfo.InvariantCulture).ToUnixTimeMilliseconds()));
    }

    [Fact]
    public async Task Past_the_reset_time_the_days_counters_and_claims_start_again_and_the_sign_in_reply_says_when_next()
    {
        await using var me = await PlayerAsync();
        Assert.Equal(0, await me.ResultAsync("receiveDailyQuest", Id(0)));
        var now = fixture.State.NowMs;
        // Moves the stored reset time 1 ms into the past instead of moving the shared clock. Index
        // 1 is quest 2, whose 3 must be gone afterwards.
        await fixture.AccountAsync(me.UserId, a => (a.DailyQuest[1], a.DailyTsNextReset) = (3, now - 1));

        Assert.Equal(0, await me.ResultAsync("receiveDailyQuest", Id(0))); // a new day: quest 0 again
        var stored = await fixture.AccountAsync(me.UserId);
        Assert.Equal([0, 0, 0, 0], stored.DailyQuest);
        // One entry, not two: the earlier claim was cleared before the new one was recorded.
        Assert.Equal([0], stored.DailyDones.Select(d => d.Id));
        // The next reset is worked out from the present time, not by adding a day to the old one.
        Assert.Equal(RewardProgress.NextResetMs(fixture.State.Options, now), stored.DailyTsNextReset);
    }

    [Fact]
    public async Task The_spin_follows_the_weights_counts_as_a_watched_ad_and_waits_for_its_next_time()
    {
        await using var me = await PlayerAsync();
        var reply = (await me.RequestAsync("spin")).ScriptData;
        // Segment 3 is the only one with a weight, and its gift is 7 gems.
        Assert.Equal((0, 3), (reply.GetInt("e"), reply.GetInt("Id")));
        Assert.Equal(7, reply.GetDataObject("UserCurrency")!.GetInt("Gem"));
        // Quest 1 counts watched ads, and the spin advances it by one.
        Assert.Equal(1, reply.GetDataObject("UserDailyQuest")!.GetInt("1"));
        Assert.Equal(fixture.State.NowMs + (long)RewardOperations.SpinInterval.TotalMilliseconds, reply.GetLong("TsNextSpin"));
        Assert.Equal((int)SpinErrorCode.CantSpin, await me.ResultAsync("spin"));
        Assert.Equal(7, (await fixture.AccountAsync(me.UserId)).Gem);
    }

    /// <summary>
    /// With weights 1, 0 and 3, segment 0 should come up in a quarter of 8000 draws, about 2000.
    /// The accepted 1600 to 2400 is roughly ten standard deviations either way, so chance alone
    /// will not fail the test.
    /// </summary>
    [Fact]
    public void The_draw_lands_on_each_segment_about_as_often_as_its_weight_says()
    {
        var rows = new List<SpinRow> { new(0, new Gift(1, 1), 1), new(1, new Gift(1, 1), 0), new(2, new Gift(1, 1), 3) };
        var counts = new int[3];
        for (int i = 0; i < 8000; i++) counts[RewardOperations.Draw(rows)!.Id]++;
        Assert.Equal(0, counts[1]);
        Assert.InRange(counts[0] / 8000.0, 0.2, 0.3);
        // When no row has a weight there is nothing to draw, and the result is null.
        Assert.Null(RewardOperations.Draw([new(0, new Gift(1, 1), 0)]));
    }

    [Fact]
    public async Task The_check_in_pays_one_day_at_a_time_and_after_the_seventh_starts_the_week_again()
    {
        await using var me = await PlayerAsync();
        var first = (await me.RequestAsync("checkInWeekly")).ScriptData;
        Assert.Equal(100, first.GetDataObject("UserCurrency")!.GetLong("Coin"));
        var weekly = first.GetDataObject("UserWeeklyReward")!;
        // RewardId is the number of days taken so far this week, so it reads 1 after the first
        // check-in.
        Assert.Equal(1, weekly.GetInt("RewardId"));
        Assert.Equal(RewardProgress.NextResetMs(fixture.State.Options, fixture.State.NowMs), weekly.GetLong("TsNextReward"));
        Assert.Equal((int)CheckInErrorCode.CantCheckIn, await me.ResultAsync("checkInWeekly"));

        // Two days taken and a due time of 0, long past, make the third day claimable without
        // moving the clock.
        await fixture.AccountAsync(me.UserId, a => (a.WeeklyRewardId, a.WeeklyTsNextReward) = (2, 0));
        var chest = (await me.RequestAsync("checkInWeekly")).ScriptData;
        Assert.Equal(0, chest.GetInt("GiftId")); // day 3 is a chest

        // A full week of 7 taken: the next check-in pays day 1 and the count goes back to 1.
        await fixture.AccountAsync(me.UserId, a => (a.WeeklyRewardId, a.WeeklyTsNextReward, a.Gem) = (7, 0, 0));
        var wrapped = (await me.RequestAsync("checkInWeekly")).ScriptData;
        Assert.Equal(1, wrapped.GetDataObject("UserWeeklyReward")!.GetInt("RewardId"));
        Assert.Equal(100 + 200 + 100, (await fixture.AccountAsync(me.UserId)).Coin); // day 1 again, after day 3's chest of 200
    }

    [Fact]
    public async Task Free_coins_need_a_short_balance_and_their_time_and_the_daily_ones_come_once_a_day()
    {
        // 1000 coins are too many and 999 are few enough, so the two calls fix the border.
        await using var me = await PlayerAsync(coin: 1000);
        Assert.Equal((int)ShopErrorCode.CanNotReceiveNow, await me.ResultAsync("getFreeCoin"));
        await fixture.AccountAsync(me.UserId, a => a.Coin = 999);
        var reply = (await me.RequestAsync("getFreeCoin")).ScriptData;
        // 999 plus the 700 of CoinFree2.
        Assert.Equal(1699, reply.GetDataObject("UserCurrency")!.GetLong("Coin"));
        Assert.Equal(1, reply.GetDataObject("UserDailyQuest")!.GetInt("1"));
        Assert.True(reply.GetLong("TsNextFreeCoin2") > fixture.State.NowMs);
        // With no coins at all the balance cannot be the reason any more, so this refusal comes
        // from the waiting time.
        await fixture.AccountAsync(me.UserId, a => a.Coin = 0);
        Assert.Equal((int)ShopErrorCode.CanNotReceiveNow, await me.ResultAsync("getFreeCoin"));

        // The daily coins keep their own time: they are paid although the other kind has just been
        // refused, and they add 1500 to the empty balance.
        var daily = (await me.RequestAsync("getFreeCoin3")).ScriptData;
        Assert.Equal(1500, daily.GetDataObject("UserCurrency")!.GetLong("Coin"));
        Assert.Equal(RewardProgress.NextResetMs(fixture.State.Options, fixture.State.NowMs), daily.GetLong("TsNextFreeCoin3"));
        Assert.Equal((int)ShopErrorCode.CanNotReceiveNow, await me.ResultAsync("getFreeCoin3"));
    }

    [Fact]
    public async Task A_staff_made_gift_code_is_redeemed_in_lower_case_once_per_player_within_its_limit_and_expiry()
    {
        long now = fixture.State.NowMs;
        await fixture.UnderLockAsync(s =>
        {
            // The first code has no expiry (-1) and a limit of 2 uses; the second expired 1 ms ago
            // and has no limit.
            s.Accounts.AddGiftCode("Spring2025", """[{"Type":1,"Value":300},{"Type":4,"Value":0},{"Type":6,"Value":2}]""", -1, 2, now, "staff");
            s.Accounts.AddGiftCode("OldCode01", """[{"Type":1,"Value":1}]""", now - 1, -1, now - 10, "staff");
            // UnderLockAsync needs a result, so the block returns a value that nobody reads.
            return true;
        });
        await using var one = await PlayerAsync();
        await using var two = await PlayerAsync();
        await using var three = await PlayerAsync();

        var reply = (await one.RequestAsync("enterGiftCode", Code("spring2025"))).ScriptData;
        Assert.Equal(0, reply.GetInt("e"));
        // Here the chest stays in the list as gift (4, 0), unlike a quest claim, which lists the
        // contents instead.
        Assert.Equal([(1, 300), (4, 0), (6, 2)], reply.GetDataObjectList("Gifts")!.Select(g => (g.GetInt("Type") ?? -1, g.GetInt("Value") ?? -1)));
        // 300 from the code and 200 from the chest.
        Assert.Equal(500, reply.GetDataObject("UserCurrency")!.GetLong("Coin")); // the chest's 200 are credited too
        var stored = await fixture.AccountAsync(one.UserId);
        Assert.Equal(500, stored.Coin);
        Assert.Contains(2, stored.FrameItem);

        // One of the two uses is still free, so this refusal is the once-per-player rule; it
        // shares its error code with the used-up limit checked below for the third player.
        Assert.Equal((int)EnterGiftCodeErrorCode.GiftCodeLimited, await one.ResultAsync("enterGiftCode", Code("spring2025")));
        // Upper case finds the code too, and this second use exhausts it.
        Assert.Equal(0, await two.ResultAsync("enterGiftCode", Code("SPRING2025")));
        Assert.Equal((int)EnterGiftCodeErrorCode.GiftCodeLimited, await three.ResultAsync("enterGiftCode", Code("spring2025")));
        Assert.Equal((int)EnterGiftCodeErrorCode.GiftCodeExpired, await three.ResultAsync("enterGiftCode", Code("oldcode01")));
        Assert.Equal((int)EnterGiftCodeErrorCode.GiftCodeDoesNotExist, await three.ResultAsync("enterGiftCode", Code("nosuchcode")));
        Assert.Equal((int)EnterGiftCodeErrorCode.GiftCodeDoesNotExist, await three.ResultAsync("enterGiftCode", Code("abc")));
        Assert.Equal(500, (await fixture.AccountAsync(one.UserId)).Coin);
        Assert.Equal(0, (await fixture.AccountAsync(three.UserId)).Coin);
        // Refused attempts are not counted as uses.
        Assert.Equal(2, await fixture.UnderLockAsync(s => s.Accounts.GiftCodeUses("spring2025")));
        // A gift code must not reach the server's log in any letter case, since whoever reads it
        // there could redeem it.
        Assert.DoesNotContain(fixture.Logs, l => l.Contains("spring2025", StringComparison.OrdinalIgnoreCase));
    }
}
