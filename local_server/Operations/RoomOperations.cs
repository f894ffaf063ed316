/*
 * Handles the room requests a client can send, and offers Join, Leave and SetReady as static calls
 * for code that acts without a request, such as bots. Handlers read the request, check it against
 * the world's two maps (Rooms by id, RoomOf by user id), change the room, push an event to its
 * members and answer with a code in "e". A user's RoomOf entry and their place in Players or
 * Lookers have to change together, or the user is left stuck or invisible. A non-null room.Game
 * means a game is running, which blocks seating, kicking and readying; GameReferee starts and
 * forfeits games.
 */
using System.Globalization;
using LocalServer.Game;
using LocalServer.Game.Bots;
using LocalServer.Game.HandLogs;
using LocalServer.Game.Referee;
using Microsoft.Extensions.Logging;
using Networking;

namespace LocalServer.Operations;

/// <summary>
/// Rooms: listing, creating, joining (seated or watching), quick play, leaving, ready, the leader's controls
/// and in-room messages. Every change is told to the other members as a room event.
/// </summary>
public sealed class RoomOperations : IOperationModule
{
    // RoomErrorCode values
    public const int Ok = 0;
    /// <summary>
    /// Unlike the other refusals, this one carries the room itself; see InRoomReply.
    /// </summary>
    public const int UserInRoom = 1;
    public const int UserDoesNotInRoom = 2;
    public const int RoomDoesNotExists = 3;
    public const int PasswordWrong = 4;
    public const int RoomFull = 5;
    public const int RoomDoesNotOpen = 6;
    public const int UnknownError = 7;
    public const int PlayerDoesNotExists = 8;
    public const int UserDoesNotLeaderClient = 9;
    public const int UserNotEnoughtCoin = 10;

    /// <summary>
    /// Longer names are cut to this length, not refused.
    /// </summary>
    private const int MaxRoomNameLength = 32;
    private const int MaxListLimit = 100;

    public void Register(OperationTable table)
    {
        table.Add("getListRoom", GetListRoom);
        table.Add("createRoom", CreateRoom);
        table.Add("joinRoom", JoinRoom);
        table.Add("joinOrCreateRoom", JoinOrCreateRoom);
        table.Add("leaveRoom", LeaveRoom);
        table.Add("ready", Ready);
        table.Add("kickPlayerRoom", KickPlayer);
        table.Add("changeLeaderClientRoom", ChangeLeader);
        table.Add("changeRoomInfo", ChangeRoomInfo);
        table.Add("changeRoomCustomProperties", ChangeRoomCustomProperties);
        table.Add("changePlayerCustomProperties", ChangePlayerCustomProperties);
        table.Add("sendRPCRoom", SendRpc);
    }

    /// <summary>
    /// The handlers finish without awaiting anything, so the reply is wrapped in an already
    /// completed task.
    /// </summary>
    private static ValueTask<Reply> Done(Reply reply) => ValueTask.FromResult(reply);

    /// <summary>
    /// Needs a connection that has a session; without one this throws, so the handlers here must
    /// run only for signed-in users.
    /// </summary>
    private static string Me(OperationContext context) => context.Connection.Session!.UserId;

    private static ValueTask<Reply> GetListRoom(OperationContext context)
    {
        var p = context.Parameters;
        // A negative skip counts as 0, and the limit is held to 0..100: a request for 500 rooms
        // gets at most 100, one for -3 gets an empty list. Sorting by id before skipping keeps
        // pages consistent, so Skip 20 with Limit 10 gives the 21st to 30th visible rooms.
        var skip = Math.Max(0, p.GetInt("Skip") ?? 0);
        var limit = Math.Clamp(p.GetInt("Limit") ?? 10, 0, MaxListLimit);
        var rooms = context.Server.World.Rooms.Values
            .Where(r => r.IsVisible)
            .OrderBy(r => r.RoomId)
            .Skip(skip).Take(limit)
            .Select(r => r.ToSummary())
            .ToList();
        return Done(Reply.Ok(new DataObject().AddNumber("e", Ok).Add("Rooms", rooms)));
    }

    private static ValueTask<Reply> CreateRoom(OperationContext context) => Done(Create(context, context.Parameters, quickPlay: false));

    /// <summary>The room settings of a request; a missing key means its default, as the client leaves defaults out.</summary>
    private static void ApplySettings(ServerRoom room, DataObject p)
    {
        // Each setting is overwritten, also when an existing room is changed: a request that
        // leaves out RoomPass clears the password, and one that leaves out IsOpen opens the room
        // again. Callers that want to keep a value have to send it.
        var name = p.GetString("RoomName") ?? string.Empty;
        room.RoomName = name.Length > MaxRoomNameLength ? name[..MaxRoomNameLength] : name;
        room.RoomPass = p.GetString("RoomPass") ?? string.Empty;
        // never below the members already there
        room.MaxPlayer = Math.Max(Math.Clamp(p.GetInt("MaxPlayer") ?? 2, 1, 2), room.Players.Count);
        // Same floor for spectators: asking for 3 while 7 are watching stores 7, and asking for
        // 400 stores 255.
        room.MaxLooker = Math.Max(Math.Clamp(p.GetInt("MaxLooker") ?? 20, 0, 255), room.Lookers.Count);
        room.IsVisible = p.GetBoolean("IsVisible") ?? true;
        room.IsOpen = p.GetBoolean("IsOpen") ?? true;
    }

    /// <summary>
    /// Shared by createRoom and joinOrCreateRoom; quickPlay only changes what RoomRules accepts.
    /// The reply's "e" is Ok only when the caller now sits in the new room.
    /// </summary>
    private static Reply Create(OperationContext context, DataObject p, bool quickPlay)
    {
        var world = context.Server.World;
        var me = Me(context);
        if (world.RoomOf.TryGetValue(me, out var current))
        {
            return InRoomReply(current, me);
        }

        var properties = ValidProperties(context, p.GetDataObject("CustomProperties"), allowRemoval: false);
        if (properties is null) return Reply.Result(UnknownError);
        // Null from RefuseNewRoom means the room is allowed; otherwise the value is the error code
        // to send back.
        if (RoomRules.RefuseNewRoom(context.Server, properties, p.GetString("RoomPass"), quickPlay) is { } refusal)
        {
            context.Server.Log.LogWarning("{Name} from {UserId} refused: not a room the client offers", context.Name, me);
            return Reply.Result(refusal);
        }

        var account = context.Server.Accounts.FindById(me);
        if (account is null) return Reply.Result(UnknownError);
        // A missing stake counts as 0, and holding exactly the stake is enough.
        if ((properties.GetInt("Coin") ?? 0) > account.Coin) return Reply.Result(UserNotEnoughtCoin);

        // Every refusal comes before this point, so a refused request leaves no empty room behind.
        var room = world.NewRoom();
        ApplySettings(room, p);
        room.CustomProperties = properties;
        room.LeaderClientUserId = me;
        // The creator takes seat 0 and leads the room. Seat, leader and map entry are set
        // together, so the room is never left without a player once this method returns.
        room.Players.Add(SeatedMember(me, 0, account));
        world.RoomOf[me] = room;
        context.Server.Log.LogInformation("Room {RoomId} created by {UserId}", room.RoomId, me);
        return RoomReply(Ok, room, me);
    }

    private static Reply RoomReply(int e, ServerRoom room, string userId) =>
        Reply.Ok(new DataObject().AddNumber("e", e).Add("Room", room.ToJoined(userId)));

    /// <summary>A player already in a room is told so, with that room, so the client can go back to it.</summary>
    private static Reply InRoomReply(ServerRoom room, string userId) => RoomReply(UserInRoom, room, userId);

    private static ValueTask<Reply> JoinRoom(OperationContext context)
    {
        var p = context.Parameters;
        // "RoomId" comes as decimal text here
        if (!int.TryParse(p.GetString("RoomId"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var roomId))
        {
            // Missing text, text that is no number and numbers too large for an int all end here,
            // with the same answer as an id that no room has.
            return Done(Reply.Result(RoomDoesNotExists));
        }

        return Done(JoinAndShow(context, roomId, p.GetBoolean("IsLooker") ?? false, p.GetString("RoomPass") ?? string.Empty));
    }

    /// <summary>A join by the connection's player; one who enters a running game is sent the position after the reply.</summary>
    private static Reply JoinAndShow(OperationContext context, int roomId, bool asLooker, string pass)
    {
        var server = context.Server;
        var me = Me(context);
        var reply = Join(server, me, roomId, asLooker, pass);
        // Join returns only a reply, so the room is looked up again through the map. Join refuses
        // seats while a game runs, so those who enter a running game here are spectators.
        if ((reply.Data.GetInt("e") ?? Ok) == Ok && server.World.RoomOf.TryGetValue(me, out var room) && room.Game is not null)
        {
            context.AfterReply(() => GameReferee.SendPosition(server, room, me));
        }

        return reply;
    }

    /// <summary>A room member's seat with the coins the room screen shows beside it.</summary>
    private static ServerMember SeatedMember(string userId, int seat, Accounts.Account account)
    {
        // The coin total is copied when the player sits down; this method does not keep it up to
        // date afterwards.
        var member = new ServerMember(userId, seat);
        member.CustomProperties.AddNumber("Coin", account.Coin);
        return member;
    }

    /// <summary>
    /// Seats or admits a player (bots too, which have no connection). A seat of a room with a password takes the
    /// password; watching does not, as the lobby's watch button asks for none, but a spectator without it is not
    /// told it. A spectator may take a free seat of the room he watches while no game runs; the password and the
    /// stake are checked as for anyone.
    /// </summary>
    public static Reply Join(ServerState server, string me, int roomId, bool asLooker, string pass)
    {
        var world = server.World;
        var inRoom = world.RoomOf.TryGetValue(me, out var current);
        // True only for a spectator of this same room who now asks for a seat. A seated player
        // asking again, a spectator asking to watch again, or anyone asking for a different room
        // is answered with the room they are already in.
        var takingSeat = inRoom && !asLooker && current!.RoomId == roomId && current.Lookers.Any(l => l.UserId == me);
        if (inRoom && !takingSeat) return InRoomReply(current!, me);
        if (!world.Rooms.TryGetValue(roomId, out var room)) return Reply.Result(RoomDoesNotExists);
        // A room without a password counts as passed. For a seat a false value is a refusal; for a
        // spectator it is only remembered in HoldsPass.
        var passGiven = room.RoomPass.Length == 0 || room.RoomPass == pass;
        if (!asLooker && !passGiven) return Reply.Result(PasswordWrong);
        // A closed room turns away spectators as well as players. The password is checked first,
        // so a wrong one is reported even when the room is closed.
        if (!room.IsOpen) return Reply.Result(RoomDoesNotOpen);

        if (asLooker)
        {
            // Seat -1 marks a member who holds no seat.
            var looker = new ServerMember(me, -1) { HoldsPass = passGiven };
            if (room.Lookers.Count >= room.MaxLooker) return Reply.Result(RoomFull);
            room.Lookers.Add(looker);
            room.Game?.Log.Looker(HandLog.LookerJoinRoom, server.NowMs, me);
            // The newcomer is left out of the event because the reply already brings them the
            // whole room.
            Presence.PushRoom(server, room, "onLookerJoinRoom", new DataObject().Add("Looker", looker.ToData()), except: me);
        }
        else
        {
            var seat = room.FreeSeat();
            // FreeSeat is negative when no seat is left. A running game gives the same answer as a
            // full room, even if a seat is empty.
            if (seat < 0 || room.Game is not null) return Reply.Result(RoomFull);
            var account = server.Accounts.FindById(me);
            if (account is null) return Reply.Result(UnknownError);
            if (room.Stake > account.Coin) return Reply.Result(UserNotEnoughtCoin);
            // The spectator's place is given up only after every check has passed, so a refused
            // request leaves them watching. It goes before the seat is added, so that nobody is
            // listed as both spectator and player.
            if (takingSeat)
            {
                room.Lookers.RemoveAll(l => l.UserId == me);
                Presence.PushRoom(server, room, "onLookerLeaveRoom", new DataObject().Add("Looker", new DataObject().AddString("UserId", me)),
                    except: me);
            }

            var member = SeatedMember(me, seat, account);
            room.Players.Add(member);
            // Covers a room whose leader is no longer found among its members: the newcomer takes
            // the lead, so the leader's controls stay usable.
            if (room.GetLeader() is null) room.LeaderClientUserId = me;
            Presence.PushRoom(server, room, "onPlayerJoinRoom", new DataObject().Add("Player", member.ToData()), except: me);
            LobbyRooms.PlayerSeated(server, room, me);
        }

        // For a spectator who took a seat this writes the same room again; for everyone else it is
        // what marks them as being in a room.
        world.RoomOf[me] = room;
        return RoomReply(Ok, room, me);
    }

    /// <summary>"RoomId" is a number here; -1 (quick play) takes a seat in a waiting room with the same settings, or opens one.</summary>
    private static ValueTask<Reply> JoinOrCreateRoom(OperationContext context)
    {
        var p = context.Parameters;
        var world = context.Server.World;
        var me = Me(context);
        if (world.RoomOf.TryGetValue(me, out var current)) return Done(InRoomReply(current, me));

        // A missing id means quick play. An id of 0 or more that exists is joined as a player; one
        // that does not exist falls through to Create, which opens a new room without using the
        // requested id.
        var roomId = p.GetInt("RoomId") ?? -1;
        if (roomId >= 0 && world.Rooms.ContainsKey(roomId))
        {
            return Done(JoinAndShow(context, roomId, false, p.GetString("RoomPass") ?? string.Empty));
        }

        if (roomId < 0)
        {
            var wanted = ValidProperties(context, p.GetDataObject("CustomProperties"), allowRemoval: false);
            if (wanted is null) return Done(Reply.Result(UnknownError));
            // refused before any match, so that a request without a stake or a mode is seated nowhere
            if (RoomRules.RefuseNewRoom(context.Server, wanted, p.GetString("RoomPass"), quickPlay: true) is { } refusal)
            {
                context.Server.Log.LogWarning("Quick play from {UserId} refused: not a stake the client offers", me);
                return Done(Reply.Result(refusal));
            }

            // Only open, visible, password-free rooms with a waiting player and a free seat
            // qualify, and the lowest id wins, so older waiting rooms tend to fill first.
            var match = world.Rooms.Values
                .Where(r => r.IsOpen && r.IsVisible && r.RoomPass.Length == 0 && !r.IsStartGame && r.FreeSeat() >= 0 && r.Players.Count > 0)
                .Where(r => SameSetting(r.CustomProperties, wanted, "Mode") && SameSetting(r.CustomProperties, wanted, "SpeedMode")
                    && SameSetting(r.CustomProperties, wanted, "Coin"))
                .OrderBy(r => r.RoomId)
                .FirstOrDefault();
            if (match is not null)
            {
                // The empty password is enough because the match has none. If the join is refused,
                // for instance for lack of coins, the code goes on to Create, which makes its own
                // checks.
                var joined = Join(context.Server, me, match.RoomId, false, string.Empty);
                if ((joined.Data.GetInt("e") ?? 0) == Ok) return Done(joined);
            }
        }

        var created = Create(context, p, quickPlay: true);
        // Only quick play asks for a bot; a room opened because a given id was not found waits for
        // people.
        if (roomId < 0 && (created.Data.GetInt("e") ?? 0) == Ok && world.RoomOf.TryGetValue(me, out var opened))
        {
            // quick play: a bot takes the other seat when no one else comes
            BotSeating.RequestOpponent(context.Server, opened);
        }

        return Done(created);
    }

    /// <summary>
    /// A key the player left out matches any room, and a key the room lacks counts as 0. Wanting
    /// SpeedMode 0 therefore matches a room without SpeedMode, while wanting Coin 500 matches only
    /// rooms with 500.
    /// </summary>
    private static bool SameSetting(DataObject room, DataObject wanted, string key) =>
        !wanted.ContainsKey(key) || (room.GetInt(key) ?? 0) == (wanted.GetInt(key) ?? 0);

    private static ValueTask<Reply> LeaveRoom(OperationContext context)
    {
        var me = Me(context);
        if (!context.Server.World.RoomOf.TryGetValue(me, out var room)) return Done(Reply.Result(UserDoesNotInRoom));
        // SeatOf is negative for someone not playing, so spectators leave a running game at once.
        if (room.Game is { } game && game.SeatOf(me) >= 0)
        {
            // a player leaves a running game only when it ends; a second press withdraws the request
            bool registered = room.LeaveAfterGame.Add(me) || !room.LeaveAfterGame.Remove(me);
            // On the first press Add returns true, so the answer is true and Remove is not run. On
            // the second Add returns false, Remove takes the entry out and returns true, and the
            // answer is false.
            return Done(Reply.Ok(new DataObject().AddNumber("e", Ok).Add("RegisterLeaveRoom", registered)));
        }

        Leave(context.Server, me);
        return Done(Reply.Result(Ok));
    }

    /// <summary>Takes a player out of their room, tells the others, hands the lead on, and closes a room no player is left in.</summary>
    public static void Leave(ServerState server, string userId, string? leaveEvent = null)
    {
        var world = server.World;
        // Calling this for a user in no room does nothing.
        if (!world.RoomOf.TryGetValue(userId, out var room)) return;
        // leaving a running game loses it
        GameReferee.Forfeit(server, room, userId);
        // The forfeit runs while the player is still in the room. If their entry is gone
        // afterwards, they have already been taken out, and stopping here keeps the others from
        // being told twice.
        if (!world.RoomOf.Remove(userId)) return;
        var member = room.Find(userId);
        if (member is null) return;

        room.LeaveAfterGame.Remove(userId);
        // Remove succeeds only for a spectator, so its result also decides which of the two leave
        // events is sent.
        if (room.Lookers.Remove(member))
        {
            room.Game?.Log.Looker(HandLog.LookerLeaveRoom, server.NowMs, userId);
            Presence.PushRoom(server, room, "onLookerLeaveRoom", new DataObject().Add("Looker", new DataObject().AddString("UserId", userId)));
        }
        else
        {
            room.Players.Remove(member);
            Presence.PushRoom(server, room, "onPlayerLeaveRoom", new DataObject().Add("Player", new DataObject().AddString("UserId", userId)));
        }

        // Spectators alone do not keep a room open.
        if (room.Players.Count == 0)
        {
            Presence.PushRoom(server, room, "onRoomDestroy", new DataObject());
            // Without this the spectators would stay mapped to a closed room, and each later
            // attempt to join or create one would be answered with UserInRoom.
            foreach (var looker in room.Lookers) world.RoomOf.Remove(looker.UserId);
            world.Rooms.Remove(room.RoomId);
            server.Log.LogInformation("Room {RoomId} closed", room.RoomId);
            return;
        }

        // Reached only when a player remains, so Players[0] exists.
        if (room.LeaderClientUserId == userId)
        {
            room.LeaderClientUserId = room.Players[0].UserId;
            Presence.PushRoom(server, room, "onLeaderClientChange", new DataObject().AddString("LeaderClientUserId", room.LeaderClientUserId));
        }

        // Runs for a departing spectator too, as long as a player is left.
        server.Bots.PlayerLeft(room);
    }

    /// <summary>
    /// When this returns false the room is null despite its type, so callers must test the result
    /// before using it.
    /// </summary>
    private static bool TryRoom(OperationContext context, out ServerRoom room) =>
        context.Server.World.RoomOf.TryGetValue(Me(context), out room!);

    private static ValueTask<Reply> Ready(OperationContext context)
    {
        if (!TryRoom(context, out var room)) return Done(Reply.Result(UserDoesNotInRoom));
        var me = room.Players.FirstOrDefault(p => p.UserId == Me(context));
        // The caller is in the room but only watching; spectators have no ready flag to set.
        if (me is null) return Done(Reply.Result(PlayerDoesNotExists));
        if (room.Game is not null) return Done(Reply.Result(UnknownError));
        bool isReady = context.Parameters.GetBoolean("IsReady") ?? false;
        SetReady(context.Server, room, me, isReady);
        // SetReady may just have started the game. The bots are told only when it has not, that
        // is, while someone still has to get ready.
        if (isReady && room.Game is null) context.Server.Bots.PersonReady(room);
        return Done(Reply.Result(Ok));
    }

    /// <summary>Sets a seated player's ready flag, tells every member (the player too), and starts the game once both are ready.</summary>
    public static void SetReady(ServerState server, ServerRoom room, ServerMember player, bool isReady)
    {
        // The flag has to be set before TryStart looks at the players, and the event is pushed
        // first so that clients see the ready mark before anything the start sends.
        player.IsReady = isReady;
        Presence.PushRoom(server, room, "onPlayerReady",
            new DataObject().Add("Player", new DataObject().AddString("UserId", player.UserId).Add("IsReady", player.IsReady)));
        GameReferee.TryStart(server, room);
    }

    /// <summary>The leader's controls answer 9 to anyone else.</summary>
    private static bool TryLeaderRoom(OperationContext context, out ServerRoom room, out Reply refusal)
    {
        // Has meaning only when the method returns false; callers return it unchanged.
        refusal = default;
        if (!TryRoom(context, out room))
        {
            refusal = Reply.Result(UserDoesNotInRoom);
            return false;
        }

        if (room.LeaderClientUserId != Me(context))
        {
            refusal = Reply.Result(UserDoesNotLeaderClient);
            return false;
        }

        return true;
    }

    private static ValueTask<Reply> KickPlayer(OperationContext context)
    {
        if (!TryLeaderRoom(context, out var room, out var refusal)) return Done(refusal);
        if (room.Game is not null) return Done(Reply.Result(UnknownError));
        // PlayerId is the seat number, not the user id. A missing value matches no seat and ends
        // in PlayerDoesNotExists, as does the leader's own seat.
        var seat = context.Parameters.GetInt("PlayerId");
        var target = room.Players.FirstOrDefault(p => p.PlayerId == seat && p.UserId != Me(context));
        if (target is null) return Done(Reply.Result(PlayerDoesNotExists));
        // The kicked player gets a separate event here, before being removed; the room event below
        // is for those who stay.
        Presence.Push(context.Server, target.UserId, "onLeaderClientKick", new DataObject().AddNumber("KickType", 1));
        // Leave is not needed here: no game is running that could be forfeited, and the target is
        // not the leader, so there is no lead to hand on. The map entry and the seat still have to
        // go together.
        context.Server.World.RoomOf.Remove(target.UserId);
        room.Players.Remove(target);
        Presence.PushRoom(context.Server, room, "onPlayerLeaveRoom",
            new DataObject().Add("Player", new DataObject().AddString("UserId", target.UserId)));
        context.Server.Bots.PlayerLeft(room);
        return Done(Reply.Result(Ok));
    }

    private static ValueTask<Reply> ChangeLeader(OperationContext context)
    {
        if (!TryLeaderRoom(context, out var room, out var refusal)) return Done(refusal);
        var seat = context.Parameters.GetInt("PlayerId");
        // Only seated players can be given the lead. Unlike a kick, this is allowed during a game.
        var target = room.Players.FirstOrDefault(p => p.PlayerId == seat);
        if (target is null) return Done(Reply.Result(PlayerDoesNotExists));
        room.LeaderClientUserId = target.UserId;
        Presence.PushRoom(context.Server, room, "onLeaderClientChange", new DataObject().AddString("LeaderClientUserId", target.UserId));
        return Done(Reply.Result(Ok));
    }

    private static ValueTask<Reply> ChangeRoomInfo(OperationContext context)
    {
        if (!TryLeaderRoom(context, out var room, out var refusal)) return Done(refusal);
        // the same bound as a new room's: every member is sent the password
        if ((context.Parameters.GetString("RoomPass") ?? string.Empty).Length > RoomRules.MaxPasswordLength) return Done(Reply.Result(UnknownError));
        ApplySettings(room, context.Parameters);
        // each member is told the new password only when holding the old one
        foreach (var member in room.Members.ToList())
        {
            // Sent member by member instead of through PushRoom, because the RoomPass value
            // differs between receivers.
            Presence.Push(context.Server, member.UserId, "onRoomInfoChange", new DataObject()
                .AddString("RoomName", room.RoomName).AddString("RoomPass", room.PassFor(member.UserId))
                .AddNumber("MaxPlayer", room.MaxPlayer).AddNumber("MaxLooker", room.MaxLooker)
                .Add("IsVisible", room.IsVisible).Add("IsOpen", room.IsOpen));
        }

        return Done(Reply.Result(Ok));
    }

    private static ValueTask<Reply> ChangeRoomCustomProperties(OperationContext context)
    {
        if (!TryLeaderRoom(context, out var room, out var refusal)) return Done(refusal);
        // Removal is allowed here, unlike for a new room, since a null value is how the leader
        // deletes a setting.
        var changes = ValidProperties(context, context.Parameters.GetDataObject("CustomProperties"), allowRemoval: true);
        if (changes is null || room.IsStartGame) return Done(Reply.Result(UnknownError));
        // Every seated player must be able to cover the new stake, and one whose account is not
        // found counts as unable. With players holding 900 and 400 coins, a stake of 500 is
        // refused. Spectators are checked later, when Join seats them.
        if (changes.GetInt("Coin") is { } stake &&
            room.Players.Any(m => context.Server.Accounts.FindById(m.UserId) is not { } a || a.Coin < stake))
        {
            return Done(Reply.Result(UserNotEnoughtCoin));
        }

        Patch(room.CustomProperties, changes);
        // Only the changed keys are sent, null values included, so a client has to merge them into
        // what it holds.
        Presence.PushRoom(context.Server, room, "onRoomCustomPropertiesChange", new DataObject().Add("CustomProperties", changes));
        return Done(Reply.Result(Ok));
    }

    private static ValueTask<Reply> ChangePlayerCustomProperties(OperationContext context)
    {
        if (!TryRoom(context, out var room)) return Done(Reply.Result(UserDoesNotInRoom));
        // the only member property the client reads is the coin total, which is the server's to say
        if (context.Parameters.GetDataObject("CustomProperties") is { Count: > 0 })
        {
            context.Server.Log.LogWarning("Member properties of {UserId} refused: they are the server's", Me(context));
            return Done(Reply.Result(UnknownError));
        }

        // A missing or empty set of properties is accepted and changes nothing.
        return Done(Reply.Result(Ok));
    }

    private static DataObject? ValidProperties(OperationContext context, DataObject? sent, bool allowRemoval)
    {
        // The reason for a refusal goes to the log only; callers see null and answer with a plain
        // error code.
        var properties = RoomProperties.Validate(sent, allowRemoval, out var problem);
        if (properties is null)
        {
            context.Server.Log.LogWarning("{Name} from {UserId} refused: {Problem}", context.Name, Me(context), problem);
        }

        return properties;
    }

    /// <summary>A null value removes its key.</summary>
    private static void Patch(DataObject target, DataObject changes)
    {
        // The loop walks the changes, so keys they do not name keep their value in the target.
        foreach (var (key, value) in changes)
        {
            if (value is null) target.Remove(key);
            else target.Add(key, value);
        }
    }

    /// <summary>An in-room message goes to every member, the sender too: its own chat line comes from the echo.</summary>
    private static ValueTask<Reply> SendRpc(OperationContext context)
    {
        if (!TryRoom(context, out var room)) return Done(Reply.Result(UserDoesNotInRoom));
        var rpc = context.Parameters.GetDataObject("RPC");
        // Null means the message is acceptable. The later use of rpc without a null check relies
        // on a missing message being reported as a problem here.
        if (Game.RoomMessages.Problem(rpc) is { } problem)
        {
            context.Server.Log.LogWarning("Room message from {UserId} refused: {Problem}", Me(context), problem);
            return Done(Reply.Result(UnknownError));
        }

        // An expiry of 0 or less is a ban without end; otherwise the ban holds while the expiry is
        // later than now. With an expiry of 5000 the player is silent at 4999 and may write again
        // at 5000. A sender without an account gets the same answer as a banned one.
        if (context.Server.Accounts.FindById(Me(context)) is not { } sender ||
            (sender.BanChat && (sender.BanChatTsExpire <= 0 || sender.BanChatTsExpire > context.NowMs)))
        {
            return Done(Reply.Result(MessageOperations.Banned));
        }

        // Chat is added to the hand log only while a game is running; before and after, it is only
        // passed on.
        room.Game?.Log.Chat(context.NowMs, Me(context), rpc!);
        Presence.PushRoom(context.Server, room, "onSendRPC", new DataObject().AddString("UserId", Me(context)).Add("RPC", rpc));
        return Done(Reply.Result(Ok));
    }
}
