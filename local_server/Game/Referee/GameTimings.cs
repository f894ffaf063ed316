namespace LocalServer.Game.Referee;

/// <summary>
/// The clocks of a speed mode: each side's whole-game clock, the longest single turn, and how long after the
/// start resigning or offering a draw stays refused (the client holds the same limits).
/// </summary>
public sealed record GameTimings(long TotalMs, long TurnMs, long EarlyMs)
{
    public static readonly GameTimings Slow = new(20 * 60_000, 90_000, 90_000);

    public static readonly GameTimings Fast = new(8 * 60_000, 40_000, 60_000);

    /// <summary>"SpeedMode" 1 is Fast; anything else plays Slow.</summary>
    public static GameTimings For(int speedMode) => speedMode == 1 ? Fast : Slow;
}

/// <summary>How a game ended.</summary>
public enum EndReason
{
    /// <summary>The side to move had no legal move (checkmate or stalemate; both lose).</summary>
    NoMove,
    Time,
    Resign,
    DrawAgreed,

    /// <summary>A player left the room or stayed away past the grace period.</summary>
    Forfeit,

    /// <summary>Staff closed the room: the game counts for nothing.</summary>
    Aborted,
}
