/*
 * Drives the shop popup: it switches between three tabs, adapts to the edition through a
 * ShopEditionProfile and handles the presses that buy packs. ShopLayout fills the public fields
 * and the profile, OnCustomAwake wires the buttons, and each show places the page and then selects
 * a tab through PressShop. A buy handler checks the cell and the price or waiting time, asks for
 * confirmation or plays a video, and then calls the server. Balances are written from the reply's
 * absolute values, partly at once and partly when the flying currency lands. Chest purchases
 * instead pass their reply to a chest popup opened before the request.
 */
using System.Globalization;
using Common;
using Config;
using Networking;
using Platform;
using Tavrin;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;
using Tavrin.MiniSound;
using Tavrin.MiniUI;

/// <summary>How the shop differs between the editions.</summary>
public sealed record ShopEditionProfile(
    bool IsMainScreenPage,
    bool PlaysShowSound,
    bool HasSocialBadge,
    bool HasFocusLine,
    bool HasTitle)
{
    /// <summary>First edition: a page of the main screen between its header and its tab bar.</summary>
    public static readonly ShopEditionProfile First = new(true, true, true, true, false);

    /// <summary>Second edition: an ordinary popup with a title and a close button.</summary>
    public static readonly ShopEditionProfile Second = new(false, false, false, false, true);

    /// <summary>
    /// Only DIZuvo selects the second profile; any other edition value falls back to the first.
    /// </summary>
    public static ShopEditionProfile Of(ChineseChessSkinType edition) => edition == ChineseChessSkinType.DIZuvo ? Second : First;
}

/// <summary>
/// The shop: chest, coin and gem packs on three tabs, bought with gems, xGem, money (through the store) or a
/// watched advertisement. Every purchase changes the player only when its reply succeeds: balances come back
/// absolute and fly from the pressed pack to the main screen's counters, a chest opens in the chest popup.
/// </summary>
public partial class UIShopPopup : UIPopupBase
{
    public const string AnalyticsName = "UIShopPopup";
    public const float FlightSeconds = 0.5f;

    /// <summary>
    /// Indexed by tab number, like btnTxts: 0 is chests, 1 coins and 2 gems. PressShop and
    /// CurrentTab rely on the same order.
    /// </summary>
    public Button?[] btns = new Button?[3];
    public Text?[] btnTxts = new Text?[3];
    public Node? tabFocusLineImg;
    public TabBar? tabBar;
    public UIShopTreasureBoxController? uiShopTreasureBoxController;
    public UIShopCoinController? uiShopCoinController;
    public UIShopGemController? uiShopGemController;
    public BadgeView? socialUINotificationController;
    public Button? socialBtn;
    public Button? closeBtn;
    public Text? titleTxt;
    public Image? titleImg;
    public Text? descriptionTxt;
    public Node? page;
    public Node? pageHeader;
    public Node? pageContent;

    /// <summary>
    /// The layout builder replaces this default with the profile it built for. The two must agree,
    /// because the page, focus line and title nodes exist only in the matching layout.
    /// </summary>
    public ShopEditionProfile profile = ShopEditionProfile.First;

    /// <summary>
    /// The chest popup opened last by a purchase; HideChest clears it when that same popup is taken
    /// down.
    /// </summary>
    private UIChestPopup? keptChest;

    /// <summary>The tab shown: the one whose list is active.</summary>
    public int CurrentTab =>
        uiShopTreasureBoxController is { IsShown: true } ? 0 : uiShopCoinController is { IsShown: true } ? 1 : 2;

    public UIChestPopup? KeptChest => keptChest;

    /// <summary>
    /// TabBar.OnSelect leads to PressShop, so tapping a tab and opening the shop on a tab share one
    /// path.
    /// </summary>
    public override void OnCustomAwake()
    {
        base.OnCustomAwake();
        if (tabBar != null) tabBar.OnSelect += PressShop;
        if (socialBtn != null) socialBtn.OnClick += PressSocial;
        if (closeBtn != null) closeBtn.OnClick += PressClose;
    }

    public override void OnCustomShow(object?[] instantiateData)
    {
        base.OnCustomShow(instantiateData);
        // The first argument may name the tab. A missing argument, another type or a number
        // outside 0 to 2, such as 3, keeps the current tab, which is 2 when neither the chest nor
        // the coin list is shown.
        int tab = instantiateData.Length > 0 && instantiateData[0] is int asked && asked is >= 0 and <= 2 ? asked : CurrentTab;
        // Recomputed on each show, since the same popup can open over the main screen one time and
        // over another view the next.
        ApplyForm();
        PressShop(tab);
        if (profile.HasSocialBadge)
        {
            // Removing the handler before adding it keeps a single subscription even if the popup
            // is shown again without a hide in between.
            NotificationManager.OnUpdateSocialCount -= OnUpdateSocialCount;
            NotificationManager.OnUpdateSocialCount += OnUpdateSocialCount;
            // The event reports only later changes, so the badge is filled once by hand with the
            // present count.
            OnUpdateSocialCount();
        }
        if (profile.PlaysShowSound) SoundManager.PlaySound(SoundConstanceId.Tap02);
    }

    public override void OnCustomHide()
    {
        base.OnCustomHide();
        // The event is static and would otherwise keep calling a hidden popup. Removing a handler
        // that was never added does nothing, so no profile check is needed.
        NotificationManager.OnUpdateSocialCount -= OnUpdateSocialCount;
    }

    /// <summary>The first edition's page sits between the main screen's header and tab bar and has no way out of its own:
    /// shown anywhere else (the lobby's balance buttons), it takes the whole window and a close button.</summary>
    public bool IsHostedByMainScreen =>
        profile.IsMainScreenPage && UIManager.Instance?.ViewStack is { Count: > 0 } views && views[^1].Node.Name == UIViewConstanceId.UIMainScreenView;

    /// <summary>
    /// Over the main screen the close button is hidden, because the host's tab bar leads away from
    /// the page. The second edition is never hosted, so it keeps its button and its card is not
    /// moved.
    /// </summary>
    private void ApplyForm()
    {
        bool hosted = IsHostedByMainScreen;
        closeBtn?.Node.SetActive(!hosted);
        if (page != null && profile.IsMainScreenPage) ShopLayout.PlacePage(this, hosted);
    }

    private void OnUpdateSocialCount() => socialUINotificationController?.SetCount(NotificationManager.SocialCount);

    /// <summary>Shows a tab: its button is the one not pressable; the title follows it in the second edition.</summary>
    public void PressShop(int tab)
    {
        // The whole row is set on each call, which re-enables the button of the tab being left.
        for (int i = 0; i < btns.Length; i++)
            if (btns[i] != null) btns[i]!.Interactable = i != tab;
        // Selecting with notification would raise OnSelect, which is wired to this very method.
        tabBar?.SetSelectedWithoutNotify(tab);
        if (profile.HasFocusLine && tabFocusLineImg != null && btns[tab] is { } chosen) ShopLayout.MoveFocusLine(tabFocusLineImg, chosen.Node);
        if (profile.HasTitle) ShowTitle(tab);
        if (descriptionTxt != null)
            descriptionTxt.Content = LocalizationManager.GetText(tab switch
            {
                0 => LocalizationConstanceId.chest_description_title,
                1 => LocalizationConstanceId.coin_description_title,
                _ => LocalizationConstanceId.gem_description_title,
            });
        // Exactly one list is shown for tabs 0 to 2 and the others are hidden. CurrentTab reads
        // this state back, so no separate tab number is stored.
        if (tab == 0) uiShopTreasureBoxController?.Show(); else uiShopTreasureBoxController?.Hide();
        if (tab == 1) uiShopCoinController?.Show(); else uiShopCoinController?.Hide();
        if (tab == 2) uiShopGemController?.Show(); else uiShopGemController?.Hide();
    }

    /// <summary>
    /// Sets the title and its picture. The coin and gem tabs borrow the sprite of their pack with
    /// id 4; the chest tab has none, and without a sprite the image node is hidden rather than left
    /// blank.
    /// </summary>
    private void ShowTitle(int tab)
    {
        var config = GameManager.Instance?.ConfigGame;
        var key = tab switch
        {
            0 => "chess_board_tab_btn",
            1 => LocalizationConstanceId.coin_tab_btn,
            _ => LocalizationConstanceId.gem_tab_btn,
        };
        if (titleTxt != null) titleTxt.Content = LocalizationManager.GetText(key);
        if (titleImg == null) return;
        var sprite = tab switch
        {
            1 => config?.ShopCoinPackConfig?.GetItemById(4)?.GetSprite(),
            2 => config?.ShopGemPackConfig?.GetItemById(4)?.GetSprite(),
            _ => null,
        };
        titleImg.Sprite = sprite;
        titleImg.Node.SetActive(sprite != null);
    }

    public void PressSocial()
    {
        UIManager.ShowPopup(UIPopupConstanceId.UISocialPopup, []);
        FirebaseManager.LogCustom("UIMainScreenView", "PressSocial", "");
    }

    public void PressClose() => UIManager.HidePopup(this);

    /// <summary>
    /// A hosted page has nothing of its own to close, so the request becomes a sign-out question;
    /// in any other form the popup closes normally.
    /// </summary>
    public override void OnCustomForceClose()
    {
        base.OnCustomForceClose();
        if (profile.IsMainScreenPage && IsHostedByMainScreen)
        {
            // the first edition's shop is a page of the main screen: the back key offers to sign out instead
            UIManager.YesNoMessageBox(LocalizationManager.GetText(LocalizationConstanceId.message_box_notification_popup_title),
                LocalizationManager.GetText(LocalizationConstanceId.logout_confirm_title), () =>
                {
                    NetworkingAPI.Logout(reply => UILoadingView.CheckLogoutResponse(reply));
                    // Reset as soon as the player confirms, without waiting for the logout reply.
                    UILoadingView.LAST_LOGIN_TYPE = (int)UILoadingView.LoginType.None;
                });
            return;
        }
        PressClose();
    }

    // ---- the shared pieces of the buy handlers ----

    private static bool Ready(object? cell, object? row) => cell != null && row != null && GameManager.IsExists;

    /// <summary>
    /// Assumes the application root and its data exist, so callers check Ready or
    /// GameManager.IsExists first.
    /// </summary>
    private static ApplicationUser Player => GameManager.Instance!.DataCenter!.ApplicationUser;

    /// <summary>
    /// The clock that the next-allowed times are compared with, in milliseconds.
    /// </summary>
    private static long Now => GameManager.Instance?.DataCenter?.CurrentMillisecond ?? 0;

    private static string Id(ConfigItem row) => row.Id.ToString(CultureInfo.InvariantCulture);

    private static void Banner(string key) => UIManager.MessageBanner(LocalizationManager.GetText(key));

    /// <summary>
    /// Codes the enum does not know are logged as their number, so an unfamiliar server code still
    /// shows up in analytics.
    /// </summary>
    private static string ErrorName(int e) => Enum.IsDefined(typeof(ShopErrorCode), e) ? ((ShopErrorCode)e).ToString() : e.ToString(CultureInfo.InvariantCulture);

    private static string EnvelopeName(OperationResponse reply) =>
        Enum.IsDefined(typeof(ErrorCode), reply.ReturnCode) ? reply.ReturnCode.ToString() : ((int)reply.ReturnCode).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A reply without an "e" field counts as success, the same as an explicit 0.
    /// </summary>
    private static int ResultOf(OperationResponse reply) => reply.ScriptData.GetInt("e") ?? 0;

    /// <summary>
    /// The amount only feeds the animation. The balance changes in the land callback, so the caller
    /// has to put the new absolute value there.
    /// </summary>
    private static void Fly(Node? from, UserCurrencyType type, int amount, Action land) =>
        CurrencyEffectManager.SetCurrencyEffect(from, MainScreenFlyTargets.Of(type), amount, FlightSeconds, type, land);

    /// <summary>The pack's price of a kind ("-1" not sold that way), or a missing balance; false means the press stops here.</summary>
    private static bool Affordable(int price, int balance, string notEnoughKey)
    {
        // A price of -1 stops silently, while a short balance also shows a banner. With a price of
        // 50, a balance of 30 is refused with the banner and a balance of 50 passes.
        if (price == -1) return false;
        if (balance < price)
        {
            Banner(notEnoughKey);
            return false;
        }
        return true;
    }

    private static void Confirm(string textKey, Action yes) =>
        UIManager.YesNoMessageBox(LocalizationManager.GetText(LocalizationConstanceId.confirm_buy_pack_popup_title),
            LocalizationManager.GetText(textKey), yes);

    /// <summary>Banners of a refused gem or xGem purchase; a chest's refusal has its own.</summary>
    private static void PaidRefusal(int e) => Banner(e == (int)ShopErrorCode.IdInvalid ? LocalizationConstanceId.id_invalid_title : LocalizationConstanceId.message_box_error_popup_title);

    /// <summary>
    /// Any code other than these two shows no banner, so the player only sees the chest popup
    /// close.
    /// </summary>
    private static void ChestRefusal(int e)
    {
        if (e == (int)ShopErrorCode.IdInvalid) Banner(LocalizationConstanceId.id_invalid_title);
        else if (e == (int)ShopErrorCode.UserDoesNotEnoughGem) Banner(LocalizationConstanceId.user_not_enought_gem_failed_title);
    }

    /// <summary>
    /// As with chests, only two codes have a banner; other refusals of a watched-ad purchase pass
    /// without a message.
    /// </summary>
    private static void AdRefusal(int e)
    {
        if (e == (int)ShopErrorCode.IdInvalid) Banner(LocalizationConstanceId.id_invalid_title);
        else if (e == (int)ShopErrorCode.CanNotReceiveNow) Banner(LocalizationConstanceId.cant_receive_now_title);
    }

    /// <summary>The next-allowed time and the watched-ad quest count of a watched-ad reply (only while the application root exists).</summary>
    private static void ApplyAdReply(DataObject data, string timeKey, Action<long> setTime)
    {
        // The reply can arrive after the application root is gone, and Player below needs it.
        if (!GameManager.IsExists) return;
        // The caller supplies the field name and the setter, because gems, coins and chests each
        // keep their own waiting time. A missing field leaves the stored time alone.
        if (data.GetLong(timeKey) is { } next) setTime(next);
        var user = Player;
        // The count is absolute, so it replaces the old one instead of being added to it.
        if (data.GetDataObject("UserDailyQuest")?.GetInt("1") is { } watched) user.UserDailyQuest._1 = watched;
        UILoadingView.CheckDailyQuestNotification();
    }

    /// <summary>
    /// The cast gives null if the popup could not be shown as a UIChestPopup; for that reason
    /// callers use chest?. and HideChest accepts null.
    /// </summary>
    private UIChestPopup? ShowChest(ChestPackItem row)
    {
        keptChest = UIManager.ShowPopup(UIPopupConstanceId.UIChestPopup, [row]) as UIChestPopup;
        return keptChest;
    }

    private void HideChest(UIChestPopup? chest)
    {
        // The player may have closed the chest while the request was running, so only a popup
        // still active is hidden.
        if (chest != null && chest.Node.ActiveSelf) UIManager.HidePopup(chest);
        // Cleared only if it is still this chest, so a late failure does not drop the reference to
        // a popup opened by a later purchase.
        if (keptChest == chest) keptChest = null;
    }

    private static void LogAds(string content, AdsStatusCode code) => FirebaseManager.LogCustom(AnalyticsName, content, code.ToString());

    /// <summary>
    /// Called for every outcome except an earned reward. Codes without a case here show nothing.
    /// </summary>
    private static void AdBanner(AdsStatusCode code)
    {
        switch (code)
        {
            case AdsStatusCode.OkUserDoesNotWatchAdsDoneYet: Banner(LocalizationConstanceId.ads_need_done_title); break;
            case AdsStatusCode.NoFill: Banner(LocalizationConstanceId.ads_nofill_title); break;
            case AdsStatusCode.LimitPerDay: Banner(LocalizationConstanceId.ads_today_limit_title); break;
        }
    }

    // ---- gem packs ----

    public void PressUIShopGemPackItemController(UIShopGemPackItemController? cell)
    {
        var row = cell?.Row;
        if (!Ready(cell, row)) return;
        // Hands the purchase to the store. The returned state is only logged, and no balance is
        // changed in this handler.
        var state = IAPManager.BuyProduct(row!.Id, row.IAPProductType);
        xDebug.LogError("BuyProduct: " + state);
        FirebaseManager.LogCustom(AnalyticsName, "PressUIShopGemPackItemController_" + Id(row), "");
    }

    public void PressUIShopGemPackItemControllerXGem(UIShopGemPackItemController? cell)
    {
        var row = cell?.Row;
        if (!Ready(cell, row)) return;
        var user = Player;
        // Checked before the question is asked, against the balance held locally; the server can
        // still refuse, which arrives as a non-zero result.
        if (!Affordable(row!.XGemBuy, user.UserCurrency.XGem, LocalizationConstanceId.user_not_enought_xgem_failed_title)) return;
        var content = "PressUIShopGemPackItemControllerXGem";
        FirebaseManager.LogCustom(AnalyticsName, content + "_" + Id(row), "");
        // Taken at the time of the press, so the flight starts from this pack's picture even
        // though the reply comes later. It is null when the cell has no picture.
        var from = cell!.mainImg?.Node;
        Confirm(LocalizationConstanceId.confirm_buy_gem_pack_title, () => NetworkingAPI.BuyGemPack(row.Id, reply =>
        {
            int e = ResultOf(reply);
            FirebaseManager.LogCustom(AnalyticsName, content + "Done_" + Id(row), ErrorName(e));
            if (e != 0)
            {
                PaidRefusal(e);
                return;
            }
            // The check made at the press is stale by now: the dialog and the request both took
            // time.
            if (!GameManager.IsExists) return;
            // An empty object lets the lookups below run without null checks; they then fall back
            // to the present balances.
            var currency = reply.ScriptData.GetDataObject("UserCurrency") ?? new DataObject();
            // Read again rather than reusing the player from the press, so the reply is applied to
            // the current player object.
            var player = Player;
            // The spent currency drops at once, while the bought one waits for its flight to land.
            if (currency.GetInt("XGem") is { } xgem) player.UserCurrency.XGem = xgem;
            // With 120 gems held and 170 in the reply, 50 gems fly and the balance becomes 170 on
            // landing. Without a value the difference is 0.
            int gem = currency.GetInt("Gem") ?? player.UserCurrency.Gem;
            Fly(from, UserCurrencyType.Gem, gem - player.UserCurrency.Gem, () => player.UserCurrency.Gem = gem);
        }, reply =>
        {
            Banner(LocalizationConstanceId.message_box_error_popup_title);
            FirebaseManager.LogCustom(AnalyticsName, content + "Done_" + Id(row), EnvelopeName(reply));
        }));
    }

    public void PressUIShopGemPackItemControllerWatchAds(UIShopGemPackItemController? cell)
    {
        var row = cell?.Row;
        // Three silent stops: no usable cell, a pack not offered for ads, or a wait still running.
        // At Now 1000 a next time of 1500 blocks the press, while 1000 itself lets it through.
        if (!Ready(cell, row) || !row!.CanWatchAds || Now < Player.TsNextFreeGem) return;
        var from = cell!.mainImg?.Node;
        AdsManager.ShowRewardedVideo(code =>
        {
            LogAds("PressUIShopGemPackItemControllerWatchAds", code);
            // Anything but an earned reward ends here, before the server is asked for the pack.
            if (code != AdsStatusCode.OkUserEarnedReward)
            {
                AdBanner(code);
                return;
            }
            NetworkingAPI.BuyGemPackWatchAds(row.Id, reply =>
            {
                int e = ResultOf(reply);
                if (e != 0)
                {
                    AdRefusal(e);
                    return;
                }
                if (!GameManager.IsExists) return;
                var data = reply.ScriptData;
                var currency = data.GetDataObject("UserCurrency") ?? new DataObject();
                var player = Player;
                if (currency.GetInt("XGem") is { } xgem) player.UserCurrency.XGem = xgem;
                int gem = currency.GetInt("Gem") ?? player.UserCurrency.Gem;
                Fly(from, UserCurrencyType.Gem, gem - player.UserCurrency.Gem, () => player.UserCurrency.Gem = gem);
                // Uses the player captured for this reply. The waiting time is stored at once and
                // does not depend on the flight.
                ApplyAdReply(data, "TsNextFreeGem", t => player.TsNextFreeGem = t);
            });
        });
    }

    // ---- coin packs ----

    public void PressUIShopCoinPackItemController(UIShopCoinPackItemController? cell)
    {
        var row = cell?.Row;
        if (!Ready(cell, row)) return;
        var user = Player;
        // Coin packs are paid in gems, so the gem balance is the one checked here.
        if (!Affordable(row!.GemBuy, user.UserCurrency.Gem, LocalizationConstanceId.user_not_enought_gem_failed_title)) return;
        var content = "PressUIShopCoinPackItemController";
        FirebaseManager.LogCustom(AnalyticsName, content + "_" + Id(row), "");
        var from = cell!.mainImg?.Node;
        Confirm(LocalizationConstanceId.confirm_buy_coin_pack_title, () => NetworkingAPI.BuyCoinPack(row.Id, reply =>
        {
            int e = ResultOf(reply);
            if (e != 0)
            {
                FirebaseManager.LogCustom(AnalyticsName, content + "Done_" + Id(row), ErrorName(e));
                PaidRefusal(e);
                return;
            }
            FirebaseManager.LogCustom(AnalyticsName, content + "Done_" + Id(row), "");
            FirebaseManager.LogCustom(AnalyticsName, content + "Done_" + Id(row), ShopErrorCode.Ok.ToString());
            if (!GameManager.IsExists) return;
            var currency = reply.ScriptData.GetDataObject("UserCurrency") ?? new DataObject();
            var player = Player;
            // Gems are the price here and are lowered immediately; the coins follow when the
            // flight lands.
            if (currency.GetInt("Gem") is { } gem) player.UserCurrency.Gem = gem;
            long coin = currency.GetLong("Coin") ?? player.UserCurrency.Coin;
            // The coin balance is a long but the flight takes an int, so the difference is
            // clamped. The callback still stores the exact total.
            Fly(from, UserCurrencyType.Coin, (int)Math.Clamp(coin - player.UserCurrency.Coin, int.MinValue, int.MaxValue), () => player.UserCurrency.Coin = coin);
            SoundManager.PlaySound(SoundConstanceId.IAP5970acd597a33);
        }, reply =>
        {
            Banner(LocalizationConstanceId.message_box_error_popup_title);
            FirebaseManager.LogCustom(AnalyticsName, content + "Done_" + Id(row), EnvelopeName(reply));
        }));
    }

    public void PressUIShopCoinPackItemControllerWatchAds(UIShopCoinPackItemController? cell)
    {
        var row = cell?.Row;
        // Coins wait on TsNextFreeCoin, so a free gem or chest does not delay them.
        if (!Ready(cell, row) || !row!.CanWatchAds || Now < Player.TsNextFreeCoin) return;
        var from = cell!.mainImg?.Node;
        AdsManager.ShowRewardedVideo(code =>
        {
            LogAds("PressUIShopCoinPackItemControllerWatchAds", code);
            if (code != AdsStatusCode.OkUserEarnedReward)
            {
                AdBanner(code);
                return;
            }
            NetworkingAPI.BuyCoinPackWatchAds(row.Id, reply =>
            {
                int e = ResultOf(reply);
                if (e != 0)
                {
                    AdRefusal(e);
                    return;
                }
                if (!GameManager.IsExists) return;
                var data = reply.ScriptData;
                var player = Player;
                // Only the coin balance is read from this reply; a missing value falls back to the
                // present one and makes the flight zero.
                long coin = data.GetDataObject("UserCurrency")?.GetLong("Coin") ?? player.UserCurrency.Coin;
                Fly(from, UserCurrencyType.Coin, (int)Math.Clamp(coin - player.UserCurrency.Coin, int.MinValue, int.MaxValue), () => player.UserCurrency.Coin = coin);
                ApplyAdReply(data, "TsNextFreeCoin", t => player.TsNextFreeCoin = t);
            });
        });
    }

    // ---- chest packs ----

    public void PressUIShopChestPackItemController(UIShopTreasureBoxPackItemController? cell)
    {
        var row = cell?.Row;
        if (!Ready(cell, row)) return;
        var user = Player;
        if (!Affordable(row!.GemBuy, user.UserCurrency.Gem, LocalizationConstanceId.user_not_enought_gem_failed_title)) return;
        var content = "PressUIShopChestPackItemController";
        FirebaseManager.LogCustom(AnalyticsName, content + "_" + Id(row), "");
        Confirm(LocalizationConstanceId.confirm_buy_chest_pack_title, () =>
        {
            // The chest popup opens before the request, so the player sees it during the wait.
            // Each failure path must therefore hide this instance, which the callbacks capture.
            var chest = ShowChest(row);
            NetworkingAPI.BuyChestPack(row.Id, reply =>
            {
                int e = ResultOf(reply);
                FirebaseManager.LogCustom(AnalyticsName, content + "Done_" + Id(row), ErrorName(e));
                if (e != 0)
                {
                    HideChest(chest);
                    ChestRefusal(e);
                    return;
                }
                // Passes the reply to the waiting popup. This handler writes no balance itself,
                // unlike the gem and coin purchases.
                chest?.SetData(reply.ScriptData);
                SoundManager.PlaySound(SoundConstanceId.IAP5970acd597a33);
            }, reply =>
            {
                Banner(LocalizationConstanceId.message_box_error_popup_title);
                FirebaseManager.LogCustom(AnalyticsName, content + "Done_" + Id(row), EnvelopeName(reply));
                // A failed request also takes down the chest, since no data will come to fill it.
                HideChest(chest);
            });
        });
    }

    public void PressUIShopChestPackItemControllerWatchAds(UIShopTreasureBoxPackItemController? cell)
    {
        var row = cell?.Row;
        // The same gate as for the other free packs, with the chest's own waiting time.
        if (!Ready(cell, row) || !row!.CanWatchAds || Now < Player.TsNextFreeChest) return;
        AdsManager.ShowRewardedVideo(code =>
        {
            LogAds("PressUIShopChestPackItemControllerWatchAds", code);
            if (code != AdsStatusCode.OkUserEarnedReward)
            {
                AdBanner(code);
                return;
            }
            // Opened only once the video has earned the reward, so an aborted or missing ad never
            // brings up a chest.
            var chest = ShowChest(row);
            NetworkingAPI.BuyChestPackWatchAds(row.Id, reply =>
            {
                int e = ResultOf(reply);
                if (e != 0)
                {
                    // a refused purchase must not leave the closed chest on screen
                    HideChest(chest);
                    AdRefusal(e);
                    return;
                }
                chest?.SetData(reply.ScriptData);
                // Only the waiting time and the quest count are applied here; the contents went to
                // the popup above. The setter reads Player when it runs, inside ApplyAdReply and
                // after its check for the root.
                if (GameManager.IsExists) ApplyAdReply(reply.ScriptData, "TsNextFreeChest", t => Player.TsNextFreeChest = t);
            }, _ => HideChest(chest));
        });
    }
}
