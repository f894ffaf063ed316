using Common;
using Helper;
using Platform;

/// <summary>
/// What the client knows about the session: the signed-in player, the server clock, and the friend, world-chat,
/// news, event and mail lists with their change events. Advances the server clock every frame and moves the
/// daily-quest reset forward. The server link fills the lists and raises the events; nothing here empties them.
/// </summary>
public class DataCenter : Behaviour
{
    private ApplicationUser applicationUser = new();

    /// <summary>The server clock: milliseconds since 1970 as the server counts them; 0 until the first reply with "ts".</summary>
    public double currentMillisecond;

    private Dictionary<string, FriendItem>? friendDic;
    private List<MessageItem>? worldMessageItemLst;
    private List<MessageItem>? newsMessageItemLst;
    private List<EventItem>? eventItemLst;
    private List<MailUnitItem>? mailItemLst;
    private bool builtInNewsAdded;

    public event Action? OnUpdateFriendDic;
    public event Action? OnUpdateWorldMessageItem;
    public event Action? OnUpdateNewsMessageItem;
    public event Action? OnUpdateEventItem;
    public event Action? OnUpdateMailItem;

    /// <summary>
    /// Whether a player is signed in; the composition root points it at the server link's session state.
    /// While it answers false the daily-quest reset does not run.
    /// </summary>
    public static Func<bool> IsSignedIn = () => false;

    public ApplicationUser ApplicationUser => applicationUser;

    /// <summary>The server clock truncated toward zero.</summary>
    public long CurrentMillisecond => (long)Math.Truncate(currentMillisecond);

    public Dictionary<string, FriendItem> FriendDic => friendDic ??= new();
    public List<MessageItem> WorldMessageItemLst => worldMessageItemLst ??= new();
    public List<MessageItem> NewsMessageItemLst => EnsureLists().newsMessageItemLst!;
    public List<EventItem> EventItemLst => eventItemLst ??= new();
    public List<MailUnitItem> MailItemLst => mailItemLst ??= new();

    public void SetCurrentMillisecond(double value) => currentMillisecond = value;

    public void RaiseUpdateFriendDic() => OnUpdateFriendDic?.Invoke();
    public void RaiseUpdateWorldMessageItem() => OnUpdateWorldMessageItem?.Invoke();
    public void RaiseUpdateNewsMessageItem() => OnUpdateNewsMessageItem?.Invoke();
    public void RaiseUpdateEventItem() => OnUpdateEventItem?.Invoke();
    public void RaiseUpdateMailItem() => OnUpdateMailItem?.Invoke();

    protected override void OnCreated()
    {
        EnsureLists();
    }

    protected override void OnFrame()
    {
        AdvanceClock(Time.DeltaTime);
    }

    /// <summary>One frame of the server clock and the daily-quest reset.</summary>
    public void AdvanceClock(double deltaSeconds)
    {
        currentMillisecond += deltaSeconds * 1000.0;
        CheckDailyReset();
    }

    /// <summary>
    /// When a signed-in player's clock has passed the daily-quest reset time, zero the daily counters and the
    /// taken rewards and move the reset forward by whole days from its old value until it lies past the clock, so
    /// that the reset keeps the server's time of day however late the client noticed it.
    /// </summary>
    private void CheckDailyReset()
    {
        if (currentMillisecond <= 1_000_000) return;
        if (!IsSignedIn() || GameManager.Instance?.ConfigGame?.DailyQuestConfig == null) return;
        var quest = applicationUser.UserDailyQuest;
        if (!(currentMillisecond > quest.TsNextReset)) return;

        long clock = CurrentMillisecond;
        long behind = clock - quest.TsNextReset;
        long days = behind / CustomDateTime.ONE_DAY_MILLITIME + 1;
        quest.TsNextReset += days * CustomDateTime.ONE_DAY_MILLITIME;
        quest._1 = 0;
        quest._2 = 0;
        quest._3 = 0;
        quest._4 = 0;
        quest.Dones = [];
        UILoadingView.CheckDailyQuestNotification();
    }

    private DataCenter EnsureLists()
    {
        friendDic ??= new();
        worldMessageItemLst ??= new();
        newsMessageItemLst ??= new();
        eventItemLst ??= new();
        mailItemLst ??= new();
        if (!builtInNewsAdded)
        {
            builtInNewsAdded = true;
            newsMessageItemLst.Add(new MessageItem
            {
                UserId = GameManager.AdminUserId,
                Message = "news_0_title",
                Ts = CustomDateTime.CurrentMillitime(new DateTime(2021, 3, 14, 7, 0, 0)),
            });
            newsMessageItemLst.Add(new MessageItem
            {
                UserId = GameManager.AdminUserId,
                Message = "news_1_title",
                Ts = CustomDateTime.CurrentMillitime(new DateTime(2021, 4, 27, 7, 0, 0)),
            });
        }
        return this;
    }

    /// <summary>Test reset of the seam.</summary>
    public static void ResetSeams() => IsSignedIn = () => false;
}
