using Common;
using Tavrin;
using Tavrin.MiniPopup;

namespace Networking;

/// <summary>
/// The merges shared by the subscription replies and the pushed events. New items go to the end in the
/// payload's order, known items keep their place, nothing is removed: deletion is a mark.
/// </summary>
public static partial class NetworkingAPI
{
    /// <summary>World chat by "Ts"; false when the payload has no "Msgs".</summary>
    public static bool MergeWorldChat(DataCenter center, DataObject data) => MergeMessages(center.WorldMessageItemLst, data, "Msg");

    /// <summary>News by "Ts", the text being a localization key under "MsgKey".</summary>
    public static bool MergeNews(DataCenter center, DataObject data) => MergeMessages(center.NewsMessageItemLst, data, "MsgKey");

    private static bool MergeMessages(List<MessageItem> list, DataObject data, string textKey)
    {
        var messages = data.GetDataObjectList("Msgs");
        if (messages is null) return false;
        foreach (var element in messages)
        {
            var ts = element.GetLong("Ts") ?? 0;
            var known = list.FirstOrDefault(m => m.Ts == ts);
            if (known is not null)
            {
                if (element.ContainsKey(textKey)) known.Message = element.GetString(textKey);
                if (element.GetBoolean("IsDel") is { } deleted) known.IsDel = deleted;
                continue;
            }

            list.Add(new MessageItem
            {
                UserId = element.GetString("UserId"),
                Ts = ts,
                Message = element.GetString(textKey),
                IsDel = element.GetBoolean("IsDel") ?? false,
            });
        }

        return true;
    }

    /// <summary>Event announcements by "Ts"; false when the payload has no "Msgs".</summary>
    public static bool MergeEvents(DataCenter center, DataObject data)
    {
        var messages = data.GetDataObjectList("Msgs");
        if (messages is null) return false;
        var list = center.EventItemLst;
        foreach (var element in messages)
        {
            var ts = element.GetLong("Ts") ?? 0;
            var known = list.FirstOrDefault(m => m.Ts == ts);
            if (known is not null)
            {
                if (element.ContainsKey("MsgKey")) known.Message = element.GetString("MsgKey");
                if (element.GetBoolean("IsDel") is { } deleted) known.IsDel = deleted;
                if (element.ContainsKey("Link")) known.Link = element.GetString("Link");
                continue;
            }

            list.Add(new EventItem
            {
                Ts = ts,
                Message = element.GetString("MsgKey"),
                IsDel = element.GetBoolean("IsDel") ?? false,
                Link = element.GetString("Link"),
            });
        }

        return true;
    }

    /// <summary>
    /// Mail headers by "MailId": two mails sent in the same millisecond are different mails, and a header
    /// delivered twice (a push, then a subscription) is kept once. False when the payload has no "Mails".
    /// </summary>
    public static bool MergeMails(DataCenter center, DataObject data)
    {
        var mails = data.GetDataObjectList("Mails");
        if (mails is null) return false;
        var list = center.MailItemLst;
        foreach (var element in mails)
        {
            var mailId = element.GetString("MailId");
            if (list.Any(m => string.Equals(m.MailId, mailId, StringComparison.Ordinal))) continue;
            list.Add(new MailUnitItem(element));
        }

        return true;
    }

    /// <summary>"oPIC": every key present patches the signed-in player, in a fixed order; absent keys stay.</summary>
    private static void HandlePlayerInfoChange(DataObject data, DataCenter center)
    {
        var user = center.ApplicationUser;
        if (data.ContainsKey("UserRole"))
        {
            user.UserRole = (UserRoleType)(data.GetInt("UserRole") ?? (int)UserRoleType.UserNonActivate);
        }

        if (data.GetDataObject("UserCurrency") is { } currency)
        {
            if (currency.GetLong("Coin") is { } coin) user.UserCurrency.Coin = coin;
            if (currency.GetInt("Exp") is { } exp) user.UserCurrency.Exp = exp;
            if (currency.GetInt("Gem") is { } gem) user.UserCurrency.Gem = gem;
            if (currency.GetInt("XGem") is { } xGem) user.UserCurrency.XGem = xGem;
        }

        if (data.GetDataObject("UserStatistics") is { } statistics)
        {
            var s = user.UserStatistics;
            if (statistics.GetInt("MMR") is { } mmr)
            {
                var oldMmr = s.MMR;
                s.MMR = mmr;
                if (mmr != oldMmr) CheckRankUp(oldMmr, mmr);
            }

            if (statistics.GetInt("DailyMMR") is { } daily) s.DailyMMR = daily;
            if (statistics.GetInt("WinClassic") is { } winClassic) s.WinClassic = winClassic;
            if (statistics.GetInt("LoseClassic") is { } loseClassic) s.LoseClassic = loseClassic;
            if (statistics.GetInt("ByClassic") is { } byClassic) s.ByClassic = byClassic;
            if (statistics.GetInt("WinHide") is { } winHide) s.WinHide = winHide;
            if (statistics.GetInt("LoseHide") is { } loseHide) s.LoseHide = loseHide;
            if (statistics.GetInt("ByHide") is { } byHide) s.ByHide = byHide;
        }

        if (data.GetDataObject("UserAvatar") is { } avatar)
        {
            if (avatar.GetInt("AvatarType") is { } type) user.UserAvatar.AvatarType = (UserAvatarType)type;
            if (avatar.GetString("Value") is { } value) user.UserAvatar.Value = value;
        }

        if (data.GetInt("UserFrame") is { } frame) user.UserFrame.Value = frame;
        if (data.GetString("DisplayName") is { } displayName) user.DisplayName = displayName;
        if (data.GetIntList("AvatarItem") is { } avatars) ReplaceDistinct(user.AvatarItem, avatars);
        if (data.GetIntList("FrameItem") is { } frames) ReplaceDistinct(user.FrameItem, frames);
        if (data.GetLong("TsNextSpin") is { } nextSpin) user.TsNextSpin = nextSpin;
        if (data.GetLong("TsNextFreeCoin") is { } nextCoin) user.TsNextFreeCoin = nextCoin;
        if (data.GetLong("TsNextFreeGem") is { } nextGem) user.TsNextFreeGem = nextGem;
        if (data.GetLong("TsNextFreeChest") is { } nextChest) user.TsNextFreeChest = nextChest;

        if (data.GetDataObject("UserWeeklyReward") is { } weekly)
        {
            if (weekly.GetInt("RewardId") is { } rewardId) user.UserWeeklyReward.RewardId = rewardId;
            if (weekly.GetLong("TsNextReward") is { } next) user.UserWeeklyReward.TsNextReward = next;
        }

        if (data.GetDataObject("UserDailyQuest") is { } daily2)
        {
            var q = user.UserDailyQuest;
            if (daily2.GetInt("1") is { } q1) q._1 = q1;
            if (daily2.GetInt("2") is { } q2) q._2 = q2;
            if (daily2.GetInt("3") is { } q3) q._3 = q3;
            if (daily2.GetInt("4") is { } q4) q._4 = q4;
            if (daily2.GetDataObjectList("Dones") is { } dones)
            {
                q.Dones = dones.Select(d => new UserDailyQuest.UserDailyQuestDone { Id = d.GetInt("Id") ?? 0 }).ToArray();
            }

            UILoadingView.CheckDailyQuestNotification();
        }

        if (data.GetDataObject("UserAchievement") is { } achievement)
        {
            var a = user.UserAchievement;
            if (achievement.GetInt("0") is { } a0) a._0 = a0;
            if (achievement.GetInt("1") is { } a1) a._1 = a1;
            if (achievement.GetInt("2") is { } a2) a._2 = a2;
            if (achievement.GetInt("3") is { } a3) a._3 = a3;
            if (achievement.GetDataObjectList("Dones") is { } dones)
            {
                a.Dones = dones.Select(d => new UserAchievement.UserAchievementDone { Id = d.GetInt("Id") ?? 0, ChildId = d.GetInt("ChildId") ?? 0 })
                    .ToArray();
            }

            UILoadingView.CheckAchievementNotification();
        }

        if (data.GetIntList("FtbGem") is { } ftbGem)
        {
            user.FtbGem.Clear();
            user.FtbGem.AddRange(ftbGem);
        }
    }

    private static void ReplaceDistinct(List<int> target, List<int> values)
    {
        target.Clear();
        foreach (var value in values)
        {
            if (!target.Contains(value)) target.Add(value);
        }
    }

    /// <summary>A rating that reaches a higher rank row shows the rank-up popup a little later.</summary>
    private static void CheckRankUp(int oldMmr, int newMmr)
    {
        var config = GameManager.Instance?.ConfigGame;
        var newRank = config?.GetRankItem(newMmr);
        var oldRank = config?.GetRankItem(oldMmr);
        if (newRank is null || oldRank is null || newRank.Id <= oldRank.Id) return;
        Platform.Scheduler.Delay(RankUpPopupDelaySeconds,
            () => UIManager.ShowPopup(UIPopupConstanceId.UIRankUpPopup, [oldMmr, newMmr]));
    }
}
