/*
 * Runs the lobby while it is shown: it fetches rooms, filters and sorts them for the current tab,
 * and turns presses into joins, popups and log entries. OnCustomShow subscribes to the badge
 * events and joins the server lobby, and OnCustomHide undoes both. OnFrame drives the clocks and
 * the polling through PressRefresh, whose reply lands in roomUnitLst. Tab, sort and reply all end
 * in ShowData, which rebuilds tempRoomUnitLst from that list and redraws, so the two lists must
 * not be mixed up. The row views read tempRoomUnitLst by index.
 */
using Common;
using Networking;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;
using Tavrin.MiniSound;
using Tavrin.MiniUI;

/// <summary>
/// The lobby: the rooms of one mode (Classic or Hide), sorted as the player chooses, polled every 15 s while
/// shown (by hand at most every 5 s), with joining, watching, room creation and quick play, and the header
/// and buttons of the player's other pages. While shown the player is in the server's lobby.
/// </summary>
public partial class UILobbyView : UIViewBase, IRecyclingListDataSource
{
    public const string AnalyticsName = "UILobbyView";
    /// <summary>
    /// The limit applies before the split by mode, so a tab may show far fewer: of 35 rooms with 30
    /// Classic, the Hide tab has 5.
    /// </summary>
    public const int ListLimit = 35;
    public const double RefreshGateSeconds = 5;
    public const double AutoRefreshSeconds = 15;
    /// <summary>
    /// Pace of the work in OnFrame, and so also the precision with which the automatic refresh is
    /// noticed.
    /// </summary>
    public const double PeriodSeconds = 0.3;

    public UIPlayerHeader? header;
    /// <summary>
    /// The last good reply with the rooms of both modes, in the server's order. Switching tab or
    /// sort works from it without a new request.
    /// </summary>
    public List<ChineseChessRoomUnit> roomUnitLst = new();
    /// <summary>
    /// What is on screen now: the rooms of currentMode in display order. ShowData replaces the
    /// whole list, after which the rows have to be bound again.
    /// </summary>
    public List<ChineseChessRoomUnit> tempRoomUnitLst = new();
    public UILobbyRoomUnitItemController? cellItem;
    public RecyclingList? roomListView;
    public Node? emptyNote;

    /// <summary>The second edition's plain scroll view and its pool of rows (only growing).</summary>
    public ScrollView? roomScrollView;
    /// <summary>
    /// Rows are reused by index. Those beyond the number of rooms stay in the pool with a null
    /// Item.
    /// </summary>
    public List<UILobbyRoomUnitItemController> RQ_UILobbyRoomUnitItemControllerLst = new();

    /// <summary>
    /// These three are points in time on Time.TimeSinceStart, not durations. They start at 0, so
    /// the first frame step asks for the rooms at once.
    /// </summary>
    public double timeoutRefreshRoom;
    public double timeoutAutoRefreshRoom;
    public double nextTimeUpdate;

    public Button? spinBtn;
    public Text? nextSpinTxt;
    public BadgeView? socialUINotificationController;
    public BadgeView? mailUINotificationController;
    public BadgeView? weeklyUINotificationController;
    public BadgeView? spinUINotificationController;
    public BadgeView? eventUINotificationController;
    public BadgeView? achievementUINotificationController;
    public BadgeView? shopUINotificationController;
    public BadgeView? friendUINotificationController;

    /// <summary>
    /// Indexed by the numeric value of ChineseChessMode, as is modeTxts.
    /// </summary>
    public Button?[] modeBtns = [];
    public Text?[] modeTxts = [];
    public TabBar? modeTabs;

    /// <summary>The arrows of the three sort buttons: play mode, stake, player count.</summary>
    public Node?[] sortMarks = [];

    public ChineseChessMode currentMode = ChineseChessMode.Classic;

    /// <summary>The sort: 0/1 speed up/down, 4/5 stake up/down, 6/7 none (then only the player count orders).</summary>
    public int Mode;

    public LobbyEdition edition = LobbyEdition.First;

    /// <summary>
    /// The object whose event was subscribed to. Hiding must unsubscribe from this same one, even
    /// if the manager holds another DataCenter by then.
    /// </summary>
    private DataCenter? subscribedData;

    /// <summary>
    /// Null when there is no GameManager; callers then skip their work or use a fallback.
    /// </summary>
    private static GameManager? Root => GameManager.IsExists ? GameManager.Instance : null;

    public override void OnCustomAwake()
    {
        // Without a data source the recycling list has no rows to ask for. In the pooled edition
        // this field is null and ShowPooled does the work.
        if (roomListView != null) roomListView.DataSource = this;
        cellItem?.Node.SetActive(false);
    }

    /// <summary>
    /// Takes an optional play type as its first item. Without an int there, the tab chosen earlier
    /// stays and the known rooms are drawn until a refresh brings new ones.
    /// </summary>
    public override void OnCustomShow(object?[] instantiateData)
    {
        var root = Root;
        if (root == null) return;
        if (instantiateData.Length > 0 && instantiateData[0] is int playType)
        {
            // The editions differ on play type 1: it opens Hide where only zero selects Classic,
            // and Classic elsewhere. Type 2 opens Hide in both.
            var classic = edition.OnlyZeroSelectsClassic ? playType == 0 : playType is 0 or 1;
            if (classic) PressClassic();
            else PressHide();
        }
        else
        {
            ShowData();
        }

        header?.Show();
        // Paired with LeaveLobby in OnCustomHide.
        NetworkingAPI.JoinLobby();

        // Removing a handler that is not there does nothing, so removing before adding keeps it at
        // one subscription when the view is shown twice in a row. The direct call afterwards fills
        // the badge at once instead of waiting for the next change.
        NotificationManager.OnUpdateMailPingCount -= ShowMailBadge;
        NotificationManager.OnUpdateMailPingCount += ShowMailBadge;
        ShowMailBadge();
        NotificationManager.OnUpdateSocialCount -= ShowSocialBadges;
        NotificationManager.OnUpdateSocialCount += ShowSocialBadges;
        ShowSocialBadges();

        if (edition.PlaysTapOnShow) SoundManager.PlaySound(SoundConstanceId.Tap02);

        subscribedData = root.DataCenter;
        if (subscribedData != null)
        {
            subscribedData.OnUpdateEventItem -= ShowEventBadge;
            subscribedData.OnUpdateEventItem += ShowEventBadge;
        }

        ShowEventBadge();

        if (edition.HasFriendShopAchievementBadges)
        {
            NotificationManager.OnUpdateAchievementTotalCount -= ShowAchievementBadge;
            NotificationManager.OnUpdateAchievementTotalCount += ShowAchievementBadge;
            ShowAchievementBadge();
        }
    }

    public override void OnCustomHide()
    {
        if (Root == null) return;
        header?.Hide();
        NotificationManager.OnUpdateMailPingCount -= ShowMailBadge;
        NotificationManager.OnUpdateSocialCount -= ShowSocialBadges;
        // Done for every edition, since removing a handler that was never added has no effect.
        NotificationManager.OnUpdateAchievementTotalCount -= ShowAchievementBadge;
        if (subscribedData != null) subscribedData.OnUpdateEventItem -= ShowEventBadge;
        subscribedData = null;
        NetworkingAPI.LeaveLobby();
    }

    /// <summary>
    /// A forced close takes the same way out as the back button and ends on the main screen.
    /// </summary>
    public override void OnCustomForceClose() => PressClose();

    // ---- badges and the periodic step ----

    private void ShowMailBadge() => mailUINotificationController?.SetCount(NotificationManager.MailNotificationCount);

    /// <summary>
    /// One event feeds two badges. The social button counts either world chat alone or the whole
    /// social total, depending on the edition, and the friend badge has its own count.
    /// </summary>
    private void ShowSocialBadges()
    {
        socialUINotificationController?.SetCount(edition.LobbySocialIsWorldChatOnly
            ? NotificationManager.WorldChatPingCount
            : NotificationManager.SocialCount);
        friendUINotificationController?.SetCount(NotificationManager.FriendCount);
    }

    private void ShowAchievementBadge() => achievementUINotificationController?.SetCount(NotificationManager.AchievementTotalCount);

    /// <summary>
    /// CountEvents gives 0 when there is no data yet, and 2 for three events of which one has IsDel
    /// set.
    /// </summary>
    private void ShowEventBadge() => eventUINotificationController?.SetCount(CountEvents(Root?.DataCenter));

    /// <summary>Events not withdrawn.</summary>
    public static int CountEvents(DataCenter? data) => data?.EventItemLst.Count(e => !e.IsDel) ?? 0;

    /// <summary>
    /// Called per frame, but does its work about every 0.3 s. Missing player data skips the clocks
    /// and not the refresh.
    /// </summary>
    protected override void OnFrame()
    {
        var now = Time.TimeSinceStart;
        if (nextTimeUpdate > now) return;
        nextTimeUpdate = now + PeriodSeconds;
        var root = Root;
        if (root?.DataCenter is { } data)
        {
            var user = data.ApplicationUser;
            // The clocks are worked out from the data centre's current time and not from
            // Time.TimeSinceStart, which serves the local pacing here.
            var serverNow = data.CurrentMillisecond;
            if (edition.HasSpinAndWeekly)
            {
                MainScreenClocks.ShowSpin(user, serverNow, spinBtn, nextSpinTxt, spinUINotificationController);
                MainScreenClocks.ShowWeekly(user, serverNow, weeklyUINotificationController);
            }

            // The shop badge is a flag shown as a count: 1 while a free pack is ready, otherwise
            // 0.
            if (edition.HasFriendShopAchievementBadges) shopUINotificationController?.SetCount(MainScreenClocks.FreePackReady(user, serverNow) ? 1 : 0);
        }

        // Uses the same path as the button, so automatic refreshes also pass the gate and are
        // logged as PressRefresh.
        if (now >= timeoutAutoRefreshRoom) PressRefresh();
    }

    // ---- the room list ----

    public void PressRefresh()
    {
        var now = Time.TimeSinceStart;
        // A press inside the gate is dropped silently. After a refresh at second 10, a press at 12
        // does nothing, one at 15 is sent, and without any press the next comes at about 25.
        if (timeoutRefreshRoom > now) return;
        // Both times are set before the request goes out, so the next attempt does not depend on a
        // reply. A manual refresh also postpones the automatic one.
        timeoutAutoRefreshRoom = now + AutoRefreshSeconds;
        timeoutRefreshRoom = now + RefreshGateSeconds;
        NetworkingAPI.GetListRoom(0, ListLimit, OnListRoom);
        FirebaseManager.LogCustom(AnalyticsName, "PressRefresh", "");
    }

    private void OnListRoom(OperationResponse response)
    {
        // The reply may come after the view is destroyed. A non-zero "e" keeps the rooms already
        // shown, and a missing "e" counts as success.
        if (IsDestroyed || (response.ScriptData.GetInt("e") ?? 0) != 0) return;
        roomUnitLst.Clear();
        // A reply without "Rooms" counts as an empty list, so the old rooms disappear and the
        // empty note shows.
        foreach (var room in response.ScriptData.GetDataObjectList("Rooms") ?? []) roomUnitLst.Add(new ChineseChessRoomUnit(room));
        ShowData();
    }

    public void OnUpdateRoom() => ShowData();

    /// <summary>The rooms of the tab, by the chosen order, then (stably) fewest players first.</summary>
    public void ShowData()
    {
        // Must come first: the note and both kinds of list below read the new tempRoomUnitLst.
        tempRoomUnitLst = Sorted(roomUnitLst, currentMode, Mode);
        emptyNote?.SetActive(tempRoomUnitLst.Count == 0);
        if (edition.PooledRows) ShowPooled();
        else roomListView?.ReloadData();
        ShowSortMarks();
    }

    /// <summary>
    /// Filters by mode and sorts in two passes into a new list, leaving the input as it was. With
    /// sort 4, rooms of 2 players at 100, 1 player at 500 and 1 player at 200 first become 100,
    /// 200, 500 and end as 200, 500, 100.
    /// </summary>
    public static List<ChineseChessRoomUnit> Sorted(IEnumerable<ChineseChessRoomUnit> rooms, ChineseChessMode mode, int sort)
    {
        var shown = rooms.Where(r => r.ChineseChessMode == mode);
        // LINQ's orderings are stable: equal keys keep the reply's order
        shown = sort switch
        {
            0 => shown.OrderBy(r => r.ChineseChessSpeedMode),
            1 => shown.OrderByDescending(r => r.ChineseChessSpeedMode),
            4 => shown.OrderBy(r => r.Coin),
            5 => shown.OrderByDescending(r => r.Coin),
            _ => shown,
        };
        // The last ordering is the strongest, so the player count leads and the chosen sort
        // decides among rooms with equal counts. ThenBy here would turn that priority round.
        return shown.OrderBy(r => r.PlayerCount).ToList();
    }

    /// <summary>
    /// Grows the pool to the number of rooms, then binds every row. With 8 rows and 5 rooms, rows 5
    /// to 7 get null so that they let go of their former rooms.
    /// </summary>
    private void ShowPooled()
    {
        if (cellItem == null) return;
        while (RQ_UILobbyRoomUnitItemControllerLst.Count < tempRoomUnitLst.Count)
        {
            RQ_UILobbyRoomUnitItemControllerLst.Add(Node.Instantiate(cellItem, cellItem.Node.Parent));
        }

        for (var i = 0; i < RQ_UILobbyRoomUnitItemControllerLst.Count; i++)
        {
            RQ_UILobbyRoomUnitItemControllerLst[i].Item = i < tempRoomUnitLst.Count ? tempRoomUnitLst[i] : null;
        }

        // Position 1 is the top, so each redraw, the polled ones included, brings the list back to
        // its start.
        if (roomScrollView != null) roomScrollView.VerticalNormalizedPosition = 1;
    }

    public int NumberOfCells(RecyclingList list) => tempRoomUnitLst.Count;

    /// <summary>
    /// Rows share the template's height; 200 stands in when there is no template.
    /// </summary>
    public float CellSize(RecyclingList list, int index) => cellItem?.Node.Height ?? 200;

    public RecyclingListCell CellView(RecyclingList list, int index)
    {
        // A recycled cell may still hold another room, so Item has to be set on each call. The
        // template must exist by now.
        var cell = list.DequeueReusableCell(cellItem!);
        cell.Item = tempRoomUnitLst[index];
        return cell;
    }

    public void PressClassic() => SelectTab(ChineseChessMode.Classic);

    public void PressHide() => SelectTab(ChineseChessMode.Hide);

    /// <summary>
    /// Brings buttons, tab bar and captions in line with the mode and then redraws. The chosen sort
    /// carries over from one tab to the other.
    /// </summary>
    private void SelectTab(ChineseChessMode mode)
    {
        var index = (int)mode;
        for (var i = 0; i < modeBtns.Length; i++)
        {
            // The current tab cannot be pressed again until another one is chosen.
            if (modeBtns[i] is { } button) button.Interactable = i != index;
        }

        // A notifying call would raise OnSelect, which leads back into this method.
        modeTabs?.SetSelectedWithoutNotify(index);
        if (edition.ColoursTabCaptions)
        {
            for (var i = 0; i < modeTxts.Length; i++)
            {
                if (modeTxts[i] is { } caption)
                    caption.Color = i == index ? RQ_UISocialPopup.buttonActiveNameColor : RQ_UISocialPopup.buttonInactiveNameColor;
            }
        }

        // Has to be set before ShowData, which filters by it.
        currentMode = mode;
        ShowData();
    }

    public void PressPlayMode()
    {
        // Coming from another column starts ascending, and a further press flips it: 4 becomes 0,
        // then 1, then 0 again. The other two columns work the same way with their own pairs.
        Mode = Mode == 0 ? 1 : 0;
        ShowData();
    }

    public void PressWager()
    {
        Mode = Mode == 4 ? 5 : 4;
        ShowData();
    }

    public void PressPlayerCount()
    {
        // 6 and 7 both reach the default arm of Sorted, so rooms with equal player counts keep the
        // server's order either way.
        Mode = Mode == 6 ? 7 : 6;
        ShowData();
    }

    private void ShowSortMarks()
    {
        // an arrow beside the sort in force: down for ascending (smallest first), up for descending
        var active = Mode switch { 0 or 1 => 0, 4 or 5 => 1, _ => 2 };
        for (var i = 0; i < sortMarks.Length; i++)
        {
            if (sortMarks[i] is not { } mark) continue;
            mark.SetActive(i == active);
            // The icon points down by itself, and 180 degrees turns it up. Mode 5, for example,
            // shows the stake arrow pointing up.
            mark.LocalRotationZ = Mode is 1 or 5 ? 180 : 0;
        }
    }

    // ---- joining ----

    public void PressJoin(UILobbyRoomUnitItemController? cell)
    {
        // A row without a room ignores the press.
        if (cell?.Item is not { } room) return;
        // No join is sent from here for a room with a password; the popup receives the room's id
        // and takes over.
        if (room.HasPass)
        {
            UIManager.ShowPopup(UIPopupConstanceId.UIEnterPasswordRoomPopup, [room.RoomId, false]);
            return;
        }

        // the cell may be rebound to another room before the reply comes: keep the one pressed
        var roomId = room.RoomId;
        NetworkingAPI.JoinRoom(roomId, false, null, response =>
        {
            var e = response.ScriptData.GetInt("e") ?? 0;
            // A full room is not reported as a failure: the player is sent in as a watcher
            // instead. The early return keeps this reply away from CheckRoomResponse, which will
            // get the watcher's reply.
            if (e == (int)RoomErrorCode.RoomFull)
            {
                JoinAsLooker(roomId);
                FirebaseManager.LogCustom(AnalyticsName, "PressJoin", nameof(RoomErrorCode.RoomFull));
                return;
            }

            UILoadingView.CheckRoomResponse(response);
            FirebaseManager.LogCustom(AnalyticsName, "PressJoin", ResultName(e));
        });
    }

    public void PressLookerJoin(UILobbyRoomUnitItemController? cell)
    {
        if (cell?.Item is not { } room) return;
        JoinAsLooker(room.RoomId);
    }

    /// <summary>
    /// Shared by the watch button and the full-room fallback, so both are logged as
    /// PressLookerJoin. It is static and touches no view state, so a late reply does not depend on
    /// the lobby.
    /// </summary>
    private static void JoinAsLooker(int roomId) => NetworkingAPI.JoinRoom(roomId, true, null, response =>
    {
        UILoadingView.CheckRoomResponse(response);
        FirebaseManager.LogCustom(AnalyticsName, "PressLookerJoin", ResultName(response.ScriptData.GetInt("e") ?? 0));
    });

    /// <summary>"" for success, else the room error's name, or its number when it has none.</summary>
    public static string ResultName(int e) => e == 0 ? string.Empty : LobbyAnalytics.Name<RoomErrorCode>(e);

    // ---- the other pages ----

    public void PressCreateRoom()
    {
        UIManager.ShowPopup(UIPopupConstanceId.UICreateRoomPopup, []);
        FirebaseManager.LogCustom(AnalyticsName, "PressCreateRoom", "");
    }

    public void PressAvatar()
    {
        // Without player data the popup still opens, with an empty id.
        var id = Root?.DataCenter?.ApplicationUser.UserId ?? string.Empty;
        UIManager.ShowPopup(UIPopupConstanceId.UIPlayerInfoPopup, [id]);
        FirebaseManager.LogCustom(AnalyticsName, "PressAvatar", "");
    }

    /// <summary>
    /// Coins and gems open the same shop popup and differ in the number passed to it.
    /// </summary>
    public void PressCoin() => ShowLogged(UIPopupConstanceId.UIShopPopup, "PressCoin", 1);

    public void PressGem() => ShowLogged(UIPopupConstanceId.UIShopPopup, "PressGem", 2);

    public void PressSetting()
    {
        UIManager.ShowPopup(UIPopupConstanceId.UISettingPopup, []);
        // Logged under a screen name that the edition supplies, unlike the other buttons here.
        FirebaseManager.LogCustom(edition.SettingAnalyticsName, "PressSetting", "");
    }

    public void PressMailBox() => ShowMaybeLogged(UIPopupConstanceId.UIMailBoxPopup, "PressMailBox");

    public void PressSocial() => ShowMaybeLogged(UIPopupConstanceId.UISocialPopup, "PressSocial");

    public void PressEvent() => ShowMaybeLogged(UIPopupConstanceId.UIEventPopup, "PressEvent");

    public void PressSpin() => ShowLogged(UIPopupConstanceId.UISpinPopup, "PressSpin");

    public void PressCalendar() => ShowLogged(UIPopupConstanceId.UIWeeklyRewardPopup, "PressCalendar");

    public void PressGuide() => ShowLogged(UIPopupConstanceId.UIGuidePopup, "PressGuide");

    /// <summary>
    /// This and the next two open their popups without a log entry.
    /// </summary>
    public void PressAchievement() => UIManager.ShowPopup(UIPopupConstanceId.UIAchievementPopup, []);

    public void PressFriend() => UIManager.ShowPopup(UIPopupConstanceId.UIFriendPopup, []);

    public void PressShop() => UIManager.ShowPopup(UIPopupConstanceId.UIShopPopup, []);

    public void PressClose()
    {
        UIManager.HideAllView();
        UIManager.HideAllPopup();
        // Must come last, since hiding all views afterwards would hide the main screen too.
        UIManager.ShowView(UIViewConstanceId.UIMainScreenView, []);
    }

    /// <summary>
    /// The trailing arguments become the popup's data; with none given it receives an empty array.
    /// </summary>
    private static void ShowLogged(string popup, string content, params object?[] data)
    {
        UIManager.ShowPopup(popup, data);
        FirebaseManager.LogCustom(AnalyticsName, content, "");
    }

    /// <summary>
    /// For the pages whose logging depends on the edition. The popup opens either way.
    /// </summary>
    private void ShowMaybeLogged(string popup, string content)
    {
        UIManager.ShowPopup(popup, []);
        if (edition.LogsSocialMailEvent) FirebaseManager.LogCustom(AnalyticsName, content, "");
    }
}
