/*
 * Turns presses on the sign-in panel into authentication requests and remembers what the next
 * start needs to repeat one. A press raises the loading overlay and sends its request; the reply
 * goes through CheckLoginResponse, and only the result code Ok stores the method, plus name and
 * password for an account. A request that gets no usable reply ends in SignInFailed, which takes
 * the overlay down again. AutoSignIn runs the same button handlers at the end of the start-up
 * sequence, so it depends on the text fields having been filled before.
 */
using Common;
using Networking;
using Platform;
using Tavrin;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;

/// <summary>The sign-in panel: its buttons, the back key, and the stored user name, password and method.</summary>
public partial class UILoadingView
{
    /// <summary>
    /// These strings are the storage keys: with a changed key an installed client no longer finds
    /// what it stored under the old one.
    /// </summary>
    public const string LastUsernameKey = "UILoadingPopup_LastUsername";
    public const string LastPasswordKey = "UILoadingPopup_LastPassword";
    public const string AnalyticsScreen = "UILoadingView";

    public static string LAST_USERNAME
    {
        get => Preferences.GetString(LastUsernameKey, string.Empty);
        // Null is stored as an empty string, and saving at once keeps the name even if the client
        // ends abruptly.
        set
        {
            Preferences.SetString(LastUsernameKey, value ?? string.Empty);
            Preferences.Save();
        }
    }

    /// <summary>As typed, in the platform's protected storage only: never in the plain preference store, never logged.</summary>
    public static string LAST_PASSWORD
    {
        get => ProtectedStorage.Load(LastPasswordKey) ?? string.Empty;
        set
        {
            // An empty or null password deletes the entry instead of storing an empty one, and the
            // getter then gives an empty string. A failed save is only logged: the sign-in that
            // led here has already succeeded and goes on.
            if (string.IsNullOrEmpty(value)) ProtectedStorage.Delete(LastPasswordKey);
            else if (!ProtectedStorage.Save(LastPasswordKey, value)) xDebug.LogError("The password could not be kept for the next start");
        }
    }

    /// <summary>Signs in with the stored method, exactly as its button would; other methods leave the panel idle.</summary>
    public void AutoSignIn(LoginType method)
    {
        // The edition's profile lists the methods that may run without a press. A stored None or
        // an unknown number has no case below either, so the panel simply waits for the player.
        if (!profile.AutoSignIn.Contains(method)) return;
        switch (method)
        {
            case LoginType.DeviceInfo:
                PressDeviceLogin();
                break;
            case LoginType.Account:
                // PressLogin reads the text fields, not the stored values: OnCustomShow has copied
                // LAST_USERNAME and LAST_PASSWORD into them before the sequence started.
                PressLogin();
                break;
            case LoginType.Facebook:
                PressFBLogin();
                break;
            case LoginType.Apple:
                PressAppleLogin();
                break;
        }
    }

    public void PressLogin()
    {
        var username = usernameField?.Text ?? string.Empty;
        // Both limits are inclusive: a name of exactly the minimum or maximum length passes, and a
        // missing field counts as length 0. The check comes before the overlay is raised, so
        // returning here leaves nothing to hide.
        if (username.Length is < Constance.MIN_LENGTH_USERNAME or > Constance.MAX_LENGTH_USERNAME)
        {
            UIManager.MessageBanner(Limits(LocalizationConstanceId.username_character_require_title, Constance.MIN_LENGTH_USERNAME, Constance.MAX_LENGTH_USERNAME));
            return;
        }
        var password = passwordField?.Text ?? string.Empty;
        if (password.Length is < Constance.MIN_LENGTH_PASSWORD or > Constance.MAX_LENGTH_PASSWORD)
        {
            UIManager.MessageBanner(Limits(LocalizationConstanceId.password_character_require_title, Constance.MIN_LENGTH_PASSWORD, Constance.MAX_LENGTH_PASSWORD));
            return;
        }

        // The callbacks hold the name and password as they were sent, so a field edited while the
        // request is under way does not change what gets stored.
        NetworkingAPI.AccountAuthentication(username, password, response =>
        {
            CheckLoginResponse(response);
            // A reply without "e" is read as code 0.
            int e = response.ScriptData.GetInt("e") ?? 0;
            if (e == (int)LoginErrorCode.Ok)
            {
                // Written only after Ok, so a mistyped name or password does not replace the pair
                // that last worked.
                LAST_USERNAME = username;
                LAST_PASSWORD = password;
                LAST_LOGIN_TYPE = (int)LoginType.Account;
                FirebaseManager.LogLogin(nameof(NetworkingAPI.AccountAuthentication), true, username, "");
            }
            else
            {
                FirebaseManager.LogLogin(nameof(NetworkingAPI.AccountAuthentication), false, username, CodeName<LoginErrorCode>(e));
            }
        }, response => SignInFailed(nameof(NetworkingAPI.AccountAuthentication), username, response));
        UIManager.ShowLoading(true, LocalizationManager.GetText(LocalizationConstanceId.login_process_title));
    }

    public void PressDeviceLogin()
    {
        // The device identity is the device account's only credential: analytics gets a pseudonym of it.
        var device = AnalyticsPrivacy.Pseudonym(GameManager.DeviceInfo);
        // The text fields play no part here, and a success changes only the stored method:
        // LAST_USERNAME and LAST_PASSWORD stay, so the fields are still filled in for a later
        // account sign-in.
        NetworkingAPI.DeviceAuthentication(response =>
        {
            CheckLoginResponse(response);
            if ((response.ScriptData.GetInt("e") ?? 0) == (int)LoginErrorCode.Ok)
            {
                LAST_LOGIN_TYPE = (int)LoginType.DeviceInfo;
                FirebaseManager.LogLogin(nameof(NetworkingAPI.DeviceAuthentication), true, device, "");
            }
            else
            {
                FirebaseManager.LogLogin(nameof(NetworkingAPI.DeviceAuthentication), false, device, response.ToString());
            }
        }, response => SignInFailed(nameof(NetworkingAPI.DeviceAuthentication), device, response));
        UIManager.ShowLoading(true, LocalizationManager.GetText(LocalizationConstanceId.login_process_title));
    }

    public void PressFBLogin()
    {
        // Up before the social login is asked, so an answer that comes at once still finds it to hide.
        UIManager.ShowLoading(true, LocalizationManager.GetText(LocalizationConstanceId.login_process_title));
        // Two stages under one overlay: the social login answers first, then its access token goes
        // to the game server. The two early returns below must hide the overlay themselves,
        // because no server callback follows them.
        FacebookManager.LogInWithReadPermissions((cancelled, error) =>
        {
            // Tested before the error text, so a cancelled attempt that also carries an error is
            // reported as cancelled.
            if (cancelled)
            {
                UIManager.ShowLoading(false);
                ShowSocialFailure(LocalizationManager.GetText(LocalizationConstanceId.facebook_cancel_login_failed_title));
                FirebaseManager.LogLogin(nameof(NetworkingAPI.FacebookAuthentication), false, "", "cancelled");
                return;
            }
            if (!string.IsNullOrEmpty(error))
            {
                UIManager.ShowLoading(false);
                ShowSocialFailure(error);
                // The user name is logged as empty because the social user id is read only once
                // this stage has succeeded.
                FirebaseManager.LogLogin(nameof(NetworkingAPI.FacebookAuthentication), false, "", error);
                return;
            }

            var social = PlatformServices.SocialLogin;
            // Taken into a local before the request, because the refusal branch logs it after
            // Logout has ended the social session.
            var socialUserId = social?.UserId ?? string.Empty;
            NetworkingAPI.FacebookAuthentication(social?.AccessToken ?? string.Empty, response =>
            {
                CheckLoginResponse(response);
                int e = response.ScriptData.GetInt("e") ?? 0;
                if (e == (int)LoginErrorCode.Ok)
                {
                    LAST_LOGIN_TYPE = (int)LoginType.Facebook;
                    FirebaseManager.LogLogin(nameof(NetworkingAPI.FacebookAuthentication), true, socialUserId, "");
                }
                else
                {
                    // the next press asks the social login again
                    FacebookManager.Logout();
                    FirebaseManager.LogLogin(nameof(NetworkingAPI.FacebookAuthentication), false, socialUserId, CodeName<LoginErrorCode>(e));
                }
            }, response => SignInFailed(nameof(NetworkingAPI.FacebookAuthentication), socialUserId, response));
        });
    }

    /// <summary>No platform sign-in exists on the desktop (its button is hidden); a stored method 4 signs in nothing.</summary>
    public void PressAppleLogin() => xDebug.Log("The platform's own sign-in is not offered on this platform");

    public void PressRegister()
    {
        // What has been typed so far goes along, name first and password second, without the
        // length checks of PressLogin; a missing field gives an empty string.
        UIManager.ShowPopup(UIPopupConstanceId.UIRegisterPopup, [usernameField?.Text ?? "", passwordField?.Text ?? ""]);
        FirebaseManager.LogCustom(AnalyticsScreen, "PressRegister", "");
    }

    public void PressForgotPassword()
    {
        UIManager.ShowPopup(UIPopupConstanceId.UIForgotPasswordPopup, []);
        FirebaseManager.LogCustom(AnalyticsScreen, "PressForgotPassword", "");
    }

    public void PressTermAndPolicy() => UIManager.ShowPopup(UIPopupConstanceId.UITermAndPolicyPopup, []);

    /// <summary>
    /// Leaving needs a yes. The event is logged before Device.Quit, since nothing after that call
    /// can be relied on to run.
    /// </summary>
    public override void OnCustomForceClose() =>
        UIManager.YesNoMessageBox(
            LocalizationManager.GetText(LocalizationConstanceId.message_box_notification_popup_title),
            LocalizationManager.GetText(LocalizationConstanceId.confirm_exit_game_title),
            () =>
            {
                FirebaseManager.LogCustom(AnalyticsScreen, "OnCustomForceClose", "");
                Device.Quit();
            });

    /// <summary>
    /// A sign-in that timed out or that the link refused: the overlay goes and the player is told, instead of a
    /// screen left under an overlay that nothing removes.
    /// </summary>
    private static void SignInFailed(string method, string userName, OperationResponse response)
    {
        UIManager.ShowLoading(false);
        UIManager.MessageBanner(LocalizationManager.GetText(LocalizationConstanceId.error_title));
        // Logs the return code of the link, where a refusal by the game server is logged with the
        // result code from the reply's "e".
        FirebaseManager.LogLogin(method, false, userName, response.ReturnCode.ToString());
    }

    /// <summary>
    /// Puts the reason into the "$reason" place of the localized text; it is either the localized
    /// cancel text or the raw error of the social login. The overlay is not touched here: callers
    /// hide it first.
    /// </summary>
    private static void ShowSocialFailure(string reason) =>
        UIManager.MessageBox(
            LocalizationManager.GetText(LocalizationConstanceId.message_box_notification_popup_title),
            LocalizationManager.GetText(LocalizationConstanceId.login_failed_title).Replace("$reason", reason, StringComparison.Ordinal),
            true,
            null);

    /// <summary>A limits text with "$min" and "$max" filled in.</summary>
    public static string Limits(string key, int min, int max) =>
        LocalizationManager.GetText(key)
            .Replace("$min", min.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("$max", max.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>The name of a result code, or its number when the enumeration has none.</summary>
    public static string CodeName<T>(int code) where T : struct, Enum =>
        Enum.IsDefined(typeof(T), code) ? ((T)(object)code).ToString() : code.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
