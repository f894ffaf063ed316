using Rules;

namespace Rules.Tests;

public class PerftTests
{
    // Hide starts with every piece but the kings face down on its own slot, so it counts as Classic does
    [Theory]
    [InlineData(ChineseChessMode.Classic, 1, 44)]
    [InlineData(ChineseChessMode.Classic, 2, 1_920)]
    [InlineData(ChineseChessMode.Classic, 3, 79_666)]
    [InlineData(ChineseChessMode.Hide, 3, 79_666)]
    public void Start_position_counts_match_the_standard_rules(ChineseChessMode mode, int depth, long expected)
    {
        Assert.Equal(expected, Perft.FromStart((int)mode, depth));
    }

    [Fact]
    public void Perft_leaves_the_grid_untouched()
    {
        var p = Position.Start(ChineseChessMode.Classic);
        string before = p.Snapshot();
        Perft.Count(p.Grid, Team.Black, p.Mode, 2);
        Assert.Equal(before, p.Snapshot());
    }
}
