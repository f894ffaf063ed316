using Networking;
using Common;
using Tavrin;

/// <summary>One game in a player's history: the hand's id, the player's result, the mode, the speed, when and for how much.</summary>
public class UIAdminToolGetPlayerHandLogItem
{
    public string? HandId;

    /// <summary>The result for the player whose history was asked: -1 not available, 0 win, 1 lose, 2 draw.</summary>
    public int Status;

    public int Mode;
    public int SpeedMode;

    /// <summary>Start of the hand, milliseconds since 1970.</summary>
    public long Ts;

    /// <summary>The stake in coins.</summary>
    public int Coin;

    public UIAdminToolGetPlayerHandLogItem(DataObject data)
    {
        HandId = data.GetString("HID");
        Status = data.GetInt("S") ?? -1;
        Mode = data.GetInt("M") ?? -1;
        SpeedMode = data.GetInt("SM") ?? -1;
        Ts = data.GetLong("Ts") ?? 0;
        Coin = data.GetInt("W") ?? 0;
    }

    /// <summary>The records of a "Results" list, in list order; elements that are not objects are left out.</summary>
    public static List<UIAdminToolGetPlayerHandLogItem> ListOf(DataObject data) =>
        data.GetList("Results")?.OfType<DataObject>().Select(d => new UIAdminToolGetPlayerHandLogItem(d)).ToList() ?? [];
}

/// <summary>What a seat held before (start record) or after (end record) a game.</summary>
public class HandLogClientItem
{
    public string? UserId;

    /// <summary>The player's summary from the user cache; filled by the replay's player panel.</summary>
    public UserUnit? UserUnit;

    public int PlayerId;
    public long Coin;
    public int Exp;
    public int MMR;

    public HandLogClientItem(DataObject data)
    {
        UserId = data.GetString("UID");
        PlayerId = data.GetInt("PID") ?? 0;
        Coin = data.GetLong("Coin") ?? 0;
        Exp = data.GetInt("Exp") ?? 0;
        MMR = data.GetInt("MMR") ?? 0;
    }
}

/// <summary>A message sent in the room: type 0 is chat, other types are other room messages.</summary>
public class HandLogRPCItem
{
    public int Type;
    public string? Message;

    public HandLogRPCItem(DataObject data)
    {
        Type = data.GetInt("t") ?? 0;
        Message = data.GetString("m");
    }
}

/// <summary>The kinds of room-action records of a hand log.</summary>
public enum RoomAction
{
    PlayerReJoinRoom = 0,
    PlayerJoinRoom = 1,
    PlayerDisconnect = 2,
    LookerJoinRoom = 3,
    LookerLeaveRoom = 4,
    StartGame = 5,
    UpdateGame = 6,
    EndGame = 7,
    RPC = 8,
}

/// <summary>
/// One thing that happened in the room while a hand ran. Each record class reports its own kind, whatever "e"
/// said. A record whose required nested object is missing cannot be built: <see cref="Create"/> leaves it out.
/// </summary>
public abstract class DetailHandLogItem
{
    private RoomAction roomAction;

    /// <summary>When it happened, milliseconds since 1970.</summary>
    public long Ts;

    protected DetailHandLogItem(DataObject data)
    {
        RoomAction = (RoomAction)(data.GetInt("e") ?? 0);
        Ts = data.GetLong("Ts") ?? 0;
    }

    public virtual RoomAction RoomAction
    {
        get => roomAction;
        set => roomAction = value;
    }

    /// <summary>
    /// The record of an element of "D", or none for a kind outside 0 to 8 (dropped as the format says) and for a
    /// record without its nested object (dropped with a log line, so no half-built record reaches the viewer).
    /// </summary>
    public static DetailHandLogItem? Create(DataObject data)
    {
        int kind = data.GetInt("e") ?? 0;
        try
        {
            return kind switch
            {
                0 => new DetailHandLogPlayerReJoinRoomItem(data),
                1 => new DetailHandLogPlayerJoinRoomItem(data),
                2 => new DetailHandLogPlayerDisconnectItem(data),
                3 => new DetailHandLogLookerJoinRoomItem(data),
                4 => new DetailHandLogLookerLeaveRoomItem(data),
                5 => new DetailHandLogStartGameItem(data),
                6 => new DetailHandLogUpdateGameItem(data),
                7 => new DetailHandLogEndGameItem(data),
                8 => new DetailHandLogRPCItem(data),
                _ => null,
            };
        }
        catch (MissingPartException e)
        {
            xDebug.LogError("Hand log record left out, " + e.Message + ": " + data.ToLogJson());
            return null;
        }
    }

    protected static DataObject Required(DataObject data, string key) =>
        data.GetDataObject(key) ?? throw new MissingPartException("it has no object \"" + key + "\"");

    /// <summary>A record or board piece that lacks the nested object it is read from.</summary>
    protected internal sealed class MissingPartException(string message) : Exception(message);
}

public class DetailHandLogPlayerReJoinRoomItem : DetailHandLogItem
{
    public string? UserId;
    public int PlayerId;

    public DetailHandLogPlayerReJoinRoomItem(DataObject data) : base(data)
    {
        UserId = data.GetString("UID");
        PlayerId = data.GetInt("PID") ?? 0;
    }

    public override RoomAction RoomAction => RoomAction.PlayerReJoinRoom;
}

public class DetailHandLogPlayerJoinRoomItem : DetailHandLogItem
{
    public string? UserId;
    public int PlayerId;

    public DetailHandLogPlayerJoinRoomItem(DataObject data) : base(data)
    {
        UserId = data.GetString("UID");
        PlayerId = data.GetInt("PID") ?? 0;
    }

    public override RoomAction RoomAction => RoomAction.PlayerJoinRoom;
}

public class DetailHandLogPlayerDisconnectItem : DetailHandLogItem
{
    public string? UserId;
    public int PlayerId;

    public DetailHandLogPlayerDisconnectItem(DataObject data) : base(data)
    {
        UserId = data.GetString("UID");
        PlayerId = data.GetInt("PID") ?? 0;
    }

    public override RoomAction RoomAction => RoomAction.PlayerDisconnect;
}

public class DetailHandLogLookerJoinRoomItem : DetailHandLogItem
{
    public string? UserId;

    public DetailHandLogLookerJoinRoomItem(DataObject data) : base(data) => UserId = data.GetString("UID");

    public override RoomAction RoomAction => RoomAction.LookerJoinRoom;
}

public class DetailHandLogLookerLeaveRoomItem : DetailHandLogItem
{
    public string? UserId;

    public DetailHandLogLookerLeaveRoomItem(DataObject data) : base(data) => UserId = data.GetString("UID");

    public override RoomAction RoomAction => RoomAction.LookerLeaveRoom;
}

/// <summary>The start: who moves first and both seats' values before the game.</summary>
public class DetailHandLogStartGameItem : DetailHandLogItem
{
    /// <summary>The seat that moves first; 0 is seat 0, anything else seat 1.</summary>
    public int CurrentId;

    /// <summary>Seat 0 and seat 1; a seat the record does not name stays none.</summary>
    public HandLogClientItem?[] Clients;

    public DetailHandLogStartGameItem(DataObject data) : base(data)
    {
        CurrentId = data.GetInt("C") ?? 0;
        Clients = ClientsOf(Required(data, "Cl"));
    }

    public override RoomAction RoomAction => RoomAction.StartGame;

    internal static HandLogClientItem?[] ClientsOf(DataObject cl) =>
        [cl.GetDataObject("0") is { } red ? new HandLogClientItem(red) : null, cl.GetDataObject("1") is { } black ? new HandLogClientItem(black) : null];
}

/// <summary>A move: the seat, the signed piece id and its destination.</summary>
public class DetailHandLogUpdateGameItem : DetailHandLogItem
{
    public int PlayerId;
    public int Id;
    public CustomVector2 Pos;

    public DetailHandLogUpdateGameItem(DataObject data) : base(data)
    {
        PlayerId = data.GetInt("PID") ?? 0;
        Id = data.GetInt("I") ?? 0;
        var p = Required(data, "P");
        Pos = new CustomVector2(p.GetInt("X") ?? 0, p.GetInt("Y") ?? 0);
    }

    public override RoomAction RoomAction => RoomAction.UpdateGame;
}

/// <summary>The end: both seats' values after the game, whether it was drawn, and the winner's seat.</summary>
public class DetailHandLogEndGameItem : DetailHandLogItem
{
    public HandLogClientItem?[] Clients;
    public bool Draw;
    public int WinnerId;

    public DetailHandLogEndGameItem(DataObject data) : base(data)
    {
        Clients = DetailHandLogStartGameItem.ClientsOf(Required(data, "Cl"));
        Draw = data.GetBoolean("D") ?? false;
        WinnerId = data.GetInt("W") ?? 0;
    }

    public override RoomAction RoomAction => RoomAction.EndGame;
}

/// <summary>A room message sent by a member.</summary>
public class DetailHandLogRPCItem : DetailHandLogItem
{
    public string? UserId;
    public HandLogRPCItem RPC;

    public DetailHandLogRPCItem(DataObject data) : base(data)
    {
        UserId = data.GetString("UID");
        RPC = new HandLogRPCItem(Required(data, "RPC"));
    }

    public override RoomAction RoomAction => RoomAction.RPC;
}
