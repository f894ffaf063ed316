using Networking;

namespace LocalServer.Tests;

/// <summary>A signed-in scripted peer and the waits the multi-player tests share.</summary>
public sealed class Peer(TestClient client, string userId) : IAsyncDisposable
{
    public TestClient Client { get; private set; } = client;

    public string UserId { get; } = userId;

    /// <summary>The session to resume with "reconnect".</summary>
    public string SessionId { get; private set; } = string.Empty;

    /// <summary>Connects a new device account, optionally giving it a display name.</summary>
    public static async Task<Peer> SignInAsync(StandInServer server, string? displayName = null)
    {
        var client = await TestClient.ConnectAsync(server);
        await client.RequestAsync("gAC", Requests.Gac("0_" + Guid.NewGuid().ToString("N")));
        var login = await client.RequestAsync("login", Requests.Device());
        Assert.Equal(0, login.ScriptData.GetInt("e"));
        if (displayName is not null)
        {
            Assert.Equal(0, (await client.RequestAsync("enterDisplayName", new DataObject().AddString("DisplayName", displayName))).ScriptData.GetInt("e"));
        }

        return new Peer(client, login.ScriptData.GetString("UserId")!) { SessionId = login.ScriptData.GetString("SessionId")! };
    }

    /// <summary>Drops the socket without a word, as a lost connection does.</summary>
    public async Task DropAsync()
    {
        Client.Abort();
        await Client.DisposeAsync();
    }

    /// <summary>Opens a new socket and resumes the session; the reply of "reconnect".</summary>
    public async Task<OperationResponse> ReconnectAsync(StandInServer server)
    {
        Client = await TestClient.ConnectAsync(server);
        var reply = await Client.RequestAsync("reconnect", Requests.Reconnect(UserId, SessionId));
        SessionId = reply.ScriptData.GetString("SessionId") ?? SessionId;
        return reply;
    }

    public Task<OperationResponse> RequestAsync(string name, DataObject? data = null) => Client.RequestAsync(name, data);

    /// <summary>The operation result "e" of a request.</summary>
    public async Task<int?> ResultAsync(string name, DataObject? data = null) => (await RequestAsync(name, data)).ScriptData.GetInt("e");

    /// <summary>The next pushed event of that name, skipping others.</summary>
    public async Task<DataObject> EventAsync(string name)
    {
        while (true)
        {
            var e = await Client.NextEventAsync();
            if (e.OperationCode == name) return e.ScriptData;
        }
    }

    /// <summary>The names of the events that arrived with the replies so far, then forgets them.</summary>
    public List<string?> TakeEvents()
    {
        var names = Client.Events.Select(e => e.OperationCode).ToList();
        Client.Events.Clear();
        return names;
    }

    public ValueTask DisposeAsync() => Client.DisposeAsync();
}

public static class Rooms
{
    public static DataObject Create(int coin = 1000, int mode = 0, string? pass = null)
    {
        var data = new DataObject();
        if (pass is not null) data.AddString("RoomPass", pass);
        return data.Add("CustomProperties", new DataObject().AddNumber("Coin", coin).AddNumber("Mode", mode).AddNumber("SpeedMode", 0));
    }

    public static DataObject Join(int roomId, bool looker = false, string? pass = null)
    {
        var data = new DataObject().AddString("RoomId", roomId.ToString(System.Globalization.CultureInfo.InvariantCulture)).Add("IsLooker", looker);
        if (pass is not null) data.AddString("RoomPass", pass);
        return data;
    }

    public static int IdOf(OperationResponse reply) => reply.ScriptData.GetDataObject("Room")!.GetInt("RoomId")!.Value;
}
