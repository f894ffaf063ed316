using System.Numerics;
using Networking;
using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;
using Tavrin.MiniUI;

/// <summary>
/// The first edition's social popup: a Message tab (world chat, news and the room's chat) and a Friend tab
/// (friends, search, requests), with unread badges. It opens on the tab it was left on; the Message tab lands on
/// the room's chat during a game and on world chat elsewhere.
/// </summary>
public partial class UISocialPopup : UIPopupBase
{
    public static readonly Color buttonActiveNameColor = Color.FromBytes(238, 217, 151);
    public static readonly Color buttonInactiveNameColor = Color.FromBytes(120, 120, 120);

    public const int MessageTab = 0;
    public const int FriendTab = 1;

    public Button? messageBtn;
    public Button? friendBtn;
    public Text? messageTxt;
    public Text? friendTxt;
    public Image? tabFocusLineImg;
    public UISocialMessageController? uiSocialMessageController;
    public UISocialFriendController? uiSocialFriendController;
    public BadgeView? messageUINotificationController;
    public BadgeView? friendUINotificationController;
    public SocialTabs? tabs;

    /// <summary>The room's chat panel inside the Message tab.</summary>
    public UIInroomChatController? uiInroomChatController => uiSocialMessageController?.uiInroomChatController;

    public override void OnCustomShow(object?[] instantiateData)
    {
        base.OnCustomShow(instantiateData);
        if (messageBtn != null && messageBtn.Interactable)
        {
            PressFriend();
        }
        else
        {
            SelectTop(MessageTab);
            uiSocialFriendController?.Hide();
            uiSocialMessageController?.Show(NetworkingAPI.InRoom ? UISocialMessageController.InroomChatTab : UISocialMessageController.WorldChatTab);
        }

        UIInroomView.OnInroomChatMessageLstChange -= OnUpdateSocialCount;
        UIInroomView.OnInroomChatMessageLstChange += OnUpdateSocialCount;
        NotificationManager.OnUpdateSocialCount -= OnUpdateSocialCount;
        NotificationManager.OnUpdateSocialCount += OnUpdateSocialCount;
        OnUpdateSocialCount();
    }

    public override void OnCustomHide()
    {
        base.OnCustomHide();
        UIInroomView.OnInroomChatMessageLstChange -= OnUpdateSocialCount;
        NotificationManager.OnUpdateSocialCount -= OnUpdateSocialCount;
    }

    public override void OnCustomForceClose() => PressClose();

    public void PressClose() => UIManager.HidePopup(this);

    public void PressMessage()
    {
        SelectTop(MessageTab);
        uiSocialFriendController?.Hide();
        uiSocialMessageController?.Show(-1);
    }

    public void PressFriend()
    {
        SelectTop(FriendTab);
        uiSocialMessageController?.Hide();
        uiSocialFriendController?.Show();
    }

    /// <summary>The top bar's press, by tab index.</summary>
    public void PressTab(int index)
    {
        if (index == MessageTab) PressMessage();
        else PressFriend();
    }

    public void OnUpdateSocialCount()
    {
        messageUINotificationController?.SetCount(NotificationManager.MessageCount + UIInroomView.InroomChatMessageNotSeeCount);
        friendUINotificationController?.SetCount(NotificationManager.FriendCount);
    }

    /// <summary>Marks the top tab and moves the focus line under its button.</summary>
    private void SelectTop(int index)
    {
        tabs?.Select(index);
        var button = index == MessageTab ? messageBtn : friendBtn;
        if (tabFocusLineImg == null || button == null) return;
        var line = tabFocusLineImg.Node;
        var at = button.Node.LocalPosition;
        line.LocalPosition = new Vector3(at.X, at.Y + FocusLineOffset, line.LocalPosition.Z);
    }
}
