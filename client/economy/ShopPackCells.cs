using System.Globalization;
using Common;
using Config;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniUI;

/// <summary>
/// What the three shop cells share: the pack's picture, name and tags, the watch-advertisement button with its
/// count-down to the next free pack (refreshed at most every 0.2 s) and the badge of a ready free pack.
/// </summary>
public abstract class UIShopPackItemController<T> : UICellViewItemController<T> where T : ConfigItem
{
    public const double CountdownStep = 0.2;

    public Image? mainImg;
    public Text? nameTxt;
    public Node? popularImg;
    public Node? bestSellImg;
    public Node? popularGlowImg;
    public Node? bestSellGlowImg;
    public Button? watchAdsBtn;
    public Text? watchAdsTxt;
    public Text? watchAdsRemainTxt;
    public BadgeView? uiNotificationController;

    /// <summary>Running time (s) at which the count-down refreshes next.</summary>
    public double nextUpdate;

    public T? Row => item;

    protected abstract bool IsRepair(T row);

    protected abstract bool CanWatchAds(T row);

    /// <summary>The player's next-allowed time of this kind of free pack.</summary>
    protected abstract long NextFree(ApplicationUser user);

    protected static ApplicationUser? Player => GameManager.IsExists ? GameManager.Instance?.DataCenter?.ApplicationUser : null;

    protected static UIShopPopup? Shop(Behaviour cell) => cell.Node.GetBehaviourInParent<UIShopPopup>();

    protected override void RemoveOldAction()
    {
        base.RemoveOldAction();
        LocalizationManager.OnUpdateText -= ShowData;
    }

    protected void SubscribeText()
    {
        LocalizationManager.OnUpdateText -= ShowData;
        LocalizationManager.OnUpdateText += ShowData;
        ShowData();
    }

    /// <summary>The texts that follow the language.</summary>
    public abstract void ShowData();

    protected void ShowName(string? nameKey)
    {
        if (nameTxt != null) nameTxt.Content = LocalizationManager.GetText(nameKey ?? "");
    }

    protected void ShowTags(bool popular, bool bestSell)
    {
        popularImg?.SetActive(popular);
        popularGlowImg?.SetActive(popular);
        bestSellImg?.SetActive(bestSell);
        bestSellGlowImg?.SetActive(bestSell);
    }

    protected override void OnFrame()
    {
        double now = Platform.Time.TimeSinceStart;
        if (now < nextUpdate) return;
        nextUpdate = now + CountdownStep;
        RefreshCountdown();
    }

    /// <summary>Shows the time to the next free pack, or the ready label and the badge once it is due.</summary>
    public void RefreshCountdown()
    {
        if (item == null || IsRepair(item) || !CanWatchAds(item) || !GameManager.IsExists) return;
        var root = GameManager.Instance;
        var user = Player;
        var center = root?.DataCenter;
        if (user == null || center == null) return;
        long remaining = NextFree(user) - center.CurrentMillisecond;
        if (remaining > 0)
        {
            watchAdsRemainTxt?.Node.SetActive(true);
            // a free pack a day or more away shows its days too
            if (watchAdsRemainTxt != null) watchAdsRemainTxt.Content = CountdownText.Format(remaining / 1000.0);
            watchAdsTxt?.Node.SetActive(false);
            uiNotificationController?.SetCount(0);
        }
        else
        {
            watchAdsTxt?.Node.SetActive(true);
            watchAdsRemainTxt?.Node.SetActive(false);
            uiNotificationController?.SetCount(1);
        }
    }

    /// <summary>Hides the cell for no row or a row under repair; false then.</summary>
    /// <summary>A pack bought with gems (none when its price is -1) or for a watched advertisement: its picture and buttons.</summary>
    protected void ShowGemOrAdvertPack(Sprite? sprite, bool canWatchAds, int gemBuy, Button? gemBtn, Text? gemBtnTxt)
    {
        if (mainImg != null) mainImg.Sprite = sprite;
        watchAdsBtn?.Node.SetActive(canWatchAds);
        gemBtn?.Node.SetActive(gemBuy != -1);
        if (gemBtnTxt != null && gemBuy != -1) gemBtnTxt.Content = gemBuy.ToString("N0", CultureInfo.InvariantCulture);
        ShopPackCellLayout.StackButtons(watchAdsBtn, gemBtn);
        SubscribeText();
        uiNotificationController?.SetCount(0);
        nextUpdate = 0;
    }

    protected bool ShowCell()
    {
        if (item == null || IsRepair(item))
        {
            Node.SetActive(false);
            return false;
        }
        Node.SetActive(true);
        return true;
    }
}

/// <summary>A chest pack: bought with gems or for a watched advertisement; its detail button lists what it may hold.</summary>
public class UIShopTreasureBoxPackItemController : UIShopPackItemController<ChestPackItem>
{
    public Button? gemBtn;
    public Text? gemBtnTxt;
    public Button? detailBtn;

    protected override bool IsRepair(ChestPackItem row) => row.IsRepair;

    protected override bool CanWatchAds(ChestPackItem row) => row.CanWatchAds;

    protected override long NextFree(ApplicationUser user) => user.TsNextFreeChest;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (gemBtn != null) gemBtn.OnClick += () => Shop(this)?.PressUIShopChestPackItemController(this);
        if (watchAdsBtn != null) watchAdsBtn.OnClick += () => Shop(this)?.PressUIShopChestPackItemControllerWatchAds(this);
        if (detailBtn != null) detailBtn.OnClick += PressDetail;
    }

    protected override void OnChangeValue()
    {
        base.OnChangeValue();
        if (!ShowCell()) return;
        ShowGemOrAdvertPack(item!.GetSprite(), item.CanWatchAds, item.GemBuy, gemBtn, gemBtnTxt);
    }

    public override void ShowData()
    {
        if (item == null) return;
        ShowName(item.NameKey);
        ShowTags(item.IsPopular, item.IsBestSell);
    }

    public void PressDetail()
    {
        if (item != null) Tavrin.MiniPopup.UIManager.ShowPopup(UIPopupConstanceId.UITreasureBoxDetailPopup, [item]);
    }
}

/// <summary>A coin pack: bought with gems or for a watched advertisement.</summary>
public class UIShopCoinPackItemController : UIShopPackItemController<CoinPackItem>
{
    public Button? gemBtn;
    public Text? gemBtnTxt;
    public Text? coinTxt;

    protected override bool IsRepair(CoinPackItem row) => row.IsRepair;

    protected override bool CanWatchAds(CoinPackItem row) => row.CanWatchAds;

    protected override long NextFree(ApplicationUser user) => user.TsNextFreeCoin;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (gemBtn != null) gemBtn.OnClick += () => Shop(this)?.PressUIShopCoinPackItemController(this);
        if (watchAdsBtn != null) watchAdsBtn.OnClick += () => Shop(this)?.PressUIShopCoinPackItemControllerWatchAds(this);
    }

    protected override void OnChangeValue()
    {
        base.OnChangeValue();
        if (!ShowCell()) return;
        ShowGemOrAdvertPack(item!.GetSprite(), item.CanWatchAds, item.GemBuy, gemBtn, gemBtnTxt);
    }

    public override void ShowData()
    {
        if (item == null) return;
        ShowName(item.NameKey);
        ShowTags(item.IsPopular, item.IsBestSell);
        if (coinTxt != null) coinTxt.Content = Utility.CurrencyToString(item.CoinReceive);
    }
}

/// <summary>
/// A gem pack: bought with money through the store (its price is the store's, once the store has answered), with
/// xGem, or for a watched advertisement. A pack not yet bought shows its first-purchase bonus.
/// </summary>
public class UIShopGemPackItemController : UIShopPackItemController<GemPackItem>
{
    public Button? pricingBtn;
    public Text? pricingBtnTxt;
    public Button? xGemBtn;
    public Text? xGemTxt;
    public Text? gemTxt;
    public Node? ftbGlowImg;

    protected override bool IsRepair(GemPackItem row) => row.IsRepair;

    protected override bool CanWatchAds(GemPackItem row) => row.CanWatchAds;

    protected override long NextFree(ApplicationUser user) => user.TsNextFreeGem;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (pricingBtn != null) pricingBtn.OnClick += () => Shop(this)?.PressUIShopGemPackItemController(this);
        if (xGemBtn != null) xGemBtn.OnClick += () => Shop(this)?.PressUIShopGemPackItemControllerXGem(this);
        if (watchAdsBtn != null) watchAdsBtn.OnClick += () => Shop(this)?.PressUIShopGemPackItemControllerWatchAds(this);
    }

    protected override void RemoveOldAction()
    {
        base.RemoveOldAction();
        IAPManager.OnUpdateHasInit -= OnChangePrice;
    }

    /// <summary>The normal amount small, grey and struck through, then the first-purchase amount.</summary>
    public static string BonusText(int normal, int bonus) =>
        "<size=32><color=grey><s>" + normal.ToString("N0", CultureInfo.InvariantCulture) + "</s></color></size> " +
        bonus.ToString("N0", CultureInfo.InvariantCulture);

    protected override void OnChangeValue()
    {
        base.OnChangeValue();
        if (!GameManager.IsExists)
        {
            Node.SetActive(false);
            return;
        }
        if (!ShowCell()) return;
        var row = item!;
        if (mainImg != null) mainImg.Sprite = row.GetSprite();
        watchAdsBtn?.Node.SetActive(row.CanWatchAds);
        pricingBtn?.Node.SetActive(!row.CanWatchAds);
        SubscribeText();
        if (xGemBtn != null)
        {
            xGemBtn.Node.SetActive(row.XGemBuy != -1);
            if (xGemTxt != null && row.XGemBuy != -1) xGemTxt.Content = row.XGemBuy.ToString("N0", CultureInfo.InvariantCulture);
        }
        IAPManager.OnUpdateHasInit -= OnChangePrice;
        IAPManager.OnUpdateHasInit += OnChangePrice;
        OnChangePrice();

        var owned = Player?.FtbGem;
        bool bonus = !row.CanWatchAds && (owned == null || !owned.Contains(row.Id));
        ftbGlowImg?.SetActive(bonus);
        if (bonus)
        {
            if (gemTxt != null) gemTxt.Content = BonusText(row.GemReceive, row.FTBGemReceive);
            popularImg?.SetActive(false);
            bestSellImg?.SetActive(false);
            bestSellGlowImg?.SetActive(false);
            popularGlowImg?.SetActive(true);
        }
        else
        {
            if (gemTxt != null) gemTxt.Content = row.GemReceive.ToString("N0", CultureInfo.InvariantCulture);
            ShowTags(row.IsPopular, row.IsBestSell);
        }
        uiNotificationController?.SetCount(0);
        nextUpdate = 0;
    }

    public override void ShowData()
    {
        if (item != null) ShowName(item.NameKey);
    }

    /// <summary>The store's price with its minor units ("USD 0.99"), "loading" until the store answers, else "not available".</summary>
    public void OnChangePrice()
    {
        if (item == null || pricingBtnTxt == null) return;
        if (!IAPManager.HasInit)
        {
            pricingBtnTxt.Content = LocalizationManager.GetText(LocalizationConstanceId.loading_title);
            return;
        }
        var product = IAPManager.GetProduct(item.IAPProductType);
        pricingBtnTxt.Content = product == null
            ? LocalizationManager.GetText(LocalizationConstanceId.not_available_title)
            : PriceText(product.Metadata);
    }

    public static string PriceText(StoreProductMetadata metadata) =>
        metadata.IsoCurrencyCode + " " + metadata.LocalizedPrice.ToString("N" + Math.Clamp(metadata.CurrencyDecimals, 0, 4), CultureInfo.InvariantCulture);
}
