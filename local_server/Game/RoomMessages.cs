using LocalServer.Operations;
using Networking;

namespace LocalServer.Game;

/// <summary>
/// The in-room messages ("sendRPCRoom") a client may send: a small flat object such as the chat's {"t":0,"m":text},
/// with the chat's own limits on its text. Every member receives it and the game's hand log keeps it, so no player
/// may make it deep or large.
/// </summary>
public static class RoomMessages
{
    public const int MaxKeys = 8;
    public const int MaxKeyLength = 32;

    /// <summary>Null when the message may go to the room, else why not.</summary>
    public static string? Problem(DataObject? rpc)
    {
        if (rpc is null) return "no \"RPC\" object";
        if (rpc.Count > MaxKeys) return "more than " + MaxKeys + " keys";
        foreach (var (key, value) in rpc)
        {
            if (key.Length > MaxKeyLength) return "a key longer than " + MaxKeyLength;
            switch (value)
            {
                case string text when text.Length > MessageOperations.MaxChatLength || text.Any(char.IsControl):
                    return "\"" + key + "\" longer than " + MessageOperations.MaxChatLength + " characters or with a control character";
                case string text when key == "m" && !ChatCharacters.AllAllowed(text):
                    return "a chat text with characters the client does not send";
                case string:
                case bool:
                    break;
                case double or float or int or long:
                    var number = Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture);
                    if (key == "t" && (number != Math.Floor(number) || number is < int.MinValue or > int.MaxValue))
                    {
                        return "\"t\" is not a whole number";
                    }

                    break;
                default:
                    return "\"" + key + "\" is not a number, a text or a flag";
            }
        }

        return null;
    }
}
