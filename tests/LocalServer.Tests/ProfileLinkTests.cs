/*
 * Drives the client's popups through button presses against a running server, and checks each
 * result both in the client's own state and in the stored account. After a press, TickUntil keeps
 * the client running until the reply has shown its effect, so assertions on the outcome have to
 * come after that wait. The popups, the current user and the last login details are static, and
 * later steps build on what earlier ones left there. The first test walks one registered account
 * through the profile popups; the second links a device account to a social identity and unlinks
 * it again.
 */
using Common;
using LocalServer.Accounts;
using LocalServer.Operations;
using Networking;
using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;

namespace LocalServer.Tests;

/// <summary>
/// The profile area's popups in the real client over TLS to the stand-in server, pressed by their buttons: both
/// profiles, the chooser, the display name, the password, feedback, the switches, and the social link and unlink.
/// </summary>
[Collection("Global")]
public sealed class ProfileLinkTests(ProfileServerFixture fixture) : IClassFixture<ProfileServerFixture>
{
    private static T Popup<T>(string name) where T : UIPopupBase => (T)UIManager.ShowPopup(name, [])!;

    /// <summary>
    /// Throws with the node's name when it is missing, so a failed test says which button was not
    /// found.
    /// </summary>
    private static Node Child(UIPopupBase popup, string name) => popup.Node.FindDeep(name) ?? throw new InvalidOperationException(name);

    /// <summary>
    /// Gives null unless the banner is on screen, so text left in a hidden banner cannot satisfy a
    /// wait.
    /// </summary>
    private static string? Banner() => UIManager.Instance!.uiMessageFloatController is { IsShowing: true } b ? b.msgTxt?.Content : null;

    /// <summary>Registers an account through the client's facade and applies the reply as the sign-in screen would.</summary>
    private static void Register(ClientUnderTest client, string username, string password)
    {
        NetworkingAPI.Connect();
        // Registering needs an open socket and a client id, and both arrive some ticks after
        // Connect.
        client.TickUntil(() => NetworkingPeer.IsWsConnected && NetworkingPeer.ClientId != null, "the socket to open");
        // The same callback is passed twice, so a refusal ends the wait as well and is then caught
        // by the check on "e".
        var reply = client.Call(done => NetworkingAPI.Register(username, password, done, done), "register");
        Assert.Equal(0, reply.ScriptData.GetInt("e"));
        UILoadingView.CheckLoginResponse(reply);
        client.Host.Tick(5);
    }

    [Fact]
    public async Task A_player_sees_both_profiles_changes_avatar_frame_name_and_password_sends_feedback_and_sets_the_switches()
    {
        // Capturing starts before the client exists, so the registration and the sign-ins are
        // covered by the log check at the end.
        using var log = EngineLog.Capture();
        using var client = new ClientUnderTest(fixture.Server);
        GameManager.Instance!.ConfigGame!.OnLoadingDone();
        var username = Requests.UniqueName();
        Register(client, username, "first-pass");
        var me = client.UserId;
        // the day's free coins taken and the events seen, so the main screen opens nothing over the popups under test
        var tomorrow = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 86_400_000;
        // 70 gems pay for one rename at 50 and leave 20. Frame 2 is not free in the fixture's
        // table, so the account must own it to wear it below.
        await fixture.Change(me, a => (a.DisplayName, a.Gem, a.FrameItem, a.UserRole, a.TsNextFreeCoin3) = ("Link Player", 70, [0, 2], Account.RoleUser, tomorrow));
        UIEventPopup.isFirstShowOnThisSession = true;
        await using var other = await Peer.SignInAsync(fixture.Server, "Other Player");
        // the client hears its own changes through "oPIC"; sign in again to read the seeded ones
        UILoadingView.CheckLoginResponse(client.Call(done => NetworkingAPI.AccountAuthentication(username, "first-pass", done, done), "login"));
        client.Host.Tick(5);
        // Shows that the second sign-in brought the seeded values to the client before the popups
        // rely on them.
        Assert.Equal(70, client.Data.ApplicationUser.UserCurrency.Gem);

        // the own profile, then the other player's with a friend request sent from it
        var profile = (UIPlayerInfoPopup)UIManager.ShowPopup(UIPopupConstanceId.UIPlayerInfoPopup, [me])!;
        // The profile is filled by a reply, so the name can be checked once the popup holds the
        // wanted user's data.
        client.TickUntil(() => profile.userBase?.UserId == me, "the own profile");
        Assert.Equal("Link Player", profile.displayNameTxt!.Content);
        Assert.True(profile.logoutBtn!.Node.ActiveSelf);
        profile = (UIPlayerInfoPopup)UIManager.ShowPopup(UIPopupConstanceId.UIPlayerInfoPopup, [other.UserId])!;
        client.TickUntil(() => profile.userBase?.UserId == other.UserId, "the other profile");
        Assert.Equal("Other Player", profile.displayNameTxt!.Content);
        client.Host.Click(profile.addFriendBtn!.Node);
        client.TickUntil(() => profile.cancelAddFriendBtn!.Node.ActiveSelf, "the request to show as sent");
        // The other side gets the request as a pushed event, with the new entry first in its
        // friend list.
        Assert.Equal(SocialOperations.WaitingAccept, (await other.EventAsync("onFriendUpdate")).GetDataObjectList("FriendLst")![0].GetInt("Status"));
        UIManager.HidePopup(profile);

        // avatar 1 and frame 2, each saved with its confirm button
        var chooser = Popup<UIChangeAvatarPopup>(UIPopupConstanceId.UIChangeAvatarPopup);
        // The item list needs time to fill; First throws if the wanted item is not there yet.
        client.Host.Run(0.3);
        client.Host.Click(chooser.uiChangeAvatarController!.uIChangeAvatarItemControllerLst.First(c => c.Item?.Id == 1).Node);
        client.Host.Click(Child(chooser, "OkButton"));
        // The button's label changes to the equipped text once the choice is saved, which serves
        // as the signal to go on.
        client.TickUntil(() => chooser.okTxt!.Content == LocalizationManagerText(LocalizationConstanceId.equiped_btn), "the avatar saved");
        client.Host.Click(Child(chooser, "FrameTab"));
        client.Host.Run(0.3);
        client.Host.Click(chooser.uiChangeFrameController!.uIChangeFrameItemControllerLst.First(c => c.Item?.Id == 2).Node);
        client.Host.Click(Child(chooser, "OkButton"));
        client.TickUntil(() => chooser.okTxt!.Content == LocalizationManagerText(LocalizationConstanceId.equiped_btn), "the frame saved");
        var stored = await fixture.Stored(me);
        // The avatar is stored as text and the frame as a number, hence "1" beside 2.
        Assert.Equal(("1", 2), (stored.AvatarValue, stored.UserFrame));

        // a new name for 50 gems, from the chooser's button
        client.Host.Click(Child(chooser, "ChangeDisplayNameButton"));
        // A popup opened by a press goes on top, and the top is the last entry of the stack.
        var rename = (UIChangeDisplayNamePopup)UIManager.Instance!.PopupStack.Last();
        // The outer spaces test trimming: the name that comes back is "Renamed Player" without
        // them.
        rename.displayNameField!.Text = "  Renamed Player ";
        client.Host.Click(Child(rename, "OkButton"));
        client.TickUntil(() => client.Data.ApplicationUser.DisplayName == "Renamed Player", "the new name");
        // 70 gems less the price of 50 leaves 20, first in the client's copy and then in the
        // stored account.
        Assert.Equal(20, client.Data.ApplicationUser.UserCurrency.Gem);
        stored = await fixture.Stored(me);
        Assert.Equal(("Renamed Player", 20), (stored.DisplayName, stored.Gem));
        UIManager.HideAllPopup();

        // the password, then the next sign-in with it
        var password = Popup<UIChangePasswordPopup>(UIPopupConstanceId.UIChangePasswordPopup);
        password.oldPasswordField!.Text = "first-pass";
        password.newPasswordField!.Text = "second-pass";
        password.confirmNewPasswordField!.Text = "second-pass";
        client.Host.Click(Child(password, "OkButton"));
        client.TickUntil(() => Banner() == LocalizationManagerText(LocalizationConstanceId.change_password_success_title), "the password changed");
        // The client remembers the password of the last sign-in, so it has to follow the change.
        Assert.Equal("second-pass", UILoadingView.LAST_PASSWORD);

        // feedback through the support popup
        var support = Popup<UISupportPopup>(UIPopupConstanceId.UISupportPopup);
        client.Host.Click(Child(support, "FeedbackButton"));
        var feedback = (UIFeedbackPopup)UIManager.Instance!.PopupStack.Last();
        feedback.msgField!.Text = "The hidden mode is great fun";
        client.Host.Click(Child(feedback, "SendButton"));
        client.TickUntil(() => Banner() == LocalizationManagerText(LocalizationConstanceId.send_feedback_success_title), "the feedback taken");
        // The store also holds feedback from the seed, so the test looks for its own entry and
        // does not compare the whole list.
        Assert.Contains(await fixture.WithAccountsReports(r => r.ListFeedback(0, 50)), f => f.FromUserId == me && f.Content == "The hidden mode is great fun");
        UIManager.HideAllPopup();

        // every switch, by a press
        var settings = Popup<UISettingPopup>(UIPopupConstanceId.UISettingPopup);
        client.Host.Tick();
        // One press flips each switch, so all four must have been on for the values below to come
        // out as off.
        foreach (var control in new[] { settings.notificationSwitch!, settings.vibrateSwitch!, settings.soundSwitch!, settings.musicSwitch! })
            client.Host.Click(control.Node);
        Assert.Equal((false, false, 0, 0), (UISettingPopup.NOTIFICATION_ISON, UISettingPopup.VIBRATE_ISON, UISettingPopup.SOUND_VALUE,
            UISettingPopup.MUSIC_VALUE));

        // the next sign-in takes the new password (elsewhere, which ends this client's session)
        await using (var again = await TestClient.ConnectAsync(fixture.Server))
            Assert.Equal(0, (await again.RequestAsync("login", Requests.Account(username, "second-pass"))).ScriptData.GetInt("e"));

        // no password digest in any log line
        foreach (var secret in new[] { "first-pass", "second-pass" }.Select(SeedAccounts.Md5Hex))
            Assert.DoesNotContain(log.Entries, e => e.Message.Contains(secret, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_device_player_links_a_social_account_from_the_settings_and_unlinks_it_with_the_code()
    {
        using var log = EngineLog.Capture();
        using var client = new ClientUnderTest(fixture.Server);
        GameManager.Instance!.ConfigGame!.OnLoadingDone();
        // A random suffix of eight characters makes a new device account, so no link from an
        // earlier run is in the way.
        client.SignInWithDevice("link-" + Guid.NewGuid().ToString("N")[..8]);
        var me = client.UserId;
        // Set by hand so that the Facebook value checked after linking can only have come from the
        // link.
        UILoadingView.LAST_LOGIN_TYPE = (int)UILoadingView.LoginType.DeviceInfo;

        var settings = Popup<UISettingPopup>(UIPopupConstanceId.UISettingPopup);
        client.Host.Click(Child(settings, "ConnectFBButton"));
        // The chooser appears some ticks after the press, and its node must be active before it
        // can be clicked.
        client.TickUntil(() => Scene.Current!.FindNode("SocialIdentity_6") is { ActiveInHierarchy: true }, "the social chooser");
        client.Host.Click("SocialIdentity_6");
        client.TickUntil(() => client.Data.ApplicationUser.UserExternal.FacebookId == "6", "the account linked");
        // The user id stays the same, so the identity was added to this account and did not sign
        // in to another.
        Assert.Equal(me, client.UserId);
        Assert.Equal((int)UILoadingView.LoginType.Facebook, UILoadingView.LAST_LOGIN_TYPE);
        client.TickUntil(() => UIManager.Instance!.PopupStack.LastOrDefault() is UISettingPopup, "the settings again");
        // The popup is taken from the stack again, because the one shown after linking need not be
        // the earlier object.
        settings = (UISettingPopup)UIManager.Instance!.PopupStack.Last();
        Assert.Equal(LocalizationManagerText(LocalizationConstanceId.connected_fb_title), settings.connectFBTxt!.Content);
        Assert.Equal("6", (await fixture.Stored(me)).FacebookId);

        client.Host.Click(Child(settings, "ConnectFBButton"));
        var unlink = (UIConfirmUnConnectFacebookPopup)UIManager.Instance!.PopupStack.Last();
        // The popup shows a code that has to be typed back, so the test copies it from the label
        // into the field.
        unlink.captchaField!.Text = unlink.captchaTxt!.Content;
        client.Host.Click(Child(unlink, "OkButton"));
        // Unlinking also signs the client out, so the wait is for the session to end and not for a
        // changed label.
        client.TickUntil(() => !NetworkingAPI.IsAuthentication, "the session to end");
        Assert.Equal((int)UILoadingView.LoginType.None, UILoadingView.LAST_LOGIN_TYPE);
        Assert.Equal("", (await fixture.Stored(me)).FacebookId);
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("v1.6.", StringComparison.Ordinal));
    }

    private static string LocalizationManagerText(string key) => Tavrin.MiniLocalization.LocalizationManager.GetText(key);
}
