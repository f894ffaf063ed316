using System.Numerics;
using Networking;
using Rules;

namespace Client.Tests.ChessRoom;

[Collection("Global")]
public sealed class BoardTests : IDisposable
{
    private const float S = 100;
    private readonly RoomKit kit = new();
    private readonly ChineseChessRoomPopup board;

    public BoardTests()
    {
        board = ChineseChessRoomPopup.Build(kit.Kit.Scene.UI, S);
        kit.Tick();
    }

    public void Dispose() => kit.Dispose();

    private static DataObject Json(string json) => DataObject.ParseJson(json)!;

    private static List<CustomVector2> Points(params (int X, int Y)[] points) => points.Select(p => new CustomVector2(p.X, p.Y)).ToList();

    private Vector2 Drawn(int id) => board.GetChessController(id)!.Node.LocalPosition is var p ? new Vector2(p.X, p.Y) : default;

    private List<CustomVector2> ShownMarkers() => board.debugControllerLst.Where(m => m.Node.ActiveSelf).Select(m => m.Item).ToList();

    private ChessController ViewAt(int x, int y) => board.chessControllerLst.First(v => v.Node.ActiveSelf && v.Item!.currentPosition == new CustomVector2(x, y));

    /// <summary>A position of just these pieces: (id, x, y, face up).</summary>
    private void Position(int team, params (int Id, int X, int Y)[] pieces) =>
        board.NewGame(0, pieces.Select(p => new Chess(p.Id, new CustomVector2(p.X, p.Y), true)).ToList(), [], team, [], false);

    [Theory]
    // unturned: column i at base + i spacings, row j at base - j spacings, rows 5..9 another 0.2 row lower
    [InlineData(false, 0, 0, -400, 460)]
    [InlineData(false, 8, 0, 400, 460)]
    [InlineData(false, 4, 4, 0, 60)]
    [InlineData(false, 4, 5, 0, -60)]
    [InlineData(false, 8, 9, 400, -460)]
    // turned: (X, Y) is drawn where (8 - X, 9 - Y) is drawn unturned
    [InlineData(true, 0, 0, 400, -460)]
    [InlineData(true, 8, 9, -400, 460)]
    [InlineData(true, 3, 5, 100, 60)]
    public void Points_are_drawn_on_the_grid_with_the_river_gap(bool turned, int x, int y, float screenX, float screenY)
    {
        board.isReverse = turned;

        var p = board.ScreenPoint(new CustomVector2(x, y));

        Assert.Equal(screenX, p.X, 3);
        Assert.Equal(screenY, p.Y, 3);
    }

    [Fact]
    public void Pieces_stand_on_their_points_turned_for_Black()
    {
        board.NewGame(0, StartLayout.CreatePieces(0), [], 0, [], isReverse: true);

        Assert.Equal(board.boardPos[0, 4], Drawn(-17));
        Assert.Equal(board.boardPos[9, 4], Drawn(17));
    }

    [Theory]
    // seat, started, side to move, tapped piece's team -> selects
    [InlineData(0, true, 0, -1, true)]
    [InlineData(1, true, 1, 1, true)]
    [InlineData(-1, true, 0, -1, false)]   // a spectator never selects
    [InlineData(0, true, 0, 1, false)]    // the other side's piece
    [InlineData(0, true, 1, -1, false)]   // not my turn
    [InlineData(0, false, 0, -1, false)]  // no game running
    public void Only_the_player_to_move_selects_his_own_pieces(int seat, bool started, int toMove, int sign, bool selects)
    {
        kit.JoinRoom(seat, started);
        board.NewGame(0, StartLayout.CreatePieces(0), [], toMove, [], false);

        kit.Host.Click(board.GetChessController(3 * sign)!.Node);

        Assert.Equal(selects, board.currentChessControllerSelect != null);
        Assert.Equal(selects, board.uiChooseChessController!.Node.ActiveSelf);
        Assert.Equal(selects ? 12 : 0, ShownMarkers().Count);
    }

    [Fact]
    public void Markers_are_the_legal_destinations_and_a_capture_shows_a_ring()
    {
        kit.JoinRoom(0, started: true);
        board.NewGame(0, StartLayout.CreatePieces(0), [], 0, [], false);

        kit.Host.Click(ViewAt(1, 7).Node);

        // the cannon: up its file to the river and beyond, the knight behind Black's cannon, and along its rank
        var expected = board.LegalDestinations(board.GetChessController(-3)!.Item!);
        Assert.Equal(expected, ShownMarkers());
        Assert.Contains(new CustomVector2(1, 0), expected);
        var capture = board.debugControllerLst.Single(m => m.Node.ActiveSelf && m.captureTransf!.ActiveSelf);
        Assert.Equal(new CustomVector2(1, 0), capture.Item);

        // a second tap on the same piece deselects; another own piece selects that one instead
        kit.Host.Click(ViewAt(1, 7).Node);
        Assert.Empty(ShownMarkers());
        kit.Host.Click(ViewAt(0, 6).Node);
        Assert.Equal([new CustomVector2(0, 5)], ShownMarkers());
    }

    [Fact]
    public void A_pinned_piece_shows_only_the_moves_that_keep_the_file_closed()
    {
        kit.JoinRoom(0, started: true);
        Position(0, (-17, 4, 9), (-1, 4, 5), (17, 4, 0));

        kit.Host.Click(ViewAt(4, 5).Node);

        Assert.All(ShownMarkers(), p => Assert.Equal(4, p.X));
        Assert.Equal(8, ShownMarkers().Count);
    }

    [Theory]
    [InlineData(100, "cant_fight_3_times", true)]
    [InlineData(101, "cant_check_10_times", true)]
    [InlineData(0, null, false)]
    [InlineData(7, null, false)]
    public void A_tapped_marker_sends_the_move_and_the_reply_decides_the_selection(int e, string? banner, bool keeps)
    {
        kit.JoinRoom(0, started: true);
        board.NewGame(0, StartLayout.CreatePieces(0), [], 0, [], false);
        kit.Host.Click(ViewAt(1, 7).Node);

        kit.Host.Click(board.debugControllerLst.First(m => m.Item == new CustomVector2(4, 7)).Node);

        var fight = kit.SentOf("fight").Single();
        Assert.Equal("{\"Id\":-3,\"Pos\":{\"X\":4,\"Y\":7}}", fight.scriptData!.ToJson());
        // the board waits for the server
        Assert.Equal(board.boardPos[7, 1], Drawn(-3));
        kit.Reply(fight, "{\"e\":" + e + "}");
        Assert.Equal(keeps, ShownMarkers().Count > 0);
        Assert.Equal(banner == null ? null : RoomKit.Text(banner), RoomKit.Banner());
    }

    [Fact]
    public void A_move_slides_the_piece_then_redraws_and_a_capture_plays_its_sound_after_the_slide()
    {
        board.NewGame(0, StartLayout.CreatePieces(0), [], 0, [], false);
        var cannon = board.GetChessController(-3)!;

        board.Fight(Json("{\"i\":-3,\"p\":{\"X\":1,\"Y\":0}}"), Json("{\"i\":5,\"s\":true}"), 1, Points((1, 7), (1, 0)));

        Assert.DoesNotContain(board.blackChessLst, c => c.Id == 5);
        Assert.Equal(5, board.blackDeadChessLst.Single().Id);
        Assert.Equal(1, board.currentTeam);
        Assert.Equal(0, kit.Sounds.Count("Kill_59c628f1dce84"));
        kit.Run(0.2);
        Assert.Equal(board.boardPos[0, 1], Drawn(-3));
        Assert.Equal(1, kit.Sounds.Count("Kill_59c628f1dce84"));
        Assert.True(board.firstLastPosTransf!.ActiveSelf);
        Assert.Equal(board.boardPos[0, 1], new Vector2(board.secondLastPosTransf!.LocalPosition.X, board.secondLastPosTransf.LocalPosition.Y));
        // the captured knight sits in Black's tray, the view of the red cannon is still the same view
        Assert.Equal(5, board.blackDeadChessControllerLst.Single(v => v.Node.ActiveSelf).Item!.Id);
        Assert.Same(cannon, board.GetChessController(-3));

        board.Fight(Json("{\"i\":1,\"p\":{\"X\":0,\"Y\":1}}"), null, 0, Points((0, 0), (0, 1)));
        kit.Run(0.2);
        Assert.Equal(1, kit.Sounds.Count("Kill_59c628f1dce84"));
    }

    [Theory]
    [InlineData("{\"i\":-3}", "1,7;1,6")]                       // no point
    [InlineData("{\"i\":-3,\"p\":{\"X\":9,\"Y\":7}}", "1,7;9,7")] // off the board
    [InlineData("{\"i\":-16,\"p\":{\"X\":1,\"Y\":6}}", "1,7;1,6")] // no such piece of the side to move
    [InlineData("{\"i\":3,\"p\":{\"X\":1,\"Y\":6}}", "1,2;1,6")]  // a piece of the side not to move
    [InlineData("{\"i\":-3,\"p\":{\"X\":1,\"Y\":6}}", "1,6")]       // half a last move
    [InlineData("{\"i\":-3,\"p\":{\"X\":1,\"Y\":9}}", "1,7;1,9")] // onto its own knight
    public void A_malformed_move_is_refused_whole_with_a_log_line(string move, string last)
    {
        board.NewGame(0, StartLayout.CreatePieces(0), [], 0, [], false);
        var lastPoints = last.Split(';').Select(p => p.Split(',')).Select(p => new CustomVector2(int.Parse(p[0]), int.Parse(p[1]))).ToList();

        board.Fight(Json(move), Json("{\"i\":15}"), 1, lastPoints);
        kit.Run(0.2);

        Assert.Equal(0, board.currentTeam);
        Assert.Equal(16, board.redChessLst.Count);
        Assert.Equal(16, board.blackChessLst.Count);
        Assert.Empty(board.blackDeadChessLst);
        Assert.Equal(board.boardPos[7, 1], Drawn(-3));
        Assert.True(kit.Logged("Move refused"));
    }

    [Theory]
    // mode, local seat (null: none, -1 spectator), captured id, "s" -> shown
    [InlineData(1, 0, 5, false, true)]     // Red sees the Black piece he took
    [InlineData(1, 0, -5, false, false)]   // and not the identity of his own lost piece
    [InlineData(1, 1, -5, false, true)]
    [InlineData(1, -1, 5, false, false)]   // a spectator sees what the server says
    [InlineData(1, null, 5, true, true)]
    [InlineData(0, -1, 5, false, true)]    // Classic: always face up
    public void A_captured_piece_is_face_up_as_the_local_user_may_see_it(int mode, int? seat, int id, bool s, bool shown)
    {
        if (seat is { } mySeat) kit.JoinRoom(mySeat, started: true, mode: mode);
        var pieces = StartLayout.CreatePieces(mode);
        int mover = id > 0 ? -3 : 3;
        board.NewGame(mode, pieces, [], id > 0 ? 0 : 1, [], false);

        var target = StartLayout.PointOf(id)!.Value;
        board.Fight(Json($"{{\"i\":{mover},\"p\":{{\"X\":{target.X},\"Y\":{target.Y}}}}}"),
            Json($"{{\"i\":{id},\"s\":{(s ? "true" : "false")},\"ic\":1}}"), id > 0 ? 1 : 0,
            [board.GetChessController(mover)!.Item!.currentPosition, target]);

        var record = (id > 0 ? board.blackDeadChessLst : board.redDeadChessLst).Single();
        Assert.Equal(shown, record.IsShow);
        // a face-up record takes the revealed identity, a face-down one keeps its slot
        Assert.Equal(shown ? ChineseChessType.Rook : ChineseChessType.Knight, record.chineseChessType);
    }

    [Fact]
    public void In_Hide_a_move_with_a_face_reveals_the_piece_and_it_moves_as_what_it_is()
    {
        board.NewGame(1, StartLayout.CreatePieces(1), [], 0, [], false);

        // without "s" nothing is revealed, even with an identity
        board.Fight(Json("{\"i\":-4,\"p\":{\"X\":7,\"Y\":6},\"ic\":1}"), null, 1, Points((7, 7), (7, 6)));
        var cannon = board.redChessLst.Single(c => c.Id == -4);
        Assert.False(cannon.IsShow);
        Assert.Equal(ChineseChessType.Cannon, cannon.chineseChessType);

        board.Fight(Json("{\"i\":4,\"p\":{\"X\":7,\"Y\":3},\"s\":true,\"ic\":1}"), null, 0, Points((7, 2), (7, 3)));
        kit.Run(0.2);
        var rook = board.blackChessLst.Single(c => c.Id == 4);
        Assert.True(rook.IsShow);
        Assert.Equal(ChineseChessType.Rook, rook.GetCurrentChineseChessType());
        var view = board.GetChessController(4)!;
        Assert.Same(kit.Kit.Config.GetChessSprite(Team.Black, ChineseChessType.Rook), view.img!.Sprite);
        Assert.Equal("車", view.glyphTxt!.Content);
        // the face-down cannon shows the face-down disc and no glyph
        Assert.Same(kit.Kit.Config.HideChessSpr, board.GetChessController(-4)!.img!.Sprite);
        Assert.False(board.GetChessController(-4)!.glyphTxt!.Node.ActiveSelf);
    }

    [Fact]
    public void Check_shows_its_marker_with_a_sound_and_mate_shows_its_own_silently()
    {
        // Black's king faces a Red rook on its file and can step aside
        Position(1, (-17, 3, 9), (-1, 4, 5), (17, 4, 0));
        Assert.True(board.chieuTuongTransf!.ActiveSelf);
        Assert.False(board.chieuHetTransf!.ActiveSelf);
        Assert.True(board.checkKingTransf!.ActiveSelf);
        Assert.Equal(1, kit.Sounds.Count("ChieuTuong_59eda0ff076b0"));

        // a rook on the king's file, another on the next file, the Red king on the third: no way out
        Position(1, (-17, 3, 9), (-1, 4, 5), (-2, 5, 6), (17, 4, 0));
        Assert.False(board.chieuTuongTransf.ActiveSelf);
        Assert.True(board.chieuHetTransf.ActiveSelf);
        Assert.Equal(1, kit.Sounds.Count("ChieuTuong_59eda0ff076b0"));

        Position(0, (-17, 3, 9), (-1, 4, 5), (17, 4, 0));
        Assert.False(board.chieuTuongTransf.ActiveSelf || board.chieuHetTransf.ActiveSelf || board.checkKingTransf.ActiveSelf);
    }

    [Fact]
    public void Views_are_reused_and_surplus_views_hide()
    {
        board.Clear(0);
        var views = board.chessControllerLst.Count;
        board.Clear(1);
        Assert.Equal(32, views);
        Assert.Equal(views, board.chessControllerLst.Count);

        Position(0, (-17, 4, 9), (17, 4, 0));
        Assert.Equal(views, board.chessControllerLst.Count);
        Assert.Equal(2, board.chessControllerLst.Count(v => v.Node.ActiveSelf));
    }

    [Fact]
    public void A_new_position_never_keeps_an_old_games_king()
    {
        board.Clear(0);
        // no Red king here: the rook is free to leave the file the old king stood on
        Position(0, (-1, 4, 5), (1, 4, 2));

        Assert.Equal(15, board.LegalDestinations(board.redChessLst.Single()).Count);
        Assert.Null(board.redKingChess);
    }

    [Fact]
    public void Clear_draws_the_start_layout_unturned_with_Red_to_move()
    {
        board.NewGame(1, StartLayout.CreatePieces(1), [new Chess(5, default, true)], 1, Points((1, 2), (1, 3)), isReverse: true);

        board.Clear(0);

        Assert.False(board.isReverse);
        Assert.Equal(0, board.currentTeam);
        Assert.Equal(board.boardPos[9, 4], Drawn(-17));
        Assert.Empty(board.blackDeadChessLst);
        Assert.False(board.firstLastPosTransf!.ActiveSelf);
        Assert.All(board.chessControllerLst.Where(v => v.Node.ActiveSelf), v => Assert.True(v.Item!.IsShow));
    }

    [Fact]
    public void Trays_show_each_sides_losses_on_its_own_side_of_the_board()
    {
        var dead = new List<Chess> { new(-11, default, true), new(-12, default, true), new(13, default, true) };

        board.NewGame(0, StartLayout.CreatePieces(0), dead, 0, [], isReverse: false);
        Assert.Equal(2, board.redDeadChessControllerLst.Count(v => v.Node.ActiveSelf));
        Assert.Equal(1, board.blackDeadChessControllerLst.Count(v => v.Node.ActiveSelf));

        board.NewGame(0, StartLayout.CreatePieces(0), dead, 0, [], isReverse: true);
        Assert.Equal(1, board.redDeadChessControllerLst.Count(v => v.Node.ActiveSelf));
        Assert.Equal(-11, board.blackDeadChessControllerLst[0].Item!.Id);
        // a tray piece takes no tap
        Assert.Null(board.blackDeadChessControllerLst[0].chineseChessRoomPopup);
    }
}
