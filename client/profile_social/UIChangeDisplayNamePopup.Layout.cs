/*
 * Builds the rename card as a node tree in code and fills the view's fields, which its show and
 * confirm handlers then use.
 */
using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniUI;

public partial class UIChangeDisplayNamePopup
{
    /// <summary>A card with the price note, the name field and the confirm button.</summary>
    public static Node BuildTemplate()
    {
        var popup = UIKit.Popup(UIPopupConstanceId.UIChangeDisplayNamePopup, 960, 800, LocalizationConstanceId.change_display_name_popup_title);
        var view = popup.Root.AddBehaviour<UIChangeDisplayNamePopup>();
        view.baseEffect = popup.Effect;
        popup.Close!.OnClick += view.PressClose;
        UIKit.Label(popup.Body, "Note", LocalizationConstanceId.change_display_name_note_title, TypeScale.Body, UIKit.InkSoft, 0.5f, 1, 860, 110,
            0, -10);
        var price = UIKit.Place("Price", popup.Body, 0.5f, 1, 260, 90, 0, -140);
        // Printed from the same Price constant that Refusal checks, so the shown and the required
        // amounts stay equal.
        UIKit.CurrencyChip(price, null, UIKit.Ink.WithAlpha(0.8f)).Content = Price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The icon is looked up under the chip's node, so this must follow the CurrencyChip call.
        // Its sprite is set in OnCustomShow, when the configuration is read.
        view.gemIcon = price.Find("Icon")!.GetBehaviour<Image>();
        view.displayNameField = UIKit.Field(popup.Body, "DisplayNameField", LocalizationConstanceId.display_name_placeholder_title, 840, 120,
            y: -100, characterLimit: Constance.MAX_LENGTH_DISPLAY_NAME);
        UIKit.FooterButton(popup, "OkButton", LocalizationConstanceId.confirm_btn, ButtonStyle.Primary, 480).OnClick += view.PressOk;
        view.uiLoadingController = UILoadingController.Build("Loading", popup.Card);
        return popup.Root;
    }
}
