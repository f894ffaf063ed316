/*
 * Operates the staff popups of the client as a user would and then checks the effect from outside,
 * through a separate player connection or the server's own state. A test signs in with
 * SignInStaff, opens a form with Show, fills it with Type and sends it with ConfirmAndExpectOk.
 * The client is reached through static managers and moves on as its host is ticked, so waiting for
 * a reply or a popup means ticking until a condition holds. The fixture's server is shared by the
 * tests, so a changed grant has to be put back.
 */
using Common;
using LocalServer.Accounts;
using Networking;
using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;
using Tavrin.MiniPopup.Popup;

namespace LocalServer.Tests;

/// <summary>
/// The staff tools in the real client over TLS, signed in as the seeded staff account through the sign-in handler
/// (which asks for the grant): forms typed and confirmed by their buttons, what the server then does, and its record
/// of each staff request.
/// </summary>
[Collection("Global")]
public sealed class StaffClientTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Reads a seeded password from either of two file shapes. With an "Accounts" list the entry is
    /// picked by username; without one the root object is itself the account, and the username is
    /// not looked at.
    /// </summary>
    private string Password(string file, string username)
    {
        var root = DataObject.ParseJson(File.ReadAllText(Path.Combine(fixture.DataFolder, file)))!;
        var seeded = root.GetDataObjectList("Accounts") is { } list ? list.Single(a => a.GetString("Username") == username) : root;
        return seeded.GetString("Password")!;
    }

    /// <summary>
    /// Brings a client to the point where staff forms can be opened: config loaded, socket open,
    /// signed in, grant received, screen cleared. Each step needs the one before it. The caller
    /// disposes the client.
    /// </summary>
    private ClientUnderTest SignInStaff()
    {
        var client = new ClientUnderTest(fixture.Server);
        GameManager.Instance!.ConfigGame!.OnLoadingDone();
        NetworkingAPI.Connect();
        client.TickUntil(() => NetworkingPeer.IsWsConnected && NetworkingPeer.ClientId != null, "the socket to open");
        // The same callback is passed twice, so whichever one is called ends the wait, and the
        // assertion below decides whether the login was good.
        var login = client.Call(done => NetworkingAPI.AccountAuthentication(StaffAccounts.Username,
            Password(StaffAccounts.FileName, StaffAccounts.Username), done, done), "login");
        Assert.Equal(0, login.ScriptData.GetInt("e"));
        // Hands the reply to the client's own sign-in handler. The grant arrives later in a reply
        // of its own, so the forms must wait until the permission shows up.
        UILoadingView.CheckLoginResponse(login);
        client.TickUntil(() => UIAdminToolPopupBase.HasPermission(AdminToolCmd.BanPlayer), "the staff grant");
        // nothing of the main screen's delayed offers over the forms under test
        var user = client.Data.ApplicationUser;
        // Moves both offers 24 hours ahead (86,400,000 ms), far beyond the length of a test.
        user.TsNextFreeCoin2 = user.TsNextFreeCoin3 = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 86_400_000;
        UIEventPopup.isFirstShowOnThisSession = true;
        // The first ticks let popups caused by the sign-in appear so that they can be hidden, and
        // the second ticks let the hiding take effect.
        client.Host.Tick(5);
        UIManager.HideAllPopup();
        client.Host.Tick(5);
        return client;
    }

    /// <summary>
    /// Opens a popup by name and ticks the host so that it is ready for clicks and typing. The cast
    /// fails if the name belongs to a different popup type than the test asked for.
    /// </summary>
    private static T Show<T>(ClientUnderTest client, string name, params object?[] data) where T : UIPopupBase
    {
        var popup = (T)UIManager.ShowPopup(name, data)!;
        client.Host.Tick(20);
        return popup;
    }

    /// <summary>
    /// Empties the field first, so the typed text replaces a prefilled value and is not added to
    /// it. The click gives the field the focus, which typing through the host needs.
    /// </summary>
    private static void Type(ClientUnderTest client, UIPopupBase popup, string field, string text)
    {
        var input = popup.Node.FindDeep(field)!.GetBehaviour<TextInput>()!;
        input.SetTextWithoutNotify(string.Empty);
        client.Host.Click(input.Node);
        client.Host.TypeText(text);
    }

    /// <summary>
    /// Being on the stack is not enough: the popup's node must be active as well.
    /// </summary>
    private static bool Showing(string popup) => UIManager.Instance!.PopupStack.Any(p => p.Node.Name == popup && p.Node.ActiveSelf);

    /// <summary>OK, yes to the confirmation, and the result box "Ok" when the server took it.</summary>
    private static void ConfirmAndExpectOk(ClientUnderTest client, UIPopupBase form)
    {
        // The button only opens a confirmation; the request goes out after the second click below.
        client.Host.Click(form.Node.FindDeep("OkButton")!);
        client.TickUntil(() => Showing(UIPopupConstanceId.UIYesNoMessageBoxPopup), "the confirmation");
        client.Host.Tick(20);
        client.Host.Click("UIYesNoMessageBoxPopup/Panel/Buttons/OkButton");
        // A result box with any other text does not satisfy this wait, so a refused command cannot
        // pass for an accepted one.
        client.TickUntil(() => UIManager.Instance!.PopupStack.OfType<UIMessageBoxPopup>().Any(b => b.Node.ActiveSelf && b.contentTxt?.Content == "Ok"),
            "the result box");
        // Removes the result box, or a second call in the same test could match the old "Ok"
        // before its own reply came.
        UIManager.HideAllPopup();
        client.Host.Tick(20);
    }

    /// <summary>
    /// Tries a player login on a connection of its own, leaving the staff client's session alone,
    /// and returns the result code: 0 when let in, 4 when banned.
    /// </summary>
    private async Task<int?> SignInResultAsync(string username)
    {
        await using var player = await TestClient.ConnectAsync(fixture.Server);
        return (await player.RequestAsync("login", Requests.Account(username, Password(SeedAccounts.FileName, username)))).ScriptData.GetInt("e");
    }

    /// <summary>
    /// Reads up to 20 recorded staff actions under the state lock, as the running server uses the
    /// same state. Callers take the first match, so they rely on the latest action coming first.
    /// </summary>
    private async Task<List<(string StaffUserId, int Cmd, string Params, int Result, long Ts)>> StaffActionsAsync()
    {
        var state = fixture.Server.State;
        await state.Lock.WaitAsync();
        try
        {
            return state.Accounts.StaffActions(20);
        }
        finally
        {
            state.Lock.Release();
        }
    }

    [Fact]
    public async Task The_ban_form_bans_a_player_who_is_then_refused_at_sign_in_and_lifting_it_lets_him_in()
    {
        var tester2 = fixture.Server.State.Accounts.FindByUsername("tester2")!.UserId;
        using var client = SignInStaff();

        var ban = Show<UIAdminToolBanPlayerPopup>(client, UIPopupConstanceId.UIAdminToolBanPlayerPopup, tester2);
        Type(client, ban, "LogField", "cheating");
        ConfirmAndExpectOk(client, ban);
        Assert.Equal(4, await SignInResultAsync("tester2")); // UserHadBanned
        // the server keeps its own record of who did it
        var action = (await StaffActionsAsync()).First(a => a.Cmd == (int)AdminToolCmd.BanPlayer);
        // The record must name the staff account as the one who acted, with result 0 for a command
        // that was carried out.
        Assert.Equal((client.UserId, 0), (action.StaffUserId, action.Result));
        Assert.Contains(tester2, action.Params);

        // the ban list of that player shows it, by this staff account
        var list = Show<UIAdminToolGetBanPopup>(client, UIPopupConstanceId.UIAdminToolGetBanPopup, tester2);
        // Before the reply the list would be empty just as it is for a player without bans, so the
        // rows are read only after it.
        client.TickUntil(() => list.HasReply, "the ban list");
        var record = list.itemLst.First();
        // The test typed only the log text, so "Normal" and 5 minutes are the values the form
        // starts with.
        Assert.Equal((client.UserId, "Normal", true, 5), (record.AdminUserId, record.BanType, record.IsBan, record.Minute));
        UIManager.HideAllPopup();

        // The new form starts with the ban switched on, so one click turns it into a lift. The
        // assertion makes sure of that before anything is sent.
        ban = Show<UIAdminToolBanPlayerPopup>(client, UIPopupConstanceId.UIAdminToolBanPlayerPopup, tester2);
        client.Host.Click(ban.isBanToggle!.Node);
        Assert.False(ban.isBanToggle.IsOn);
        ConfirmAndExpectOk(client, ban);
        Assert.Equal(0, await SignInResultAsync("tester2"));
    }

    [Fact]
    public async Task Mail_from_the_player_menu_reaches_the_player_with_its_default_gifts()
    {
        var tester1 = fixture.Server.State.Accounts.FindByUsername("tester1")!.UserId;
        using var client = SignInStaff();

        var mail = Show<UIAdminToolSendMailPopup>(client, UIPopupConstanceId.UIAdminToolSendMailPopup, tester1);
        Type(client, mail, "TitleField", "mail_title");
        Type(client, mail, "ContentField", "mail_content");
        ConfirmAndExpectOk(client, mail);

        await using var player = await TestClient.ConnectAsync(fixture.Server);
        Assert.Equal(0, (await player.RequestAsync("login", Requests.Account("tester1", Password(SeedAccounts.FileName, "tester1")))).ScriptData.GetInt("e"));
        var mails = (await player.RequestAsync("getMail", new DataObject().AddNumber("Skip", 0).AddNumber("Limit", 50))).ScriptData.GetDataObjectList("Mails")!;
        // Found by its title, because the mailbox also holds seeded mail.
        var sent = mails.Single(m => m.GetString("Title") == "mail_title");
        // Read after the login and before the receive, so the difference is the gift alone.
        var coins = fixture.Server.State.Accounts.FindById(tester1)!.Coin;
        var received = (await player.RequestAsync("receiveMail", new DataObject().Add("MailIds", new List<string> { sent.GetString("MailId")! }))).ScriptData;
        Assert.Equal(coins + 5000, received.GetDataObject("UserCurrency")!.GetLong("Coin")); // the form's default gift list
    }

    /// <summary>
    /// Takes the right away on the server while the client still believes it has it, so the form
    /// opens and the refusal has to come from the server. The refusal must show in the popup's
    /// title and in the staff record.
    /// </summary>
    [Fact]
    public async Task A_command_the_server_no_longer_grants_is_refused_and_the_list_says_so()
    {
        using var client = SignInStaff();
        var state = fixture.Server.State;
        await state.Lock.WaitAsync();
        state.Staff.Set(client.UserId, new StaffGrant(false, [(int)AdminToolCmd.GetPlayerCount]));
        state.Lock.Release();
        try
        {
            // the client still holds its grant from the sign-in: the server's own check refuses
            var bans = Show<UIAdminToolGetBanPopup>(client, UIPopupConstanceId.UIAdminToolGetBanPopup);
            client.TickUntil(() => bans.HasReply, "the ban list");
            Assert.Equal("Ban: RequirePermission", bans.Title);
            Assert.Empty(bans.itemLst);
            var refused = (await StaffActionsAsync()).First();
            Assert.Equal(((int)AdminToolCmd.GetBan, 2), (refused.Cmd, refused.Result));
        }
        finally
        {
            // The other tests sign in with the same staff account on this server, so the seeded
            // grant is restored even when an assertion fails.
            await state.Lock.WaitAsync();
            state.Staff.Set(client.UserId, new StaffGrant(false, StaffAccounts.SeededCodes));
            state.Lock.Release();
        }
    }
}
