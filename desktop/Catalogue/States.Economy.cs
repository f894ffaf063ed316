/*
 * Brings the client into each shop, chest, advert and purchase state and leaves it there to be
 * pictured. AddEconomy only pairs a screen and a state name with a coroutine; the work happens
 * when the catalogue runs that coroutine. Each state's coroutine runs Ready before it shows
 * anything, then opens a popup and waits, by condition for answers that come later and by seconds
 * for the screen to come to rest. The purchase states go on through ShopOver, ShownShop and Pack
 * to press a real shop cell. They change the account, so they compare balances with a value read
 * just before the press.
 */
using System.Collections;
using Config;
using Networking;
using Platform;

namespace Desktop.Catalogue;

// Catalogue states of shop, purchases, rewards, currency, badges, ads. See docs/catalogue.md.
public static partial class CatalogueStates
{
    static partial void AddEconomy(CatalogueList states)
    {
        // The number is the shop's tab: 0 chests, 1 coins, 2 gems. ShopOver takes the same
        // numbers, and a Pack search finds its cell only when the matching tab is up.
        states.Add(UIPopupConstanceId.UIShopPopup, "chests", c => Shop(c, 0));
        states.Add(UIPopupConstanceId.UIShopPopup, "coins", c => Shop(c, 1));
        states.Add(UIPopupConstanceId.UIShopPopup, "gems", c => Shop(c, 2));
        states.Add(UIPopupConstanceId.UIShopPopup, "free-pack-later", ShopCountdown);
        states.Add(new CatalogueState(UIPopupConstanceId.UIShopPopup, "main-screen-page", ShopOnMainScreen) { SettleFrames = 40 });
        // purchases made in the window against the stand-in server, each pictured once the balances have landed
        states.Add(new CatalogueState(UIPopupConstanceId.UIShopPopup, "bought-in-store", BuyInStore) { SettleFrames = 40 });
        states.Add(new CatalogueState(UIPopupConstanceId.UIShopPopup, "bought-coins", BuyCoins) { SettleFrames = 40 });
        states.Add(new CatalogueState(UIPopupConstanceId.UIChestPopup, "bought-with-advert", BuyChestWithAdvert) { SettleFrames = 45 });
        states.Add(UIPopupConstanceId.UIChestPopup, "closed", c => Chest(c, open: false));
        states.Add(new CatalogueState(UIPopupConstanceId.UIChestPopup, "opened", c => Chest(c, open: true)) { SettleFrames = 40 });
        states.Add(UIPopupConstanceId.UITreasureBoxDetailPopup, "dragon-chest", TreasureDetail);
        states.Add(new CatalogueState("StandInAd", "rewarded", Advertisement) { SettleFrames = 20 });
        states.Add(new CatalogueState("StoreSheet", "gem-pack", StoreSheet) { SettleFrames = 10 });
        AddRewards(states);
    }

    /// <summary>Signed in, with the tables, the avatar package and the store the loading sequence would have set up.</summary>
    private static IEnumerator Ready(CatalogueContext c)
    {
        // Runs all its steps on every call, so BuyChestWithAdvert can call it again after changing
        // accounts.
        yield return c.SignIn();
        c.Config.OnLoadingDone();
        LoadShippedAvatarPackage();
        // HasInit may still be false when this returns, so a state that needs prices or a purchase
        // waits for it.
        IAPManager.Init2();
    }

    private static IEnumerator Shop(CatalogueContext c, int tab)
    {
        yield return Ready(c);
        Tavrin.MiniPopup.UIManager.HideAllView(); // the shop alone: the first edition's page then has a way out of its own
        // Only the gems tab shows the store's own prices; the chest and coin tabs need no wait.
        if (tab == 2) yield return c.WaitUntil(() => IAPManager.HasInit, 15, "the store's prices");
        c.ShowPopup(UIPopupConstanceId.UIShopPopup, tab);
        yield return c.WaitSeconds(0.4);
    }

    private static IEnumerator ShopOnMainScreen(CatalogueContext c)
    {
        yield return Ready(c);
        var main = c.ShowView(UIViewConstanceId.UIMainScreenView);
        yield return c.WaitSeconds(0.5);
        // The first edition reaches the coins through its own button; otherwise the popup is
        // opened straight at tab 1.
        if (main is UIMainScreenView first && !c.IsSecondEdition) first.PressCoin();
        else c.ShowPopup(UIPopupConstanceId.UIShopPopup, 1);
        yield return c.WaitSeconds(0.6);
    }

    /// <summary>The shop on the main screen (the first edition's page, the second's popup over it) at a tab.</summary>
    private static IEnumerator ShopOver(CatalogueContext c, int tab)
    {
        // Expects Ready to have run: no sign-in or table building happens here.
        var main = c.ShowView(UIViewConstanceId.UIMainScreenView);
        yield return c.WaitSeconds(0.3);
        if (main is UIMainScreenView first && !c.IsSecondEdition) first.PressShop();
        // Runs after PressShop too, so that both editions end on the tab asked for.
        var shop = (UIShopPopup)c.ShowPopup(UIPopupConstanceId.UIShopPopup, tab);
        yield return c.WaitSeconds(0.5);
        _ = shop;
    }

    /// <summary>
    /// An iterator cannot return the popup it opened, so callers of ShopOver fetch it here once
    /// that has finished.
    /// </summary>
    private static UIShopPopup ShownShop(CatalogueContext c) => c.Popup<UIShopPopup>(UIPopupConstanceId.UIShopPopup);

    /// <summary>
    /// Takes the first cell that is active in the hierarchy and matches. The active test comes
    /// first, so the callers' Row! is read only on cells in view. No match throws, which fails the
    /// picture at once instead of leaving a later wait to run out.
    /// </summary>
    private static T Pack<T>(UIShopPopup shop, Func<T, bool> which) where T : RecyclingListCell =>
        shop.Node.GetBehavioursInChildren<T>(false).FirstOrDefault(x => x.Node.ActiveInHierarchy && which(x))
            ?? throw CatalogueContext.Fail("no such pack on the shop's tab");

    private static IEnumerator BuyInStore(CatalogueContext c)
    {
        yield return Ready(c);
        yield return c.WaitUntil(() => IAPManager.HasInit, 15, "the store");
        yield return ShopOver(c, 2);
        // Read before the press: the wait below ends only on a strictly higher balance, so 50 gems
        // must become at least 51.
        long gems = c.User.UserCurrency.Gem;
        var shop = ShownShop(c);
        shop.PressUIShopGemPackItemController(Pack<UIShopGemPackItemController>(shop, x => x.Row!.Id == 2));
        yield return c.WaitUntil(() => StandInPurchaseSheet.Current != null, 5, "the purchase sheet");
        // The outcome has to be chosen before Buy, which carries the purchase out with it.
        StandInPurchaseSheet.Current!.Select(StandInPurchaseOutcome.Succeed);
        StandInPurchaseSheet.Current!.Buy();
        yield return c.WaitUntil(() => c.User.UserCurrency.Gem > gems, 15, "the store's gems");
        yield return c.WaitSeconds(1.0);
    }

    private static IEnumerator BuyCoins(CatalogueContext c)
    {
        yield return Ready(c);
        // With 9 gems or fewer this stops here with a clear reason, not after the 15 second wait
        // for coins.
        if (c.User.UserCurrency.Gem < 10) throw CatalogueContext.Fail("the player has no gems for a coin pack");
        yield return ShopOver(c, 1);
        long coins = c.User.UserCurrency.Coin;
        var shop = ShownShop(c);
        shop.PressUIShopCoinPackItemController(Pack<UIShopCoinPackItemController>(shop, x => x.Row!.Id == 1));
        // A coin pack is paid in gems and asks first, so the purchase goes ahead only after
        // PressOk on this box.
        yield return c.WaitForPopup(UIPopupConstanceId.UIYesNoMessageBoxPopup);
        c.Popup<UIYesNoMessageBoxPopup>(UIPopupConstanceId.UIYesNoMessageBoxPopup).PressOk();
        yield return c.WaitUntil(() => c.User.UserCurrency.Coin > coins, 15, "the coins");
        yield return c.WaitSeconds(1.0);
    }

    private static IEnumerator BuyChestWithAdvert(CatalogueContext c)
    {
        yield return Ready(c);
        if (c.User.TsNextFreeChest > c.Data.CurrentMillisecond)
        {
            // this account's free chest was taken by an earlier picture: the server keeps it for hours, so a new
            // device account takes the next one
            yield return c.SignOut();
            // Set between the sign-out and the second Ready, so that the new sign-in uses it.
            // Eight hex digits of a fresh GUID keep one run's account apart from the next.
            GameManager.DeviceId = "catalogue-chest-" + Guid.NewGuid().ToString("N")[..8];
            yield return Ready(c);
            // the sign-out's loading screen sets its own language again: this picture keeps its own
            Tavrin.MiniLocalization.LocalizationManager.ChooseLanguage(c.Language);
        }
        // Shortens the advert so that it fits well inside the 20 second wait below; any other
        // network is left as it is.
        if (PlatformServices.AdNetwork is StandInAdObjectNetwork network) network.Settings.RewardedSeconds = 1;
        yield return c.WaitUntil(() => AdsManager.IsRewardedVideoReady, 10, "a rewarded video");
        yield return ShopOver(c, 0);
        var shop = ShownShop(c);
        shop.PressUIShopChestPackItemControllerWatchAds(Pack<UIShopTreasureBoxPackItemController>(shop, x => x.Row!.Id == 0));
        // All three must hold: the chest is revealed, its node is active, and the advert is gone
        // and no longer covers it. KeptChest may be null at first, which the pattern counts as not
        // yet.
        yield return c.WaitUntil(() => shop.KeptChest is { IsRevealed: true } chest && chest.Node.ActiveSelf && StandInAdPlayer.Current == null,
            20, "the chest to open");
    }

    /// <summary>
    /// The target lies 7200 + 840 + 5 = 8045 seconds ahead, times 1000 for milliseconds, so the
    /// button reads slightly under 2:14:05 when pictured. Only the client's copy of the time is
    /// set, and before the popup opens.
    /// </summary>
    private static IEnumerator ShopCountdown(CatalogueContext c)
    {
        yield return Ready(c);
        // the free coin pack was taken a while ago: its button counts down to the next one
        c.User.TsNextFreeCoin = c.Data.CurrentMillisecond + (2 * 3600 + 14 * 60 + 5) * 1000L;
        c.ShowPopup(UIPopupConstanceId.UIShopPopup, 1);
        yield return c.WaitSeconds(0.5);
    }

    /// <summary>
    /// Needs the tables that Ready builds; a missing table and a missing row both end in the same
    /// failure.
    /// </summary>
    private static ChestPackItem ChestRow(CatalogueContext c, int id) =>
        c.Config.ShopChestPackConfig?.GetItemById(id) ?? throw CatalogueContext.Fail("no chest pack " + id);

    private static IEnumerator Chest(CatalogueContext c, bool open)
    {
        yield return Ready(c);
        var chest = (UIChestPopup)c.ShowPopup(UIPopupConstanceId.UIChestPopup, ChestRow(c, 2));
        if (!open)
        {
            yield return c.WaitSeconds(0.3);
            yield break;
        }
        var user = c.User;
        // A hand-made reply opens the chest without asking the server, so this state spends
        // nothing and can be repeated. The balances passed along are the user's present ones,
        // without the gifts added in.
        chest.SetData(new DataObject()
            .AddNumber("e", 0)
            .Add("Gifts", new List<DataObject>
            {
                new DataObject().AddNumber("Type", 1).AddNumber("Value", 12500),
                new DataObject().AddNumber("Type", 2).AddNumber("Value", 8),
                new DataObject().AddNumber("Type", 3).AddNumber("Value", 40),
                new DataObject().AddNumber("Type", 5).AddNumber("Value", 6),
            })
            .Add("UserCurrency", new DataObject()
                .AddNumber("Coin", user.UserCurrency.Coin).AddNumber("Gem", user.UserCurrency.Gem).AddNumber("Exp", user.UserCurrency.Exp)));
        yield return c.WaitUntil(() => chest.IsRevealed, 5, "the chest to open");
        yield return c.WaitSeconds(0.6);
    }

    private static IEnumerator TreasureDetail(CatalogueContext c)
    {
        yield return Ready(c);
        c.ShowPopup(UIPopupConstanceId.UITreasureBoxDetailPopup, ChestRow(c, 4));
        yield return c.WaitSeconds(0.4);
    }

    private static IEnumerator Advertisement(CatalogueContext c)
    {
        yield return Ready(c);
        c.ShowPopup(UIPopupConstanceId.UIShopPopup, 0);
        yield return c.WaitUntil(() => AdsManager.IsRewardedVideoReady, 10, "a rewarded video");
        // The reward callback does nothing, as the advert itself is the subject.
        AdsManager.ShowRewardedVideo(_ => { });
        yield return c.WaitUntil(() => StandInAdPlayer.Current != null, 5, "the advertisement");
        yield return c.WaitSeconds(1.2);
        // the catalogue does not know the platform's overlays: this one goes once its picture is taken
        var ad = StandInAdPlayer.Current;
        // Scheduled, not awaited, so the coroutine ends while the advert is still up. At 60 frames
        // a second the 20 settling frames take about 0.33 s, inside the 0.5 s. The captured
        // variable ties the call to this advert, and a null one is skipped.
        Scheduler.Delay(0.5, () => ad?.Close());
    }

    private static IEnumerator StoreSheet(CatalogueContext c)
    {
        yield return Ready(c);
        yield return c.WaitUntil(() => IAPManager.HasInit, 15, "the store");
        c.ShowPopup(UIPopupConstanceId.UIShopPopup, 2);
        yield return c.WaitSeconds(0.3);
        // Goes straight to the store manager; no shop cell is pressed, so the tab behind is only a
        // backdrop.
        IAPManager.BuyProduct(1, IAPProductType._099usd);
        yield return c.WaitUntil(() => StandInPurchaseSheet.Current != null, 5, "the purchase sheet");
        // Undoes the unfinished purchase after the picture: 10 settling frames are about 0.17 s at
        // 60 a second, under the 0.3 s here. The sheet, the buying flag and the pending receipt go
        // together, or a later state would start with a purchase half made.
        Scheduler.Delay(0.3, () =>
        {
            (PlatformServices.Store as LocalStore)?.AbandonSheet();
            IAPManager.IsBuying = false;
            Preferences.DeleteKey(IAPManager.DelayReceiptPendingKey);
        });
    }

    // the reward popups (States.Rewards.cs)
    static partial void AddRewards(CatalogueList states);
}
