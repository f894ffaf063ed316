using Networking;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;

/// <summary>
/// The logout of the profile and the settings: refused in a room, else asked in a yes/no box; "logout" is sent
/// on yes. Only a logout that the server confirmed forgets the stored sign-in method, so a failed one leaves the
/// next start-up signing in as before.
/// </summary>
public static class ProfileLogout
{
    /// <summary>Asks; false when refused (in a room), so the caller logs its press only for a question shown.</summary>
    public static bool Ask()
    {
        if (NetworkingAPI.InRoom)
        {
            UIManager.MessageBanner(LocalizationManager.GetText(LocalizationConstanceId.cant_logout_when_inroom_failed_title));
            return false;
        }
        UIManager.YesNoMessageBox(LocalizationManager.GetText(LocalizationConstanceId.message_box_notification_popup_title),
            LocalizationManager.GetText(LocalizationConstanceId.logout_confirm_title), Send);
        return true;
    }

    private static void Send() =>
        NetworkingAPI.Logout(response =>
        {
            bool confirmed = (response.ScriptData.GetInt("e") ?? 0) == 0;
            UILoadingView.CheckLogoutResponse(response);
            if (confirmed) UILoadingView.LAST_LOGIN_TYPE = (int)UILoadingView.LoginType.None;
        });
}
