/*
 * Checks the main screen, whose tabs are popups that slide in and out, together with its badges,
 * delayed offers, balances and back key. The constructor makes an activated player with nothing
 * due, and each test then makes due just what it needs before or after Show. Time moves only
 * through the host, so the tests step to just before and just after a slide, debounce or delay
 * ends, then read content positions and the popup stack. The nested class covers the second
 * edition, which has no tabs and carries the boards itself.
 */
using Common;
using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;

namespace Client.Tests.Lobby;

/// <summary>
/// The tests write static state such as the notification counters, the last login type and
/// UIEventPopup's session flag, so they must not run beside other tests that use it.
/// </summary>
[Collection("Global")]
public sealed class MainScreenTests : IDisposable
{
    private readonly LobbyKit kit = new();

    public MainScreenTests()
    {
        // The role has to be set before the first show: a player who is not activated gets the
        // display name popup in place of the play tab.
        kit.User.UserRole = UserRoleType.User;
        kit.SetServerTime(new DateTime(2025, 6, 1, 12, 0, 0, DateTimeKind.Utc));
        var now = kit.Data.CurrentMillisecond;
        // nothing due: no offer, no badge
        foreach (var set in new Action<long>[] { t => kit.User.TsNextFreeCoin3 = t, t => kit.User.TsNextFreeCoin2 = t, t => kit.User.TsNextFreeCoin = t,
                     t => kit.User.TsNextFreeGem = t, t => kit.User.TsNextFreeChest = t, t => kit.User.TsNextSpin = t })
            set(now + 3_600_000);
        kit.User.UserWeeklyReward.TsNextReward = now + 3_600_000;
    }

    public void Dispose() => kit.Dispose();

    private UIMainScreenView Show() => kit.ShowView<UIMainScreenView>(UIViewConstanceId.UIMainScreenView);

    /// <summary>
    /// Returns the part of a page that slides, not its root. It searches PopupInstances and not the
    /// stack, and Single requires exactly one instance of that name.
    /// </summary>
    private static Node Content(string page) => UIMainScreenView.ContentOf(UIManager.Instance!.PopupInstances.Single(p => p.Node.Name == page))!;

    [Fact]
    public void The_first_show_slides_the_play_tab_in_from_the_right_with_its_button_off_and_the_play_mark_on()
    {
        var screen = Show();
        var content = Content(UIPopupConstanceId.UIPlayNowPopup);
        Assert.True(content.ActiveInHierarchy);
        Assert.True(content.LocalPosition.X > 0);
        // The slide is over within 0.25 s; the other tests run at least that long before they rely
        // on a page being at rest.
        kit.Host.Run(0.25);
        Assert.Equal(0f, content.LocalPosition.X);
        // Index 1 is the play tab; 0 is the shop and 3 the achievements. Only the selected tab's
        // button is off.
        Assert.Equal([true, false, true, true], screen.selectBtns.Select(b => b!.Interactable));
        Assert.Equal(UIMainScreenView.grayColor, screen.selectBtnTxts[1]!.Color);
        Assert.True(screen.fakeBotTransf!.ActiveSelf);
        Assert.Same(screen, UIMainScreenView.Instance);
        var button = kit.Host.GetNode("ClassicFastButton");
        // Hit-tests the button's centre to prove that nothing, such as the header or another page,
        // lies over it and takes the pointer.
        var hit = kit.Host.HitTest(kit.Host.CentreOf(button!));
        Assert.Equal("ClassicFastButton", hit?.Name);
    }

    [Fact]
    public void A_screen_shown_again_within_the_debounce_still_gets_its_play_tab()
    {
        Show();
        // Only a tick or so separates the two shows, well inside the 0.2 s in which tab presses
        // are ignored. The first show's popups are hidden by then, so if the limit also held for
        // the automatic tab the screen would stay empty.
        var screen = Show();
        Assert.Equal(UIPopupConstanceId.UIPlayNowPopup, screen.currentPopupBase?.Node.Name);
        Assert.Contains(UIPopupConstanceId.UIPlayNowPopup, kit.PopupStack);
    }

    private static UIPopupBase Page(string name) => UIManager.Instance!.PopupInstances.Single(p => p.Node.Name == name);

    [Fact]
    public void Tabs_slide_out_the_way_they_came_and_the_leaving_page_hides_when_its_slide_ends()
    {
        var screen = Show();
        // Lets the first slide and the 0.2 s press limit pass; without it the next press would be
        // ignored.
        kit.Host.Run(0.3);
        var play = Content(UIPopupConstanceId.UIPlayNowPopup);
        screen.PressAchievement();
        var quests = Content(UIPopupConstanceId.UIAchievementPopup);
        Assert.True(quests.LocalPosition.X > 0);
        kit.Host.Run(0.1);
        // Halfway through, the leaving page is still on the stack. Hiding it at the press would
        // make it vanish instead of sliding out.
        Assert.InRange(play.LocalPosition.X, -1080, -1);
        Assert.Contains(UIPopupConstanceId.UIPlayNowPopup, kit.PopupStack);
        kit.Host.Run(0.15);
        // Going from tab 1 to tab 3 moves both pages left: the old one ends a width of 1080 to the
        // left and the new one at 0. Going to a lower tab mirrors this, so the old page ends at
        // +1080.
        Assert.Equal((-1080f, 0f), (play.LocalPosition.X, quests.LocalPosition.X));
        Assert.DoesNotContain(UIPopupConstanceId.UIPlayNowPopup, kit.PopupStack);

        screen.PressShop();
        var shop = Content(UIPopupConstanceId.UIShopPopup);
        Assert.True(shop.LocalPosition.X < 0); // to tab 0: in from the left
        kit.Host.Run(0.25);
        Assert.Equal(1080f, quests.LocalPosition.X);
        // Only the two presses are logged; the play tab opened by the show itself leaves no event.
        Assert.Equal(["UIMainScreenView|PressAchievement|", "UIMainScreenView|PressShop|"], kit.Events.Where(e => e.StartsWith("UIMainScreenView")));
    }

    [Fact]
    public void Tab_presses_within_0_2_s_are_ignored_but_the_coin_and_gem_chips_always_act()
    {
        var screen = Show();
        kit.Host.Run(0.3);
        screen.PressAchievement();
        kit.Host.Run(0.1);
        screen.PressEndingChess();
        // The press came 0.1 s after the previous one, so tab 3 stays selected.
        Assert.Equal(3, screen.currentPopupId);
        screen.PressCoin();
        // The coin chip opens the shop with argument 1 and the gem chip with 2, although both come
        // within the limit that stopped the tab press. After the second chip there must still be a
        // single entry, now holding 2.
        Assert.Equal([1], kit.Shown(UIPopupConstanceId.UIShopPopup).Single());
        kit.Host.Tick();
        screen.PressGem();
        Assert.Equal([2], kit.Shown(UIPopupConstanceId.UIShopPopup).Single());
        Assert.Equal(0, screen.currentPopupId);
    }

    [Fact]
    public void The_selected_tab_pressed_again_slides_its_page_in_from_the_left_without_hiding_it()
    {
        var screen = Show();
        kit.Host.Run(0.3);
        screen.PressPlayNow();
        var play = Content(UIPopupConstanceId.UIPlayNowPopup);
        // A page comes from the right only when its tab number is higher than the last one, so an
        // equal number counts as coming from the left. The page is both the old and the new one
        // here, and must not be hidden when the slide ends.
        Assert.True(play.LocalPosition.X < 0);
        kit.Host.Run(0.3);
        Assert.Equal(0f, play.LocalPosition.X);
        Assert.Contains(UIPopupConstanceId.UIPlayNowPopup, kit.PopupStack);
    }

    [Fact]
    public void Coming_back_from_the_lobby_with_tab_3_last_brings_the_play_tab_in_from_the_left()
    {
        var screen = Show();
        kit.Host.Run(0.3);
        screen.PressAchievement();
        kit.Host.Run(0.3);
        screen.PressLobby();
        // Leaving for the lobby clears the current page, but the last tab number, 3, is kept. It
        // decides the direction on return: 1 is below 3, so the play tab comes from the left.
        Assert.Null(screen.currentPopupBase);
        kit.Host.Tick();
        kit.ShowView<UIMainScreenView>(UIViewConstanceId.UIMainScreenView);
        Assert.True(Content(UIPopupConstanceId.UIPlayNowPopup).LocalPosition.X < 0);
    }

    [Fact]
    public void A_new_player_gets_the_display_name_popup_and_no_tab_nor_offer()
    {
        kit.User.UserRole = UserRoleType.UserNonActivate;
        // Makes the daily offer due, so its absence after 2.5 s, past both delays, is owed to the
        // role and not to the timer.
        kit.User.TsNextFreeCoin3 = 0;
        var screen = Show();
        kit.Host.Run(2.5);
        Assert.Equal([UIPopupConstanceId.UIEnterDisplayNamePopup], kit.PopupStack);
        Assert.Null(screen.currentPopupBase);
    }

    public static TheoryData<bool, long, bool, bool, string?> Offers => new()
    {
        // daily due, coins, ad ready, ad offer due: which popup
        { true, 99999, false, false, UIPopupConstanceId.UIDailyGetFreeCoinPopup },
        { false, 999, true, true, UIPopupConstanceId.UIGetFreeCoinPopup },
        { false, 1000, true, true, null },
        { false, 999, false, true, null },
        { false, 999, true, false, null },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void The_free_coin_offer_is_the_daily_one_when_due_else_the_advertised_one_for_a_poor_player(bool daily, long coins, bool ad, bool adDue, string? popup)
    {
        const long now = 1_000_000;
        // Timers lie 1 ms on either side of now, so the test catches a comparison turned the wrong
        // way round.
        var user = new ApplicationUser { TsNextFreeCoin3 = daily ? now - 1 : now + 1, TsNextFreeCoin2 = adDue ? now - 1 : now + 1 };
        user.UserCurrency.Coin = coins;
        Assert.Equal(popup, UIMainScreenView.FreeCoinOffer(user, now, ad));
    }

    [Fact]
    public void The_delayed_offers_come_1_5_s_and_2_s_after_the_show_and_never_over_the_lobby()
    {
        kit.User.TsNextFreeCoin3 = 0;
        kit.Data.EventItemLst.Add(new EventItem { Ts = 1, Message = "event_0_title" });
        Show();
        kit.Host.Run(1.4);
        Assert.DoesNotContain(UIPopupConstanceId.UIDailyGetFreeCoinPopup, kit.PopupStack);
        // 1.6 s after the show, past the 1.5 s delay of the free coin offer; the next run reaches
        // 2.1 s, past the 2 s of the event popup.
        kit.Host.Run(0.2);
        Assert.Contains(UIPopupConstanceId.UIDailyGetFreeCoinPopup, kit.PopupStack);
        kit.Host.Run(0.5);
        Assert.Contains(UIPopupConstanceId.UIEventPopup, kit.PopupStack);

        UIEventPopup.isFirstShowOnThisSession = false;
        var screen = Show();
        kit.Host.Run(1);
        // Leaves 1 s after the show, while the free coin offer is still waiting and due. The 2 s
        // that follow pass both delays, so an empty stack means that leaving cancels what was
        // pending.
        screen.PressLobby();
        kit.Host.Run(2);
        Assert.Empty(kit.PopupStack);
    }

    [Fact]
    public void The_event_popup_shows_once_a_run_and_not_before_its_do_not_show_time()
    {
        kit.Data.EventItemLst.Add(new EventItem { Ts = 1 });
        Preferences.SetLong(UIEventPopup.TsNextShowKey, Helper.CustomDateTime.CurrentMillitime() + 60_000);
        UIEventPopup.CheckShow();
        Assert.DoesNotContain(UIPopupConstanceId.UIEventPopup, kit.PopupStack);
        Preferences.SetLong(UIEventPopup.TsNextShowKey, 0);
        // The event is there and the time no longer forbids it, yet nothing shows: the first call
        // used up the session's check even though it opened nothing.
        UIEventPopup.CheckShow();
        Assert.DoesNotContain(UIPopupConstanceId.UIEventPopup, kit.PopupStack); // the run's one check is spent
    }

    [Fact]
    public void The_badges_follow_their_counters_while_shown_and_events_count_only_those_not_withdrawn()
    {
        var screen = Show();
        // The counters change after the show, so the badges have to follow them live and not only
        // read them when the screen opens.
        NotificationManager.MailNotificationCount = 3;
        NotificationManager.DailyQuestCount = 2;
        NotificationManager.AchievementCount = 1;
        NotificationManager.WorldChatPingCount = 0;
        NotificationManager.NewsPingCount = 0;
        kit.Data.EventItemLst.Add(new EventItem { Ts = 1 });
        kit.Data.EventItemLst.Add(new EventItem { Ts = 2, IsDel = true });
        kit.Data.RaiseUpdateEventItem();
        // The achievement badge adds daily quests and achievements, 2 + 1 = 3. The event badge
        // leaves out the withdrawn item and shows 1.
        Assert.Equal((3, 3, 0, 1), (screen.mailUINotificationController!.Count, screen.achievementUINotificationController!.Count,
            screen.socialUINotificationController!.Count, screen.eventUINotificationController!.Count));
        Assert.True(screen.mailUINotificationController.Node.ActiveInHierarchy);
    }

    [Fact]
    public void The_headers_balances_count_up_with_the_animated_balances_not_the_model()
    {
        kit.User.UserCurrency.Coin = 52_000;
        // Gives the animated balance time to reach 52,000 before the screen is shown; otherwise
        // the header would start in the middle of the count.
        kit.Host.Run(1); // the balance shown so far
        var screen = Show();
        var coins = screen.header!.coinTxt!;
        Assert.Equal("52K", coins.Content);

        kit.User.UserCurrency.Coin = 152_000;
        Assert.Equal("52K", coins.Content); // not the model's new value at once
        kit.Host.Run(0.4);
        // While counting, the text has to be plain digits: a K or a thousands separator would make
        // long.Parse throw. The short form returns once the count ends.
        Assert.InRange(long.Parse(coins.Content!, System.Globalization.CultureInfo.InvariantCulture), 52_001, 151_999);
        kit.Host.Run(0.6);
        Assert.Equal("152K", coins.Content);

        // a hidden screen no longer follows, and shows the model again when it comes back
        UIManager.HideAllView();
        kit.User.UserCurrency.Coin = 2_000;
        kit.Host.Run(1);
        Assert.Equal("152K", coins.Content);
        // The count finished while the screen was hidden, so a new show reads 2K at once instead
        // of going on from 152K.
        Assert.Equal("2K", Show().header!.coinTxt!.Content);
    }

    [Fact]
    public void Saying_yes_to_the_back_keys_question_signs_out_and_forgets_how_the_player_signed_in()
    {
        UILoadingView.LAST_LOGIN_TYPE = (int)UILoadingView.LoginType.DeviceInfo;
        Show();
        kit.Host.Run(0.3);
        kit.Host.PressEscape();
        // The play tab's page is on the stack too, so the question is taken from the top.
        var question = (UIYesNoMessageBoxPopup)UIManager.Instance!.PopupStack[^1];
        kit.Host.Run(0.3);
        question.PressOk();
        // The sign-in type, the view and the stack are checked after the server has accepted the
        // logout with result 0. The empty stack covers the play tab as well as the question.
        LobbyKit.Reply(kit.LastOf("logout"), "{\"e\":0}");
        Assert.Equal((int)UILoadingView.LoginType.None, UILoadingView.LAST_LOGIN_TYPE);
        Assert.Equal(UIViewConstanceId.UILoadingView, kit.TopView);
        Assert.Empty(kit.PopupStack);
    }

    [Fact]
    public void The_shop_badge_lights_as_soon_as_a_free_pack_is_due()
    {
        var screen = Show();
        kit.Host.Run(0.4);
        Assert.False(screen.shopUINotificationController!.Node.ActiveSelf);
        // Only the timer is changed, 1 ms into the past, with no event raised and no new show. The
        // open screen has to notice it by itself within 0.4 s.
        kit.User.TsNextFreeChest = kit.Data.CurrentMillisecond - 1;
        kit.Host.Run(0.4);
        Assert.True(screen.shopUINotificationController.Node.ActiveSelf);
    }

    [Fact]
    public void The_play_tabs_mode_buttons_open_the_lobby_on_their_tab_and_the_back_key_asks_to_sign_out()
    {
        Show();
        kit.Host.Run(0.3);
        kit.Host.PressEscape();
        Assert.Equal(UIManager.YES_NO_MESSAGE_BOX_POPUP, kit.PopupStack[^1]);
        kit.Host.Tick();
        UIManager.HideCurrentPopup();
        kit.Host.Run(0.5);
        kit.Host.Click("HideFastButton");
        var lobby = UIManager.GetView<UILobbyView>(UIViewConstanceId.UILobbyView)!;
        Assert.Equal((UIViewConstanceId.UILobbyView, ChineseChessMode.Hide), (kit.TopView, lobby.currentMode));
        Assert.Contains("UIPlayNowPopup|PressHideFast|", kit.Events);
    }

    [Fact]
    public void The_headers_avatar_takes_the_pointer_on_the_main_screen_and_in_the_lobby()
    {
        Show();
        kit.Host.Run(0.5);
        // The full path picks this screen's header, as the lobby has an Avatar node of its own.
        // Click goes through the pointer, so a page lying over the header would make this fail.
        kit.Host.Click("UIMainScreenView/Header/Avatar");
        kit.ShowView<UILobbyView>(UIViewConstanceId.UILobbyView);
        kit.Host.Run(0.5);
        kit.Host.Click("UILobbyView/Header/Avatar");
        Assert.Equal(2, kit.Events.Count(e => e.Contains("|PressAvatar|")));
    }

    [Fact]
    public void The_play_tab_shows_the_board_chosen_last_and_first_the_daily_one_with_yesterdays_caption()
    {
        // The board's day follows UTC+7, where it is already 1 March, so yesterday is 28/2;
        // counted in UTC it would be 27/2. The clock moves back from the constructor's June date,
        // so the timers set there stay in the future.
        kit.SetServerTime(new DateTime(2025, 2, 28, 17, 30, 0, DateTimeKind.Utc)); // 00:30 on 1 March in UTC+7
        Show();
        var page = (UIPlayNowPopup)Page(UIPopupConstanceId.UIPlayNowPopup);
        Assert.Equal((int)UserCurrencyType.DailyMMR, page.uiMainScreenLeaderboardController!.CurrentKind);
        Assert.Equal("Trophies of 28/2", page.oldListTxt!.Content);
        page.PressTopCoin();
        kit.Host.Run(0.3);
        var screen = (UIMainScreenView)UIManager.GetView(UIViewConstanceId.UIMainScreenView)!;
        screen.PressAchievement();
        kit.Host.Run(0.3);
        screen.PressPlayNow();
        // The page has been slid out and hidden in between, and must come back with the coin board
        // and not with the daily one it starts with.
        Assert.Equal((int)UserCurrencyType.Coin, page.uiMainScreenLeaderboardController.CurrentKind);
    }

    /// <summary>The second edition's main screen: one page with the boards and three mode buttons.</summary>
    [Collection("Global")]
    public sealed class SecondEdition : IDisposable
    {
        private readonly LobbyKit kit = new(LobbyEdition.Second);

        public SecondEdition() => kit.User.UserRole = UserRoleType.User;

        public void Dispose() => kit.Dispose();

        [Theory]
        [InlineData("ClassicModeButton", ChineseChessMode.Classic)]
        [InlineData("HideModeButton", ChineseChessMode.Hide)]
        [InlineData("CoTheModeButton", ChineseChessMode.Hide)]
        public void Its_mode_buttons_open_the_lobby_and_the_third_one_shows_the_hide_tab(string button, ChineseChessMode tab)
        {
            kit.ShowView<UIMainScreenView>(UIViewConstanceId.UIMainScreenView);
            kit.Host.Click(button);
            Assert.Equal(tab, UIManager.GetView<UILobbyView>(UIViewConstanceId.UILobbyView)!.currentMode);
        }

        [Fact]
        public void It_has_no_tabs_shows_the_boards_itself_asks_to_sign_out_on_the_back_key_and_counts_social_in_full()
        {
            NotificationManager.WorldChatPingCount = 0;
            NotificationManager.NewsPingCount = 2;
            var screen = kit.ShowView<UIMainScreenView>(UIViewConstanceId.UIMainScreenView);
            Assert.Empty(kit.PopupStack);
            Assert.Equal((int)UserCurrencyType.DailyMMR, screen.boards!.uiMainScreenLeaderboardController!.CurrentKind);
            // News counts in this badge, 0 + 2 = 2, whereas the same edition's lobby leaves it
            // out.
            Assert.Equal(2, screen.socialUINotificationController!.Count);
            screen.PressTopMMR();
            // The chosen board's caption, index 1 after PressTopMMR, is the black one; the other
            // two are white.
            Assert.Equal([UIMainScreenView.WhiteColor, UIMainScreenView.blackColor, UIMainScreenView.WhiteColor],
                screen.boards.leaderboardTxts.Select(t => t!.Color));
            kit.Host.PressEscape();
            // With no tab pages on the stack, the question is the only popup, and the main screen
            // stays the current instance behind it.
            Assert.Equal([UIManager.YES_NO_MESSAGE_BOX_POPUP], kit.PopupStack);
            Assert.Same(screen, UIMainScreenView.Instance);
        }
    }
}
