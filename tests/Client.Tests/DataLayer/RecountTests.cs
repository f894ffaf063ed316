/*
 * Checks the recounts behind the notification badges for daily quests, achievements and mail. Each
 * test builds a SessionScene on the small inline tables, writes the player's progress straight
 * into the data layer, calls one UILoadingView check and reads the result from
 * NotificationManager. Those counts are static, so the scene, whose constructor resets them, has
 * to exist before a test sets or reads one.
 */
using Common;
using Config;

namespace Client.Tests.DataLayer;

[Collection("Global")]
public class RecountTests
{
    /// <summary>
    /// The rows with Amount 0 (quest 8 and achievement 7) are there to be ignored: progress 0 would
    /// reach them, yet the expected counts leave them out.
    /// </summary>
    private static ConfigGame Config() => new()
    {
        defaultDailyQuestConfig = """
            {"Items":[{"Id":0,"Amount":1,"Gifts":[]},{"Id":1,"Amount":3,"Gifts":[]},{"Id":2,"Amount":2,"Gifts":[]},
            {"Id":3,"Amount":1,"Gifts":[]},{"Id":4,"Amount":1,"Gifts":[]},{"Id":5,"Amount":5,"Gifts":[]},{"Id":8,"Amount":0,"Gifts":[]}]}
            """,
        defaultAchievementConfig = """
            {"Items":[
              {"Id":0,"Items":[{"Id":0,"Amount":10,"Gifts":[]},{"Id":1,"Amount":50,"Gifts":[]}]},
              {"Id":1,"Items":[{"Id":0,"Amount":5,"Gifts":[]}]},
              {"Id":4,"Items":[{"Id":0,"Amount":1000,"Gifts":[]}]},
              {"Id":7,"Items":[{"Id":0,"Amount":0,"Gifts":[]}]}]}
            """,
    };

    private static UserDailyQuest.UserDailyQuestDone[] QuestDones(params int[] ids) =>
        ids.Select(id => new UserDailyQuest.UserDailyQuestDone { Id = id }).ToArray();

    /// <summary>
    /// Row 1 is measured against _1, row 2 against _2 and row 5 against the number of taken rows.
    /// With 3 and 2 and nothing taken, rows 0, 1 and 2 are reached, which gives 3; once row 0 is
    /// taken, 2 remain.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0, 0, 1)]             // only the check-in row 0
    [InlineData(new int[0], 3, 2, 3)]             // rows 0, 1 and 2 reached
    [InlineData(new[] { 0 }, 3, 2, 2)]            // row 0 taken
    [InlineData(new[] { 0, 1, 2, 3, 4 }, 3, 2, 1)] // five taken: only the bonus row 5
    [InlineData(new[] { 0, 1, 2, 3 }, 9, 9, 0)]   // four taken: row 5 waits; rows 3 and 4 at 0
    public void Daily_quests_count_the_reached_rows_not_taken(int[] done, int played, int won, int expected)
    {
        using var scene = new SessionScene(Config());
        var quest = scene.Data.ApplicationUser.UserDailyQuest;
        quest.Dones = QuestDones(done);
        quest._1 = played;
        quest._2 = won;
        UILoadingView.CheckDailyQuestNotification();
        Assert.Equal(expected, NotificationManager.DailyQuestCount);
    }

    [Fact]
    public void Achievements_count_when_the_first_open_step_is_reached()
    {
        using var scene = new SessionScene(Config());
        var user = scene.Data.ApplicationUser;
        var a = user.UserAchievement;

        a._0 = 10; // first step's amount exactly
        UILoadingView.CheckAchievementNotification();
        Assert.Equal(1, NotificationManager.AchievementCount);

        a.Dones = [new() { Id = 0, ChildId = 0 }];
        UILoadingView.CheckAchievementNotification();
        Assert.Equal(0, NotificationManager.AchievementCount); // next step needs 50

        // Step 1 of achievement 0 is now open and 60 passes its 50, achievement 1 meets its 5
        // exactly and achievement 4 meets 1000, so three are counted.
        a._0 = 60;
        a._1 = 5;
        user.UserCurrency.Exp = 1000; // achievement 4 follows the experience
        UILoadingView.CheckAchievementNotification();
        Assert.Equal(3, NotificationManager.AchievementCount);

        a.Dones = [new() { Id = 0, ChildId = 0 }, new() { Id = 0, ChildId = 1 }, new() { Id = 1, ChildId = 0 }];
        UILoadingView.CheckAchievementNotification();
        Assert.Equal(1, NotificationManager.AchievementCount); // all steps of 0 and 1 taken
    }

    [Fact]
    public void Mail_recount_counts_unread_or_ungot_gifts_and_leaves_the_count_for_an_empty_box()
    {
        using var scene = new SessionScene(Config());
        NotificationManager.MailNotificationCount = 7; // announced by a mail ping
        UILoadingView.CheckMailNotification();
        Assert.Equal(7, NotificationManager.MailNotificationCount);

        var mails = scene.Data.MailItemLst;
        // A deleted mail makes the box non-empty, so the recount runs and replaces the 7; being
        // deleted, the mail adds nothing although it is unread.
        mails.Add(new MailUnitItem { IsDel = true, IsRead = false });
        UILoadingView.CheckMailNotification();
        Assert.Equal(0, NotificationManager.MailNotificationCount);

        // Of these four, the unread mail and the read one whose gift was not received count, which
        // gives 2.
        mails.Add(new MailUnitItem { IsRead = false });
        mails.Add(new MailUnitItem { IsRead = true, GiftCount = 2, IsRecv = false });
        mails.Add(new MailUnitItem { IsRead = true, GiftCount = 2, IsRecv = true });
        mails.Add(new MailUnitItem { IsRead = true });
        int raised = 0;
        // Subscribed only now, so the earlier recounts are not included: one recount raises the
        // event once, not once per mail.
        NotificationManager.OnUpdateMailPingCount += () => raised++;
        UILoadingView.CheckMailNotification();
        Assert.Equal((2, 1), (NotificationManager.MailNotificationCount, raised));
    }
}
