using LocalServer.Accounts;
using Networking;

namespace LocalServer.Game.Rewards;

/// <summary>
/// The daily-quest and achievement counters of an account: the day's quests start again at the configured reset
/// time (a time of day in UTC+7, as the client shows times), and games and watched advertisements advance the
/// counters the tables describe. Only the account in memory changes here; the caller stores it with the rest of
/// its change, in one transaction.
/// </summary>
public static class RewardProgress
{
    public const long DayMs = 86_400_000;

    /// <summary>The first reset time after <paramref name="nowMs"/>.</summary>
    public static long NextResetMs(ServerOptions options, long nowMs)
    {
        var local = DateTimeOffset.FromUnixTimeMilliseconds(nowMs).ToOffset(DailyBoard.Utc7);
        var reset = new DateTimeOffset(local.Date, DailyBoard.Utc7) + options.DailyResetTime;
        while (reset <= local) reset = reset.AddDays(1);
        while (reset - local > TimeSpan.FromDays(1)) reset = reset.AddDays(-1);
        return reset.ToUnixTimeMilliseconds();
    }

    /// <summary>
    /// Starts the day's quests again once their reset time has passed, and keeps the next reset on the configured
    /// time of day; true when the counters and the claimed quests were cleared.
    /// </summary>
    public static bool RollOver(ServerState server, Account account, long nowMs)
    {
        bool cleared = false;
        if (nowMs >= account.DailyTsNextReset)
        {
            Array.Clear(account.DailyQuest);
            account.DailyDones.Clear();
            cleared = true;
        }

        account.DailyTsNextReset = NextResetMs(server.Options, nowMs);
        return cleared;
    }

    /// <summary>A finished game (not an aborted one) of the account's player.</summary>
    public static void CountGame(ServerState server, Account account, int mode, int speed, bool won, long nowMs)
    {
        RollOver(server, account, nowMs);
        foreach (var (id, rule) in RewardTables.QuestCounters(server))
        {
            if (rule.CountsGame(mode, speed, won)) Step(account.DailyQuest, id - 1);
        }

        foreach (var (id, rule) in RewardTables.AchievementCounters(server))
        {
            if (rule.CountsGame(mode, speed, won)) Step(account.Achievement, id);
        }
    }

    /// <summary>A rewarded advertisement the player watched (watch-ad packs, the spin, free coins).</summary>
    public static void CountAd(ServerState server, Account account, long nowMs)
    {
        RollOver(server, account, nowMs);
        foreach (var (id, rule) in RewardTables.QuestCounters(server))
        {
            if (rule.Event == Tally.Ad) Step(account.DailyQuest, id - 1);
        }

        foreach (var (id, rule) in RewardTables.AchievementCounters(server))
        {
            if (rule.Event == Tally.Ad) Step(account.Achievement, id);
        }
    }

    private static void Step(int[] counters, int index) => counters[index] = (int)Math.Min(int.MaxValue, (long)counters[index] + 1);

    /// <summary>The counters and claimed lists as "oPIC" carries them.</summary>
    public static DataObject WithProgress(DataObject info, Account account) => info
        .Add("UserDailyQuest", new DataObject()
            .AddNumber("1", account.DailyQuest[0]).AddNumber("2", account.DailyQuest[1])
            .AddNumber("3", account.DailyQuest[2]).AddNumber("4", account.DailyQuest[3])
            .Add("Dones", QuestDones(account)))
        .Add("UserAchievement", new DataObject()
            .AddNumber("0", account.Achievement[0]).AddNumber("1", account.Achievement[1])
            .AddNumber("2", account.Achievement[2]).AddNumber("3", account.Achievement[3])
            .Add("Dones", AchievementDones(account)));

    public static List<DataObject> QuestDones(Account account) =>
        account.DailyDones.Select(d => new DataObject().AddNumber("Id", d.Id)).ToList();

    public static List<DataObject> AchievementDones(Account account) =>
        account.AchievementDones.Select(d => new DataObject().AddNumber("Id", d.Id).AddNumber("ChildId", d.ChildId)).ToList();
}
