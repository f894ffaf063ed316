/// <summary>What the replay viewer keeps beyond one replay: the replay cache and the replayed chat.</summary>
public partial class UIAdminToolGetDetailHandLogPopup
{
    /// <summary>Hand id to detail record, for the whole run; both editions' openers look here before asking.</summary>
    public static readonly Dictionary<string, UIAdminToolGetDetailHandLogItem> BackupDetailHandLogDic = new();

    /// <summary>The chat messages of the position on show, oldest first.</summary>
    public static List<InroomChatMessage> InroomChatMessageLst = new();

    /// <summary>Raised after the position on show was rebuilt.</summary>
    public static event Action? OnInroomChatMessageLstChange;

    public static void RaiseInroomChatMessageLstChange() => OnInroomChatMessageLstChange?.Invoke();

    /// <summary>Back to the start-up state (tests).</summary>
    public static void ResetStaticsForTests()
    {
        BackupDetailHandLogDic.Clear();
        InroomChatMessageLst = new();
        OnInroomChatMessageLstChange = null;
    }
}
