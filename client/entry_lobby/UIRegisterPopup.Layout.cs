/*
 * Lays out the registration card and connects it to the popup's logic. The nodes that
 * UIRegisterPopup reads later are stored in its fields, while the buttons only get their click
 * handlers. PressRegister reads the three inputs and the check box when the register button is
 * pressed.
 */
using Platform;
using Tavrin.MiniUI;

public partial class UIRegisterPopup
{
    /// <summary>A card with the three fields, the terms check box with a link to the terms, and the register button.</summary>
    public static Node BuildTemplate()
    {
        var popup = UIKit.Popup(UIPopupConstanceId.UIRegisterPopup, 960, 1150, LocalizationConstanceId.register_popup_title);
        var view = popup.Root.AddBehaviour<UIRegisterPopup>();
        view.baseEffect = popup.Effect;
        popup.Close!.OnClick += view.PressClose;
        var body = popup.Body;
        UIKit.Label(body, "Note", LocalizationConstanceId.register_note_title, TypeScale.Label, UIKit.InkSoft, 0.5f, 1, 860, 70, 0, -10);
        // The three inputs are 120 high and stand 140 apart (250, 110, -30), which leaves 20
        // between them. A change of height needs new y values for the rows below too.
        view.usernameField = UIKit.Field(body, "UsernameField", LocalizationConstanceId.username_placeholder_title, 840, 120,
            y: 250, characterLimit: Constance.MAX_LENGTH_USERNAME);
        view.passwordField = UIKit.Field(body, "PasswordField", LocalizationConstanceId.password_placeholder_title, 840, 120,
            ContentType.Password, y: 110, characterLimit: Constance.MAX_LENGTH_PASSWORD);
        view.rePasswordField = UIKit.Field(body, "RePasswordField", LocalizationConstanceId.repeat_password_placeholder_title, 840, 120,
            ContentType.Password, y: -30, characterLimit: Constance.MAX_LENGTH_PASSWORD);
        view.policyToggle = UIKit.Checkbox(body, "PolicyToggle", LocalizationConstanceId.agree_term_policy_title, 840, 130, 0, -180);
        // The terms open from a separate link, so reading them does not tick the box.
        UIKit.Link(body, "TermPolicyButton", LocalizationConstanceId.term_policy_btn, 840, 80, 0, -300).OnClick += view.PressTempPolicy;
        UIKit.FooterButton(popup, "RegisterButton", LocalizationConstanceId.register_btn, ButtonStyle.Primary, 560).OnClick += view.PressRegister;
        return popup.Root;
    }
}
