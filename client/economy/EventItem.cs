/// <summary>An event announcement of the event popup; its <see cref="Ts"/> identifies it.</summary>
public class EventItem
{
    /// <summary>Localization key of the message, or the message itself ("MsgKey").</summary>
    public string? Message;

    /// <summary>Milliseconds since 1970 ("Ts").</summary>
    public long Ts;

    /// <summary>The page the cell's button opens ("Link").</summary>
    public string? Link;

    /// <summary>Withdrawn: stays in the list, not shown ("IsDel").</summary>
    public bool IsDel;
}
