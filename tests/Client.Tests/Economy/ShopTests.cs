/*
 * Tests the shop popup from a press on a pack to the request, the server's reply and the resulting
 * balances, banners and chest. ShopKit builds the scene with quick advertisements, a local store
 * and recorded analytics, and it holds the helpers that find cells, confirm questions and read
 * sent requests. A typical test sets the player's state, calls Show, clicks a cell, answers the
 * captured request with FacadeKit.Reply and runs the host before it checks the outcome. Player
 * state has to be set before Show where a cell's look depends on it. The last class repeats the
 * basics with the second edition's skin.
 */
using Client.Tests.Foundation;
using Client.Tests.ServerLink;
using Common;
using Networking;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;

namespace Client.Tests.Economy;

/// <summary>The shop on the real start-up scene, signed in, with requests kept for the test to answer and fast ads.</summary>
public sealed class ShopKit : IDisposable
{
    public readonly FacadeKit Kit;
    /// <summary>
    /// Settings stay reachable after construction so that a test can change the video's length
    /// before it presses the button, as the test of a video closed early does.
    /// </summary>
    public readonly StandInAdSettings Ads = new() { LoadDelay = TimeSpan.Zero, RewardedSeconds = 0.2 };
    public readonly RecordingAnalytics Analytics = new();

    public ShopKit(int edition = 0)
    {
        // The advertisement network, the store and the extra views are set in the callback given
        // to FacadeKit, which has the scene at hand. Both views are bare probe templates, enough
        // for the shop to be shown over a main screen.
        Kit = new FacadeKit(extend: scene =>
        {
            PlatformServices.AdNetwork = new StandInAdObjectNetwork(Ads);
            PlatformServices.FallbackAdNetwork = null;
            PlatformServices.Store = new LocalStore(new TestStoreBackend());
            scene.RegisterView(UIViewConstanceId.UILoadingView, () => ProbeView.Template(UIViewConstanceId.UILoadingView));
            scene.RegisterView(UIViewConstanceId.UIMainScreenView, () => ProbeView.Template(UIViewConstanceId.UIMainScreenView));
            // The skin is set in two places, the scene's config and the static UIKit. The static
            // one outlives this kit, which is why Dispose puts the other edition back.
            if (edition == 1)
            {
                scene.Config!.chineseChessSkinType = ChineseChessSkinType.DIZuvo;
                Tavrin.MiniUI.UIKit.UseEdition(ChineseChessSkinType.DIZuvo);
            }
        });
        PlatformServices.Analytics = Analytics;
        LocalizationManager.ChooseLanguage(SystemLanguage.English);
        // A fixed server time makes free-pack times predictable: the 1700000999000 used in a reply
        // below is 999 seconds after this moment.
        Kit.Data.SetCurrentMillisecond(1_700_000_000_000);
    }

    public HeadlessHost Host => Kit.Host;

    public ApplicationUser Player => Kit.Data.ApplicationUser;

    /// <summary>
    /// Without an argument the shop picks the tab itself; 0 is chests, 1 coins and 2 gems. The
    /// short run lets the page build its cells before a test looks for them.
    /// </summary>
    public UIShopPopup Show(params object?[] args)
    {
        var shop = (UIShopPopup)UIManager.ShowPopup(UIPopupConstanceId.UIShopPopup, args)!;
        Host.Run(0.2);
        return shop;
    }

    /// <summary>
    /// Filters by visibility as well as by id, because a recycling list may hold cells that are not
    /// on show. First throws when no visible cell has the id, so a missing pack fails the test
    /// right here.
    /// </summary>
    public T Cell<T>(UIShopPopup shop, int id) where T : RecyclingListCell =>
        shop.Node.GetBehavioursInChildren<T>(false).First(c => c.Node.ActiveInHierarchy && IdOf(c) == id);

    /// <summary>
    /// A cell without a row gets -1, which matches none of the pack ids the tests ask for.
    /// </summary>
    private static int IdOf(RecyclingListCell cell) => cell switch
    {
        UIShopTreasureBoxPackItemController c => c.Row?.Id ?? -1,
        UIShopCoinPackItemController c => c.Row?.Id ?? -1,
        UIShopGemPackItemController c => c.Row?.Id ?? -1,
        _ => -1,
    };

    public List<OperationRequest> Sent(string operation) => Kit.Sent.Where(r => r.OperationCode == operation).ToList();

    /// <summary>
    /// Gives null when no banner is showing, so a test can compare silence and text with the same
    /// assertion.
    /// </summary>
    public string? Banner() => UIManager.Instance!.uiMessageFloatController is { IsShowing: true } banner ? banner.msgTxt!.Content : null;

    /// <summary>
    /// Takes the last yes/no box in the stack and throws if there is none, so calling it also
    /// proves that the question was asked.
    /// </summary>
    public void Yes()
    {
        var box = UIManager.Instance!.PopupStack.OfType<UIYesNoMessageBoxPopup>().Last();
        Host.Click(box.okBtn!.Node);
    }

    /// <summary>
    /// Advertisements and the store finish in real time and not in simulated time, so this ticks
    /// the host until the condition holds and fails with a readable reason if it does not.
    /// </summary>
    public void Until(Func<bool> condition, string what)
    {
        if (!Host.TickInRealTimeUntil(condition, 10)) Assert.Fail("Timed out waiting for " + what);
    }

    public void Dispose()
    {
        Kit.Dispose();
        Tavrin.MiniUI.UIKit.UseEdition(ChineseChessSkinType.RIZoza);
    }
}

[Collection("Global")]
public sealed class ShopTests : IDisposable
{
    private readonly ShopKit kit = new();

    public void Dispose() => kit.Dispose();

    private static string T(string key) => LocalizationManager.GetText(key);

    [Fact]
    public void The_first_show_opens_the_gem_tab_lists_no_repaired_pack_and_a_later_show_keeps_the_last_tab()
    {
        // Pack 1 is marked IsRepair, so the coin tab is expected to list pack 0 alone.
        kit.Kit.Config.ShopCoinPackConfig!.UpdateConfig(DataObject.ParseJson("""
            {"Version":9,"Items":[{"Id":0,"NameKey":"coinPackItem0","CoinReceive":5,"GemBuy":1},
              {"Id":1,"NameKey":"coinPackItem1","CoinReceive":9,"GemBuy":2,"IsRepair":true}]}
            """)!);
        var shop = kit.Show();
        Assert.Equal(2, shop.CurrentTab);
        // The button of the open tab cannot be pressed again, while the others can.
        Assert.False(shop.btns[2]!.Interactable);
        Assert.True(shop.btns[0]!.Interactable);

        kit.Host.Click(shop.btns[1]!.Node);
        kit.Host.Run(0.2);
        Assert.Equal(1, shop.CurrentTab);
        Assert.Equal([0], shop.uiShopCoinController!.tempItems.Select(r => r.Id));

        UIManager.HidePopup(shop);
        kit.Host.Run(0.4);
        // A show without an argument returns to the coin tab left open before, and an explicit 0
        // overrides that memory.
        Assert.Equal(1, kit.Show().CurrentTab);
        Assert.Equal(0, kit.Show(0).CurrentTab);
    }

    [Fact]
    public void A_gem_cell_shows_the_first_purchase_bonus_until_bought_and_the_store_price_once_the_store_answers()
    {
        var shop = kit.Show(2);
        var pile = kit.Cell<UIShopGemPackItemController>(shop, 1);
        // The pack gives 60 gems and the first purchase 120, so the cell shows both until the
        // pack's id is in FtbGem. After that it shows a plain 60.
        Assert.Equal(UIShopGemPackItemController.BonusText(60, 120), pile.gemTxt!.Content);
        Assert.True(pile.ftbGlowImg!.ActiveSelf);
        Assert.Equal(T(LocalizationConstanceId.loading_title), pile.pricingBtnTxt!.Content);

        // The cell was drawn before the store answered, and the same instance must change from the
        // loading text to the price without another Show.
        IAPManager.Init2();
        kit.Until(() => IAPManager.HasInit, "the store");
        Assert.Equal("USD 0.99", pile.pricingBtnTxt.Content);

        // Pack 0 is paid for with a video, so it has a watch button in place of a price.
        var advert = kit.Cell<UIShopGemPackItemController>(shop, 0);
        Assert.Equal("5", advert.gemTxt!.Content);
        Assert.False(advert.pricingBtn!.Node.ActiveSelf);
        Assert.True(advert.watchAdsBtn!.Node.ActiveSelf);

        kit.Player.FtbGem.Add(1);
        kit.Show(2);
        // The cell is looked up again because showing the shop anew may bind the row to a
        // different cell.
        pile = kit.Cell<UIShopGemPackItemController>(shop, 1);
        Assert.Equal("60", pile.gemTxt!.Content);
        Assert.False(pile.ftbGlowImg!.ActiveSelf);
    }

    [Fact]
    public void A_store_without_the_product_shows_not_available()
    {
        var shop = kit.Show(2);
        IAPManager.HasInit = true; // answered, but no product of the store is known
        Assert.Equal(T(LocalizationConstanceId.not_available_title), kit.Cell<UIShopGemPackItemController>(shop, 1).pricingBtnTxt!.Content);
    }

    [Theory]
    [InlineData(90_000, "1d 01:00:00", false)] // a day or more shows its days
    [InlineData(3_725, "01:02:05", false)]
    [InlineData(0, null, true)]
    public void A_free_pack_counts_down_to_its_next_time_and_is_ready_with_a_badge_at_zero(int seconds, string? shown, bool ready)
    {
        // the page's half second of showing is added, so the whole seconds read as given
        kit.Player.TsNextFreeCoin = kit.Kit.Data.CurrentMillisecond + seconds * 1000L + (seconds > 0 ? 900 : 0);
        var shop = kit.Show(1);
        // Show ran 0.2 seconds and this adds 0.3, so 400 of the 900 extra milliseconds are left
        // and 90,000.4 seconds reads as 90,000. That is one day of 86,400 seconds and an hour of
        // 3,600, hence 1d 01:00:00.
        kit.Host.Run(0.3);
        var free = kit.Cell<UIShopCoinPackItemController>(shop, 0);
        Assert.Equal(ready, free.watchAdsTxt!.Node.ActiveSelf);
        Assert.Equal(!ready, free.watchAdsRemainTxt!.Node.ActiveSelf);
        if (shown != null) Assert.Equal(shown, free.watchAdsRemainTxt.Content);
        Assert.Equal(ready ? 1 : 0, free.uiNotificationController!.Count);
    }

    [Fact]
    public void Cell_names_follow_the_language_without_a_reload()
    {
        var shop = kit.Show(1);
        var cell = kit.Cell<UIShopCoinPackItemController>(shop, 1);
        Assert.Equal(T("coinPackItem1"), cell.nameTxt!.Content);
        Assert.Equal("5K", cell.coinTxt!.Content);
        // The shop is not shown again after this, so the text can only change if the visible cell
        // reacts to the language itself.
        LocalizationManager.ChooseLanguage(SystemLanguage.Vietnamese);
        Assert.Equal(LocalizationManager.GetText("coinPackItem1"), cell.nameTxt.Content);
        // Guards against both lookups falling back to the English name, which the equality above
        // would not notice.
        Assert.NotEqual("Pouch of coins", cell.nameTxt.Content);
    }

    /// <summary>
    /// Two layers can fail: e is the shop's own result inside the data, while a nonzero envelope
    /// means that the request as a whole failed and the data is empty.
    /// </summary>
    public static TheoryData<string, int, string?, long, int> CoinReplies => new()
    {
        // reply, envelope, banner key, coins after, gems after
        { "{\"e\":0,\"UserCurrency\":{\"Gem\":40,\"Coin\":5000}}", 0, null, 5000, 40 },
        { "{\"e\":1}", 0, LocalizationConstanceId.id_invalid_title, 0, 50 },
        { "{\"e\":2}", 0, LocalizationConstanceId.message_box_error_popup_title, 0, 50 },
        { "{\"e\":5}", 0, LocalizationConstanceId.message_box_error_popup_title, 0, 50 },
        { "{}", 1, LocalizationConstanceId.message_box_error_popup_title, 0, 50 },
    };

    [Theory]
    [MemberData(nameof(CoinReplies))]
    public void A_coin_pack_for_gems_is_confirmed_sent_and_applied_only_on_success(string reply, int envelope, string? banner, long coins, int gems)
    {
        // The starting 50 gems show whether a reply was applied: success replaces them with the
        // reply's 40, and each failure leaves them alone.
        kit.Player.UserCurrency.Gem = 50;
        var shop = kit.Show(1);
        kit.Host.Click(kit.Cell<UIShopCoinPackItemController>(shop, 1).gemBtn!.Node);
        // The click opens a question and sends nothing; the request goes out with the yes.
        Assert.Empty(kit.Sent(OperationCode.BuyCoinPack));
        kit.Yes();
        var sent = kit.Sent(OperationCode.BuyCoinPack).Single();
        Assert.Equal(1, sent.scriptData.GetInt("Id"));

        FacadeKit.Reply(sent, reply, envelope);
        kit.Host.Run(0.5);
        Assert.Equal((coins, gems), (kit.Player.UserCurrency.Coin, kit.Player.UserCurrency.Gem));
        Assert.Equal(banner == null ? null : T(banner), kit.Banner());
        var done = kit.Analytics.Custom(UIShopPopup.AnalyticsName).Where(e => e.Content == "PressUIShopCoinPackItemControllerDone_1").Select(e => e.Error).ToList();
        // The character at index 5 of a reply such as {"e":1} is its code, which is turned into
        // the name of the ShopErrorCode. This works for codes of one digit. Success is logged
        // twice, first with an empty error and then with Ok, and a failed envelope once as
        // OperationTimeout.
        Assert.Equal(envelope != 0 ? ["OperationTimeout"] : banner == null ? ["", "Ok"] : [((ShopErrorCode)int.Parse(reply[5..6])).ToString()], done);
    }

    [Fact]
    public void A_press_the_pack_or_the_balance_does_not_allow_sends_nothing()
    {
        // Each pack is blocked in its own way: pack 0 has a gem price of -1 and is not sold for
        // gems, and pack 1 costs 20 where the player has 10.
        kit.Kit.Config.ShopCoinPackConfig!.UpdateConfig(DataObject.ParseJson("""
            {"Version":9,"Items":[{"Id":0,"NameKey":"coinPackItem0","CoinReceive":5,"GemBuy":-1,"CanWatchAds":true},
              {"Id":1,"NameKey":"coinPackItem1","CoinReceive":9,"GemBuy":20}]}
            """)!);
        kit.Player.UserCurrency.Gem = 10;
        kit.Player.TsNextFreeCoin = kit.Kit.Data.CurrentMillisecond + 60_000;
        var shop = kit.Show(1);
        var unsold = kit.Cell<UIShopCoinPackItemController>(shop, 0);
        Assert.False(unsold.gemBtn!.Node.ActiveSelf);
        // The gem button is hidden and cannot be clicked, so the handler is called directly to
        // prove that it checks the pack as well.
        shop.PressUIShopCoinPackItemController(unsold);
        Assert.Null(kit.Banner());

        shop.PressUIShopCoinPackItemControllerWatchAds(unsold); // before its next free time
        // This is the one press here that explains itself with a banner, and it stops before the
        // yes/no question is opened.
        kit.Host.Click(kit.Cell<UIShopCoinPackItemController>(shop, 1).gemBtn!.Node);
        Assert.Equal(T(LocalizationConstanceId.user_not_enought_gem_failed_title), kit.Banner());
        kit.Host.Run(0.5);
        Assert.Empty(UIManager.Instance!.PopupStack.OfType<UIYesNoMessageBoxPopup>());
        Assert.False(AdsManager.Instance!.IsServingRequest);
        Assert.DoesNotContain(kit.Kit.Sent, r => r.OperationCode!.StartsWith("buy", StringComparison.Ordinal));
    }

    /// <summary>
    /// The same e can mean different things per request: here 2 reports too few gems, while for a
    /// coin pack it shows the general error title.
    /// </summary>
    public static TheoryData<string, int, string?> ChestReplies => new()
    {
        { "{\"e\":2}", 0, LocalizationConstanceId.user_not_enought_gem_failed_title },
        { "{\"e\":5}", 0, null },
        { "{}", 1, LocalizationConstanceId.message_box_error_popup_title },
    };

    [Theory]
    [MemberData(nameof(ChestReplies))]
    public void A_failed_chest_purchase_closes_the_chest_it_opened(string reply, int envelope, string? banner)
    {
        kit.Player.UserCurrency.Gem = 100;
        var shop = kit.Show(0);
        kit.Host.Click(kit.Cell<UIShopTreasureBoxPackItemController>(shop, 1).gemBtn!.Node);
        kit.Yes();
        // The chest opens on the yes, before the server has answered, and the shop keeps a
        // reference to it so that a failed reply can close it again.
        var chest = shop.KeptChest!;
        Assert.True(chest.Node.ActiveSelf);

        FacadeKit.Reply(kit.Sent(OperationCode.BuyChestPack).Single(), reply, envelope);
        kit.Host.Run(0.4);
        Assert.False(chest.Node.ActiveSelf);
        Assert.Equal(banner == null ? null : T(banner), kit.Banner());
        Assert.Equal(100, kit.Player.UserCurrency.Gem);
    }

    [Fact]
    public void A_chest_bought_with_gems_opens_and_credits_only_as_its_gifts_land()
    {
        kit.Player.UserCurrency.Gem = 100;
        var shop = kit.Show(0);
        kit.Host.Click(kit.Cell<UIShopTreasureBoxPackItemController>(shop, 1).gemBtn!.Node);
        kit.Yes();
        FacadeKit.Reply(kit.Sent(OperationCode.BuyChestPack).Single(),
            "{\"e\":0,\"Gifts\":[{\"Type\":1,\"Value\":3000}],\"UserCurrency\":{\"Coin\":3000,\"Gem\":80,\"Exp\":0}}");
        var chest = shop.KeptChest!;
        kit.Host.Run(1.2);
        Assert.True(chest.IsRevealed);
        // The price is held back together with the gift: the reply already says 80 gems, but the
        // player still shows 100 until the gifts are received.
        Assert.Equal((0L, 100), (kit.Player.UserCurrency.Coin, kit.Player.UserCurrency.Gem)); // nothing before the receive

        kit.Host.Click(chest.receiveBtn!.Node);
        kit.Host.Run(0.5);
        Assert.Equal(3000, kit.Player.UserCurrency.Coin);
    }

    public static TheoryData<string, string?, bool, bool> ChestAdReplies => new()
    {
        // reply (null: the request failed), banner, chest open, next free time applied
        { "{\"e\":0,\"Gifts\":[],\"UserCurrency\":{\"Coin\":0,\"Gem\":0,\"Exp\":0},\"TsNextFreeChest\":1700000999000,\"UserDailyQuest\":{\"1\":3}}", null, true, true },
        { "{\"e\":5}", LocalizationConstanceId.cant_receive_now_title, false, false },
        { "{\"e\":2}", null, false, false },
        { "error", null, false, false },
    };

    [Theory]
    [MemberData(nameof(ChestAdReplies))]
    public void A_chest_for_a_watched_advertisement_opens_on_success_and_is_closed_on_every_failure(string reply, string? banner, bool open, bool applied)
    {
        // The press needs a loaded video, and loading ends in real time even with a delay of zero,
        // so the test waits for it first.
        kit.Until(() => AdsManager.IsRewardedVideoReady, "a video");
        var shop = kit.Show(0);
        kit.Host.Click(kit.Cell<UIShopTreasureBoxPackItemController>(shop, 0).watchAdsBtn!.Node);
        // The request is sent after the reward has been earned, which takes the 0.2 seconds of the
        // test video.
        kit.Until(() => kit.Sent(OperationCode.BuyChestPackWatchAds).Count == 1, "the reward and the request");
        var chest = shop.KeptChest!;
        var sent = kit.Sent(OperationCode.BuyChestPackWatchAds).Single();
        // The word error is a marker of this table, not a reply: it is answered with a failed
        // envelope and empty data.
        if (reply == "error") FacadeKit.Reply(sent, "{}", 1);
        else FacadeKit.Reply(sent, reply);
        kit.Host.Run(0.4);

        Assert.Equal(open, chest.Node.ActiveSelf);
        Assert.Equal(banner == null ? null : T(banner), kit.Banner());
        Assert.Equal(applied ? 1700000999000 : 0, kit.Player.TsNextFreeChest);
        // The reply's quest entry "1" ends up in the field _1, and a failed reply leaves it at 0.
        Assert.Equal(applied ? 3 : 0, kit.Player.UserDailyQuest._1);
        // The reward is logged when the video ends, so the event is there whatever the server
        // answers afterwards.
        Assert.Contains(("PressUIShopChestPackItemControllerWatchAds", "OkUserEarnedReward"), kit.Analytics.Custom(UIShopPopup.AnalyticsName));
    }

    [Fact]
    public void A_video_closed_early_sends_nothing_and_says_why()
    {
        kit.Until(() => AdsManager.IsRewardedVideoReady, "a video");
        // Five seconds leave time to press Close before the reward. The setting is changed after
        // the video is ready and before it is started.
        kit.Ads.RewardedSeconds = 5;
        var shop = kit.Show(1);
        kit.Host.Click(kit.Cell<UIShopCoinPackItemController>(shop, 0).watchAdsBtn!.Node);
        // One tick lets the advertisement appear, so that its close button exists when it is
        // clicked.
        kit.Host.Tick();
        kit.Host.Click("StandInAd/Close");
        kit.Until(() => kit.Banner() != null, "the banner");
        Assert.Equal(T(LocalizationConstanceId.ads_need_done_title), kit.Banner());
        Assert.Empty(kit.Sent(OperationCode.BuyCoinPackWatchAds));
        Assert.Contains(("PressUIShopCoinPackItemControllerWatchAds", "OkUserDoesNotWatchAdsDoneYet"), kit.Analytics.Custom(UIShopPopup.AnalyticsName));
    }

    [Fact]
    public void On_the_main_screen_the_first_edition_page_keeps_its_back_key_for_the_sign_out_question_and_elsewhere_closes()
    {
        UIManager.ShowView(UIViewConstanceId.UIMainScreenView, []);
        var shop = kit.Show();
        // With the main screen showing, the page counts as part of it: it has no close button, and
        // Escape asks about signing out and leaves the shop open.
        Assert.True(shop.IsHostedByMainScreen);
        Assert.False(shop.closeBtn!.Node.ActiveSelf);
        kit.Host.PressEscape();
        Assert.True(shop.Node.ActiveSelf);
        var question = UIManager.Instance!.PopupStack.OfType<UIYesNoMessageBoxPopup>().Single();
        Assert.Equal(T(LocalizationConstanceId.logout_confirm_title), question.contentTxt!.Content);
        UIManager.HidePopup(question);
        UIManager.HidePopup(shop);
        kit.Host.Run(0.4);

        // With no view left the same popup stands alone, so the close button returns and Escape
        // hides it.
        UIManager.HideAllView();
        shop = kit.Show();
        Assert.True(shop.closeBtn!.Node.ActiveSelf);
        kit.Host.PressEscape();
        kit.Host.Run(0.4);
        Assert.False(shop.Node.ActiveSelf);
    }
}

[Collection("Global")]
public sealed class SecondEditionShopTests : IDisposable
{
    private readonly ShopKit kit = new(edition: 1);

    public void Dispose() => kit.Dispose();

    [Fact]
    public void The_second_edition_shop_is_a_popup_with_a_title_per_tab_and_a_way_out()
    {
        // The main screen is shown on purpose: the first edition would drop its close button here,
        // and the second must keep it.
        UIManager.ShowView(UIViewConstanceId.UIMainScreenView, []);
        var shop = kit.Show(1);
        Assert.Equal(LocalizationManager.GetText("coin_tab_btn"), shop.titleTxt!.Content);
        // The coin tab borrows the picture of coin pack 4 for its title, and the chest tab below
        // hides the title picture.
        Assert.Same(kit.Kit.Config.ShopCoinPackConfig!.GetItemById(4)!.GetSprite(), shop.titleImg!.Sprite);
        Assert.Null(shop.tabFocusLineImg);
        Assert.True(shop.closeBtn!.Node.ActiveSelf);
        kit.Host.Click(shop.btns[0]!.Node);
        Assert.False(shop.titleImg.Node.ActiveSelf);
        kit.Host.PressEscape();
        kit.Host.Run(0.4);
        Assert.False(shop.Node.ActiveSelf);
        Assert.Empty(UIManager.Instance!.PopupStack);
    }
}
