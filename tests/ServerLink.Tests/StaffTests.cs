/*
 * Follows staff rights from the server's grant to the HTTPS calls that depend on them, and checks
 * that they end when the session becomes a player's. Each test starts its own host with seeded
 * accounts and connects a fixture to it. SignIn reads the credentials from the seeded documents
 * and applies the reply, while Staff turns a call with two callbacks into a returned value. The
 * order inside the long test matters, since each step relies on the session the previous one left.
 */
using Common;
using LocalServer.Accounts;
using Networking;

namespace ServerLink.Tests;

/// <summary>A staff sign-in against the stand-in server over TLS: its grant, the staff HTTPS paths, and signing in as a player.</summary>
[Collection("Global")]
public sealed class StaffTests : IAsyncLifetime
{
    private StandInHost host = null!;
    private LinkFixture fx = null!;

    public async Task InitializeAsync()
    {
        host = await StandInHost.StartAsync();
        fx = new LinkFixture(host.Address, host.Server.CaCertificatePath);
    }

    public async Task DisposeAsync()
    {
        fx.Dispose();
        await host.DisposeAsync();
    }

    /// <summary>
    /// Handles two layouts: a document with an "Accounts" list is searched by name, and one without
    /// it is itself the account, in which case the name is not used. Single throws when the name is
    /// missing or occurs twice, so a bad seed fails at once.
    /// </summary>
    private DataObject Seeded(string file, string username)
    {
        var text = File.ReadAllText(Path.Combine(host.DataFolder, file));
        var root = DataObject.ParseJson(text)!;
        return root.GetDataObjectList("Accounts") is { } list ? list.Single(a => a.GetString("Username") == username) : root;
    }

    private void SignIn(string file, string username)
    {
        var account = Seeded(file, username);
        var reply = fx.Request(new OperationRequest().SetOperationCode("login")
            .SetScriptData("Username", username)
            .SetScriptData("Password", SeedAccounts.Md5Hex(account.GetString("Password")!))
            .SetScriptData("LoginType", 0));
        Assert.Equal(0, reply.ScriptData.GetInt("e"));
        UILoadingView.CheckLoginResponse(reply);
    }

    /// <summary>
    /// Ticks until one of the two callbacks has delivered a response, and sets ok only if it was
    /// the success one. When neither is called, TickUntil is what ends the wait.
    /// </summary>
    private OperationResponse Staff(Action<Action<OperationResponse>, Action<OperationResponse>> call, out bool ok)
    {
        OperationResponse? result = null;
        bool success = false;
        call(r => { result = r; success = true; }, r => result = r);
        fx.TickUntil(() => result != null, "the staff reply");
        ok = success;
        return result!;
    }

    [Fact]
    public void A_staff_session_gets_its_grant_and_reaches_the_staff_paths_and_a_player_does_not()
    {
        fx.ConnectAndWait();
        SignIn(StaffAccounts.FileName, StaffAccounts.Username);
        // The permissions come in a reply of their own after the sign-in, so the list is still
        // empty when SignIn returns.
        fx.TickUntil(() => UIAdminToolPopupBase.AdminPermissionsLst.Count > 0, "the permission reply");
        Assert.Equal(StaffAccounts.SeededCodes, UIAdminToolPopupBase.AdminPermissionsLst.Select(c => (int)c));
        Assert.Equal(UserRoleType.Moderazor, GameManager.Instance!.DataCenter!.ApplicationUser.UserRole);
        // Kept for the last assertion, because the following sign-ins replace the id in
        // NetworkingAPI.
        string staffSession = NetworkingAPI.SessionId;

        var granted = Staff((s, e) => NetworkingAPI.AdminToolHttps(AdminToolCmd.GetCCU, new DataObject().AddString("x", "y"), s, e), out var ok);
        Assert.True(ok);
        Assert.Equal((int)AdminToolErrorCode.Ok, granted.ScriptData.GetInt("e"));
        // SendEvent is not among the granted codes. The refusal still arrives through the success
        // callback, with the reason in "e", so ok alone does not tell a caller that the command
        // was carried out.
        var refused = Staff((s, e) => NetworkingAPI.AdminToolHttps(AdminToolCmd.SendEvent, null, s, e), out ok);
        Assert.True(ok);
        Assert.Equal((int)AdminToolErrorCode.RequirePermission, refused.ScriptData.GetInt("e"));
        var storage = Staff((s, e) => NetworkingAPI.AdminControlHttps(AdminControlCmd.GetServerStorage, null, s, e), out ok);
        Assert.True(ok);
        Assert.True(storage.ScriptData.GetDataObject("dbStats")!.GetLong("fsTotalSize") > 0);

        // sign in as a player from the staff session: the grants go with the staff account
        string playerId = Seeded(SeedAccounts.FileName, "tester1").GetString("UserId")!;
        // Login type 4 signs in by user id with no password. The server accepts it here because
        // the connection belongs to a staff account, and refuses the same request further down
        // once the connection belongs to a player.
        var asPlayer = fx.Request(new OperationRequest().SetOperationCode("login").SetScriptData("UserId", playerId).SetScriptData("LoginType", 4));
        Assert.Equal(0, asPlayer.ScriptData.GetInt("e"));
        UILoadingView.CheckLoginResponse(asPlayer);
        Assert.Equal(playerId, GameManager.Instance!.DataCenter!.ApplicationUser.UserId);
        Assert.Empty(UIAdminToolPopupBase.AdminPermissionsLst);

        var player = Staff((s, e) => NetworkingAPI.AdminToolHttps(AdminToolCmd.GetCCU, null, s, e), out ok);
        Assert.False(ok);
        // For a player the call ends in the error callback, with a time-out code, response id -1
        // and the name of the staff operation, so code that handles errors cannot rely on a real
        // response id.
        Assert.Equal((ErrorCode.OperationTimeout, -1, "aT"), (player.ReturnCode, player.ResponseId, player.OperationCode));
        var control = Staff((s, e) => NetworkingAPI.AdminControlHttps(AdminControlCmd.GetServerLog, null, s, e), out ok);
        Assert.False(ok);
        Assert.Equal("aC", control.OperationCode);
        var again = fx.Request(new OperationRequest().SetOperationCode("login").SetScriptData("UserId", playerId).SetScriptData("LoginType", 4));
        Assert.Equal(ErrorCode.OperationNotAuthorized, again.ReturnCode);

        // a session id the server does not know
        NetworkingAPI.SessionId = "0123456789abcdef0123456789abcdef";
        Staff((s, e) => NetworkingAPI.AdminToolHttps(AdminToolCmd.GetCCU, null, s, e), out ok);
        Assert.False(ok);
        Assert.False(fx.Logged(staffSession));
    }

    [Fact]
    public void A_player_asking_for_staff_rights_gets_none()
    {
        fx.ConnectAndWait();
        var login = fx.SignInWithDevice("device-player-1");
        // The request itself succeeds and the refusal is the 2 in "e", the case in which the
        // client leaves its permission list untouched.
        var gap = fx.Request(new OperationRequest().SetOperationCode("gAP").SetScriptData("UserId", login.ScriptData.GetString("UserId")));
        Assert.Equal(2, gap.ScriptData.GetInt("e"));
        var asOther = fx.Request(new OperationRequest().SetOperationCode("login").SetScriptData("UserId", "anyone").SetScriptData("LoginType", 4));
        Assert.Equal(ErrorCode.OperationNotAuthorized, asOther.ReturnCode);
    }
}
