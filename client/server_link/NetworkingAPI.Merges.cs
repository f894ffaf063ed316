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

    /// <summary>The most items a merged list keeps, the newest (last) ones: the configuration's setting.</summary>
    internal static int MaxListItems => GameManager.Instance?.ConfigGame?.MaxListItems ?? Config.ConfigGame.DefaultMaxListItems;

    internal static ListKeyIndex<MessageItem, long> MessageIndex(List<MessageItem> list) => ListKeyIndex<MessageItem, long>.Of(list, m => m.Ts);

    private static ListKeyIndex<MailUnitItem, string> MailIndex(List<MailUnitItem> list) =>
        ListKeyIndex<MailUnitItem, string>.Of(list, m => m.MailId ?? string.Empty, StringComparer.Ordinal);

    private static bool MergeMessages(List<MessageItem> list, DataObject data, string textKey)
    {
        if (PushedObjects(data, "Msgs") is not { } messages) return false;
        MergeByTime(MessageIndex(list), messages,
            element => new MessageItem
            {
                UserId = element.GetString("UserId"),
                Ts = element.GetLong("Ts") ?? 0,
                Message = element.GetString(textKey),
                IsDel = element.GetBoolean("IsDel") ?? false,
            },
            (known, element) =>
            {
                if (element.ContainsKey(textKey)) known.Message = element.GetString(textKey);
                if (element.GetBoolean("IsDel") is { } deleted) known.IsDel = deleted;
            });
        return true;
    }

    /// <summary>Event announcements by "Ts"; false when the payload has no "Msgs".</summary>
    public static bool MergeEvents(DataCenter center, DataObject data)
    {
        if (PushedObjects(data, "Msgs") is not { } messages) return false;
        MergeByTime(ListKeyIndex<EventItem, long>.Of(center.EventItemLst, e => e.Ts), messages,
            element => new EventItem
            {
                Ts = element.GetLong("Ts") ?? 0,
                Message = element.GetString("MsgKey"),
                IsDel = element.GetBoolean("IsDel") ?? false,
                Link = element.GetString("Link"),
            },
            (known, element) =>
            {
                if (element.ContainsKey("MsgKey")) known.Message = element.GetString("MsgKey");
                if (element.GetBoolean("IsDel") is { } deleted) known.IsDel = deleted;
                if (element.ContainsKey("Link")) known.Link = element.GetString("Link");
            });
        return true;
    }

    /// <summary>
    /// Each element updates the first item of its "Ts" (a missing one counts as 0) or appends a new one; then the
    /// list keeps its newest items. When the times of the push rise strictly, no two elements share one, so the
    /// new items that the bound would drop at once are known beforehand and never made.
    /// </summary>
    private static void MergeByTime<TItem>(ListKeyIndex<TItem, long> index, IReadOnlyList<object?> elements, Func<DataObject, TItem> create,
        Action<TItem, DataObject> update)
        where TItem : class
    {
        var max = MaxListItems;
        var dropNew = 0;
        if (elements.Count > max && TimesRiseStrictly(elements))
        {
            var fresh = 0;
            foreach (var entry in elements)
            {
                if (index.Find(((DataObject)entry!).GetLong("Ts") ?? 0) is null) fresh++;
            }

            dropNew = Math.Max(0, fresh - max);
        }

        foreach (var entry in elements)
        {
            var element = (DataObject)entry!;
            if (index.Find(element.GetLong("Ts") ?? 0) is { } known)
            {
                update(known, element);
            }
            else if (dropNew > 0)
            {
                dropNew--;
            }
            else
            {
                index.Append(create(element));
            }
        }

        index.KeepNewest(max);
    }

    private static bool TimesRiseStrictly(IReadOnlyList<object?> elements)
    {
        var last = long.MinValue;
        foreach (var entry in elements)
        {
            var ts = ((DataObject)entry!).GetLong("Ts") ?? 0;
            if (ts <= last) return false;
            last = ts;
        }

        return true;
    }

    /// <summary>
    /// Mail headers by "MailId": two mails sent in the same millisecond are different mails, and a header
    /// delivered twice (a push, then a subscription) is kept once. False when the payload has no "Mails".
    /// </summary>
    public static bool MergeMails(DataCenter center, DataObject data)
    {
        if (PushedObjects(data, "Mails") is not { } mails) return false;
        var index = MailIndex(center.MailItemLst);
        foreach (var entry in mails)
        {
            var element = (DataObject)entry!;
            if (index.Find(element.GetString("MailId") ?? string.Empty) is not null) continue;
            index.Append(new MailUnitItem(element));
        }

        index.KeepNewest(MaxListItems);
        return true;
    }

    /// <summary>Marks deleted the first mail of each confirmed id; unknown ids are skipped.</summary>
    private static void MarkMailsDeleted(DataCenter center, List<string> mailIds)
    {
        var index = MailIndex(center.MailItemLst);
        foreach (var mailId in mailIds)
        {
            if (index.Find(mailId) is { } mail) mail.IsDel = true;
        }
    }

    /// <summary>
    /// The pushed list of objects as it was parsed, read in place: a merge only reads its elements, so the
    /// copies the typed getter makes of each would cost more than the merge. None unless every element is an object.
    /// </summary>
    private static IReadOnlyList<object?>? PushedObjects(DataObject data, string key)
    {
        if (data.GetList(key) is not { } list) return null;
        foreach (var element in list)
        {
            if (element is not DataObject) return data.GetDataObjectList(key);
        }

        return list;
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
        var seen = new HashSet<int>(values.Count);
        foreach (var value in values)
        {
            if (seen.Add(value)) target.Add(value);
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
