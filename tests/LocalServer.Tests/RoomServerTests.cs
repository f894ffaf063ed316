/*
 * Drives a running server through scripted peers and checks how rooms are created, joined,
 * watched, led and left. The class fixture gives its tests one shared server, so each test signs
 * in peers of its own and finds its room by the id from the create reply. A request is judged
 * twice over: by the code under "e" in the caller's reply, and by the events that reach the other
 * members. The steps inside a test build on each other, since a join or a handover decides what
 * the next request may do.
 */
using Common;
using LocalServer.Operations;
using Networking;

namespace LocalServer.Tests;

/// <summary>The stand-in server's room rules, as scripted peers meet them.</summary>
public sealed class RoomServerTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private StandInServer Server => fixture.Server;

    /// <summary>
    /// Each refusal needs the room state left by the line before it, so the joins can't be
    /// reordered: the room is full for c only because b has just taken the second of its two seats.
    /// </summary>
    [Fact]
    public async Task Joins_are_refused_for_a_wrong_password_a_full_room_a_short_purse_and_a_player_already_in_a_room()
    {
        await using var a = await Peer.SignInAsync(Server);
        await using var b = await Peer.SignInAsync(Server);
        await using var c = await Peer.SignInAsync(Server);
        var created = await a.RequestAsync("createRoom", Rooms.Create(pass: "pw"));
        var room = Rooms.IdOf(created);
        var defaults = created.ScriptData.GetDataObject("Room")!;
        // The reply to the creator shows the room as the server holds it: 2 seats, 20 watchers,
        // visible, open, and the password in clear because the creator knows it.
        Assert.Equal((2, 20, true, true, "pw"), (defaults.GetInt("MaxPlayer"), defaults.GetInt("MaxLooker"), defaults.GetBoolean("IsVisible"),
            defaults.GetBoolean("IsOpen"), defaults.GetString("RoomPass")));

        Assert.Equal(RoomOperations.PasswordWrong, await b.ResultAsync("joinRoom", Rooms.Join(room)));
        Assert.Equal(0, await b.ResultAsync("joinRoom", Rooms.Join(room, pass: "pw")));
        Assert.Equal(RoomOperations.RoomFull, await c.ResultAsync("joinRoom", Rooms.Join(room, pass: "pw")));
        // Watchers are counted apart from seats, so c gets in with the same password that was just
        // answered with RoomFull.
        Assert.Equal(0, await c.ResultAsync("joinRoom", Rooms.Join(room, looker: true, pass: "pw")));
        var again = await b.RequestAsync("createRoom", Rooms.Create());
        // The refusal names the room b already sits in, so a client can find its way back to it.
        Assert.Equal((RoomOperations.UserInRoom, room), (again.ScriptData.GetInt("e"), Rooms.IdOf(again)));
        // b is still seated here, yet the answer is about the room id: an id that leads to no room
        // is reported before b's own membership matters.
        Assert.Equal(RoomOperations.RoomDoesNotExists, await b.ResultAsync("joinRoom", new DataObject().AddString("RoomId", "x").Add("IsLooker", false)));

        await using var d = await Peer.SignInAsync(Server);
        Assert.Equal(RoomOperations.UserNotEnoughtCoin, await d.ResultAsync("createRoom", Rooms.Create(coin: 1_000_000)));
        // The refused create has left d outside of any room, so there is nothing to leave.
        Assert.Equal(RoomOperations.UserDoesNotInRoom, await d.ResultAsync("leaveRoom"));
        // Other tests leave their rooms on the shared server, so the list is searched by id;
        // Single also fails if the room is listed twice.
        var listed = (await d.RequestAsync("getListRoom")).ScriptData.GetDataObjectList("Rooms")!.Single(r => r.GetInt("RoomId") == room);
        // a and b hold the two seats and c is the one watcher. The list says that a password
        // exists, and the key for the password itself must be absent, not just empty.
        Assert.Equal((true, 2, 1), (listed.GetBoolean("HasPass"), listed.GetInt("PlayerCount"), listed.GetInt("LookerCount")));
        Assert.False(listed.ContainsKey("RoomPass"));
    }

    /// <summary>
    /// Follows one password through four peers. host and friend have proved that they know it,
    /// watcher has not, and outsider only gets an invitation. Replies and events must be filled in
    /// per receiver, because the same room change shows the password to one member and an empty
    /// text to another.
    /// </summary>
    [Fact]
    public async Task A_password_room_is_watched_without_its_password_but_only_its_holders_are_told_it_and_a_seat_still_takes_it()
    {
        await using var host = await Peer.SignInAsync(Server);
        await using var watcher = await Peer.SignInAsync(Server);
        await using var friend = await Peer.SignInAsync(Server);
        await using var outsider = await Peer.SignInAsync(Server);
        var room = Rooms.IdOf(await host.RequestAsync("createRoom", Rooms.Create(pass: "pw")));

        // the lobby's watch button sends no password
        var watching = await watcher.RequestAsync("joinRoom", Rooms.Join(room, looker: true));
        Assert.Equal((0, ""), (watching.ScriptData.GetInt("e"), watching.ScriptData.GetDataObject("Room")!.GetString("RoomPass")));
        var invited = await friend.RequestAsync("joinRoom", Rooms.Join(room, looker: true, pass: "pw"));
        Assert.Equal("pw", invited.ScriptData.GetDataObject("Room")!.GetString("RoomPass"));

        // a watcher without it cannot hand it on, neither by an invitation nor by a change of the room
        Assert.Equal(0, await watcher.ResultAsync("inviteJoinRoom", new DataObject().AddString("FriendId", outsider.UserId)));
        Assert.Equal("", (await outsider.EventAsync("onInviteJoinRoom")).GetString("RoomPass"));
        Assert.Equal(0, await host.ResultAsync("changeRoomInfo", new DataObject().AddString("RoomPass", "pw2")));
        Assert.Equal("", (await watcher.EventAsync("onRoomInfoChange")).GetString("RoomPass"));
        // friend joined with the old password "pw" and is still told the new one: having once
        // given the right password counts for the rest of the stay.
        Assert.Equal("pw2", (await friend.EventAsync("onRoomInfoChange")).GetString("RoomPass"));

        // Watching doesn't earn a seat: the move from watcher to player asks for the password
        // again. The refusal is PasswordWrong and not UserInRoom, so a member may ask to join its
        // own room in the other role.
        Assert.Equal(RoomOperations.PasswordWrong, await watcher.ResultAsync("joinRoom", Rooms.Join(room)));
        var seated = await watcher.RequestAsync("joinRoom", Rooms.Join(room, pass: "pw2"));
        // Once seated with the right password, the former watcher is shown it like the other
        // holders.
        Assert.Equal((0, "pw2"), (seated.ScriptData.GetInt("e"), seated.ScriptData.GetDataObject("Room")!.GetString("RoomPass")));
    }

    [Fact]
    public async Task Quick_play_seats_players_with_the_same_settings_together_and_opens_a_room_for_others()
    {
        await using var a = await Peer.SignInAsync(Server);
        await using var b = await Peer.SignInAsync(Server);
        await using var c = await Peer.SignInAsync(Server);
        // Builds a quick play request in which only Mode varies; Coin and SpeedMode stay equal, so
        // two calls with the same mode ask for the same settings.
        var quick = (int mode) => new DataObject().AddNumber("RoomId", -1)
            .Add("CustomProperties", new DataObject().AddNumber("Coin", 5000).AddNumber("Mode", mode).AddNumber("SpeedMode", 1));
        var first = Rooms.IdOf(await a.RequestAsync("joinOrCreateRoom", quick(1)));
        var second = await b.RequestAsync("joinOrCreateRoom", quick(1));
        Assert.Equal(first, Rooms.IdOf(second));
        // Player ids count from 0 in order of seating, so the second player, at index 1, has id 1.
        Assert.Equal(1, second.ScriptData.GetDataObject("Room")!.GetDataObjectList("Players")![1].GetInt("PlayerId"));
        Assert.NotEqual(first, Rooms.IdOf(await c.RequestAsync("joinOrCreateRoom", quick(0))));
    }

    /// <summary>
    /// The lead moves from a to b halfway through. Before that b's change is refused; afterwards b
    /// can remove a, which proves that the handover took effect on the server and not only in the
    /// event.
    /// </summary>
    [Fact]
    public async Task The_leader_s_controls_reach_every_member_and_a_kick_tells_the_kicked_player()
    {
        await using var a = await Peer.SignInAsync(Server);
        await using var b = await Peer.SignInAsync(Server);
        var room = Rooms.IdOf(await a.RequestAsync("createRoom", Rooms.Create()));
        await b.RequestAsync("joinRoom", Rooms.Join(room));
        Assert.Equal((await a.EventAsync("onPlayerJoinRoom")).GetDataObject("Player")!.GetString("UserId"), b.UserId);

        Assert.Equal(RoomOperations.UserDoesNotLeaderClient, await b.ResultAsync("changeRoomInfo", new DataObject().Add("IsOpen", false)));
        Assert.Equal(0, await a.ResultAsync("changeRoomInfo", new DataObject().AddString("RoomName", "r").Add("IsOpen", false)));
        var info = await b.EventAsync("onRoomInfoChange");
        // MaxPlayer was not part of the change, but the event still carries it: members get the
        // full room info, not just the altered fields.
        Assert.Equal(("r", false, 2), (info.GetString("RoomName"), info.GetBoolean("IsOpen"), info.GetInt("MaxPlayer")));
        await a.EventAsync("onRoomInfoChange"); // the leader hears it too: its reply carries nothing

        await a.RequestAsync("changeRoomCustomProperties", new DataObject().Add("CustomProperties", new DataObject().Add("Coin", null)));
        // Looks for the key and not for a value, because a property set to null has to reach the
        // members as a key that is present with null.
        Assert.True((await b.EventAsync("onRoomCustomPropertiesChange")).GetDataObject("CustomProperties")!.ContainsKey("Coin"));

        // Player id 1 is b, who was seated second; a, the creator, has id 0 and is the one b kicks
        // below.
        Assert.Equal(0, await a.ResultAsync("changeLeaderClientRoom", new DataObject().AddNumber("PlayerId", 1)));
        Assert.Equal(b.UserId, (await a.EventAsync("onLeaderClientChange")).GetString("LeaderClientUserId"));
        Assert.Equal(0, await b.ResultAsync("kickPlayerRoom", new DataObject().AddNumber("PlayerId", 0)));
        Assert.NotEqual(0, (await a.EventAsync("onLeaderClientKick")).GetInt("KickType")); // 0 would read as "not enough coins"
        Assert.Equal(a.UserId, (await b.EventAsync("onPlayerLeaveRoom")).GetDataObject("Player")!.GetString("UserId"));
        // A kicked player is out of the room at once, so its next room request is refused.
        Assert.Equal(RoomOperations.UserDoesNotInRoom, await a.ResultAsync("ready", new DataObject().Add("IsReady", true)));
    }

    /// <summary>
    /// c only watches, so the lead has to pass over it to b. When b logs out no seated player
    /// remains, and the room is destroyed although c is still watching.
    /// </summary>
    [Fact]
    public async Task A_leaving_leader_hands_the_lead_to_the_next_seated_player_and_logout_leaves_the_room()
    {
        await using var a = await Peer.SignInAsync(Server);
        await using var b = await Peer.SignInAsync(Server);
        await using var c = await Peer.SignInAsync(Server);
        var room = Rooms.IdOf(await a.RequestAsync("createRoom", Rooms.Create()));
        await b.RequestAsync("joinRoom", Rooms.Join(room));
        await c.RequestAsync("joinRoom", Rooms.Join(room, looker: true));
        await a.RequestAsync("leaveRoom");
        Assert.Equal(b.UserId, (await c.EventAsync("onLeaderClientChange")).GetString("LeaderClientUserId"));

        await b.RequestAsync("logout");
        Assert.Equal(b.UserId, (await c.EventAsync("onPlayerLeaveRoom")).GetDataObject("Player")!.GetString("UserId"));
        await c.EventAsync("onRoomDestroy");
        // The destroyed room has let go of its watcher, so c has no room left to leave.
        Assert.Equal(RoomOperations.UserDoesNotInRoom, await c.ResultAsync("leaveRoom"));
    }

    /// <summary>
    /// Uses TestClient directly because both connections have to present the same device id. The id
    /// is random, so the account belongs to this test alone.
    /// </summary>
    [Fact]
    public async Task A_player_who_comes_back_while_still_in_a_room_gets_it_with_the_sign_in()
    {
        var device = "0_" + Guid.NewGuid().ToString("N");
        var first = await TestClient.ConnectAsync(Server);
        await first.RequestAsync("gAC", Requests.Gac(device));
        await first.RequestAsync("login", Requests.Device());
        var room = Rooms.IdOf(await first.RequestAsync("createRoom", Rooms.Create()));
        // Drops the connection without a logout or leaveRoom, either of which would give up the
        // seat and leave nothing to come back to.
        first.Abort();
        await first.DisposeAsync();

        await using var again = await TestClient.ConnectAsync(Server);
        await again.RequestAsync("gAC", Requests.Gac(device));
        var login = await again.RequestAsync("login", Requests.Device());
        Assert.Equal(room, login.ScriptData.GetDataObject("OldRoom")!.GetInt("RoomId"));
        // A result of 0 shows that the new connection really holds the old seat; a player without
        // a room would get UserDoesNotInRoom.
        Assert.Equal(0, (await again.RequestAsync("leaveRoom")).ScriptData.GetInt("e"));
    }

    [Theory]
    [InlineData("aT")]
    public async Task Operations_of_later_features_answer_that_the_server_does_not_serve_them(string name)
    {
        await using var a = await Peer.SignInAsync(Server);
        // The refusal stands in the response's ReturnCode, not under "e" in its data, where the
        // room operations put theirs.
        Assert.Equal(ErrorCode.OperationInvalidInServer, (await a.RequestAsync(name, new DataObject().AddNumber("Id", 1))).ReturnCode);
    }
}
