/*
 * Groups the plain records that hang on a player: mail, external ids, bans, rewards, quests,
 * achievements and friends. They are bare fields without events, so changing one notifies nobody;
 * for the mail record the writer calls ApplicationUser.RaiseUpdateUserEmail afterwards.
 */
namespace Common;

public class UserEmail
{
    public string Value = string.Empty;
    public bool IsConfirm;
}

public class UserExternal
{
    public string GoogleId = string.Empty;
    public string FacebookId = string.Empty;
    public string DeviceId = string.Empty;
    public string AppleUserId = string.Empty;
}

public class UserBan
{
    public Ban BanNormal = new();
    public Ban BanChat = new();

    public class Ban
    {
        public bool IsBan;
        public long TsExpire;
    }
}

public class UserWeeklyReward
{
    /// <summary>Id of the next check-in row to take; rows with smaller ids are taken.</summary>
    public int RewardId;
    public long TsNextReward;
}

public class UserDailyQuest
{
    public int _1;
    public int _2;
    public int _3;
    public int _4;
    public long TsNextReset;
    /// <summary>
    /// Starts as an empty array, not null, so a reader can loop over it before any data has
    /// arrived.
    /// </summary>
    public UserDailyQuestDone[] Dones = [];

    public class UserDailyQuestDone
    {
        public int Id;
    }
}

public class UserAchievement
{
    public int _0;
    public int _1;
    public int _2;
    public int _3;
    public UserAchievementDone[] Dones = [];

    public class UserAchievementDone
    {
        public int Id;
        public int ChildId;
    }
}

public class FriendItem
{
    public string UserId = string.Empty;
    /// <summary>
    /// May be null, unlike the texts of this record, so check it before reading the friend's
    /// summary.
    /// </summary>
    public UserUnit? UserUnit;
    public FriendStatus FriendStatus;
    public bool CanDelete;
}
