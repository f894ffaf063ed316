using System.Globalization;
using Common;
using Helper;
using Networking;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;

/// <summary>Yesterday's final daily-rating ranking (UTC+7 days). Each date is fetched once and kept for the run.</summary>
public partial class UIResultDailyMMRLeaderboardPopup : UIPopupBase, IRecyclingListDataSource, ILeaderboardRowOwner
{
    public RecyclingList? listView;
    public UIMainScreenLeaderboardItemController? cellItem;
    public Text? oldListTxt;
    public Node? uiLoadingController;
    public Node? emptyNote;

    public List<LeaderboardItem> tempLeaderboardItemLst = new();
    public Dictionary<string, List<LeaderboardItem>> leaderboardDic = new();

    /// <summary>The date asked for last ("d_M").</summary>
    public string CurrentKey { get; private set; } = string.Empty;

    public override void OnCustomAwake()
    {
        if (listView != null) listView.DataSource = this;
        cellItem?.Node.SetActive(false);
        uiLoadingController?.SetActive(false);
    }

    public override void OnCustomShow(object?[] instantiateData)
    {
        var yesterday = YesterdayUtc7(CurrentServerMilliseconds);
        if (oldListTxt != null) oldListTxt.Content = DayTitle(yesterday);
        CurrentKey = DateKey(yesterday);
        if (leaderboardDic.TryGetValue(CurrentKey, out var held))
        {
            Show(held);
            return;
        }

        uiLoadingController?.SetActive(true);
        var asked = CurrentKey;
        NetworkingAPI.GetOldDailyMMRLeaderboard(asked, OnReply, _ => uiLoadingController?.SetActive(false));
        // an older date's rows must not stand under this date's title while it loads
        Show([]);
    }

    private void OnReply(OperationResponse response)
    {
        if (IsDestroyed) return;
        uiLoadingController?.SetActive(false);
        if (response.ScriptData.GetDataObject("Result") is not { } result) return;
        var items = result.GetDataObjectList("Items") ?? [];
        var rows = new List<LeaderboardItem>(items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            rows.Add(new LeaderboardItem
            {
                UserId = items[i].GetString("UserId") ?? string.Empty,
                UserCurrencyType = UserCurrencyType.DailyMMR,
                Rank = i,
                Score = items[i].GetLong("Value") ?? 0,
            });
        }

        leaderboardDic[result.GetString("Date") ?? string.Empty] = rows;
        Show(rows);
    }

    private void Show(List<LeaderboardItem> rows)
    {
        tempLeaderboardItemLst = rows;
        emptyNote?.SetActive(rows.Count == 0 && uiLoadingController?.ActiveSelf != true);
        listView?.ReloadData();
        // a reload in the frame the card starts its show effect (at scale 0) places too few rows: again next frame
        ScheduleCall(0, () => listView?.ReloadData());
    }

    private static double CurrentServerMilliseconds =>
        GameManager.IsExists ? GameManager.Instance?.DataCenter?.currentMillisecond ?? 0 : 0;

    /// <summary>The day before the server clock's day, as a UTC+7 date.</summary>
    public static DateTime YesterdayUtc7(double serverMilliseconds) =>
        CustomDateTime.GetDateTime(serverMilliseconds - CustomDateTime.ONE_DAY_MILLITIME);

    /// <summary>The server's key of a day: day and month without leading zeros ("5_3" for 5 March).</summary>
    public static string DateKey(DateTime day) =>
        day.Day.ToString(CultureInfo.InvariantCulture) + "_" + day.Month.ToString(CultureInfo.InvariantCulture);

    /// <summary>"result_daily_trophies_title" with the day and the month, both without leading zeros.</summary>
    public static string DayTitle(DateTime day) => LocalizationManager.GetText(LocalizationConstanceId.result_daily_trophies_title)
        .Replace("$dd", day.Day.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
        .Replace("$MM", day.Month.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    public void PressClose() => UIManager.HidePopup(this);

    // the back key does nothing here: the close button is the way out
    public override void OnCustomForceClose()
    {
    }

    public void PressShowInfomation(UIMainScreenLeaderboardItemController row)
    {
        if (row.Item is { } item) UIManager.ShowPopup(UIPopupConstanceId.UIPlayerInfoPopup, [item.UserId]);
    }

    void ILeaderboardRowOwner.PressRow(UIMainScreenLeaderboardItemController row) => PressShowInfomation(row);

    public int NumberOfCells(RecyclingList list) => tempLeaderboardItemLst.Count;

    public float CellSize(RecyclingList list, int index) => cellItem?.Node.Height ?? UIMainScreenLeaderboardController.RowHeight;

    public RecyclingListCell CellView(RecyclingList list, int index)
    {
        var cell = list.DequeueReusableCell(cellItem!);
        cell.Item = tempLeaderboardItemLst[index];
        return cell;
    }
}
