/*
 * Checks how room objects turn into room models, and how the replies to join, create, leave and
 * ready requests change the joined room. Two tests parse JSON directly; the others send a request
 * through NetworkingAPI and then hand its reply to the kit, so the assertions that follow see a
 * reply already handled. They share the Room12 text, in which "me" is the local player. The joined
 * room is static state, so each test works through its own kit, which is disposed when the test
 * ends.
 */
using Common;
using Networking;

namespace Client.Tests.ServerLink;

/// <summary>The room model as it is read from room objects, and the room replies that replace the joined room.</summary>
[Collection("Global")]
public sealed class RoomModelTests : IDisposable
{
    /// <summary>
    /// PlayerCount says 9 while Players lists two, so a test can tell which of them the model
    /// follows. The leader "w" appears only in Lookers, and the second player has no
    /// CustomProperties.
    /// </summary>
    private const string Room12 =
        "{\"RoomId\":12,\"RoomName\":\"\",\"MaxPlayer\":2,\"MaxLooker\":100,\"CustomProperties\":{\"Coin\":1000,\"Mode\":1,\"SpeedMode\":1}," +
        "\"IsVisible\":true,\"IsOpen\":true,\"IsStartGame\":false,\"LeaderClientUserId\":\"w\",\"RoomPass\":\"\",\"PlayerCount\":9," +
        "\"Players\":[{\"PlayerId\":0,\"UserId\":\"u1\",\"IsReady\":false,\"CustomProperties\":{\"a\":1}},{\"PlayerId\":1,\"UserId\":\"me\",\"IsReady\":true}]," +
        "\"Lookers\":[{\"PlayerId\":-1,\"UserId\":\"w\"}]}";

    private readonly FacadeKit kit = new();

    public void Dispose() => kit.Dispose();

    [Fact]
    public void A_joined_room_counts_its_lists_and_takes_its_password_flag_from_the_password()
    {
        var room = new RoomBase(DataObject.ParseJson(Room12)!);
        Assert.Equal(2, room.PlayerCount); // not the 9 the object carries
        Assert.Equal(1, room.LookerCount);
        // There is no HasPass key here: the flag follows RoomPass, empty now and "x" after the
        // next line.
        Assert.False(room.HasPass);
        room.RoomPass = "x";
        Assert.True(room.HasPass);
        Assert.Equal(1, room.ClientLst[0].CustomProperties.GetInt("a"));
        // A player without a CustomProperties key gets an empty object, not null, so callers can
        // read it without a check.
        Assert.Equal(0, room.ClientLst[1].CustomProperties.Count);
        Assert.Equal(-1, room.LookerLst[0].PlayerId);
        Assert.Null(room.GetLeaderClient()); // the leader id names a spectator
        room.LeaderClientUserId = "u1";
        Assert.Same(room.ClientLst[0], room.GetLeaderClient());
    }

    [Fact]
    public void A_lobby_entry_reads_its_summary_keys_and_its_chess_settings()
    {
        var entry = new ChineseChessRoomUnit(DataObject.ParseJson(
            "{\"RoomId\":3,\"HasPass\":true,\"PlayerCount\":1,\"LookerCount\":4,\"CustomProperties\":{\"Coin\":500,\"Mode\":1,\"SpeedMode\":1}}")!);
        Assert.True(entry.HasPass);
        Assert.False(entry.IsHot);
        Assert.Equal((1, 4), (entry.PlayerCount, entry.LookerCount));
        // Mode 1 reads as Hide and SpeedMode 1 as Fast.
        Assert.Equal((ChineseChessMode.Hide, ChineseChessSpeedMode.Fast, 500), (entry.ChineseChessMode, entry.ChineseChessSpeedMode, entry.Coin));

        // Without CustomProperties the mode falls back to Classic and the coin to 0. The hot flag
        // comes from the short key "iH".
        var bare = new ChineseChessRoomUnit(DataObject.ParseJson("{\"RoomId\":4,\"iH\":true}")!);
        Assert.True(bare.IsHot);
        Assert.Equal((ChineseChessMode.Classic, 0), (bare.ChineseChessMode, bare.Coin));
    }

    [Fact]
    public void A_spectator_join_finds_the_local_player_among_the_spectators_and_a_seated_join_among_the_players()
    {
        // Adds "me" as the second spectator while "me" stays in Players too, so only a search of
        // the spectators gives LookerLst[1].
        var asLooker = Room12.Replace("\"UserId\":\"w\"}", "\"UserId\":\"w\"},{\"PlayerId\":-1,\"UserId\":\"me\"}");
        var called = 0;
        NetworkingAPI.JoinRoom(12, true, null, _ => called++);
        kit.Reply("{\"e\":0,\"Room\":" + asLooker + "}");
        Assert.Equal(1, called);
        Assert.True(NetworkingAPI.IsLooker);
        Assert.Same(NetworkingAPI.Room!.LookerLst[1], NetworkingAPI.LocalPlayer);

        // The reply to a create replaces the spectated room. Room12 seats "me" at index 1, and
        // IsLooker has to go back to false.
        NetworkingAPI.CreateRoom(null, null, 2, 20, true, true, null);
        kit.Reply("{\"e\":0,\"Room\":" + Room12 + "}");
        Assert.False(NetworkingAPI.IsLooker);
        Assert.Same(NetworkingAPI.Room!.ClientLst[1], NetworkingAPI.LocalPlayer);
    }

    [Fact]
    public void Refused_or_malformed_room_replies_leave_the_joined_room_and_still_reach_the_caller()
    {
        var room = FacadeKit.Join(Room12);
        var calls = 0;
        NetworkingAPI.JoinRoom(5, true, null, _ => calls++);
        // Two kinds of failure: a non-zero "e", then a zero "e" whose room cannot be read. Each
        // runs the callback once, which makes 2 calls.
        kit.Reply("{\"e\":5}");
        NetworkingAPI.JoinOrCreateRoom(-1, null, null, 2, 20, true, true, null, _ => calls++);
        kit.Reply("{\"e\":0,\"Room\":{\"RoomId\":7,\"Players\":[]}}"); // no "Lookers"
        Assert.Equal(2, calls);
        Assert.Same(room, NetworkingAPI.Room);
        Assert.False(NetworkingAPI.IsLooker);
        // An object without the lists is turned down by the return value, not by an exception, and
        // the old room stays in place.
        Assert.False(NetworkingAPI.SetRoomData(DataObject.ParseJson("{\"RoomId\":7}")));
        Assert.Same(room, NetworkingAPI.Room);
    }

    [Fact]
    public void Leaving_keeps_the_room_while_the_server_holds_the_leave_and_ready_marks_the_local_player()
    {
        FacadeKit.Join(Room12);
        Assert.Equal("me", NetworkingAPI.LocalPlayer!.UserId);
        // Room12 has "me" ready, so a false below shows that the reply applied the requested
        // value.
        NetworkingAPI.Ready(false);
        kit.Reply("{\"e\":0}");
        Assert.False(NetworkingAPI.LocalPlayer.IsReady);

        NetworkingAPI.LeaveRoom();
        // Of the three leave replies only the last, a plain zero, clears the room and the local
        // player. This one succeeds but registers the leave for later, and the next is refused
        // with 2.
        kit.Reply("{\"e\":0,\"RegisterLeaveRoom\":true}");
        Assert.True(NetworkingAPI.InRoom);
        NetworkingAPI.LeaveRoom();
        kit.Reply("{\"e\":2}");
        Assert.True(NetworkingAPI.InRoom);
        NetworkingAPI.LeaveRoom();
        kit.Reply("{\"e\":0}");
        Assert.False(NetworkingAPI.InRoom);
        Assert.Null(NetworkingAPI.LocalPlayer);
    }

    [Fact]
    public void A_time_out_reaches_only_the_error_action_and_changes_nothing()
    {
        var room = FacadeKit.Join(Room12);
        string? got = null;
        NetworkingAPI.LeaveRoom(_ => got = "success", _ => got = "error");
        // With r set to 1 the error action runs in place of the success action, and the leave is
        // not applied.
        kit.Reply("{}", r: 1);
        Assert.Equal("error", got);
        Assert.Same(room, NetworkingAPI.Room);
    }
}
