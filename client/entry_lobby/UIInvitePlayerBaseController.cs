/*
 * Drives the tabs of the invitation popup: friends, lobby players and a name search. The base
 * class feeds a recycling list from tempInvitePlayerItemLst, and the derived tabs fill that list
 * from server answers and then call ShowData. Show first redraws what the tab already holds after
 * a short delay, so an answer replaces it later. The shared timeOut field limits how often a tab
 * asks the server.
 */
using Common;
using Networking;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;

/// <summary>A tab of the invitation popup: its own list of candidates, its refresh gate, its loading overlay and empty note.</summary>
public partial class UIInvitePlayerBaseController : Behaviour, IRecyclingListDataSource
{
    public const double RedrawDelay = 0.1;

    public Node? noFriendTransf;
    /// <summary>
    /// The time since start before which no new request is made, set to now plus the tab's Gate on
    /// asking; 0 leaves the gate open.
    /// </summary>
    public double timeOut;
    public Node? uiLoadingController;
    public UIInvitePlayerItemController? cellItem;
    public RecyclingList? listView;
    public List<InvitePlayerItem> tempInvitePlayerItemLst = new();

    protected override void OnCreated()
    {
        if (listView != null) listView.DataSource = this;
        // This cell is only the pattern that CellView copies from, so it is hidden itself.
        cellItem?.Node.SetActive(false);
    }

    public virtual void Show()
    {
        Node.SetActive(true);
        uiLoadingController?.SetActive(true);
        ScheduleCall(RedrawDelay, ShowData);
    }

    public virtual void Hide() => Node.SetActive(false);

    /// <summary>
    /// Must follow any change of the list: it lifts the overlay, shows the empty note only for zero
    /// rows and has the list view read its rows again.
    /// </summary>
    public void ShowData()
    {
        uiLoadingController?.SetActive(false);
        noFriendTransf?.SetActive(tempInvitePlayerItemLst.Count == 0);
        listView?.ReloadData(1f);
    }

    protected void SetList(IEnumerable<string> userIds)
    {
        tempInvitePlayerItemLst = userIds.Select(id => new InvitePlayerItem { UserId = id }).ToList();
    }

    public int NumberOfCells(RecyclingList list) => tempInvitePlayerItemLst.Count;

    public float CellSize(RecyclingList list, int index) => cellItem?.Node.Height ?? 150;

    public RecyclingListCell CellView(RecyclingList list, int index)
    {
        // A reused cell still holds its former player, so Item is set on every call.
        var cell = list.DequeueReusableCell(cellItem!);
        cell.Item = tempInvitePlayerItemLst[index];
        return cell;
    }
}

/// <summary>Friends who are online and in no room; each show within 5 s of the last asks nothing.</summary>
public class UIInvitePlayerFriendController : UIInvitePlayerBaseController
{
    public const double Gate = 5;

    public override void Show()
    {
        base.Show();
        StartCoroutine(Refresh());
    }

    private System.Collections.IEnumerator Refresh()
    {
        var now = Time.TimeSinceStart;
        if (timeOut > now) yield break;
        timeOut = now + Gate;
        var data = GameManager.IsExists ? GameManager.Instance?.DataCenter : null;
        if (data == null) yield break;
        var friends = data.FriendDic.Values.Where(f => f.FriendStatus == FriendStatus.Friend).ToList();
        // Raised by success and failure alike, so a failed status request does not hold up the
        // wait below.
        var answered = 0;
        foreach (var friend in friends)
        {
            NetworkingAPI.GetUserUnit(friend.UserId, out var unit);
            friend.UserUnit = unit;
            NetworkingAPI.GetOnlineStatus(friend.UserId, _ => answered++, _ => answered++);
        }

        tempInvitePlayerItemLst = new List<InvitePlayerItem>();
        while (answered < friends.Count) yield return null;
        // With no friends nothing was asked, so the gate is reopened and the next show looks again
        // at once.
        if (friends.Count == 0) timeOut = 0;
        // Evaluated after the wait, so the filter sees each unit as it stands once the statuses
        // are in.
        SetList(friends.Where(f => f.UserUnit is { IsOnline: true, RoomId: -1 }).Select(f => f.UserId));
        ShowData();
    }
}

/// <summary>Players in the server's lobby, five at a time, asked again every 5 s while the tab shows.</summary>
public class UIInvitePlayerLobbyController : UIInvitePlayerBaseController
{
    public const double Gate = 3;
    /// <summary>
    /// Counted from the end of the gate, not from the request: asked at 10 s, a press works again
    /// from 13 s and the automatic refresh follows after 15 s.
    /// </summary>
    public const double AutoAfter = 2;
    public const int Limit = 5;

    public override void Show()
    {
        base.Show();
        // asked at once the first time, whenever that is in the run
        if (timeOut == 0) PressRefresh();
    }

    protected override void OnFrame()
    {
        if (timeOut + AutoAfter < Time.TimeSinceStart) PressRefresh();
    }

    public void PressRefresh()
    {
        var now = Time.TimeSinceStart;
        if (timeOut > now) return;
        timeOut = now + Gate;
        uiLoadingController?.SetActive(true);
        NetworkingAPI.GetLobbyPlayer(0, Limit, response =>
        {
            // An answer without the list keeps the rows already shown, whereas a failed request
            // empties them.
            if (response.ScriptData.GetStringList("ReturnUserIds") is { } ids) SetList(ids);
            ShowData();
        }, _ =>
        {
            tempInvitePlayerItemLst = new List<InvitePlayerItem>();
            ShowData();
        });
    }
}

/// <summary>A search of online players by name, 3 to 18 characters, at most 20 found.</summary>
public class UIInvitePlayerFindFriendController : UIInvitePlayerBaseController
{
    public const double Gate = 3;
    public const int Limit = 20;

    public TextInput? keywordField;

    public void PressSearch()
    {
        var now = Time.TimeSinceStart;
        if (timeOut > now) return;
        var keyword = keywordField?.Text ?? string.Empty;
        // Checked before the gate is set, so a keyword of the wrong length costs no waiting time
        // and can be corrected at once.
        if (keyword.Length < Constance.MIN_LENGTH_KEYWORD || keyword.Length > Constance.MAX_LENGTH_KEYWORD)
        {
            UIManager.MessageBanner(LocalizationManager.GetText(LocalizationConstanceId.find_friend_character_require_title)
                .Replace("$min", Constance.MIN_LENGTH_KEYWORD.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
                .Replace("$max", Constance.MAX_LENGTH_KEYWORD.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
            return;
        }

        timeOut = now + Gate;
        FirebaseManager.LogCustom("UIInvitePlayerFindFriendController", "PressSearch", "");
        uiLoadingController?.SetActive(true);
        NetworkingAPI.FindPlayerOnline(keyword, 0, Limit, response =>
        {
            // Unlike in the lobby tab, a missing list counts as nothing found and clears the
            // former result.
            if (GameManager.IsExists) SetList(response.ScriptData.GetStringList("UserIds") ?? []);
            ShowData();
        }, _ =>
        {
            tempInvitePlayerItemLst = new List<InvitePlayerItem>();
            ShowData();
        });
    }
}
