using Common;

/// <summary>A world-chat message or a news item; its <see cref="Ts"/> is its identity in the lists.</summary>
public class MessageItem
{
    /// <summary>The sender's user id ("UserId").</summary>
    public string? UserId;

    /// <summary>The sender's cached summary; empty until a row looks the sender up.</summary>
    public UserUnit? UserUnit;

    /// <summary>The text ("Msg" of world chat) or the localization key of a news item ("MsgKey").</summary>
    public string? Message;

    /// <summary>Send time, milliseconds since 1970 on the server clock ("Ts").</summary>
    public long Ts;

    /// <summary>Deleted by staff; never shown ("IsDel").</summary>
    public bool IsDel;
}
