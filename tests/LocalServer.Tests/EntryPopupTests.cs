/*
 * Checks what happens around sign-in: updates and packages announced at start-up, and the popups
 * for e-mail, password recovery, display name, terms and guide. EntryStartupTests starts a server
 * per test, because each announcement is a server option, while EntryAccountPopupTests shares one
 * server and reads PINs and passwords from the mails it writes. Both drive the client through
 * EntryClient, whose start hook sets the language flag so that the chooser does not hold up the
 * sequence. The account tests use random names and addresses, so what earlier tests left on the
 * shared server does not disturb their counts.
 */
using System.Collections.Concurrent;
using System.Text.RegularExpressions;
using Common;
using Networking;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;

namespace LocalServer.Tests;

/// <summary>The start-up sequence against servers that announce updates and packages.</summary>
[Collection("Global")]
public class EntryStartupTests
{
    /// <summary>
    /// Builds a server from command-line style arguments, runs the test against it and removes its
    /// data folder even if the test throws. The test is a plain Action, so it has finished before
    /// the server is disposed.
    /// </summary>
    private static async Task WithServerAsync(string[] args, Action<StandInServer> test)
    {
        var data = ServerFixture.NewFolder("entry-gac");
        try
        {
            // Parse returns null for arguments it refuses; its error text then becomes the
            // exception's message, so a mistyped option explains itself.
            var options = ServerOptions.Parse(args, out var error) ?? throw new InvalidOperationException(error);
            // Port 0 lets the system pick a free port, so servers of different tests do not
            // compete for one.
            options.Port = 0;
            options.DataFolder = data;
            options.PasswordIterations = 1000;
            // Disposed at the end of the try block, before the finally block runs, so the server
            // has stopped by the time its folder is deleted.
            await using var server = await ServerFixture.StartAsync(options, new ConcurrentQueue<string>());
            test(server);
        }
        finally
        {
            ServerFixture.TryDelete(data);
        }
    }

    private static void Chosen() => UILoadingView.HAD_CHOOSE_LANGUAGE = true;

    /// <summary>
    /// The minimum version of 2 is what makes the update forced; the optional case below announces
    /// only a latest version.
    /// </summary>
    [Fact]
    public Task A_forced_update_ends_the_sequence_behind_a_popup_that_only_updates_or_quits() =>
        WithServerAsync(["--min-version", "2", "--update-link", "https://example.org/get", "--update-log", "Faster rooms"], server =>
        {
            using var entry = new EntryClient(server, Chosen);
            var opened = new List<Uri>();
            // Collects the addresses instead of opening a browser. It is set before the button can
            // be pressed, and Single later proves that one press opens exactly one address.
            Device.UrlOpener = opened.Add;
            entry.UntilStage("forced update");
            var update = entry.Top<UIUpdatePopup>()!;
            Assert.Equal(("Faster rooms", true), (update.contentTxt!.Content, update.IsForced));
            Assert.False(update.closeBtn!.Node.ActiveSelf);
            entry.Settle(0.4);
            entry.Host.Click("UIUpdatePopup/Card/Footer/UpdateButton");
            Assert.Equal("https://example.org/get", Assert.Single(opened).AbsoluteUri);
            // Opening the link does not close the popup, so a player who returns without updating
            // is still held here.
            Assert.Same(update, entry.Top<UIUpdatePopup>());

            // On a forced update the back key does not close the popup but asks whether to quit;
            // closing that question must lead back to the same stage.
            entry.Host.PressEscape();
            var ask = entry.Top<UIYesNoMessageBoxPopup>()!;
            Assert.Equal(EntryClient.Text("confirm_exit_game_title"), ask.contentTxt!.Content);
            ask.PressClose();
            // Two seconds of frames give the sequence a chance to move on wrongly; the stage, the
            // loading flag and the hidden login panel show that it did not.
            entry.Settle(2);
            Assert.Equal("forced update", entry.Loading.Stage);
            Assert.False(entry.Loading.IsLoading);
            Assert.False(entry.Loading.loginTransf!.ActiveSelf);
        });

    /// <summary>
    /// Two packages are announced and only "avatars" can be loaded, so one run shows both the
    /// success and the failure, and that the failure does not stop the start-up.
    /// </summary>
    [Fact]
    public Task An_optional_update_closed_lets_the_sequence_go_on_with_the_packages_and_a_failing_one_is_named() =>
        WithServerAsync(["--latest-version", "2", "--package", "avatars=3", "--package", "missing=1"], server =>
        {
            using var entry = new EntryClient(server, Chosen);
            entry.UntilStage("update offer");
            var update = entry.Top<UIUpdatePopup>()!;
            Assert.False(update.IsForced);
            entry.Settle(0.4);
            entry.Host.PressEscape(); // the back key closes an optional update

            entry.UntilStage("package offer");
            var box = entry.Box!;
            // The packages are listed one to a line in the order of the arguments, each after its
            // own line break.
            Assert.Equal(EntryClient.Text("update_package_title").Replace("$content", "\navatars\nmissing"), box.contentTxt!.Content);
            entry.Settle(0.4);
            entry.Host.Click(box.buttons[0].Node);
            // This banner belongs to the warning controller, which the Banner helper does not
            // read, so the test goes to the controller itself.
            entry.Until(() => entry.Manager.uiMessageWarningFloatController!.IsShowing, "the warning banner");
            Assert.Equal(EntryClient.Text("download_package_failed_title").Replace("$package", "missing"),
                entry.Manager.uiMessageWarningFloatController!.msgTxt!.Content);
            // Reaching this stage after the warning proves that a failed package is reported and
            // then passed over.
            entry.UntilStage("sign-in");
            // three announced steps from 50 to 80, then the sequence drives the bar to 100 and reads as done
            Assert.Equal(100, entry.Loading.SliderValue, 0.01f);
            Assert.Equal(UILoadingView.FormatLabel(EntryClient.Text("update_process_done_title"), 100), entry.Loading.loadingTxt!.Content);
            var registry = Config.ConfigGame.AssetBundlePackageDic!;
            // The registry keeps a result for each package: "avatars" holds a loaded bundle, while
            // "missing" stays registered in the Error state.
            Assert.True(registry["avatars"].AssetBundle is { IsLoaded: true });
            Assert.Equal(AssetBundlePackage.AssetBundleState.Error, registry["missing"].State);
            Assert.True(UISettingPopup.GIFTCODE_ENABLE);
        });
}

/// <summary>The account popups against the stand-in server, reading the mails it writes to its outbox.</summary>
[Collection("Global")]
public class EntryAccountPopupTests(EntryServerFixture fixture) : IClassFixture<EntryServerFixture>
{
    /// <summary>
    /// A fresh address per test makes MailsTo start from none, so exact mail counts hold although
    /// the outbox is shared.
    /// </summary>
    private static string Address() => "c" + Guid.NewGuid().ToString("N")[..12] + "@mail.example";

    /// <summary>
    /// Registers through the API without the popup. The reply goes to CheckLoginResponse, which
    /// completes the sign-in, so the caller gets back a signed-in client.
    /// </summary>
    private static (string Name, string Password) Register(EntryClient entry)
    {
        var name = "pop" + Guid.NewGuid().ToString("N")[..8];
        NetworkingAPI.Register(name, "secret12", UILoadingView.CheckLoginResponse);
        entry.UntilSignedIn();
        return (name, "secret12");
    }

    /// <summary>
    /// Walks one popup through a refused address, a sent PIN, the cooldown, a changed address, a
    /// short PIN and the right one. The order matters, since the later refusals need a PIN that has
    /// already been sent.
    /// </summary>
    [Fact]
    public void E_mail_confirmation_sends_a_pin_once_per_cooldown_and_marks_the_address_confirmed()
    {
        var analytics = new RecordingAnalytics();
        using var entry = new EntryClient(fixture.Server, () =>
        {
            UILoadingView.HAD_CHOOSE_LANGUAGE = true;
            PlatformServices.Analytics = analytics;
        });
        entry.UntilStage("sign-in");
        Register(entry);
        var popup = (UIConfirmEmailPopup)UIManager.ShowPopup(UIPopupConstanceId.UIConfirmEmailPopup, [])!;
        entry.Settle(0.4);
        const string body = "UIConfirmEmailPopup/Card/Body/";

        entry.Type(body + "EmailField", "not-an-address");
        entry.Host.Click(body + "ResendCodeButton");
        Assert.Equal(EntryClient.Text("email_invalid_failed_title"), entry.Banner);
        Assert.Equal(0, popup.resendEmailImg!.FillAmount); // a refused address does not start the cooldown here

        var address = Address();
        popup.emailField!.Text = address;
        entry.Host.Click(body + "ResendCodeButton");
        entry.Until(() => entry.Banner == EntryClient.Text("email_had_send_title"), "the sent banner");
        // The address is known to the client as soon as the mail is sent, but stays unconfirmed
        // until the PIN is accepted.
        Assert.Equal((address, false), (entry.Client.Data.ApplicationUser.UserEmail.Value, entry.Client.Data.ApplicationUser.UserEmail.IsConfirm));
        entry.Settle(0.1);
        // The fill starts near 1 and falls to 0 as the cooldown runs out, so a tenth of a second
        // after sending it must still be above 0.9.
        Assert.InRange(popup.resendEmailImg.FillAmount, 0.9f, 1f);
        int mails = fixture.MailsTo(address).Count;
        // The press falls within the cooldown; half a second is allowed for a mail to appear, and
        // the count must not change.
        entry.Host.Click(body + "ResendCodeButton");
        entry.Settle(0.5);
        Assert.Equal(mails, fixture.MailsTo(address).Count);

        // A PIN belongs to the address it was sent to, so confirming with another address in the
        // field is refused. The right address is put back before the PIN itself is tried.
        popup.emailField.Text = Address();
        entry.Host.Click("UIConfirmEmailPopup/Card/Footer/OkButton");
        Assert.Equal(EntryClient.Text("you_cant_change_email_to_enter_pin_code_failed_title"), entry.Banner);
        popup.emailField.Text = address;
        // Five digits are below the limits of 6 to 8, so this is answered with the length banner.
        popup.pinCodeField!.Text = "12345";
        entry.Host.Click("UIConfirmEmailPopup/Card/Footer/OkButton");
        Assert.Equal(UILoadingView.Limits("pin_code_character_require_title", 6, 8), entry.Banner);

        popup.pinCodeField.Text = fixture.LastPin(address);
        entry.Host.Click("UIConfirmEmailPopup/Card/Footer/OkButton");
        entry.Until(() => entry.Client.Data.ApplicationUser.UserEmail.IsConfirm, "the confirmation");
        Assert.Equal(EntryClient.Text("confirm_email_success_title"), entry.Banner);
        entry.Settle(0.5);
        Assert.False(popup.Node.ActiveSelf);

        // the cooldown belongs to the popup instance: it survives closing and reopening, then runs out
        UIManager.ShowPopup(UIPopupConstanceId.UIConfirmEmailPopup, []);
        entry.Settle(0.1);
        Assert.InRange(popup.resendEmailImg.FillAmount, 0.5f, 1f);
        // Part of the cooldown has already passed, so running its full length is more than enough;
        // the fill must stop at exactly 0.
        entry.Host.Run(UIPinCodePopupBase.DELAY_RESEND_MAIL);
        Assert.Equal(0, popup.resendEmailImg.FillAmount);

        // the popup's events name the address only by its stand-in
        var events = analytics.Events.Where(e => e.Parameters.GetValueOrDefault("Content", "").StartsWith("PressResendCode_", StringComparison.Ordinal)).ToList();
        // Makes sure there is something to search: the check below would also pass on an empty
        // record.
        Assert.NotEmpty(events);
        // Searches for the part before the @, so an address logged without its domain would be
        // caught too.
        Assert.DoesNotContain(analytics.Events, e => e.Parameters.Values.Any(v => v.Contains(address.Split('@')[0], StringComparison.Ordinal)));
    }

    [Fact]
    public void Recovery_mails_a_new_password_that_signs_in_and_a_refused_address_still_starts_the_cooldown()
    {
        string address = Address(), name;
        // The first client only prepares an account with a confirmed address. Its block ends
        // before the second client starts, so the two do not share the static state at the same
        // time.
        using (var setup = new EntryClient(fixture.Server, () => UILoadingView.HAD_CHOOSE_LANGUAGE = true))
        {
            setup.UntilStage("sign-in");
            (name, _) = Register(setup);
            NetworkingAPI.SendVerifyEmail(address);
            setup.Until(() => fixture.MailsTo(address).Count == 1, "the confirmation mail");
            bool done = false;
            NetworkingAPI.VerifyEmail(fixture.LastPin(address), _ => done = true);
            setup.Until(() => done, "the confirmation");
        }

        using var entry = new EntryClient(fixture.Server, () => UILoadingView.HAD_CHOOSE_LANGUAGE = true);
        entry.UntilStage("sign-in");
        entry.Settle();
        entry.Host.Click("UILoadingView/LoginPanel/ForgotPasswordButton");
        entry.Settle(0.4);
        Assert.NotNull(entry.Top<UIForgotPasswordPopup>());
        const string body = "UIForgotPasswordPopup/Card/Body/";
        entry.Host.Click(body + "ResendCodeButton"); // no address yet: refused, and the cooldown runs all the same
        Assert.Equal(EntryClient.Text("email_invalid_failed_title"), entry.Banner);
        entry.Type(body + "EmailField", address);
        entry.Host.Click(body + "ResendCodeButton");
        // The address is valid now, but the refused press began the cooldown, so the only mail
        // remains the confirmation from the setup.
        entry.Settle(0.5);
        Assert.Single(fixture.MailsTo(address));

        entry.Host.Run(UIPinCodePopupBase.DELAY_RESEND_MAIL);
        entry.Host.Click(body + "ResendCodeButton");
        entry.Until(() => entry.Banner == EntryClient.Text("email_had_send_title"), "the sent banner");
        // Two mails: the confirmation from the setup and the recovery PIN just requested.
        Assert.Equal(2, fixture.MailsTo(address).Count);
        entry.Type(body + "PinCodeField", fixture.LastPin(address));
        entry.Host.Click("UIForgotPasswordPopup/Card/Footer/OkButton");
        entry.Until(() => entry.Box != null, "the recovery box");
        Assert.Equal(EntryClient.Text("password_change_and_send_to_email_title"), entry.Box!.contentTxt!.Content);

        // Takes the digits from the final mail in the list. If the pattern does not match, the
        // group is empty and int.Parse throws, so a changed mail text fails the test here.
        var password = Regex.Match(fixture.MailsTo(address).Last(), "New password: ([0-9]+)").Groups[1].Value;
        // The range means six or seven digits, which also meets the six-character minimum of the
        // sign-in field.
        Assert.InRange(int.Parse(password, System.Globalization.CultureInfo.InvariantCulture), 100000, 9999998);
        Assert.Equal(string.Empty, UILoadingView.LAST_PASSWORD); // the client keeps no copy
        OperationResponse? login = null;
        // Signs in with the name from the setup, which proves that the server really replaced the
        // old password and did not just mail a new one.
        NetworkingAPI.AccountAuthentication(name, password, r => login = r);
        entry.Until(() => login != null, "the sign-in with the mailed password");
        Assert.Equal(0, login!.ScriptData.GetInt("e"));
    }

    [Fact]
    public void The_first_display_name_cannot_be_closed_refuses_banned_names_and_makes_a_full_player()
    {
        using var entry = new EntryClient(fixture.Server, () => UILoadingView.HAD_CHOOSE_LANGUAGE = true);
        entry.UntilStage("sign-in");
        Register(entry);
        // the sign-in's own requests (friends, mail, events, quests) first, so that what is pending below is the popup's
        entry.Until(() => NetworkingPeer.PendingCount + NetworkingPeer.QueuedCount == 0, "the replies to the sign-in's requests");
        var user = entry.Client.Data.ApplicationUser;
        int roleChanges = 0;
        // Counts the notifications, so that the end of the test can tell one role change from a
        // repeated one.
        user.OnUpdateUserRole += () => roleChanges++;
        var popup = (UIEnterDisplayNamePopup)UIManager.ShowPopup(UIPopupConstanceId.UIEnterDisplayNamePopup, [])!;
        entry.Settle(0.4);
        // The back key must leave this popup open, because a player without a display name may not
        // skip it.
        entry.Host.PressEscape();
        entry.Settle(0.4);
        Assert.True(popup.Node.ActiveSelf);

        const string field = "UIEnterDisplayNamePopup/Card/Body/DisplayNameField";
        // Accents alone are not refused, since "Lan Nguyễn" passes below; it is "admin" spelled
        // with đ and ì that must be caught.
        entry.Type(field, "Ađmìn Lan");
        entry.Host.Click("UIEnterDisplayNamePopup/Card/Footer/OkButton");
        Assert.Equal(EntryClient.Text("display_name_special_character_failed_title"), entry.Banner);
        // Meaningful only because the sign-in's own requests were waited out above; zero now shows
        // that the name was refused without asking the server.
        Assert.Equal(0, NetworkingPeer.PendingCount + NetworkingPeer.QueuedCount);

        // The two spaces on either side must be gone from the stored name, which is compared as
        // "Lan Nguyễn".
        popup.displayNameField!.Text = "  Lan Nguyễn  ";
        entry.Host.Click("UIEnterDisplayNamePopup/Card/Footer/OkButton");
        entry.Until(() => user.UserRole == UserRoleType.User, "the role change");
        Assert.Equal(("Lan Nguyễn", 1), (user.DisplayName, roleChanges));
        Assert.Equal(EntryClient.Text("change_display_name_success_title"), entry.Box!.contentTxt!.Content);
        entry.Settle(0.5);
        Assert.False(popup.Node.ActiveSelf);
    }

    [Fact]
    public void The_terms_page_loads_from_the_server_hides_under_a_box_and_makes_a_fresh_view_after_closing_itself()
    {
        using var entry = new EntryClient(fixture.Server, () => UILoadingView.HAD_CHOOSE_LANGUAGE = true);
        entry.UntilStage("sign-in");
        UIManager.ShowPopup(UIPopupConstanceId.UITermAndPolicyPopup, []);
        entry.Until(() => UITempAndPolicyPopup.WebView is { Page: not null }, "the terms page");
        var view = UITempAndPolicyPopup.WebView!;
        // The "-en" follows the current language, which EntryClient sets to English through the
        // device override.
        Assert.Equal("/pages/terms-en.html", view.Url!.AbsolutePath);
        Assert.Contains(view.Page!.Blocks, b => b.Kind == WebBlockKind.Heading1 && b.Text == "Terms of Service");
        Assert.True(view.Node.ActiveInHierarchy);

        // The web view has to hide while another popup lies on top and come back when that one
        // goes; both switches need a few frames, hence the short settles.
        UIManager.MessageBox("t", "c", true, null);
        entry.Settle(0.25);
        Assert.False(view.Node.ActiveSelf);
        UIManager.HideCurrentPopup();
        entry.Settle(0.25);
        Assert.True(view.Node.ActiveSelf);

        // Closing from the page's side clears the static WebView at once, so showing the popup
        // again has to build a new view instead of reusing the closed one.
        Assert.True(view.RequestClose());
        Assert.Null(UITempAndPolicyPopup.WebView);
        UIManager.ShowPopup(UIPopupConstanceId.UITermAndPolicyPopup, []);
        Assert.NotSame(view, UITempAndPolicyPopup.WebView);
    }

    /// <summary>
    /// Each popup type holds its web view in its own static member, so opening the guide over the
    /// terms must not replace the terms page or its address.
    /// </summary>
    [Fact]
    public void The_guide_and_the_terms_keep_a_web_view_each_with_its_own_page_and_content_view()
    {
        var analytics = new RecordingAnalytics();
        using var entry = new EntryClient(fixture.Server, () =>
        {
            UILoadingView.HAD_CHOOSE_LANGUAGE = true;
            PlatformServices.Analytics = analytics;
        });
        entry.UntilStage("sign-in");
        UIManager.ShowPopup(UIPopupConstanceId.UITermAndPolicyPopup, []);
        entry.Until(() => UITempAndPolicyPopup.WebView is { Page: not null }, "the terms page");
        UIManager.ShowPopup(UIPopupConstanceId.UIGuidePopup, []);
        entry.Until(() => UIGuidePopup.WebView is { Page: not null }, "the guide page");
        entry.Settle(0.25);

        var (terms, guide) = (UITempAndPolicyPopup.WebView!, UIGuidePopup.WebView!);
        Assert.NotSame(terms, guide);
        Assert.Equal(("/pages/terms-en.html", "/pages/guide-en.html"), (terms.Url!.AbsolutePath, guide.Url!.AbsolutePath));
        // only the top popup's page shows
        Assert.Equal((false, true), (terms.Node.ActiveSelf, guide.Node.ActiveSelf));
        // Events without a ContentName give null here instead of throwing, so the whole record can
        // be searched for both popups.
        var views = analytics.Events.Select(e => e.Parameters.GetValueOrDefault("ContentName")).ToList();
        Assert.Contains("UITempAndPolicyPopup", views);
        Assert.Contains("UIGuidePopup", views);
    }
}
