using Networking;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;

/// <summary>The back key on the main screen's pages: "sign out?"; yes signs out and forgets the stored sign-in method.</summary>
public static class LogoutQuestion
{
    public static void Ask() => UIManager.YesNoMessageBox(
        LocalizationManager.GetText(LocalizationConstanceId.message_box_notification_popup_title),
        LocalizationManager.GetText(LocalizationConstanceId.logout_confirm_title),
        () => NetworkingAPI.Logout(response =>
        {
            UILoadingView.CheckLogoutResponse(response);
            UILoadingView.LAST_LOGIN_TYPE = (int)UILoadingView.LoginType.None;
        }));
}
