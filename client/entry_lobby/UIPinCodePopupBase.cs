/*
 * Runs the two steps of proving an e-mail address: PressResendCode asks for a PIN, and PressOk
 * hands the address and PIN to the twin's SubmitPin. A PIN request goes out only when the cooldown
 * is over and the address is valid. Its successful reply records the address in lastEmail, and
 * PressOk then refuses a different one. OnFrame draws the remaining cooldown from delayResendMail.
 * The two error tables turn result codes into text keys, which Banner localises and shows.
 */
using Networking;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;

/// <summary>
/// What the e-mail PIN twins share (password recovery and e-mail confirmation): the e-mail and PIN fields, the
/// 30 s resend cooldown with its emptying ring, the address the last PIN went to, and the result-code banners.
/// Each twin holds only its differences.
/// </summary>
public abstract class UIPinCodePopupBase : UIPopupBase
{
    /// <summary>
    /// In seconds. It is both the wait and the divisor of the ring's fill, so the ring starts full
    /// whatever the value.
    /// </summary>
    public const double DELAY_RESEND_MAIL = 30;

    public TextInput? emailField;
    public TextInput? pinCodeField;
    public Image? resendEmailImg;
    public UILoadingController? uiLoadingController;

    /// <summary>Engine time (seconds) before which another PIN is not asked for.</summary>
    public double delayResendMail;

    /// <summary>The address the last PIN of this popup went to; empty until one was sent.</summary>
    public string lastEmail = string.Empty;

    protected abstract string AnalyticsScreen { get; }

    /// <summary>Recovery starts the cooldown before the address is checked, so a refused address also waits.</summary>
    protected abstract bool CooldownBeforeCheck { get; }

    /// <summary>
    /// Called with the loading view up; the callbacks are what hide it, so an implementation has to
    /// end in one of them.
    /// </summary>
    protected abstract void RequestPin(string email, Action<OperationResponse> ok, Action<OperationResponse> error);

    /// <summary>
    /// Reached only after PressOk has checked the address, its match with lastEmail and the PIN's
    /// length.
    /// </summary>
    protected abstract void SubmitPin(string email, string pin);

    public override void OnCustomStart()
    {
        if (emailField != null) emailField.CharacterLimit = Constance.MAX_LENGTH_EMAIL;
        if (pinCodeField != null) pinCodeField.CharacterLimit = Constance.MIN_PIN_CODE_LENGTH;
    }

    public override void OnCustomShow(object?[] instantiateData)
    {
        // Only the PIN is cleared: the typed address, lastEmail and a running cooldown carry over
        // when the same instance is shown again.
        pinCodeField?.SetTextWithoutNotify("");
        uiLoadingController?.Hide();
    }

    public override void OnCustomForceClose() => PressClose();

    public void PressClose() => UIManager.HidePopup(this);

    protected override void OnFrame()
    {
        if (resendEmailImg == null) return;
        double left = delayResendMail - Time.TimeSinceStart;
        // With 12 s left the ring shows 12 / 30 = 0.4; after the end the difference is negative,
        // so 0 is used instead.
        resendEmailImg.FillAmount = left <= 0 ? 0 : (float)(left / DELAY_RESEND_MAIL);
    }

    public void PressResendCode()
    {
        // A press during the cooldown is dropped without a banner.
        if (delayResendMail > Time.TimeSinceStart) return;
        if (CooldownBeforeCheck) delayResendMail = Time.TimeSinceStart + DELAY_RESEND_MAIL;
        var email = emailField?.Text ?? "";
        if (!Utility.EmailIsValid(email))
        {
            Banner(LocalizationConstanceId.email_invalid_failed_title);
            return;
        }
        // Without CooldownBeforeCheck the wait starts only here, so a mistyped address can be
        // corrected and sent at once. In both cases it starts before the reply, so a request that
        // fails still has to wait out the 30 s.
        if (!CooldownBeforeCheck) delayResendMail = Time.TimeSinceStart + DELAY_RESEND_MAIL;

        uiLoadingController?.Show("");
        // Built before the request, so every outcome logs the same text even if the field is
        // edited meanwhile.
        string content = "PressResendCode_" + AnalyticsPrivacy.Pseudonym(email);
        RequestPin(email, response =>
        {
            uiLoadingController?.Hide();
            // A reply without "e" counts as 0, which is success.
            int e = response.ScriptData.GetInt("e") ?? 0;
            if (e == 0)
            {
                Banner(LocalizationConstanceId.email_had_send_title);
                if (GameManager.IsExists && GameManager.Instance?.DataCenter?.ApplicationUser is { } user)
                {
                    // The flag and the address are set before RaiseUpdateUserEmail, so its
                    // listeners read the new address as unconfirmed.
                    user.UserEmail.IsConfirm = false;
                    user.UserEmail.Value = email;
                    lastEmail = email;
                    user.RaiseUpdateUserEmail();
                }
                FirebaseManager.LogCustom(AnalyticsScreen, content, "");
                return;
            }
            Banner(SendErrorText(e));
            FirebaseManager.LogCustom(AnalyticsScreen, content, UILoadingView.CodeName<SendVerifyEmailErrorCode>(e));
        }, response =>
        {
            uiLoadingController?.Hide();
            Banner(LocalizationConstanceId.error_title);
            FirebaseManager.LogCustom(AnalyticsScreen, content, response.ReturnCode.ToString());
        });
    }

    public void PressOk()
    {
        var email = emailField?.Text ?? "";
        var pin = pinCodeField?.Text ?? "";
        if (!Utility.EmailIsValid(email))
        {
            Banner(LocalizationConstanceId.email_invalid_failed_title);
            return;
        }
        if (lastEmail.Length > 0 && lastEmail != email)
        {
            Banner(LocalizationConstanceId.you_cant_change_email_to_enter_pin_code_failed_title);
            return;
        }
        // Both limits themselves are accepted.
        if (pin.Length is < Constance.MIN_PIN_CODE_LENGTH or > Constance.MAX_PIN_CODE_LENGTH)
        {
            UIManager.MessageBanner(UILoadingView.Limits(LocalizationConstanceId.pin_code_character_require_title,
                Constance.MIN_PIN_CODE_LENGTH, Constance.MAX_PIN_CODE_LENGTH));
            return;
        }
        SubmitPin(email, pin);
    }

    /// <summary>The banner of a failed PIN check (or of another code).</summary>
    protected void ReportVerifyFailure(int e, string content)
    {
        Banner(VerifyErrorText(e));
        FirebaseManager.LogCustom(AnalyticsScreen, content, UILoadingView.CodeName<VerifyEmailErrorCode>(e));
    }

    /// <summary>
    /// Logs the ReturnCode under the fixed name PressOk, so it suits only failures of the request
    /// SubmitPin makes.
    /// </summary>
    protected void ReportTransportFailure(OperationResponse response)
    {
        Banner(LocalizationConstanceId.error_title);
        FirebaseManager.LogCustom(AnalyticsScreen, "PressOk", response.ReturnCode.ToString());
    }

    /// <summary>
    /// A code without an entry gives the general error text; PressResendCode handles 0 itself and
    /// never passes it here.
    /// </summary>
    public static string SendErrorText(int e) => e switch
    {
        (int)SendVerifyEmailErrorCode.EmailInvalid => LocalizationConstanceId.email_invalid_failed_title,
        (int)SendVerifyEmailErrorCode.EmailHadUsed => LocalizationConstanceId.email_had_used_failed_title,
        (int)SendVerifyEmailErrorCode.EmailHadConfirmed => LocalizationConstanceId.your_account_had_verified_email_failed_title,
        _ => LocalizationConstanceId.error_title,
    };

    public static string VerifyErrorText(int e) => e switch
    {
        (int)VerifyEmailErrorCode.EmailInvalid => LocalizationConstanceId.email_invalid_failed_title,
        (int)VerifyEmailErrorCode.EmailHadUsed => LocalizationConstanceId.email_had_used_failed_title,
        (int)VerifyEmailErrorCode.EmailHadConfirmed => LocalizationConstanceId.your_account_had_verified_email_failed_title,
        (int)VerifyEmailErrorCode.PinCodeWrong => LocalizationConstanceId.pin_code_not_correct_failed_title,
        (int)VerifyEmailErrorCode.PinCodeExpire => LocalizationConstanceId.pin_code_expire_failed_title,
        _ => LocalizationConstanceId.error_title,
    };

    /// <summary>
    /// Takes a text key, not finished text. The length message in PressOk bypasses it because its
    /// limits have to be filled in.
    /// </summary>
    protected static void Banner(string key) => UIManager.MessageBanner(LocalizationManager.GetText(key));
}

/// <summary>The "e" of a PIN request.</summary>
public enum SendVerifyEmailErrorCode
{
    /// <summary>
    /// These numbers are compared with the integer in the reply, so they must stay equal to what
    /// the server sends.
    /// </summary>
    Ok = 0,
    EmailInvalid = 1,
    EmailHadUsed = 2,
    EmailHadConfirmed = 3,
}

/// <summary>The "e" of a PIN check.</summary>
public enum VerifyEmailErrorCode
{
    /// <summary>
    /// Codes 0 to 3 match the PIN request's; 4 and 5 exist only here, so SendErrorText would turn a
    /// 4 into the general error.
    /// </summary>
    Ok = 0,
    EmailInvalid = 1,
    EmailHadUsed = 2,
    EmailHadConfirmed = 3,
    PinCodeWrong = 4,
    PinCodeExpire = 5,
}
