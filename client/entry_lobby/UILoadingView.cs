/*
 * Runs the client's start-up as one coroutine, IELoading, whose steps wait in strict order for a
 * condition, an answer or a deadline. Showing the view resets the bar, title and panel, stops a
 * run still going and starts a new one; hiding the view stops it. No network, no server, no
 * configuration or a forced update ends the run early, and Stage then tells where. BarTo and
 * BarTween move SliderValue and set stepKey and stepPackage, from which ShowLabel builds the text
 * on tween updates and language changes. Only a run that gets to its end reveals the panel and
 * calls AutoSignIn.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Config;
using Networking;
using Platform;
using Tavrin;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;
using Tavrin.MiniSound;

/// <summary>
/// The first screen: runs the start-up sequence under a progress bar (language, sound, connection, application
/// configuration, update offer, asset packages, tables), then reveals the sign-in panel and signs in by itself with
/// the stored method. Shown again after every logout, so the whole sequence runs anew each time.
/// </summary>
public partial class UILoadingView : UIViewBase
{
    public const string LOADING_TEMPLATE = "<color=#00FFFF>{0}</color> {1:0.00}%";
    public const string LANGUAGE_ID_KEY = "UILoadingPopup_LanguageId";
    public const string CHOOSE_LANGUAGE_KEY = "UILoadingPopup_ChooseLanguage";
    public const string PackageErrorLog = "Có lỗi xảy ra khi tải asset bundle ";

    public const float PanelHeightWithApple = 1191.564f;
    public const float PanelHeight = 1058f;
    public const float TitleSignInY = 640f;

    // What GetAppConfigErrorCode calls the "e" of "gAC".
    public enum GetAppConfigErrorCode
    {
        Ok = 0,
        /// <summary>
        /// Code 1 ends the sequence at the update popup; code 2 shows the same popup as an offer,
        /// and the sequence goes on once it is closed.
        /// </summary>
        NeedForceUpdate = 1,
        NeedUpdate = 2,
    }

    public Node? loginTransf;
    public Node? titleTransf;
    public Image? loadingSlider;
    public Node? loadingBarTransf;
    public Text? loadingTxt;
    public TextInput? usernameField;
    public TextInput? passwordField;
    public Node? signInWithAppleBtn;
    public Text? versionTxt;
    /// <summary>
    /// The running sequence: showing and hiding the view stop it through this handle, and IsLoading
    /// reads it.
    /// </summary>
    public CoroutineHandle? loadingHandle;

    /// <summary>The edition's differences; set by the template from the configuration.</summary>
    public LoadingEditionProfile profile = LoadingEditionProfile.First;

    private float sliderValue;
    /// <summary>
    /// The key is kept rather than the finished text, so a language switch can translate the step
    /// again. stepPackage is null for a step that names no package.
    /// </summary>
    private string stepKey = LocalizationConstanceId.loading_title;
    private string? stepPackage;

    /// <summary>The bar's value, 0 to 100.</summary>
    public float SliderValue
    {
        get => sliderValue;
        set
        {
            // The value is kept as given and only the picture's fill is clamped to 0..1: 50 fills
            // half the bar. The label shows the kept value.
            sliderValue = value;
            if (loadingSlider != null) loadingSlider.FillAmount = Math.Clamp(value / 100f, 0f, 1f);
        }
    }

    /// <summary>True while the sequence runs; false once it ended (at the sign-in panel or early).</summary>
    public bool IsLoading => loadingHandle is { IsRunning: true };

    /// <summary>Which step the sequence waits in (tests and the screen catalogue read it).</summary>
    public string Stage { get; private set; } = string.Empty;

    public static int LANGUAGE_ID
    {
        // None, the default, means that no language was ever stored; SettleLanguage then asks the
        // device.
        get => Preferences.GetInt(LANGUAGE_ID_KEY, (int)SystemLanguage.None);
        set
        {
            Preferences.SetInt(LANGUAGE_ID_KEY, value);
            Preferences.Save();
        }
    }

    public static bool HAD_CHOOSE_LANGUAGE
    {
        get => Preferences.GetInt(CHOOSE_LANGUAGE_KEY, 0) == 1;
        set
        {
            Preferences.SetInt(CHOOSE_LANGUAGE_KEY, value ? 1 : 0);
            Preferences.Save();
        }
    }

    public override void OnCustomAwake()
    {
        // The platform's own sign-in button exists on no desktop: hidden, and the panel has its shorter height.
        signInWithAppleBtn?.SetActive(false);
        if (loginTransf != null) loginTransf.SizeDelta = new Vector2(loginTransf.SizeDelta.X, PanelHeight);
        // Removing first keeps a single subscription even if this runs twice; a doubled one would
        // redraw the label twice for each language change.
        LocalizationManager.OnUpdateText -= RefreshLabel;
        LocalizationManager.OnUpdateText += RefreshLabel;
    }

    public override void OnCustomStart()
    {
        if (!profile.HasAccountSignIn) return;
        if (usernameField != null)
        {
            usernameField.CharacterLimit = Constance.MAX_LENGTH_USERNAME;
            // The name is normalised when editing ends, so PressLogin checks and sends the
            // normalised text. It is written back without notification, so the correction does not
            // count as another edit.
            usernameField.OnEndEdit += text => usernameField.SetTextWithoutNotify(Utility.NormalizeString(text));
        }
        if (passwordField != null) passwordField.CharacterLimit = Constance.MAX_LENGTH_PASSWORD;
    }

    public override void OnCustomShow(object?[] instantiateData)
    {
        if (profile.HasAccountSignIn)
        {
            // Must happen before the sequence starts: an automatic account sign-in at its end
            // takes the name and password from these fields.
            usernameField?.SetTextWithoutNotify(LAST_USERNAME);
            passwordField?.SetTextWithoutNotify(LAST_PASSWORD);
        }
        // Null joins as nothing: without a game manager or its configuration the text begins "v ("
        // and still shows GameManager.Version.
        if (versionTxt != null)
            versionTxt.Content = "v" + (GameManager.IsExists ? GameManager.Instance?.ConfigGame?.AppVersion : null) + " (" + GameManager.Version + ")";
        SliderValue = 0;
        loadingBarTransf?.SetActive(true);
        SetLabel(LocalizationConstanceId.loading_title);
        if (profile.MovesTitle && titleTransf != null)
        {
            // A title move left from the last reveal would otherwise go on and pull the title away
            // from the position set next.
            titleTransf.KillTweens();
            titleTransf.LocalPosition = Vector3.Zero;
        }
        if (loginTransf != null)
        {
            loginTransf.KillTweens();
            loginTransf.LocalScale = Vector3.Zero;
            loginTransf.SetActive(false);
        }
        // The old run has to end before the new one starts, or two runs would move the same bar
        // and both sign in. KillTweens then removes the bar's own tween, which BarTween ties to
        // this view.
        StopCoroutine(loadingHandle);
        this.KillTweens();
        Stage = "starting";
        loadingHandle = StartCoroutine(IELoading());
    }

    public override void OnCustomHide()
    {
        // Without this, a hidden view would go on through the steps and sign in at the end.
        StopCoroutine(loadingHandle);
        loadingHandle = null;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // The event is static, so a subscription left behind would keep the destroyed view alive
        // and redraw its label.
        LocalizationManager.OnUpdateText -= RefreshLabel;
    }

    /// <summary>The start-up sequence.</summary>
    public IEnumerator IELoading()
    {
        NetworkingAPI.StopReconnectWait();
        SliderValue = 0;

        // Settled before the first label, so the step texts appear in the right language from the
        // start.
        int language = SettleLanguage();
        // The sound settings are applied once a run: here, or after the language choice when the
        // profile says otherwise.
        if (profile.SoundBeforeFirstStep) ApplySound();
        yield return BarTo(10, 0.2, LocalizationConstanceId.checking_language_loading_title);

        if (profile.UsesStoredLanguage && !HAD_CHOOSE_LANGUAGE)
        {
            Stage = "language";
            xDebug.Log("Loading: waiting for the language choice");
            UIManager.ShowPopup(UIPopupConstanceId.UIChooseLanguagePopup, [false]);
            // No deadline: the sequence waits as long as the player does. The flag is set only
            // afterwards, so leaving the client at the chooser brings it up again at the next
            // start.
            yield return new WaitUntil(() => UIChooseLanguagePopup.HadChooseLanguage);
            HAD_CHOOSE_LANGUAGE = true;
            LANGUAGE_ID = (int)(LocalizationManager.GetCurrentLanguage()?.SystemLanguage ?? SystemLanguage.English);
        }
        if (!profile.SoundBeforeFirstStep) ApplySound();

        NetworkingAPI.StopReconnectWait();
        yield return BarTo(20, 0.5, LocalizationConstanceId.checking_connection_loading_title);

        Stage = "internet";
        // WaitUntilOr does not tell whether the condition or the time ended the wait, so the
        // condition is tested again.
        yield return WaitUntilOr(() => Device.InternetReachable, 1);
        if (!Device.InternetReachable)
        {
            ShowNoInternetBox();
            Stage = "no internet";
            yield break;
        }

        if (GameManager.IsExists) GameManager.Instance?.ConfigGame?.OnLoadingStart();
        NetworkingAPI.StopReconnectWait();
        NetworkingAPI.Connect();
        yield return BarTo(30, 0.5, LocalizationConstanceId.connecting_to_server_title);

        Stage = "connecting";
        // The five seconds start only after the bar's half second, so the connection has about 5.5
        // seconds from Connect.
        yield return WaitUntilOr(() => NetworkingPeer.IsWsConnected, 5);
        if (!NetworkingPeer.IsWsConnected)
        {
            Stage = "not connected";
            NetworkingAPI.ShowDisconnect();
            yield break;
        }

        yield return BarTo(50, 0.5, LocalizationConstanceId.checking_version_title);

        Stage = "configuration";
        DataObject? appConfig = null;
        // Ten seconds of engine time for the answer. The failure callback sets the deadline to 0,
        // which is already past, so the wait ends at the next poll instead of running its full
        // time.
        double deadline = Time.TimeSinceStart + 10;
        NetworkingAPI.GetAppConfig(language,
            reply =>
            {
                appConfig = reply.ScriptData;
                NetworkingAPI.StopReconnectWait();
            },
            _ => deadline = 0);
        yield return new WaitUntil(() => appConfig != null || Time.TimeSinceStart > deadline);
        // Null after a timeout and after a failed request alike, so both end the run here.
        if (appConfig == null)
        {
            Stage = "no configuration";
            NetworkingAPI.Logout();
            NetworkingAPI.ShowDisconnect();
            yield break;
        }

        // A missing "e" is read as 0, which is Ok, and a code without a case below also lets the
        // sequence go on.
        switch ((GetAppConfigErrorCode)(appConfig.GetInt("e") ?? 0))
        {
            case GetAppConfigErrorCode.NeedForceUpdate:
                Stage = "forced update";
                UIManager.ShowPopup(UIPopupConstanceId.UIUpdatePopup, [true, appConfig.GetString("Link") ?? "", appConfig.GetString("Log") ?? ""]);
                yield break;
            case GetAppConfigErrorCode.NeedUpdate:
                Stage = "update offer";
                var update = UIManager.ShowPopup(UIPopupConstanceId.UIUpdatePopup, [false, appConfig.GetString("Link") ?? "", appConfig.GetString("Log") ?? ""]);
                // The popup counts as closed when it is destroyed or merely hidden. IsDestroyed is
                // tested first so that the node of a destroyed popup is not read. If no popup came
                // up, there is nothing to wait for.
                if (update != null) yield return new WaitUntil(() => update.IsDestroyed || !update.Node.ActiveSelf);
                break;
        }

        // A reply without the announcement is read as announcing nothing.
        var announced = appConfig.GetDataObject("AssetPackageFull") ?? new DataObject();
        float increment = 1f;
        // Shares the way to 80 among the announced packages: with the bar at 50 and three
        // announced, each moves it by 10. With none announced the step stays at 1 and nothing is
        // divided by zero.
        if (announced.Count > 0) increment = (80 - SliderValue) / announced.Count;
        // Comes before the list below, which is built from the package states.
        AssetBundleManager.ApplyServerVersions(announced);
        var registry = ConfigGame.AssetBundlePackageDic ??= new Dictionary<string, AssetBundlePackage>();
        // ToList fixes the names now. The loop further down picks its label from this list, so a
        // state that changes during a download does not alter it.
        var updateList = registry.Values
            .Where(p => p.State is AssetBundlePackage.AssetBundleState.NeedDownloadFromInternet or AssetBundlePackage.AssetBundleState.NeedUpdateFromInternet)
            .Select(p => p.PackageName)
            .ToList();

        // A reply that does not mention gift codes leaves them enabled.
        UISettingPopup.GIFTCODE_ENABLE = appConfig.GetBoolean("GiftCodeEnable") ?? true;

        if (updateList.Count > 0)
        {
            Stage = "package offer";
            bool goOn = false;
            // Only the update button sets goOn; the other one quits the client, so the wait needs
            // no deadline.
            ShowPackageBox(updateList, () => goOn = true);
            yield return new WaitUntil(() => goOn);
        }

        Stage = "packages";
        yield return new WaitSeconds(0.3);
        // Goes through the registered packages, not just those to update; the others are labelled
        // as unzipping. The copy allows the registry to change while the loop is suspended in a
        // wait.
        foreach (var package in registry.Values.ToArray())
        {
            var key = updateList.Contains(package.PackageName)
                ? LocalizationConstanceId.downloading_package_title
                : LocalizationConstanceId.unzipping_package_title;
            // Not waited for: the bar moves while the package is being fetched.
            var tween = BarTween(SliderValue + increment, 0.3, key, package.PackageName);
            bool done = false;
            string name = package.PackageName;
            NetworkingAPI.DownloadAssetBundle(package, () => done = true, () =>
            {
                xDebug.LogError(PackageErrorLog + name);
                UIManager.MessageWarningBanner(LocalizationManager.GetText(LocalizationConstanceId.download_package_failed_title)
                    .Replace("$package", name, StringComparison.Ordinal));
                // A failed package is reported, yet counts as done, so it does not hold up the
                // start.
                done = true;
            });
            yield return new WaitUntil(() => done);
            // Brings the bar to its target even if the package was done in under 0.3 seconds, so
            // the next step is added to the full value: 50 becomes 60, not 53, before the next
            // package.
            tween.Complete();
        }

        if (GameManager.IsExists) GameManager.Instance?.ConfigGame?.OnLoadingDone();
        IAPManager.Init2();

        Stage = "finishing";
        yield return new WaitSeconds(0.1);
        yield return BarTo(100, 0.2, LocalizationConstanceId.updating_resource_title);
        // No tween is running now to redraw the label, so it is set directly.
        SetLabel(LocalizationConstanceId.update_process_done_title);
        yield return new WaitSeconds(0.2);

        // Revealed before the automatic sign-in, so the player has the panel to use if that fails
        // or does not apply.
        RevealPanel();
        Stage = "sign-in";
        xDebug.Log("Loading: the sign-in panel is shown");
        AutoSignIn((LoginType)LAST_LOGIN_TYPE);
    }

    /// <summary>The stored language, else the device's; a language the client does not carry gives English.</summary>
    private int SettleLanguage()
    {
        if (!profile.UsesStoredLanguage)
        {
            // An edition without a stored language is fixed to Vietnamese; neither the preference
            // nor the device is asked.
            LocalizationManager.ChooseLanguage(SystemLanguage.Vietnamese);
            return (int)SystemLanguage.Vietnamese;
        }
        int language = LANGUAGE_ID;
        if (language == (int)SystemLanguage.None) language = (int)Device.SystemLanguage;
        // The number may come from storage or from the device, so it is checked against the
        // enumeration before the cast; ChooseLanguage is called only for a defined one, and its
        // false also leads to English.
        if (!Enum.IsDefined(typeof(SystemLanguage), language) || !LocalizationManager.ChooseLanguage((SystemLanguage)language))
        {
            language = (int)SystemLanguage.English;
            LocalizationManager.ChooseLanguage(SystemLanguage.English);
        }
        // The result is not stored: until the player has chosen, each start asks the device again.
        return language;
    }

    private static void ApplySound()
    {
        int music = UISettingPopup.MUSIC_VALUE;
        // The volume is set before the music starts, so it begins at the stored level. At 0 no
        // music is started at all.
        SoundManager.SetVolumeMusicInt(music);
        if (music != 0) SoundManager.PlayMusic(SoundConstanceId.BackgroundMusic, true);
        SoundManager.SetVolumeSoundInt(UISettingPopup.SOUND_VALUE);
    }

    private void RevealPanel()
    {
        loadingBarTransf?.SetActive(false);
        if (profile.MovesTitle && titleTransf != null) titleTransf.LocalMoveYTo(TitleSignInY, 0.5);
        if (loginTransf == null) return;
        loginTransf.SetActive(true);
        // Active but at scale zero, the panel stays unseen during the 0.1 second delay and then
        // grows to full size in 0.4 seconds.
        loginTransf.LocalScale = Vector3.Zero;
        loginTransf.ScaleTo(1f, 0.4).SetDelay(0.1);
    }

    /// <summary>
    /// The sequence has already ended when this is answered. Its one button clears the screen and
    /// shows the loading view again, and OnCustomShow starts a fresh run.
    /// </summary>
    private static void ShowNoInternetBox() =>
        UIManager.MessageBox(
            LocalizationManager.GetText(LocalizationConstanceId.message_box_notification_popup_title),
            LocalizationManager.GetText(LocalizationConstanceId.need_networking_connection_title),
            false,
            [
                new ButtonOption(LocalizationManager.GetText(LocalizationConstanceId.agree_btn), () =>
                {
                    UIManager.HideAllView();
                    UIManager.HideAllPopup();
                    UIManager.ShowView(UIViewConstanceId.UILoadingView, null);
                }),
            ]);

    // The box text is plain: package names are listed one a line, without the colour markup.
    private static void ShowPackageBox(IReadOnlyList<string> names, Action goOn)
    {
        // Each name brings its own leading line break, so "a" and "b" stand on two lines below the
        // sentence that holds "$content".
        var list = string.Concat(names.Select(n => "\n" + n));
        UIManager.MessageBox(
            LocalizationManager.GetText(LocalizationConstanceId.update_package_popup_title),
            LocalizationManager.GetText(LocalizationConstanceId.update_package_title).Replace("$content", list, StringComparison.Ordinal),
            false,
            [
                new ButtonOption(LocalizationManager.GetText(LocalizationConstanceId.update_package_btn), () =>
                {
                    UIManager.HideCurrentPopup();
                    goOn();
                }),
                new ButtonOption(LocalizationManager.GetText(LocalizationConstanceId.cancel_update_package_btn), Device.Quit)
                {
                    ButtonBackgroundColor = Tavrin.MiniUI.UIKit.Cinnabar,
                    ButtonNameColor = Color.White,
                },
            ]);
    }

    // ---- the bar ----

    private IEnumerator BarTo(float target, double seconds, string key)
    {
        // Waits for the tween to end, where the package loop calls BarTween directly and goes on
        // at once.
        var tween = BarTween(target, seconds, key, null);
        yield return new WaitUntil(() => !tween.IsActive);
    }

    private Tween BarTween(float target, double seconds, string key, string? package)
    {
        // Set before the tween starts, so its first update already shows the new step. The tween
        // begins at the current SliderValue, so steps join without a jump.
        stepKey = key;
        stepPackage = package;
        return Tween.To(() => SliderValue, v => SliderValue = v, target, seconds)
            .SetTarget(this)
            .OnUpdate(ShowLabel);
    }

    /// <summary>The label of a step at the bar's value of this moment.</summary>
    public void SetLabel(string key)
    {
        stepKey = key;
        stepPackage = null;
        ShowLabel();
    }

    /// <summary>
    /// The invariant culture keeps the decimal point in any language: 12.5 gives "12.50%", not
    /// "12,50%". The step text goes in as an argument, so braces in a translation are not read as
    /// placeholders.
    /// </summary>
    public static string FormatLabel(string text, float value) =>
        string.Format(CultureInfo.InvariantCulture, LOADING_TEMPLATE, text, value);

    /// <summary>The text of the step shown, in the current language.</summary>
    public string StepText
    {
        get
        {
            // Looked up at each call, which is why a redraw after a language switch is enough to
            // translate the step.
            var text = LocalizationManager.GetText(stepKey);
            return stepPackage == null ? text : text.Replace("$package", stepPackage, StringComparison.Ordinal);
        }
    }

    private void ShowLabel()
    {
        if (loadingTxt != null) loadingTxt.Content = FormatLabel(StepText, SliderValue);
    }

    // A language switch mid-sequence (the chooser) relabels the step shown.
    private void RefreshLabel() => ShowLabel();

    /// <summary>Polls once a frame until the condition holds or <paramref name="seconds"/> of engine time pass.</summary>
    private static IEnumerator WaitUntilOr(Func<bool> condition, double seconds)
    {
        // Engine time, fixed when the wait begins. No result is given back, so callers test their
        // condition once more.
        double deadline = Time.TimeSinceStart + seconds;
        yield return new WaitUntil(() => condition() || Time.TimeSinceStart > deadline);
    }
}
