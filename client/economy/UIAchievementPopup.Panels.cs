/*
 * Runs the two tabs of the quest popup. Show activates the tab and schedules Rebuild, which asks
 * the subclass's Arrange for the rows and reloads the list; the list then calls back for the
 * count, the size and the cells. The rows field is shared between these steps, so it is replaced
 * just before the reload. The subclasses only choose the table and the progress that go to
 * QuestLists.Arrange.
 */
using Common;
using Config;
using Platform;
using Tavrin.MiniPopup;

/// <summary>
/// A tab of the quest popup: a recycling list over the rows on show. Showing it covers it for 0.1 s and then
/// rebuilds the rows from the table and the player's progress, claimable first.
/// </summary>
public abstract class RewardTabController<TRow, TCell> : Behaviour, IRecyclingListDataSource
    where TRow : class
    where TCell : RewardRowBase<TRow>
{
    public const double RebuildDelay = 0.1;

    public RecyclingList? list;
    public TCell? cellItem;
    public UILoadingBaseController? uiLoadingController;
    /// <summary>
    /// Handed to the cells as they are fetched, so it has to be set before the list is filled; a
    /// later change reaches a cell only when it is fetched again.
    /// </summary>
    public Action<RewardRowBase<TRow>>? onReceive;
    protected List<TRow> rows = new();

    private ScheduledCall? rebuild;

    public IReadOnlyList<TRow> RowsOnShow => rows;

    public bool IsShown => Node.ActiveSelf;

    protected override void OnCreated()
    {
        if (list != null) list.DataSource = this;
        cellItem?.Node.SetActive(false);
        rows = new List<TRow>();
        uiLoadingController?.SetFullBoard();
    }

    public void Show()
    {
        Node.SetActive(true);
        uiLoadingController?.Show(UILoadingBaseController.EMPTY_STRING);
        // A second Show within the delay drops the pending rebuild and starts the wait again, so
        // the rows are rebuilt once.
        rebuild?.Cancel();
        rebuild = ScheduleCall(RebuildDelay, Rebuild);
    }

    public void Hide() => Node.SetActive(false);

    private void Rebuild()
    {
        // The overlay is hidden before the check below, so it does not stay up when there is no
        // configuration or player data. In that case the earlier rows remain.
        uiLoadingController?.Hide();
        if (!GameManager.IsExists || GameManager.Instance?.ConfigGame is not { } config || GameManager.Instance.DataCenter is not { } data) return;
        rows = Arrange(config, data.ApplicationUser);
        list?.ReloadData(1f);
    }

    /// <summary>
    /// Called from Rebuild once the configuration and the player's data are known to exist. The
    /// returned order is the order on screen.
    /// </summary>
    protected abstract List<TRow> Arrange(ConfigGame config, ApplicationUser user);

    public int GetNumberOfCells(RecyclingList scroller) => rows.Count;

    public float GetCellViewSize(RecyclingList scroller, int index) => cellItem?.Node.SizeDelta.Y ?? 0;

    public RecyclingListCell GetCellView(RecyclingList scroller, int index)
    {
        if (cellItem == null) throw new InvalidOperationException("The tab has no row template");
        var cell = scroller.DequeueReusableCell(cellItem);
        // A dequeued cell may have shown another row before, so the handler and the item are both
        // set each time.
        cell.onReceive = onReceive;
        cell.Item = rows[index];
        return cell;
    }

    int IRecyclingListDataSource.NumberOfCells(RecyclingList scroller) => GetNumberOfCells(scroller);

    float IRecyclingListDataSource.CellSize(RecyclingList scroller, int index) => GetCellViewSize(scroller, index);

    RecyclingListCell IRecyclingListDataSource.CellView(RecyclingList scroller, int index) => GetCellView(scroller, index);
}

/// <summary>The daily-quest tab.</summary>
public class UIDailyQuestController : RewardTabController<DailyQuestItem, UIDailyQuestItemController>
{
    /// <summary>
    /// A missing table gives an empty list. The last argument is true only when the configured skin
    /// is RIZoza.
    /// </summary>
    protected override List<DailyQuestItem> Arrange(ConfigGame config, ApplicationUser user) =>
        QuestLists.Arrange(config.DailyQuestConfig?.Items ?? [], user.UserDailyQuest, config.ChineseChessSkinType == Common.ChineseChessSkinType.RIZoza);
}

/// <summary>The achievement tab.</summary>
public class UIAchievementController : RewardTabController<AchievementItem, UIAchievementItemController>
{
    /// <summary>
    /// Achievements also pass the player's Exp, which the daily quests do not need.
    /// </summary>
    protected override List<AchievementItem> Arrange(ConfigGame config, ApplicationUser user) =>
        QuestLists.Arrange(config.AchievementConfig?.Items ?? [], user.UserAchievement, user.UserCurrency.Exp);
}
