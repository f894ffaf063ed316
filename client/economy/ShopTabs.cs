using Config;
using Platform;
using Tavrin.MiniPopup;

/// <summary>
/// A tab of the shop: a recycling list of pack cells, two to a line, over the rows of one pack table that are not
/// under repair. Showing it reloads the rows behind a short loading overlay, so the list always starts at its
/// first pack and cells re-read the player's bonuses.
/// </summary>
public abstract class UIShopBaseController<TRow, TCell> : Behaviour, IRecyclingListDataSource
    where TRow : ConfigItem
    where TCell : UICellViewItemController<TRow>
{
    public const double LoadingSeconds = 0.1;

    public TCell? cellItem;
    public RecyclingList? list;
    public UILoadingBaseController? uiLoadingController;
    public TRow[] tempItems = [];

    private ScheduledCall? reveal;

    public bool IsShown => Node.ActiveSelf;

    protected override void OnCreated()
    {
        if (list != null) list.DataSource = this;
        cellItem?.Node.SetActive(false);
    }

    /// <summary>The table's rows in order; none without the application root.</summary>
    protected abstract IEnumerable<TRow>? Rows(ConfigGame config);

    protected abstract bool IsRepair(TRow row);

    public virtual int GetNumberOfCells(RecyclingList scroller) => tempItems.Length;

    /// <summary>The template cell's height: the packs stand in lines of two that scroll downwards, so a portrait
    /// window shows whole cards and the next line's top (a row that scrolled sideways cut its last card at the edge).</summary>
    public virtual float GetCellViewSize(RecyclingList scroller, int index) => cellItem?.Node.SizeDelta.Y ?? 0;

    public virtual RecyclingListCell GetCellView(RecyclingList scroller, int index)
    {
        if (cellItem == null) throw new InvalidOperationException("The tab has no cell template");
        var cell = scroller.DequeueReusableCell(cellItem);
        cell.Item = tempItems[index];
        return cell;
    }

    public virtual void Show()
    {
        Node.SetActive(true);
        if (GameManager.IsExists && GameManager.Instance?.ConfigGame is { } config)
            tempItems = (Rows(config) ?? []).Where(r => !IsRepair(r)).ToArray();
        uiLoadingController?.Show(UILoadingBaseController.EMPTY_STRING);
        reveal?.Cancel();
        reveal = ScheduleCall(LoadingSeconds, () =>
        {
            uiLoadingController?.Hide();
            list?.ReloadData();
        });
    }

    public virtual void Hide() => Node.SetActive(false);

    int IRecyclingListDataSource.NumberOfCells(RecyclingList scroller) => GetNumberOfCells(scroller);

    float IRecyclingListDataSource.CellSize(RecyclingList scroller, int index) => GetCellViewSize(scroller, index);

    RecyclingListCell IRecyclingListDataSource.CellView(RecyclingList scroller, int index) => GetCellView(scroller, index);
}

/// <summary>Tab 0: chest packs.</summary>
public class UIShopTreasureBoxController : UIShopBaseController<ChestPackItem, UIShopTreasureBoxPackItemController>
{
    protected override IEnumerable<ChestPackItem>? Rows(ConfigGame config) => config.ShopChestPackConfig?.Items;

    protected override bool IsRepair(ChestPackItem row) => row.IsRepair;
}

/// <summary>Tab 1: coin packs.</summary>
public class UIShopCoinController : UIShopBaseController<CoinPackItem, UIShopCoinPackItemController>
{
    protected override IEnumerable<CoinPackItem>? Rows(ConfigGame config) => config.ShopCoinPackConfig?.Items;

    protected override bool IsRepair(CoinPackItem row) => row.IsRepair;
}

/// <summary>Tab 2: gem packs.</summary>
public class UIShopGemController : UIShopBaseController<GemPackItem, UIShopGemPackItemController>
{
    protected override IEnumerable<GemPackItem>? Rows(ConfigGame config) => config.ShopGemPackConfig?.Items;

    protected override bool IsRepair(GemPackItem row) => row.IsRepair;
}
