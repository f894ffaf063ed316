using Tavrin;
using System.Globalization;
using Networking;

/// <summary>
/// A recorded game as a function of time: for any moment of the replay it gives the board position, the side to
/// move and both clocks, the spectators, the chat so far and whether the game is over with what each seat gained.
/// Pure: the viewer draws what it answers. A position is rebuilt from the start position by one pass over the
/// records up to the moment, so going back and forth always gives the same picture.
/// </summary>
public sealed class ReplayTimeline
{
    public const long SlowClockMs = 1_200_000;
    public const long FastClockMs = 480_000;
    public const long SlowTurnMs = 90_000;
    public const long FastTurnMs = 40_000;

    private readonly HashSet<DetailHandLogItem> reported = new();

    public ReplayTimeline(UIAdminToolGetDetailHandLogItem item)
    {
        Item = item;
        var details = item.Details;
        // whole seconds from time zero to a second past the last record
        TotalSeconds = details.Length > 0 ? Math.Max(0, (details[^1].Ts - item.Ts + 1000) / 1000) : 0;
        Start = details.OfType<DetailHandLogStartGameItem>().FirstOrDefault();
        End = details.OfType<DetailHandLogEndGameItem>().FirstOrDefault();
        if (details.Length > 0 && Start == null) xDebug.LogError("Hand log " + item.HandId + " has no start record; the seats stay empty");
        if (details.Length > 0 && End == null) xDebug.LogError("Hand log " + item.HandId + " has no end record; no result is shown");
    }

    public UIAdminToolGetDetailHandLogItem Item { get; }

    public IReadOnlyList<DetailHandLogItem> Details => Item.Details;

    /// <summary>The length of the replay in whole seconds (the slider's maximum).</summary>
    public float TotalSeconds { get; }

    public DetailHandLogStartGameItem? Start { get; }

    public DetailHandLogEndGameItem? End { get; }

    public bool IsSlow => Item.SpeedMode == 0;

    public long ClockMs => IsSlow ? SlowClockMs : FastClockMs;

    public long TurnMs => IsSlow ? SlowTurnMs : FastTurnMs;

    /// <summary>The seat that moves first: seat 1 when the start record says anything but 0, else seat 0.</summary>
    public int FirstSeat => Start != null && Start.CurrentId != 0 ? 1 : 0;

    /// <summary>The server time of a slider position (seconds since time zero).</summary>
    public long TargetOf(float seconds) => Item.Ts + (int)(seconds * 1000);

    /// <summary>The index of the newest record strictly before the target, or -1 when none is.</summary>
    public int NewestBefore(long target)
    {
        var details = Item.Details;
        for (int i = details.Length - 1; i >= 0; i--)
        {
            if (details[i].Ts < target) return i;
        }
        return -1;
    }

    /// <summary>Whether the game's end lies before the target (false for a log without an end record).</summary>
    public bool IsOverAt(long target) => End != null && End.Ts < target;

    /// <summary>The seats' clients as the panels show them: the end record's once the game is over, else the start record's.</summary>
    public HandLogClientItem? ClientAt(int seat, bool over) => (over ? End?.Clients : Start?.Clients) is { } clients ? clients[seat] : null;

    /// <summary>
    /// The room after the records 0 to <paramref name="index"/> (-1: the start state, before any record). The newest
    /// move, when the newest record or one sharing its time is a move, comes with the position before it so that
    /// the viewer can slide it.
    /// </summary>
    public ReplayPosition Rebuild(int index)
    {
        var item = Item;
        var grid = ChessBoard.NewGrid();
        var pieces = new List<Chess>();
        for (int y = 0; y < ChessBoard.RowBoard; y++)
        {
            for (int x = 0; x < ChessBoard.ColumnBoard; x++)
            {
                if (item.Board.board[y, x] is not { } piece) continue;
                var copy = Copy(piece);
                grid[y, x] = copy;
                pieces.Add(copy);
            }
        }

        var position = new ReplayPosition
        {
            Index = index,
            Pieces = pieces,
            CurrentTeam = FirstSeat,
            TsLost = item.Ts,
            RemainTimer2 = item.Ts + TurnMs,
            Lookers = item.LookerCount,
        };
        position.RemainTimers[0] = position.RemainTimers[1] = item.Ts + ClockMs;

        var details = item.Details;
        long newestTs = index >= 0 ? details[index].Ts : long.MinValue;
        for (int i = 0; i <= index && i < details.Length; i++)
        {
            switch (details[i])
            {
                case DetailHandLogLookerJoinRoomItem:
                    position.Lookers++;
                    break;
                case DetailHandLogLookerLeaveRoomItem:
                    position.Lookers--;
                    break;
                case DetailHandLogUpdateGameItem move:
                    ApplyMove(position, grid, move, slide: move.Ts == newestTs);
                    break;
                case DetailHandLogRPCItem { RPC.Type: 0 } rpc:
                    position.Chat.Add(new InroomChatMessage { UserId = rpc.UserId ?? string.Empty, Message = rpc.RPC.Message ?? string.Empty, TsSend = rpc.Ts });
                    break;
            }
        }
        if (index >= 0 && details[index] is DetailHandLogRPCItem { RPC.Type: 0 } newest) position.Bubble = newest;
        return position;
    }

    private void ApplyMove(ReplayPosition position, Chess?[,] grid, DetailHandLogUpdateGameItem move, bool slide)
    {
        // the clocks switch with every recorded move: the turn passed on the server whatever the record holds
        long elapsed = move.Ts - position.TsLost;
        position.TsLost = move.Ts;
        position.CurrentTeam = move.PlayerId == 0 ? 1 : 0;
        position.RemainTimers[position.CurrentTeam] += elapsed;
        position.RemainTimer2 = Math.Min(move.Ts + TurnMs, position.RemainTimers[position.CurrentTeam]);

        var mover = move.Id == 0 ? null : position.Pieces.Find(p => p.Id == move.Id);
        var target = move.Pos.IsBoardPoint() ? grid[move.Pos.Y, move.Pos.X] : null;
        string? fault = move.Id == 0 ? "it names no piece"
            : mover == null ? "piece " + move.Id + " is not on the board"
            : !move.Pos.IsBoardPoint() ? "its destination " + move.Pos + " is off the board"
            : target == mover ? "it does not leave its point"
            : target != null && target.team == mover.team ? "it would take a piece of its own side"
            : null;
        if (fault != null)
        {
            if (reported.Add(move)) xDebug.LogError("Hand log " + Item.HandId + ": a move at " + move.Ts + " is skipped, " + fault);
            return;
        }

        var from = mover!.currentPosition;
        var lastMove = new List<CustomVector2> { from, move.Pos };
        if (slide)
        {
            var move2 = new DataObject().AddNumber("i", mover.Id)
                .Add("p", new DataObject().AddNumber("X", move.Pos.X).AddNumber("Y", move.Pos.Y))
                .Add("s", true).AddNumber("ic", mover.IdChess);
            var capture = target == null ? null : new DataObject().AddNumber("i", target.Id).Add("s", true).AddNumber("ic", target.IdChess);
            position.Slide = new ReplaySlide(position.Pieces.Select(Copy).ToList(), position.Captured.Select(Copy).ToList(),
                (int)mover.team, position.CurrentTeam, move2, capture, new List<CustomVector2>(lastMove), target != null);
        }

        if (target != null)
        {
            target.SetIsShow(true);
            position.Captured.Add(target);
            position.Pieces.Remove(target);
        }
        grid[from.Y, from.X] = null;
        mover.SetCurrentPosition(move.Pos);
        mover.SetIsShow(true);
        grid[move.Pos.Y, move.Pos.X] = mover;
        position.LastMove = lastMove;
    }

    private static Chess Copy(Chess piece)
    {
        var copy = new Chess(piece.Id, piece.currentPosition, piece.IsShow);
        copy.SetIdChess(piece.IdChess);
        return copy;
    }

    /// <summary>
    /// Both clocks and move bars at the target: the seat to move runs down from its deadline, the waiting seat's
    /// clock stands at its value when the turn passed. Nothing shows below zero.
    /// </summary>
    public ReplayClocks ClocksAt(ReplayPosition position, long target)
    {
        float fraction = Math.Clamp((position.RemainTimer2 - target) / 1000f / (TurnMs / 1000), 0f, 1f);
        long d0 = position.RemainTimers[0], d1 = position.RemainTimers[1];
        return position.CurrentTeam == 1
            ? new ReplayClocks(0, fraction, Math.Max(0, d0 - position.TsLost), Math.Max(0, d1 - target))
            : new ReplayClocks(fraction, 0, Math.Max(0, d0 - target), Math.Max(0, d1 - position.TsLost));
    }

    /// <summary>What each seat shows once the game is over: its gains (-1 not shown), its end client and its badge.</summary>
    public ReplaySeatResult ResultOf(int seat)
    {
        var start = Start?.Clients[seat];
        var end = End?.Clients[seat];
        int coin = -1, mmr = -1, exp = -1;
        if (start != null && end != null)
        {
            coin = unchecked((int)(end.Coin - start.Coin));
            exp = end.Exp - start.Exp;
            mmr = end.MMR - start.MMR;
        }
        var badge = ReplayBadge.None;
        if (end != null && End != null)
        {
            bool winner = end.PlayerId == End.WinnerId;
            badge = !End.Draw ? (winner ? ReplayBadge.Win : ReplayBadge.Lose) : (winner ? ReplayBadge.Lose : ReplayBadge.Lose2);
        }
        return new ReplaySeatResult(coin, mmr, exp, end, badge);
    }

    /// <summary>"mm:ss" of a clock; a time below zero shows as 00:00.</summary>
    public static string ClockText(long ms)
    {
        float s = Math.Max(0, ms) / 1000f;
        int minutes = (int)s / 60;
        int seconds = (int)(s - minutes * 60);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
    }

    /// <summary>"mm:ss / mm:ss": where the slider stands of the whole replay.</summary>
    public static string TimerText(float current, float total)
    {
        int a = (int)(current / 60), b = (int)(current - a * 60), c = (int)(total / 60), d = (int)(total - c * 60);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00} / {2:00}:{3:00}", a, b, c, d);
    }
}

/// <summary>The room at one record of a replay: what the board, the clocks, the spectator count and the chat show.</summary>
public sealed class ReplayPosition
{
    /// <summary>The newest record applied; -1 for the start state.</summary>
    public int Index;

    public List<Chess> Pieces = new();
    public List<Chess> Captured = new();
    public List<CustomVector2> LastMove = new();

    /// <summary>The seat to move: 0 (Red) or 1 (Black).</summary>
    public int CurrentTeam;

    /// <summary>Each seat's clock deadline, milliseconds since 1970.</summary>
    public long[] RemainTimers = new long[2];

    /// <summary>When the clocks last switched (time zero or the last move).</summary>
    public long TsLost;

    /// <summary>The deadline of the move in progress.</summary>
    public long RemainTimer2;

    public int Lookers;
    public List<InroomChatMessage> Chat = new();

    /// <summary>The newest move, to be slid from the position before it; none when the newest records hold no move.</summary>
    public ReplaySlide? Slide;

    /// <summary>The chat message that is the newest record, for its sender's bubble.</summary>
    public DetailHandLogRPCItem? Bubble;
}

/// <summary>
/// The newest move of a position as the board plays it: the position before it (copies the board may keep),
/// the mover's side, the side to move after it, the move and capture objects and the last-move points.
/// </summary>
public sealed record ReplaySlide(List<Chess> Pieces, List<Chess> Captured, int MoverSide, int NextSide, DataObject Move,
    DataObject? Capture, List<CustomVector2> LastMove, bool Captures);

/// <summary>Both move bars (0..1) and both clocks (milliseconds left, never below zero) at a moment.</summary>
public readonly record struct ReplayClocks(float Bar0, float Bar1, long Remain0, long Remain1);

public enum ReplayBadge
{
    None,
    Win,
    Lose,

    /// <summary>The second lose badge: a drawn game shows two.</summary>
    Lose2,
}

/// <summary>A seat once the game is over: coin, rating and experience gains (-1 when not shown), its client and badge.</summary>
public readonly record struct ReplaySeatResult(int Coin, int Mmr, int Exp, HandLogClientItem? Client, ReplayBadge Badge);

/// <summary>Play, pause and the four speeds of a replay, and how far the slider moves in a frame.</summary>
public sealed class ReplayPlayback
{
    public bool IsPlaying;

    /// <summary>The playback factor: 1, 2, 4 or 8.</summary>
    public int Speed = 1;

    public void Toggle() => IsPlaying = !IsPlaying;

    /// <summary>1, 2, 4, 8, then 1 again.</summary>
    public void NextSpeed() => Speed = Speed switch
    {
        1 => 2,
        2 => 4,
        4 => 8,
        _ => 1,
    };

    public string SpeedText => "X" + Speed.ToString(CultureInfo.InvariantCulture);

    /// <summary>The slider's value after a frame of <paramref name="dt"/> seconds, or none when it stays where it is.</summary>
    public float? Step(float current, float sliderValue, float total, double dt) =>
        IsPlaying && sliderValue < total ? current + (float)(dt * Speed) : null;
}
