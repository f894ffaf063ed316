/*
 * Runs scripted peers against the fixture's server to check what it accepts as room properties,
 * member properties and in-room messages. Each test signs in fresh peers and sends requests from
 * one of them. The result code shows whether the server refused. What a second peer then receives,
 * as a pushed event, a join reply or a room list, shows what the server kept or passed on.
 * Accepted values are compared as exact JSON, so key order counts too.
 */
using LocalServer.Operations;
using Networking;

namespace LocalServer.Tests;

/// <summary>Room and member custom properties: only what the client reads, in range; a hostile client cannot swell them.</summary>
public sealed class RoomPropertyTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private StandInServer Server => fixture.Server;

    /// <summary>
    /// Wraps {"x":1} in depth further objects, built from the inside out: Nested(0) is {"x":1} and
    /// Nested(2) is {"x":{"x":{"x":1}}}.
    /// </summary>
    private static DataObject Nested(int depth)
    {
        var value = new DataObject().AddNumber("x", 1);
        for (var i = 0; i < depth; i++) value = new DataObject().Add("x", value);
        return value;
    }

    /// <summary>
    /// Each row is one bad entry: an unknown key, a wrong type, a fraction, a negative, a value out
    /// of range or a null. 3_000_000_000 is above int.MaxValue (2,147,483,647).
    /// </summary>
    public static TheoryData<string, object?> Refused => new()
    {
        { "Coin", Nested(58) },
        { "Theme", 1 },
        { "Coin", "1000" },
        { "Coin", 2.5 },
        { "Coin", -1 },
        { "Coin", 3_000_000_000 },
        { "Mode", 2 },
        { "SpeedMode", true },
        { "SpeedMode", null },
        { "Mode", new List<int> { 0 } },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_room_is_not_made_with_a_property_the_client_does_not_read_or_out_of_its_range(string key, object? value)
    {
        await using var a = await Peer.SignInAsync(Server);
        // Mode 0 is accepted in a room elsewhere in these tests, so the refusal must come from the
        // added entry.
        var properties = new DataObject().AddNumber("Mode", 0).Add(key, value);
        Assert.Equal(RoomOperations.UnknownError, await a.ResultAsync("createRoom", new DataObject().Add("CustomProperties", properties)));
        // The same properties go through the second way of creating a room, which must refuse them
        // as well.
        Assert.Equal(RoomOperations.UnknownError,
            await a.ResultAsync("joinOrCreateRoom", new DataObject().AddNumber("RoomId", -1).Add("CustomProperties", properties)));
        // Neither refusal may leave the player seated in a half-made room, so there is nothing to
        // leave.
        Assert.Equal(RoomOperations.UserDoesNotInRoom, await a.ResultAsync("leaveRoom"));
    }

    [Fact]
    public async Task The_leader_changes_only_known_properties_and_another_players_room_list_stays_small_and_readable()
    {
        await using var a = await Peer.SignInAsync(Server);
        await using var b = await Peer.SignInAsync(Server);
        var room = Rooms.IdOf(await a.RequestAsync("createRoom", Rooms.Create(coin: 100)));
        Assert.Equal(0, await b.ResultAsync("joinRoom", Rooms.Join(room)));

        var bulk = new DataObject().AddString("Note", new string('x', 3000));
        for (var i = 0; i < 20; i++)
        {
            Assert.Equal(RoomOperations.UnknownError, await a.ResultAsync("changeRoomCustomProperties", new DataObject().Add("CustomProperties", bulk)));
        }

        Assert.Equal(RoomOperations.UnknownError,
            await a.ResultAsync("changeRoomCustomProperties", new DataObject().Add("CustomProperties", new DataObject().Add("Mode", Nested(58)))));
        // Two billion still fits an int, so this is refused for the leader's balance, with a
        // different code from the malformed values above.
        Assert.Equal(RoomOperations.UserNotEnoughtCoin, await a.ResultAsync("changeRoomCustomProperties",
            new DataObject().Add("CustomProperties", new DataObject().AddNumber("Coin", 2_000_000_000))));
        // A null Coin is accepted in a change, unlike the null SpeedMode at creation: it removes
        // the stake of 100 set when the room was made.
        Assert.Equal(0, await a.ResultAsync("changeRoomCustomProperties",
            new DataObject().Add("CustomProperties", new DataObject().AddNumber("SpeedMode", 1).Add("Coin", null))));
        // The change is pushed as sent, null included, so that members learn of the removal.
        var told = await b.EventAsync("onRoomCustomPropertiesChange");
        Assert.Equal("{\"SpeedMode\":1,\"Coin\":null}", told.GetDataObject("CustomProperties")!.ToJson());

        // The raw text is kept because the size limit applies to the whole frame, before decoding.
        var frame = await ListFrameAsync(b.Client);
        Assert.True(frame.Length < 4096, "room list of " + frame.Length + " characters");
        var listed = Packet.Decode(frame).ToResponse()!.ScriptData.GetDataObjectList("Rooms")!.Single(r => r.GetInt("RoomId") == room);
        // The change is merged: Mode stays from creation, SpeedMode is updated and Coin is gone.
        Assert.Equal("{\"Mode\":0,\"SpeedMode\":1}", listed.GetDataObject("CustomProperties")!.ToJson());
    }

    [Fact]
    public async Task A_member_cannot_set_his_own_properties_so_the_coin_total_others_see_stays_the_servers()
    {
        await using var a = await Peer.SignInAsync(Server);
        var room = Rooms.IdOf(await a.RequestAsync("createRoom", Rooms.Create()));
        Assert.Equal(RoomOperations.UnknownError, await a.ResultAsync("changePlayerCustomProperties",
            new DataObject().Add("CustomProperties", new DataObject().AddNumber("Coin", 999_999_999))));
        Assert.Equal(RoomOperations.UnknownError, await a.ResultAsync("changePlayerCustomProperties",
            new DataObject().Add("CustomProperties", Nested(58))));

        await using var b = await Peer.SignInAsync(Server);
        // Joining as a looker returns the room without taking a seat, so Players[0] is still a.
        var joined = (await b.RequestAsync("joinRoom", Rooms.Join(room, looker: true))).ScriptData.GetDataObject("Room")!;
        // the seat shows the player's coins as the server keeps them
        Assert.Equal("{\"Coin\":10000}", joined.GetDataObjectList("Players")![0].GetDataObject("CustomProperties")!.ToJson());
    }

    /// <summary>
    /// Returns the undecoded reply to getListRoom, matched by operation name and not by the id
    /// 9000. Other frames that arrive first are read and dropped.
    /// </summary>
    private static async Task<string> ListFrameAsync(TestClient client)
    {
        await client.SendRequestAsync("getListRoom", 9000, new DataObject().AddNumber("Limit", 100));
        while (true)
        {
            // Null means the connection has ended; throwing here stops the loop from waiting for a
            // reply that cannot come.
            var frame = await client.ReceiveTextAsync() ?? throw new InvalidOperationException("socket closed");
            if (frame.StartsWith("42[\"getListRoom\"", StringComparison.Ordinal)) return frame;
        }
    }
}

/// <summary>In-room messages reach every member and the hand log: only small flat ones, the chat's text within its limits.</summary>
public sealed class RoomMessageTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Each text breaks one rule: 65 characters of chat, a line break, an object as text, a list or
    /// fraction as t, nine keys, or a 33-character key.
    /// </summary>
    public static TheoryData<string> Refused => new()
    {
        "{\"t\":0,\"m\":\"" + new string('x', 65) + "\"}",
        "{\"t\":0,\"m\":\"a\\nb\"}",
        "{\"t\":0,\"m\":{\"x\":1}}",
        "{\"t\":[0],\"m\":\"hi\"}",
        "{\"t\":0.5,\"m\":\"hi\"}",
        "{\"a\":1,\"b\":1,\"c\":1,\"d\":1,\"e\":1,\"f\":1,\"g\":1,\"h\":1,\"i\":1}",
        "{\"" + new string('k', 33) + "\":1}",
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_deep_large_or_unreadable_room_message_is_refused_and_reaches_nobody(string rpc)
    {
        await using var a = await Peer.SignInAsync(fixture.Server);
        await using var b = await Peer.SignInAsync(fixture.Server);
        var room = Rooms.IdOf(await a.RequestAsync("createRoom", Rooms.Create()));
        Assert.Equal(0, await b.ResultAsync("joinRoom", Rooms.Join(room, looker: true)));

        Assert.Equal(RoomOperations.UnknownError, await a.ResultAsync("sendRPCRoom", new DataObject().Add("RPC", DataObject.ParseJson(rpc))));
        // the chat as the client sends it (its cleaned text may be empty) and the debug option's message still go through
        foreach (var sent in new[] { "{\"t\":0,\"m\":\"" + new string('x', 64) + "\"}", "{\"t\":0,\"m\":\"\"}", "{\"hihi123123123\":0}" })
        {
            Assert.Equal(0, await a.ResultAsync("sendRPCRoom", new DataObject().Add("RPC", DataObject.ParseJson(sent))));
            // b must receive this message next; had the refused one been passed on, it would turn
            // up here first and fail the comparison. The 64-character text is the longest
            // accepted, one below the refused case.
            Assert.Equal(sent, (await b.EventAsync("onSendRPC")).GetDataObject("RPC")!.ToJson());
        }
    }
}
