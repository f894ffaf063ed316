/*
 * Builds the unlink confirmation card and wires its buttons to the view. The code plate and the
 * input field are handed over as captchaTxt and captchaField; OnCustomShow refills the first and
 * empties the second, and PressOk compares the two.
 */
using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniUI;

public partial class UIConfirmUnConnectFacebookPopup
{
    /// <summary>A card with the note, the code in large digits on a dark plate, the field to type it and the confirm button.</summary>
    public static Node BuildTemplate()
    {
        var popup = UIKit.Popup(UIPopupConstanceId.UIConfirmUnConnectFacebookPopup, 960, 960, LocalizationConstanceId.un_connect_facebook_popup_title);
        var view = popup.Root.AddBehaviour<UIConfirmUnConnectFacebookPopup>();
        view.baseEffect = popup.Effect;
        popup.Close!.OnClick += view.PressClose;
        UIKit.Label(popup.Body, "Note", LocalizationConstanceId.un_connect_facebook_note, TypeScale.Body, UIKit.InkSoft, 0.5f, 1, 860, 130, 0, -10);
        UIKit.Label(popup.Body, "CodeTitle", LocalizationConstanceId.captcha_title, TypeScale.Label, UIKit.InkSoft, 0.5f, 1, 860, 60, 0, -150);
        var plate = UIKit.Place("Code", popup.Body, 0.5f, 1, 520, 150, 0, -220);
        UIKit.Card(plate, UIKit.Night);
        // Created without text because OnCustomShow draws a code at each show. PressOk reads the
        // expected code from this text, so anything else written here changes what the player must
        // type.
        view.captchaTxt = UIKit.Text(plate, null, TypeScale.Display, UIKit.Gold, bold: true);
        // The limit is the same constant that sets the generated code's length; a smaller one
        // would make a match impossible.
        view.captchaField = UIKit.Field(popup.Body, "CaptchaField", LocalizationConstanceId.captcha_placeholder_title, 520, 120, ContentType.IntegerNumber,
            y: -170, characterLimit: Constance.MAX_LENGTH_CAPTCHA);
        UIKit.FooterButton(popup, "OkButton", LocalizationConstanceId.confirm_btn, ButtonStyle.Danger, 480).OnClick += view.PressOk;
        return popup.Root;
    }
}
