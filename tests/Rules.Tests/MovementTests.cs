/*
 * Pins down where each kind of piece may go, leaving the king's safety aside except in the start
 * layout test, which counts filtered moves. Tests place pieces on a Position, call Moves and
 * mostly compare the result with points written as text, in order, so a changed generation order
 * fails as well as a changed set. Rows run from Black's home at y = 0 to Red's at y = 9, so Red
 * advances by lowering y. The last tests cover hidden identities, ids without a type and the
 * starting layout.
 */
using static Rules.Tests.Points;

namespace Rules.Tests;

public class MovementTests
{
    [Theory]
    [InlineData(ChineseChessMode.Classic)]
    [InlineData(ChineseChessMode.Hide)]
    public void Start_layout_gives_each_piece_its_standard_number_of_legal_moves(ChineseChessMode mode)
    {
        var p = Position.Start(mode);
        foreach (var side in new[] { p.Red, p.Black })
        {
            // Legal may reorder the enemy list but not the one being walked here, so it can run
            // inside this enumeration.
            var counts = side.ToDictionary(c => c.Id, c => p.Legal(c).Count);
            foreach (var (id, count) in counts)
            {
                int expected = Math.Abs(id) switch
                {
                    3 or 4 => 12,
                    1 or 2 or 5 or 6 or 7 or 8 => 2,
                    _ => 1,
                };
                Assert.True(expected == count, $"id {id}: {count} moves");
            }
            // Per side, two cannons at 12 make 24, six rooks, knights and elephants at 2 make 12,
            // and two advisors, five pawns and the king at 1 make 8.
            Assert.Equal(44, counts.Values.Sum());
        }
        // the cannon jumps its counterpart to take the knight behind it
        Assert.Contains(P(1, 0), p.Legal(p.At(1, 7)));
        Assert.Contains(P(7, 9), p.Legal(p.At(7, 2)));
    }

    /// <summary>
    /// Each type has a fixed order of steps, for a king down, up, right, left: from (4, 8) that
    /// gives 4,9 4,7 5,8 3,8. Steps that leave the board or the palace drop out, so (3, 7) yields
    /// just 3,8 4,7.
    /// </summary>
    [Theory]
    // id, x, y, destinations in generation order
    [InlineData(-11, 4, 5, "4,4")]                  // Red before the river: forward only
    [InlineData(-11, 4, 4, "4,3 5,4 3,4")]          // crossed: forward, right, left
    [InlineData(-11, 0, 4, "0,3 1,4")]
    [InlineData(-11, 4, 0, "5,0 3,0")]              // far edge: sideways only
    [InlineData(11, 4, 9, "5,9 3,9")]
    [InlineData(11, 4, 4, "4,5")]
    [InlineData(11, 8, 5, "8,6 7,5")]
    [InlineData(-5, 4, 5, "5,7 5,3 3,7 3,3 6,6 2,6 6,4 2,4")]
    [InlineData(-1, 4, 5, "3,5 2,5 1,5 0,5 5,5 6,5 7,5 8,5 4,6 4,7 4,8 4,9 4,4 4,3 4,2 4,1 4,0")]
    [InlineData(-17, 4, 8, "4,9 4,7 5,8 3,8")]
    [InlineData(-17, 3, 7, "3,8 4,7")]
    [InlineData(17, 5, 0, "5,1 4,0")]
    [InlineData(-9, 4, 8, "5,9 5,7 3,9 3,7")]
    [InlineData(9, 3, 0, "4,1")]
    [InlineData(-7, 4, 7, "6,9 6,5 2,9 2,5")]
    [InlineData(7, 2, 4, "4,2 0,2")]               // may not cross the river
    public void A_lone_piece_moves_in_the_generation_order(int id, int x, int y, string expected)
    {
        var p = new Position();
        var piece = p.Add(id, x, y);
        Assert.Equal(Parse(expected), p.Moves(piece));
    }

    [Fact]
    public void Rook_rays_stop_at_the_first_piece_and_take_only_an_enemy()
    {
        var p = new Position();
        var rook = p.Add(-1, 4, 5);
        p.Add(11, 2, 5);   // enemy: taken, ray ends
        p.Add(-11, 6, 5);  // own: ray ends before it
        p.Add(-12, 4, 7);
        p.Add(12, 4, 3);
        Assert.Equal(Parse("3,5 2,5 5,5 4,6 4,4 4,3"), p.Moves(rook));
    }

    [Fact]
    public void Cannon_needs_exactly_one_screen_to_capture_an_enemy()
    {
        var p = new Position();
        var cannon = p.Add(-3, 0, 9);
        p.Add(11, 3, 9);   // right: moves up to it, never takes it, then the second piece
        p.Add(-12, 5, 9);  // own second piece: not taken, ray ends
        p.Add(-13, 0, 6);  // up: screen of own team
        p.Add(12, 0, 4);   // enemy beyond the screen: taken
        p.Add(13, 0, 0);   // a third piece is never reached
        // The empty points past the screens, (4, 9) and (0, 5), are missing because a cannon may
        // land beyond a screen only by capturing.
        Assert.Equal(Parse("1,9 2,9 0,8 0,7 0,4"), p.Moves(cannon));

        var open = new Position();
        var lone = open.Add(3, 4, 4);
        open.Add(-11, 4, 8);  // no screen in front of it: no capture
        Assert.DoesNotContain(P(4, 8), open.Moves(lone));
        Assert.Contains(P(4, 7), open.Moves(lone));
    }

    [Fact]
    public void Knight_is_blocked_by_the_leg_toward_its_jump()
    {
        var p = new Position();
        var knight = p.Add(-5, 1, 9);
        Assert.Equal(Parse("2,7 0,7 3,8"), p.Moves(knight));
        // One piece on (1, 8) is the leg of both upward jumps, so it removes 2,7 and 0,7 together.
        var leg = p.Add(-11, 1, 8);
        Assert.Equal(Parse("3,8"), p.Moves(knight));
        // Moving a piece by hand takes three steps: empty the old cell, change the piece's own
        // position, fill the new cell. Skip one and the grid and the piece disagree. On (2, 9) it
        // becomes the leg toward (3, 8).
        p.Grid[8, 1] = null;
        leg.SetCurrentPosition(P(2, 9));
        p.Grid[9, 2] = leg;
        Assert.Equal(Parse("2,7 0,7"), p.Moves(knight));
    }

    [Theory]
    [InlineData(ChineseChessMode.Classic, true, "4,8")]
    [InlineData(ChineseChessMode.Hide, false, "4,8")]
    [InlineData(ChineseChessMode.Hide, true, "4,8 4,6 2,8 2,6")]
    public void Only_a_face_up_advisor_in_Hide_leaves_the_palace(ChineseChessMode mode, bool show, string expected)
    {
        // Red's palace is columns 3 to 5 and rows 7 to 9, so it holds just one of the four
        // diagonal neighbours of (3, 7).
        var p = new Position((int)mode);
        var advisor = p.Add(-9, 3, 7, show);
        Assert.Equal(Parse(expected), p.Moves(advisor));
    }

    [Theory]
    [InlineData(ChineseChessMode.Classic, true, "4,7 0,7")]
    [InlineData(ChineseChessMode.Hide, false, "4,7 0,7")]
    [InlineData(ChineseChessMode.Hide, true, "4,7 4,3 0,7 0,3")]
    public void Only_a_face_up_elephant_in_Hide_crosses_the_river_and_the_eye_always_blocks(ChineseChessMode mode,
        bool show, string expected)
    {
        var p = new Position((int)mode);
        var elephant = p.Add(-7, 2, 5, show);
        Assert.Equal(Parse(expected), p.Moves(elephant));
        p.Add(11, 1, 6); // eye toward (0, 7)
        p.Add(12, 3, 4); // eye toward (4, 3)
        // Where the river rule already kept (4, 3) out, removing it changes nothing and only 4,7
        // is left; in the face-up Hide row 4,7 and 0,3 remain.
        Assert.Equal(Parse(expected).Where(d => d != P(0, 7) && d != P(4, 3)), p.Moves(elephant));
    }

    [Fact]
    public void A_face_down_piece_moves_as_its_slot_until_revealed()
    {
        var p = new Position((int)ChineseChessMode.Hide);
        var piece = p.Add(-7, 2, 9, show: false, idChess: 1); // hidden identity: a rook
        Assert.Equal(ChineseChessType.Rook, piece.chineseChessType);
        Assert.Equal(ChineseChessType.Elephant, piece.GetCurrentChineseChessType());
        Assert.Equal(Parse("4,7 0,7"), p.Moves(piece));
        // The score follows the type the piece currently plays as, so it goes from 20 to 90 at the
        // reveal.
        Assert.Equal(20, piece.GetScore());

        piece.SetIsShow(true);
        Assert.Equal(ChineseChessType.Rook, piece.GetCurrentChineseChessType());
        Assert.Equal(17, p.Moves(piece).Count);
        Assert.Equal(90, piece.GetScore());
        Assert.Equal(Team.Red, piece.team); // an identity never changes the side
    }

    /// <summary>
    /// The team follows the sign of the id, with 0 counted as Black. int.MinValue is the edge case:
    /// it has no positive counterpart in an int, so Math.Abs would throw on it.
    /// </summary>
    [Theory]
    [InlineData(16, Team.Black)]
    [InlineData(0, Team.Black)]
    [InlineData(-16, Team.Red)]
    [InlineData(18, Team.Black)]
    [InlineData(int.MinValue, Team.Red)]
    public void Ids_without_a_slot_type_make_an_empty_piece_without_moves(int id, Team team)
    {
        var p = new Position();
        var piece = p.Add(id, 4, 4);
        Assert.Equal(ChineseChessType.Empty, piece.chineseChessType);
        Assert.Equal(team, piece.team);
        Assert.Empty(p.Moves(piece));
        Assert.Equal((7, 0), (piece.GetScoreId(), piece.GetScore()));
        Assert.Empty(piece.GetPointFightLst(null, 0));

        piece.SetIdChess(99); // no type: the type is kept
        Assert.Equal(ChineseChessType.Empty, piece.chineseChessType);
        piece.SetIdChess(-3);
        Assert.Equal((ChineseChessType.Cannon, team), (piece.chineseChessType, piece.team));
    }

    [Fact]
    public void Start_layout_and_text_forms()
    {
        var pieces = StartLayout.CreatePieces((int)ChineseChessMode.Hide);
        // Position.Start fills the live lists in this order, so each side begins with its king at
        // index 0.
        Assert.Equal([-17, -1, -2, -3, -4, -5, -6, -7, -8, -9, -10, -11, -12, -13, -14, -15,
            17, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15], pieces.Select(c => c.Id));
        Assert.All(pieces, c => Assert.Equal(Math.Abs(c.Id) == 17, c.IsShow));
        Assert.All(StartLayout.CreatePieces(0), c => Assert.True(c.IsShow));
        Assert.Equal(P(1, 7), StartLayout.PointOf(-3));
        Assert.Equal(P(8, 3), StartLayout.PointOf(15));
        Assert.Null(StartLayout.PointOf(16));
        Assert.Equal("{X: 4, Y: 9}", P(4, 9).ToString());
        Assert.Equal("{X: -1, Y: 0}", P(-1, 0).ToString());
    }
}
