using System.Collections;
using System.Globalization;
using Common;
using Networking;
using Tavrin.MiniPopup;

namespace Desktop.Catalogue;

// Catalogue states of the game room: board, seats, clocks, chat, results. See docs/catalogue.md.
// The room is the client's own model of a joined room with a made-up opponent and spectators; games are told
// by server events injected through the socket, so the pictures do not depend on what the server's bot plays.
public static partial class CatalogueStates
{
    private const string Opponent = "catalogue-opponent";
    private const string SecondPlayer = "catalogue-red";

    static partial void AddChessRoom(CatalogueList states)
    {
        states.Add(UIViewConstanceId.UIInroomView, "waiting", RoomWaiting);
        states.Add(UIViewConstanceId.UIInroomView, "own-turn", RoomOwnTurn);
        states.Add(UIViewConstanceId.UIInroomView, "opponent-turn", RoomOpponentTurn);
        states.Add(UIViewConstanceId.UIInroomView, "check", RoomCheck);
        states.Add(UIViewConstanceId.UIInroomView, "hide-mode", RoomHideMode);
        states.Add(new CatalogueState(UIViewConstanceId.UIInroomView, "game-end", RoomGameEnd) { SettleFrames = 10 });
        states.Add(UIViewConstanceId.UIInroomView, "draw-offer", RoomDrawOffer);
        states.Add(UIViewConstanceId.UIInroomView, "spectator", RoomSpectator);
        states.Add(UIViewConstanceId.UIInroomView, "options", RoomOptions);
        states.Add(UIPopupConstanceId.UISocialPopup, "room-chat", RoomChatOpen);
        states.Add(UIPopupConstanceId.UIInroomLookerPopup, "spectators", RoomLookers);
        states.Add(UIPopupConstanceId.UIEndingChessPopup, "page", EndingPage);
    }

    /// <summary>
    /// Signs in and joins a room of the client's own making: the signed-in player at <paramref name="mySeat"/>
    /// (-1: among the spectators), a made-up opponent (ready) and two spectators, then shows the room screen.
    /// </summary>
    private static IEnumerator EnterRoom(CatalogueContext c, int mySeat = 0, int mode = 0, int speed = 0)
    {
        LeaveRoom();
        // a seeded player, so that the local seat shows a name and an avatar
        yield return c.SignInAs("tester2");
        // the tables the loading screen builds at its end: levels, avatars, ban words
        c.Config.OnLoadingDone();
        var me = c.User.UserId;
        Cache(c, Opponent, "Lan Nguyễn", 2600, 3);
        Cache(c, SecondPlayer, "Minh Trần", 900, 5);
        Cache(c, "catalogue-watcher-1", "Hoa", 150, 1);
        Cache(c, "catalogue-watcher-2", "Quang", 40, 2);
        UIMainScreenLeaderboardController.DailyMMRLeaderboardItemLst = [new LeaderboardItem { UserId = Opponent, Rank = 0 }];

        string Player(int seat, string userId, long coin, bool ready) =>
            $"{{\"PlayerId\":{seat},\"UserId\":\"{userId}\",\"IsReady\":{(ready ? "true" : "false")},\"CustomProperties\":{{\"Coin\":{coin}}}}}";
        var players = mySeat >= 0
            ? Player(mySeat, me, 48_500, false) + "," + Player(1 - mySeat, Opponent, 1_250_000, true)
            : Player(0, SecondPlayer, 86_000, true) + "," + Player(1, Opponent, 1_250_000, true);
        var lookers = "{\"PlayerId\":-1,\"UserId\":\"catalogue-watcher-1\"},{\"PlayerId\":-1,\"UserId\":\"catalogue-watcher-2\"}" +
            (mySeat < 0 ? $",{{\"PlayerId\":-1,\"UserId\":\"{me}\"}}" : "");
        var room = DataObject.ParseJson($"{{\"RoomId\":7,\"MaxPlayer\":2,\"MaxLooker\":20,\"LeaderClientUserId\":\"{(mySeat >= 0 ? me : SecondPlayer)}\"," +
            $"\"IsStartGame\":false,\"CustomProperties\":{{\"Coin\":5000,\"Mode\":{mode},\"SpeedMode\":{speed}}},\"Players\":[{players}],\"Lookers\":[{lookers}]}}");
        if (!NetworkingAPI.SetRoomData(room)) throw CatalogueContext.Fail("the room could not be joined");
        NetworkingAPI.IsLooker = mySeat < 0;
        if (mySeat < 0) NetworkingAPI.LocalPlayer = NetworkingAPI.Room!.LookerLst.Find(p => p.UserId == me);
        c.ShowView(UIViewConstanceId.UIInroomView);
        yield return c.WaitFrames(2);
    }

    /// <summary>Forgets the made-up room, so that the states after these find the client in no room.</summary>
    private static void LeaveRoom()
    {
        NetworkingAPI.Room = null;
        NetworkingAPI.LocalPlayer = null;
        NetworkingAPI.IsLooker = false;
    }

    private static void Cache(CatalogueContext c, string userId, string name, int exp, int avatar)
    {
        var unit = new UserUnit { UserId = userId, DisplayName = name };
        unit.UserAvatar.AvatarType = UserAvatarType.Basic;
        unit.UserAvatar.Value = avatar.ToString(CultureInfo.InvariantCulture);
        unit.UserCurrency.Exp = exp;
        c.Game.GameCache!.UserUnitCache[userId] = new CacheItem<UserUnit>(unit);
    }

    private static UIInroomView Room(CatalogueContext c) => c.View<UIInroomView>(UIViewConstanceId.UIInroomView);

    /// <summary>A game starts now on the server's clock: each side 20 minutes, 75 s of the first turn left.</summary>
    private static IEnumerator StartGame(CatalogueContext c, int toMove, string extra = "")
    {
        long now = c.Data.CurrentMillisecond;
        c.Inject(EventCode.OnStartRoom, DataObject.ParseJson(
            $"{{\"ts\":{now - 95_000},\"rmL\":{now - 20_000},\"c\":{toMove},\"rm\":[{now + 1_080_000},{now + 1_030_000}],\"rm2\":{now + 62_000}{extra}}}"));
        yield return c.WaitFrames(3);
    }

    private static IEnumerator Move(CatalogueContext c, int toMove, int id, int fromX, int fromY, int x, int y, string extra = "")
    {
        long now = c.Data.CurrentMillisecond;
        c.Inject(EventCode.OnUpdateRoom, DataObject.ParseJson(
            $"{{\"c\":{toMove},\"rmL\":{now - 4_000},\"rm\":[{now + 1_010_000},{now + 975_000}],\"rm2\":{now + 71_000}," +
            $"\"chess\":{{\"i\":{id},\"p\":{{\"X\":{x},\"Y\":{y}}}{extra}}},\"lp\":[{{\"X\":{fromX},\"Y\":{fromY}}},{{\"X\":{x},\"Y\":{y}}}]}}"));
        yield return c.WaitSeconds(0.3);
    }

    private static IEnumerator RoomWaiting(CatalogueContext c)
    {
        yield return EnterRoom(c);
        yield return c.WaitSeconds(1);
    }

    /// <summary>Red's turn for the local player, a piece picked with its legal destinations shown.</summary>
    private static IEnumerator RoomOwnTurn(CatalogueContext c)
    {
        yield return EnterRoom(c);
        yield return StartGame(c, 0);
        yield return Move(c, 1, -3, 1, 7, 4, 7);
        yield return Move(c, 0, 5, 1, 0, 2, 2);
        var board = Room(c).chineseChessRoomPopup!;
        board.OnChessControllerSelect(board.GetChessController(-6));
        yield return c.WaitSeconds(3.2);
    }

    /// <summary>The local player as Black (the board turned), waiting for Red.</summary>
    private static IEnumerator RoomOpponentTurn(CatalogueContext c)
    {
        yield return EnterRoom(c, mySeat: 1, speed: 1);
        yield return StartGame(c, 0);
        yield return Move(c, 1, -13, 4, 6, 4, 5);
        yield return Move(c, 0, 3, 1, 2, 4, 2);
        c.Inject(EventCode.OnSendRPC, DataObject.ParseJson("{\"UserId\":\"" + Opponent + "\",\"RPC\":{\"t\":0,\"m\":\"" + c.Text("quick_chat_1_title") + "\"}}"));
        yield return c.WaitSeconds(3.2);
    }

    /// <summary>The local player's king in check from a cannon, with the last move and a capture in the trays.</summary>
    private static IEnumerator RoomCheck(CatalogueContext c)
    {
        yield return EnterRoom(c);
        const string pieces = "[{\"i\":-17,\"p\":{\"X\":4,\"Y\":9}},{\"i\":-9,\"p\":{\"X\":3,\"Y\":9}},{\"i\":-10,\"p\":{\"X\":5,\"Y\":9}}," +
            "{\"i\":-1,\"p\":{\"X\":0,\"Y\":9}},{\"i\":-5,\"p\":{\"X\":2,\"Y\":7}},{\"i\":-13,\"p\":{\"X\":4,\"Y\":6}},{\"i\":-4,\"p\":{\"X\":7,\"Y\":5}}," +
            "{\"i\":17,\"p\":{\"X\":4,\"Y\":0}},{\"i\":9,\"p\":{\"X\":3,\"Y\":0}},{\"i\":1,\"p\":{\"X\":8,\"Y\":1}},{\"i\":3,\"p\":{\"X\":4,\"Y\":2}}," +
            "{\"i\":6,\"p\":{\"X\":6,\"Y\":2}},{\"i\":4,\"p\":{\"X\":1,\"Y\":4}},{\"i\":15,\"p\":{\"X\":8,\"Y\":4}}]";
        yield return StartGame(c, 1, ",\"b\":" + pieces + ",\"cd\":[{\"i\":-11,\"s\":true},{\"i\":-12,\"s\":true},{\"i\":13,\"s\":true},{\"i\":7,\"s\":true}]");
        // Black's second cannon comes down to Red's back rank: check over the advisor, as the first gives over the pawn
        yield return Move(c, 0, 4, 1, 4, 1, 9);
        yield return c.WaitSeconds(3.2);
    }

    /// <summary>Hidden pieces: face-down discs, two revealed by their first moves, captured pieces in the trays.</summary>
    private static IEnumerator RoomHideMode(CatalogueContext c)
    {
        yield return EnterRoom(c, mode: 1);
        yield return StartGame(c, 0);
        yield return Move(c, 1, -11, 0, 6, 0, 5, ",\"s\":true,\"ic\":-6");
        yield return Move(c, 0, 12, 2, 3, 2, 4, ",\"s\":true,\"ic\":2");
        long now = c.Data.CurrentMillisecond;
        c.Inject(EventCode.OnUpdateRoom, DataObject.ParseJson(
            $"{{\"c\":1,\"rm\":[{now + 990_000},{now + 975_000}],\"rm2\":{now + 85_000},\"chess\":{{\"i\":-11,\"p\":{{\"X\":0,\"Y\":3}}}}," +
            "\"cE\":{\"i\":11,\"s\":false,\"ic\":9},\"lp\":[{\"X\":0,\"Y\":5},{\"X\":0,\"Y\":3}]}"));
        yield return c.WaitSeconds(3.5);
    }

    /// <summary>The game's end: gains rising over both seats, the badges and the result.</summary>
    private static IEnumerator RoomGameEnd(CatalogueContext c)
    {
        yield return EnterRoom(c);
        yield return StartGame(c, 0);
        yield return Move(c, 1, -3, 1, 7, 4, 7);
        var me = c.User.UserId;
        c.Inject(EventCode.OnEndRoom, DataObject.ParseJson("{\"WinnerId\":0,\"Draw\":false,\"Players\":[" +
            $"{{\"UserId\":\"{me}\",\"CoinBonus\":5000,\"MmrBonus\":16,\"ExpBonus\":30,\"Mmr\":1016,\"Exp\":30,\"CustomProperties\":{{\"Coin\":53500}}}}," +
            $"{{\"UserId\":\"{Opponent}\",\"CoinBonus\":-5000,\"MmrBonus\":-16,\"ExpBonus\":10,\"Mmr\":1184,\"Exp\":2610,\"CustomProperties\":{{\"Coin\":1245000}}}}]}}"));
        yield return c.WaitSeconds(2.3);
    }

    private static IEnumerator RoomDrawOffer(CatalogueContext c)
    {
        yield return EnterRoom(c);
        yield return StartGame(c, 0);
        yield return Move(c, 1, -3, 1, 7, 4, 7);
        c.Inject(EventCode.OnWantDraw);
        yield return c.WaitSeconds(3.2);
    }

    /// <summary>A spectator's view: Red at the bottom, greyed actions, a spectator's message in the corner bubble.</summary>
    private static IEnumerator RoomSpectator(CatalogueContext c)
    {
        yield return EnterRoom(c, mySeat: -1);
        yield return StartGame(c, 1);
        yield return Move(c, 0, 1, 0, 0, 0, 2);
        c.Inject(EventCode.OnSendRPC, DataObject.ParseJson("{\"UserId\":\"catalogue-watcher-1\",\"RPC\":{\"t\":0,\"m\":\"" + c.Text("quick_chat_2_title") + "\"}}"));
        yield return c.WaitSeconds(0.5);
    }

    /// <summary>The option panel over a running game.</summary>
    private static IEnumerator RoomOptions(CatalogueContext c)
    {
        yield return EnterRoom(c);
        yield return StartGame(c, 0);
        Room(c).PressOption();
        yield return c.WaitSeconds(3.2);
    }

    /// <summary>The room's chat tab of the social popup with a few messages.</summary>
    private static IEnumerator RoomChatOpen(CatalogueContext c)
    {
        yield return EnterRoom(c);
        yield return StartGame(c, 0);
        // the start's turn banner passes first, or it stands over the chat list in the picture
        yield return c.WaitSeconds(UIMessageFloatController.ShowSeconds + 0.2);
        var me = c.User.UserId;
        foreach (var (from, key) in new[] { (Opponent, "quick_chat_0_title"), (me, "quick_chat_1_title"), ("catalogue-watcher-1", "quick_chat_6_title"), (Opponent, "quick_chat_3_title") })
        {
            c.Inject(EventCode.OnSendRPC, DataObject.ParseJson("{\"UserId\":\"" + from + "\",\"RPC\":{\"t\":0,\"m\":\"" + c.Text(key) + "\"}}"));
            yield return c.WaitFrames(2);
        }
        Room(c).PressSocial();
        yield return c.WaitForPopup(UIPopupConstanceId.UISocialPopup);
        // the popup opens on the tab it was left on; in a game the Message tab lands on the room's chat
        (c.Popup<Tavrin.MiniPopup.Core.UIPopupBase>(UIPopupConstanceId.UISocialPopup) as UISocialPopup)?.PressMessage();
        yield return c.WaitSeconds(0.5);
    }

    private static IEnumerator RoomLookers(CatalogueContext c)
    {
        yield return EnterRoom(c);
        Room(c).PressLooker();
        yield return c.WaitForPopup(UIPopupConstanceId.UIInroomLookerPopup);
    }

    private static IEnumerator EndingPage(CatalogueContext c)
    {
        LeaveRoom();
        yield return c.SignIn();
        c.ShowPopup(UIPopupConstanceId.UIEndingChessPopup);
        yield return c.WaitFrames(2);
    }
}
