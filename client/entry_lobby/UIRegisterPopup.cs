/*
 * Checks the registration form on the device and sends it to the server. OnCustomShow resets the
 * form, and PressRegister then tests the terms, the user name, the password and its repetition in
 * that order, stopping with a banner at the first failure. Only a form that passes reaches
 * NetworkingAPI.Register, whose two callbacks handle the server's answer and a failed request. On
 * success the credentials go into UILoadingView's static fields, and the same reply is later
 * handed to its CheckLoginResponse.
 */
using Platform;
using Common;
using Networking;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;

/// <summary>
/// Creates an account from the sign-in panel: user name, password twice and the accepted terms. A created account
/// is stored as the sign-in method at once, but signs in only when the player presses the success box's button.
/// </summary>
public partial class UIRegisterPopup : UIPopupBase
{
    public const string AnalyticsScreen = "UIRegisterPopup";

    public TextInput? usernameField;
    public TextInput? passwordField;
    public TextInput? rePasswordField;
    public Toggle? policyToggle;

    public override void OnCustomStart()
    {
        foreach (var field in new[] { usernameField, passwordField, rePasswordField })
            if (field != null) field.CharacterLimit = Constance.MAX_LENGTH_USERNAME;
        // The name is normalized when editing ends, so PressRegister reads the normalized text
        // from the field. It is written back without notifying listeners.
        if (usernameField != null) usernameField.OnEndEdit += text => usernameField.SetTextWithoutNotify(Utility.NormalizeString(text));
    }

    public override void OnCustomShow(object?[] instantiateData)
    {
        rePasswordField?.SetTextWithoutNotify("");
        // Exactly two items prefill the user name and the password; with any other count both
        // start blank. The repeated password and the terms tick are cleared on every show, so the
        // player has to give them again.
        bool given = instantiateData.Length == 2;
        usernameField?.SetTextWithoutNotify(given ? instantiateData[0] as string ?? "" : "");
        passwordField?.SetTextWithoutNotify(given ? instantiateData[1] as string ?? "" : "");
        policyToggle?.SetIsOnWithoutNotify(false);
    }

    public override void OnCustomForceClose() => PressClose();

    public void PressClose() => UIManager.HidePopup(this);

    public void PressRegister()
    {
        // A missing check box counts as not accepted.
        if (policyToggle is not { IsOn: true })
        {
            UIManager.MessageBanner(LocalizationManager.GetText(LocalizationConstanceId.you_must_read_agree_term_policy_title));
            return;
        }
        var username = usernameField?.Text ?? "";
        // Both limits are inclusive: a name of exactly the minimum or the maximum length passes. A
        // missing field reads as "" and so has length 0.
        if (username.Length is < Constance.MIN_LENGTH_USERNAME or > Constance.MAX_LENGTH_USERNAME)
        {
            UIManager.MessageBanner(UILoadingView.Limits(LocalizationConstanceId.username_character_require_title,
                Constance.MIN_LENGTH_USERNAME, Constance.MAX_LENGTH_USERNAME));
            return;
        }
        var password = passwordField?.Text ?? "";
        if (password.Length is < Constance.MIN_LENGTH_PASSWORD or > Constance.MAX_LENGTH_PASSWORD)
        {
            UIManager.MessageBanner(UILoadingView.Limits(LocalizationConstanceId.password_character_require_title,
                Constance.MIN_LENGTH_PASSWORD, Constance.MAX_LENGTH_PASSWORD));
            return;
        }
        if ((rePasswordField?.Text ?? "") != password)
        {
            UIManager.MessageBanner(LocalizationManager.GetText(LocalizationConstanceId.confirm_password_not_correct_failed_title));
            return;
        }

        // The overlay stays up until one of the two callbacks hides it, so each of them does that
        // first.
        UIManager.ShowLoading(true, LocalizationManager.GetText(LocalizationConstanceId.register_process_title));
        NetworkingAPI.Register(username, password, response =>
        {
            UIManager.ShowLoading(false);
            // A reply without "e" is read as 0 before the comparison. Any code other than Ok
            // leaves the stored sign-in untouched and lets CheckLoginResponse deal with the reply.
            int e = response.ScriptData.GetInt("e") ?? 0;
            if (e != (int)LoginErrorCode.Ok)
            {
                UILoadingView.CheckLoginResponse(response);
                FirebaseManager.LogCustom(AnalyticsScreen, "PressRegister_" + username, UILoadingView.CodeName<LoginErrorCode>(e));
                return;
            }
            // These take the values captured when the button was pressed, not what the fields hold
            // when the reply arrives.
            UILoadingView.LAST_USERNAME = username;
            UILoadingView.LAST_PASSWORD = password;
            UILoadingView.LAST_LOGIN_TYPE = (int)UILoadingView.LoginType.Account;
            // The button passes on the registration reply itself, so no separate login request is
            // sent from here.
            UIManager.MessageBox(
                LocalizationManager.GetText(LocalizationConstanceId.message_box_notification_popup_title),
                LocalizationManager.GetText(LocalizationConstanceId.register_success_title),
                false,
                [new ButtonOption(LocalizationManager.GetText(LocalizationConstanceId.login_btn), () => UILoadingView.CheckLoginResponse(response))]);
            FirebaseManager.CustomEvent(AnalyticsScreen, new AnalyticsParameter("Username", username));
        }, response =>
        {
            UIManager.ShowLoading(false);
            UIManager.MessageBanner(LocalizationManager.GetText(LocalizationConstanceId.message_box_error_popup_title));
            FirebaseManager.LogCustom(AnalyticsScreen, "PressRegister_" + username, response.ReturnCode.ToString());
        });
    }

    public void PressTempPolicy()
    {
        UIManager.ShowPopup(UIPopupConstanceId.UITermAndPolicyPopup, []);
        FirebaseManager.LogCustom(AnalyticsScreen, "PressTempPolicy", "");
    }

    /// <summary>The web build's terms opener: nothing on this platform.</summary>
    public void OpenTermPolicyWebGL()
    {
    }
}
