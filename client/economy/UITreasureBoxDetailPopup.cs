/*
 * Shows what a chest pack can contain. OnCustomShow takes the pack from the first argument,
 * ContentsOf flattens it into simple rows, and one tile is used per row, cloned from a hidden
 * template when there are too few. Assigning a tile's Item makes it draw itself, or hide if the
 * item is null. The tiles stay hidden behind the loading view for a moment and are then revealed
 * together. The chest's name follows language changes for as long as the popup is shown.
 */
using Common;
using Config;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;

/// <summary>One possible content of a chest as the contents popup lists it: a kind and its range (or an item id).</summary>
public class UITempChestGiftItem
{
    public GiftType GiftType;
    /// <summary>
    /// For currencies the lower end of the range. For avatars, frames and chests it holds the
    /// item's id, which the tile looks up in the config.
    /// </summary>
    public int Min;
    public int Max;

    public UITempChestGiftItem(GiftType giftType, int min, int max)
    {
        GiftType = giftType;
        Min = min;
        Max = max;
    }

    public override string ToString() => GiftType + " " + Min + " " + Max;
}

/// <summary>Lists what a chest pack can hold: each currency with its range, each avatar and frame it may give.</summary>
public partial class UITreasureBoxDetailPopup : UIPopupBase
{
    public const double RevealDelay = 0.1;

    public Text? boxNameTxt;
    public Image? boxImg;
    public UITreasureBoxDetailItemController? uiTreasureBoxDetailItemController;
    public Node? parentTransf;
    public UILoadingBaseController? uiLoadingController;
    public Button? closeBtn;

    /// <summary>
    /// Tiles are kept between showings and reused. The list grows when a chest has more contents
    /// than there are tiles, and surplus tiles are hidden, so its count can exceed the number of
    /// visible tiles.
    /// </summary>
    private readonly List<UITreasureBoxDetailItemController> uiTreasureBoxDetailItemControllerLst = new();
    /// <summary>
    /// Kept so that ShowName can translate the name again when the language changes.
    /// </summary>
    private string? nameKey;

    public IReadOnlyList<UITreasureBoxDetailItemController> Rows => uiTreasureBoxDetailItemControllerLst;

    public override void OnCustomAwake()
    {
        base.OnCustomAwake();
        uiTreasureBoxDetailItemController?.Node.SetActive(false);
        if (closeBtn != null) closeBtn.OnClick += PressClose;
    }

    /// <summary>The rows of a chest pack's contents, in order: one per currency, one per item id of an item range.</summary>
    public static List<UITempChestGiftItem> ContentsOf(ChestPackItem row)
    {
        var rows = new List<UITempChestGiftItem>();
        foreach (var content in row.GiftItems)
        {
            // Kinds not named here give no row.
            switch (content.GiftType)
            {
                case GiftType.xGem or GiftType.Coin or GiftType.Gem or GiftType.Exp or GiftType.Key:
                    rows.Add(new UITempChestGiftItem(content.GiftType, content.Min, content.Max));
                    break;
                // Here the range is a list of ids, not two limits. An avatar entry with ids 4 and
                // 7 becomes two rows, with Min 4 and Min 7, and Max is 0 in both.
                case GiftType.AvatarItem or GiftType.FrameItem:
                    foreach (var id in content.Range) rows.Add(new UITempChestGiftItem(content.GiftType, id, 0));
                    break;
            }
        }
        return rows;
    }

    public override void OnCustomShow(object?[] instantiateData)
    {
        base.OnCustomShow(instantiateData);
        // The popup needs a chest pack as its first argument; without one it hides again before
        // touching its content.
        if (instantiateData.Length == 0 || instantiateData[0] is not ChestPackItem row)
        {
            UIManager.HidePopup(this);
            return;
        }
        uiLoadingController?.Show(UILoadingBaseController.EMPTY_STRING);
        nameKey = row.NameKey;
        ShowName();
        // Removed first so that repeated showings do not leave the handler subscribed twice.
        LocalizationManager.OnUpdateText -= ShowName;
        LocalizationManager.OnUpdateText += ShowName;
        if (boxImg != null) boxImg.Sprite = row.GetSprite();

        var contents = ContentsOf(row);
        var template = uiTreasureBoxDetailItemController;
        // Adds only the tiles that are lacking: with 5 present and 7 contents, two are cloned.
        // Without a template the loop ends at once and the list stays as it is.
        while (template != null && uiTreasureBoxDetailItemControllerLst.Count < contents.Count)
            uiTreasureBoxDetailItemControllerLst.Add(Platform.Node.Instantiate(template, template.Node.Parent));
        // Runs over the whole list, not just the contents, so that tiles left from a larger chest
        // receive null and hide.
        for (int i = 0; i < uiTreasureBoxDetailItemControllerLst.Count; i++)
            uiTreasureBoxDetailItemControllerLst[i].Item = i < contents.Count ? contents[i] : null;
        // Only tiles in use are arranged; hidden ones take no place in the grid.
        TileGrid.Arrange(uiTreasureBoxDetailItemControllerLst.Take(contents.Count).Select(r => r.Node).ToList(), 4,
            GiftCellLayout.Size + 44, GiftCellLayout.Size + 56);

        // Switched off after the tiles are filled and placed, then back on in the same step that
        // hides the loading view, so the two swap together.
        parentTransf?.SetActive(false);
        ScheduleCall(RevealDelay, () =>
        {
            uiLoadingController?.Hide();
            parentTransf?.SetActive(true);
        });
    }

    private void ShowName()
    {
        if (boxNameTxt != null) boxNameTxt.Content = LocalizationManager.GetText(nameKey ?? "");
    }

    public override void OnCustomHide()
    {
        base.OnCustomHide();
        // The event is static, so a handler left on it would go on calling this popup after it is
        // hidden.
        LocalizationManager.OnUpdateText -= ShowName;
    }

    public override void OnCustomForceClose()
    {
        base.OnCustomForceClose();
        PressClose();
    }

    public void PressClose() => UIManager.HidePopup(this);
}

/// <summary>A row of the contents popup: the content's picture and, for currencies, its "min-max" range.</summary>
public class UITreasureBoxDetailItemController : UIItemController<UITempChestGiftItem>
{
    public Image? mainImg;
    public Image? giftImg;
    public Text? giftValueTxt;

    protected override void OnChangeValue()
    {
        base.OnChangeValue();
        // Null marks a surplus tile. Tiles are reused, so the other path has to switch the node on
        // again.
        if (item == null)
        {
            Node.SetActive(false);
            return;
        }
        Node.SetActive(true);
        if (!GameManager.IsExists || GameManager.Instance?.ConfigGame is not { } config) return;
        // Currencies show a range and items show a picture alone. The number passed to Currency is
        // the index of the background in RewardMainSprs.
        switch (item.GiftType)
        {
            case GiftType.Coin:
                Currency(config, 3, UserCurrencyType.Coin);
                break;
            case GiftType.Gem:
                Currency(config, 1, UserCurrencyType.Gem);
                break;
            case GiftType.Exp:
                Currency(config, 0, UserCurrencyType.Exp);
                break;
            // xGem and keys are listed like currencies; they have a currency picture of their own
            case GiftType.xGem:
                Currency(config, 1, UserCurrencyType.xGem);
                break;
            case GiftType.Key:
                Currency(config, 2, UserCurrencyType.Key);
                break;
            // For chests, avatars and frames Min is an id. A missing config or an unknown id gives
            // a null picture.
            case GiftType.Chest:
                ShowItem(config, config.ShopChestPackConfig?.GetItemById(item.Min)?.GetSprite());
                break;
            case GiftType.AvatarItem:
                ShowItem(config, config.AvatarItemConfig?.GetItemById(item.Min)?.GetSprite());
                break;
            case GiftType.FrameItem:
                ShowItem(config, config.FrameItemConfig?.GetItemById(item.Min)?.GetSprite());
                break;
        }
    }

    private void Currency(ConfigGame config, int background, UserCurrencyType currency)
    {
        if (mainImg != null) mainImg.Sprite = config.RewardMainSprs[background];
        if (giftImg != null)
        {
            // The enum's value is used as the index, so the order of CurrencySprs must match
            // UserCurrencyType.
            GiftCellLayout.SetPicture(giftImg, config.CurrencySprs[(int)currency]);
            giftImg.Node.SizeDelta = UIGiftItemController.VECTOR2_TYPE_0;
        }
        if (giftValueTxt != null && item != null)
        {
            // The text is switched on explicitly because this tile may have shown an item before,
            // and ShowItem turns it off.
            GiftCellLayout.ShowValue(giftValueTxt, true);
            giftValueTxt.Content = Utility.CurrencyToString(item.Min) + "-" + Utility.CurrencyToString(item.Max);
        }
    }

    private void ShowItem(ConfigGame config, Sprite? picture)
    {
        // Items share background 2 with keys.
        if (mainImg != null) mainImg.Sprite = config.RewardMainSprs[2];
        if (giftImg != null)
        {
            if (picture != null) GiftCellLayout.SetPicture(giftImg, picture);
            giftImg.Node.SizeDelta = UIGiftItemController.VECTOR2_TYPE_1;
        }
        // There is no amount to show, since Min holds an id; a range left from an earlier currency
        // must not remain visible.
        if (giftValueTxt != null) GiftCellLayout.ShowValue(giftValueTxt, false);
    }

    public static UITreasureBoxDetailItemController BuildTemplate()
    {
        var parts = GiftCellLayout.Build("UITreasureBoxDetailItemController", GiftCellLayout.Size + 36);
        var row = parts.Root.AddBehaviour<UITreasureBoxDetailItemController>();
        row.mainImg = parts.Main;
        row.giftImg = parts.Gift;
        row.giftValueTxt = parts.Value;
        return row;
    }
}
