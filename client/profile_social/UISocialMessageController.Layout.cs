/*
 * Assembles the sub-tab bar with its badges and, in one content area below it, the world chat,
 * news and room chat panels. Each part is stored in a controller field, through which Show and
 * Select later switch panels and OnUpdateSocialCount sets the badges.
 */
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniUI;

public partial class UISocialMessageController
{
    public const float SubTabsHeight = 100;

    /// <summary>The sub-tab bar (world chat, news, room chat, each with a badge) over the three panels, filling <paramref name="parent"/>.</summary>
    public static UISocialMessageController Build(Node parent, bool secondEdition, UISocialPopup? popup, RQ_UISocialPopup? rqPopup)
    {
        var node = UIBuild.Stretch(nameof(UISocialMessageController), parent);
        var controller = node.AddBehaviour<UISocialMessageController>();
        var band = UIKit.Band("SubTabs", node, 0, SubTabsHeight);
        // The order of these keys must match WorldChatTab, NewsTab and InroomChatTab (0, 1, 2),
        // because the buttons and labels below, and the index given to PressTab, are looked up by
        // those constants.
        controller.tabs = SocialTabs.Build(band,
            [LocalizationConstanceId.world_chat_tab_btn, LocalizationConstanceId.news_tab_btn, LocalizationConstanceId.inroom_tab_btn],
            secondEdition, controller.PressTab);
        controller.worldChatBtn = controller.tabs.buttons[WorldChatTab];
        controller.newsBtn = controller.tabs.buttons[NewsTab];
        controller.inroomChatBtn = controller.tabs.buttons[InroomChatTab];
        controller.worldChatTxt = controller.tabs.labels[WorldChatTab];
        controller.newsTxt = controller.tabs.labels[NewsTab];
        controller.inroomChatTxt = controller.tabs.labels[InroomChatTab];
        controller.worldChatUINotificationController = UIKit.Badge(controller.worldChatBtn!.Node, 40);
        controller.newsUINotificationController = UIKit.Badge(controller.newsBtn!.Node, 40);
        controller.inroomChatUINotificationController = UIKit.Badge(controller.inroomChatBtn!.Node, 40);

        // The content starts 120 units down: the 100 of the bar and a gap of 20.
        var content = UIKit.Inset("Content", node, 0, SubTabsHeight + 20, 0, 0);
        controller.uiSocialMessageWorldChatController = UISocialMessageWorldChatController.Build(content);
        controller.uiSocialMessageNewsController = UISocialMesageNewsController.Build(content);
        var chat = UIInroomChatController.Build(content);
        chat.uiSocialPopup = popup;
        chat.rq_uiSocialPopup = rqPopup;
        controller.uiInroomChatController = chat;
        // Marks the tab on the bar only; the panels are switched by the controller's own Select,
        // which Show calls.
        controller.tabs.Select(WorldChatTab);
        node.SetActive(false);
        return controller;
    }
}
