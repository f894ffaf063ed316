/*
 * Builds the friends section: a bar of three sub-tabs and, below it, the three panels they switch
 * between. The controller receives the buttons, labels and panels as fields, and the bar reports
 * presses to its PressTab.
 */
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniUI;

public partial class UISocialFriendController
{
    public const float SubTabsHeight = 100;

    /// <summary>The sub-tab bar (friends, search, requests) over the three panels, filling <paramref name="parent"/>.</summary>
    public static UISocialFriendController Build(Node parent, bool secondEdition)
    {
        var node = UIBuild.Stretch(nameof(UISocialFriendController), parent);
        var controller = node.AddBehaviour<UISocialFriendController>();
        var band = UIKit.Band("SubTabs", node, 0, SubTabsHeight);
        // The order of these titles fixes each tab's index, so it must agree with FriendTab,
        // FindFriendTab and RequestFriendTab, which pick the buttons and labels below.
        controller.tabs = SocialTabs.Build(band,
            [LocalizationConstanceId.friend_tab_btn, LocalizationConstanceId.find_friend_tab_btn, LocalizationConstanceId.request_friend_btn],
            secondEdition, controller.PressTab);
        controller.friendBtn = controller.tabs.buttons[FriendTab];
        controller.findFriendBtn = controller.tabs.buttons[FindFriendTab];
        controller.requestFriendBtn = controller.tabs.buttons[RequestFriendTab];
        controller.friendTxt = controller.tabs.labels[FriendTab];
        controller.findFriendTxt = controller.tabs.labels[FindFriendTab];
        controller.requestFriendTxt = controller.tabs.labels[RequestFriendTab];

        // The panels share one area that begins 120 units down: the bar's 100 and a gap of 20.
        var content = UIKit.Inset("Content", node, 0, SubTabsHeight + 20, 0, 0);
        controller.uiSocialFriendFriendController = UISocialFriendFriendController.Build(content);
        controller.uiSocialFriendFindFriendController = UISocialFriendFindFriendController.Build(content);
        controller.uiSocialFriendRequestFriendController = UISocialFriendRequestFriendController.Build(content);
        controller.tabs.Select(FriendTab);
        // Returned inactive, with the friends tab already selected; the caller has to activate the
        // node to show it.
        node.SetActive(false);
        return controller;
    }
}
