using Common;
using Networking;
using Platform;
using Tavrin.MiniPopup;

/// <summary>
/// The leaderboard panel of the main screen: the top 10 of one board (coins, rating or daily rating) and the
/// player's own row. Each board is asked for at most once in 120 s; what is held is shown at once meanwhile.
/// </summary>
public partial class UIMainScreenLeaderboardController : Behaviour, IRecyclingListDataSource, ILeaderboardRowOwner
{
    public const double TIMEOUT_LEADERBOARD = 120;
    public const int TopCount = 10;

    /// <summary>The boards this panel shows.</summary>
    public static readonly UserCurrencyType[] Kinds = [UserCurrencyType.Coin, UserCurrencyType.MMR, UserCurrencyType.DailyMMR];

    public UIMainScreenLeaderboardItemController? cellItem;
    public UIMainScreenLeaderboardItemController? mineItem;
    public RecyclingList? listView;
    public Node? uiLoadingController;

    public Dictionary<int, List<LeaderboardItem>> leaderboardItemDic = new();
    public Dictionary<int, LeaderboardItem?> mineLeaderboardItemDic = new();
    public Dictionary<int, double> timeoutLeaderboardDic = new();

    public List<LeaderboardItem> tempLeaderboardItemLst = new();
    public LeaderboardItem? tempMineLeaderboardItem;
    public double tempTimeoutLeaderboard;

    /// <summary>The board on show; 0 before the first <see cref="ShowLeaderboard"/>.</summary>
    public int CurrentKind { get; private set; }

    protected override void OnCreated()
    {
        foreach (var kind in Kinds)
        {
            var k = (int)kind;
            if (!leaderboardItemDic.ContainsKey(k)) leaderboardItemDic[k] = new List<LeaderboardItem>();
            if (!mineLeaderboardItemDic.ContainsKey(k)) mineLeaderboardItemDic[k] = null;
            if (!timeoutLeaderboardDic.ContainsKey(k)) timeoutLeaderboardDic[k] = 0;
        }

        DailyMMRLeaderboardItemLst = leaderboardItemDic[(int)UserCurrencyType.DailyMMR];
        if (listView != null) listView.DataSource = this;
        cellItem?.Node.SetActive(false);
        mineItem?.Node.SetActive(false);
        uiLoadingController?.SetActive(false);
    }

    public void ShowLeaderboard(UserCurrencyType kind) => ShowLeaderboard((int)kind);

    public void ShowLeaderboard(int kind)
    {
        if (!leaderboardItemDic.TryGetValue(kind, out var rows)) return;
        ForgetAnotherPlayersRows();
        CurrentKind = kind;
        tempLeaderboardItemLst = rows;
        tempMineLeaderboardItem = mineLeaderboardItemDic[kind];
        tempTimeoutLeaderboard = timeoutLeaderboardDic[kind];

        var now = Time.TimeSinceStart;
        if (tempTimeoutLeaderboard < now)
        {
            timeoutLeaderboardDic[kind] = tempTimeoutLeaderboard = now + TIMEOUT_LEADERBOARD;
            uiLoadingController?.SetActive(true);
            NetworkingAPI.GetLeaderboard(kind, 0, TopCount, r => OnLeaderboardReply(kind, r), _ => uiLoadingController?.SetActive(false));
        }

        ShowHeld();
    }

    private void OnLeaderboardReply(int kind, OperationResponse response)
    {
        if (IsDestroyed) return;
        uiLoadingController?.SetActive(false);
        var data = response.ScriptData;
        if ((data.GetInt("e") ?? 0) != 0)
        {
            // the held rows stay; the next show may ask again at once
            timeoutLeaderboardDic[kind] = 0;
            return;
        }

        var type = (UserCurrencyType)kind;
        var me = SignedInUser;
        LeaderboardItem? mine = null;
        if (data.GetDataObject("MyResult") is { } myResult)
        {
            mine = new LeaderboardItem
            {
                UserId = myResult.GetString("UserId") ?? string.Empty,
                UserCurrencyType = type,
                Rank = data.GetInt("Rank") ?? -1,
                Score = myResult.GetLong("Score") ?? 0,
            };
        }
        else if (me != null)
        {
            mine = new LeaderboardItem { UserId = me.UserId, UserCurrencyType = type, Rank = -1, Score = ScoreOf(me, type) };
        }

        var rows = leaderboardItemDic[kind];
        rows.Clear();
        var results = data.GetDataObjectList("Results") ?? [];
        for (var i = 0; i < results.Count; i++)
        {
            var row = new LeaderboardItem
            {
                UserId = results[i].GetString("UserId") ?? string.Empty,
                UserCurrencyType = type,
                Rank = i,
                Score = results[i].GetLong("Score") ?? 0,
            };
            rows.Add(row);
            // a place in the top list wins over the reply's "Rank"
            if (me != null && row.UserId == me.UserId) mine = row.Copy();
        }

        mineLeaderboardItemDic[kind] = mine;
        // a late reply for another board must not change the board on show
        if (kind != CurrentKind) return;
        tempMineLeaderboardItem = mine;
        ShowHeld();
    }

    /// <summary>
    /// What is held was asked for by whoever was signed in then: after another player signs in on this device its
    /// own rows belong to someone else, so every board is asked for again at once.
    /// </summary>
    private void ForgetAnotherPlayersRows()
    {
        var me = SignedInUser?.UserId;
        if (me == null || me == heldForUserId) return;
        heldForUserId = me;
        foreach (var k in timeoutLeaderboardDic.Keys.ToList())
        {
            timeoutLeaderboardDic[k] = 0;
            mineLeaderboardItemDic[k] = null;
        }
    }

    private string? heldForUserId;

    private static ApplicationUser? SignedInUser => GameManager.IsExists ? GameManager.Instance?.DataCenter?.ApplicationUser : null;

    public static long ScoreOf(ApplicationUser user, UserCurrencyType type) => type switch
    {
        UserCurrencyType.Coin => user.UserCurrency.Coin,
        UserCurrencyType.MMR => user.UserStatistics.MMR,
        _ => user.UserStatistics.DailyMMR,
    };

    private void ShowHeld()
    {
        if (mineItem != null) mineItem.Item = tempMineLeaderboardItem;
        listView?.ReloadData();
    }

    public int NumberOfCells(RecyclingList list) => tempLeaderboardItemLst.Count;

    public float CellSize(RecyclingList list, int index) => cellItem?.Node.Height ?? 120;

    public RecyclingListCell CellView(RecyclingList list, int index)
    {
        var cell = list.DequeueReusableCell(cellItem!);
        cell.Item = tempLeaderboardItemLst[index];
        return cell;
    }

    public void PressUIMainScreenLeaderboardItemController(UIMainScreenLeaderboardItemController row)
    {
        if (row.Item is { } item) UIManager.ShowPopup(UIPopupConstanceId.UIPlayerInfoPopup, [item.UserId]);
    }

    void ILeaderboardRowOwner.PressRow(UIMainScreenLeaderboardItemController row) => PressUIMainScreenLeaderboardItemController(row);
}
