namespace LocalServer.Game.Bots;

/// <summary>
/// How a bot's IQ becomes its play: a beginner (IQ below 40) looks one move ahead, adds a large error to what
/// it sees and now and then plays any move at all; the error shrinks and the search deepens with IQ, and from
/// IQ 100 the bot searches as deep as its time allows (its budget, 1 s by default) without error.
/// </summary>
public static class BotLevel
{
    public const int MaxIq = 200;

    public static SearchLimits For(int iq, TimeSpan budgetCap)
    {
        iq = Math.Clamp(iq, 0, MaxIq);
        int depth = iq < 30 ? 1 : iq < 55 ? 2 : iq < 80 ? 3 : iq < 100 ? 5 : BotSearch.MaxPly;
        var budget = TimeSpan.FromMilliseconds(Math.Clamp(iq * 10, 30, 1000));
        if (budget > budgetCap)
        {
            budget = budgetCap;
        }

        int noise = Math.Max(0, (100 - iq) * 3);
        double blunder = iq < 40 ? (40 - iq) / 100.0 : 0;
        return new SearchLimits(depth, budget, noise, blunder);
    }
}
