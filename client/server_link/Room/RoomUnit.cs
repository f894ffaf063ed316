using Common;

namespace Networking;

/// <summary>A room as the lobby lists it. Missing keys read as 0, false or none.</summary>
public class RoomUnit
{
    private bool hasPass;
    private byte playerCount;
    private byte lookerCount;

    public int RoomId { get; set; }
    public string? RoomName { get; set; }
    public virtual bool HasPass { get => hasPass; set => hasPass = value; }
    public bool IsHot { get; set; }
    public byte MaxPlayer { get; set; }
    public byte MaxLooker { get; set; }
    public virtual byte PlayerCount { get => playerCount; set => playerCount = value; }
    public virtual byte LookerCount { get => lookerCount; set => lookerCount = value; }
    public DataObject? CustomProperties { get; set; }
    public bool IsVisible { get; set; }
    public bool IsOpen { get; set; }
    public bool IsStartGame { get; set; }
    public string? LeaderClientUserId { get; set; }

    public RoomUnit()
    {
    }

    /// <summary>A lobby entry: the common keys, then the summary-only counts and flags.</summary>
    public RoomUnit(DataObject summary)
    {
        SetRoomBase(summary);
        HasPass = summary.GetBoolean("HasPass") ?? false;
        IsHot = summary.GetBoolean("iH") ?? false;
        PlayerCount = unchecked((byte)(summary.GetInt("PlayerCount") ?? 0));
        LookerCount = unchecked((byte)(summary.GetInt("LookerCount") ?? 0));
    }

    protected RoomUnit(DataObject room, bool commonKeysOnly)
    {
        SetRoomBase(room);
    }

    /// <summary>The keys a summary and a joined room share.</summary>
    public void SetRoomBase(DataObject room)
    {
        RoomId = room.GetInt("RoomId") ?? 0;
        RoomName = room.GetString("RoomName");
        MaxPlayer = unchecked((byte)(room.GetInt("MaxPlayer") ?? 0));
        MaxLooker = unchecked((byte)(room.GetInt("MaxLooker") ?? 0));
        CustomProperties = room.GetDataObject("CustomProperties");
        IsVisible = room.GetBoolean("IsVisible") ?? false;
        IsOpen = room.GetBoolean("IsOpen") ?? false;
        IsStartGame = room.GetBoolean("IsStartGame") ?? false;
        LeaderClientUserId = room.GetString("LeaderClientUserId");
    }
}

/// <summary>The room the local user has joined, with its seated players and spectators.</summary>
public partial class RoomBase : RoomUnit
{
    public string? RoomPass { get; set; }
    public List<RoomPlayer> ClientLst { get; set; } = [];
    public List<RoomPlayer> LookerLst { get; set; } = [];

    public RoomBase()
    {
    }

    public RoomBase(DataObject room)
        : base(room, commonKeysOnly: true)
    {
        RoomPass = room.GetString("RoomPass");
        foreach (var player in room.GetDataObjectList("Players") ?? [])
        {
            ClientLst.Add(new RoomPlayer(player));
        }

        foreach (var looker in room.GetDataObjectList("Lookers") ?? [])
        {
            LookerLst.Add(new RoomPlayer(looker));
        }
    }

    /// <summary>A room object that can become the joined room: an object holding both member lists.</summary>
    public static bool IsJoinable(DataObject? room) =>
        room is not null && room.GetDataObjectList("Players") is not null && room.GetDataObjectList("Lookers") is not null;

    public override bool HasPass { get => !string.IsNullOrEmpty(RoomPass); set { } }

    public override byte PlayerCount { get => (byte)ClientLst.Count; set { } }

    public override byte LookerCount { get => (byte)LookerLst.Count; set { } }

    /// <summary>The seated player who leads the room; a spectator named as leader is not found.</summary>
    public RoomPlayer? GetLeaderClient()
    {
        if (ClientLst is null || string.IsNullOrEmpty(LeaderClientUserId)) return null;
        return ClientLst.FirstOrDefault(p => string.Equals(p.UserId, LeaderClientUserId, StringComparison.Ordinal));
    }
}

/// <summary>A seated player or a spectator of the joined room.</summary>
public partial class RoomPlayer
{
    /// <summary>0 Red, 1 Black; the room screens treat -1 as not seated.</summary>
    public sbyte PlayerId { get; set; }
    public string? UserId { get; set; }

    /// <summary>The member's cached summary; the room screens fill it.</summary>
    public UserUnit? UserUnit { get; set; }
    public bool IsReady { get; set; }
    public DataObject CustomProperties { get; set; } = new();

    public RoomPlayer()
    {
    }

    public RoomPlayer(DataObject player)
    {
        PlayerId = unchecked((sbyte)(player.GetInt("PlayerId") ?? 0));
        UserId = player.GetString("UserId");
        IsReady = player.GetBoolean("IsReady") ?? false;
        CustomProperties = player.GetDataObject("CustomProperties") ?? new DataObject();
    }
}

/// <summary>A lobby entry of a chess room: the mode, speed and stake from its custom properties.</summary>
public class ChineseChessRoomUnit : RoomUnit
{
    public ChineseChessMode ChineseChessMode { get; set; }
    public ChineseChessSpeedMode ChineseChessSpeedMode { get; set; }
    public int Coin { get; set; }

    public ChineseChessRoomUnit()
    {
    }

    /// <summary>An entry without custom properties shows Classic, slow and no stake.</summary>
    public ChineseChessRoomUnit(DataObject summary)
        : base(summary)
    {
        var properties = CustomProperties;
        ChineseChessMode = (ChineseChessMode)(properties?.GetInt("Mode") ?? 0);
        ChineseChessSpeedMode = (ChineseChessSpeedMode)(properties?.GetInt("SpeedMode") ?? 0);
        Coin = properties?.GetInt("Coin") ?? 0;
    }
}
