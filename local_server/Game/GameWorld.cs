using LocalServer.Accounts;
using LocalServer.Socket;
using Networking;

namespace LocalServer.Game;

/// <summary>
/// The shared play state beside the accounts: rooms, world chat, news, events, the subscriptions and the lobby.
/// In memory only (friendships and mail are stored with the accounts); used under the server's state lock like
/// everything else.
/// </summary>
public sealed class GameWorld
{
    public const int MaxChatHistory = 200;

    private int nextRoomId = 1;
    private long lastMessageTs;

    public Dictionary<int, ServerRoom> Rooms { get; } = [];

    /// <summary>The room each player is in, seated or watching.</summary>
    public Dictionary<string, ServerRoom> RoomOf { get; } = new(StringComparer.Ordinal);

    public List<ChatMessage> WorldChat { get; } = [];

    public List<ChatMessage> News { get; } = [];

    /// <summary>When each player's last world-chat line was accepted (server clock, ms), for the cooldown.</summary>
    public Dictionary<string, long> LastWorldChatMs { get; } = new(StringComparer.Ordinal);

    public List<EventMessage> Events { get; } = [];

    public HashSet<ClientConnection> WorldChatSubscribers { get; } = [];

    public HashSet<ClientConnection> NewsSubscribers { get; } = [];

    public HashSet<ClientConnection> MailSubscribers { get; } = [];

    public HashSet<string> Lobby { get; } = new(StringComparer.Ordinal);

    // when each player last invited each other player (server clock, ms)
    private readonly Dictionary<(string From, string To), long> lastInviteMs = [];

    /// <summary>
    /// Whether <paramref name="from"/> may invite <paramref name="to"/> now, and if so notes the invitation: one
    /// player invites another at most once every <paramref name="cooldownMs"/>.
    /// </summary>
    public bool MayInvite(string from, string to, long nowMs, long cooldownMs)
    {
        if (lastInviteMs.TryGetValue((from, to), out var last) && nowMs - last < cooldownMs) return false;
        // the notes of past cooldowns are kept only while they matter
        if (lastInviteMs.Count > 10_000)
        {
            foreach (var stale in lastInviteMs.Where(e => nowMs - e.Value >= cooldownMs).Select(e => e.Key).ToList()) lastInviteMs.Remove(stale);
        }
        lastInviteMs[(from, to)] = nowMs;
        return true;
    }

    public ServerRoom NewRoom() => Rooms[nextRoomId] = new ServerRoom(nextRoomId++);

    /// <summary>A message time that never repeats, so that clients (which merge by time) keep every message.</summary>
    public long NextMessageTs(long nowMs) => lastMessageTs = Math.Max(nowMs, lastMessageTs + 1);

    /// <summary>Forgets a closed connection's subscriptions.</summary>
    public void Forget(ClientConnection connection)
    {
        WorldChatSubscribers.Remove(connection);
        NewsSubscribers.Remove(connection);
        MailSubscribers.Remove(connection);
    }
}

public sealed record ChatMessage(long Ts, string UserId, string Text)
{
    public bool IsDel { get; set; }

    public DataObject ToData(string textKey) => new DataObject()
        .AddNumber("Ts", Ts).AddString("UserId", UserId).AddString(textKey, Text).Add("IsDel", IsDel);
}

public sealed record EventMessage(long Ts, string MsgKey, string Link)
{
    public bool IsDel { get; set; }

    public DataObject ToData() => new DataObject()
        .AddNumber("Ts", Ts).AddString("MsgKey", MsgKey).Add("IsDel", IsDel).AddString("Link", Link);
}

/// <summary>One room: settings, seated players (seat 0 Red, 1 Black) and spectators (seat -1).</summary>
public sealed class ServerRoom(int roomId)
{
    public int RoomId { get; } = roomId;
    public string RoomName { get; set; } = string.Empty;
    public string RoomPass { get; set; } = string.Empty;
    public int MaxPlayer { get; set; } = 2;
    public int MaxLooker { get; set; } = 20;
    public bool IsVisible { get; set; } = true;
    public bool IsOpen { get; set; } = true;
    public bool IsHot { get; set; }
    public bool IsStartGame { get; set; }
    public string LeaderClientUserId { get; set; } = string.Empty;
    public DataObject CustomProperties { get; set; } = new();
    public List<ServerMember> Players { get; } = [];
    public List<ServerMember> Lookers { get; } = [];

    /// <summary>The game being played, if any.</summary>
    public Referee.RunningGame? Game { get; set; }

    /// <summary>Seated players who asked to leave once the running game is over.</summary>
    public HashSet<string> LeaveAfterGame { get; } = new(StringComparer.Ordinal);

    /// <summary>The hand log of the room's last finished game, which the next one names.</summary>
    public string? LastHandId { get; set; }

    public IEnumerable<ServerMember> Members => Players.Concat(Lookers);

    public bool IsEmpty => Players.Count == 0 && Lookers.Count == 0;

    public int Stake => CustomProperties.GetInt("Coin") ?? 0;

    /// <summary>The first free seat, or -1 when every seat is taken.</summary>
    public int FreeSeat()
    {
        for (var seat = 0; seat < MaxPlayer; seat++)
        {
            if (Players.All(p => p.PlayerId != seat)) return seat;
        }

        return -1;
    }

    public ServerMember? Find(string userId) => Members.FirstOrDefault(m => m.UserId == userId);

    private DataObject Common() => new DataObject()
        .AddNumber("RoomId", RoomId).AddString("RoomName", RoomName).AddNumber("MaxPlayer", MaxPlayer).AddNumber("MaxLooker", MaxLooker)
        .Add("CustomProperties", new DataObject(CustomProperties)).Add("IsVisible", IsVisible).Add("IsOpen", IsOpen)
        .Add("IsStartGame", IsStartGame).AddString("LeaderClientUserId", LeaderClientUserId);

    /// <summary>The lobby's view: counts instead of members, and no password.</summary>
    public DataObject ToSummary() => Common()
        .Add("HasPass", RoomPass.Length > 0).Add("iH", IsHot).AddNumber("PlayerCount", Players.Count).AddNumber("LookerCount", Lookers.Count);

    /// <summary>
    /// The room as <paramref name="userId"/>, a member, sees it: with the password only when that member holds it
    /// (a spectator may watch without it, but does not learn it by watching).
    /// </summary>
    public DataObject ToJoined(string userId) => Common()
        .AddString("RoomPass", PassFor(userId))
        .Add("Players", Players.Select(p => p.ToData()).ToList())
        .Add("Lookers", Lookers.Select(p => p.ToData()).ToList());

    /// <summary>The password as a member may be told it: "" to one who entered without it.</summary>
    public string PassFor(string userId) => Find(userId) is { HoldsPass: true } ? RoomPass : string.Empty;
}

public sealed class ServerMember(string userId, int playerId)
{
    public string UserId { get; } = userId;
    public int PlayerId { get; set; } = playerId;
    public bool IsReady { get; set; }

    /// <summary>The member gave the room's password (or made the room): seated players always do, spectators may not.</summary>
    public bool HoldsPass { get; set; } = true;
    public DataObject CustomProperties { get; set; } = new();

    public DataObject ToData() => new DataObject()
        .AddNumber("PlayerId", PlayerId).AddString("UserId", UserId).Add("IsReady", IsReady).Add("CustomProperties", new DataObject(CustomProperties));
}

/// <summary>Sends to players by id through their current connections.</summary>
public static class Presence
{
    public static ClientConnection? ConnectionOf(ServerState server, string userId) => server.Sessions.ForUser(userId)?.Connection;

    public static bool IsOnline(ServerState server, string userId) => ConnectionOf(server, userId) is not null;

    public static void Push(ServerState server, string userId, string eventName, DataObject data) =>
        ConnectionOf(server, userId)?.Push(eventName, data);

    /// <summary>Tells every member of the room, leaving out <paramref name="except"/> when given.</summary>
    public static void PushRoom(ServerState server, ServerRoom room, string eventName, DataObject data, string? except = null)
    {
        foreach (var member in room.Members.ToList())
        {
            if (member.UserId != except) Push(server, member.UserId, eventName, data);
        }
    }
}

public static class ServerRoomExtensions
{
    /// <summary>The seated leader; none when the leader id names nobody seated.</summary>
    public static ServerMember? GetLeader(this ServerRoom room) => room.Players.FirstOrDefault(p => p.UserId == room.LeaderClientUserId);
}
