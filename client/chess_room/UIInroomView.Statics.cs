/// <summary>
/// What the room screens of both editions share with the rest of the client: the room password of a
/// join-as-player request and the room's chat list with its unread count and change event.
/// </summary>
public partial class UIInroomView
{
    /// <summary>The password sent with a join-as-player request of this room; cleared when the screen hides.</summary>
    public static string ROOM_PASS = string.Empty;

    /// <summary>The messages received since the room screen was last shown, oldest first.</summary>
    public static List<InroomChatMessage> InroomChatMessageLst = new();

    /// <summary>Messages received while the chat panel was not showing the list.</summary>
    public static int InroomChatMessageNotSeeCount;

    /// <summary>Raised after a message was appended to <see cref="InroomChatMessageLst"/>.</summary>
    public static event Action? OnInroomChatMessageLstChange;

    public static void RaiseInroomChatMessageLstChange() => OnInroomChatMessageLstChange?.Invoke();

    /// <summary>Back to the start-up state (tests).</summary>
    public static void ResetStaticsForTests()
    {
        ROOM_PASS = string.Empty;
        InroomChatMessageLst = new();
        InroomChatMessageNotSeeCount = 0;
        OnInroomChatMessageLstChange = null;
    }
}
