using System.Collections.Concurrent;
using LocalServer.Game;
using LocalServer.Game.Referee;
using Networking;

namespace LocalServer.Tests;

/// <summary>A stand-in server on a clock that the test moves, with bots that answer at once.</summary>
public sealed class ClockedServer : IAsyncLifetime
{
    public ManualClock Clock { get; } = new();

    public StandInServer Server { get; private set; } = null!;

    public ServerState State => Server.State;

    public string DataFolder { get; } = ServerFixture.NewFolder("clocked");

    private string ConfigFolder { get; } = ServerFixture.NewFolder("clocked-config");

    public ConcurrentQueue<string> Logs { get; } = new();

    /// <summary>The position the next game starts from, by mode; null for the standard start.</summary>
    public Func<int, GamePosition>? StartPosition { get; set; }

    public async Task InitializeAsync()
    {
        var options = new ServerOptions
        {
            Port = 0,
            DataFolder = DataFolder,
            ConfigFolder = ConfigFolder,
            PasswordIterations = 1000,
            Clock = Clock,
            BotThinkDelay = TimeSpan.Zero,
            BotMoveBudget = TimeSpan.FromMilliseconds(30),
        };
        options.StartPosition = mode => StartPosition?.Invoke(mode) ?? GamePosition.New(mode);
        Server = await ServerFixture.StartAsync(options, Logs);
    }

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        ServerFixture.TryDelete(DataFolder);
        ServerFixture.TryDelete(ConfigFolder);
    }

    /// <summary>Reads server state under its lock, as a handler would.</summary>
    public Task<T> PeekAsync<T>(Func<ServerState, T> read) => PeekAsync(State, read);

    public static async Task<T> PeekAsync<T>(ServerState state, Func<ServerState, T> read)
    {
        await state.Lock.WaitAsync();
        try
        {
            return read(state);
        }
        finally
        {
            state.Lock.Release();
        }
    }

    public Task<RunningGame?> GameAsync(int roomId) => PeekAsync(s => s.World.Rooms.TryGetValue(roomId, out var r) ? r.Game : null);

    /// <summary>Drops a peer's socket and waits until the server has noticed.</summary>
    public async Task DropAsync(Peer peer)
    {
        await peer.DropAsync();
        await WaitWhileAsync(State, s => s.Sessions.ForUser(peer.UserId)?.Connection is not null, "the server to notice the dropped socket");
    }

    /// <summary>Moves the clock, then waits until the scheduler has run what came due.</summary>
    public async Task AdvanceAsync(TimeSpan by)
    {
        Clock.Advance(by);
        // the scheduler's pass waits for the state lock like any handler; wait until nothing due is left
        await WaitWhileAsync(State, s => s.Scheduler.HasDue, "the scheduler to run what came due");
    }

    // A bound in real time, generous for a loaded machine, that fails rather than letting the test go on early.
    public static async Task WaitWhileAsync(ServerState state, Func<ServerState, bool> busy, string what)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (await PeekAsync(state, busy))
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60), "timed out waiting for " + what);
            await Task.Delay(10);
        }
    }
}

/// <summary>Two players seated and started in one room, with the helpers the game tests share.</summary>
public sealed class Table : IAsyncDisposable
{
    private Table(Peer red, Peer black, int roomId, DataObject redStart, DataObject blackStart)
    {
        Red = red;
        Black = black;
        RoomId = roomId;
        RedStart = redStart;
        BlackStart = blackStart;
    }

    public Peer Red { get; }

    public Peer Black { get; }

    public int RoomId { get; }

    public DataObject RedStart { get; }

    public DataObject BlackStart { get; }

    public Peer Seat(int seat) => seat == 0 ? Red : Black;

    /// <summary>A table over players already seated in a started game.</summary>
    public static Table Of(Peer red, Peer black, int roomId) => new(red, black, roomId, new DataObject(), new DataObject());

    /// <summary>Red opens a room with the given settings, Black joins, both get ready, and the game starts.</summary>
    public static async Task<Table> StartAsync(StandInServer server, int mode = 0, int speed = 0, int coin = 1000)
    {
        var red = await Peer.SignInAsync(server, "Red " + Guid.NewGuid().ToString("N")[..6]);
        var black = await Peer.SignInAsync(server, "Black " + Guid.NewGuid().ToString("N")[..6]);
        var create = new DataObject().Add("CustomProperties", new DataObject().AddNumber("Coin", coin).AddNumber("Mode", mode).AddNumber("SpeedMode", speed));
        var room = Rooms.IdOf(await red.RequestAsync("createRoom", create));
        Assert.Equal(0, await black.ResultAsync("joinRoom", Rooms.Join(room)));
        Assert.Equal(0, await red.ResultAsync("ready", new DataObject().Add("IsReady", true)));
        Assert.Equal(0, await black.ResultAsync("ready", new DataObject().Add("IsReady", true)));
        var redStart = await red.EventAsync("onStartRoom");
        var blackStart = await black.EventAsync("onStartRoom");
        return new Table(red, black, room, redStart, blackStart);
    }

    public static DataObject Move(int id, int x, int y) =>
        new DataObject().AddNumber("Id", id).Add("Pos", new DataObject().AddNumber("X", x).AddNumber("Y", y));

    /// <summary>The "fight" result of a move by the given seat.</summary>
    public Task<int?> FightAsync(int seat, int id, int x, int y) => Seat(seat).ResultAsync("fight", Move(id, x, y));

    /// <summary>
    /// Plays random legal moves (the side to move's, as the server's board has them) until <paramref name="plies"/>
    /// were played or the game ended; true while it still runs.
    /// </summary>
    public Task<bool> PlayRandomAsync(ClockedServer server, int plies, Random random) => PlayRandomAsync(server.State, plies, random);

    public async Task<bool> PlayRandomAsync(ServerState server, int plies, Random random)
    {
        for (int ply = 0; ply < plies; ply++)
        {
            var state = await ClockedServer.PeekAsync(server, s => s.World.Rooms.TryGetValue(RoomId, out var room) && room.Game is { } game
                ? (game.SideToMove, game.Position.LegalMoves().Select(m => (game.Position.At(m.From)!.Id, m.To)).ToList())
                : (-1, []));
            if (state.Item1 < 0)
            {
                return false;
            }

            var moves = state.Item2.OrderBy(_ => random.Next()).ToList();
            bool played = false;
            foreach (var (id, to) in moves)
            {
                var e = await FightAsync(state.Item1, id, to % 9, to / 9);
                if (e == 0)
                {
                    played = true;
                    break;
                }

                Assert.True(e is RepetitionGuard.RepeatBan or RepetitionGuard.CheckBan, "a legal move refused with " + e);
            }

            if (!played)
            {
                return true; // only banned moves are left: the clock will decide
            }
        }

        return await ClockedServer.PeekAsync(server, s => s.World.Rooms.TryGetValue(RoomId, out var room) && room.Game is not null);
    }

    /// <summary>A random legal move for the given seat when it is its turn, as (piece id, destination square).</summary>
    public static Task<(int Id, int To)?> RandomMoveAsync(ServerState server, int roomId, int seat, Random random) =>
        ClockedServer.PeekAsync<(int, int)?>(server, s =>
        {
            if (!s.World.Rooms.TryGetValue(roomId, out var room) || room.Game is not { } game || game.SideToMove != seat)
            {
                return null;
            }

            var moves = game.Position.LegalMoves().Where(m => game.Bans.BanFor(seat, game.Position.At(m.From)!.Id, m.From, m.To,
                game.Position.At(m.From)!.IsShow, () => game.Position.WouldGiveCheck(m.From, m.To)) == 0).ToList();
            if (moves.Count == 0)
            {
                return null;
            }

            var (from, to) = moves[random.Next(moves.Count)];
            return (game.Position.At(from)!.Id, to);
        });

    /// <summary>Plays a move that must be accepted and returns Red's copy of the update.</summary>
    public async Task<DataObject> PlayAsync(int seat, int id, int x, int y)
    {
        Assert.Equal(0, await FightAsync(seat, id, x, y));
        await Seat(seat ^ 1).EventAsync("onUpdateRoom");
        return await Seat(seat).EventAsync("onUpdateRoom");
    }

    public async ValueTask DisposeAsync()
    {
        await Red.DisposeAsync();
        await Black.DisposeAsync();
    }
}
