using System.Globalization;
using System.Security.Cryptography;
using Networking;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;

/// <summary>
/// Password recovery: a PIN mailed to the account's confirmed address, then a new password that the client makes
/// and the server mails; the client keeps no copy of it.
/// </summary>
public partial class UIForgotPasswordPopup : UIPinCodePopupBase
{
    public const int MinRecoveredPassword = 100000;
    public const int MaxRecoveredPassword = 9999998;

    protected override string AnalyticsScreen => "UIForgotPasswordPopup";

    protected override bool CooldownBeforeCheck => true;

    protected override void RequestPin(string email, Action<OperationResponse> ok, Action<OperationResponse> error) =>
        NetworkingAPI.SendVerifyEmailForgotPassword(email, ok, error);

    /// <summary>A new password from a cryptographic source: it is a credential, so it must not be predictable.</summary>
    public static string MakePassword() =>
        RandomNumberGenerator.GetInt32(MinRecoveredPassword, MaxRecoveredPassword + 1).ToString(CultureInfo.InvariantCulture);

    protected override void SubmitPin(string email, string pin)
    {
        uiLoadingController?.Show("");
        var content = "PressOk_" + AnalyticsPrivacy.Pseudonym(email);
        NetworkingAPI.ForgotPassword(email, pin, MakePassword(), response =>
        {
            uiLoadingController?.Hide();
            int e = response.ScriptData.GetInt("e") ?? 0;
            if (e != 0)
            {
                ReportVerifyFailure(e, content);
                return;
            }
            UIManager.HidePopup(this);
            UIManager.MessageBox(
                LocalizationManager.GetText(LocalizationConstanceId.message_box_notification_popup_title),
                LocalizationManager.GetText(LocalizationConstanceId.password_change_and_send_to_email_title),
                true,
                null);
            FirebaseManager.LogCustom(AnalyticsScreen, content, "");
        }, response =>
        {
            uiLoadingController?.Hide();
            ReportTransportFailure(response);
        });
    }
}
