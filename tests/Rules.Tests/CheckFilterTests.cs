/*
 * Checks which candidate moves survive when a side may not leave its own king attacked, and which
 * pieces count as attacked. Each test sets pieces on a Position, takes destinations from Moves or
 * a hand-made list, and compares them, in order, with what GetPointFightAvailableLst keeps, called
 * directly or through Legal; Attacked and CanDead cover the attack test alone. Where a test takes
 * a piece off by hand, it clears both the grid cell and the list entry before asking again.
 */
using static Rules.Tests.Points;

namespace Rules.Tests;

public class CheckFilterTests
{
    /// <summary>
    /// Nothing stands between the two kings on column 4, so they already face each other; a test
    /// has to close that column before other moves can be judged on their own.
    /// </summary>
    private static Position Kings(int mode = 0)
    {
        var p = new Position(mode);
        p.Add(-17, 4, 9);
        p.Add(17, 4, 0);
        return p;
    }

    [Fact]
    public void The_only_piece_between_facing_kings_may_not_leave_the_column()
    {
        var p = Kings();
        var rook = p.Add(-1, 4, 5);
        Assert.Equal(Parse("4,6 4,7 4,8 4,4 4,3 4,2 4,1 4,0"), p.Legal(rook));
        // The rook's list was taken before this knight arrived, so it runs up to the Black king on
        // (4, 0). Once the rook is gone the knight alone separates the kings, and all eight of its
        // jumps change column.
        var knight = p.Add(5, 4, 3);
        p.Grid[5, 4] = null;
        p.Red.Remove(rook);
        Assert.Empty(p.Legal(knight));
        Assert.Equal(8, p.Moves(knight).Count);
    }

    [Fact]
    public void A_king_may_not_step_into_the_open_column_of_the_enemy_king()
    {
        var p = new Position();
        var red = p.Add(-17, 3, 9);
        p.Add(17, 4, 0);
        p.RedKing = red;
        Assert.Equal(Parse("3,8 4,9"), p.Moves(red));
        Assert.Equal(Parse("3,8"), p.Legal(red));
        p.Add(11, 4, 5); // any piece between closes the column
        Assert.Equal(Parse("3,8 4,9"), p.Legal(red));
    }

    [Fact]
    public void In_check_only_moves_that_answer_it_survive()
    {
        // the Black knight checks through its leg (5, 8): block the leg or step the king away
        var p = Kings();
        p.Add(5, 5, 7);
        p.Add(-13, 4, 6); // closes the kings' column
        // Row 8 is open to this rook as far as the leg point, its one move that stops the jump
        // from (5, 7) to (4, 9).
        var rook = p.Add(-1, 0, 8);
        Assert.True(p.Attacked(p.RedKing!));
        Assert.Equal(Parse("5,8"), p.Legal(rook));
        Assert.Empty(p.Legal(p.At(4, 6)));
        Assert.Equal(Parse("4,8 5,9 3,9"), p.Legal(p.RedKing!));
    }

    [Fact]
    public void Without_a_king_reference_a_side_is_never_filtered()
    {
        var p = Kings();
        var knight = p.Add(-5, 4, 5);
        Assert.Empty(p.Legal(knight));
        p.RedKing = null;
        Assert.Equal(p.Moves(knight), p.Legal(knight));
        // the lists may be absent too: nothing can attack then
        p.RedKing = p.At(4, 9);
        // The king reference is set again, so only the missing Black list explains why all eight
        // jumps stay.
        var moves = p.Moves(knight);
        Assert.Equal(8, knight.GetPointFightAvailableLst(moves, p.Grid, p.RedKing, p.BlackKing, p.Red, null, 0)!.Count);
        Assert.Null(knight.GetPointFightAvailableLst(null, p.Grid, p.RedKing, p.BlackKing, p.Red, p.Black, 0));
        Assert.Same(moves, knight.GetPointFightAvailableLst(moves, null, p.RedKing, p.BlackKing, p.Red, p.Black, 0));
        Assert.False(p.RedKing.CanDead(p.Grid, p.Red, null, 0));
        Assert.False(p.RedKing.CanDead(null, p.Red, p.Black, 0));
    }

    [Fact]
    public void Filter_moves_each_examined_capture_to_the_end_of_the_enemy_list_and_restores_everything_else()
    {
        var p = new Position();
        p.Add(-17, 4, 9);
        p.Add(17, 3, 0);
        var pinner = p.Add(1, 4, 2);  // pins the Red rook against its king
        var rook = p.Add(-1, 4, 5);
        var side = p.Add(11, 3, 5);   // taking it leaves the column: removed
        p.Add(12, 0, 0);
        string before = p.Snapshot();

        Assert.Equal(Parse("4,6 4,7 4,8 4,4 4,3 4,2"), p.Legal(rook));
        // Captures are tried in generation order: taking 11 on (3, 5) gives 17,1,12,11, then
        // taking 1 on (4, 2) gives 17,12,11,1. The first capture is rejected, yet it still sends
        // its victim to the end.
        Assert.Equal([17, 12, 11, 1], p.Black.Select(c => c.Id));
        Assert.Equal(before.Replace("B:17,1,11,12", "B:17,12,11,1"), p.Snapshot());
        Assert.Equal((P(3, 5), P(4, 2), P(4, 5)), (side.currentPosition, pinner.currentPosition, rook.currentPosition));
    }

    [Fact]
    public void Validate_is_membership_of_the_filtered_list()
    {
        var p = Kings();
        var rook = p.Add(-1, 4, 5);
        Assert.True(rook.ValidatePointFight(p.Grid, P(4, 1), p.RedKing, p.BlackKing, p.Red, p.Black, 0));
        // (3, 5) is within the rook's reach but opens the column, while (5, 6) below is no rook
        // move at all.
        Assert.False(rook.ValidatePointFight(p.Grid, P(3, 5), p.RedKing, p.BlackKing, p.Red, p.Black, 0));
        Assert.False(rook.ValidatePointFight(p.Grid, P(5, 6), p.RedKing, p.BlackKing, p.Red, p.Black, 0));
        IChess asInterface = rook;
        Assert.True(asInterface.ValidatePointFight(p.Grid, P(4, 6), p.RedKing, p.BlackKing, p.Red, p.Black, 0));
    }

    [Fact]
    public void Points_off_the_board_are_dropped_rather_than_crashing()
    {
        var p = Kings();
        var rook = p.Add(-1, 0, 5);
        // Closes the kings' column, so a point can be dropped here only for being off the board.
        p.Add(-13, 4, 6);
        var list = new List<CustomVector2> { P(0, 4), P(-1, 5), P(0, 10), P(0, 6) };
        Assert.Equal(Parse("0,4 0,6"), rook.GetPointFightAvailableLst(list, p.Grid, p.RedKing, p.BlackKing, p.Red, p.Black, 0));
    }

    [Fact]
    public void A_face_down_enemy_attacks_as_its_slot_and_a_face_up_one_as_what_it_is()
    {
        var p = Kings((int)ChineseChessMode.Hide);
        var piece = p.Add(11, 4, 7, show: false, idChess: 1); // a pawn slot that is really a rook
        // As a pawn on row 7 it reaches (4, 8), (5, 7) and (3, 7) but not the king on (4, 9); as a
        // rook it runs through (4, 8) to him.
        Assert.False(p.Attacked(p.RedKing!));
        piece.SetIsShow(true);
        Assert.True(p.Attacked(p.RedKing!));

        // a face-up Black elephant in Hide reaches across the river; face down it may not
        var q = Kings((int)ChineseChessMode.Hide);
        var elephant = q.Add(7, 2, 7, show: true);
        var target = q.Add(-12, 4, 5);
        Assert.True(q.Attacked(target));
        elephant.SetIsShow(false);
        Assert.False(q.Attacked(target));
    }

    [Fact]
    public void Kings_face_only_across_an_empty_stretch_of_column_whichever_stands_higher()
    {
        // a Red piece revealed as a king above the Black king, with a piece between: no attack
        var p = new Position((int)ChineseChessMode.Hide);
        // With id -11 this piece does not become RedKing; it is a king by its identity alone, and
        // the attack test goes by that type.
        var red = p.Add(-11, 4, 0, show: true, idChess: -17);
        p.Add(17, 4, 2);
        var between = p.Add(12, 4, 1);
        Assert.False(p.Attacked(red));
        p.Grid[1, 4] = null;
        p.Black.Remove(between);
        Assert.True(p.Attacked(red));
    }
}
