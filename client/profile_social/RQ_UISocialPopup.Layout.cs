/*
 * Builds the social popup's nodes and fills in the message controller that OnCustomShow opens on a
 * sub-tab and uiInroomChatController reads through, so both do nothing useful until this
 * assignment is made.
 */
using Platform;
using Tavrin.MiniUI;

public partial class RQ_UISocialPopup
{
    /// <summary>The second edition's card: the message part under the title.</summary>
    public static Node BuildTemplate()
    {
        var parts = UIKit.Popup(UIPopupConstanceId.UISocialPopup, UISocialPopup.PopupWidth, UISocialPopup.PopupHeight, LobbyTextKeys.social_btn,
            footerHeight: 0);
        var popup = parts.Root.AddBehaviour<RQ_UISocialPopup>();
        popup.baseEffect = parts.Effect;
        parts.Close!.OnClick += popup.PressClose;
        popup.uiSocialMessageController = UISocialMessageController.Build(parts.Body, secondEdition: true, null, popup);
        return parts.Root;
    }
}
