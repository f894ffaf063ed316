using System.Globalization;
using System.Numerics;
using Common;
using Config;
using Platform;

/// <summary>
/// One reward as a tile: a background telling its kind, its picture and, for currencies, the amount. Every
/// list of gifts (quests, achievements, mail, gift codes, the staff lists) is made of these cells.
/// </summary>
public class UIGiftItemController : UIItemController<GiftItem>
{
    /// <summary>Picture size of currencies.</summary>
    public static readonly Vector2 VECTOR2_TYPE_0 = new(100, 100);

    /// <summary>Picture size of chests, avatars and frames.</summary>
    public static readonly Vector2 VECTOR2_TYPE_1 = new(70, 70);

    public Image? mainImg;
    public Image? giftImg;
    public Text? giftValueTxt;

    protected override void OnChangeValue()
    {
        base.OnChangeValue();
        if (item == null)
        {
            Node.SetActive(false);
            return;
        }
        Node.SetActive(true);
        if (!GameManager.IsExists || GameManager.Instance?.ConfigGame is not { } config) return;
        switch (item.GiftType)
        {
            case GiftType.Coin:
                ShowCurrency(config, 3, UserCurrencyType.Coin, Utility.CurrencyToString(item.Value));
                break;
            case GiftType.Gem:
                ShowCurrency(config, 1, UserCurrencyType.Gem, item.Value.ToString("N0", CultureInfo.InvariantCulture));
                break;
            case GiftType.Exp:
                ShowCurrency(config, 0, UserCurrencyType.Exp, item.Value.ToString("N0", CultureInfo.InvariantCulture));
                break;
            case GiftType.Chest:
                ShowItem(config, config.ShopChestPackConfig?.GetItemById(item.Value)?.GetSprite(), config.ShopChestPackConfig?.GetItemById(item.Value) != null);
                break;
            case GiftType.AvatarItem:
                ShowItem(config, config.AvatarItemConfig?.GetItemById(item.Value)?.GetSprite(), config.AvatarItemConfig?.GetItemById(item.Value) != null);
                break;
            case GiftType.FrameItem:
                ShowItem(config, config.FrameItemConfig?.GetItemById(item.Value)?.GetSprite(), config.FrameItemConfig?.GetItemById(item.Value) != null);
                break;
                // xGem and keys have no picture of their own: the cell keeps what it showed
        }
    }

    private void ShowCurrency(ConfigGame config, int background, UserCurrencyType currency, string amount)
    {
        if (mainImg != null) mainImg.Sprite = config.RewardMainSprs[background];
        if (giftImg != null)
        {
            GiftCellLayout.SetPicture(giftImg, config.CurrencySprs[(int)currency]);
            giftImg.Node.SizeDelta = VECTOR2_TYPE_0;
        }
        if (giftValueTxt != null)
        {
            GiftCellLayout.ShowValue(giftValueTxt, true);
            giftValueTxt.Content = amount;
        }
    }

    private void ShowItem(ConfigGame config, Sprite? picture, bool known)
    {
        if (mainImg != null) mainImg.Sprite = config.RewardMainSprs[2];
        if (giftValueTxt != null) GiftCellLayout.ShowValue(giftValueTxt, false);
        if (giftImg == null) return;
        giftImg.Node.SizeDelta = VECTOR2_TYPE_1;
        if (known) GiftCellLayout.SetPicture(giftImg, picture);
    }

    /// <summary>A detached gift cell template (hidden); lists copy it under their container.</summary>
    public static UIGiftItemController BuildTemplate(string name = nameof(UIGiftItemController)) => Build<UIGiftItemController>(name);

    protected static T Build<T>(string name) where T : UIGiftItemController, new()
    {
        var parts = GiftCellLayout.Build(name);
        var cell = parts.Root.AddBehaviour<T>();
        cell.mainImg = parts.Main;
        cell.giftImg = parts.Gift;
        cell.giftValueTxt = parts.Value;
        return cell;
    }
}

/// <summary>The second edition's gift cell: the same cell for that edition's layouts.</summary>
public class RQ_UIGiftItemController : UIGiftItemController
{
    public static new RQ_UIGiftItemController BuildTemplate(string name = nameof(RQ_UIGiftItemController)) => Build<RQ_UIGiftItemController>(name);
}
