using Platform;

/// <summary>
/// The friend part of the social screens: the friend list, the player search and the requests waiting for an
/// answer, one sub-tab each. Both editions use it (the first edition's Friend tab, the second's friend popup).
/// </summary>
public partial class UISocialFriendController : Behaviour
{
    public const string AnalyticsScreen = "UISocialFriendController";

    public const int FriendTab = 0;
    public const int FindFriendTab = 1;
    public const int RequestFriendTab = 2;

    private static readonly string[] PressNames = ["PressFriend", "PressFindFriend", "PressRequestFriend"];

    public Button? friendBtn;
    public Button? findFriendBtn;
    public Button? requestFriendBtn;
    public Text? friendTxt;
    public Text? findFriendTxt;
    public Text? requestFriendTxt;
    public UISocialFriendFriendController? uiSocialFriendFriendController;
    public UISocialFriendFindFriendController? uiSocialFriendFindFriendController;
    public UISocialFriendRequestFriendController? uiSocialFriendRequestFriendController;
    public SocialTabs? tabs;

    /// <summary>Shows the panel on the sub-tab it was left on (the requests when no tab is marked).</summary>
    public void Show()
    {
        Node.SetActive(true);
        if (friendBtn != null && !friendBtn.Interactable) Select(FriendTab);
        else if (findFriendBtn != null && findFriendBtn.Interactable) Select(RequestFriendTab);
        else Select(FindFriendTab);
    }

    public void Hide() => Node.SetActive(false);

    public void PressFriend() => Select(FriendTab);

    public void PressFindFriend() => Select(FindFriendTab);

    public void PressRequestFriend() => Select(RequestFriendTab);

    /// <summary>The bar's press, by tab index.</summary>
    public void PressTab(int index) => Select(index);

    private void Select(int tab)
    {
        tabs?.Select(tab);
        if (tab == FriendTab) uiSocialFriendFriendController?.Show();
        else uiSocialFriendFriendController?.Hide();
        if (tab == FindFriendTab) uiSocialFriendFindFriendController?.Show();
        else uiSocialFriendFindFriendController?.Hide();
        if (tab == RequestFriendTab) uiSocialFriendRequestFriendController?.Show();
        else uiSocialFriendRequestFriendController?.Hide();
        FirebaseManager.LogCustom(AnalyticsScreen, PressNames[tab], "");
    }
}
