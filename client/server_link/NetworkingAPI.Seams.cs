using Tavrin;

namespace Networking;

// SEAM: stand-ins for members that later parts of the server link provide (the event dispatcher and the
// room model). Each is as small as the connection life cycle needs; the part that owns it replaces this file.
public static partial class NetworkingAPI
{
    /// <summary>
    /// SEAM (event dispatcher): hands the connection events to their handlers and the two session-ending
    /// events to their boxes; every other event is logged as unknown.
    /// </summary>
    public static void OnEvent(OperationEvent e)
    {
        switch (e.OperationCode)
        {
            case OPEN:
                TestOpen(e);
                break;
            case CLOSE:
                TestClose(e);
                break;
            case ERROR:
                TestError(e);
                break;
            case CONNECT:
                TestConnect(e);
                break;
            case BOOP:
                TestBoop(e);
                break;
            case DISCONNECT:
                TestDisconnect(e);
                break;
            case "onForceDisconnect":
                ShowDisconnect();
                break;
            case "onOtherPlayerLogin":
                ShowOtherPlayerLoginDisconnect();
                break;
            default:
                xDebug.LogError("Event not exists in client " + e.ToStringFull());
                break;
        }
    }

    /// <summary>SEAM (room model): makes a room object the joined room; refuses everything until the room model exists.</summary>
    public static bool SetRoomData(DataObject? room)
    {
        if (room is null || !GameManager.IsExists) return false;
        xDebug.LogWarning("A room to rejoin was offered, but the room model is not built yet");
        return false;
    }
}

/// <summary>SEAM (room model): the joined room.</summary>
public partial class RoomBase
{
}

/// <summary>SEAM (room model): a seated player or spectator of the joined room.</summary>
public partial class RoomPlayer
{
}
