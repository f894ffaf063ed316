using System.Linq;

/// <summary>The three badge recounts of the session layer; the screen and the other session operations are other parts of this class.</summary>
public partial class UILoadingView
{
    /// <summary>Claimable daily quests: rows not taken yet whose target is reached (row 0 always, row 5 when exactly five are taken).</summary>
    public static void CheckDailyQuestNotification()
    {
        var root = GameManager.Instance;
        if (root == null || !GameManager.IsExists) return;
        var rows = root.ConfigGame?.DailyQuestConfig?.Items;
        var user = root.DataCenter?.ApplicationUser;
        if (user == null) return;
        var quest = user.UserDailyQuest;
        var dones = quest.Dones ?? [];
        int count = 0;
        if (rows != null)
        {
            foreach (var row in rows)
            {
                if (dones.Any(d => d.Id == row.Id)) continue;
                bool claimable = row.Id switch
                {
                    0 => true,
                    1 => quest._1 >= row.Amount,
                    2 => quest._2 >= row.Amount,
                    3 => quest._3 >= row.Amount,
                    4 => quest._4 >= row.Amount,
                    5 => dones.Length == 5,
                    _ => false,
                };
                if (claimable) count++;
            }
        }
        NotificationManager.DailyQuestCount = count;
    }

    /// <summary>Achievements whose first step not yet taken has its target reached.</summary>
    public static void CheckAchievementNotification()
    {
        var root = GameManager.Instance;
        if (root == null || !GameManager.IsExists) return;
        var rows = root.ConfigGame?.AchievementConfig?.Items;
        var user = root.DataCenter?.ApplicationUser;
        if (user == null) return;
        var achievement = user.UserAchievement;
        var dones = achievement.Dones ?? [];
        int count = 0;
        if (rows != null)
        {
            foreach (var row in rows)
            {
                var step = row.Items.FirstOrDefault(s => !dones.Any(d => d.Id == row.Id && d.ChildId == s.Id));
                if (step == null) continue;
                int? progress = row.Id switch
                {
                    0 => achievement._0,
                    1 => achievement._1,
                    2 => achievement._2,
                    3 => achievement._3,
                    4 => user.UserCurrency.Exp,
                    _ => null,
                };
                if (progress >= step.Amount) count++;
            }
        }
        NotificationManager.AchievementCount = count;
    }

    /// <summary>
    /// Mails that need attention: not deleted, and unread or holding gifts not yet received. An empty mail list
    /// leaves the counter as it is (it may hold a count the server announced).
    /// </summary>
    public static void CheckMailNotification()
    {
        var root = GameManager.Instance;
        if (root == null || !GameManager.IsExists) return;
        var mails = root.DataCenter?.MailItemLst;
        if (mails == null || mails.Count == 0) return;
        int count = 0;
        foreach (var mail in mails)
        {
            if (mail.IsDel) continue;
            if ((mail.GiftCount != 0 && !mail.IsRecv) || !mail.IsRead) count++;
        }
        NotificationManager.MailNotificationCount = count;
    }
}
