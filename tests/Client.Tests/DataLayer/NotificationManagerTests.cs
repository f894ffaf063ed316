/*
 * Checks the static notification counters, the sums derived from them and which event each setter
 * raises. Counters and subscribers outlive a test, so they are reset both before and after each
 * one, and the class runs in the "Global" collection.
 */
namespace Client.Tests.DataLayer;

[Collection("Global")]
public class NotificationManagerTests : IDisposable
{
    public NotificationManagerTests() => NotificationManager.Reset();

    public void Dispose() => NotificationManager.Reset();

    [Fact]
    public void Start_values_and_derived_counts()
    {
        Assert.Equal(10, NotificationManager.WorldChatPingCount);
        Assert.Equal(10, NotificationManager.NewsPingCount);
        // Sums build on each other: 10 world chat plus 10 news make 20 messages, and 3 friends on
        // top make 23 social.
        Assert.Equal(20, NotificationManager.MessageCount);
        NotificationManager.FriendCount = 3;
        Assert.Equal(23, NotificationManager.SocialCount);
        NotificationManager.DailyQuestCount = 2;
        NotificationManager.AchievementCount = 5;
        Assert.Equal(7, NotificationManager.AchievementTotalCount);
    }

    [Fact]
    public void Each_setter_raises_its_own_event_on_every_call()
    {
        int social = 0, mail = 0, achievement = 0;
        NotificationManager.OnUpdateSocialCount += () => social++;
        NotificationManager.OnUpdateMailPingCount += () => mail++;
        NotificationManager.OnUpdateAchievementTotalCount += () => achievement++;

        NotificationManager.WorldChatPingCount = 10; // unchanged value still raises
        NotificationManager.NewsPingCount = 0;
        NotificationManager.FriendCount = 0;
        // World chat, news and friends share the social event, so three sets give three raises and
        // leave the other two events silent.
        Assert.Equal((3, 0, 0), (social, mail, achievement));

        NotificationManager.MailPingCount = 4; // raises nothing
        Assert.Equal((3, 0, 0), (social, mail, achievement));
        // The mail ping event is raised by this setter and not by MailPingCount, despite the
        // matching name.
        NotificationManager.MailNotificationCount = 1;
        Assert.Equal((3, 1, 0), (social, mail, achievement));

        NotificationManager.DailyQuestCount = 0;
        NotificationManager.DailyQuestCount = 0;
        NotificationManager.AchievementCount = 1;
        // Two sets of the daily quest count, the second unchanged, and one of the achievement
        // count share one event, which makes 3.
        Assert.Equal((3, 1, 3), (social, mail, achievement));

        // This call from outside the class compiles only while the member is a plain delegate;
        // declaring it as a C# event would break such callers.
        NotificationManager.OnUpdateSocialCount?.Invoke(); // the in-room chat panel raises it itself
        Assert.Equal(4, social);
    }
}
