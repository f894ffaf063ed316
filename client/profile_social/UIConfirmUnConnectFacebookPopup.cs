using Common;
using Networking;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;

/// <summary>
/// Unlinks the social account once the player has typed the six-digit code on screen. The code lives only in its
/// text (never sent, never stored); a new one is drawn at every show. A successful unlink ends the session here,
/// and the next start asks for a sign-in method.
/// </summary>
public partial class UIConfirmUnConnectFacebookPopup : UIPopupBase
{
    public const string AnalyticsScreen = "UIConfirmUnConnectFacebookPopup";

    public TextInput? captchaField;
    public Text? captchaTxt;

    public override void OnCustomStart()
    {
        if (captchaField != null) captchaField.CharacterLimit = Constance.MAX_LENGTH_CAPTCHA;
    }

    public override void OnCustomShow(object?[] instantiateData)
    {
        captchaField?.SetTextWithoutNotify(string.Empty);
        if (captchaTxt != null) captchaTxt.Content = Utility.GenerateCapcha(Constance.MAX_LENGTH_CAPTCHA);
    }

    public override void OnCustomForceClose() => PressClose();

    public void PressClose() => UIManager.HidePopup(this);

    public void PressOk()
    {
        // compared as typed: no trimming
        if ((captchaField?.Text ?? string.Empty) != (captchaTxt?.Content ?? string.Empty) || captchaTxt == null)
        {
            UIManager.MessageBanner(LocalizationManager.GetText(LocalizationConstanceId.captcha_not_correct_title));
            return;
        }
        UIManager.HidePopup(this);
        NetworkingAPI.UnConnectFacebook(response =>
        {
            int e = response.ScriptData.GetInt("e") ?? 0;
            if (e != 0)
            {
                UIManager.MessageBanner(LocalizationManager.GetText(LocalizationConstanceId.error_title));
                FirebaseManager.LogCustom(AnalyticsScreen, "PressOk", UILoadingView.CodeName<LoginErrorCode>(e));
                return;
            }
            UILoadingView.LAST_LOGIN_TYPE = (int)UILoadingView.LoginType.None;
            FacebookManager.Logout();
            UILoadingView.CheckLogoutResponse(null);
            FirebaseManager.LogCustom(AnalyticsScreen, "PressOk", "");
        }, response =>
        {
            UIManager.MessageBanner(LocalizationManager.GetText(LocalizationConstanceId.error_title));
            FirebaseManager.LogCustom(AnalyticsScreen, "PressOk", response.ReturnCode.ToString());
        });
    }
}
