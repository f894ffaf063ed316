/*
 * Checks sign-in, registration, reconnecting, logout and stored credentials by sending requests to
 * a running server through TestClient. A reply is judged on two levels: ReturnCode for the
 * operation as a whole and the "e" number in its data for the account result. Sign-in belongs to a
 * connection, so the tests send "getFriend" as a probe, which gives OperationNotAuthorized while
 * nobody is signed in on it. AccountTests shares one server among its tests, while
 * PersistenceTests starts its own servers on a temporary folder because it needs restarts and a
 * fresh store.
 */
using System.Collections.Concurrent;
using System.Text.RegularExpressions;
using Common;
using LocalServer.Accounts;
using Networking;

namespace LocalServer.Tests;

/// <summary>
/// xUnit makes one fixture for the whole class, so accounts made by one test are still there for
/// the next. Tests that create players therefore use unique names and random device ids, while
/// "tester1" is expected to exist already.
/// </summary>
public class AccountTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Keys that must hold an object in a full sign-in reply; an entry added here tightens each
    /// test that calls AssertSignInReply.
    /// </summary>
    private static readonly string[] RequiredObjects =
    [
        "UserCurrency", "UserStatistics", "UserAvatar", "UserExternal", "UserBan", "UserEmail",
        "UserWeeklyReward", "UserDailyQuest", "UserAchievement",
    ];

    private StandInServer Server => fixture.Server;

    /// <summary>
    /// Holds register, password login and device login to the same reply shape, so a field missing
    /// from just one of these paths fails here.
    /// </summary>
    private static void AssertSignInReply(OperationResponse reply)
    {
        var d = reply.ScriptData;
        Assert.Equal((ErrorCode.Ok, 0), (reply.ReturnCode, d.GetInt("e")));
        Assert.Matches("^[0-9a-f]{32}$", d.GetString("SessionId"));
        // The comparison is ordered: these six keys must come first and in this sequence, while
        // keys after them may come in any order.
        Assert.Equal(["e", "UserId", "SessionId", "Username", "TsLastSeen", "UserRole"], d.Keys.Take(6));
        Assert.All(RequiredObjects, key => Assert.NotNull(d.GetDataObject(key)));
        Assert.NotNull(d.GetDataObject("UserBan")!.GetDataObject("Chat"));
        Assert.NotNull(d.GetIntList("AvatarItem"));
        Assert.NotNull(d.GetIntList("FrameItem"));
        // Checks presence, not amount, so a balance of 0 passes.
        Assert.NotNull(d.GetDataObject("UserCurrency")!.GetLong("Coin"));
    }

    [Fact]
    public async Task RegisterThenLogin_GiveTheFullSignInReplyWithFreshSessions()
    {
        var name = Requests.UniqueName();
        await using var client = await TestClient.ConnectAsync(Server);
        var registered = await client.RequestAsync("register", Requests.Register(name, "secret1"));
        AssertSignInReply(registered);
        Assert.Equal(name, registered.ScriptData.GetString("Username"));
        Assert.Equal(Account.RoleNonActivate, registered.ScriptData.GetInt("UserRole"));

        // Signing in with the name in upper case must reach the same account, which shows that
        // names are matched without regard to case.
        var login = await client.RequestAsync("login", Requests.Account(name.ToUpperInvariant(), "secret1"));
        AssertSignInReply(login);
        Assert.Equal(registered.ScriptData.GetString("UserId"), login.ScriptData.GetString("UserId"));
        Assert.NotEqual(registered.ScriptData.GetString("SessionId"), login.ScriptData.GetString("SessionId"));
    }

    /// <summary>
    /// Each row holds the login parameters, the expected ReturnCode and the expected "e", where
    /// null means that the reply carries no "e". A wrong password, an unknown name and a missing
    /// password all give 1, so the reply does not tell them apart. Types 2 and 5 are answered with
    /// 2 and 5, an unknown or absent type with -1, and type 4 is refused through ReturnCode
    /// instead.
    /// </summary>
    public static TheoryData<DataObject, ErrorCode, int?> Refusals => new()
    {
        { Requests.Account("tester1", "not-the-password"), ErrorCode.Ok, 1 },
        { Requests.Account("nobody-here", "whatever"), ErrorCode.Ok, 1 },
        { new DataObject().AddString("Username", "tester1").AddNumber("LoginType", 0), ErrorCode.Ok, 1 },
        { new DataObject().AddString("FacebookToken", "t").AddNumber("LoginType", 2), ErrorCode.Ok, 2 },
        { new DataObject().AddString("AppleToken", "t").AddNumber("LoginType", 5), ErrorCode.Ok, 5 },
        { new DataObject().AddString("UserId", "x").AddNumber("LoginType", 4), ErrorCode.OperationNotAuthorized, null },
        { new DataObject().AddNumber("LoginType", 9), ErrorCode.Ok, -1 },
        { new DataObject().AddString("Username", "tester1"), ErrorCode.Ok, -1 },
        { Requests.Device(), ErrorCode.Ok, 1 }, // no "gAC" on this connection, so no device
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Login_RefusesBadCredentialsAndUnsupportedTypes(DataObject parameters, ErrorCode code, int? e)
    {
        await using var client = await TestClient.ConnectAsync(Server);
        var reply = await client.RequestAsync("login", parameters);
        Assert.Equal((code, e), (reply.ReturnCode, reply.ScriptData.GetInt("e")));
        Assert.False(reply.ScriptData.ContainsKey("SessionId"));
        // A refused login must also leave the connection signed out, which the reply alone would
        // not show.
        Assert.Equal(ErrorCode.OperationNotAuthorized, (await client.RequestAsync("getFriend")).ReturnCode);
    }

    /// <summary>
    /// A taken name gives 3 in any case of letters, an invalid one -1. The invalid names have 5
    /// characters, outer spaces, and 33 characters (26 letters and 7 digits).
    /// </summary>
    [Theory]
    [InlineData("tester1", 3)]
    [InlineData("TESTER1", 3)]
    [InlineData("short", -1)]
    [InlineData(" padded ", -1)]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123456", -1)]
    public async Task Register_RefusesTakenAndInvalidNames(string username, int e)
    {
        await using var client = await TestClient.ConnectAsync(Server);
        var reply = await client.RequestAsync("register", Requests.Register(username, "secret1"));
        Assert.Equal(e, reply.ScriptData.GetInt("e"));
    }

    /// <summary>
    /// The login request takes no device argument, so the server can know the device just from the
    /// "gAC" sent earlier on that connection; that request must come first.
    /// </summary>
    [Fact]
    public async Task DeviceLogin_UsesTheDeviceOfTheSameConnectionsGac()
    {
        var device = "0_" + Guid.NewGuid().ToString("N");
        await using var first = await TestClient.ConnectAsync(Server);
        await first.RequestAsync("gAC", Requests.Gac(device));
        var created = await first.RequestAsync("login", Requests.Device());
        AssertSignInReply(created);
        // The stored id lacks the two-character prefix: "0_ab12" is kept as "ab12".
        Assert.Equal(device[2..], created.ScriptData.GetDataObject("UserExternal")!.GetString("DeviceId"));

        // the same device elsewhere is the same player, and the first connection is told
        await using var second = await TestClient.ConnectAsync(Server);
        await second.RequestAsync("gAC", Requests.Gac(device));
        var again = await second.RequestAsync("login", Requests.Device());
        Assert.Equal(created.ScriptData.GetString("UserId"), again.ScriptData.GetString("UserId"));
        // Waiting for the event first makes sure the takeover has reached the first connection
        // before its sign-in is probed.
        var told = await first.NextEventAsync();
        Assert.Equal(("onOtherPlayerLogin", 0), (told.OperationCode, told.ResponseId));
        Assert.Equal(ErrorCode.OperationNotAuthorized, (await first.RequestAsync("getFriend")).ReturnCode);

        // another device, another player
        await using var third = await TestClient.ConnectAsync(Server);
        await third.RequestAsync("gAC", Requests.Gac("0_" + Guid.NewGuid().ToString("N")));
        Assert.NotEqual(created.ScriptData.GetString("UserId"), (await third.RequestAsync("login", Requests.Device())).ScriptData.GetString("UserId"));
    }

    [Fact]
    public async Task Reconnect_ResumesOnlyWithTheCurrentSessionOfThatUser()
    {
        var name = Requests.UniqueName();
        await using var a = await TestClient.ConnectAsync(Server);
        var signIn = (await a.RequestAsync("register", Requests.Register(name, "secret1"))).ScriptData;
        var userId = signIn.GetString("UserId")!;
        var session = signIn.GetString("SessionId")!;
        // Drops the link without a logout, which would end the session and leave nothing to
        // resume.
        a.Abort();

        await using var b = await TestClient.ConnectAsync(Server);
        Assert.Equal(1, (await b.RequestAsync("reconnect", new DataObject().AddString("UserId", userId))).ScriptData.GetInt("e"));
        // Swaps each occurrence of the first character for another hex digit, so the id keeps its
        // length and alphabet but is wrong: "a1a2" becomes "b1b2", and "7c7d" becomes "acad".
        Assert.Equal(1, (await b.RequestAsync("reconnect", Requests.Reconnect(userId, session.Replace(session[0], session[0] == 'a' ? 'b' : 'a')))).ScriptData.GetInt("e"));
        Assert.Equal(1, (await b.RequestAsync("reconnect", Requests.Reconnect("someone-else", session))).ScriptData.GetInt("e"));

        // Succeeds after three refusals, so failed attempts do not use up the session.
        var resumed = await b.RequestAsync("reconnect", Requests.Reconnect(userId, session));
        Assert.Equal(0, resumed.ScriptData.GetInt("e"));
        var renewed = resumed.ScriptData.GetString("SessionId")!;
        Assert.Matches("^[0-9a-f]{32}$", renewed);
        Assert.NotEqual(session, renewed);
        Assert.Equal(ErrorCode.Ok, (await b.RequestAsync("getFriend")).ReturnCode); // signed in: past the gate

        // the replaced id is spent
        await using var c = await TestClient.ConnectAsync(Server);
        Assert.Equal(1, (await c.RequestAsync("reconnect", Requests.Reconnect(userId, session))).ScriptData.GetInt("e"));
        // The new id works from another connection although b is still open, and the refused
        // attempt just before did not spoil it.
        Assert.Equal(0, (await c.RequestAsync("reconnect", Requests.Reconnect(userId, renewed))).ScriptData.GetInt("e"));
    }

    /// <summary>
    /// Logout has two effects to check: the open connection loses its sign-in, and the session id
    /// can no longer be resumed from a new connection.
    /// </summary>
    [Fact]
    public async Task Logout_EndsTheSessionForGood()
    {
        await using var a = await TestClient.ConnectAsync(Server);
        var signIn = (await a.RequestAsync("register", Requests.Register(Requests.UniqueName(), "secret1"))).ScriptData;
        Assert.Equal(0, (await a.RequestAsync("logout")).ScriptData.GetInt("e"));
        Assert.Equal(ErrorCode.OperationNotAuthorized, (await a.RequestAsync("getFriend")).ReturnCode);

        await using var b = await TestClient.ConnectAsync(Server);
        Assert.Equal(1, (await b.RequestAsync("reconnect", Requests.Reconnect(signIn.GetString("UserId")!, signIn.GetString("SessionId")!))).ScriptData.GetInt("e"));
    }

    [Fact]
    public async Task SecretsNeverReachTheLog()
    {
        // The unique name doubles as a marker that can be found among the log lines of other tests
        // on the shared server.
        var name = Requests.UniqueName();
        var device = "0_" + Guid.NewGuid().ToString("N");
        await using var client = await TestClient.ConnectAsync(Server);
        await client.RequestAsync("gAC", Requests.Gac(device));
        var session = (await client.RequestAsync("register", Requests.Register(name, "secret1"))).ScriptData.GetString("SessionId")!;
        var device2 = (await client.RequestAsync("login", Requests.Device())).ScriptData.GetString("SessionId")!;

        // Without this check the loop below would also pass on an empty log.
        Assert.Contains(fixture.Logs, line => line.Contains(name, StringComparison.Ordinal)); // the debug lines are there
        // The device id is searched without its prefix, which finds it both in its full form and
        // in its stored one.
        foreach (var secret in new[] { SeedAccounts.Md5Hex("secret1"), session, device2, device[2..] })
        {
            Assert.DoesNotContain(fixture.Logs, line => line.Contains(secret, StringComparison.Ordinal));
        }
    }
}

public class PersistenceTests
{
    [Fact]
    public async Task AccountsSurviveARestartButSessionsDoNot_AndOnlyASaltedHashIsStored()
    {
        var data = ServerFixture.NewFolder("data");
        var logs = new ConcurrentQueue<string>();
        // Both server runs get this same object, so the second opens the folder the first one
        // left. Port 0 lets the system pick a free port.
        var options = new ServerOptions { Port = 0, DataFolder = data, ConfigFolder = data, PasswordIterations = 1000 };
        try
        {
            // Declared outside the server blocks because the second run compares against them
            // after the first server has been disposed.
            string userId, session, caPem;
            var name = Requests.UniqueName();
            await using (var server = await ServerFixture.StartAsync(options, logs))
            {
                caPem = File.ReadAllText(server.CaCertificatePath);
                await using var client = await TestClient.ConnectAsync(server, host: "127.0.0.1");
                var signIn = (await client.RequestAsync("register", Requests.Register(name, "secret1"))).ScriptData;
                (userId, session) = (signIn.GetString("UserId")!, signIn.GetString("SessionId")!);

                // Reads the stored credentials directly, since no reply shows them: a 16-byte salt
                // and a 32-byte hash, with the password's MD5 digest neither in the record's text
                // nor equal to the hash.
                var (salt, hash, record, _) = server.State.Accounts.ReadStoredCredentials(userId);
                var digest = SeedAccounts.Md5Hex("secret1");
                Assert.Equal((16, 32), (salt!.Length, hash!.Length));
                Assert.DoesNotContain(digest, record, StringComparison.Ordinal);
                Assert.NotEqual(Convert.FromHexString(digest), hash);
            }

            await using (var server = await ServerFixture.StartAsync(options, logs))
            {
                Assert.Equal(caPem, File.ReadAllText(server.CaCertificatePath)); // the same authority, still trusted
                await using var client = await TestClient.ConnectAsync(server);
                // The old session is refused after the restart, yet the password login below
                // returns the same user id: accounts are kept on disk, sessions are not.
                Assert.Equal(1, (await client.RequestAsync("reconnect", Requests.Reconnect(userId, session))).ScriptData.GetInt("e"));
                var login = await client.RequestAsync("login", Requests.Account(name, "secret1"));
                Assert.Equal((0, userId), (login.ScriptData.GetInt("e"), login.ScriptData.GetString("UserId")));
            }
        }
        finally
        {
            // Runs after both server blocks have ended, so no server is still using the folder.
            ServerFixture.TryDelete(data);
        }
    }

    [Fact]
    public async Task SeededAccounts_HaveRandomPasswordsInAnOwnerOnlyFile()
    {
        var data = ServerFixture.NewFolder("data");
        try
        {
            await using var server = await ServerFixture.StartAsync(
                new ServerOptions { Port = 0, DataFolder = data, ConfigFolder = data, PasswordIterations = 1000 }, new ConcurrentQueue<string>());
            var path = Path.Combine(data, SeedAccounts.FileName);
            // Unix file modes cannot be read on Windows, where the call throws.
            if (!OperatingSystem.IsWindows())
            {
                // Equality is exact, so any right for group or others, or an execute bit, fails
                // the test.
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
            }

            var seeded = DataObject.ParseJson(File.ReadAllText(path))!.GetDataObjectList("Accounts")!;
            // Order counts here, and the login below relies on it by taking entry 1 as the
            // password of "tester2".
            Assert.Equal(SeedAccounts.Usernames, seeded.Select(a => a.GetString("Username")));
            await using var client = await TestClient.ConnectAsync(server);
            var login = await client.RequestAsync("login", Requests.Account("tester2", seeded[1].GetString("Password")!));
            Assert.Equal((0, "Tester 2", 100), (login.ScriptData.GetInt("e"), login.ScriptData.GetString("DisplayName"), login.ScriptData.GetInt("UserRole")));
        }
        finally
        {
            ServerFixture.TryDelete(data);
        }
    }
}
