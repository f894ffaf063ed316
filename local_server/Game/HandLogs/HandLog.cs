using System.Globalization;
using System.Security.Cryptography;
using LocalServer.Game.Referee;
using Networking;

namespace LocalServer.Game.HandLogs;

/// <summary>What a seat held before or after a game, as the hand log's client records show it.</summary>
public readonly record struct HandClient(string UserId, int PlayerId, long Coin, int Exp, int Mmr)
{
    public DataObject ToData() => new DataObject()
        .AddString("UID", UserId).AddNumber("PID", PlayerId).AddNumber("Coin", Coin).AddNumber("Exp", Exp).AddNumber("MMR", Mmr);
}

/// <summary>
/// The log of one game ("hand") as it is played: every room action in the order it happened, with the start
/// position holding the real identities. It is stored when the game ends and never served before.
/// </summary>
public sealed class HandLog
{
    // RoomAction values of the records
    public const int PlayerReJoinRoom = 0;
    public const int PlayerJoinRoom = 1;
    public const int PlayerDisconnect = 2;
    public const int LookerJoinRoom = 3;
    public const int LookerLeaveRoom = 4;
    public const int StartGame = 5;
    public const int UpdateGame = 6;
    public const int EndGame = 7;
    public const int Rpc = 8;

    /// <summary>A player's result ("S") of a game that counted for nothing: "not available".</summary>
    public const int NoResult = -1;

    private readonly List<DataObject> details = [];

    public HandLog(string? oldHandId, int roomId, long ts, int mode, int speedMode, long stake, int lookerCount, GamePosition start)
    {
        HandId = roomId.ToString(CultureInfo.InvariantCulture) + "_" + ts.ToString(CultureInfo.InvariantCulture) + "_" +
            Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
        OldHandId = oldHandId;
        RoomId = roomId;
        Ts = ts;
        Mode = mode;
        SpeedMode = speedMode;
        Stake = stake;
        LookerCount = lookerCount;
        Board = start.Pieces.Where(p => p.Square >= 0).Select(p =>
        {
            var point = GamePosition.PointOf(p.Square);
            return new DataObject().AddNumber("i", p.Id).Add("p", new DataObject().AddNumber("X", point.X).AddNumber("Y", point.Y))
                .Add("s", p.IsShow).AddNumber("ic", p.IdChess);
        }).ToList();
    }

    /// <summary>The room, the start time and a random part, joined by "_": the staff menu takes only ids of three or more parts.</summary>
    public string HandId { get; }

    public string? OldHandId { get; }

    public int RoomId { get; }

    public long Ts { get; }

    public int Mode { get; }

    public int SpeedMode { get; }

    public long Stake { get; }

    public int LookerCount { get; }

    public List<DataObject> Board { get; }

    public IReadOnlyList<DataObject> Details => details;

    private DataObject Record(int action, long ts)
    {
        var record = new DataObject().AddNumber("e", action).AddNumber("Ts", ts);
        details.Add(record);
        return record;
    }

    public void Player(int action, long ts, string userId, int playerId) =>
        Record(action, ts).AddString("UID", userId).AddNumber("PID", playerId);

    public void Looker(int action, long ts, string userId) => Record(action, ts).AddString("UID", userId);

    public void Start(long ts, int firstSeat, HandClient red, HandClient black) =>
        Record(StartGame, ts).AddNumber("C", firstSeat).Add("Cl", Clients(red, black));

    public void Move(long ts, int seat, int pieceId, int to)
    {
        var point = GamePosition.PointOf(to);
        Record(UpdateGame, ts).AddNumber("PID", seat).AddNumber("I", pieceId)
            .Add("P", new DataObject().AddNumber("X", point.X).AddNumber("Y", point.Y));
    }

    /// <summary>Room messages kept in one log; a flood beyond it is not recorded.</summary>
    public const int MaxMessages = 2000;

    /// <summary>Longest message text kept (the client sends at most 64 characters).</summary>
    public const int MaxMessageLength = 256;

    private int messages;

    /// <summary>A room message: only its kind and text, which is all the replay reads.</summary>
    public void Chat(long ts, string userId, DataObject rpc)
    {
        if (++messages > MaxMessages)
        {
            return;
        }

        var text = rpc.GetString("m") ?? string.Empty;
        var kept = new DataObject().AddNumber("t", rpc.GetInt("t") ?? 0).AddString("m", text.Length > MaxMessageLength ? text[..MaxMessageLength] : text);
        Record(Rpc, ts).AddString("UID", userId).Add("RPC", kept);
    }

    public void End(long ts, HandClient red, HandClient black, bool draw, int winnerSeat) =>
        Record(EndGame, ts).Add("Cl", Clients(red, black)).Add("D", draw).AddNumber("W", winnerSeat);

    private static DataObject Clients(HandClient red, HandClient black) =>
        new DataObject().Add("0", red.ToData()).Add("1", black.ToData());

    /// <summary>The detail object the replay reads.</summary>
    public DataObject ToDetail() => new DataObject()
        .AddString("HID", HandId).AddString("OHID", OldHandId ?? string.Empty)
        .Add("D", details.Select(d => new DataObject(d)).ToList())
        .AddNumber("Lc", LookerCount).AddNumber("W", Stake).AddNumber("Ts", Ts)
        .AddNumber("SM", SpeedMode).AddNumber("M", Mode)
        .Add("B", Board.Select(b => new DataObject(b)).ToList());
}
