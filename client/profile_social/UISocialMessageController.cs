using Networking;
using Platform;
using Tavrin.MiniUI;

/// <summary>
/// The message part of the social screens: world chat, news and, during a game, the room's chat, each a sub-tab
/// with its unread badge. Both editions use it (inside the first edition's Message tab, and as the whole of the
/// second edition's social popup).
/// </summary>
public partial class UISocialMessageController : Behaviour
{
    public const string AnalyticsScreen = "UISocialMessageController";

    public const int WorldChatTab = 0;
    public const int NewsTab = 1;
    public const int InroomChatTab = 2;

    private static readonly string[] PressNames = ["PressWorldChat", "PressNews", "PressInroomChat"];

    public Button? worldChatBtn;
    public Button? newsBtn;
    public Button? inroomChatBtn;
    public Text? worldChatTxt;
    public Text? newsTxt;
    public Text? inroomChatTxt;
    public UISocialMessageWorldChatController? uiSocialMessageWorldChatController;
    public UISocialMesageNewsController? uiSocialMessageNewsController;
    public UIInroomChatController? uiInroomChatController;
    public BadgeView? worldChatUINotificationController;
    public BadgeView? newsUINotificationController;
    public BadgeView? inroomChatUINotificationController;
    public SocialTabs? tabs;

    /// <summary>
    /// Shows the panel on a sub-tab: in a room 0 is world chat, 1 news and anything else the room's chat; outside
    /// one the room's tab is hidden and any value but 0 and 1 returns to news unless world chat is current.
    /// </summary>
    public void Show(int id)
    {
        Node.SetActive(true);
        if (NetworkingAPI.InRoom)
        {
            tabs?.SetTabVisible(InroomChatTab, true);
            Select(id switch { 0 => WorldChatTab, 1 => NewsTab, _ => InroomChatTab });
        }
        else
        {
            tabs?.SetTabVisible(InroomChatTab, false);
            Select(id switch
            {
                1 => NewsTab,
                0 => WorldChatTab,
                _ => worldChatBtn != null && worldChatBtn.Interactable ? NewsTab : WorldChatTab,
            });
        }

        NotificationManager.OnUpdateSocialCount -= OnUpdateSocialCount;
        NotificationManager.OnUpdateSocialCount += OnUpdateSocialCount;
        UIInroomView.OnInroomChatMessageLstChange -= OnUpdateSocialCount;
        UIInroomView.OnInroomChatMessageLstChange += OnUpdateSocialCount;
        OnUpdateSocialCount();
    }

    public void Hide() => Node.SetActive(false);

    protected override void OnDisabled()
    {
        NotificationManager.OnUpdateSocialCount -= OnUpdateSocialCount;
        UIInroomView.OnInroomChatMessageLstChange -= OnUpdateSocialCount;
    }

    public void PressWorldChat() => Select(WorldChatTab);

    public void PressNews() => Select(NewsTab);

    public void PressInroomChat() => Select(InroomChatTab);

    /// <summary>The bar's press, by tab index.</summary>
    public void PressTab(int index) => Select(index);

    public void OnUpdateSocialCount()
    {
        worldChatUINotificationController?.SetCount(NotificationManager.WorldChatPingCount);
        newsUINotificationController?.SetCount(NotificationManager.NewsPingCount);
        inroomChatUINotificationController?.SetCount(UIInroomView.InroomChatMessageNotSeeCount);
    }

    /// <summary>Marks the sub-tab, shows its panel, hides the others and records the choice, as a press does.</summary>
    private void Select(int tab)
    {
        tabs?.Select(tab);
        if (tab == WorldChatTab) uiSocialMessageWorldChatController?.Show();
        else uiSocialMessageWorldChatController?.Hide();
        if (tab == NewsTab) uiSocialMessageNewsController?.Show();
        else uiSocialMessageNewsController?.Hide();
        if (tab == InroomChatTab) uiInroomChatController?.Show();
        else uiInroomChatController?.Hide();
        FirebaseManager.LogCustom(AnalyticsScreen, PressNames[tab], "");
    }
}
