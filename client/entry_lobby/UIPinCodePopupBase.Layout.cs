/*
 * Builds the card that both e-mail PIN popups show. Each BuildTemplate passes its popup id, title
 * key and note key to PinCodeLayout.Build, which lays out the controls, stores them in the fields
 * UIPinCodePopupBase reads and hooks the buttons to its Press methods. The type argument decides
 * which twin's behaviour sits on the root; the rest is shared.
 */
using System.Numerics;
using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniUI;

public partial class UIForgotPasswordPopup
{
    public static Node BuildTemplate() =>
        PinCodeLayout.Build<UIForgotPasswordPopup>(UIPopupConstanceId.UIForgotPasswordPopup, LocalizationConstanceId.forgot_password_popup_title,
            LocalizationConstanceId.forgot_password_note_title);
}

public partial class UIConfirmEmailPopup
{
    public static Node BuildTemplate() =>
        PinCodeLayout.Build<UIConfirmEmailPopup>(UIPopupConstanceId.UIConfirmEmailPopup, LocalizationConstanceId.confirm_email_popup_title,
            LocalizationConstanceId.confirm_email_note_title);
}

/// <summary>The twins' one card: a note, the e-mail field, the PIN field beside the resend button and its cooldown ring, OK.</summary>
internal static class PinCodeLayout
{
    public static Node Build<T>(string name, string titleKey, string noteKey) where T : UIPinCodePopupBase, new()
    {
        var popup = UIKit.Popup(name, 960, 1000, titleKey);
        var view = popup.Root.AddBehaviour<T>();
        view.baseEffect = popup.Effect;
        popup.Close!.OnClick += view.PressClose;
        var body = popup.Body;
        UIKit.Label(body, "Note", noteKey, TypeScale.Label, UIKit.InkSoft, 0.5f, 1, 860, 140, 0, -10);
        view.emailField = UIKit.Field(body, "EmailField", LocalizationConstanceId.email_placeholder_title, 840, 120, ContentType.Email,
            y: 60, characterLimit: Constance.MAX_LENGTH_EMAIL);
        // Together the PIN field and the resend button fill the width of the e-mail field: 480
        // wide around -180 covers -420 to 60, and 340 wide around 250 covers 80 to 420, which
        // leaves a gap of 20.
        view.pinCodeField = UIKit.Field(body, "PinCodeField", LocalizationConstanceId.pin_code_placeholder_title, 480, 120, ContentType.IntegerNumber,
            x: -180, y: -110, characterLimit: Constance.MIN_PIN_CODE_LENGTH);
        var resend = UIKit.Button(body, "ResendCodeButton", LocalizationConstanceId.resend_pin_code_btn, ButtonStyle.Secondary, 340, 120, 250, -110,
            TypeScale.Label);
        resend.OnClick += view.PressResendCode;
        var label = resend.Node.Find("Label")!;
        // The ring starts at 22 and is 68 wide, so it ends at 90; a label that starts at 96 clears
        // it.
        label.OffsetMin = new Vector2(96, label.OffsetMin.Y);
        var ring = UIKit.Place("ResendRing", resend.Node, 0, 0.5f, 68, 68, 22);
        view.resendEmailImg = UIBuild.Image(ring, UIKit.Gold, UIBuild.Picture("ring.png"), raycast: false);
        view.resendEmailImg.Type = ImageType.Filled;
        view.resendEmailImg.FillMethod = FillMethod.Radial360;
        // Starts empty; OnFrame then sets the fill from the time left in the cooldown.
        view.resendEmailImg.FillAmount = 0;
        UIKit.FooterButton(popup, "OkButton", LocalizationConstanceId.confirm_btn, ButtonStyle.Primary, 480).OnClick += view.PressOk;
        view.uiLoadingController = UILoadingController.Build("Loading", popup.Card);
        return popup.Root;
    }
}
