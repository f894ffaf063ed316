using LocalServer.Accounts;

namespace LocalServer.Game.Referee;

/// <summary>What one game does to one player's account.</summary>
public readonly record struct SeatChange(long Coin, int Mmr, int Exp);

/// <summary>
/// The result rules: coins go from loser to winner by the stake (never more than the loser holds, so coins are
/// neither made nor lost), the rating moves by an Elo rule (the daily rating with it), experience grows, and
/// the mode's win, loss or draw count goes up. A change of exactly -1 is never made: the client reads -1 as
/// "nothing to show", so a one-coin loss is not taken and a decisive game moves ratings by at least 2.
/// </summary>
public static class Settlement
{
    public const int EloK = 32;
    public const int MinDecisiveMmr = 2;
    public const int ExpWin = 30;
    public const int ExpDraw = 15;
    public const int ExpLoss = 10;

    /// <summary>The two seats' changes; <paramref name="winnerSeat"/> is ignored for a draw.</summary>
    public static SeatChange[] Compute(Account red, Account black, long stake, bool draw, int winnerSeat)
    {
        var seats = new[] { red, black };
        if (draw)
        {
            int d = (int)Math.Round(EloK * (0.5 - Expected(red.MMR, black.MMR)), MidpointRounding.AwayFromZero);
            if (Math.Abs(d) == 1)
            {
                d = 0;
            }

            return [new SeatChange(0, d, ExpDraw), new SeatChange(0, -d, ExpDraw)];
        }

        var winner = seats[winnerSeat];
        var loser = seats[winnerSeat ^ 1];
        long coins = Math.Clamp(stake, 0, Math.Max(0, loser.Coin));
        if (coins == 1)
        {
            coins = 0;
        }

        int gain = Math.Max(MinDecisiveMmr,
            (int)Math.Round(EloK * (1 - Expected(winner.MMR, loser.MMR)), MidpointRounding.AwayFromZero));
        var changes = new SeatChange[2];
        changes[winnerSeat] = new SeatChange(coins, gain, ExpWin);
        changes[winnerSeat ^ 1] = new SeatChange(-coins, -gain, ExpLoss);
        return changes;
    }

    /// <summary>
    /// The currency-log rows of an applied change (coins, experience and rating that moved), with the game's id and
    /// the result as the reason.
    /// </summary>
    public static List<CurrencyLogRecord> LogOf(Account account, SeatChange change, string handId, bool draw, bool won, long ts)
    {
        var reason = "game " + handId + ": " + (draw ? "draw" : won ? "win" : "loss");
        var rows = new List<CurrencyLogRecord>();
        void Add(int currency, long amount, long after)
        {
            if (amount != 0) rows.Add(new CurrencyLogRecord(account.UserId, currency, amount, after - amount, after, reason, ts));
        }

        Add(CurrencyCoin, change.Coin, account.Coin);
        Add(CurrencyExp, change.Exp, account.Exp);
        Add(CurrencyMmr, change.Mmr, account.MMR);
        return rows;
    }

    // the balance kinds of the currency log (the client's UserCurrencyType)
    private const int CurrencyCoin = 1, CurrencyExp = 3, CurrencyMmr = 4;

    /// <summary>The Elo expectation of a player rated <paramref name="mine"/> against <paramref name="theirs"/>.</summary>
    public static double Expected(int mine, int theirs) => 1 / (1 + Math.Pow(10, (theirs - mine) / 400.0));

    /// <summary>Applies a change and the mode's statistics to an account (not stored here).</summary>
    public static void Apply(Account account, SeatChange change, int mode, bool draw, bool won)
    {
        account.Coin += change.Coin;
        account.MMR += change.Mmr;
        account.DailyMMR += change.Mmr;
        account.Exp += change.Exp;
        bool hide = mode == 1;
        if (draw)
        {
            if (hide) account.ByHide++;
            else account.ByClassic++;
        }
        else if (won)
        {
            if (hide) account.WinHide++;
            else account.WinClassic++;
        }
        else
        {
            if (hide) account.LoseHide++;
            else account.LoseClassic++;
        }
    }
}
