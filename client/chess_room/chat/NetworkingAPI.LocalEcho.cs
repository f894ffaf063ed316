namespace Networking;

public static partial class NetworkingAPI
{
    /// <summary>
    /// Hands a room message to the room's listeners as if the server had sent it back, without sending it: a
    /// chat-banned player still sees his own message, and nobody else does.
    /// </summary>
    public static void EchoSendRPC(RoomPlayer sender, DataObject rpc) => OnSendRPC?.Invoke(sender, rpc);
}
