using LocalServer.Game.HandLogs;

namespace LocalServer.Game.Referee;

/// <summary>
/// One game in a room, from the start to the result: the seats' players, the position, the clocks, a pending
/// draw offer, the move bans and the hand log. Seat 0 plays Red and moves first. Used under the state lock.
/// </summary>
public sealed class RunningGame
{
    public RunningGame(string redUserId, string blackUserId, int mode, int speedMode, long stake, long startMs, GamePosition position,
        HandLog log)
    {
        Seats = [redUserId, blackUserId];
        Mode = mode;
        SpeedMode = speedMode;
        Stake = stake;
        Timings = GameTimings.For(speedMode);
        StartMs = startMs;
        TurnStartMs = startMs;
        Remaining = [Timings.TotalMs, Timings.TotalMs];
        Position = position;
        Log = log;
    }

    /// <summary>User ids by seat: 0 Red, 1 Black.</summary>
    public string[] Seats { get; }

    public int Mode { get; }

    public int SpeedMode { get; }

    public long Stake { get; }

    public GameTimings Timings { get; }

    public long StartMs { get; }

    public GamePosition Position { get; }

    public RepetitionGuard Bans { get; } = new();

    public HandLog Log { get; }

    /// <summary>Moves played so far; a bot's answer or a timer that names another count is stale.</summary>
    public int Ply { get; private set; }

    /// <summary>When the turn in progress began (the end of the last turn).</summary>
    public long TurnStartMs { get; private set; }

    /// <summary>Each side's clock left at <see cref="TurnStartMs"/>, by seat.</summary>
    public long[] Remaining { get; }

    /// <summary>The last move's two points, empty before the first move.</summary>
    public (int From, int To)? LastMove { get; private set; }

    /// <summary>The seat whose draw offer waits for an answer, or -1.</summary>
    public int DrawOfferBy { get; set; } = -1;

    /// <summary>The move count at each seat's last draw offer: one offer a turn.</summary>
    public int[] DrawOfferPly { get; } = [-1, -1];

    /// <summary>Per seat, how many of a bot's moves in a row it judged lost.</summary>
    public int[] LosingStreaks { get; } = [0, 0];

    public bool Ended { get; set; }

    public ScheduledCall? TurnTimer { get; set; }

    public int SideToMove => Position.SideToMove;

    public int SeatOf(string userId) => Seats[0] == userId ? 0 : Seats[1] == userId ? 1 : -1;

    /// <summary>The deadline of each side's whole clock if it ran from the start of this turn.</summary>
    public long DeadlineOf(int seat) => TurnStartMs + Remaining[seat];

    /// <summary>The current turn's deadline: the turn's length, never past the mover's whole clock.</summary>
    public long TurnDeadline => Math.Min(TurnStartMs + Timings.TurnMs, DeadlineOf(SideToMove));

    /// <summary>Stops the mover's clock at <paramref name="nowMs"/> and starts the next turn.</summary>
    public void EndTurn(int mover, long nowMs, int from, int to)
    {
        Remaining[mover] -= Math.Max(0, nowMs - TurnStartMs);
        TurnStartMs = nowMs;
        LastMove = (from, to);
        Ply++;
    }
}
