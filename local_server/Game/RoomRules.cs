using LocalServer.Operations;
using Networking;

namespace LocalServer.Game;

/// <summary>
/// The client's checks on a new room that the server repeats. The stake is checked against the player's coins
/// where the room is made; its tier bounds are the client's own offer, not a rule of the room.
/// </summary>
public static class RoomRules
{
    public const int MaxPasswordLength = 16;

    /// <summary>The room error that refuses the room, or none when it may be made.</summary>
    public static int? RefuseNewRoom(DataObject properties, string? password) =>
        (password ?? string.Empty).Length > MaxPasswordLength ? RoomOperations.UnknownError : null;
}
