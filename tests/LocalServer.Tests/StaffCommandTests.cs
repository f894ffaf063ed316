/*
 * Sends staff commands as HTTPS form posts and checks their effect through player connections and
 * the server's state. SignInAsync logs in over the socket and returns the session id, which
 * StaffAsync then puts in the header of each post, so a sign-in comes before any command. The
 * socket stays open while its session is used. The tests share one server and its accounts, so a
 * ban is lifted and a changed grant restored before the test ends.
 */
using System.Net;
using System.Net.Http;
using LocalServer.Accounts;
using Networking;

namespace LocalServer.Tests;

/// <summary>Staff commands over TLS from the seeded staff account: a ban that holds at sign-in, mail with gifts, and refusals.</summary>
public sealed class StaffCommandTests(ServerFixture fixture) : IClassFixture<ServerFixture>, IDisposable
{
    /// <summary>
    /// Trusts the fixture's own authority, without which the HTTPS calls would fail. xUnit creates
    /// the class anew for each test, so each test has its own client and disposes it.
    /// </summary>
    private readonly HttpClient http = new(TestClient.TrustingHandler(fixture.Server.CaCertificatePath));

    public void Dispose() => http.Dispose();

    /// <summary>
    /// Logs a seeded account in with the password from its file, which holds either an "Accounts"
    /// list or a single account as its root. It asserts result 0, so a plain call also proves that
    /// the account is let in. The caller must dispose the returned client.
    /// </summary>
    private async Task<(TestClient Client, string UserId, string SessionId)> SignInAsync(string file, string username)
    {
        var root = DataObject.ParseJson(File.ReadAllText(Path.Combine(fixture.DataFolder, file)))!;
        var seeded = root.GetDataObjectList("Accounts") is { } list ? list.Single(a => a.GetString("Username") == username) : root;
        var client = await TestClient.ConnectAsync(fixture.Server);
        var reply = (await client.RequestAsync("login", Requests.Account(username, seeded.GetString("Password")!))).ScriptData;
        Assert.Equal(0, reply.GetInt("e"));
        return (client, reply.GetString("UserId")!, reply.GetString("SessionId")!);
    }

    /// <summary>
    /// Posts one command with its parameters as JSON in a form field and unwraps the "d" object of
    /// the reply. Data is null for a failed status, so a caller expecting a refusal by status must
    /// look at Status.
    /// </summary>
    private async Task<(HttpStatusCode Status, DataObject? Data)> StaffAsync(string sessionId, int cmd, DataObject? param = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "https://localhost:" + fixture.Server.Port + "/aT");
        request.Headers.Add("SessionId", sessionId);
        var fields = new Dictionary<string, string> { ["Cmd"] = cmd.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        // Without parameters the field is left out altogether instead of being sent empty.
        if (param != null) fields["Params"] = param.ToJson();
        request.Content = new FormUrlEncodedContent(fields);
        using var response = await http.SendAsync(request);
        var body = await response.Content.ReadAsStringAsync();
        return (response.StatusCode, response.IsSuccessStatusCode ? DataObject.ParseJson(body)?.GetDataObject("d") : null);
    }

    /// <summary>
    /// Signs in the seeded staff account. It differs from the method above only in having no
    /// arguments.
    /// </summary>
    private Task<(TestClient, string, string)> StaffAsync() => SignInAsync(StaffAccounts.FileName, StaffAccounts.Username);

    [Fact]
    public async Task A_banned_player_is_refused_at_sign_in_until_the_ban_is_lifted_and_the_ban_is_listed()
    {
        var (staff, staffId, session) = await StaffAsync();
        await using (staff)
        {
            // This login serves to learn the player's id and to show that he is let in before the
            // ban. Its socket is closed before the ban is sent.
            var (player, playerId, _) = await SignInAsync(SeedAccounts.FileName, "tester2");
            await player.DisposeAsync();
            var ban = new DataObject().AddString("UserId", playerId).AddString("BanType", "Normal").AddString("Log", "cheating").AddNumber("Minute", 5).Add("IsBan", true);
            Assert.Equal(0, (await StaffAsync(session, 20, ban)).Data!.GetInt("e"));

            // The password is read here because SignInAsync insists on result 0, while this login
            // must be refused.
            var root = DataObject.ParseJson(File.ReadAllText(Path.Combine(fixture.DataFolder, SeedAccounts.FileName)))!;
            var password = root.GetDataObjectList("Accounts")!.Single(a => a.GetString("Username") == "tester2").GetString("Password")!;
            await using (var again = await TestClient.ConnectAsync(fixture.Server))
            {
                Assert.Equal(4, (await again.RequestAsync("login", Requests.Account("tester2", password))).ScriptData.GetInt("e")); // UserHadBanned
            }

            var list = (await StaffAsync(session, 19, new DataObject().AddString("UserId", playerId).AddNumber("Skip", 0).AddNumber("Limit", 50))).Data!;
            // The list is limited to this player, and its first row must be the ban just made,
            // with the staff account's id beside the values sent.
            var record = list.GetDataObjectList("Results")![0];
            Assert.Equal((staffId, "Normal", true, 5), (record.GetString("AdminUserId"), record.GetString("BanType"), record.GetBoolean("IsBan"), record.GetInt("Minute")));

            // Reuses the same request and relies on Add replacing the value already stored under
            // the key. The other fields stay as they were.
            ban.Add("IsBan", false);
            Assert.Equal(0, (await StaffAsync(session, 20, ban)).Data!.GetInt("e"));
            // There is no assertion here because SignInAsync itself fails unless the login returns
            // 0.
            var (back, _, _) = await SignInAsync(SeedAccounts.FileName, "tester2");
            await back.DisposeAsync();
        }
    }

    /// <summary>
    /// Follows a gift from the staff post to the player's balance, then changes another currency by
    /// command and reads that change back from the log.
    /// </summary>
    [Fact]
    public async Task Mail_with_gifts_reaches_the_player_who_receives_the_gifts_and_the_currency_log_shows_a_staff_change()
    {
        var (staff, _, session) = await StaffAsync();
        await using (staff)
        {
            var (player, playerId, _) = await SignInAsync(SeedAccounts.FileName, "tester1");
            await using (player)
            {
                var gifts = new List<DataObject> { new DataObject().AddNumber("Type", 1).AddNumber("Value", 700) };
                var mail = new DataObject().Add("UserIds", new List<string> { playerId }).Add("Gifts", gifts).AddString("Title", "t").AddString("Content", "c")
                    .Add("Replaces", new List<DataObject>());
                Assert.Equal(0, (await StaffAsync(session, 12, mail)).Data!.GetInt("e"));

                var mails = (await player.RequestAsync("getMail", new DataObject().AddNumber("Skip", 0).AddNumber("Limit", 50))).ScriptData.GetDataObjectList("Mails")!;
                // Relies on new mail coming last in the list, after the seeded mail.
                var id = mails.Last().GetString("MailId")!;
                // Read when the mail has been delivered but not received, so the reply must be
                // exactly 700 higher.
                var before = fixture.Server.State.Accounts.FindById(playerId)!.Coin;
                var received = (await player.RequestAsync("receiveMail", new DataObject().Add("MailIds", new List<string> { id }))).ScriptData;
                Assert.Equal(before + 700, received.GetDataObject("UserCurrency")!.GetLong("Coin"));

                var add = new DataObject().AddString("UserId", playerId).AddNumber("CurrencyType", 2).AddNumber("Amount", -1_000_000).AddString("Log", "x");
                Assert.Equal(1, (await StaffAsync(session, 3, add)).Data!.GetInt("e")); // never below zero
                // Replaces the amount in the same request. The refused attempt must have changed
                // nothing, and this small gain is accepted.
                add.AddNumber("Amount", 5);
                Assert.Equal(0, (await StaffAsync(session, 3, add)).Data!.GetInt("e"));
                // The log is asked for by calendar month at UTC+7, which can differ from the UTC
                // month: 18:00 on 31 January in UTC is already 1 February there, so month 2 is
                // sent.
                var now = DateTimeOffset.UtcNow.ToOffset(TimeSpan.FromHours(7));
                var log = (await StaffAsync(session, 2, new DataObject().AddString("UserId", playerId).AddNumber("Skip", 0).AddNumber("Limit", 50)
                    .AddString("Month", now.Month.ToString(System.Globalization.CultureInfo.InvariantCulture))
                    .AddString("Year", now.Year.ToString(System.Globalization.CultureInfo.InvariantCulture)).AddNumber("CurrencyType", -1))).Data!;
                // The accepted change is the latest one made, so the test relies on the log
                // listing the newest first.
                var row = log.GetDataObjectList("Results")![0];
                Assert.Equal((2, 5L), (row.GetInt("C"), row.GetLong("Am")));
                Assert.Equal(row.GetLong("B") + 5, row.GetLong("A"));
            }
        }
    }

    /// <summary>
    /// Separates two kinds of refusal. A player's session is turned away by status 403, while a
    /// staff session without the grant gets a normal reply whose result code is 2.
    /// </summary>
    [Fact]
    public async Task A_player_is_refused_every_staff_path_and_a_staff_account_every_command_it_is_not_granted()
    {
        var (player, _, playerSession) = await SignInAsync(SeedAccounts.FileName, "tester1");
        var (staff, staffId, staffSession) = await StaffAsync();
        await using (player)
        await using (staff)
        {
            for (var cmd = 1; cmd <= 43; cmd++)
            {
                Assert.Equal(HttpStatusCode.Forbidden, (await StaffAsync(playerSession, cmd, new DataObject())).Status);
            }

            var state = fixture.Server.State;
            await state.Lock.WaitAsync();
            // An empty grant keeps the account a staff account but allows it no command. It is set
            // under the lock, as the running server reads the same state.
            state.Staff.Set(staffId, new StaffGrant(false, []));
            state.Lock.Release();
            try
            {
                for (var cmd = 1; cmd <= 43; cmd++)
                {
                    // Data is present only for a successful status, so this line also checks that
                    // the refusal comes inside a normal reply.
                    Assert.Equal(2, (await StaffAsync(staffSession, cmd, new DataObject())).Data!.GetInt("e"));
                }

                // The log file has a path of its own and is fetched with GET, so the loop above
                // does not reach it. It must obey the same grant and answer in the same form.
                using var request = new HttpRequestMessage(HttpMethod.Get, "https://localhost:" + fixture.Server.Port + "/GetServerLogFile");
                request.Headers.Add("SessionId", staffSession);
                using var response = await http.SendAsync(request);
                Assert.Equal(2, DataObject.ParseJson(await response.Content.ReadAsStringAsync())!.GetDataObject("d")!.GetInt("e"));
            }
            finally
            {
                // Gives the seeded commands back even after a failure, since the other tests need
                // them on the same server.
                await state.Lock.WaitAsync();
                state.Staff.Set(staffId, new StaffGrant(false, StaffAccounts.SeededCodes));
                state.Lock.Release();
            }
        }
    }
}
