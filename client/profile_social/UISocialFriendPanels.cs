using System.Globalization;
using Common;
using Networking;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;

/// <summary>
/// What the three friend panels share: the friend dictionary's change event while shown, a recycling list of
/// <see cref="FriendItem"/> rows sized by the template, and the mark shown when the list is empty.
/// </summary>
public abstract class UISocialFriendPanelBase<TRow> : Behaviour, IRecyclingListDataSource
    where TRow : UICellViewItemController<FriendItem>
{
    public RecyclingList? list;
    public TRow? cellItem;
    public Node? noFriendTransf;
    public List<FriendItem> tempFriendItemLst = new();

    private DataCenter? subscribed;

    protected static DataCenter? Center => GameManager.IsExists ? GameManager.Instance?.DataCenter : null;

    protected override void OnCreated()
    {
        if (list != null) list.DataSource = this;
        if (cellItem != null && cellItem.Node.ActiveSelf) cellItem.Node.SetActive(false);
        tempFriendItemLst ??= new List<FriendItem>();
    }

    public virtual void Show()
    {
        Node.SetActive(true);
        Subscribe();
        Refresh();
    }

    public void Hide() => Node.SetActive(false);

    protected override void OnDisabled() => Unsubscribe();

    protected virtual void Subscribe()
    {
        Unsubscribe();
        if (Center is not { } center) return;
        center.OnUpdateFriendDic += OnUpdateFriendDic;
        subscribed = center;
    }

    protected virtual void Unsubscribe()
    {
        if (subscribed != null) subscribed.OnUpdateFriendDic -= OnUpdateFriendDic;
        subscribed = null;
    }

    public void OnUpdateFriendDic() => Refresh();

    /// <summary>Rebuilds the list from the data it follows and reloads it.</summary>
    public abstract void Refresh();

    /// <summary>Shows the empty mark exactly when nothing is listed, then reloads.</summary>
    protected void Reload(bool keepScrollPosition)
    {
        noFriendTransf?.SetActive(tempFriendItemLst.Count == 0);
        if (list == null) return;
        if (keepScrollPosition) list.ReloadData(keepScrollPosition: true);
        else list.ReloadData(1f);
    }

    public int NumberOfCells(RecyclingList list) => tempFriendItemLst.Count;

    public float CellSize(RecyclingList list, int index) => cellItem?.Node.SizeDelta.Y ?? 150;

    public RecyclingListCell CellView(RecyclingList list, int index)
    {
        var row = (TRow)list.DequeueReusableCell(cellItem!);
        row.Item = index < tempFriendItemLst.Count ? tempFriendItemLst[index] : null;
        return row;
    }
}

/// <summary>The friend list with a live filter on the names (accents, case and spaces ignored).</summary>
public partial class UISocialFriendFriendController : UISocialFriendPanelBase<UISocialFriendFriendItemController>
{
    /// <summary>
    /// Raised when a listed friend's name arrives or changes, so that the filter runs again; the rows attach what it
    /// holds to their friend's name change.
    /// </summary>
    public static Action? OnUpdateDisplayNameItem;

    public TextInput? keywordField;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (keywordField != null) keywordField.CharacterLimit = Constance.MAX_LENGTH_KEYWORD;
    }

    public override void Show()
    {
        keywordField?.SetTextWithoutNotify(string.Empty);
        base.Show();
    }

    protected override void Subscribe()
    {
        base.Subscribe();
        OnUpdateDisplayNameItem -= Refresh;
        OnUpdateDisplayNameItem += Refresh;
    }

    protected override void Unsubscribe()
    {
        base.Unsubscribe();
        OnUpdateDisplayNameItem -= Refresh;
    }

    public void OnKeyWordFieldEdit(string _) => Refresh();

    /// <summary>Friends in the dictionary's order; with a keyword only those whose summary is known and whose name holds it.</summary>
    public override void Refresh()
    {
        var friends = (Center?.FriendDic.Values ?? Enumerable.Empty<FriendItem>()).Where(f => f.FriendStatus == FriendStatus.Friend);
        var keyword = keywordField?.Text ?? string.Empty;
        if (keyword.Length > 0)
        {
            var folded = Utility.NormalizeString(keyword);
            friends = friends.Where(f => f.UserUnit != null && Utility.NormalizeString(f.UserUnit.DisplayName).Contains(folded, StringComparison.Ordinal));
        }

        tempFriendItemLst = friends.ToList();
        Reload(keepScrollPosition: true);
    }
}

/// <summary>The player search: one search every 3 s, for a keyword of 3 to 18 characters.</summary>
public partial class UISocialFriendFindFriendController : UISocialFriendPanelBase<UISocialFriendFindFriendItemController>
{
    public const double DelaySeconds = 3;
    public const int Limit = 20;
    public const string AnalyticsScreen = "UISocialFriendFindFriendController";

    public TextInput? keywordField;

    /// <summary>Engine time before which a new search is ignored.</summary>
    public double delaySendTimer;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (keywordField != null) keywordField.CharacterLimit = Constance.MAX_LENGTH_KEYWORD;
    }

    public override void Show()
    {
        keywordField?.SetTextWithoutNotify(string.Empty);
        base.Show();
    }

    /// <summary>The last result stays until a new search replaces it.</summary>
    public override void Refresh() => Reload(keepScrollPosition: true);

    public void PressSearch()
    {
        if (delaySendTimer > Time.TimeSinceStart) return;
        var keyword = keywordField?.Text ?? string.Empty;
        if (keyword.Length < Constance.MIN_LENGTH_KEYWORD || keyword.Length > Constance.MAX_LENGTH_KEYWORD)
        {
            UIManager.MessageBanner(LocalizationManager.GetText(LocalizationConstanceId.find_friend_character_require_title)
                .Replace("$min", Constance.MIN_LENGTH_KEYWORD.ToString(CultureInfo.InvariantCulture))
                .Replace("$max", Constance.MAX_LENGTH_KEYWORD.ToString(CultureInfo.InvariantCulture)));
            return;
        }

        delaySendTimer = Time.TimeSinceStart + DelaySeconds;
        FirebaseManager.LogCustom(AnalyticsScreen, "PressSearch", "");
        NetworkingAPI.FindPlayer(keyword, 0, Limit, OnSearchReply);
    }

    /// <summary>Players not in the dictionary join it as strangers (no change event), so that their rows offer the request.</summary>
    private void OnSearchReply(OperationResponse response)
    {
        tempFriendItemLst = new List<FriendItem>();
        var friends = Center?.FriendDic;
        foreach (var userId in response.ScriptData.GetStringList("UserIds") ?? [])
        {
            if (string.IsNullOrEmpty(userId)) continue;
            if (friends == null || !friends.TryGetValue(userId, out var entry))
            {
                entry = new FriendItem { UserId = userId, FriendStatus = FriendStatus.Unknown, CanDelete = true };
                if (friends != null) friends[userId] = entry;
            }

            tempFriendItemLst.Add(entry);
        }

        Refresh();
    }
}

/// <summary>The requests other players sent, waiting for an answer.</summary>
public partial class UISocialFriendRequestFriendController : UISocialFriendPanelBase<UISocialFriendRequestFriendItemController>
{
    public void OnKeyWordFieldEdit(string _) => Refresh();

    public override void Refresh()
    {
        tempFriendItemLst = (Center?.FriendDic.Values ?? Enumerable.Empty<FriendItem>())
            .Where(f => f.FriendStatus == FriendStatus.WaitingAccept).ToList();
        Reload(keepScrollPosition: false);
    }
}
