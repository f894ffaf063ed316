/*
 * Brings the client to the screens a player meets before the lobby. Most states pass through
 * SignInPanel, which resets the remembered sign-in through ShowLoadingScreen and lets the real
 * loading sequence run until its panel is up; their popup or key press follows. Loading halts that
 * sequence part way instead. ConfirmEmail and DisplayName need an account and call SignIn, while
 * Splash needs neither. A bool parameter lets one coroutine serve two states, usually by leaving
 * early for the plainer one.
 */
using System.Collections;
using Networking;
using Platform;
using Tavrin.MiniPopup;
using static LocalizationConstanceId;

namespace Desktop.Catalogue;

// Catalogue states of the entry: the loading screen and its sign-in panel, the social chooser, the language
// chooser, registration, recovery and confirmation, the first display name, the update, terms and splash popups.
public static partial class CatalogueStates
{
    static partial void AddEntryScreens(CatalogueList states)
    {
        states.Add(UIViewConstanceId.UILoadingView, "loading", Loading);
        states.Add(new CatalogueState(UIViewConstanceId.UILoadingView, "sign-in", SignInPanel) { SettleFrames = 45 });
        states.Add(UIViewConstanceId.UILoadingView, "refused-field", RefusedField, Common.ChineseChessSkinType.RIZoza);
        states.Add(new CatalogueState(UIViewConstanceId.UILoadingView, "social-chooser", SocialChooser) { SettleFrames = 45 });
        states.Add(UIPopupConstanceId.UIChooseLanguagePopup, "first-start", c => LanguageChooser(c, firstStart: true));
        states.Add(UIPopupConstanceId.UIChooseLanguagePopup, "settings", c => LanguageChooser(c, firstStart: false));
        states.Add(UIPopupConstanceId.UIRegisterPopup, "empty", c => Register(c, filled: false));
        states.Add(new CatalogueState(UIPopupConstanceId.UIRegisterPopup, "terms-not-accepted", c => Register(c, filled: true)) { SettleFrames = 20 });
        states.Add(UIPopupConstanceId.UIForgotPasswordPopup, "empty", c => Recovery(c, send: false));
        states.Add(UIPopupConstanceId.UIForgotPasswordPopup, "code-sent", c => Recovery(c, send: true));
        states.Add(UIPopupConstanceId.UIConfirmEmailPopup, "signed-in", ConfirmEmail);
        states.Add(UIPopupConstanceId.UIEnterDisplayNamePopup, "new-player", c => DisplayName(c, refused: false));
        states.Add(new CatalogueState(UIPopupConstanceId.UIEnterDisplayNamePopup, "refused", c => DisplayName(c, refused: true)) { SettleFrames = 20 });
        states.Add(UIPopupConstanceId.UIUpdatePopup, "forced", c => Update(c, forced: true));
        states.Add(UIPopupConstanceId.UIUpdatePopup, "optional", c => Update(c, forced: false));
        states.Add(UIPopupConstanceId.UITermAndPolicyPopup, "page", Terms);
        states.Add(new CatalogueState(UIPopupConstanceId.UISplashScreenPopup, "logo", Splash) { SettleFrames = 70 });
    }

    // The loading screen as a returning player sees it: language chosen, no stored method, in this picture's language.
    private static UILoadingView ShowLoadingScreen(CatalogueContext c)
    {
        // These are static and outlive the view, so they still hold what an earlier picture left.
        // They are written before ShowView because the loading sequence starts with the view.
        UILoadingView.HAD_CHOOSE_LANGUAGE = true;
        UILoadingView.LANGUAGE_ID = (int)c.Language;
        UILoadingView.LAST_LOGIN_TYPE = (int)UILoadingView.LoginType.None;
        UILoadingView.LAST_USERNAME = string.Empty;
        UILoadingView.LAST_PASSWORD = string.Empty;
        return (UILoadingView)c.ShowView(UIViewConstanceId.UILoadingView);
    }

    // Frozen at the version check, half way: the sequence itself would run on to the panel before the picture.
    private static IEnumerator Loading(CatalogueContext c)
    {
        var view = ShowLoadingScreen(c);
        yield return c.WaitUntil(() => view.Stage == "configuration", 15, "the version check");
        // The order matters: with the coroutine or a tween still alive, the slider value and label
        // set below could be overwritten before the picture.
        view.StopCoroutine(view.loadingHandle);
        view.KillTweens();
        view.SliderValue = 50;
        view.SetLabel(checking_version_title);
    }

    /// <summary>
    /// Hands back no view, so callers that need it look it up again with c.View.
    /// </summary>
    private static IEnumerator SignInPanel(CatalogueContext c)
    {
        var view = ShowLoadingScreen(c);
        yield return c.WaitUntil(() => view.Stage == "sign-in", 20, "the sign-in panel");
    }

    private static IEnumerator RefusedField(CatalogueContext c)
    {
        yield return SignInPanel(c);
        yield return c.WaitSeconds(0.6);
        var view = c.View<UILoadingView>(UIViewConstanceId.UILoadingView);
        // Only the name is typed, and before PressLogin, since the press is what checks the
        // fields.
        view.usernameField!.Text = "lan";
        view.PressLogin();
    }

    // The chooser stands above the sign-in's progress overlay; it goes when the screen goes (after the picture).
    private static IEnumerator SocialChooser(CatalogueContext c)
    {
        yield return SignInPanel(c);
        yield return c.WaitSeconds(0.6);
        var view = c.View<UILoadingView>(UIViewConstanceId.UILoadingView);
        view.PressFBLogin();
        // The chooser is a scene node and not a catalogue popup, so it is found by its node name.
        yield return c.WaitUntil(() => c.Host.Scene.FindNode(SocialLoginSheet.NodeName) != null, 15, "the social chooser");
        // Started on the scheduler and not yielded: waiting here would keep this coroutine from
        // ending, and the picture comes after its end.
        Scheduler.Start(CancelChooserWhenHidden(c, view));
    }

    private static IEnumerator CancelChooserWhenHidden(CatalogueContext c, UILoadingView view)
    {
        // IsDestroyed is tested first, so the node of a destroyed view is not touched.
        yield return new WaitUntil(() => view.IsDestroyed || !view.Node.ActiveSelf);
        // Closes the sheet with no choice made. If it has already gone the chain does nothing, and
        // the progress overlay is still taken down below.
        c.Host.Scene.FindNode(SocialLoginSheet.NodeName)?.GetBehaviour<SocialLoginSheetView>()?.Close(null);
        UIManager.ShowLoading(false);
    }

    private static IEnumerator LanguageChooser(CatalogueContext c, bool firstStart)
    {
        yield return SignInPanel(c);
        // The list becomes the popup's arguments: a single false for the first start, none at all
        // from the settings.
        c.ShowPopup(UIPopupConstanceId.UIChooseLanguagePopup, firstStart ? [false] : []);
    }

    private static IEnumerator Register(CatalogueContext c, bool filled)
    {
        yield return SignInPanel(c);
        // Name and password go in as arguments, but the repeated password is typed below. The two
        // must match, otherwise the popup could object to them and not to the terms.
        var popup = (UIRegisterPopup)c.ShowPopup(UIPopupConstanceId.UIRegisterPopup, filled ? ["lannguyen", "secret12"] : []);
        if (!filled) yield break;
        popup.rePasswordField!.Text = "secret12";
        popup.PressRegister();
    }

    private static IEnumerator Recovery(CatalogueContext c, bool send)
    {
        yield return SignInPanel(c);
        var popup = (UIForgotPasswordPopup)c.ShowPopup(UIPopupConstanceId.UIForgotPasswordPopup);
        // an address of this picture's own: the server sends one code to an address per 30 s
        popup.emailField!.SetTextWithoutNotify(send ? "lan." + CatalogueNames.LanguageCode(c.Language) + "." + (int)c.Edition + "@mail.example" : "");
        // Clears the resend delay and the last address left by an earlier picture, which could
        // otherwise hold back PressResendCode. Done for the empty state too, so that it shows no
        // leftover wait.
        popup.delayResendMail = 0;
        popup.lastEmail = string.Empty;
        if (!send) yield break;
        popup.PressResendCode();
        // Ends on any floating message, whatever the answer says; a controller that does not exist
        // yet counts as not showing.
        yield return c.WaitUntil(() => c.UI.uiMessageFloatController?.IsShowing == true, 15, "the answer to the code request");
    }

    private static IEnumerator ConfirmEmail(CatalogueContext c)
    {
        yield return c.SignIn();
        // Set after SignIn, so that signing in cannot replace it, and before the popup opens. Only
        // the client's copy changes.
        c.User.UserEmail.Value = "lan.nguyen@mail.example";
        c.User.UserEmail.IsConfirm = false;
        c.ShowPopup(UIPopupConstanceId.UIConfirmEmailPopup);
    }

    private static IEnumerator DisplayName(CatalogueContext c, bool refused)
    {
        yield return c.SignIn();
        var popup = (UIEnterDisplayNamePopup)c.ShowPopup(UIPopupConstanceId.UIEnterDisplayNamePopup);
        if (!refused) yield break;
        // The state depends on this name being turned down, so a replacement must be one that is
        // refused as well. Nothing waits after PressOk: the refusal has to appear within the 20
        // settling frames.
        popup.displayNameField!.Text = "Admin Lan";
        popup.PressOk();
    }

    private static IEnumerator Update(CatalogueContext c, bool forced)
    {
        yield return SignInPanel(c);
        // The notes are written here and do not come from the text tables, so every language
        // except Vietnamese gets the English ones.
        var log = c.Language == SystemLanguage.Vietnamese
            ? "Phiên bản 1.1\n\n• Phòng chơi vào nhanh hơn\n• Xem lại ván cờ đã chơi\n• Sửa lỗi hiển thị đồng hồ khi mạng chậm"
            : "Version 1.1\n\n• Rooms open faster\n• Replays of your games\n• The clocks show right on a slow network";
        c.ShowPopup(UIPopupConstanceId.UIUpdatePopup, forced, "https://xiangqi.example/download", log);
    }

    private static IEnumerator Terms(CatalogueContext c)
    {
        yield return SignInPanel(c);
        c.ShowPopup(UIPopupConstanceId.UITermAndPolicyPopup);
        // Page must be set as well as IsLoading false, because a view that has not begun to load
        // is not loading either.
        yield return c.WaitUntil(() => UITempAndPolicyPopup.WebView is { Page: not null, IsLoading: false }, 15, "the terms page");
    }

    private static IEnumerator Splash(CatalogueContext c)
    {
        // No wait of its own: the 70 settling frames give the logo its time. The yield break is
        // what makes this method an iterator.
        c.ShowPopup(UIPopupConstanceId.UISplashScreenPopup);
        yield break;
    }
}
