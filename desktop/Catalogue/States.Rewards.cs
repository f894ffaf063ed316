using System.Collections;
using Common;
using Networking;

namespace Desktop.Catalogue;

// The reward popups: quests and achievements, the lucky wheel, the check-in, free coins, gift codes and events.
public static partial class CatalogueStates
{
    static partial void AddRewards(CatalogueList states)
    {
        states.Add(UIPopupConstanceId.UIAchievementPopup, "quests", c => Quests(c, questTab: true));
        states.Add(UIPopupConstanceId.UIAchievementPopup, "achievements", c => Quests(c, questTab: false));
        states.Add(UIPopupConstanceId.UISpinPopup, "ready", c => Spin(c, waitHours: 0));
        states.Add(UIPopupConstanceId.UISpinPopup, "next-in-a-day", c => Spin(c, waitHours: 27));
        states.Add(UIPopupConstanceId.UIWeeklyRewardPopup, "day-4", c => Weekly(c, rewardId: 3, due: true));
        states.Add(UIPopupConstanceId.UIWeeklyRewardPopup, "checked-in", c => Weekly(c, rewardId: 4, due: false));
        states.Add(UIPopupConstanceId.UIWeeklyRewardPopup, "week-done", c => Weekly(c, rewardId: 7, due: true));
        states.Add(UIPopupConstanceId.UIGetFreeCoinPopup, "offer", c => Rewarded(c, UIPopupConstanceId.UIGetFreeCoinPopup));
        states.Add(UIPopupConstanceId.UIDailyGetFreeCoinPopup, "offer", c => Rewarded(c, UIPopupConstanceId.UIDailyGetFreeCoinPopup));
        states.Add(UIPopupConstanceId.UIEnterGiftCodePopup, "typed", GiftCode);
        states.Add(UIPopupConstanceId.UIReceiveGiftCodePopup, "gifts", GiftCodeGifts);
        states.Add(UIPopupConstanceId.UIEventPopup, "events", c => Events(c, withdrawn: false));
        states.Add(UIPopupConstanceId.UIEventPopup, "none", c => Events(c, withdrawn: true));
    }

    /// <summary>Signed in as a seeded player, with no automatic popup about to open over the picture.</summary>
    private static IEnumerator RewardsSignedIn(CatalogueContext c)
    {
        yield return SignedIn(c);
        UIEventPopup.isFirstShowOnThisSession = true;
        c.User.TsNextFreeCoin2 = c.User.TsNextFreeCoin3 = (long)c.Data.CurrentMillisecond + 3_600_000;
    }

    private static IEnumerator Quests(CatalogueContext c, bool questTab)
    {
        yield return RewardsSignedIn(c);
        // some quests under way, one claimed, one claimable; an achievement two tiers in
        var quest = c.User.UserDailyQuest;
        (quest._1, quest._2, quest._3, quest._4) = (1, 2, 0, 1);
        quest.Dones = [new UserDailyQuest.UserDailyQuestDone { Id = 0 }];
        var achievement = c.User.UserAchievement;
        (achievement._0, achievement._1, achievement._2, achievement._3) = (57, 12, 3, 0);
        achievement.Dones = [new UserAchievement.UserAchievementDone { Id = 0, ChildId = 0 }, new UserAchievement.UserAchievementDone { Id = 0, ChildId = 1 }];
        UILoadingView.CheckDailyQuestNotification();
        UILoadingView.CheckAchievementNotification();
        UIAchievementPopup? popup;
        if (c.IsSecondEdition)
        {
            c.ShowView(UIViewConstanceId.UIMainScreenView);
            popup = c.ShowPopup(UIPopupConstanceId.UIAchievementPopup) as UIAchievementPopup;
        }
        else
        {
            // the first edition's quests are the main screen's fourth tab
            var main = c.ShowView(UIViewConstanceId.UIMainScreenView) as UIMainScreenView;
            yield return c.WaitSeconds(0.3);
            main?.PressAchievement();
            yield return c.WaitForPopup(UIPopupConstanceId.UIAchievementPopup);
            popup = c.Popup<UIAchievementPopup>(UIPopupConstanceId.UIAchievementPopup);
        }
        if (questTab) popup?.PressUIDailyQuest();
        else popup?.PressUIAchievement();
        yield return c.WaitSeconds(0.4);
    }

    private static IEnumerator Spin(CatalogueContext c, int waitHours)
    {
        yield return RewardsSignedIn(c);
        c.User.TsNextSpin = (long)c.Data.CurrentMillisecond + waitHours * 3_600_000L + (waitHours > 0 ? 754_000 : -1000);
        c.ShowPopup(UIPopupConstanceId.UISpinPopup);
        yield return c.WaitSeconds(0.4);
    }

    private static IEnumerator Weekly(CatalogueContext c, int rewardId, bool due)
    {
        yield return RewardsSignedIn(c);
        c.User.UserWeeklyReward.RewardId = rewardId;
        c.User.UserWeeklyReward.TsNextReward = (long)c.Data.CurrentMillisecond + (due ? -1000 : 9 * 3_600_000 + 1_234_000);
        c.ShowPopup(UIPopupConstanceId.UIWeeklyRewardPopup);
        yield return c.WaitSeconds(0.4);
    }

    private static IEnumerator Rewarded(CatalogueContext c, string popup)
    {
        yield return RewardsSignedIn(c);
        c.ShowView(UIViewConstanceId.UIMainScreenView);
        c.ShowPopup(popup);
        yield return c.WaitSeconds(0.4);
    }

    private static IEnumerator GiftCode(CatalogueContext c)
    {
        yield return RewardsSignedIn(c);
        var popup = c.ShowPopup(UIPopupConstanceId.UIEnterGiftCodePopup) as UIEnterGiftCodePopup;
        popup?.giftCodeField?.SetTextWithoutNotify("welcome2025");
        yield return c.WaitSeconds(0.4);
    }

    private static IEnumerator GiftCodeGifts(CatalogueContext c)
    {
        yield return RewardsSignedIn(c);
        var user = c.User.UserCurrency;
        static DataObject Gift(GiftType type, int value) => new DataObject().AddNumber("Type", (int)type).AddNumber("Value", value);
        var reply = new DataObject().AddNumber("e", 0)
            .Add("Gifts", new List<DataObject> { Gift(GiftType.Coin, 5000), Gift(GiftType.Gem, 20), Gift(GiftType.Exp, 150), Gift(GiftType.AvatarItem, 3), Gift(GiftType.Chest, 1) })
            .Add("UserCurrency", new DataObject().AddNumber("Coin", user.Coin + 5000).AddNumber("Gem", user.Gem + 20).AddNumber("Exp", user.Exp + 150));
        c.ShowPopup(UIPopupConstanceId.UIReceiveGiftCodePopup, reply);
        yield return c.WaitSeconds(0.4);
    }

    private static IEnumerator Events(CatalogueContext c, bool withdrawn)
    {
        yield return RewardsSignedIn(c);
        // the seeded announcements came with the sign-in ("GetEvent"); withdrawn ones stay in the list, unseen
        yield return c.WaitUntil(() => c.Data.EventItemLst.Count > 0, 10, "the event announcements");
        var saved = c.Data.EventItemLst.Select(e => e.IsDel).ToList();
        foreach (var item in c.Data.EventItemLst) item.IsDel = withdrawn;
        c.ShowPopup(UIPopupConstanceId.UIEventPopup);
        yield return c.WaitSeconds(0.4);
        for (int i = 0; i < saved.Count; i++) c.Data.EventItemLst[i].IsDel = saved[i];
    }
}
