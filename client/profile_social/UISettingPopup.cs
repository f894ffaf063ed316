/*
 * Shows and stores the player's device settings and leads to the account actions. On show,
 * OnCustomShow binds each switch to its handler, which writes the stored value, swaps the pictures
 * and, for sound and music, sets the volume. Where HasAccountPart is true it also subscribes to
 * e-mail and language changes, which OnCustomHide releases, so the two methods must stay paired.
 * RefreshLanguage is the wide refresh that runs the e-mail and social ones too. OnFrame renews the
 * ping text on its own timer. The button methods mostly go through Open, while PressConnectFB runs
 * a chain of callbacks from the Facebook login to the server's answer.
 */
using Common;
using Networking;
using Platform;
using Tavrin;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;
using Tavrin.MiniSound;

/// <summary>
/// The settings: the four device switches (notifications, vibration, sound, music), the version and the ping, the
/// e-mail and its confirmation, the social-account link, the password, and the doors to the language, gift code,
/// support, terms, hand logs and about screens; and logout. Every show sets the switches from the stored values
/// and stores them back as the switches write them.
/// </summary>
public partial class UISettingPopup : UIPopupBase
{
    public const string AnalyticsScreen = "UISettingPopup";
    public const string LoginMethod = "ConnectFB";
    public const double PingRefreshSeconds = 0.2;

    public static readonly Color PingRed = new(1, 0, 0, 1);
    public static readonly Color PingYellow = new(1, 235 / 255f, 4 / 255f, 1);
    public static readonly Color PingGreen = new(0, 1, 0, 1);

    /// <summary>The makers' video channel (a setting; empty opens nothing).</summary>
    public static string VideoChannelAddress = string.Empty;

    public Switch? notificationSwitch;
    public Switch? vibrateSwitch;
    public Switch? soundSwitch;
    public Switch? musicSwitch;
    /// <summary>
    /// In this and the three arrays below, index 0 is the picture for off and index 1 the picture
    /// for on.
    /// </summary>
    public Node?[] notificationImgs = [];
    public Node?[] vibrateImgs = [];
    public Node?[] soundImgs = [];
    public Node?[] musicImgs = [];
    public Button? confirmEmailBtn;
    public Text? confirmEmailTxt;
    public Button? connectFBBtn;
    public Text? connectFBTxt;
    public Button? connectAppleBtn;
    public Text? connectAppleTxt;
    public TextInput? emailField;
    public Text? versionTxt;
    public Text? pingTxt;
    public Image? languageImg;
    public Button? changePasswordBtn;
    public Button? giftCodeBtn;
    /// <summary>
    /// Unscaled time, in seconds, before which OnFrame leaves the ping text alone; it starts at 0,
    /// so the first frame with a ping text writes it.
    /// </summary>
    public double nextTimerUpdate;

    /// <summary>The language tile's code, shown when the language has no flag picture.</summary>
    public Text? languageCodeTxt;

    /// <summary>
    /// Null without a game manager, data center or user, so callers test it before use.
    /// </summary>
    private static ApplicationUser? Me => GameManager.IsExists ? GameManager.Instance?.DataCenter?.ApplicationUser : null;

    /// <summary>The first edition's account, help and ping parts; the second edition's twin has only the switches.</summary>
    protected virtual bool HasAccountPart => true;

    /// <summary>
    /// The screen name under which button presses are logged; a derived popup can override it to be
    /// counted apart.
    /// </summary>
    protected virtual string Screen => AnalyticsScreen;

    public override void OnCustomStart()
    {
        if (!HasAccountPart) return;
        // An AppVersion of "1.4.0" with Version 27 reads "1.4.0 (27)"; the invariant culture keeps
        // the number's form the same on each device.
        if (GameManager.IsExists && GameManager.Instance?.ConfigGame is { } config && versionTxt != null)
            versionTxt.Content = config.AppVersion + " (" + config.Version.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")";
        // The Apple button serves as a display of the link state: it cannot be pressed, and
        // RefreshApple changes just its label.
        if (connectAppleBtn != null) connectAppleBtn.Interactable = false;
    }

    public override void OnCustomShow(object?[] instantiateData)
    {
        // The switches are bound ahead of the account check, so an edition without the account
        // part gets them as well.
        BindSwitch(notificationSwitch, NOTIFICATION_ISON, OnNotificationChange);
        BindSwitch(vibrateSwitch, VIBRATE_ISON, OnVibrateChange);
        // Sound and music are stored as levels, and a level above 0 counts as on. The handler then
        // writes its own fixed level: a stored sound level of 3 shows as on and becomes 5.
        BindSwitch(soundSwitch, SOUND_VALUE > 0, OnSoundChange);
        BindSwitch(musicSwitch, MUSIC_VALUE > 0, OnMusicChange);
        if (HasAccountPart)
        {
            if (Me is { } user)
            {
                // Removing before adding keeps a single subscription when the popup is shown twice
                // without a hide between; removing a handler that is not there does nothing.
                user.OnUpdateUserEmail -= RefreshEmail;
                user.OnUpdateUserEmail += RefreshEmail;
            }
            LocalizationManager.OnUpdateText -= RefreshLanguage;
            LocalizationManager.OnUpdateText += RefreshLanguage;
            // This one call also fills the e-mail field and the Facebook and Apple labels.
            RefreshLanguage();
            RefreshChangePassword();
        }
        RefreshGiftCode();
    }

    public override void OnCustomHide()
    {
        // Mirrors the check in OnCustomShow: without the account part nothing was subscribed
        // there.
        if (!HasAccountPart) return;
        LocalizationManager.OnUpdateText -= RefreshLanguage;
        if (Me is { } user) user.OnUpdateUserEmail -= RefreshEmail;
    }

    public override void OnCustomForceClose() => PressClose();

    public void PressClose() => UIManager.HidePopup(this);

    /// <summary>Sets a switch from its stored value; its change event runs the handler, which then runs once more.</summary>
    private static void BindSwitch(Switch? control, bool on, Action handler)
    {
        if (control == null) return;
        // Taken off first so that repeated shows leave one handler on the switch, not one more
        // each time.
        control.onValueChange -= handler;
        control.onValueChange += handler;
        control.isOn = on;
        control.SetSwitch(Switch.TapTime);
        // Called directly so that the pictures and volume match the stored value even if setting
        // the switch raised no change event.
        handler();
    }

    private static void ShowPair(Node?[] images, bool on)
    {
        // The length tests let an empty array, the default, or a lone off picture pass without an
        // index error.
        if (images.Length > 0) images[0]?.SetActive(!on);
        if (images.Length > 1) images[1]?.SetActive(on);
    }

    public void OnNotificationChange()
    {
        // A missing switch reads as off, and off is what gets stored. BindSwitch returns early for
        // a missing switch, so showing the popup does not overwrite the value that way.
        bool on = notificationSwitch?.isOn ?? false;
        NOTIFICATION_ISON = on;
        ShowPair(notificationImgs, on);
    }

    public void OnVibrateChange()
    {
        bool on = vibrateSwitch?.isOn ?? false;
        VIBRATE_ISON = on;
        ShowPair(vibrateImgs, on);
    }

    public void OnSoundChange()
    {
        bool on = soundSwitch?.isOn ?? false;
        // On is stored as 5 and off as 0; OnCustomShow turns the level back into a switch state by
        // testing for more than 0.
        SOUND_VALUE = on ? 5 : 0;
        ShowPair(soundImgs, on);
        // Comes after the store, because it passes on the value just written.
        SoundManager.SetVolumeSoundInt(SOUND_VALUE);
    }

    public void OnMusicChange()
    {
        bool on = musicSwitch?.isOn ?? false;
        MUSIC_VALUE = on ? 4 : 0;
        ShowPair(musicImgs, on);
        SoundManager.SetVolumeMusicInt(MUSIC_VALUE);
        // Switching on also starts the background track. Switching off sets the volume to 0 and
        // makes no call to stop the track.
        if (on) SoundManager.PlayMusic(SoundConstanceId.BackgroundMusic, true);
    }

    // ---- refreshes ----

    private void RefreshLanguage()
    {
        if (!GameManager.IsExists) return;
        var language = LocalizationManager.GetCurrentLanguage();
        if (languageImg != null)
        {
            languageImg.Sprite = language?.flagSpr;
            // Without a flag the image is disabled rather than left empty, and the code text below
            // takes its place under the opposite condition.
            languageImg.Enabled = language?.flagSpr != null;
        }
        if (languageCodeTxt != null)
        {
            languageCodeTxt.Node.SetActive(language?.flagSpr == null);
            // Any language but Vietnamese reads "EN", and so does a missing one.
            languageCodeTxt.Content = language?.systemLanguage == SystemLanguage.Vietnamese ? "VI" : "EN";
        }
        // These labels hold text already looked up in the old language, so a language change has
        // to set them again.
        RefreshEmail();
        RefreshSocial();
        RefreshApple();
    }

    private void RefreshEmail()
    {
        if (!GameManager.IsExists || Me is not { } user) return;
        // Overwrites what stands in the field with the account's address, without raising the
        // field's change event, so a refresh is not taken for typing.
        emailField?.SetTextWithoutNotify(user.UserEmail.Value);
        if (confirmEmailTxt != null)
            confirmEmailTxt.Content = LocalizationManager.GetText(user.UserEmail.IsConfirm
                ? LocalizationConstanceId.verified_email_title : LocalizationConstanceId.verify_email_btn);
        // Off once the address is confirmed, in step with the same test in PressConfirmEmail.
        if (confirmEmailBtn != null) confirmEmailBtn.Interactable = !user.UserEmail.IsConfirm;
    }

    private void RefreshSocial()
    {
        // An empty Facebook id means not linked; PressConnectFB decides by the same test whether a
        // press links or unlinks.
        if (GameManager.IsExists && Me is { } user && connectFBTxt != null)
            connectFBTxt.Content = LocalizationManager.GetText(user.UserExternal.FacebookId.Length == 0
                ? LocalizationConstanceId.connect_fb_btn : LocalizationConstanceId.connected_fb_title);
    }

    private void RefreshApple()
    {
        if (GameManager.IsExists && Me is { } user && connectAppleTxt != null)
            connectAppleTxt.Content = LocalizationManager.GetText(user.UserExternal.AppleUserId.Length == 0
                ? LocalizationConstanceId.connect_fb_btn : LocalizationConstanceId.connected_fb_title);
    }

    private void RefreshChangePassword()
    {
        // An account with an empty user name cannot open the password change from here.
        if (GameManager.IsExists && Me is { } user && changePasswordBtn != null) changePasswordBtn.Interactable = user.Username.Length > 0;
    }

    private void RefreshGiftCode()
    {
        // Runs for both editions. Without a game manager the button keeps the visibility it had.
        if (GameManager.IsExists) giftCodeBtn?.Node.SetActive(GIFTCODE_ENABLE);
    }

    // ---- ping ----

    /// <summary>Red above 300 ms (and before the first answer, -1, read as unsigned), yellow above 100, else green.</summary>
    public static Color PingColour(int ping) => (uint)ping > 300 ? PingRed : (uint)ping > 100 ? PingYellow : PingGreen;

    protected override void OnFrame()
    {
        // Called each frame but passes about five times a second: after an update at 10.0 s the
        // next waits until 10.2 s. Unscaled time keeps it going when game time is slowed or
        // stopped.
        if (pingTxt == null || nextTimerUpdate > Time.UnscaledTimeSinceStart) return;
        nextTimerUpdate = Time.UnscaledTimeSinceStart + PingRefreshSeconds;
        int ping = NetworkingAPI.Ping;
        pingTxt.Content = ping.ToString(System.Globalization.CultureInfo.InvariantCulture) + " ms";
        // Both limits are exclusive: 300 ms is still yellow and 100 ms still green.
        pingTxt.Color = PingColour(ping);
    }

    // ---- buttons ----

    private void Open(string popup, string? content)
    {
        // A null content opens the popup without logging the press.
        UIManager.ShowPopup(popup, []);
        if (content != null) FirebaseManager.LogCustom(Screen, content, "");
    }

    public void PressConfirmEmail()
    {
        // The pattern fails for a missing user as well as for a confirmed address, so neither
        // opens the popup nor logs.
        if (Me is { UserEmail.IsConfirm: false }) Open(UIPopupConstanceId.UIConfirmEmailPopup, "PressConfirmEmail");
    }

    public void PressLanguage() => Open(UIPopupConstanceId.UIChooseLanguagePopup, "PressLanguage");

    public void PressChangePassword() => Open(UIPopupConstanceId.UIChangePasswordPopup, "PressChangePassword");

    public void PressSupport() => Open(UIPopupConstanceId.UISupportPopup, "PressSupport");

    public void PressTermAndPolicy() => Open(UIPopupConstanceId.UITermAndPolicyPopup, "PressTermAndPolicy");

    public void PressGiftCode() => Open(UIPopupConstanceId.UIEnterGiftCodePopup, "PressGiftCode");

    public void PressAbout() => Open(UIPopupConstanceId.UIAboutPopup, "PressAbout");

    /// <summary>The player's own hand logs.</summary>
    public void PressHandLog()
    {
        // Needs a non-empty user id, which travels to the popup as its first data item.
        if (Me is { UserId.Length: > 0 } user) UIManager.ShowPopup(UIPopupConstanceId.UIPlayerHandLogPopup, [user.UserId]);
    }

    public void PressGoodMatch()
    {
        if (VideoChannelAddress.Length > 0) Device.OpenUrl(VideoChannelAddress);
    }

    /// <summary>A hook of the web build; nothing here.</summary>
    public void OpenTermPolicyWebGL()
    {
    }

    public void PressLogout()
    {
        // The press is logged only when Ask returns true.
        if (ProfileLogout.Ask()) FirebaseManager.LogCustom(Screen, "PressLogout", "");
    }

    public void PressConnectFB()
    {
        var user = Me;
        if (user == null) return;
        // Checked before anything else about the link, so neither linking nor unlinking can start
        // while the player is in a room.
        if (NetworkingAPI.InRoom)
        {
            UIManager.MessageBanner(LocalizationManager.GetText(LocalizationConstanceId.cant_logout_when_inroom_failed_title));
            return;
        }
        // Already linked: the press leads to the unlink confirmation, and no login starts.
        if (user.UserExternal.FacebookId.Length > 0)
        {
            Open(UIPopupConstanceId.UIConfirmUnConnectFacebookPopup, "UIConfirmUnConnectFacebookPopup");
            return;
        }
        FacebookManager.LogInWithReadPermissions((cancelled, error) =>
        {
            // Tested before the error, so a cancelled login is logged as "cancelled" whatever
            // error text comes with it.
            if (cancelled)
            {
                UIChangeAvatarPopup.ShowSocialFailure(LocalizationManager.GetText(LocalizationConstanceId.facebook_cancel_login_failed_title));
                FirebaseManager.LogLogin(LoginMethod, false, "", "cancelled");
                return;
            }
            if (!string.IsNullOrEmpty(error))
            {
                UIChangeAvatarPopup.ShowSocialFailure(error);
                FirebaseManager.LogLogin(LoginMethod, false, "", error);
                return;
            }
            var social = PlatformServices.SocialLogin;
            // Read before the request is sent, so the success log names the account whose token
            // was used.
            var socialUserId = social?.UserId ?? string.Empty;
            NetworkingAPI.FacebookAuthentication(social?.AccessToken ?? string.Empty, response =>
            {
                UILoadingView.CheckLoginResponse(response);
                // An answer without an "e" field counts as 0, which is success.
                int e = response.ScriptData.GetInt("e") ?? 0;
                if (e != 0)
                {
                    // The Facebook login had already succeeded on the device; it is undone because
                    // the server refused the link.
                    FacebookManager.Logout();
                    UIManager.MessageBanner(LocalizationManager.GetText(LocalizationConstanceId.message_box_error_popup_title));
                    FirebaseManager.LogLogin(LoginMethod, false, "", UILoadingView.CodeName<LoginErrorCode>(e));
                    return;
                }
                // Set only after the server accepted the account, so a failed attempt leaves the
                // remembered login type as it was.
                UILoadingView.LAST_LOGIN_TYPE = (int)UILoadingView.LoginType.Facebook;
                UIManager.ShowPopup(UIPopupConstanceId.UISettingPopup, []);
                FirebaseManager.LogLogin(LoginMethod, true, socialUserId, "");
            }, response =>
            {
                // Here the request itself failed, so the log carries its return code in place of
                // an "e" code.
                UIManager.MessageBanner(LocalizationManager.GetText(LocalizationConstanceId.message_box_error_popup_title));
                FirebaseManager.LogLogin(LoginMethod, false, "", response.ReturnCode.ToString());
            });
        });
    }
}
