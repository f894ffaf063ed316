using Networking;

namespace LocalServer.Game.Rewards;

/// <summary>What a progress counter counts: watched advertisements, finished games or won games, optionally of one mode or speed.</summary>
public enum Tally
{
    Ad,
    Game,
    Win,
}

/// <summary>
/// One counter's rule, read from the "Counts" of a quest or achievement row ({"Event":"Ad"|"Game"|"Win",
/// "Mode":0|1, "Speed":0|1}; mode and speed are optional filters).
/// </summary>
public sealed record CounterRule(Tally Event, int? Mode = null, int? Speed = null)
{
    public bool CountsGame(int mode, int speed, bool won) =>
        (Event == Tally.Game || (Event == Tally.Win && won)) && (Mode is null || Mode == mode) && (Speed is null || Speed == speed);

    /// <summary>The rule of a "Counts" object; none when it is missing or names no event.</summary>
    public static CounterRule? Read(DataObject? counts)
    {
        if (counts?.GetString("Event") is not { } name || !Enum.TryParse<Tally>(name, ignoreCase: true, out var tally)) return null;
        return new CounterRule(tally, counts.GetInt("Mode"), counts.GetInt("Speed"));
    }
}

/// <summary>A gift of a table row or a gift code ("Type", "Value").</summary>
public readonly record struct Gift(int Type, int Value)
{
    public const int XGem = 0;
    public const int Coin = 1;
    public const int Gem = 2;
    public const int Exp = 3;
    public const int Chest = 4;
    public const int Avatar = 5;
    public const int Frame = 6;

    public static Gift Read(DataObject d) => new(d.GetInt("Type") ?? -1, d.GetInt("Value") ?? 0);

    public static List<Gift> ReadList(List<DataObject>? list) => (list ?? []).Select(Read).ToList();

    public DataObject ToData() => new DataObject().AddNumber("Type", Type).AddNumber("Value", Value);
}

public sealed record QuestRow(int Id, int Amount, List<Gift> Gifts, CounterRule? Counts);

public sealed record AchievementTier(int Id, int Amount, List<Gift> Gifts);

public sealed record AchievementRow(int Id, List<AchievementTier> Tiers, CounterRule? Counts);

public sealed record SpinRow(int Id, Gift Gift, double Ratio);

public sealed record CalendarRow(int Id, Gift Gift);

/// <summary>
/// The reward tables of the served configuration, as the server reads them. Quest ids 1 to 4 have the counters
/// "1" to "4", achievement ids 0 to 3 the counters "0" to "3" (id 4 is measured by experience); each row may say
/// in "Counts" what its counter counts, else the shipped meaning holds.
/// </summary>
public static class RewardTables
{
    /// <summary>What the shipped quest rows count when a row does not say: advertisements, wins, hidden-piece games, fast games.</summary>
    public static readonly IReadOnlyDictionary<int, CounterRule> DefaultQuestCounts = new Dictionary<int, CounterRule>
    {
        [1] = new(Tally.Ad),
        [2] = new(Tally.Win),
        [3] = new(Tally.Game, Mode: 1),
        [4] = new(Tally.Game, Speed: 1),
    };

    /// <summary>What the shipped achievement rows count when a row does not say: games, wins, hidden-piece wins, fast wins.</summary>
    public static readonly IReadOnlyDictionary<int, CounterRule> DefaultAchievementCounts = new Dictionary<int, CounterRule>
    {
        [0] = new(Tally.Game),
        [1] = new(Tally.Win),
        [2] = new(Tally.Win, Mode: 1),
        [3] = new(Tally.Win, Speed: 1),
    };

    public static List<DataObject> Rows(ServerState server, string table) =>
        server.Config.TryGet(table, out _, out var text) && DataObject.ParseJson(text)?.GetDataObjectList("Items") is { } rows ? rows : [];

    public static List<QuestRow> Quests(ServerState server) =>
        Rows(server, "DailyQuestConfig").Select(r =>
        {
            int id = r.GetInt("Id") ?? -1;
            return new QuestRow(id, r.GetInt("Amount") ?? 0, Gift.ReadList(r.GetDataObjectList("Gifts")),
                CounterRule.Read(r.GetDataObject("Counts")) ?? DefaultQuestCounts.GetValueOrDefault(id));
        }).ToList();

    public static List<AchievementRow> Achievements(ServerState server) =>
        Rows(server, "AchievementConfig").Select(r =>
        {
            int id = r.GetInt("Id") ?? -1;
            var tiers = (r.GetDataObjectList("Items") ?? [])
                .Select(t => new AchievementTier(t.GetInt("Id") ?? -1, t.GetInt("Amount") ?? 0, Gift.ReadList(t.GetDataObjectList("Gifts"))))
                .ToList();
            return new AchievementRow(id, tiers, CounterRule.Read(r.GetDataObject("Counts")) ?? DefaultAchievementCounts.GetValueOrDefault(id));
        }).ToList();

    /// <summary>The quest counters "1" to "4" with their rules; the shipped meaning when no quest table is served.</summary>
    public static IEnumerable<(int Id, CounterRule Rule)> QuestCounters(ServerState server)
    {
        var rows = Quests(server);
        return rows.Count == 0
            ? DefaultQuestCounts.Select(d => (d.Key, d.Value))
            : rows.Where(q => q.Id is >= 1 and <= 4 && q.Counts is not null).Select(q => (q.Id, q.Counts!));
    }

    /// <summary>The achievement counters "0" to "3" with their rules; the shipped meaning when no achievement table is served.</summary>
    public static IEnumerable<(int Id, CounterRule Rule)> AchievementCounters(ServerState server)
    {
        var rows = Achievements(server);
        return rows.Count == 0
            ? DefaultAchievementCounts.Select(d => (d.Key, d.Value))
            : rows.Where(a => a.Id is >= 0 and <= 3 && a.Counts is not null).Select(a => (a.Id, a.Counts!));
    }

    public static List<SpinRow> Spin(ServerState server) =>
        Rows(server, "SpinConfig").Select(r => new SpinRow(r.GetInt("Id") ?? -1,
            r.GetDataObject("Gift") is { } g ? Gift.Read(g) : new Gift(-1, 0), r.GetFloat("Ratio") ?? 0)).ToList();

    public static List<CalendarRow> Calendar(ServerState server) =>
        Rows(server, "WeeklyRewardConfig").Select(r => new CalendarRow(r.GetInt("Id") ?? -1,
            r.GetDataObject("Gift") is { } g ? Gift.Read(g) : new Gift(-1, 0))).ToList();

    /// <summary>A value of the "OtherConfig" document; <paramref name="fallback"/> when it is not served.</summary>
    public static int Other(ServerState server, string key, int fallback) =>
        server.Config.TryGet("OtherConfig", out _, out var text) && DataObject.ParseJson(text)?.GetInt(key) is { } value ? value : fallback;
}
