using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniUI;

public partial class UISocialPopup
{
    public const float PopupWidth = 1000;
    public const float PopupHeight = 1720;
    public const float TopTabsHeight = 110;

    /// <summary>Where the focus line sits below the centre of the chosen tab: along its lower edge.</summary>
    public const float FocusLineOffset = -(TopTabsHeight / 2 - 18);

    /// <summary>A tall card: the Message and Friend tabs with their badges and focus line, then the chosen part.</summary>
    public static Node BuildTemplate()
    {
        var parts = UIKit.Popup(UIPopupConstanceId.UISocialPopup, PopupWidth, PopupHeight, LobbyTextKeys.social_btn, footerHeight: 0);
        var popup = parts.Root.AddBehaviour<UISocialPopup>();
        popup.baseEffect = parts.Effect;
        parts.Close!.OnClick += popup.PressClose;

        var top = UIKit.Band("TopTabs", parts.Body, 0, TopTabsHeight);
        popup.tabs = SocialTabs.Build(top, [LocalizationConstanceId.message_tab_btn, LocalizationConstanceId.friend_tab_btn], false, popup.PressTab);
        popup.messageBtn = popup.tabs.buttons[MessageTab];
        popup.friendBtn = popup.tabs.buttons[FriendTab];
        popup.messageTxt = popup.tabs.labels[MessageTab];
        popup.friendTxt = popup.tabs.labels[FriendTab];
        popup.messageUINotificationController = UIKit.Badge(popup.messageBtn!.Node, 44);
        popup.friendUINotificationController = UIKit.Badge(popup.friendBtn!.Node, 44);
        var line = UIKit.Place("FocusLine", top, 0.5f, 0.5f, 180, 6);
        popup.tabFocusLineImg = UIBuild.Image(line, UIKit.Gold, UIBuild.Picture("button.png", 4), raycast: false);

        var page = UIKit.Inset("Page", parts.Body, 0, TopTabsHeight + 30, 0, 0);
        popup.uiSocialMessageController = UISocialMessageController.Build(page, secondEdition: false, popup, null);
        popup.uiSocialFriendController = UISocialFriendController.Build(page, secondEdition: false);
        // opens on the Message tab the first time
        popup.tabs.Select(MessageTab);
        return parts.Root;
    }
}
