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
    public const int DestroyRoom = 37;
    public const int SetRoomHot = 42;

    public static readonly IReadOnlyDictionary<int, Func<ServerState, DataObject, DataObject>> Table =
        new Dictionary<int, Func<ServerState, DataObject, DataObject>>
        {
            [DestroyRoom] = Destroy,
            [SetRoomHot] = Hot,
        };

    private static DataObject Result(int e) => new DataObject().AddNumber("e", e);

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
