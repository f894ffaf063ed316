using Tavrin.MiniLocalization;
using Tavrin.MiniUI;

public partial class UISocialPopup
{
    /// <summary>A tall card with the tab row and the room's chat under it.</summary>
    public static Platform.Node BuildTemplate()
    {
        var parts = UIKit.Popup(UIPopupConstanceId.UISocialPopup, 1000, 1640, LocalizationConstanceId.message_tab_btn, footerHeight: 0);
        var popup = parts.Root.AddBehaviour<UISocialPopup>();
        popup.baseEffect = parts.Effect;
        parts.Close!.OnClick += popup.PressClose;
        var tabRow = UIKit.Band("Tabs", parts.Body, 0, 100);
        popup.tabs = UIKit.Tabs(tabRow, [LocalizationConstanceId.inroom_tab_btn]);
        var page = UIKit.Inset("Page", parts.Body, 0, 120, 0, 0);
        var chat = UIInroomChatController.Build(page);
        chat.uiSocialPopup = popup;
        popup.uiInroomChatController = chat;
        return parts.Root;
    }
}
