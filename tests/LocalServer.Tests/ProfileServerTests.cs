/*
 * Tests the profile operations by sending requests over real connections and then looking at the
 * stored account. The fixture writes small item tables and a ban list, starts one server on them
 * for the whole class, and gives locked access to its stores. Tests share that server and its log,
 * so each signs in accounts of its own and sets their gems and items with Change before making
 * requests. Replies carry the result in "e", and accepted changes are also pushed to the player as
 * "oPIC" events.
 */
using System.Collections.Concurrent;
using System.Net.Http;
using LocalServer.Accounts;
using LocalServer.Operations;
using Networking;

namespace LocalServer.Tests;

/// <summary>A stand-in server with item tables and a ban list of its own, for the profile's operations.</summary>
public sealed class ProfileServerFixture : IAsyncLifetime
{
    /// <summary>
    /// Null until InitializeAsync has run, which xUnit awaits before the first test of the class.
    /// </summary>
    public StandInServer Server { get; private set; } = null!;

    public ConcurrentQueue<string> Logs { get; } = new();

    private readonly string data = ServerFixture.NewFolder("profile-data");
    private readonly string config = ServerFixture.NewFolder("profile-config");

    public async Task InitializeAsync()
    {
        // The tables are written before the server starts on that folder. Avatars 0 and 1 are
        // free, 2 and 4 must be owned, and 3 is free but marked IsRepair; of the frames, 0 is
        // free.
        File.WriteAllText(Path.Combine(config, "AvatarItemConfig.json"), "{\"Version\":1,\"Items\":[{\"Id\":0,\"IsFree\":true},{\"Id\":1,\"IsFree\":true}," +
            "{\"Id\":2},{\"Id\":3,\"IsRepair\":true,\"IsFree\":true},{\"Id\":4}]}");
        File.WriteAllText(Path.Combine(config, "FrameItemConfig.json"), "{\"Version\":1,\"Items\":[{\"Id\":0,\"IsFree\":true},{\"Id\":1},{\"Id\":2}]}");
        File.WriteAllText(Path.Combine(config, "BanDisplayNameConfig.json"), "{\"Version\":1,\"Items\":[\"admin\"]}");
        // Port 0 lets the system choose a free port, so addresses must be built from Server.Port.
        // The low iteration count keeps password hashing quick.
        Server = await ServerFixture.StartAsync(new ServerOptions
        {
            Port = 0,
            DataFolder = data,
            ConfigFolder = config,
            PasswordIterations = 1000,
        }, Logs);
    }

    public async Task DisposeAsync()
    {
        // The server goes first, as it may hold files in these folders open until it is disposed.
        await Server.DisposeAsync();
        ServerFixture.TryDelete(data);
        ServerFixture.TryDelete(config);
    }

    /// <summary>Reads or changes the stored accounts under the server's state lock.</summary>
    public async Task<T> WithAccounts<T>(Func<AccountStore, T> use)
    {
        await Server.State.Lock.WaitAsync();
        try
        {
            return use(Server.State.Accounts);
        }
        finally
        {
            Server.State.Lock.Release();
        }
    }

    public async Task<T> WithAccountsReports<T>(Func<ReportStore, T> use)
    {
        await Server.State.Lock.WaitAsync();
        try
        {
            return use(Server.State.Reports);
        }
        finally
        {
            Server.State.Lock.Release();
        }
    }

    /// <summary>
    /// The account is looked up under the lock but inspected after its release; an unknown id gives
    /// null despite the return type.
    /// </summary>
    public Task<Account> Stored(string userId) => WithAccounts(a => a.FindById(userId)!);

    /// <summary>
    /// Finding, changing and saving happen under one hold of the lock, so no request that takes it
    /// can slip in between and be overwritten. The value true is there because WithAccounts needs a
    /// result.
    /// </summary>
    public Task Change(string userId, Action<Account> change) => WithAccounts(a =>
    {
        var account = a.FindById(userId)!;
        change(account);
        a.Update(account);
        return true;
    });

    /// <summary>
    /// Asks the server's own identity endpoint for a token, over TLS with a handler built from the
    /// server's CA certificate. A failed answer throws here and not later as a puzzling login
    /// result.
    /// </summary>
    public async Task<string> TokenFor(string identity)
    {
        using var https = new HttpClient(TestClient.TrustingHandler(Server.CaCertificatePath)) { BaseAddress = new Uri("https://localhost:" + Server.Port) };
        var answer = await https.PostAsync("/idp/token", new FormUrlEncodedContent([new KeyValuePair<string, string>("Id", identity)]));
        answer.EnsureSuccessStatusCode();
        return DataObject.ParseJson(await answer.Content.ReadAsStringAsync())!.GetString("AccessToken")!;
    }
}

public sealed class ProfileServerTests(ProfileServerFixture fixture) : IClassFixture<ProfileServerFixture>
{
    private static DataObject Name(string name) => new DataObject().AddString("DisplayName", name);

    private static DataObject Avatar(int type, string value) => new DataObject().AddNumber("AvatarType", type).AddString("Value", value);

    private static DataObject Frame(int value) => new DataObject().AddNumber("Value", value);

    private static DataObject Social(string token) => new DataObject().AddString("FacebookToken", token).AddNumber("LoginType", 2);

    [Fact]
    public async Task A_new_display_name_costs_50_gems_once_under_the_first_names_rules_and_is_told_with_oPIC()
    {
        await using var me = await Peer.SignInAsync(fixture.Server, "First Name");
        await fixture.Change(me.UserId, a => a.Gem = 120);
        // Too short, too long at 25, angle brackets, a banned word, that word in disguise, and an
        // at sign. Without its dot, hyphen and space "ad.m-i n99" reads "admin99", which contains
        // the banned "admin".
        foreach (var refused in new[] { "abcd", new string('x', 25), "a<b>cd", "the admin", "ad.m-i n99", "me@home" })
            Assert.Equal(ProfileOperations.DisplayNameRefused, await me.ResultAsync("changeDisplayName", Name(refused)));
        Assert.Equal(120, (await fixture.Stored(me.UserId)).Gem);

        // Trimmed, this is the name the account already has, so the request succeeds and the 120
        // gems stay.
        var same = await me.RequestAsync("changeDisplayName", Name(" First Name "));
        Assert.Equal((0, 120), (same.ScriptData.GetInt("e"), same.ScriptData.GetDataObject("UserCurrency")!.GetInt("Gem")));

        // 120 less 50 leaves 70; the name is trimmed and its accented letters are accepted.
        var changed = await me.RequestAsync("changeDisplayName", Name("  Tên Mới  "));
        Assert.Equal((0, 70), (changed.ScriptData.GetInt("e"), changed.ScriptData.GetDataObject("UserCurrency")!.GetInt("Gem")));
        var told = await me.EventAsync("oPIC");
        Assert.Equal(("Tên Mới", 70), (told.GetString("DisplayName"), told.GetDataObject("UserCurrency")!.GetInt("Gem")));
        // Lowers the balance from 70, which would pay for another change, to 20, which would not.
        await fixture.Change(me.UserId, a => a.Gem = 20);

        // 20 gems left: not enough for another change, and nothing taken
        Assert.Equal(ProfileOperations.UserDoesNotEnoughGem, await me.ResultAsync("changeDisplayName", Name("Third Name")));
        var stored = await fixture.Stored(me.UserId);
        Assert.Equal(("Tên Mới", 20), (stored.DisplayName, stored.Gem));
    }

    [Fact]
    public async Task Two_changes_racing_for_the_last_50_gems_take_them_once()
    {
        await using var me = await Peer.SignInAsync(fixture.Server, "Racer Name");
        // 60 gems cover one change at 50 but not two, so charging both would show in the balance.
        await fixture.Change(me.UserId, a => a.Gem = 60);
        // Both requests go out before either reply is read; the numbers 901 and 902 match each
        // reply to its request.
        await me.Client.SendRequestAsync("changeDisplayName", 901, Name("Name One"));
        await me.Client.SendRequestAsync("changeDisplayName", 902, Name("Name Two"));
        var results = new[] { await me.Client.ReplyAsync(901), await me.Client.ReplyAsync(902) }.Select(r => r.ScriptData.GetInt("e")).ToList();
        // Either request may win, so the results are sorted before they are compared.
        Assert.Equal([0, ProfileOperations.UserDoesNotEnoughGem], results.Order());
        Assert.Equal(10, (await fixture.Stored(me.UserId)).Gem);
    }

    [Fact]
    public async Task Only_free_or_owned_items_that_are_not_withheld_can_be_worn_and_each_change_is_told()
    {
        await using var me = await Peer.SignInAsync(fixture.Server, "Wearer Name");
        // Avatar 3 is owned as well as free here, so its refusal below can only be due to the
        // IsRepair mark.
        await fixture.Change(me.UserId, a => (a.AvatarItem, a.FrameItem) = ([0, 2, 3], [0, 2]));
        (DataObject Request, int E)[] avatars =
        [
            (Avatar(0, "1"), 0), (Avatar(0, "2"), 0), (Avatar(0, "4"), 1), (Avatar(0, "3"), 1), (Avatar(0, "99"), 1), (Avatar(0, "02"), 1),
            (Avatar(1, "7"), 1), (Avatar(2, "https://example.com/a.png"), 1), (Avatar(3, "staff1.png"), 1), (Avatar(9, "1"), 1),
        ];
        // Of type 0, "1" is free and "2" is owned, while "4" is neither, "99" is not in the table
        // and "02" is not the exact text of an id. Types 1, 2, 3 and 9 are refused for this
        // account, which has no social link.
        foreach (var (request, e) in avatars) Assert.Equal(e, await me.ResultAsync("changeAvatar", request));
        // Two changes were accepted, and their events arrive in the order they were made.
        Assert.Equal("1", (await me.EventAsync("oPIC")).GetDataObject("UserAvatar")!.GetString("Value"));
        Assert.Equal("2", (await me.EventAsync("oPIC")).GetDataObject("UserAvatar")!.GetString("Value"));
        var worn = await fixture.Stored(me.UserId);
        Assert.Equal((0, "2"), (worn.AvatarType, worn.AvatarValue));

        // Frame 2 is owned, 1 is not, 5 does not exist and 0 is free, so the account ends up
        // wearing 0.
        foreach (var (frame, e) in new[] { (2, 0), (1, 1), (5, 1), (0, 0) }) Assert.Equal(e, await me.ResultAsync("changeFrame", Frame(frame)));
        Assert.Equal(2, (await me.EventAsync("oPIC")).GetInt("UserFrame"));
        Assert.Equal(0, (await fixture.Stored(me.UserId)).UserFrame);
    }

    [Fact]
    public async Task A_password_change_checks_the_old_digest_and_keeps_only_a_salted_hash_of_the_new_one()
    {
        var username = Requests.UniqueName();
        await using var client = await TestClient.ConnectAsync(fixture.Server);
        var registered = await client.RequestAsync("register", Requests.Register(username, "old-pass"));
        Assert.Equal(0, registered.ScriptData.GetInt("e"));
        var userId = registered.ScriptData.GetString("UserId")!;
        // Both fields carry MD5 digests in place of the passwords, which is why plain text as the
        // new one is refused below.
        static DataObject Change(string old, string next) => new DataObject().AddString("Password", old).AddString("NewPassword", next);

        Assert.Equal(1, (await client.RequestAsync("changePassword", Change(SeedAccounts.Md5Hex("wrong"), SeedAccounts.Md5Hex("new-pass")))).ScriptData.GetInt("e"));
        Assert.Equal(1, (await client.RequestAsync("changePassword", Change(SeedAccounts.Md5Hex("old-pass"), "not a digest"))).ScriptData.GetInt("e"));
        Assert.Equal(0, (await client.RequestAsync("changePassword", Change(SeedAccounts.Md5Hex("old-pass"), SeedAccounts.Md5Hex("new-pass")))).ScriptData.GetInt("e"));

        // The hash bytes are written as hex and joined to the record, so one search covers both
        // for the digest the client sent.
        var (salt, hash, record, _) = await fixture.WithAccounts(a => a.ReadStoredCredentials(userId));
        Assert.NotNull(salt);
        Assert.DoesNotContain(SeedAccounts.Md5Hex("new-pass"), Convert.ToHexStringLower(hash!) + record, StringComparison.Ordinal);
        await using var again = await TestClient.ConnectAsync(fixture.Server);
        // The old password must fail and the new one work on a fresh connection, which shows that
        // the change was stored and is not just session state.
        Assert.Equal(1, (await again.RequestAsync("login", Requests.Account(username, "old-pass"))).ScriptData.GetInt("e"));
        Assert.Equal(0, (await again.RequestAsync("login", Requests.Account(username, "new-pass"))).ScriptData.GetInt("e"));
    }

    [Fact]
    public async Task A_social_token_links_the_signed_in_account_once_and_unlinking_keeps_an_account_that_could_not_sign_in_otherwise()
    {
        await using var device = await Peer.SignInAsync(fixture.Server, "Linker Name");
        // A social login on a connection that is already signed in links the identity to that
        // account, so the reply has the same user id.
        var linked = await device.RequestAsync("login", Social(await fixture.TokenFor("5")));
        Assert.Equal((0, device.UserId), (linked.ScriptData.GetInt("e"), linked.ScriptData.GetString("UserId")));
        Assert.Equal("5", linked.ScriptData.GetDataObject("UserExternal")!.GetString("FacebookId"));
        // A type 1 avatar uses the linked identity's picture; the same type is refused for an
        // account without a link.
        Assert.Equal(0, await device.ResultAsync("changeAvatar", Avatar(1, "5")));

        // the identity is this account's now: another account cannot take it, and this one cannot take a second
        await using var other = await Peer.SignInAsync(fixture.Server, "Other Name");
        Assert.Equal(2, await other.ResultAsync("login", Social(await fixture.TokenFor("5"))));
        Assert.Equal(2, await device.ResultAsync("login", Social(await fixture.TokenFor("6"))));
        Assert.Equal("5", (await fixture.Stored(device.UserId)).FacebookId);

        // a device account keeps its device: unlinking is fine, and the social picture goes with the link
        Assert.Equal(0, await device.ResultAsync("unConnectFacebook"));
        var stored = await fixture.Stored(device.UserId);
        // Before unlinking the avatar was type 1 with value "5"; it falls back to type 0, item
        // "0".
        Assert.Equal(("", 0, "0"), (stored.FacebookId, stored.AvatarType, stored.AvatarValue));
        // With the link gone there is nothing left to remove, so a second request is refused.
        Assert.Equal(2, await device.ResultAsync("unConnectFacebook"));

        // an account made by the social sign-in has nothing else to sign in with
        await using var social = await TestClient.ConnectAsync(fixture.Server);
        var made = (await social.RequestAsync("login", Social(await fixture.TokenFor("8")))).ScriptData;
        Assert.Equal(0, made.GetInt("e"));
        // Refused with the same code 2, and the stored link is checked next to show that it was
        // left in place.
        Assert.Equal(2, (await social.RequestAsync("unConnectFacebook")).ScriptData.GetInt("e"));
        Assert.Equal("8", (await fixture.Stored(made.GetString("UserId")!)).FacebookId);
        Assert.DoesNotContain(fixture.Logs, line => line.Contains("v1.5.", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_social_pictures_come_large_for_the_viewer_and_small_otherwise()
    {
        using var https = new HttpClient(TestClient.TrustingHandler(fixture.Server.CaCertificatePath))
        {
            BaseAddress = new Uri("https://localhost:" + fixture.Server.Port),
        };
        // Asking for type=large alone still gives the small picture, 96 pixels wide; the 720 comes
        // with the explicit size.
        var small = await https.GetByteArrayAsync("/social/7/picture?type=large");
        var large = await https.GetByteArrayAsync("/social/7/picture?type=large&redirect=true&width=720&height=720");
        // A PNG keeps its width in bytes 16 to 19, highest byte first: 0, 0, 2, 208 gives 2 × 256
        // + 208 = 720.
        static int Width(byte[] png) => (png[16] << 24) | (png[17] << 16) | (png[18] << 8) | png[19];
        Assert.Equal((96, 720), (Width(small), Width(large)));
        // The encoded slash tries to smuggle a path step into the identity, and the server must
        // answer that it is not found.
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await https.GetAsync("/social/..%2F7/picture?width=720")).StatusCode);
    }
}
