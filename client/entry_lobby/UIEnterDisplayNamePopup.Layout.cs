/*
 * Builds the display name popup and hands its behaviour the field and loading overlay it works
 * with. With no close button, OK is the only control that acts, and it leads to PressOk, which
 * hides the popup once the server accepts the name.
 */
using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniUI;

public partial class UIEnterDisplayNamePopup
{
    /// <summary>A card without a close button: a note, the name field and OK.</summary>
    public static Node BuildTemplate()
    {
        var popup = UIKit.Popup(UIPopupConstanceId.UIEnterDisplayNamePopup, 960, 760, LocalizationConstanceId.enter_display_name_popup_title,
            closeButton: false);
        var view = popup.Root.AddBehaviour<UIEnterDisplayNamePopup>();
        view.baseEffect = popup.Effect;
        UIKit.Label(popup.Body, "Note", LocalizationConstanceId.enter_display_name_note_title, TypeScale.Body, UIKit.InkSoft, 0.5f, 1, 860, 150,
            0, -10);
        // The same limit is set again in OnCustomStart, and Refusal checks the length once more
        // before sending.
        view.displayNameField = UIKit.Field(popup.Body, "DisplayNameField", LocalizationConstanceId.display_name_placeholder_title, 840, 120,
            y: -60, characterLimit: Constance.MAX_LENGTH_DISPLAY_NAME);
        UIKit.FooterButton(popup, "OkButton", LocalizationConstanceId.confirm_btn, ButtonStyle.Primary, 480).OnClick += view.PressOk;
        view.uiLoadingController = UILoadingController.Build("Loading", popup.Card);
        return popup.Root;
    }
}
