using Common;

/// <summary>One chat message of the joined room, as the chat list, its rows and the bubbles show it.</summary>
public class InroomChatMessage
{
    public string UserId = string.Empty;

    /// <summary>The sender's summary, fetched when a row first shows the message.</summary>
    public UserUnit? UserUnit;

    /// <summary>Server time of receipt, milliseconds since 1970.</summary>
    public long TsSend;

    public string Message = string.Empty;
}
