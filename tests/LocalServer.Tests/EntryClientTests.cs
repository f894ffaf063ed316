using System.Collections.Concurrent;
using Common;
using LocalServer.Accounts;
using Networking;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Popup;

namespace LocalServer.Tests;

/// <summary>The real client's entry, driven by node name on the headless host, against a stand-in server over TLS.</summary>
public sealed class EntryClient : IDisposable
{
    /// <summary>
    /// beforeStart runs inside the client's own start hook, so stored choices are in place before
    /// the loading sequence reads them; extend goes through unchanged and can replace registered
    /// views.
    /// </summary>
    public EntryClient(StandInServer server, Action? beforeStart = null, Action<StartupScene>? extend = null)
    {
        Client = new ClientUnderTest(server, () =>
        {
            // Comes before beforeStart so that a test's own override wins. In the other order the
            // language theory would see an English device in each row.
            Device.SystemLanguageOverride = SystemLanguage.English;
            beforeStart?.Invoke();
        }, extend);
    }

    public ClientUnderTest Client { get; }

    public HeadlessHost Host => Client.Host;

    /// <summary>
    /// Looked up on each read, so it follows the view UIManager currently has. The ! only quiets
    /// the compiler: a null view would surface as a null reference where it is used.
    /// </summary>
    public UILoadingView Loading => UIManager.GetView<UILoadingView>(UIViewConstanceId.UILoadingView)!;

    public UIManager Manager => UIManager.Instance!;

    /// <summary>
    /// Null when there is no controller and also when its banner is not showing, so comparing it
    /// with a text proves visibility too. The warning banner has a controller of its own and does
    /// not appear here.
    /// </summary>
    public string? Banner => Manager.uiMessageFloatController is { IsShowing: true } b ? b.msgTxt!.Content : null;

    public bool OverlayUp => UIManager.IsShowingLoading;

    /// <summary>
    /// Looks only at the last popup of the stack: an empty stack, or a message box covered by
    /// another popup, gives null.
    /// </summary>
    public UIMessageBoxPopup? Box => Manager.PopupStack.LastOrDefault() as UIMessageBoxPopup;

    /// <summary>
    /// A top popup of another type gives null instead of a cast error, so a test can assert on the
    /// type with NotNull or Same.
    /// </summary>
    public T? Top<T>() where T : class => Manager.PopupStack.LastOrDefault() as T;

    public void Until(Func<bool> condition, string what, double seconds = 60) => Client.TickUntil(condition, what, seconds);

    /// <summary>
    /// The description is built before the first tick, so "now" names the stage at which the wait
    /// began.
    /// </summary>
    public void UntilStage(string stage) => Until(() => Loading.Stage == stage, "the loading stage \"" + stage + "\" (now \"" + Loading.Stage + "\")");

    /// <summary>
    /// Waits for the user id as well as the flag, because tests read the id and the user's data
    /// straight afterwards.
    /// </summary>
    public void UntilSignedIn() => Until(() => NetworkingAPI.IsAuthentication && Client.UserId.Length > 0, "the sign-in");

    /// <summary>Types into a field the way a player does: a click to focus it, then the text.</summary>
    public void Type(string field, string text)
    {
        // The text goes to the focused field, so the click has to come first. Nothing is cleared:
        // what the field already holds stays.
        Host.Click(field);
        Host.TypeText(text);
    }

    /// <summary>Lets tweens and delayed steps settle (in frame time).</summary>
    public void Settle(double seconds = 0.6) => Host.Run(seconds);

    /// <summary>
    /// Resolves the key in the language current at the call, so an expected text changes with
    /// ChooseLanguage.
    /// </summary>
    public static string Text(string key) => LocalizationManager.GetText(key);

    public void Dispose() => Client.Dispose();
}

/// <summary>
/// The tests share one server through the class fixture, so an account made by one is still there
/// for the next. Registration therefore needs a random name, while tester1 and tester2 come from
/// the seed file.
/// </summary>
[Collection("Global")]
public class EntryClientTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private const string Panel = "UILoadingView/LoginPanel/";

    /// <summary>
    /// Takes the password from the seed file in the server's data folder, so the tests hold no copy
    /// of it. First throws if the name is not seeded.
    /// </summary>
    private (string Name, string Password) Seeded(string name = "tester1")
    {
        var list = DataObject.ParseJson(File.ReadAllText(Path.Combine(fixture.DataFolder, SeedAccounts.FileName)))!.GetDataObjectList("Accounts")!;
        var entry = list.First(a => a.GetString("Username") == name);
        return (name, entry.GetString("Password")!);
    }

    /// <summary>
    /// Passed as the start hook so that the loading sequence does not stop at the "language" stage;
    /// set after the start, it could come too late.
    /// </summary>
    private static void Chosen() => UILoadingView.HAD_CHOOSE_LANGUAGE = true;

    /// <summary>
    /// Covers two showings of the loading view in one client: the first must stop for a choice, the
    /// second must use what the first one stored.
    /// </summary>
    [Fact]
    public void The_first_start_waits_for_the_language_and_the_next_start_keeps_it()
    {
        using var entry = new EntryClient(fixture.Server);
        entry.UntilStage("language");
        Assert.Equal(10f, entry.Loading.SliderValue, 0.01f);
        var chooser = entry.Top<UIChooseLanguagePopup>()!;
        // With no close button and Escape ignored, the only way on is to choose; the same popup
        // instance and the unchanged stage prove it.
        Assert.False(chooser.closeBtn!.Node.ActiveSelf);
        entry.Host.PressEscape();
        entry.Settle(0.5);
        Assert.Same(chooser, entry.Top<UIChooseLanguagePopup>());
        Assert.Equal("language", entry.Loading.Stage);

        entry.Host.Click("UIChooseLanguagePopup/Card/Body/Languages/Language0"); // Vietnamese comes first
        entry.Host.Click("UIChooseLanguagePopup/Card/Footer/OkButton");
        entry.UntilStage("sign-in");
        Assert.Equal(SystemLanguage.Vietnamese, LocalizationManager.GetCurrentLanguage()!.SystemLanguage);
        // 39 is the number stored for Vietnamese; the theory below stores 10 to get English.
        Assert.Equal((39, true), (UILoadingView.LANGUAGE_ID, UILoadingView.HAD_CHOOSE_LANGUAGE));
        // Read before the settle, because after it the bar has given way to the login panel.
        Assert.Equal(UILoadingView.FormatLabel(EntryClient.Text("update_process_done_title"), 100), entry.Loading.loadingTxt!.Content);
        entry.Settle();
        Assert.True(entry.Loading.loginTransf!.ActiveSelf);
        Assert.False(entry.Loading.loadingBarTransf!.ActiveSelf);
        Assert.Equal(UILoadingView.TitleSignInY, entry.Loading.titleTransf!.LocalPosition.Y, 1);

        // shown again (as after a logout): no chooser, the stored language
        LocalizationManager.ChooseLanguage(SystemLanguage.English);
        // English was chosen just before, so finding Vietnamese again shows that the stored number
        // was applied and not merely left current.
        UIManager.ShowView(UIViewConstanceId.UILoadingView, null);
        entry.UntilStage("sign-in");
        Assert.Equal(SystemLanguage.Vietnamese, LocalizationManager.GetCurrentLanguage()!.SystemLanguage);
    }

    /// <summary>
    /// Among these rows the device counts only when 42 is stored. With 7 stored and a Vietnamese
    /// device the result is English, so an unknown number falls to English without asking the
    /// device.
    /// </summary>
    [Theory]
    [InlineData(42, SystemLanguage.Vietnamese, SystemLanguage.Vietnamese)] // nothing stored: the device's
    [InlineData(42, SystemLanguage.None, SystemLanguage.English)] // a device language the game lacks: English
    [InlineData(10, SystemLanguage.Vietnamese, SystemLanguage.English)] // the stored one wins
    [InlineData(7, SystemLanguage.Vietnamese, SystemLanguage.English)] // a stored number no language has: English
    public void The_language_is_the_stored_one_else_the_devices_else_english(int stored, SystemLanguage device, SystemLanguage expected)
    {
        using var entry = new EntryClient(fixture.Server, () =>
        {
            Chosen();
            UILoadingView.LANGUAGE_ID = stored;
            Device.SystemLanguageOverride = device;
        });
        // A bar above zero is the sign that the sequence has got past picking the language;
        // reading it earlier could give the value left from before.
        entry.Until(() => entry.Loading.SliderValue > 0, "the first bar step");
        Assert.Equal(expected, LocalizationManager.GetCurrentLanguage()!.SystemLanguage);
    }

    [Fact]
    public void A_seeded_player_signs_in_through_the_panel_and_the_next_start_signs_in_again_by_itself()
    {
        var (name, password) = Seeded();
        using var entry = new EntryClient(fixture.Server, Chosen);
        // Capture starts before the password is typed, so the check on log messages covers the
        // whole sign-in.
        using var log = EngineLog.Capture();
        entry.UntilStage("sign-in");
        entry.Settle();
        Assert.Equal(ContentType.Password, entry.Loading.passwordField!.ContentType);
        entry.Type(Panel + "UsernameField", name);
        entry.Type(Panel + "PasswordField", password);
        entry.Host.Click(Panel + "LoginButton");
        Assert.True(entry.OverlayUp);
        entry.UntilSignedIn();
        Assert.False(entry.OverlayUp);
        Assert.Equal((name, password, (int)UILoadingView.LoginType.Account),
            (UILoadingView.LAST_USERNAME, UILoadingView.LAST_PASSWORD, UILoadingView.LAST_LOGIN_TYPE));
        // Forces the preferences to disk, so the next line checks what is really written.
        // LAST_PASSWORD still reads back as typed, yet the file must not contain that text.
        Preferences.Save();
        Assert.DoesNotContain(password, File.ReadAllText(Path.Combine(AppPaths.UserData, Preferences.FileName)), StringComparison.Ordinal);
        Assert.DoesNotContain(log.Entries.ToArray(), e => e.Message.Contains(password, StringComparison.Ordinal));

        var firstUser = entry.Client.UserId;
        NetworkingAPI.Logout(_ => UILoadingView.LogoutSuccess());
        // Waits until the session has ended and the stage has moved on. Without this,
        // UntilSignedIn could be satisfied at once by the old session and prove nothing.
        entry.Until(() => !NetworkingAPI.IsAuthentication && entry.Loading.Stage != "sign-in", "the logout");
        // the explicit logout's caller forgets the method; here it is kept, as an acknowledged disconnect keeps it
        entry.UntilSignedIn();
        // The same id shows that the stored account was used again, not a newly made user.
        Assert.Equal(firstUser, entry.Client.UserId);
    }

    /// <summary>
    /// "abcde" has five characters and fails the minimum of six; "tester1" passes with seven, so
    /// its row reaches the password check, where "12345" fails. With both empty the name is
    /// reported, which fixes the order of the checks.
    /// </summary>
    [Theory]
    [InlineData("abcde", "secret1", "username_character_require_title")]
    [InlineData("tester1", "12345", "password_character_require_title")]
    [InlineData("", "", "username_character_require_title")]
    public void Sign_in_field_checks_refuse_with_a_banner_and_send_nothing(string name, string password, string key)
    {
        using var entry = new EntryClient(fixture.Server, Chosen);
        entry.UntilStage("sign-in");
        entry.Settle();
        if (name.Length > 0) entry.Type(Panel + "UsernameField", name);
        if (password.Length > 0) entry.Type(Panel + "PasswordField", password);
        entry.Host.Click(Panel + "LoginButton");
        Assert.Equal(UILoadingView.Limits(key, 6, 32), entry.Banner);
        Assert.False(entry.OverlayUp);
        // Pending and queued requests are added up because a request may be waiting in either
        // place; zero in total means the refusal happened in the client.
        Assert.Equal(0, NetworkingPeer.PendingCount + NetworkingPeer.QueuedCount);
    }

    /// <summary>
    /// The stored method starts a sign-in without a click, and with no password set by the hook it
    /// meets the same length check as a typed one. The name is still filled in, so the player only
    /// has to add the password.
    /// </summary>
    [Fact]
    public void The_stored_account_method_with_no_stored_password_shows_the_password_banner_and_leaves_the_panel()
    {
        using var entry = new EntryClient(fixture.Server, () =>
        {
            Chosen();
            UILoadingView.LAST_LOGIN_TYPE = (int)UILoadingView.LoginType.Account;
            UILoadingView.LAST_USERNAME = "tester1";
        });
        entry.UntilStage("sign-in");
        Assert.Equal(UILoadingView.Limits("password_character_require_title", 6, 32), entry.Banner);
        Assert.Equal("tester1", entry.Loading.usernameField!.Text);
        Assert.False(NetworkingAPI.IsAuthentication);
    }

    [Fact]
    public void The_stored_device_method_signs_in_by_itself_and_analytics_never_sees_the_device_identity()
    {
        var recorder = new RecordingAnalytics();
        using var entry = new EntryClient(fixture.Server, () =>
        {
            Chosen();
            UILoadingView.LAST_LOGIN_TYPE = (int)UILoadingView.LoginType.DeviceInfo;
            PlatformServices.Analytics = recorder;
        });
        entry.UntilSignedIn();
        Assert.Equal((int)UILoadingView.LoginType.DeviceInfo, UILoadingView.LAST_LOGIN_TYPE);
        // Single also fails on a second login event, so the automatic sign-in must be reported
        // exactly once.
        var login = Assert.Single(recorder.Events, e => e.Name == FirebaseManager.LoginEvent);
        Assert.Equal("True", login.Parameters["Success"]);
        // The user name goes out in a form marked "h:"; the next check then searches the
        // parameters of all recorded events, not just this one, for the raw device id.
        Assert.StartsWith("h:", login.Parameters["Username"], StringComparison.Ordinal);
        Assert.DoesNotContain(recorder.Events, e => e.Parameters.Values.Any(v => v.Contains(Device.DeviceId, StringComparison.Ordinal)));
    }

    [Fact]
    public void Social_sign_in_shows_the_chooser_above_the_overlay_and_a_cancel_tells_why_and_clears_the_overlay()
    {
        using var entry = new EntryClient(fixture.Server, Chosen);
        entry.UntilStage("sign-in");
        entry.Settle();
        entry.Host.Click(Panel + "FacebookLoginButton");
        Assert.True(entry.OverlayUp);
        entry.Until(() => entry.Host.Scene.FindNode(SocialLoginSheet.NodeName) != null, "the social chooser");
        // Lets the chooser's opening movement finish, so that the click lands on the button in its
        // final place.
        entry.Settle(0.4);
        entry.Host.Click("SocialLoginCancel"); // on top of the overlay: the press reaches it
        Assert.False(entry.OverlayUp);
        var reason = EntryClient.Text("login_failed_title").Replace("$reason", EntryClient.Text("facebook_cancel_login_failed_title"));
        Assert.Equal(reason, entry.Box!.contentTxt!.Content);
        // The reason box has to go before the panel's button is pressed for the second attempt.
        UIManager.HideCurrentPopup();
        entry.Settle();

        entry.Host.Click(Panel + "FacebookLoginButton");
        entry.Until(() => entry.Host.Scene.FindNode(SocialLoginSheet.NodeName) != null, "the social chooser again");
        entry.Settle(0.4);
        // The number in the node name is the identity's id: picking SocialIdentity_7 must give the
        // user the Facebook id "7".
        entry.Host.Click("SocialIdentity_7");
        entry.UntilSignedIn();
        Assert.Equal((int)UILoadingView.LoginType.Facebook, UILoadingView.LAST_LOGIN_TYPE);
        Assert.Equal("7", entry.Client.Data.ApplicationUser.UserExternal.FacebookId);

        // with a session open the manager answers at once, and the logout ends the session
        bool? cancelled = null;
        // The callback runs inside this call, so no tick is needed before the assertion. Starting
        // from null matters: Assert.False fails on null, so a callback that was not called would
        // be noticed.
        FacebookManager.LogInWithReadPermissions((c, _) => cancelled = c);
        Assert.False(cancelled);
        UILoadingView.LogoutSuccess();
        Assert.False(PlatformServices.SocialLogin!.IsLoggedIn);
    }

    /// <summary>
    /// Calls back before LogIn returns, with true for cancelled, unlike the chooser, which answers
    /// only after a later click.
    /// </summary>
    private sealed class AnswersAtOnce : ISocialLogin
    {
        public bool IsLoggedIn => false;

        public string AccessToken => "";

        public string UserId => "";

        public void LogIn(IReadOnlyList<string> permissions, Action<bool, string> done) => done(true, "");

        public void LogOut()
        {
        }
    }

    /// <summary>
    /// Guards the order of raising the overlay and starting the login. An overlay raised after
    /// LogIn returned would stay up, since the answer that clears it has already come.
    /// </summary>
    [Fact]
    public void A_social_login_that_answers_at_once_leaves_no_overlay_behind()
    {
        using var entry = new EntryClient(fixture.Server, () =>
        {
            Chosen();
            PlatformServices.SocialLogin = new AnswersAtOnce();
            UILoadingView.LAST_LOGIN_TYPE = (int)UILoadingView.LoginType.Facebook; // the stored method signs in by itself
        });
        entry.UntilStage("sign-in");
        Assert.False(entry.OverlayUp);
        Assert.Contains(EntryClient.Text("facebook_cancel_login_failed_title"), entry.Box!.contentTxt!.Content, StringComparison.Ordinal);
    }

    /// <summary>
    /// The hook stores English and a valid account, and leaves the chooser flag unset; this edition
    /// must ignore them all. The stored number stays 10, so its Vietnamese is applied without being
    /// saved.
    /// </summary>
    [Fact]
    public void The_second_edition_is_vietnamese_without_a_chooser_and_does_not_sign_in_by_account()
    {
        // Uses a seeded account with its real password, so the missing sign-in cannot be put down
        // to wrong credentials.
        var (name, password) = Seeded("tester2");
        using var entry = new EntryClient(fixture.Server, () =>
        {
            UILoadingView.LANGUAGE_ID = 10;
            UILoadingView.LAST_LOGIN_TYPE = (int)UILoadingView.LoginType.Account;
            UILoadingView.LAST_USERNAME = name;
            UILoadingView.LAST_PASSWORD = password;
        }, scene => scene.RegisterView(UIViewConstanceId.UILoadingView, () => UILoadingView.BuildTemplate(ChineseChessSkinType.DIZuvo)));
        entry.UntilStage("sign-in");
        Assert.Equal(SystemLanguage.Vietnamese, LocalizationManager.GetCurrentLanguage()!.SystemLanguage);
        Assert.False(UILoadingView.HAD_CHOOSE_LANGUAGE);
        Assert.Equal(10, UILoadingView.LANGUAGE_ID);
        // Something that must not happen cannot be waited for, so an automatic sign-in is given
        // 1.5 seconds to show itself.
        entry.Settle(1.5);
        Assert.False(NetworkingAPI.IsAuthentication);
        Assert.Null(entry.Host.Scene.FindNode(Panel + "UsernameField"));
        Assert.NotNull(entry.Host.Scene.FindNode(Panel + "TermAndPolicyButton"));
    }

    [Fact]
    public void Registration_checks_the_terms_first_and_signs_in_only_from_the_success_box()
    {
        using var entry = new EntryClient(fixture.Server, Chosen);
        entry.UntilStage("sign-in");
        entry.Settle();
        // "reg" and eight hex digits make 11 characters, inside the limits of 6 to 32, and do not
        // collide with accounts from other tests.
        var name = "reg" + Guid.NewGuid().ToString("N")[..8];
        entry.Type(Panel + "UsernameField", name);
        entry.Host.Click(Panel + "RegisterButton");
        entry.Settle(0.4);
        const string popup = "UIRegisterPopup/Card/Body/";
        Assert.Equal(name, entry.Top<UIRegisterPopup>()!.usernameField!.Text);
        // The password fields are still empty here, yet the banner speaks of the terms, so that
        // check comes before the others.
        entry.Host.Click("UIRegisterPopup/Card/Footer/RegisterButton");
        Assert.Equal(EntryClient.Text("you_must_read_agree_term_policy_title"), entry.Banner);

        entry.Host.Click(popup + "PolicyToggle");
        entry.Type(popup + "PasswordField", "secret12");
        entry.Type(popup + "RePasswordField", "secret13");
        entry.Host.Click("UIRegisterPopup/Card/Footer/RegisterButton");
        Assert.Equal(EntryClient.Text("confirm_password_not_correct_failed_title"), entry.Banner);

        // The click returns the focus to the field; Backspace then takes the 3 off "secret13" and
        // the 2 makes it match "secret12".
        entry.Host.Click(popup + "RePasswordField");
        entry.Host.PressKey(Key.Backspace);
        entry.Host.TypeText("2");
        entry.Host.Click("UIRegisterPopup/Card/Footer/RegisterButton");
        entry.Until(() => entry.Box != null, "the success box");
        Assert.Equal(EntryClient.Text("register_success_title"), entry.Box!.contentTxt!.Content);
        // At this point the account exists and its credentials are stored, but no session is open;
        // pressing the box's button starts the sign-in.
        Assert.False(NetworkingAPI.IsAuthentication);
        Assert.Equal((name, "secret12", 2), (UILoadingView.LAST_USERNAME, UILoadingView.LAST_PASSWORD, UILoadingView.LAST_LOGIN_TYPE));
        entry.Settle(0.4);
        entry.Host.Click(entry.Box.buttons[0].Node);
        entry.UntilSignedIn();
        // A registered player starts in this role; giving the first display name is what raises it
        // to User.
        Assert.Equal(UserRoleType.UserNonActivate, entry.Client.Data.ApplicationUser.UserRole);
    }

    /// <summary>
    /// tester1 is already seeded, and the remaining fields are filled so that the client's own
    /// checks pass and the request reaches the server.
    /// </summary>
    [Fact]
    public void A_taken_user_name_is_answered_with_the_sign_in_failure_box()
    {
        using var entry = new EntryClient(fixture.Server, Chosen);
        entry.UntilStage("sign-in");
        UIManager.ShowPopup(UIPopupConstanceId.UIRegisterPopup, ["tester1", "secret12"]);
        entry.Settle(0.4);
        var register = entry.Top<UIRegisterPopup>()!;
        register.policyToggle!.IsOn = true;
        register.rePasswordField!.Text = "secret12";
        register.PressRegister();
        entry.Until(() => entry.Box != null, "the failure box");
        Assert.Equal(EntryClient.Text("username_exist_failed_title"), entry.Box!.contentTxt!.Content);
        // A refused registration must not store a sign-in method, or the next start would try it
        // by itself.
        Assert.Equal(0, UILoadingView.LAST_LOGIN_TYPE);
    }
}

/// <summary>Records analytics events with their parameters as texts.</summary>
public sealed class RecordingAnalytics : IAnalyticsService
{
    /// <summary>
    /// A concurrent queue can be enumerated while another thread adds to it, and it keeps the
    /// events in the order they were logged.
    /// </summary>
    public ConcurrentQueue<(string Name, Dictionary<string, string> Parameters)> Events { get; } = new();

    public bool CollectionEnabled { get; set; } = true;

    public void CheckDependencies(Action<string?> done) => done(null);

    /// <summary>
    /// Values become text in the invariant culture, so 1.5 reads "1.5" on any machine, and null
    /// becomes an empty text that Contains can search. Two parameters of the same name make
    /// ToDictionary throw.
    /// </summary>
    public void LogEvent(string name, params AnalyticsParameter[] parameters) =>
        Events.Enqueue((name, parameters.ToDictionary(p => p.Name, p => Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture) ?? "")));

    public void SetUserId(string userId)
    {
    }
}
