using LocalServer.Game;
using LocalServer.Game.Referee;
using LocalServer.Operations;
using Networking;

namespace LocalServer.Http;

/// <summary>
/// The staff commands the "/aT" form serves, by command number; each gets the parsed "Params" and answers
/// the reply data. Commands without a row answer "e" 1 (not available).
/// </summary>
public static class StaffCommands
{
    public const int GetPlayerHandLog = 29;
    public const int GetDetailHandLog = 30;
    public const int GetNextDetailHandLog = 31;
    public const int GetServerBot = 32;
    public const int EditServerBot = 33;
    public const int DestroyRoom = 37;
    public const int SetRoomHot = 42;

    public static readonly IReadOnlyDictionary<int, Func<ServerState, DataObject, DataObject>> Table =
        new Dictionary<int, Func<ServerState, DataObject, DataObject>>
        {
            [GetPlayerHandLog] = HandLogOperations.StaffPlayerHandLog,
            [GetDetailHandLog] = HandLogOperations.StaffDetailHandLog,
            [GetNextDetailHandLog] = HandLogOperations.StaffNextDetailHandLog,
            [GetServerBot] = Bots,
            [EditServerBot] = EditBot,
            [DestroyRoom] = Destroy,
            [SetRoomHot] = Hot,
        };

    private static DataObject Result(int e) => new DataObject().AddNumber("e", e);

    /// <summary>The bot roster as the staff list reads it: {"UserId","Type","IQ"}.</summary>
    private static DataObject Bots(ServerState server, DataObject p)
    {
        var skip = Math.Max(0, p.GetInt("Skip") ?? 0);
        var limit = Math.Clamp(p.GetInt("Limit") ?? 1000, 0, 1000);
        var rows = server.Accounts.Bots().Skip(skip).Take(limit)
            .Select(b => new DataObject().AddString("UserId", b.UserId).AddNumber("Type", b.Type).AddNumber("IQ", b.IQ)).ToList();
        return Result(0).Add("Results", rows);
    }

    /// <summary>Changes a bot's type (a <c>BotType</c>, 0 to 4) and IQ; only bots that fight play games.</summary>
    private static DataObject EditBot(ServerState server, DataObject p)
    {
        var userId = p.GetString("UserId");
        if (userId is null || !server.Accounts.Bots().Any(b => b.UserId == userId) || p.GetInt("Type") is not (>= 0 and <= 4) ||
            p.GetInt("IQ") is not (>= 0 and <= Game.Bots.BotLevel.MaxIq))
        {
            return Result(StaffOperations.CmdInvalid);
        }

        server.Accounts.SetBot(userId, p.GetInt("Type")!.Value, p.GetInt("IQ")!.Value);
        server.Bots.Reload();
        return Result(0);
    }

    /// <summary>Closes a room: a running game ends without a result, every member hears "onRoomDestroy".</summary>
    private static DataObject Destroy(ServerState server, DataObject p)
    {
        if (p.GetInt("RoomId") is not { } id || !server.World.Rooms.TryGetValue(id, out var room))
        {
            return Result(RoomOperations.RoomDoesNotExists);
        }

        GameReferee.Abort(server, room);
        Presence.PushRoom(server, room, "onRoomDestroy", new DataObject());
        foreach (var member in room.Members.ToList())
        {
            server.World.RoomOf.Remove(member.UserId);
        }

        server.World.Rooms.Remove(room.RoomId);
        return Result(0);
    }

    private static DataObject Hot(ServerState server, DataObject p)
    {
        if (p.GetInt("RoomId") is not { } id || !server.World.Rooms.TryGetValue(id, out var room))
        {
            return Result(RoomOperations.RoomDoesNotExists);
        }

        room.IsHot = p.GetBoolean("IsHot") ?? true;
        return Result(0);
    }
}
