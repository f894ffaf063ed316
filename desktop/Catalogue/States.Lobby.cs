using System.Collections;
using Common;
using Networking;

namespace Desktop.Catalogue;

// Catalogue states of the main screen, the lobby, room creation, the leaderboards and the invitations.
public static partial class CatalogueStates
{
    static partial void AddLobbyScreens(CatalogueList states)
    {
        states.Add(UIViewConstanceId.UIMainScreenView, "play-tab", MainScreenPlay);
        states.Add(UIViewConstanceId.UIMainScreenView, "badges", MainScreenBadges);
        states.Add(UIViewConstanceId.UIMainScreenView, "coin-board", MainScreenCoinBoard);
        states.Add(UIViewConstanceId.UIMainScreenView, "daily-offer", MainScreenDailyOffer);
        states.Add(UIViewConstanceId.UIMainScreenView, "logout-question", MainScreenLogoutQuestion);
        states.Add(UIViewConstanceId.UILobbyView, "server-rooms", LobbyServerRooms);
        states.Add(UIViewConstanceId.UILobbyView, "full-list", LobbyFullList);
        states.Add(UIViewConstanceId.UILobbyView, "hide-by-stake", LobbyHideByStake);
        states.Add(UIViewConstanceId.UILobbyView, "empty", LobbyEmpty);
        states.Add(UIPopupConstanceId.UICreateRoomPopup, "stake-tiers", CreateRoom);
        states.Add(UIPopupConstanceId.UICreateRoomPopup, "hide-fast-password", CreateRoomHideFast);
        states.Add(UIPopupConstanceId.UIEnterPasswordRoomPopup, "ask", EnterPassword);
        states.Add(UIPopupConstanceId.UIResultDailyMMRLeaderboardPopup, "yesterday", DailyResult);
        states.Add(UIPopupConstanceId.UIRankUpPopup, "rising", RankUpRising);
        states.Add(UIPopupConstanceId.UIRankUpPopup, "new-rank", RankUpDone);
        states.Add(UIPopupConstanceId.UIInvitePlayerPopup, "friends", InviteFriends);
        states.Add(UIPopupConstanceId.UIInvitePlayerPopup, "lobby-locked", InviteLobby);
        states.Add(UIPopupConstanceId.UIInvitePlayerPopup, "search", InviteSearch);
        states.Add(UIPopupConstanceId.UIInvitePopup, "incoming", IncomingInvitation);
    }

    private const long BadgeEventTs = 1;

    /// <summary>
    /// Tester 1, out of any room, with the tables built, and with no delayed offer (the day's free coins, the
    /// events) about to open over the picture: the main screen decides those when it shows.
    /// </summary>
    private static IEnumerator SignedIn(CatalogueContext c)
    {
        yield return c.SignInAs("tester1");
        // the tables come with the loading screen's start; build them when it has not run
        if (c.Config.WagerConfig == null)
        {
            c.Config.OnLoadingDone();
            // the pictures asked for at sign-in found no tables yet
            c.User.UserAvatar.Value = c.User.UserAvatar.Value;
            c.User.UserFrame.Value = c.User.UserFrame.Value;
        }
        // the badge state's counts and event are its own
        NotificationManager.MailNotificationCount = 0;
        NotificationManager.DailyQuestCount = 0;
        NotificationManager.FriendCount = 0;
        c.Data.EventItemLst.RemoveAll(e => e.Ts == BadgeEventTs);
        UIEventPopup.isFirstShowOnThisSession = true;
        c.User.TsNextFreeCoin2 = c.User.TsNextFreeCoin3 = (long)c.Data.CurrentMillisecond + 3_600_000;
        if (NetworkingAPI.InRoom)
        {
            var left = false;
            NetworkingAPI.LeaveRoom(_ => left = true, _ => left = true);
            yield return c.WaitUntil(() => left, 15, "the reply to \"leaveRoom\"");
        }
    }

    private static IEnumerator MainScreenPlay(CatalogueContext c) => MainScreen(c, 0.6);

    /// <summary>The main screen behind a popup: its boards need not have filled yet.</summary>
    private static IEnumerator MainScreen(CatalogueContext c, double wait)
    {
        yield return SignedIn(c);
        c.ShowView(UIViewConstanceId.UIMainScreenView);
        yield return c.WaitSeconds(wait);
    }

    private static IEnumerator MainScreenBadges(CatalogueContext c)
    {
        yield return SignedIn(c);
        c.ShowView(UIViewConstanceId.UIMainScreenView);
        yield return c.WaitSeconds(0.5);
        // the counters raise their events, so the shown screen follows them
        NotificationManager.MailNotificationCount = 3;
        NotificationManager.DailyQuestCount = 2;
        NotificationManager.FriendCount = 1;
        c.Data.EventItemLst.Add(new EventItem { Ts = BadgeEventTs, Message = "event_0_title" });
        c.Data.RaiseUpdateEventItem();
        yield return c.WaitSeconds(0.5);
    }

    private static IEnumerator MainScreenCoinBoard(CatalogueContext c)
    {
        yield return SignedIn(c);
        c.ShowView(UIViewConstanceId.UIMainScreenView);
        yield return c.WaitSeconds(0.5);
        if (c.IsSecondEdition) c.View<UIMainScreenView>(UIViewConstanceId.UIMainScreenView).PressTopMMR();
        else c.Popup<UIPlayNowPopup>(UIPopupConstanceId.UIPlayNowPopup).PressTopCoin();
        yield return c.WaitSeconds(1);
    }

    /// <summary>The day's first visit: the daily free coins open over the main screen 1.5 s after it shows.</summary>
    private static IEnumerator MainScreenDailyOffer(CatalogueContext c)
    {
        yield return SignedIn(c);
        c.User.TsNextFreeCoin3 = 0;
        c.ShowView(UIViewConstanceId.UIMainScreenView);
        yield return c.WaitSeconds(UIMainScreenView.FreeCoinDelay + 0.6);
    }

    /// <summary>The back key on the main screen, routed as the screen manager routes it: the top popup, else the latest screen.</summary>
    private static IEnumerator MainScreenLogoutQuestion(CatalogueContext c)
    {
        yield return MainScreen(c, 0.6);
        var manager = Tavrin.MiniPopup.UIManager.Instance!;
        Tavrin.MiniPopup.Core.UIViewBase top = manager.PopupStack.Count > 0 ? manager.PopupStack[^1] : manager.ViewStack[^1];
        top.OnCustomForceClose();
        yield return c.WaitSeconds(0.5);
    }

    /// <summary>The lobby on a tab; it asks for its list at once, as at a first visit.</summary>
    private static UILobbyView ShowLobby(CatalogueContext c, int playType)
    {
        var lobby = (UILobbyView)c.ShowView(UIViewConstanceId.UILobbyView, playType);
        lobby.timeoutRefreshRoom = lobby.timeoutAutoRefreshRoom = 0;
        lobby.Mode = 0;
        return lobby;
    }

    private static IEnumerator Lobby(CatalogueContext c, int playType, double wait = 0.6)
    {
        yield return SignedIn(c);
        ShowLobby(c, playType);
        yield return c.WaitSeconds(wait);
    }

    private static IEnumerator LobbyServerRooms(CatalogueContext c) => Lobby(c, 0);

    /// <summary>A busy lobby: every kind of room the list shows (lock, hot mark, full with spectators, fast).</summary>
    private static DataObject BusyList()
    {
        (int Id, int Players, int Lookers, int Coin, int Mode, int Speed, bool Pass, bool Hot)[] rooms =
        [
            (101, 1, 0, 1_000, 0, 0, false, false), (102, 1, 2, 5_000, 0, 1, false, true), (103, 2, 14, 50_000, 0, 0, false, true),
            (104, 1, 0, 2_000, 0, 0, true, false), (105, 0, 0, 10_000, 0, 1, false, false), (106, 2, 3, 200_000, 0, 1, false, false),
            (107, 1, 1, 20_000, 0, 0, false, false), (108, 1, 0, 1_000_000, 0, 1, true, true),
            (201, 1, 0, 2_000, 1, 0, false, false), (202, 2, 6, 100_000, 1, 1, false, true), (203, 1, 0, 5_000, 1, 1, true, false),
        ];
        return new DataObject().AddNumber("e", 0).Add("Rooms", rooms.Select(r => new DataObject()
            .AddNumber("RoomId", r.Id).AddString("RoomName", "").Add("HasPass", r.Pass).Add("iH", r.Hot).AddNumber("MaxPlayer", 2)
            .AddNumber("MaxLooker", 100).AddNumber("PlayerCount", r.Players).AddNumber("LookerCount", r.Lookers)
            .Add("CustomProperties", new DataObject().AddNumber("Coin", r.Coin).AddNumber("Mode", r.Mode).AddNumber("SpeedMode", r.Speed))
            .Add("IsVisible", true).Add("IsOpen", true).Add("IsStartGame", r.Players == 2).AddString("LeaderClientUserId", "")).ToList());
    }

    private static IEnumerator LobbyFullList(CatalogueContext c)
    {
        yield return SignedIn(c);
        c.Reply("getListRoom", BusyList());
        ShowLobby(c, 0);
        yield return c.WaitSeconds(1);
    }

    private static IEnumerator LobbyHideByStake(CatalogueContext c)
    {
        yield return SignedIn(c);
        c.Reply("getListRoom", BusyList());
        var lobby = ShowLobby(c, 2);
        yield return c.WaitSeconds(0.5);
        lobby.PressWager();
        lobby.PressWager();
        yield return c.WaitSeconds(0.5);
    }

    private static IEnumerator LobbyEmpty(CatalogueContext c)
    {
        yield return SignedIn(c);
        c.Reply("getListRoom", new DataObject().AddNumber("e", 0).Add("Rooms", new List<DataObject>()));
        ShowLobby(c, 0);
        yield return c.WaitSeconds(1);
    }

    private static IEnumerator CreateRoom(CatalogueContext c)
    {
        yield return Lobby(c, 0, 0.2);
        var popup = (UICreateRoomPopup)c.ShowPopup(UIPopupConstanceId.UICreateRoomPopup);
        // the popup keeps its choices between shows: start from the usual ones
        if (popup.currentChineseChessMode != ChineseChessMode.Classic) popup.PressChangeMode();
        if (popup.currentChineseChessSpeedMode != ChineseChessSpeedMode.Slow) popup.PressChangeSpeedMode();
        popup.passwordField!.Text = string.Empty;
        yield return c.WaitSeconds(0.5);
    }

    private static IEnumerator CreateRoomHideFast(CatalogueContext c)
    {
        yield return CreateRoom(c);
        var popup = c.Popup<UICreateRoomPopup>(UIPopupConstanceId.UICreateRoomPopup);
        if (popup.currentChineseChessMode == ChineseChessMode.Classic) popup.PressChangeMode();
        if (popup.currentChineseChessSpeedMode == ChineseChessSpeedMode.Slow) popup.PressChangeSpeedMode();
        popup.passwordField!.Text = "bantoi";
        yield return c.WaitSeconds(0.3);
    }

    private static IEnumerator EnterPassword(CatalogueContext c)
    {
        yield return Lobby(c, 0, 0.2);
        c.ShowPopup(UIPopupConstanceId.UIEnterPasswordRoomPopup, 104, false);
        yield return c.WaitSeconds(0.5);
    }

    private static IEnumerator DailyResult(CatalogueContext c)
    {
        yield return MainScreen(c, 0.2);
        c.ShowPopup(UIPopupConstanceId.UIResultDailyMMRLeaderboardPopup);
        yield return c.WaitSeconds(0.6);
    }

    private static IEnumerator RankUpRising(CatalogueContext c)
    {
        yield return MainScreen(c, 0.2);
        c.ShowPopup(UIPopupConstanceId.UIRankUpPopup, 1180, 1210);
        // with the settling frames this is about 1.1 s in: the old badge is on its way out
        yield return c.WaitSeconds(0.6);
    }

    private static IEnumerator RankUpDone(CatalogueContext c)
    {
        yield return MainScreen(c, 0.2);
        c.ShowPopup(UIPopupConstanceId.UIRankUpPopup, 1180, 1210);
        yield return c.WaitSeconds(1.7);
    }

    /// <summary>Tester 1 seated in a room of his own, which the invitations are sent from.</summary>
    private static IEnumerator InRoom(CatalogueContext c)
    {
        yield return SignedIn(c);
        var made = false;
        NetworkingAPI.CreateRoom(null, null, 2, 100, true, true,
            new DataObject().AddNumber("Coin", 1000).AddNumber("Mode", 0).AddNumber("SpeedMode", 0), _ => made = true, _ => made = true);
        yield return c.WaitUntil(() => made, 15, "the reply to \"createRoom\"");
        c.ShowView(UIViewConstanceId.UIInroomView);
        yield return c.WaitSeconds(0.5);
    }

    /// <summary>The ids of players on the rating board (seeded players and bots), for lists the server fills with online players only.</summary>
    private static IEnumerator BoardPlayers(CatalogueContext c, List<string> ids)
    {
        var done = false;
        NetworkingAPI.GetLeaderboard(4, 0, 10, r =>
        {
            ids.AddRange((r.ScriptData.GetDataObjectList("Results") ?? []).Select(x => x.GetString("UserId") ?? "").Where(id => id != c.User.UserId));
            done = true;
        }, _ => done = true);
        yield return c.WaitUntil(() => done, 15, "the reply to \"getLeaderboard\"");
    }

    private static IEnumerator InviteFriends(CatalogueContext c)
    {
        yield return InRoom(c);
        var ids = new List<string>();
        yield return BoardPlayers(c, ids);
        foreach (var id in ids.Take(4))
        {
            c.Data.FriendDic[id] = new FriendItem { UserId = id, FriendStatus = FriendStatus.Friend };
            c.Reply("gOS", new DataObject().AddNumber("e", 0).Add("IsOnline", true).AddNumber("RoomId", -1));
        }

        c.ShowPopup(UIPopupConstanceId.UIInvitePlayerPopup, 0);
        yield return c.WaitSeconds(0.8);
        foreach (var id in ids.Take(4)) c.Data.FriendDic.Remove(id);
    }

    private static IEnumerator InviteLobby(CatalogueContext c)
    {
        yield return InRoom(c);
        var ids = new List<string>();
        yield return BoardPlayers(c, ids);
        c.Reply("getLobbyPlayer", new DataObject().AddNumber("e", 0).Add("ReturnUserIds", ids.Skip(2).Take(5).ToList()));
        var popup = (UIInvitePlayerPopup)c.ShowPopup(UIPopupConstanceId.UIInvitePlayerPopup, 1);
        yield return c.WaitSeconds(0.6);
        // one invitation sent: that row shows its lock running
        var row = popup.uiInvitePlayerBaseControllers[1]!.listView!.ActiveCells.OfType<UIInvitePlayerItemController>().FirstOrDefault();
        row?.PressInvite();
        yield return c.WaitSeconds(1.5);
    }

    private static IEnumerator InviteSearch(CatalogueContext c)
    {
        yield return InRoom(c);
        // every player by that name (online or not), answered as if all of them were online
        var keyword = c.IsSecondEdition ? "Minh" : "Thị";
        List<string>? found = null;
        NetworkingAPI.FindPlayer(keyword, 0, 20, r => found = r.ScriptData.GetStringList("UserIds") ?? [], _ => found = []);
        yield return c.WaitUntil(() => found != null, 15, "the reply to \"findPlayer\"");
        var popup = (UIInvitePlayerPopup)c.ShowPopup(UIPopupConstanceId.UIInvitePlayerPopup, 2);
        var search = (UIInvitePlayerFindFriendController)popup.uiInvitePlayerBaseControllers[2]!;
        search.keywordField!.Text = keyword;
        search.timeOut = 0;
        c.Reply("findPlayerOnline", new DataObject().AddNumber("e", 0).Add("UserIds", found!.Take(5).ToList()));
        search.PressSearch();
        yield return c.WaitSeconds(0.6);
    }

    private static IEnumerator IncomingInvitation(CatalogueContext c)
    {
        yield return MainScreen(c, 0.2);
        UIInvitePopup.delayShowDic.Clear();
        c.Inject(EventCode.OnInviteJoinRoom, new DataObject().AddString("DisplayName", "Trần Quốc Tuấn").AddNumber("RoomId", 9001)
            .AddString("RoomPass", "").AddNumber("MMR", 2210)
            .Add("CustomProperties", new DataObject().AddNumber("Coin", 50_000).AddNumber("Mode", 1).AddNumber("SpeedMode", 1)));
        yield return c.WaitForPopup(UIPopupConstanceId.UIInvitePopup);
        yield return c.WaitSeconds(0.5);
    }
}
