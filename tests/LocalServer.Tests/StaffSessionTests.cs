/*
 * Checks two limits on staff sessions against a running server that ServerFixture shares between
 * the tests. SignInStaffAsync logs in over a WebSocket and returns the session id, which
 * StorageAsync sends as a header on a separate HTTPS request, so a test can compare the state of
 * the socket with what the id opens. DetachedAsync reads the server's own state to learn when a
 * dropped socket has been noticed. xUnit builds a new instance, and so a new HttpClient, for each
 * test, while the server lives on.
 */
using System.Net;
using System.Net.Http;
using LocalServer.Accounts;
using Networking;

namespace LocalServer.Tests;

/// <summary>What a staff session opens: the HTTPS staff paths only while its socket is up, and a player's account without his device.</summary>
public sealed class StaffSessionTests(ServerFixture fixture) : IClassFixture<ServerFixture>, IDisposable
{
    private readonly HttpClient http = new(TestClient.TrustingHandler(fixture.Server.CaCertificatePath));

    public void Dispose() => http.Dispose();

    /// <summary>
    /// Reads the password from the file in the server's data folder on each call, so none is fixed
    /// here. The socket stays open on return, and the caller must dispose the client.
    /// </summary>
    private async Task<(TestClient Client, string UserId, string SessionId)> SignInStaffAsync()
    {
        var seeded = DataObject.ParseJson(File.ReadAllText(Path.Combine(fixture.DataFolder, StaffAccounts.FileName)))!;
        var client = await TestClient.ConnectAsync(fixture.Server);
        var reply = (await client.RequestAsync("login", Requests.Account(StaffAccounts.Username, seeded.GetString("Password")!))).ScriptData;
        Assert.Equal(0, reply.GetInt("e"));
        return (client, reply.GetString("UserId")!, reply.GetString("SessionId")!);
    }

    private async Task<HttpStatusCode> StorageAsync(string sessionId)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "https://localhost:" + fixture.Server.Port + "/GetServerStorage");
        request.Headers.Add("SessionId", sessionId);
        using var response = await http.SendAsync(request);
        return response.StatusCode;
    }

    /// <summary>
    /// True only while the session still exists without a connection: the pattern also fails on
    /// null, so a removed session gives false. The lock is held because the running server uses the
    /// same state.
    /// </summary>
    private async Task<bool> DetachedAsync(string userId)
    {
        var state = fixture.Server.State;
        await state.Lock.WaitAsync();
        try
        {
            return state.Sessions.ForUser(userId) is { Connection: null };
        }
        finally
        {
            state.Lock.Release();
        }
    }

    [Fact]
    public async Task A_staff_session_whose_socket_dropped_opens_no_staff_path_though_it_may_still_be_resumed()
    {
        var (client, userId, sessionId) = await SignInStaffAsync();
        Assert.Equal(HttpStatusCode.OK, await StorageAsync(sessionId));

        client.Abort();
        await client.DisposeAsync();
        // The server notices an aborted socket in its own time, so this polls up to 200 times 50
        // ms, about ten seconds.
        for (var i = 0; i < 200 && !await DetachedAsync(userId); i++)
        {
            await Task.Delay(50);
        }

        Assert.True(await DetachedAsync(userId));
        Assert.Equal(HttpStatusCode.Unauthorized, await StorageAsync(sessionId));

        await using var back = await TestClient.ConnectAsync(fixture.Server);
        var resumed = await back.RequestAsync("reconnect", Requests.Reconnect(userId, sessionId));
        Assert.Equal(0, resumed.ScriptData.GetInt("e"));
        Assert.Equal(HttpStatusCode.Unauthorized, await StorageAsync(sessionId)); // the resumption renewed the id
        Assert.Equal(HttpStatusCode.OK, await StorageAsync(resumed.ScriptData.GetString("SessionId")!));
    }

    [Fact]
    public async Task Signing_in_as_a_player_leaves_the_players_device_id_out_of_the_reply()
    {
        var device = "0_" + Guid.NewGuid().ToString("N");
        await using var player = await TestClient.ConnectAsync(fixture.Server);
        // Requests.Device() takes no id, so the device has to be announced on the same connection
        // before the login.
        await player.RequestAsync("gAC", Requests.Gac(device));
        var own = (await player.RequestAsync("login", Requests.Device())).ScriptData;
        Assert.Equal(device[2..], own.GetDataObject("UserExternal")!.GetString("DeviceId")); // the player's own sign-in keeps it

        var (staff, _, _) = await SignInStaffAsync();
        await using (staff)
        {
            var reply = await staff.RequestAsync("login",
                new DataObject().AddString("UserId", own.GetString("UserId")).AddNumber("LoginType", 4));
            Assert.Equal((0, own.GetString("UserId")), (reply.ScriptData.GetInt("e"), reply.ScriptData.GetString("UserId")));
            Assert.False(reply.ScriptData.GetDataObject("UserExternal")!.ContainsKey("DeviceId"));
            // Searches the whole reply without the "0_" prefix, so the id is found under any key,
            // prefixed or not.
            Assert.DoesNotContain(device[2..], reply.ScriptData.ToJson(), StringComparison.Ordinal);
        }
    }
}
