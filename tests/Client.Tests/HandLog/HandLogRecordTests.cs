/*
 * Checks how parsed JSON becomes hand-log objects: the detail item with its time-sorted records
 * and its start board, and the short summaries of the list. Each test writes its JSON inline and
 * reads the built object, with no kit or view involved. Broken records are expected to be dropped
 * and logged while the rest of the hand survives; only a hand without a record list gives no item
 * at all. Tests that check logging capture the engine log before they build the item.
 */
using Networking;
using Platform;

namespace Client.Tests.HandLog;

/// <summary>Hand-log records as the server's JSON builds them, with the defaults of missing keys.</summary>
public sealed class HandLogRecordTests
{
    private static DataObject Json(string json) => DataObject.ParseJson(json)!;

    /// <summary>
    /// The forgiving operator fits only JSON with a "D" list; for a hand without one Create returns
    /// null, and such cases call Create directly.
    /// </summary>
    private static UIAdminToolGetDetailHandLogItem Detail(string json) => UIAdminToolGetDetailHandLogItem.Create(Json(json))!;

    [Fact]
    public void All_nine_record_kinds_are_built_with_their_fields_and_sorted_stably_by_time()
    {
        // The records are listed out of time order, and two times are shared: join and start at
        // 1000, and move, chat and spectator at 3000. An unstable sort could swap those and shift
        // the indexes used below.
        var item = Detail("""
            {"HID":"h1","OHID":"h0","Lc":2,"W":500,"Ts":1000,"SM":1,"M":0,"D":[
              {"e":7,"Ts":9000,"Cl":{"0":{"UID":"a","PID":0,"Coin":1500,"Exp":40,"MMR":1210},"1":{"UID":"b","PID":1,"Coin":500}},"D":true,"W":1},
              {"e":6,"Ts":3000,"PID":0,"I":-4,"P":{"X":4,"Y":7}},
              {"e":8,"Ts":3000,"UID":"b","RPC":{"t":0,"m":"hi"}},
              {"e":0,"Ts":2000,"UID":"b","PID":1},
              {"e":1,"Ts":1000,"UID":"a","PID":0},
              {"e":2,"Ts":1500,"UID":"b","PID":1},
              {"e":3,"Ts":3000,"UID":"c"},
              {"e":4,"Ts":4000,"UID":"c"},
              {"e":5,"Ts":1000,"C":1,"Cl":{"0":{"UID":"a","PID":0,"Coin":1000},"1":{"UID":"b","PID":1,"Coin":1000}}},
              {"e":9,"Ts":5000},
              {"Ts":6000,"UID":"d"}
            ]}
            """);

        Assert.Equal(("h1", "h0", 2, 500, 1000L, 1, 0), (item.HandId, item.OldHandId, item.LookerCount, item.Coin, item.Ts, item.SpeedMode, item.Mode));
        // "e" 9 is dropped, a record without "e" rejoins; equal times keep the listed order (move, chat, looker at 3000)
        Assert.Equal([RoomAction.PlayerJoinRoom, RoomAction.StartGame, RoomAction.PlayerDisconnect, RoomAction.PlayerReJoinRoom,
            RoomAction.UpdateGame, RoomAction.RPC, RoomAction.LookerJoinRoom, RoomAction.LookerLeaveRoom, RoomAction.PlayerReJoinRoom,
            RoomAction.EndGame], item.Details.Select(d => d.RoomAction));
        // Ten times for eleven listed records: the one at 5000 is missing because its kind 9 is
        // unknown, while the one at 6000 without "e" stays.
        Assert.Equal([1000L, 1000, 1500, 2000, 3000, 3000, 3000, 4000, 6000, 9000], item.Details.Select(d => d.Ts));

        var join = (DetailHandLogPlayerJoinRoomItem)item.Details[0];
        Assert.Equal(("a", 0), (join.UserId, join.PlayerId));
        var start = (DetailHandLogStartGameItem)item.Details[1];
        // Clients are reached by their key in "Cl", which is the seat number, so index 1 is client
        // "b".
        Assert.Equal((1, "b", 1000L), (start.CurrentId, start.Clients[1]!.UserId, start.Clients[1]!.Coin));
        var move = (DetailHandLogUpdateGameItem)item.Details[4];
        Assert.Equal((0, -4, new CustomVector2(4, 7)), (move.PlayerId, move.Id, move.Pos));
        var rpc = (DetailHandLogRPCItem)item.Details[5];
        Assert.Equal(("b", 0, "hi"), (rpc.UserId, rpc.RPC.Type, rpc.RPC.Message));
        Assert.Equal("c", ((DetailHandLogLookerLeaveRoomItem)item.Details[7]).UserId);
        Assert.Equal("d", ((DetailHandLogPlayerReJoinRoomItem)item.Details[8]).UserId);
        var end = (DetailHandLogEndGameItem)item.Details[9];
        // Client "b" has no "Exp" or "MMR" in the JSON, and both read as 0 instead of dropping the
        // client.
        Assert.Equal((true, 1, 1210, 40, 0, 0), (end.Draw, end.WinnerId, end.Clients[0]!.MMR, end.Clients[0]!.Exp, end.Clients[1]!.Exp, end.Clients[1]!.MMR));
    }

    [Fact]
    public void Missing_keys_give_their_defaults()
    {
        // None of these records has a "Ts", so all times are 0 and the listed order stands; that
        // is why the indexes below match the JSON.
        var item = Detail("""{"D":[{"e":5,"Cl":{"1":{"UID":"b"}}},{"e":6,"P":{}},{"e":7,"Cl":{}},{"e":8,"RPC":{}}]}""");
        Assert.Equal((null, null, 0, 0, 0L, 0, 0), (item.HandId, item.OldHandId, item.LookerCount, item.Coin, item.Ts, item.SpeedMode, item.Mode));
        var start = (DetailHandLogStartGameItem)item.Details[0];
        // Only key "1" is present, so seat 0 stays null. Client "b" still reports PlayerId 0,
        // because that value comes from its missing "PID" and not from the key.
        Assert.Null(start.Clients[0]);
        Assert.Equal(("b", 0, 0L, 0, 0), (start.Clients[1]!.UserId, start.Clients[1]!.PlayerId, start.Clients[1]!.Coin, start.Clients[1]!.Exp,
            start.Clients[1]!.MMR));
        var move = (DetailHandLogUpdateGameItem)item.Details[1];
        Assert.Equal((0, 0, new CustomVector2(0, 0), 0L), (move.PlayerId, move.Id, move.Pos, move.Ts));
        var end = (DetailHandLogEndGameItem)item.Details[2];
        // The client array has two places even when "Cl" is empty, so code can index both seats
        // and need only check for null.
        Assert.Equal((false, 0, 2), (end.Draw, end.WinnerId, end.Clients.Length));
        var rpc = (DetailHandLogRPCItem)item.Details[3];
        Assert.Equal((0, null), (rpc.RPC.Type, rpc.RPC.Message));

        var summary = new UIAdminToolGetPlayerHandLogItem(Json("""{"HID":"h"}"""));
        // Here a missing result, mode or speed is -1, unlike the detail item above, where mode and
        // speed fall back to 0. A list row can therefore show "unknown" while a replay takes mode
        // 0.
        Assert.Equal(("h", -1, -1, -1, 0L, 0), (summary.HandId, summary.Status, summary.Mode, summary.SpeedMode, summary.Ts, summary.Coin));
        var full = new UIAdminToolGetPlayerHandLogItem(Json("""{"HID":"h","S":2,"M":1,"SM":0,"Ts":77,"W":300}"""));
        Assert.Equal((2, 1, 0, 77L, 300), (full.Status, full.Mode, full.SpeedMode, full.Ts, full.Coin));
    }

    [Fact]
    public void A_record_without_its_nested_object_and_a_hand_without_records_are_left_out_with_a_log_line()
    {
        using var log = EngineLog.Capture();
        // The first four records lack the nested object their kind needs, and the last entry is a
        // bare number; only the spectator is built, although it has no "UID".
        var item = Detail("""{"HID":"bad","D":[{"e":5,"Ts":1},{"e":6,"Ts":2,"I":1},{"e":7,"Ts":3},{"e":8,"Ts":4,"UID":"a"},{"e":3,"Ts":5},7]}""");

        Assert.Equal([RoomAction.LookerJoinRoom], item.Details.Select(d => d.RoomAction));
        Assert.True(log.Contains(LogLevel.Error, "\"Cl\""));
        Assert.True(log.Contains(LogLevel.Error, "\"P\""));
        Assert.True(log.Contains(LogLevel.Error, "\"RPC\""));
        // A missing "D" and a "D" that is an object instead of a list are treated alike: Create
        // logs the hand's id and returns null.
        Assert.Null(UIAdminToolGetDetailHandLogItem.Create(Json("""{"HID":"none"}""")));
        Assert.Null(UIAdminToolGetDetailHandLogItem.Create(Json("""{"HID":"none","D":{}}""")));
        Assert.True(log.Contains(LogLevel.Error, "Hand log none has no record list"));
    }

    [Theory]
    // no "B": the standard layout; every piece face up only in Classic, the kings always
    [InlineData("""{"D":[],"M":1}""", 32, 2)]
    [InlineData("""{"D":[],"M":0}""", 32, 32)]
    [InlineData("""{"D":[]}""", 32, 32)]
    [InlineData("""{"D":[],"M":2}""", 32, 2)]
    // a present but empty "B" is an empty board
    [InlineData("""{"D":[],"B":[]}""", 0, 0)]
    public void The_start_board_comes_from_B_or_the_standard_layout(string json, int pieces, int faceUp)
    {
        var item = Detail(json);
        // Cast walks the two-dimensional board cell by cell, and OfType then drops the null cells,
        // which leaves just the pieces.
        var onBoard = item.Board.board.Cast<Chess?>().OfType<Chess>().ToList();
        Assert.Equal(pieces, onBoard.Count);
        Assert.Equal(faceUp, onBoard.Count(p => p.IsShow));
        // Without a "B" that says otherwise, a piece's identity equals its own id, even when it
        // lies face down.
        Assert.All(onBoard, p => Assert.Equal(p.Id, p.IdChess));
        // An empty board has no pieces at the points checked below, and indexing into them would
        // fail on null.
        if (pieces == 0) return;
        // The board is indexed row first, so [9, 4] is the point X 4, Y 9. Negative ids stand on
        // the high rows, positive ones on the low rows.
        Assert.Equal(-17, item.Board.board[9, 4]!.Id);
        Assert.Equal(3, item.Board.board[2, 1]!.Id);
        Assert.Equal(-15, item.Board.board[6, 8]!.Id);
        Assert.True(item.Board.board[0, 4]!.IsShow);
    }

    [Fact]
    public void Pieces_of_B_keep_their_face_and_identity_but_kings_are_face_up_and_bad_points_are_left_out()
    {
        using var log = EngineLog.Capture();
        // Six entries: a king marked face down, a hidden piece with another identity, two pieces
        // on one point, one piece without a point, and one at X 9, past the last column, 8.
        var item = Detail("""
            {"D":[],"M":1,"B":[
              {"i":17,"p":{"X":4,"Y":0},"s":false},
              {"i":3,"p":{"X":1,"Y":2},"s":false,"ic":1},
              {"i":-5,"p":{"X":1,"Y":9},"s":true},
              {"i":-6,"p":{"X":1,"Y":9},"s":true,"ic":-6},
              {"i":9,"s":true},
              {"i":10,"p":{"X":9,"Y":0}}
            ]}
            """);

        var king = item.Board.board[0, 4]!;
        Assert.Equal((17, true, 17), (king.Id, king.IsShow, king.IdChess));
        var hidden = item.Board.board[2, 1]!;
        // The id stays 3 while "ic" 1 sets the identity, and the piece type follows the identity:
        // it is a Rook.
        Assert.Equal((3, false, 1, ChineseChessType.Rook), (hidden.Id, hidden.IsShow, hidden.IdChess, hidden.chineseChessType));
        Assert.Equal(-6, item.Board.board[9, 1]!.Id); // a later piece on the same point takes it
        // BoardPieces keeps both pieces listed for X 1, Y 9 although only the later one stands on
        // the board, so six entries less the two without a valid point make four.
        Assert.Equal(4, item.BoardPieces.Count);
        Assert.True(log.Contains(LogLevel.Error, "without a point on the board"));
    }

    [Fact]
    public void Summaries_come_from_the_Results_list_in_order()
    {
        // The bare 3 between the two hands is passed over without disturbing their order, and an
        // answer with no "Results" gives an empty list instead of null.
        var list = UIAdminToolGetPlayerHandLogItem.ListOf(Json("""{"Results":[{"HID":"a"},3,{"HID":"b"}]}"""));
        Assert.Equal(["a", "b"], list.Select(s => s.HandId));
        Assert.Empty(UIAdminToolGetPlayerHandLogItem.ListOf(Json("{}")));
    }
}
