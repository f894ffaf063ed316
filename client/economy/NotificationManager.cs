/// <summary>
/// The numbers behind the count badges. Static for the whole run; setters raise their event on every call,
/// also when the value does not change, so a recount always redraws.
/// </summary>
public class NotificationManager
{
    private static int worldChatPingCount = 10;
    private static int newsPingCount = 10;
    private static int friendCount;
    private static int mailPingCount;
    private static int mailNotificationCount;
    private static int dailyQuestCount;
    private static int achievementCount;

    // Plain delegate fields rather than events: the in-room chat panels raise the social event themselves.
    public static Action? OnUpdateSocialCount;
    public static Action? OnUpdateMailPingCount;
    public static Action? OnUpdateAchievementTotalCount;

    /// <summary>World-chat messages announced since the last subscription; starts at 10 so the first asks for 10.</summary>
    public static int WorldChatPingCount
    {
        get => worldChatPingCount;
        set { worldChatPingCount = value; OnUpdateSocialCount?.Invoke(); }
    }

    public static int NewsPingCount
    {
        get => newsPingCount;
        set { newsPingCount = value; OnUpdateSocialCount?.Invoke(); }
    }

    public static int FriendCount
    {
        get => friendCount;
        set { friendCount = value; OnUpdateSocialCount?.Invoke(); }
    }

    /// <summary>Mails announced since the last mail subscription; raises nothing.</summary>
    public static int MailPingCount
    {
        get => mailPingCount;
        set => mailPingCount = value;
    }

    public static int MailNotificationCount
    {
        get => mailNotificationCount;
        set { mailNotificationCount = value; OnUpdateMailPingCount?.Invoke(); }
    }

    public static int DailyQuestCount
    {
        get => dailyQuestCount;
        set { dailyQuestCount = value; OnUpdateAchievementTotalCount?.Invoke(); }
    }

    public static int AchievementCount
    {
        get => achievementCount;
        set { achievementCount = value; OnUpdateAchievementTotalCount?.Invoke(); }
    }

    public static int MessageCount => WorldChatPingCount + NewsPingCount;

    public static int SocialCount => MessageCount + FriendCount;

    public static int AchievementTotalCount => DailyQuestCount + AchievementCount;

    /// <summary>Test reset: start values and no subscribers.</summary>
    public static void Reset()
    {
        worldChatPingCount = 10;
        newsPingCount = 10;
        friendCount = 0;
        mailPingCount = 0;
        mailNotificationCount = 0;
        dailyQuestCount = 0;
        achievementCount = 0;
        OnUpdateSocialCount = null;
        OnUpdateMailPingCount = null;
        OnUpdateAchievementTotalCount = null;
    }
}
