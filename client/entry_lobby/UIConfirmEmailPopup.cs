/*
 * Fills in the two server calls that the shared PIN popup leaves open, here for confirming an
 * address. OnCustomShow prefills the signed-in player's address, RequestPin has a PIN mailed to
 * it, and SubmitPin sends the typed PIN back. On success the cached user is marked as confirmed
 * and its update event is raised.
 */
using Networking;
using Tavrin.MiniPopup;

/// <summary>Confirms the signed-in player's e-mail address with a mailed PIN (opened from the settings).</summary>
public partial class UIConfirmEmailPopup : UIPinCodePopupBase
{
    protected override string AnalyticsScreen => "UIConfirmEmailPopup";

    protected override bool CooldownBeforeCheck => false;

    public override void OnCustomShow(object?[] instantiateData)
    {
        base.OnCustomShow(instantiateData);
        if (!GameManager.IsExists || GameManager.Instance?.DataCenter?.ApplicationUser is not { } user) return;
        emailField?.SetTextWithoutNotify(user.UserEmail.Value);
        lastEmail = user.UserEmail.Value;
    }

    protected override void RequestPin(string email, Action<OperationResponse> ok, Action<OperationResponse> error) =>
        NetworkingAPI.SendVerifyEmail(email, ok, error);

    protected override void SubmitPin(string email, string pin)
    {
        var content = "PressOk" + AnalyticsPrivacy.Pseudonym(email);
        // Only the PIN is sent; the address serves just the pseudonymised log text.
        NetworkingAPI.VerifyEmail(pin, response =>
        {
            // An answered request can still be a refusal: a non-zero "e" is one, and a missing "e"
            // counts as 0, success.
            int e = response.ScriptData.GetInt("e") ?? 0;
            if (e != 0)
            {
                ReportVerifyFailure(e, content);
                return;
            }
            Banner(LocalizationConstanceId.confirm_email_success_title);
            UIManager.HidePopup(this);
            // Looked up again because the answer comes later, when the manager or user may be
            // gone.
            if (GameManager.IsExists && GameManager.Instance?.DataCenter?.ApplicationUser is { } user)
            {
                user.UserEmail.IsConfirm = true;
                user.RaiseUpdateUserEmail();
            }
            FirebaseManager.LogCustom(AnalyticsScreen, content, "");
        }, ReportTransportFailure);
    }
}
