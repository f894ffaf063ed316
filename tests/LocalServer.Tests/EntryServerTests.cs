using System.Collections.Concurrent;
using System.Net.Http;
using System.Text.RegularExpressions;
using LocalServer.Accounts;
using LocalServer.Entry;
using LocalServer.Operations;
using Networking;

namespace LocalServer.Tests;

/// <summary>A clock the tests move by hand (PIN and token expiry).</summary>
public sealed class MovableClock : TimeProvider
{
    /// <summary>
    /// Starts at real time and then stands still until Advance is called, so a cooldown or expiry
    /// cannot pass by itself between two requests.
    /// </summary>
    private DateTimeOffset now = DateTimeOffset.UtcNow;

    public override DateTimeOffset GetUtcNow() => now;

    public void Advance(TimeSpan by) => now += by;
}

/// <summary>A stand-in server with a movable clock and a display-name ban list, for the entry's operations.</summary>
public sealed class EntryServerFixture : IAsyncLifetime
{
    public MovableClock Clock { get; } = new();

    /// <summary>
    /// Null until InitializeAsync has run; xUnit awaits that before the first test of the class.
    /// </summary>
    public StandInServer Server { get; private set; } = null!;

    /// <summary>
    /// Concurrent because the server may log while a test enumerates. It is never emptied, so "does
    /// not contain" checks also cover lines from earlier tests.
    /// </summary>
    public ConcurrentQueue<string> Logs { get; } = new();

    public string DataFolder { get; } = ServerFixture.NewFolder("entry-data");

    private readonly string config = ServerFixture.NewFolder("entry-config");

    /// <summary>
    /// The type is written with its full namespace because, inside this class, plain Outbox means
    /// this string property.
    /// </summary>
    public string Outbox => Path.Combine(DataFolder, LocalServer.Entry.Outbox.FolderName);

    public async Task InitializeAsync()
    {
        // Written before the server starts. The empty and blank entries must be ignored: if they
        // matched as substrings, they would ban every name, and the accepted rows of the
        // display-name theory would fail.
        File.WriteAllText(Path.Combine(config, "BanDisplayNameConfig.json"),
            "{\"Version\":1,\"Items\":[\"admin\",\"\",\"  \",\"Quản Trị\",\"123\"]}");
        // Port 0 lets the system pick a free port; tests read the real one from Server.Port.
        Server = await ServerFixture.StartAsync(new ServerOptions
        {
            Port = 0,
            DataFolder = DataFolder,
            ConfigFolder = config,
            PasswordIterations = 1000,
            Clock = Clock,
        }, Logs);
    }

    public async Task DisposeAsync()
    {
        // The server stops first, so it no longer uses the folders when they are deleted.
        await Server.DisposeAsync();
        ServerFixture.TryDelete(DataFolder);
        ServerFixture.TryDelete(config);
    }

    /// <summary>The mails written so far to one address, oldest first.</summary>
    public List<string> MailsTo(string address) =>
        Directory.Exists(Outbox)
            ? Directory.GetFiles(Outbox).Order(StringComparer.Ordinal).Select(File.ReadAllText)
                .Where(m => m.StartsWith("To: " + address + "\n", StringComparison.Ordinal)).ToList()
            : [];

    /// <summary>
    /// Takes the six digits after "code is " in the newest mail to the address. Last throws when
    /// there is no mail, and a newest mail without that phrase gives an empty string, so call this
    /// right after requesting a PIN.
    /// </summary>
    public string LastPin(string address) => Regex.Match(MailsTo(address).Last(), "code is ([0-9]{6})").Groups[1].Value;

    /// <summary>
    /// Builds a new client that accepts the server's own certificate authority; the caller disposes
    /// it.
    /// </summary>
    public HttpClient Https() => new(TestClient.TrustingHandler(Server.CaCertificatePath)) { BaseAddress = new Uri("https://localhost:" + Server.Port) };
}

/// <summary>
/// xUnit creates a new instance per test but passes in the same fixture, and runs the tests of one
/// class one after another, so moving the clock cannot disturb another test here halfway through.
/// </summary>
public class EntryServerTests(EntryServerFixture fixture) : IClassFixture<EntryServerFixture>
{
    private StandInServer Server => fixture.Server;

    /// <summary>
    /// Twelve hex digits of a new GUID keep addresses apart on the shared server. The result is all
    /// lower case, so its upper-case form really differs in the case-folding checks.
    /// </summary>
    private static string Address() => "p" + Guid.NewGuid().ToString("N")[..12] + "@mail.example";

    private static DataObject Email(string address) => new DataObject().AddString("Email", address);

    private static DataObject Pin(string pin) => new DataObject().AddString("PinCode", pin);

    /// <summary>
    /// Second step of recovery, marked by ForgotType 1. The digest defaults to the one matching the
    /// password; passing another builds a request that contradicts itself.
    /// </summary>
    private static DataObject Recover(string address, string pin, string password, string? digest = null) => new DataObject()
        .AddString("Email", address).AddString("PinCode", pin).AddString("NewPassword", password)
        .AddString("NewPasswordMD5", digest ?? SeedAccounts.Md5Hex(password)).AddNumber("ForgotType", 1);

    /// <summary>
    /// First step of recovery, marked by ForgotType 0: asks for a PIN to be mailed.
    /// </summary>
    private static DataObject AskRecovery(string address) => Email(address).AddNumber("ForgotType", 0);

    /// <summary>
    /// Registers a unique name with the password "secret1", which later logins rely on. The
    /// connection can be used for account operations straight away, without a separate login, and
    /// the caller must dispose it.
    /// </summary>
    private static async Task<(TestClient Client, string Name)> NewPlayerAsync(StandInServer server)
    {
        var client = await TestClient.ConnectAsync(server);
        var name = Requests.UniqueName();
        Assert.Equal(0, (await client.RequestAsync("register", Requests.Register(name, "secret1"))).ScriptData.GetInt("e"));
        return (client, name);
    }

    private static async Task<int?> E(TestClient client, string operation, DataObject? parameters = null) =>
        (await client.RequestAsync(operation, parameters)).ScriptData.GetInt("e");

    [Fact]
    public async Task A_confirmed_address_recovers_the_password_with_a_single_use_pin_and_mails_the_new_one()
    {
        var (player, name) = await NewPlayerAsync(Server);
        await using var _ = player;
        var address = Address();
        Assert.Equal(0, await E(player, "sendVerifyEmail", Email(address)));
        Assert.Equal(0, await E(player, "verifyEmail", Pin(fixture.LastPin(address))));

        await using var guest = await TestClient.ConnectAsync(Server);
        // Asked for in upper case, yet the mail is found under the lower-case address on the next
        // line, so lookup ignores case.
        Assert.Equal(0, await E(guest, "forgotPassword", AskRecovery(address.ToUpperInvariant())));
        var pin = fixture.LastPin(address);
        // Picks a PIN sure to differ from the real one, even if that happens to be 000000.
        var wrong = pin == "000000" ? "111111" : "000000";
        Assert.Equal(EntryOperations.PinCodeWrong, await E(guest, "forgotPassword", Recover(address, wrong, "4821733")));
        // A digest that doesn't fit the password is refused without spending the PIN, as does the
        // wrong guess before it: the same PIN succeeds on the next line and is only then used up.
        Assert.Equal(EntryOperations.Invalid, await E(guest, "forgotPassword", Recover(address, pin, "4821733", SeedAccounts.Md5Hex("other"))));
        Assert.Equal(0, await E(guest, "forgotPassword", Recover(address, pin, "4821733")));
        Assert.Equal(EntryOperations.PinCodeExpire, await E(guest, "forgotPassword", Recover(address, pin, "5555555")));

        Assert.Contains("New password: 4821733", fixture.MailsTo(address).Last(), StringComparison.Ordinal);
        // Code 1 shows the old password has stopped working; the new one must then sign in.
        Assert.Equal(1, await E(guest, "login", Requests.Account(name, "secret1")));
        Assert.Equal(0, await E(guest, "login", Requests.Account(name, "4821733")));
        // the mail's text is in the outbox only: the log names the file
        Assert.DoesNotContain(fixture.Logs, line => line.Contains("4821733", StringComparison.Ordinal) || line.Contains(pin, StringComparison.Ordinal));
        Assert.Contains(fixture.Logs, line => line.Contains("written to " + fixture.Outbox, StringComparison.Ordinal));
    }

    [Fact]
    public async Task Recovery_of_an_address_no_account_confirmed_answers_the_same_and_mails_nothing()
    {
        var (player, _) = await NewPlayerAsync(Server);
        await using var __ = player;
        // This address gets a confirmation mail but is never confirmed, so it must be treated like
        // the wholly unknown address in the loop.
        var unconfirmed = Address();
        Assert.Equal(0, await E(player, "sendVerifyEmail", Email(unconfirmed)));

        await using var guest = await TestClient.ConnectAsync(Server);
        foreach (var address in new[] { unconfirmed, Address() })
        {
            // Counted beforehand because the unconfirmed address already has one mail and the
            // unknown one has none; the count must stay put although the reply is 0.
            int mails = fixture.MailsTo(address).Count;
            Assert.Equal(0, await E(guest, "forgotPassword", AskRecovery(address)));
            Assert.Equal(mails, fixture.MailsTo(address).Count);
            // The cooldown and wrong-PIN replies also come for these addresses, so the codes don't
            // reveal whether an account exists.
            Assert.Equal(EntryOperations.TooSoon, await E(guest, "forgotPassword", AskRecovery(address)));
            Assert.Equal(EntryOperations.PinCodeWrong, await E(guest, "forgotPassword", Recover(address, "123456", "4821733")));
        }

        Assert.Equal(EntryOperations.EmailInvalid, await E(guest, "forgotPassword", AskRecovery("not an address")));
        // 7 is neither the asking step (0) nor the resetting step (1).
        Assert.Equal(EntryOperations.Invalid, await E(guest, "forgotPassword", Email(unconfirmed).AddNumber("ForgotType", 7)));
    }

    [Fact]
    public async Task Confirmation_pins_expire_run_out_of_tries_and_wait_out_the_resend_cooldown()
    {
        var (player, _) = await NewPlayerAsync(Server);
        await using var __ = player;
        var address = Address();
        Assert.Equal(0, await E(player, "sendVerifyEmail", Email(address)));
        Assert.Equal(EntryOperations.TooSoon, await E(player, "sendVerifyEmail", Email(address)));
        // One second past the lifetime, so the PIN is expired whichever way the exact boundary is
        // treated. The same jump also outlasts the resend cooldown, which lets the next send
        // succeed.
        fixture.Clock.Advance(PinCodes.Lifetime + TimeSpan.FromSeconds(1));
        Assert.Equal(EntryOperations.PinCodeExpire, await E(player, "verifyEmail", Pin(fixture.LastPin(address))));

        Assert.Equal(0, await E(player, "sendVerifyEmail", Email(address)));
        var pin = fixture.LastPin(address);
        var wrong = pin == "000000" ? "111111" : "000000";
        // Every one of the MaxTries wrong guesses, the last included, still answers PinCodeWrong;
        // only the try after them answers PinCodeExpire.
        for (int i = 0; i < PinCodes.MaxTries; i++)
        {
            Assert.Equal(EntryOperations.PinCodeWrong, await E(player, "verifyEmail", Pin(wrong)));
        }

        // out of tries: even the right PIN is spent
        Assert.Equal(EntryOperations.PinCodeExpire, await E(player, "verifyEmail", Pin(pin)));
    }

    [Fact]
    public async Task An_address_another_account_confirmed_is_refused_and_a_confirmed_account_cannot_confirm_again()
    {
        var (first, _) = await NewPlayerAsync(Server);
        var (second, _) = await NewPlayerAsync(Server);
        await using var a = first;
        await using var b = second;
        var address = Address();
        Assert.Equal(0, await E(first, "sendVerifyEmail", Email(address)));
        // Two accounts may have a PIN pending for one address, and the first account's cooldown
        // doesn't hold up the second.
        Assert.Equal(0, await E(second, "sendVerifyEmail", Email(address)));
        var secondPin = fixture.LastPin(address);
        // The newest mail is the second account's, so the first account's PIN is in the one before
        // it, [^2].
        Assert.Equal(0, await E(first, "verifyEmail", Pin(fixture.MailsTo(address)[^2].Split("code is ")[1][..6])));

        // The PIN is right, but the address was taken after it was sent, so ownership is checked
        // again at confirmation.
        Assert.Equal(EntryOperations.EmailHadUsed, await E(second, "verifyEmail", Pin(secondPin)));
        // Lets the second account's cooldown run out, so that the next refusal is about the
        // address and not about timing.
        fixture.Clock.Advance(PinCodes.ResendCooldown);
        Assert.Equal(EntryOperations.EmailHadUsed, await E(second, "sendVerifyEmail", Email(address.ToUpperInvariant())));
        Assert.Equal(EntryOperations.EmailHadConfirmed, await E(first, "sendVerifyEmail", Email(Address())));
        Assert.Equal(EntryOperations.EmailInvalid, await E(second, "sendVerifyEmail", Email("x@")));
    }

    /// <summary>
    /// Code 0 accepts, 2 refuses. Trimmed, "Ab cd" has five characters and passes, while four or 25
    /// are refused. Bans match inside the name, ignoring case and accents: "Ađmìn9" folds to
    /// "admin9", which contains "admin", and "quan tri vien" contains the folded "Quản Trị".
    /// Ordinary accented names still pass.
    /// </summary>
    [Theory]
    [InlineData("  Ab cd  ", 0)]
    [InlineData("Abcd", 2)]
    [InlineData("abcdefghijklmnopqrstuvwxy", 2)]
    [InlineData("ADMIN 123", 2)]
    [InlineData("Ađmìn9", 2)]
    [InlineData("Ädmin", 2)]
    [InlineData("me@home", 2)]
    [InlineData("quan tri vien", 2)]
    [InlineData("Tên <b>", 2)]
    [InlineData("Lê Văn Tám", 0)]
    public async Task The_first_display_name_is_checked_again_and_makes_a_full_player(string name, int e)
    {
        var (player, username) = await NewPlayerAsync(Server);
        await using var _ = player;
        Assert.Equal(e, await E(player, "enterDisplayName", new DataObject().AddString("DisplayName", name)));
        // Logs in again to read what the server stored: a refused name must leave the role and the
        // empty display name unchanged.
        var after = (await player.RequestAsync("login", Requests.Account(username, "secret1"))).ScriptData;
        Assert.Equal(e == 0 ? Account.RoleUser : Account.RoleNonActivate, after.GetInt("UserRole"));
        Assert.Equal(e == 0 ? name.Trim() : string.Empty, after.GetString("DisplayName"));
    }

    [Fact]
    public async Task A_social_token_signs_in_only_while_it_is_the_providers_own_and_not_expired()
    {
        using var https = fixture.Https();
        var list = DataObject.ParseJson(await https.GetStringAsync("/idp/identities"))!.GetDataObjectList("Identities")!;
        Assert.Equal(IdentityProvider.Identities.Select(i => i.Id), list.Select(i => i.GetString("Id")));

        async Task<string> TokenFor(string id)
        {
            var answer = await https.PostAsync("/idp/token", new FormUrlEncodedContent([new KeyValuePair<string, string>("Id", id)]));
            answer.EnsureSuccessStatusCode();
            return DataObject.ParseJson(await answer.Content.ReadAsStringAsync())!.GetString("AccessToken")!;
        }

        // An identity that isn't in the list gets no token.
        Assert.Equal(System.Net.HttpStatusCode.NotFound,
            (await https.PostAsync("/idp/token", new FormUrlEncodedContent([new KeyValuePair<string, string>("Id", "999")]))).StatusCode);
        var token = await TokenFor("6");
        static DataObject Social(string t) => new DataObject().AddString("FacebookToken", t).AddNumber("LoginType", 2);

        await using var client = await TestClient.ConnectAsync(Server);
        var first = (await client.RequestAsync("login", Social(token))).ScriptData;
        Assert.Equal(0, first.GetInt("e"));
        Assert.Equal("6", first.GetDataObject("UserExternal")!.GetString("FacebookId"));
        Assert.Equal(Account.RoleNonActivate, first.GetInt("UserRole"));
        var again = (await client.RequestAsync("login", Social(await TokenFor("6")))).ScriptData;
        // A second sign-in finds the account made by the first instead of creating another.
        Assert.Equal(first.GetString("UserId"), again.GetString("UserId"));

        // The next-to-last character always changes: an ending "AQ" becomes "BA", and "xQ" becomes
        // "AA".
        var forged = token[..^2] + (token[^2] == 'A' ? "BA" : "AA");
        Assert.Equal(2, await E(client, "login", Social(forged)));
        // Swaps the identity inside the token but keeps the rest, which must not sign in as 7.
        Assert.Equal(2, await E(client, "login", Social(token.Replace(".6.", ".7.", StringComparison.Ordinal))));
        // Expiry comes last because the clock can't go back; the token refused here is the one
        // that worked above.
        fixture.Clock.Advance(IdentityProvider.TokenLifetime + TimeSpan.FromMinutes(1));
        Assert.Equal(2, await E(client, "login", Social(token)));
        Assert.DoesNotContain(fixture.Logs, line => line.Contains(token, StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_terms_and_guide_pages_are_served_by_plain_name_only()
    {
        using var https = fixture.Https();
        foreach (var page in new[] { "terms-en", "terms-vi", "guide-en", "guide-vi" })
        {
            var answer = await https.GetAsync("/pages/" + page + ".html");
            Assert.Equal(System.Net.HttpStatusCode.OK, answer.StatusCode);
            Assert.Contains("<h1>", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }

        // The first path hides its slash as %2F, so the client sends the ".." as written instead
        // of collapsing it. The others are an unknown name and a known name with another
        // extension.
        foreach (var bad in new[] { "/pages/..%2Fconfig%2FConfigGame.json", "/pages/missing.html", "/pages/terms-en.json" })
        {
            Assert.Equal(System.Net.HttpStatusCode.NotFound, (await https.GetAsync(bad)).StatusCode);
        }
    }
}

/// <summary>The update flags and announced packages of "gAC", from the server's command line.</summary>
public class AppConfigTests
{
    /// <summary>
    /// With client version 1, a minimum of 2 gives code 1, a minimum of 1 with latest 3 gives 2,
    /// and latest 1 gives 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--min-version", "2", "--latest-version", "3" }, 1)]
    [InlineData(new[] { "--min-version", "1", "--latest-version", "3" }, 2)]
    [InlineData(new[] { "--min-version", "1", "--latest-version", "1" }, 0)]
    public async Task The_client_version_against_the_minimum_and_latest_gives_the_update_code(string[] versions, int e)
    {
        var data = ServerFixture.NewFolder("gac");
        try
        {
            var options = ServerOptions.Parse(
                [.. versions, "--update-link", "https://example.org/get", "--update-log", "Faster rooms", "--package", "avatars=3", "--package", "extra=1"],
                out var error)!;
            Assert.Null(error);
            // Set after parsing, so the server uses a free port and this test's own folder.
            options.Port = 0;
            options.DataFolder = data;
            options.PasswordIterations = 1000;
            // Declared inside the try, so client and server are disposed before the finally block
            // deletes the folder.
            await using var server = await ServerFixture.StartAsync(options, new ConcurrentQueue<string>());
            await using var client = await TestClient.ConnectAsync(server);
            var reply = (await client.RequestAsync("gAC", Requests.Gac("0_x"))).ScriptData; // the client's version is 1
            Assert.Equal(e, reply.GetInt("e"));
            Assert.Equal(("https://example.org/get", "Faster rooms"), (reply.GetString("Link"), reply.GetString("Log")));
            var packages = reply.GetDataObject("AssetPackageFull")!;
            Assert.Equal(["avatars", "extra"], packages.Keys);
            Assert.Equal(3, packages.GetInt("avatars"));
        }
        finally
        {
            ServerFixture.TryDelete(data);
        }
    }

    /// <summary>
    /// A package needs a name, "=" and a version: one row lacks the "=", another the name. The last
    /// row has a negative version.
    /// </summary>
    [Theory]
    [InlineData("--package", "noversion")]
    [InlineData("--package", "=3")]
    [InlineData("--min-version", "-1")]
    public void Bad_update_options_are_refused(string option, string value)
    {
        Assert.Null(ServerOptions.Parse([option, value], out var error));
        Assert.NotNull(error);
    }
}
