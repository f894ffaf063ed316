using Networking;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;

/// <summary>
/// Changes the password of an account that signs in with a user name: the old one, the new one twice. The checks
/// run in a fixed order and the first failing one is told; the server checks the old password. Success keeps the
/// new password for the next automatic sign-in.
/// </summary>
public partial class UIChangePasswordPopup : UIPopupBase
{
    public const string AnalyticsScreen = "UIChangePasswordPopup";

    public TextInput? oldPasswordField;
    public TextInput? newPasswordField;
    public TextInput? confirmNewPasswordField;
    public UILoadingController? uiLoadingController;

    public override void OnCustomShow(object?[] instantiateData)
    {
        uiLoadingController?.Hide();
        foreach (var field in new[] { oldPasswordField, newPasswordField, confirmNewPasswordField }) field?.SetTextWithoutNotify(string.Empty);
    }

    public override void OnCustomForceClose() => PressClose();

    public void PressClose() => UIManager.HidePopup(this);

    /// <summary>The banner text of the first failing check, none when the change may be sent. Lengths are counted untrimmed.</summary>
    public static string? Refusal(string old, string next, string confirm)
    {
        const int min = Constance.MIN_LENGTH_PASSWORD, max = Constance.MAX_LENGTH_PASSWORD;
        if (old.Length is < min or > max) return LocalizationManager.GetText(LocalizationConstanceId.old_password_not_correct_failed_title);
        if (next.Length is < min or > max) return UILoadingView.Limits(LocalizationConstanceId.new_password_character_require_title, min, max);
        if (confirm != next) return LocalizationManager.GetText(LocalizationConstanceId.confirm_password_not_correct_failed_title);
        if (old == next) return LocalizationManager.GetText(LocalizationConstanceId.new_password_like_old_password_failed_title);
        return null;
    }

    public void PressOk()
    {
        var old = oldPasswordField?.Text ?? string.Empty;
        var next = newPasswordField?.Text ?? string.Empty;
        if (Refusal(old, next, confirmNewPasswordField?.Text ?? string.Empty) is { } refusal)
        {
            UIManager.MessageBanner(refusal);
            return;
        }
        uiLoadingController?.Show("");
        NetworkingAPI.ChangePassword(old, next, response =>
        {
            uiLoadingController?.Hide();
            int e = response.ScriptData.GetInt("e") ?? 0;
            if (e == 0)
            {
                UIManager.HidePopup(this);
                UILoadingView.LAST_PASSWORD = next;
                UIManager.MessageBanner(LocalizationManager.GetText(LocalizationConstanceId.change_password_success_title));
            }
            else
            {
                UIManager.MessageBanner(LocalizationManager.GetText(e == (int)ChangePasswordErrorCode.PasswordWrong
                    ? LocalizationConstanceId.old_password_not_correct_failed_title : LocalizationConstanceId.error_title));
            }
            FirebaseManager.LogCustom(AnalyticsScreen, "PressOk", UILoadingView.CodeName<ChangePasswordErrorCode>(e));
        }, response =>
        {
            uiLoadingController?.Hide();
            UIManager.MessageBanner(LocalizationManager.GetText(LocalizationConstanceId.error_title));
            FirebaseManager.LogCustom(AnalyticsScreen, "PressOk", response.ReturnCode.ToString());
        });
    }
}

/// <summary>The "e" of "changePassword".</summary>
public enum ChangePasswordErrorCode
{
    Ok = 0,
    PasswordWrong = 1,
}
