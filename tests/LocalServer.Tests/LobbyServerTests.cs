/*
 * Tests the lobby side of the server: the daily ranking, leaderboards, bot-kept rooms, the rules
 * for new rooms and the online search. LobbyServer runs a server on a manual clock, so midnight or
 * the next keeper round comes when AdvanceAsync is called. Tests send requests through signed-in
 * peers and use PeekAsync to read or prepare accounts the protocol can't reach. One server and one
 * clock serve the whole class, so a test can't assume that the clock still stands at its start.
 */
using System.Collections.Concurrent;
using LocalServer.Game;
using LocalServer.Operations;
using Networking;

namespace LocalServer.Tests;

/// <summary>A stand-in server on a clock the test moves, keeping its bot rooms open in the lobby.</summary>
public sealed class LobbyServer : IAsyncLifetime
{
    /// <summary>
    /// Stands still unless a test moves it through AdvanceAsync, and is handed to the server as its
    /// only clock option.
    /// </summary>
    public ManualClock Clock { get; } = new();

    public StandInServer Server { get; private set; } = null!;

    private readonly string data = ServerFixture.NewFolder("lobby");
    private readonly string config = ServerFixture.NewFolder("lobby-config");

    /// <summary>The clock when the database was made: its seeded daily ranking is of the day before.</summary>
    public long StartMs { get; private set; }

    /// <summary>
    /// The time is noted before the server starts, because starting makes the database and seeds it
    /// by this same clock.
    /// </summary>
    public async Task InitializeAsync()
    {
        StartMs = Clock.GetUtcNow().ToUnixTimeMilliseconds();
        Server = await StartAsync();
    }

    /// <summary>
    /// SeedRooms makes the server open the bots' rooms that the lobby test looks for; port 0 takes
    /// any free port.
    /// </summary>
    private Task<StandInServer> StartAsync() => ServerFixture.StartAsync(new ServerOptions
    {
        Port = 0,
        DataFolder = data,
        ConfigFolder = config,
        PasswordIterations = 1000,
        Clock = Clock,
        SeedRooms = true,
    }, new ConcurrentQueue<string>());

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        ServerFixture.TryDelete(data);
        ServerFixture.TryDelete(config);
    }

    /// <summary>
    /// Runs the function against the server's state and hands back its result. Tests use it for
    /// writes as well, and then return a 0 that nobody reads.
    /// </summary>
    public Task<T> PeekAsync<T>(Func<ServerState, T> read) => ClockedServer.PeekAsync(Server.State, read);

    /// <summary>
    /// Moving the clock only makes work due. Waiting until the scheduler has nothing due left lets
    /// callers check the outcome right away.
    /// </summary>
    public async Task AdvanceAsync(TimeSpan by)
    {
        Clock.Advance(by);
        await ClockedServer.WaitWhileAsync(Server.State, s => s.Scheduler.HasDue, "the scheduler to run what came due");
    }
}

public sealed class LobbyServerTests(LobbyServer fixture) : IClassFixture<LobbyServer>
{
    private StandInServer Server => fixture.Server;

    private static DataObject Date(string key) => new DataObject().AddString("Date", key);

    /// <summary>
    /// Asks for the kept places of one day by its key. The result object and its list must be
    /// present, so a day without places has to answer with an empty list, not with nothing.
    /// </summary>
    private static async Task<List<DataObject>> KeptAsync(Peer peer, string key) =>
        (await peer.RequestAsync("getOldDailyMMRLeaderboard", Date(key))).ScriptData.GetDataObject("Result")!.GetDataObjectList("Items")!;

    /// <summary>
    /// The clock is stopped one second before the change of day and then moved two seconds, so the
    /// test sees both sides of midnight.
    /// </summary>
    [Fact]
    public async Task At_midnight_in_UTC_plus_7_the_days_top_is_kept_under_its_key_and_every_daily_rating_starts_again()
    {
        var peer = await Peer.SignInAsync(Server, "Daily " + Guid.NewGuid().ToString("N")[..6]);
        await fixture.PeekAsync(s =>
        {
            // 1900 is meant to be the day's best among people, and the assertion on kept[0] relies
            // on it.
            var account = s.Accounts.FindById(peer.UserId)!;
            account.DailyMMR = 1900;
            s.Accounts.Update(account);
            // a bot's rating is kept off the day's places
            var bot = s.Accounts.FindById(s.Accounts.Bots()[0].UserId)!;
            // With 9999 the bot would come before the peer's 1900 if bots were counted, so the
            // first place shows that they are not.
            bot.DailyMMR = 9999;
            s.Accounts.Update(bot);
            return 0;
        });
        var now = fixture.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        var today = DailyBoard.DayOf(now);
        // Midnight in UTC+7 is 17:00 UTC. From 10:00 UTC, for instance, this moves 7 hours less
        // one second, to 16:59:59, which is still the same day.
        await fixture.AdvanceAsync(TimeSpan.FromMilliseconds(DailyBoard.NextMidnightMs(now) - now - 1000));
        Assert.Equal(today, DailyBoard.DayOf(fixture.Clock.GetUtcNow().ToUnixTimeMilliseconds()));

        await fixture.AdvanceAsync(TimeSpan.FromSeconds(2));
        // The player is told of the reset without asking; waiting for this event also ensures that
        // the change of day has reached it.
        var told = await peer.EventAsync("oPIC");
        Assert.Equal(DailyBoard.StartValue, told.GetDataObject("UserStatistics")!.GetInt("DailyMMR"));
        // The key is that of the day just ended, computed before the clock passed midnight.
        var kept = await KeptAsync(peer, DailyBoard.KeyOf(today));
        Assert.Equal(DailyBoard.KeptPlaces, kept.Count);
        Assert.Equal((peer.UserId, 1900L), (kept[0].GetString("UserId"), kept[0].GetLong("Value")));
        // The live board must show the reset value too, not the 1900 that was kept for the past
        // day.
        var board = (await peer.RequestAsync("getLeaderboard", new DataObject().AddNumber("Type", 6).AddNumber("Skip", 0).AddNumber("Limit", 10))).ScriptData;
        Assert.Equal(DailyBoard.StartValue, board.GetDataObject("MyResult")!.GetLong("Score"));
        await peer.DisposeAsync();
    }

    /// <summary>
    /// Two keys have the shape of a date but name no day, and the third is SQL text; they are
    /// answered alike, with an empty list.
    /// </summary>
    [Theory]
    [InlineData("99_1")]
    [InlineData("1_13")]
    [InlineData("x'; DROP TABLE accounts; --")]
    public async Task A_date_that_is_no_day_has_no_places(string key)
    {
        var peer = await Peer.SignInAsync(Server);
        Assert.Empty(await KeptAsync(peer, key));
        await peer.DisposeAsync();
    }

    [Fact]
    public async Task A_new_database_has_yesterdays_daily_ranking_and_players_on_every_board()
    {
        var peer = await Peer.SignInAsync(Server);
        // Counted from the time the database was made, not from the clock now, which another test
        // may have moved past a midnight.
        var yesterday = DailyBoard.DayOf(fixture.StartMs).AddDays(-1);
        var kept = await KeptAsync(peer, DailyBoard.KeyOf(yesterday));
        Assert.Equal(DailyBoard.KeptPlaces, kept.Count);
        // The kept row holds only the user's id, so the name is fetched to compare it with the
        // seed that has the highest Daily + Mmr / 40.
        Assert.Equal(SeedPlayers.Seeds.OrderByDescending(x => x.Daily + x.Mmr / 40).First().Name,
            (await peer.RequestAsync("getUserUnit", new DataObject().AddString("UserId", kept[0].GetString("UserId")))).ScriptData.GetString("DisplayName"));
        // people, never the server's bots, however rich or highly rated the bots are
        var bots = await fixture.PeekAsync(s => s.Accounts.Bots().Select(b => b.UserId).ToHashSet());
        Assert.NotEmpty(bots);
        // One bot is raised above the others in coins and both ratings, so that leaving bots out
        // is what keeps it off the boards, not a low score.
        await fixture.PeekAsync(s =>
        {
            var bot = s.Accounts.FindById(bots.First())!;
            (bot.Coin, bot.MMR, bot.DailyMMR) = (50_000_000, 9999, 9999);
            s.Accounts.Update(bot);
            return 0;
        });
        foreach (var type in new[] { 1, 4, 6 })
        {
            var board = (await peer.RequestAsync("getLeaderboard", new DataObject().AddNumber("Type", type).AddNumber("Skip", 0).AddNumber("Limit", 10))).ScriptData;
            var results = board.GetDataObjectList("Results")!;
            // Ten full places show that the bots are left out before the page is cut, not removed
            // from it afterwards.
            Assert.Equal(10, results.Count);
            Assert.DoesNotContain(results, r => bots.Contains(r.GetString("UserId")!));
        }

        var botProfile = (await peer.RequestAsync("getUserBase", new DataObject().AddString("UserId", bots.First()).Add("GetRankMMR", true))).ScriptData;
        // A bot's profile can be opened, but its rank is given as -1 because it has no place on
        // the board.
        Assert.Equal(-1, botProfile.GetInt("Rank"));
        await peer.DisposeAsync();
    }

    [Fact]
    public async Task The_lobby_lists_rooms_kept_open_by_bots_and_a_player_who_sits_down_finds_the_bot_ready()
    {
        var peer = await Peer.SignInAsync(Server, "Sitter " + Guid.NewGuid().ToString("N")[..6]);
        var rooms = (await peer.RequestAsync("getListRoom", new DataObject().AddNumber("Limit", 35))).ScriptData.GetDataObjectList("Rooms")!;
        // A kept room has one player, the bot, and an empty seat; rows that carried a password
        // would be dropped.
        var kept = rooms.Where(r => r.GetInt("PlayerCount") == 1 && !r.ContainsKey("RoomPass")).ToList();
        // One room may be missing, since a room that was joined and left stays closed until the
        // keeper's next round. On failure the message lists the rooms as they were.
        Assert.True(kept.Count >= LobbyRooms.Kept.Length - 1, string.Join(",", rooms.Select(r => r.ToJson())));
        Assert.Contains(kept, r => r.GetBoolean("iH") == true);
        var room = kept.First(r => r.GetDataObject("CustomProperties")!.GetInt("Coin") == 1000).GetInt("RoomId")!.Value;

        Assert.Equal(0, await peer.ResultAsync("joinRoom", Rooms.Join(room)));
        // The bot gets ready after a delay on the server's clock, so nothing happens until the
        // clock is moved.
        await fixture.AdvanceAsync(TimeSpan.FromSeconds(1.5));
        var ready = await peer.EventAsync("onPlayerReady");
        Assert.NotEqual(peer.UserId, ready.GetDataObject("Player")!.GetString("UserId"));

        // leaving alone closes the room; the keeper opens it again on its next round
        Assert.Equal(0, await peer.ResultAsync("leaveRoom"));
        Assert.False(await fixture.PeekAsync(s => s.World.Rooms.ContainsKey(room)));
        // One second more than the interval guarantees that a keeper round falls within the step,
        // wherever in the interval the clock stood.
        await fixture.AdvanceAsync(LobbyRooms.KeeperInterval + TimeSpan.FromSeconds(1));
        var again = (await peer.RequestAsync("getListRoom", new DataObject().AddNumber("Limit", 35))).ScriptData.GetDataObjectList("Rooms")!;
        // The room is recognised by its stake and its single player, not by its number, which may
        // be a new one.
        Assert.Contains(again, r => r.GetDataObject("CustomProperties")!.GetInt("Coin") == 1000 && r.GetInt("PlayerCount") == 1);
        await peer.DisposeAsync();
    }

    /// <summary>
    /// The limit is tested on both sides: 16 characters make a room, 17 are refused with error 7.
    /// </summary>
    [Theory]
    [InlineData(16, 0)]
    [InlineData(17, 7)]
    public async Task A_room_password_is_at_most_16_characters(int length, int e)
    {
        var peer = await Peer.SignInAsync(Server);
        Assert.Equal(e, await peer.ResultAsync("createRoom", Rooms.Create(coin: 1000, pass: new string('p', length))));
        // Only a room that was made can be left; leaving it keeps it out of the lists the other
        // tests read.
        if (e == 0) Assert.Equal(0, await peer.ResultAsync("leaveRoom"));
        await peer.DisposeAsync();
    }

    /// <summary>
    /// Builds a room request. A null leaves the property out altogether, which is how the cases
    /// below test a missing stake, mode or speed as distinct from a wrong one.
    /// </summary>
    private static DataObject Settings(int? coin, int? mode = 0, int? speed = 0)
    {
        var properties = new DataObject();
        if (coin is { } c) properties.AddNumber("Coin", c);
        if (mode is { } m) properties.AddNumber("Mode", m);
        if (speed is { } s) properties.AddNumber("SpeedMode", s);
        return new DataObject().Add("CustomProperties", properties);
    }

    /// <summary>
    /// Operation, request and expected error, with 0 for success. Stakes are tried at both edges:
    /// 999 fails and 1,000 passes, 2,000,000 passes and 2,000,001 fails. A stake of 1,500 tells the
    /// two operations apart: allowed by hand, refused in quick play.
    /// </summary>
    public static TheoryData<string, DataObject, int> Stakes => new()
    {
        // a room made by hand: a tier, or a typed stake from 1,000 to 2,000,000
        { "createRoom", Settings(1_000), 0 },
        { "createRoom", Settings(1_500), 0 },
        { "createRoom", Settings(2_000_000, mode: 1, speed: 1), 0 },
        { "createRoom", Settings(999), RoomOperations.UnknownError },
        { "createRoom", Settings(2_000_001), RoomOperations.UnknownError },
        { "createRoom", Settings(0), RoomOperations.UnknownError },
        { "createRoom", Settings(null), RoomOperations.UnknownError },
        { "createRoom", Settings(1_000, mode: null), RoomOperations.UnknownError },
        { "createRoom", Settings(1_000, speed: 2), RoomOperations.UnknownError },
        { "createRoom", Settings(500_000).AddString("RoomPass", new string('p', 17)), RoomOperations.UnknownError },
        // quick play: a tier of the stake table only, and a request without a stake is seated nowhere
        { "joinOrCreateRoom", Settings(2_000).AddNumber("RoomId", -1), 0 },
        { "joinOrCreateRoom", Settings(1_500).AddNumber("RoomId", -1), RoomOperations.UnknownError },
        { "joinOrCreateRoom", Settings(null).AddNumber("RoomId", -1), RoomOperations.UnknownError },
        { "joinOrCreateRoom", Settings(1_000, speed: null).AddNumber("RoomId", -1), RoomOperations.UnknownError },
        { "joinOrCreateRoom", Settings(1_000_000, speed: 1).AddNumber("RoomId", -1), 0 },
    };

    [Theory]
    [MemberData(nameof(Stakes))]
    public async Task A_new_room_takes_only_a_stake_mode_and_speed_the_client_offers(string operation, DataObject request, int e)
    {
        var peer = await Peer.SignInAsync(Server);
        // just rich enough for the typed maximum
        await fixture.PeekAsync(s =>
        {
            var account = s.Accounts.FindById(peer.UserId)!;
            // With enough coins for the highest stake, a refusal can only come from the request
            // itself, not from a poor player.
            account.Coin = 2_000_000;
            s.Accounts.Update(account);
            return 0;
        });
        Assert.Equal(e, await peer.ResultAsync(operation, request));
        // Accepted rooms are left at once, so that a later quick-play case isn't seated in one of
        // them.
        if (e == 0) Assert.Equal(0, await peer.ResultAsync("leaveRoom"));
        await peer.DisposeAsync();
    }

    /// <summary>
    /// Guards two copies of the same numbers: the tiers in the code and the table in the settings
    /// folder. Changing one without the other fails here.
    /// </summary>
    [Fact]
    public void The_stakes_assumed_when_no_table_is_served_are_the_shipped_table()
    {
        // Default options point to the shipped settings folder, not to the fixture's own.
        var shipped = ConfigDocuments.Load(new ServerOptions().ConfigFolder, _ => { });
        Assert.True(shipped.TryGet("WagerConfig", out _, out var text));
        var coins = DataObject.ParseJson(text)!.GetDataObjectList("Items")!.Select(r => r.GetInt("Coin")!.Value);
        // The order counts as well as the values, since the two sequences are compared item by
        // item.
        Assert.Equal(RoomRules.ShippedTiers, coins);
    }

    [Fact]
    public async Task The_online_search_matches_its_keyword_literally()
    {
        // A random tag in both names keeps players of other tests out of the results.
        var tag = Guid.NewGuid().ToString("N")[..5];
        var a = await Peer.SignInAsync(Server, "Ta_" + tag);
        // In a LIKE pattern "_" stands for any one character, so "Ta_" would find this player too
        // if the keyword were not taken literally.
        var b = await Peer.SignInAsync(Server, "Tax" + tag);
        var asker = await Peer.SignInAsync(Server);
        async Task<List<string>> Find(string keyword) =>
            (await asker.RequestAsync("findPlayerOnline", new DataObject().AddString("KeyWord", keyword).AddNumber("Skip", 0).AddNumber("Limit", 20)))
            .ScriptData.GetStringList("UserIds")!;
        Assert.Equal([a.UserId], await Find("Ta_" + tag));
        // Taken as a pattern or as SQL, this keyword could match players; taken literally, it is
        // part of no name.
        Assert.Empty(await Find("%" + tag + "' OR '1'='1"));
        Assert.Empty(await Find("Trần Quốc")); // a seeded player, but not online
        foreach (var p in new[] { a, b, asker }) await p.DisposeAsync();
    }
}
