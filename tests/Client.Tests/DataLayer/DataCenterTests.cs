/*
 * Runs DataCenter inside a SessionScene and checks its starting lists, its millisecond clock and
 * the daily quest reset that the clock triggers. Tests set currentMillisecond directly, then move
 * time with Host.Tick or AdvanceClock, both in seconds. A reset needs a signed-in player, a loaded
 * quest table and a clock that has been set and has passed TsNextReset; it clears the quests and
 * causes a recount in NotificationManager. The sign-in check and the counters are static, hence
 * the "Global" collection.
 */
using Common;
using Config;
using Helper;
using Tavrin.MiniSingleton;

namespace Client.Tests.DataLayer;

[Collection("Global")]
public class DataCenterTests
{
    private const long Day = CustomDateTime.ONE_DAY_MILLITIME;
    private const string Quests = """{"Items":[{"Id":1,"Amount":3,"Gifts":[]}]}""";

    [Fact]
    public void The_root_holds_the_data_layer_and_publishes_the_configuration_version()
    {
        using var scene = new SessionScene(new ConfigGame { version = 42 });
        Assert.Equal(42, GameManager.Version);
        Assert.NotNull(scene.Root.GameCache);
        Assert.NotNull(ConfigGame.AssetBundlePackageDic);
        // The component found on the root's node must be the very instance the scene exposes, not
        // a second one with its own clock and lists.
        Assert.Same(scene.Data, scene.Root.Node.GetBehaviour<DataCenter>());
        Assert.Empty(scene.Root.GameCache!.UserUnitCache);
        Assert.Empty(scene.Root.GameCache.SpriteCache);
    }

    [Fact]
    public void The_news_list_starts_with_the_two_built_in_items()
    {
        using var scene = new SessionScene(new ConfigGame());
        var news = scene.Data.NewsMessageItemLst;
        Assert.Equal(["news_0_title", "news_1_title"], news.Select(n => n.Message));
        // The times belong to the titles by position, so this also fixes the order of the list,
        // earlier item first.
        Assert.Equal([1615705200000L, 1619506800000L], news.Select(n => n.Ts));
        Assert.All(news, n => Assert.Equal(GameManager.AdminUserId, n.UserId));
        Assert.Empty(scene.Data.WorldMessageItemLst);
        Assert.Empty(scene.Data.MailItemLst);
    }

    [Fact]
    public void The_server_clock_advances_with_frames_and_runs_on_from_a_value_set_backwards()
    {
        using var scene = new SessionScene(new ConfigGame());
        scene.Data.currentMillisecond = 1_700_000_000_000;
        // Frame time is in seconds and the clock in milliseconds: 0.25 adds 250.
        scene.Host.Tick(0.25);
        Assert.Equal(1_700_000_000_250L, scene.Data.CurrentMillisecond);
        // The new value lies before the current one and is still taken, so the clock may run
        // backwards. The fraction .9 is cut off, not rounded up to the next millisecond.
        scene.Data.SetCurrentMillisecond(1_600_000_000_000.9);
        Assert.Equal(1_600_000_000_000L, scene.Data.CurrentMillisecond);
        scene.Host.Tick(0.5);
        Assert.Equal(1_600_000_000_500L, scene.Data.CurrentMillisecond);
    }

    [Fact]
    public void The_daily_reset_zeroes_the_quests_and_moves_the_reset_by_whole_days()
    {
        using var scene = new SessionScene(new ConfigGame { defaultDailyQuestConfig = Quests });
        DataCenter.IsSignedIn = () => true;
        var quest = scene.Data.ApplicationUser.UserDailyQuest;
        long reset = 1_700_000_000_000;
        quest.TsNextReset = reset;
        quest._1 = 3;
        quest._4 = 2;
        quest.Dones = [new UserDailyQuest.UserDailyQuestDone { Id = 2 }];
        int recounts = 0;
        // Subscribed after the scene is built, so recounts raised while building it are not
        // included in the total.
        NotificationManager.OnUpdateAchievementTotalCount += () => recounts++;

        scene.Data.currentMillisecond = reset - 1000;
        // The clock stands 1000 ms before the reset and moves 500 ms, so it is still 500 ms short
        // and the quests keep their values.
        scene.Data.AdvanceClock(0.5);
        Assert.Equal(3, quest._1);

        // three and a half days late (the client slept): the reset keeps its time of day
        scene.Data.currentMillisecond = reset + 3 * Day + Day / 2;
        // Advancing by 0 adds no time but still runs the reset check at the clock value just
        // assigned. Being 3.5 days late, the reset time moves by 4 days, the first whole number of
        // days that lies past the clock.
        scene.Data.AdvanceClock(0);
        Assert.Equal(reset + 4 * Day, quest.TsNextReset);
        Assert.Equal((0, 0, 0, 0), (quest._1, quest._2, quest._3, quest._4));
        Assert.Empty(quest.Dones);
        // Four days are skipped in one step, so listeners hear one recount and not one for each
        // day.
        Assert.Equal(1, recounts);
        Assert.Equal(0, NotificationManager.DailyQuestCount); // recounted: quest 1 is back at 0 of 3
    }

    [Theory]
    [InlineData(false, true, 1_700_000_000_000d)]  // signed out
    [InlineData(true, false, 1_700_000_000_000d)]  // no quest table yet
    [InlineData(true, true, 1_000_000d)]          // clock not set by any reply
    public void No_reset_without_a_player_a_quest_table_or_a_clock(bool signedIn, bool tables, double clock)
    {
        using var scene = new SessionScene(new ConfigGame { defaultDailyQuestConfig = Quests }, loadTables: tables);
        DataCenter.IsSignedIn = () => signedIn;
        var quest = scene.Data.ApplicationUser.UserDailyQuest;
        // A reset time of 0 lies before all three clock values, so the reset is overdue by
        // comparison alone and only the missing condition can hold it back. In the third case
        // 1,000,000 is greater than 0 but still counts as a clock that was not set.
        quest.TsNextReset = 0;
        quest._2 = 5;
        scene.Data.currentMillisecond = clock;
        scene.Data.AdvanceClock(0);
        Assert.Equal((5, 0L), (quest._2, quest.TsNextReset));
    }

    [Fact]
    public void A_reset_time_exactly_at_the_clock_waits_for_the_clock_to_pass_it()
    {
        using var scene = new SessionScene(new ConfigGame { defaultDailyQuestConfig = Quests });
        DataCenter.IsSignedIn = () => true;
        var quest = scene.Data.ApplicationUser.UserDailyQuest;
        quest.TsNextReset = 1_700_000_000_000;
        quest._3 = 1;
        scene.Data.currentMillisecond = 1_700_000_000_000;
        scene.Data.AdvanceClock(0);
        Assert.Equal(1, quest._3);
        // One more millisecond makes the clock greater than the reset time, which is what the
        // check needs; equality was not enough. The reset time then moves by exactly one day.
        scene.Data.AdvanceClock(0.001);
        Assert.Equal((0, 1_700_000_000_000 + Day), (quest._3, quest.TsNextReset));
    }

    [Fact]
    public void Without_the_root_the_recounts_do_nothing()
    {
        SingletonRegistry.ResetAll();
        _ = new Platform.HeadlessHost();
        NotificationManager.Reset();
        // The 4 gives the mail recount something to spoil: without a root it must leave the count
        // alone, not write 0.
        NotificationManager.MailNotificationCount = 4;
        UILoadingView.CheckDailyQuestNotification();
        UILoadingView.CheckAchievementNotification();
        UILoadingView.CheckMailNotification();
        Assert.Equal((0, 0, 4), (NotificationManager.DailyQuestCount, NotificationManager.AchievementCount, NotificationManager.MailNotificationCount));
        // The counters are static and this class has no Dispose, so the 4 would otherwise reach
        // the next test.
        NotificationManager.Reset();
    }
}
