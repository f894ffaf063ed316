using System.Collections;
using Common;
using Networking;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;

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

        // done in the window against the stand-in server, each by a new player of its own, pictured once the server
        // has answered
        states.Add(new CatalogueState(UIPopupConstanceId.UIAchievementPopup, "claimed-after-real-games", ClaimAfterRealGames) { TimeoutSeconds = 150 });
        states.Add(new CatalogueState(UIPopupConstanceId.UISpinPopup, "spun", SpinForReal) { TimeoutSeconds = 60, SettleFrames = 2 });
        states.Add(new CatalogueState(UIPopupConstanceId.UIWeeklyRewardPopup, "checked-in-now", CheckInForReal) { TimeoutSeconds = 60 });
        states.Add(new CatalogueState(UIViewConstanceId.UIMainScreenView, "daily-coins-taken", DailyCoinsForReal) { TimeoutSeconds = 60, SettleFrames = 2 });
        states.Add(new CatalogueState(UIPopupConstanceId.UIReceiveGiftCodePopup, "staff-made-code", RedeemStaffCode) { TimeoutSeconds = 90 });
        states.Add(new CatalogueState(UIPopupConstanceId.UIEventPopup, "opened-by-main-screen", EventsByThemselves) { TimeoutSeconds = 60 });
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

    // ---- done for real ----

    private static (string Username, string Password) earner;

    /// <summary>
    /// A new player of its own for each picture made for real, registered here with a display name: what one
    /// picture earns (games, claims, the day's spin) changes no other picture's player.
    /// </summary>
    private static IEnumerator Earner(CatalogueContext c)
    {
        yield return c.SignOut();
        earner = ("window" + Guid.NewGuid().ToString("N")[..10], Guid.NewGuid().ToString("N")[..12]);
        yield return SignInEarner(c, register: true);
        var named = false;
        var name = "Window " + earner.Username[6..12];
        NetworkingAPI.EnterDisplayName(name, _ => named = true, _ => named = true);
        yield return c.WaitUntil(() => named, 15, "the display name");
        c.User.DisplayName = name;
        c.User.UserRole = UserRoleType.User;
        UIManager.HideAllPopup();
        UIManager.HideAllView();
        KeepLanguage(c);
    }

    /// <summary>
    /// A sign-in after a sign-out runs the loading screen again, and the second edition's loading screen always
    /// settles on Vietnamese: the picture keeps its own language.
    /// </summary>
    private static void KeepLanguage(CatalogueContext c)
    {
        if (LocalizationManager.GetCurrentLanguage()?.SystemLanguage != c.Language)
            LocalizationManager.ChooseLanguage(c.Language);
    }

    /// <summary>
    /// Registers or signs in the picture's player. The catalogue's own sign-ins do not know it, so the next state's
    /// sign-in signs it out first.
    /// </summary>
    private static IEnumerator SignInEarner(CatalogueContext c, bool register)
    {
        if (!NetworkingPeer.IsWsConnected)
        {
            NetworkingAPI.Connect();
            yield return c.WaitUntil(() => NetworkingPeer.IsWsConnected, 20, "the socket to the server to open");
        }
        OperationResponse? reply = null;
        if (register) NetworkingAPI.Register(earner.Username, earner.Password, r => reply = r, r => reply = r);
        else NetworkingAPI.AccountAuthentication(earner.Username, earner.Password, r => reply = r, r => reply = r);
        yield return c.WaitUntil(() => reply != null, 15, register ? "the registration" : "the sign-in");
        if ((reply!.ScriptData.GetInt("e") ?? 0) != 0 || reply.ReturnCode != ErrorCode.Ok)
            throw CatalogueContext.Fail("the picture's player could not sign in: " + reply.ScriptData.GetInt("e"));
        UILoadingView.CheckLoginResponse(reply);
        if (c.Config.WagerConfig == null) c.Config.OnLoadingDone();
        UIEventPopup.isFirstShowOnThisSession = true;
    }

    /// <summary>A press on a node, as the pointer would make it.</summary>
    private static void Press(CatalogueContext c, Node node)
    {
        c.Host.UpdateLayout();
        var centre = node.CanvasRect.Center;
        c.Host.InputQueue.PointerMove(centre);
        c.Host.InputQueue.PointerDown(centre);
        c.Host.InputQueue.PointerUp(centre);
    }

    /// <summary>
    /// Two quick hidden-piece games against the server's bot, each left by signing out once it has started (which
    /// loses it: a finished game), then the quest they completed claimed with its button.
    /// </summary>
    private static IEnumerator ClaimAfterRealGames(CatalogueContext c)
    {
        yield return Earner(c);
        var quest = c.Config.DailyQuestConfig?.GetItemById(3) ?? throw CatalogueContext.Fail("no hidden-piece quest in the table");
        while (c.User.UserDailyQuest._3 < quest.Amount && c.User.UserDailyQuest.Dones.All(d => d.Id != quest.Id))
        {
            var joined = false;
            NetworkingAPI.JoinOrCreateRoom(-1, null, null, NetworkingAPI.DefaultMaxPlayer, NetworkingAPI.DefaultMaxLooker, true, true,
                new DataObject().AddNumber("Coin", 1000).AddNumber("Mode", 1).AddNumber("SpeedMode", 1), _ => joined = true, _ => joined = true);
            yield return c.WaitUntil(() => joined && NetworkingAPI.Room != null, 15, "a quick-play room");
            yield return c.WaitUntil(() => NetworkingAPI.Room?.ClientLst.Count == 2, 20, "the bot to take the other seat");
            NetworkingAPI.Ready(true);
            yield return c.WaitUntil(() => NetworkingAPI.Room?.IsStartGame == true, 20, "the game to start");
            int before = c.User.UserDailyQuest._3;
            yield return c.SignOut();
            yield return SignInEarner(c, register: false);
            UIManager.HideAllPopup();
            UIManager.HideAllView();
            KeepLanguage(c);
            if (c.User.UserDailyQuest._3 <= before) throw CatalogueContext.Fail("the game left did not count");
        }
        // the day's coins offered by the main screen are another picture's
        c.User.TsNextFreeCoin2 = c.User.TsNextFreeCoin3 = (long)c.Data.CurrentMillisecond + 3_600_000;
        c.ShowView(UIViewConstanceId.UIMainScreenView);
        UIAchievementPopup popup;
        if (c.IsSecondEdition)
        {
            popup = (UIAchievementPopup)c.ShowPopup(UIPopupConstanceId.UIAchievementPopup);
        }
        else
        {
            yield return c.WaitSeconds(0.3);
            c.View<UIMainScreenView>(UIViewConstanceId.UIMainScreenView).PressAchievement();
            yield return c.WaitForPopup(UIPopupConstanceId.UIAchievementPopup);
            popup = c.Popup<UIAchievementPopup>(UIPopupConstanceId.UIAchievementPopup);
        }
        popup.PressUIDailyQuest();
        yield return c.WaitSeconds(0.4);
        var row = popup.Node.GetBehavioursInChildren<UIDailyQuestItemController>(false).FirstOrDefault(r => r.Item?.Id == quest.Id);
        if (row?.receiveBtn is { Interactable: true } button)
        {
            Press(c, button.Node);
            yield return c.WaitUntil(() => c.User.UserDailyQuest.Dones.Any(d => d.Id == quest.Id), 15, "the claim");
        }
        else throw CatalogueContext.Fail("the quest the games earned cannot be claimed");
        // the claim rebuilds the list with the claimed quest among the done ones, last: it is scrolled into view
        yield return c.WaitSeconds(1.2);
        var panel = popup.uiDailyQuestController!;
        var index = panel.RowsOnShow.ToList().FindIndex(r => r.Id == quest.Id);
        if (index < 0) throw CatalogueContext.Fail("the claimed quest is not listed");
        panel.list?.JumpToIndex(index);
        yield return c.WaitSeconds(0.2);
    }

    /// <summary>The wheel after a watched video and the server's draw, as it comes to rest.</summary>
    private static IEnumerator SpinForReal(CatalogueContext c)
    {
        yield return Earner(c);
        var popup = (UISpinPopup)c.ShowPopup(UIPopupConstanceId.UISpinPopup);
        yield return c.WaitUntil(() => AdsManager.IsRewardedVideoReady, 20, "a rewarded video");
        yield return c.WaitSeconds(0.3);
        if (popup.spinBtn is not { Interactable: true } spin) throw CatalogueContext.Fail("the wheel is not ready to spin");
        var asked = c.User.TsNextSpin;
        Press(c, spin.Node);
        yield return c.WaitUntil(() => popup.isRunning, 5, "the video for the spin");
        // the reply moves the next spin on; the wheel then takes its two seconds to come to rest
        yield return c.WaitUntil(() => c.User.TsNextSpin != asked || !popup.Node.ActiveSelf, 40, "the server's draw");
        yield return c.WaitSeconds(UISpinPopup.StopSeconds + 0.1);
    }

    private static IEnumerator CheckInForReal(CatalogueContext c)
    {
        yield return Earner(c);
        var popup = (UIWeeklyRewardPopup)c.ShowPopup(UIPopupConstanceId.UIWeeklyRewardPopup);
        yield return c.WaitSeconds(0.4);
        var day = c.User.UserWeeklyReward.RewardId;
        if (popup.receiveBtn is not { Interactable: true } receive) throw CatalogueContext.Fail("no day to check in");
        Press(c, receive.Node);
        yield return c.WaitUntil(() => c.User.UserWeeklyReward.RewardId != day, 15, "the check-in");
        yield return c.WaitSeconds(1.5);
    }

    /// <summary>The main screen offers the day's free coins by itself; they are taken and land on the header.</summary>
    private static IEnumerator DailyCoinsForReal(CatalogueContext c)
    {
        yield return Earner(c);
        c.ShowView(UIViewConstanceId.UIMainScreenView);
        yield return c.WaitForPopup(UIPopupConstanceId.UIDailyGetFreeCoinPopup, 5);
        yield return c.WaitSeconds(0.4);
        var popup = c.Popup<UIDailyGetFreeCoinPopup>(UIPopupConstanceId.UIDailyGetFreeCoinPopup);
        Press(c, popup.okBtn!.Node);
        // pictured with the coins on their way to the header
        yield return c.WaitUntil(() => !popup.Node.ActiveSelf, 15, "the server to pay the coins");
        yield return c.WaitSeconds(0.2);
    }

    /// <summary>A code made with the staff tools' command, typed in the gift-code popup by a player and redeemed.</summary>
    private static IEnumerator RedeemStaffCode(CatalogueContext c)
    {
        yield return c.SignInStaff();
        var code = "Window" + Guid.NewGuid().ToString("N")[..8];
        var made = false;
        var gifts = new List<DataObject>
        {
            new DataObject().AddNumber("Type", (int)GiftType.Coin).AddNumber("Value", 2500),
            new DataObject().AddNumber("Type", (int)GiftType.Gem).AddNumber("Value", 15),
            new DataObject().AddNumber("Type", (int)GiftType.Exp).AddNumber("Value", 40),
        };
        NetworkingAPI.AdminToolHttps(AdminToolCmd.CreateGiftCode, new DataObject().AddString("GiftCode", code).AddNumber("TsExpire", -1)
            .AddNumber("Limit", 1).Add("Gifts", gifts), r => made = (r.ScriptData.GetInt("e") ?? 0) == 0, _ => { });
        yield return c.WaitUntil(() => made, 15, "the staff to make the code");
        yield return Earner(c);
        var popup = (UIEnterGiftCodePopup)c.ShowPopup(UIPopupConstanceId.UIEnterGiftCodePopup);
        yield return c.WaitSeconds(0.3);
        popup.giftCodeField!.Text = "  " + code.ToUpperInvariant() + " ";
        Press(c, popup.sendBtn!.Node);
        yield return c.WaitForPopup(UIPopupConstanceId.UIReceiveGiftCodePopup, 15);
        yield return c.WaitSeconds(0.4);
    }

    /// <summary>The run's first main screen opens the server's announcements by itself, two seconds after it shows.</summary>
    private static IEnumerator EventsByThemselves(CatalogueContext c)
    {
        yield return Earner(c);
        // the day's coins, offered sooner, would stand over the announcements: taken as already received
        c.User.TsNextFreeCoin2 = c.User.TsNextFreeCoin3 = (long)c.Data.CurrentMillisecond + 3_600_000;
        UIEventPopup.TsNextShow = 0;
        UIEventPopup.isFirstShowOnThisSession = false;
        c.ShowView(UIViewConstanceId.UIMainScreenView);
        yield return c.WaitForPopup(UIPopupConstanceId.UIEventPopup, 10);
        yield return c.WaitSeconds(0.4);
    }
}
