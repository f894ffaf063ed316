/*
 * Builds the friend popup's nodes and wires them to its behaviour, whose OnCustomShow later calls
 * Show on the controller assigned here; were that field left null, the popup would open without
 * filling its list.
 */
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniUI;

public partial class RQ_UIFriendPopup
{
    /// <summary>The second edition's friend card: the friend part under the title.</summary>
    public static Node BuildTemplate()
    {
        var parts = UIKit.Popup(UIPopupConstanceId.UIFriendPopup, UISocialPopup.PopupWidth, UISocialPopup.PopupHeight,
            LocalizationConstanceId.friend_tab_btn, footerHeight: 0);
        var popup = parts.Root.AddBehaviour<RQ_UIFriendPopup>();
        popup.baseEffect = parts.Effect;
        parts.Close!.OnClick += popup.PressClose;
        popup.uiSocialFriendController = UISocialFriendController.Build(parts.Body, secondEdition: true);
        return parts.Root;
    }
}
