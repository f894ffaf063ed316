/*
 * Gives reward tests a server whose tables and start position are small enough to work out by
 * hand. InitializeAsync writes the tables to a fresh config folder, starts the server on them and
 * deals four pieces; DisposeAsync stops it and removes the folders. Tests then win games through
 * PlayWonGameAsync and reach the stored accounts through AccountAsync or UnderLockAsync, which
 * take the same state lock. Expected sums in the tests come straight from the constants here, so
 * changing a value means changing those tests too.
 */
using System.Collections.Concurrent;
using LocalServer.Accounts;
using LocalServer.Game.Referee;
using Networking;

namespace LocalServer.Tests;

/// <summary>
/// A stand-in server on a manual clock with small reward tables of its own, whose games start one move from
/// Red's checkmate (rook from a3 to a1), so a test can play and win a whole game in one move.
/// </summary>
public sealed class RewardServer : IAsyncLifetime
{
    /// <summary>
    /// Gift types as the tests see them paid: 1 coins, 2 gems, 3 experience, 4 a chest whose Value
    /// is its id. Quest 0 can be claimed right after sign-in, quest 5 is never earned in the tests,
    /// and quest 6 is refused although it has a row.
    /// </summary>
    public const string Quests = """
        {"Version":2,"Items":[
          {"Id":0,"NameKey":"DailyQuest0","DescribeKey":"DailyQuest0Des","Amount":1,"Gifts":[{"Type":1,"Value":500}]},
          {"Id":1,"NameKey":"DailyQuest1","DescribeKey":"DailyQuest1Des","Amount":2,"Counts":{"Event":"Ad"},"Gifts":[{"Type":1,"Value":100}]},
          {"Id":2,"NameKey":"DailyQuest2","DescribeKey":"DailyQuest2Des","Amount":1,"Counts":{"Event":"Win"},"Gifts":[{"Type":1,"Value":1000},{"Type":3,"Value":20}]},
          {"Id":3,"NameKey":"DailyQuest3","DescribeKey":"DailyQuest3Des","Amount":1,"Counts":{"Event":"Game","Mode":1},"Gifts":[{"Type":4,"Value":0},{"Type":2,"Value":3}]},
          {"Id":4,"NameKey":"DailyQuest4","DescribeKey":"DailyQuest4Des","Amount":1,"Gifts":[{"Type":2,"Value":1}]},
          {"Id":5,"NameKey":"DailyQuest5","DescribeKey":"DailyQuest5Des","Amount":5,"Gifts":[{"Type":2,"Value":5}]},
          {"Id":6,"NameKey":"DailyQuest5","DescribeKey":"DailyQuest5Des","Amount":1,"Gifts":[{"Type":1,"Value":1}]}]}
        """;

    /// <summary>
    /// Id 3 is left out so that a claim for it meets an unknown id. Achievement 1 has two tiers, at
    /// 1 and 3 wins, and achievement 4 is measured by 50 experience.
    /// </summary>
    public const string Achievements = """
        {"Version":2,"Items":[
          {"Id":0,"NameKey":"Achievement0","DescribeKey":"Achievement0Des","Counts":{"Event":"Game"},"Items":[{"Id":0,"Amount":1,"Gifts":[{"Type":1,"Value":10}]}]},
          {"Id":1,"NameKey":"Achievement1","DescribeKey":"Achievement1Des","Counts":{"Event":"Win"},"Items":[
            {"Id":0,"Amount":1,"Gifts":[{"Type":2,"Value":5}]},{"Id":1,"Amount":3,"Gifts":[{"Type":1,"Value":100}]}]},
          {"Id":2,"NameKey":"Achievement2","DescribeKey":"Achievement2Des","Items":[{"Id":0,"Amount":1,"Gifts":[{"Type":1,"Value":10}]}]},
          {"Id":4,"NameKey":"Achievement4","DescribeKey":"Achievement4Des","Items":[{"Id":0,"Amount":50,"Gifts":[{"Type":1,"Value":70}]}]}]}
        """;

    /// <summary>Only segment 3 has a weight, so every spin stops there.</summary>
    public const string Spin = """
        {"Version":2,"Items":[
          {"Id":0,"Gift":{"Type":1,"Value":500},"Ratio":0},{"Id":1,"Gift":{"Type":2,"Value":2},"Ratio":0},
          {"Id":2,"Gift":{"Type":1,"Value":1000},"Ratio":0},{"Id":3,"Gift":{"Type":2,"Value":7},"Ratio":5},
          {"Id":4,"Gift":{"Type":1,"Value":2000},"Ratio":0},{"Id":5,"Gift":{"Type":4,"Value":0},"Ratio":0},
          {"Id":6,"Gift":{"Type":1,"Value":5000},"Ratio":0},{"Id":7,"Gift":{"Type":1,"Value":20000},"Ratio":0}]}
        """;

    /// <summary>
    /// Seven rows make the week; the third, with Id 2, is a chest, so a check-in can be tested with
    /// contents as well as a plain amount.
    /// </summary>
    public const string Calendar = """
        {"Version":2,"Items":[
          {"Id":0,"Gift":{"Type":1,"Value":100}},{"Id":1,"Gift":{"Type":1,"Value":200}},{"Id":2,"Gift":{"Type":4,"Value":0}},
          {"Id":3,"Gift":{"Type":1,"Value":400}},{"Id":4,"Gift":{"Type":1,"Value":500}},{"Id":5,"Gift":{"Type":2,"Value":6}},
          {"Id":6,"Gift":{"Type":2,"Value":7}}]}
        """;

    /// <summary>A chest with fixed contents: 200 coins and avatar 4.</summary>
    public const string Chests = """
        {"Version":2,"Items":[{"Id":0,"NameKey":"chest_0","CanWatchAds":true,"GemBuy":0,"Items":[{"Type":1,"Min":200,"Max":200},{"Type":5,"Min":4,"Max":4,"Range":[4]}]}]}
        """;

    /// <summary>
    /// The two free coin amounts differ, 700 and 1500, so a balance shows which of them was paid.
    /// </summary>
    public const string Other = """{"Version":1,"CoinFree2":700,"CoinFree3":1500,"IsShowEvent":true,"InterstitialAdsCountToShow":3}""";

    private readonly string data = ServerFixture.NewFolder("rewards");
    private readonly string config = ServerFixture.NewFolder("rewards-config");

    public ManualClock Clock { get; } = new();

    /// <summary>
    /// Null until InitializeAsync has run, which xUnit does before the first test of the class.
    /// </summary>
    public StandInServer Server { get; private set; } = null!;

    public ServerState State => Server.State;

    /// <summary>
    /// A concurrent queue, because the server may log from its own threads while a test reads.
    /// </summary>
    public ConcurrentQueue<string> Logs { get; } = new();

    /// <summary>
    /// Uses one number for both ids and packs the place into a square as y * 9 + x, so x 0, y 2 is
    /// square 18.
    /// </summary>
    private static GamePiece P(int id, int x, int y) => new(id, id, true, y * 9 + x);

    public async Task InitializeAsync()
    {
        // The files must be in place before the server starts with this folder as its
        // configuration.
        foreach (var (name, text) in new[]
                 {
                     ("DailyQuestConfig", Quests), ("AchievementConfig", Achievements), ("SpinConfig", Spin), ("WeeklyRewardConfig", Calendar),
                     ("ShopChestPackConfig", Chests), ("OtherConfig", Other),
                 })
        {
            File.WriteAllText(Path.Combine(config, name + ".json"), text);
        }

        // Port 0 lets the system pick a free port, so several servers can run side by side. The
        // low iteration count keeps the many sign-ins quick.
        var options = new ServerOptions
        {
            Port = 0,
            DataFolder = data,
            ConfigFolder = config,
            PasswordIterations = 1000,
            SeedAccounts = false,
            Clock = Clock,
            DailyResetTime = TimeSpan.FromHours(4),
        };
        // Piece -1 goes from (0, 2) to (0, 0) and attacks along row 0, where piece 17 stands at
        // (3, 0); piece -2 at (8, 1) covers row 1, so 17 has no way out.
        options.StartPosition = mode => GamePosition.From(mode, [P(-17, 5, 9), P(-1, 0, 2), P(-2, 8, 1), P(17, 3, 0)], 0);
        Server = await ServerFixture.StartAsync(options, Logs);
    }

    public async Task DisposeAsync()
    {
        // The server stops first, since it may still hold files open in the folders deleted next.
        await Server.DisposeAsync();
        ServerFixture.TryDelete(data);
        ServerFixture.TryDelete(config);
    }

    /// <summary>Reads or changes an account under the state lock, as a handler would.</summary>
    public async Task<Account> AccountAsync(string userId, Action<Account>? change = null)
    {
        await State.Lock.WaitAsync();
        try
        {
            var account = State.Accounts.FindById(userId)!;
            // Without a change this is a plain read and nothing is written back.
            if (change != null)
            {
                change(account);
                State.Accounts.Update(account);
            }

            return account;
        }
        finally
        {
            // Released even if the change throws; otherwise later requests and tests would wait
            // forever.
            State.Lock.Release();
        }
    }

    /// <summary>Runs store work under the state lock.</summary>
    public async Task<T> UnderLockAsync<T>(Func<ServerState, T> work)
    {
        await State.Lock.WaitAsync();
        try
        {
            // The work is synchronous and must not call AccountAsync or UnderLockAsync itself,
            // because the lock cannot be entered twice.
            return work(State);
        }
        finally
        {
            State.Lock.Release();
        }
    }

    /// <summary>A game in which Red checkmates at once; both players' "oPIC" after it.</summary>
    public async Task<(DataObject Red, DataObject Black)> PlayWonGameAsync(Table table)
    {
        // Seat 0 moves piece -1 to (0, 0), the mating move. The table must be fresh, with the
        // start position still on the board.
        await table.PlayAsync(0, -1, 0, 0);
        return (await table.Red.EventAsync("oPIC"), await table.Black.EventAsync("oPIC"));
    }
}
