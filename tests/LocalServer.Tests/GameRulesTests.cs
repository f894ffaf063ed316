/*
 * Checks game rules by calling them directly: which moves the repetition guard bans, how a result
 * changes coins and rating, and how much chat a hand's log keeps. The guard is used in two steps,
 * BanFor to ask about a move and Played to record it, and only recorded moves count. Settlement
 * works the same way, with Compute giving a change per seat and Apply writing one to an account.
 */
using LocalServer.Accounts;
using LocalServer.Game.HandLogs;
using LocalServer.Game.Referee;
using Networking;

namespace LocalServer.Tests;

/// <summary>The move bans and the result rules at their edges, without a socket.</summary>
public sealed class GameRulesTests
{
    /// <summary>
    /// A move that captures nothing, so it doesn't clear the repeat counts.
    /// </summary>
    private static AppliedMove Quiet(int id, int from, int to) => new(new GamePiece(id, id, true, to), from, to, null, false, false);

    [Fact]
    public void The_check_ban_allows_nine_checks_in_a_row_refuses_the_tenth_and_any_other_move_starts_the_count_again()
    {
        var bans = new RepetitionGuard();
        for (int i = 0; i < RepetitionGuard.MaxChecks; i++)
        {
            // Each check runs between new points, 0 to 1, then 1 to 2, so the repeat ban can't
            // interfere with the check count.
            Assert.Equal(0, bans.BanFor(0, -1, i, i + 1, true, () => true));
            bans.Played(0, Quiet(-1, i, i + 1), gaveCheck: true);
        }

        // The last argument tells whether the move would give check; the same move is refused or
        // allowed on that answer alone.
        Assert.Equal(RepetitionGuard.CheckBan, bans.BanFor(0, -1, 20, 21, true, () => true));
        Assert.Equal(0, bans.BanFor(0, -1, 20, 21, true, () => false)); // a quiet move is still allowed
        Assert.Equal(0, bans.BanFor(0, -5, 20, 21, false, () => true)); // a face-down piece may always try
        Assert.Equal(0, bans.BanFor(1, 1, 20, 21, true, () => true)); // the other side's count is its own

        // One recorded move without check resets the side's count, so checking is allowed again.
        bans.Played(0, Quiet(-1, 30, 31), gaveCheck: false);
        Assert.Equal(0, bans.BanFor(0, -1, 31, 32, true, () => true));
    }

    [Fact]
    public void The_repeat_ban_counts_one_piece_s_move_between_the_same_points_since_the_last_irreversible_move()
    {
        var bans = new RepetitionGuard();
        bans.Played(0, Quiet(-2, 80, 71), false);
        bans.Played(0, Quiet(-2, 71, 80), false);
        Assert.Equal(0, bans.BanFor(0, -2, 80, 71, true, () => false)); // the second play
        bans.Played(0, Quiet(-2, 80, 71), false);
        // 80 to 71 has been played twice, so a third time is refused. 71 to 80 counts separately
        // and has been played once.
        Assert.Equal(RepetitionGuard.RepeatBan, bans.BanFor(0, -2, 80, 71, true, () => false));
        Assert.Equal(0, bans.BanFor(0, -2, 71, 80, true, () => false)); // back once more is only the second
        Assert.Equal(0, bans.BanFor(0, -1, 80, 71, true, () => false)); // another piece on the same points

        // Another piece's capture is irreversible and clears the counts, so the move just banned
        // is allowed again.
        var capture = new AppliedMove(new GamePiece(-3, -3, true, 5), 4, 5, new GamePiece(3, 3, true, -1), false, false);
        bans.Played(0, capture, false);
        Assert.Equal(0, bans.BanFor(0, -2, 80, 71, true, () => false));
    }

    private static Account Player(long coin, int mmr) => new() { UserId = Guid.NewGuid().ToString("N"), Coin = coin, MMR = mmr, DailyMMR = mmr };

    /// <summary>
    /// The rating figures fit the Elo formula with a factor of 32. Even players expect 0.5, so a
    /// win gives 32 × 0.5 = 16. At 1000 against 1400 red expects about 0.09, and a draw gives 32 ×
    /// 0.41, about 13. At 1030 against 1000 a draw works out at about -1.4, which would round to -1
    /// and becomes 0.
    /// </summary>
    public static TheoryData<string, long, long, int, int, long, bool, int, long, int> Results => new()
    {
        // what, red coins, black coins, red mmr, black mmr, stake, draw, winner: red coin change, red mmr change
        { "even players, a stake", 10_000, 10_000, 1000, 1000, 500, false, 0, 500, 16 },
        { "the loser holds less than the stake", 10_000, 300, 1000, 1000, 500, false, 0, 300, 16 },
        { "a one-coin loss is not taken", 10_000, 1, 1000, 1000, 500, false, 0, 0, 16 },
        { "a strong winner still gains two", 10_000, 10_000, 2000, 1000, 500, false, 0, 500, 2 },
        { "an upset gains almost all", 10_000, 10_000, 1000, 2000, 500, false, 0, 500, 32 },
        { "black wins", 10_000, 10_000, 1000, 1000, 500, false, 1, -500, -16 },
        { "a draw moves no coins", 10_000, 10_000, 1000, 1000, 500, true, -1, 0, 0 },
        { "a draw that would move one point moves none", 10_000, 10_000, 1030, 1000, 500, true, -1, 0, 0 },
        { "a draw against a stronger player", 10_000, 10_000, 1000, 1400, 500, true, -1, 0, 13 },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void Results_move_coins_from_loser_to_winner_and_never_change_anything_by_minus_one(string what, long redCoin, long blackCoin,
        int redMmr, int blackMmr, long stake, bool draw, int winner, long redCoinChange, int redMmrChange)
    {
        // Index 0 is red and index 1 black, the same numbering as the winner argument.
        var changes = Settlement.Compute(Player(redCoin, redMmr), Player(blackCoin, blackMmr), stake, draw, winner);
        Assert.True((redCoinChange, redMmrChange) == (changes[0].Coin, changes[0].Mmr), what + ": " + changes[0]);
        // What one seat gains the other loses, also when the stake is cut to the loser's 300 coins
        // or a one-coin loss is dropped.
        Assert.Equal(0, changes[0].Coin + changes[1].Coin);
        Assert.Equal(0, changes[0].Mmr + changes[1].Mmr);
        Assert.All(changes, c => Assert.True(c.Coin != -1 && c.Mmr != -1 && c.Exp > 0, what));
    }

    [Fact]
    public void Applying_a_result_counts_it_in_the_mode_s_statistics_and_moves_the_daily_rating_with_the_rating()
    {
        var account = Player(100, 1000);
        // Mode 1 counts in the Hide fields and mode 0 in the Classic ones. The two changes add up:
        // coins 100 + 50, both ratings 1000 + 12, experience 30 + 15 = 45.
        Settlement.Apply(account, new SeatChange(50, 12, 30), mode: 1, draw: false, won: true);
        Settlement.Apply(account, new SeatChange(0, 0, 15), mode: 0, draw: true, won: false);
        Assert.Equal((150L, 1012, 1012, 45), (account.Coin, account.MMR, account.DailyMMR, account.Exp));
        Assert.Equal((1, 0, 0, 0, 0, 1), (account.WinHide, account.LoseHide, account.ByHide, account.WinClassic, account.LoseClassic, account.ByClassic));
    }

    [Fact]
    public void A_flood_of_room_messages_keeps_a_bounded_log_of_kind_and_text_only()
    {
        var log = new HandLog(null, 1, 0, 0, 0, 0, 0, GamePosition.New(0));
        // Three fields go in, one overlong and one nested; only "t" and a shortened "m" may be
        // kept.
        var rpc = new DataObject().AddNumber("t", 0).AddString("m", new string('x', 10_000)).Add("junk", new DataObject().Add("deep", 1));
        for (int i = 0; i < HandLog.MaxMessages + 5; i++)
        {
            log.Chat(i, "u", rpc);
        }

        // The five messages beyond the limit add no entries.
        Assert.Equal(HandLog.MaxMessages, log.Details.Count);
        var kept = log.Details[0].GetDataObject("RPC")!;
        Assert.Equal((2, HandLog.MaxMessageLength), (kept.Count, kept.GetString("m")!.Length));
    }
}
