using Networking;

namespace LocalServer.Tests;

/// <summary>
/// Two participants in one room over real TLS sockets: the client under test and a scripted protocol peer,
/// each seeing the other's join, ready, chat and leave.
/// </summary>
[Collection("Global")]
public sealed class RoomLinkTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private static async Task<TestClient> PeerAsync(StandInServer server, string device)
    {
        var peer = await TestClient.ConnectAsync(server);
        await peer.RequestAsync("gAC", Requests.Gac(device));
        var login = await peer.RequestAsync("login", Requests.Device());
        Assert.Equal(0, login.ScriptData.GetInt("e"));
        return peer;
    }

    /// <summary>The next pushed event of that name, skipping others.</summary>
    private static async Task<OperationResponse> EventAsync(TestClient peer, string name)
    {
        while (true)
        {
            var e = await peer.NextEventAsync();
            if (e.OperationCode == name) return e;
        }
    }

    [Fact]
    public async Task Client_and_peer_see_each_others_join_ready_chat_and_leave()
    {
        using var client = new ClientUnderTest(fixture.Server);
        client.SignInWithDevice("cut-" + Guid.NewGuid().ToString("N")[..8]);
        await using var peer = await PeerAsync(fixture.Server, "0_peer-" + Guid.NewGuid().ToString("N")[..8]);
        var seen = new List<string>();
        NetworkingAPI.OnPlayerJoinRoom += p => seen.Add("join " + p.PlayerId);
        NetworkingAPI.OnPlayerReady += p => seen.Add("ready " + p.IsReady);
        NetworkingAPI.OnSendRPC += (p, rpc) => seen.Add((p.UserId == client.UserId ? "me: " : "peer: ") + rpc.GetString("m"));
        NetworkingAPI.OnPlayerLeaveRoom += _ => seen.Add("leave");

        // the client opens a room with a stake
        var created = client.Call(done => NetworkingAPI.CreateRoom(null, null, 2, 20, true, true,
            new DataObject().AddNumber("Coin", 1000).AddNumber("Mode", 0).AddNumber("SpeedMode", 0), done, done), "createRoom");
        Assert.Equal(0, created.ScriptData.GetInt("e"));
        var room = NetworkingAPI.Room!;
        Assert.Equal((0, client.UserId), (NetworkingAPI.LocalPlayer!.PlayerId, room.LeaderClientUserId));

        // the peer finds it in the lobby list and takes the other seat, its room id sent as text
        var list = await peer.RequestAsync("getListRoom", new DataObject().AddNumber("Limit", 35));
        Assert.Contains(list.ScriptData.GetDataObjectList("Rooms")!, r => r.GetInt("RoomId") == room.RoomId && r.GetBoolean("HasPass") == false);
        var joined = await peer.RequestAsync("joinRoom", new DataObject().AddString("RoomId", room.RoomId.ToString()).Add("IsLooker", false));
        Assert.Equal(0, joined.ScriptData.GetInt("e"));
        Assert.Equal(2, joined.ScriptData.GetDataObject("Room")!.GetDataObjectList("Players")!.Count);
        client.TickUntil(() => room.ClientLst.Count == 2, "the peer's join");

        await peer.RequestAsync("ready", new DataObject().Add("IsReady", true));
        client.TickUntil(() => room.ClientLst[1].IsReady, "the peer's ready");
        // both ready would start a game; the peer takes its ready back first
        await peer.RequestAsync("ready", new DataObject().Add("IsReady", false));
        client.TickUntil(() => !room.ClientLst[1].IsReady, "the peer's ready taken back");

        client.Call(done => NetworkingAPI.Ready(true, done, done), "ready");
        OperationResponse ready;
        do
        {
            ready = await EventAsync(peer, "onPlayerReady"); // the peer hears its own two first
        }
        while (ready.ScriptData.GetDataObject("Player")!.GetString("UserId") != client.UserId);
        client.TickUntil(() => seen.Count(s => s.StartsWith("ready", StringComparison.Ordinal)) == 3, "the client's own ready");

        await peer.RequestAsync("sendRPCRoom", new DataObject().Add("RPC", new DataObject().AddNumber("t", 0).AddString("m", "hello")));
        client.TickUntil(() => seen.Contains("peer: hello"), "the peer's chat");
        Assert.Equal("hello", (await EventAsync(peer, "onSendRPC")).ScriptData.GetDataObject("RPC")!.GetString("m")); // its own echo

        client.Call(done => NetworkingAPI.SendRPCRoom(new DataObject().AddNumber("t", 0).AddString("m", "hi"), done, done), "sendRPCRoom");
        client.TickUntil(() => seen.Contains("me: hi"), "the echo of the client's own chat");
        var chat = await EventAsync(peer, "onSendRPC");
        Assert.Equal((client.UserId, "hi"), (chat.ScriptData.GetString("UserId"), chat.ScriptData.GetDataObject("RPC")!.GetString("m")));

        await peer.RequestAsync("leaveRoom");
        client.TickUntil(() => room.ClientLst.Count == 1, "the peer's leave");
        Assert.Equal(["join 1", "ready True", "ready False", "ready True", "peer: hello", "me: hi", "leave"], seen);

        // the peer comes back to watch, then the client leaves: with no player seated the room closes
        var watching = await peer.RequestAsync("joinRoom", new DataObject().AddString("RoomId", room.RoomId.ToString()).Add("IsLooker", true));
        Assert.Equal(0, watching.ScriptData.GetInt("e"));
        client.TickUntil(() => room.LookerLst.Count == 1, "the peer watching");
        client.Call(done => NetworkingAPI.LeaveRoom(done, done), "leaveRoom");
        Assert.False(NetworkingAPI.InRoom);
        Assert.Equal(client.UserId, (await EventAsync(peer, "onPlayerLeaveRoom")).ScriptData.GetDataObject("Player")!.GetString("UserId"));
        await EventAsync(peer, "onRoomDestroy");
        var after = await peer.RequestAsync("getListRoom");
        Assert.DoesNotContain(after.ScriptData.GetDataObjectList("Rooms")!, r => r.GetInt("RoomId") == room.RoomId);
    }
}
