/*
 * Checks how room events patch the joined room and which NetworkingAPI events they raise. Most
 * tests start with FacadeKit.Join, which sets NetworkingAPI.Room from JSON, then push events by
 * name and look at the room's member lists and fields. The constructor subscribes to the room
 * events and writes each one as a short text into raised, so a single list shows what was raised,
 * for whom and in what order. The last tests cover events that arrive without a room or that the
 * client does not know.
 */
using Networking;

namespace Client.Tests.ServerLink;

/// <summary>The room events patching the joined room, and what they raise.</summary>
[Collection("Global")]
public sealed class RoomEventTests : IDisposable
{
    /// <summary>
    /// The shared starting room: a, b and c are in Players and w only watches. c has PlayerId -1
    /// yet counts as a player, because the list decides that, not the seat number.
    /// </summary>
    private const string Room =
        "{\"RoomId\":12,\"MaxPlayer\":2,\"MaxLooker\":20,\"RoomName\":\"old\",\"CustomProperties\":{\"Coin\":1000,\"Mode\":0},\"IsOpen\":true," +
        "\"IsVisible\":true,\"LeaderClientUserId\":\"a\",\"Players\":[{\"PlayerId\":0,\"UserId\":\"a\"},{\"PlayerId\":1,\"UserId\":\"b\"}," +
        "{\"PlayerId\":-1,\"UserId\":\"c\"}],\"Lookers\":[{\"PlayerId\":-1,\"UserId\":\"w\"}]}";

    private readonly FacadeKit kit = new();
    /// <summary>
    /// An exact comparison with this list also proves that the ignored events raised nothing.
    /// </summary>
    private readonly List<string> raised = [];

    public RoomEventTests()
    {
        NetworkingAPI.OnPlayerJoinRoom += p => raised.Add("join " + p.UserId);
        NetworkingAPI.OnPlayerLeaveRoom += p => raised.Add("leave " + p.UserId);
        NetworkingAPI.OnLookerJoinRoom += p => raised.Add("looker join " + p.UserId);
        NetworkingAPI.OnLookerLeaveRoom += p => raised.Add("looker leave " + p.UserId);
        NetworkingAPI.OnLeaderClientChange += p => raised.Add("leader " + p.UserId);
        NetworkingAPI.OnRoomInfoChange += d => raised.Add("info " + d.ToJson());
        NetworkingAPI.OnRoomCustomPropertiesChange += d => raised.Add("props " + d.ToJson());
        NetworkingAPI.OnPlayerReady += p => raised.Add("ready " + p.UserId + " " + p.IsReady);
        NetworkingAPI.OnSendRPC += (p, rpc) => raised.Add("rpc " + p.UserId + " " + rpc.GetString("m"));
        // The kick and destroy handlers note InRoom at the moment they run, which shows whether
        // the room is dropped before or after the raise.
        NetworkingAPI.OnLeaderClientKick += d => raised.Add("kick, in room " + NetworkingAPI.InRoom);
        NetworkingAPI.OnRoomDestroy += () => raised.Add("destroy, in room " + NetworkingAPI.InRoom);
        NetworkingAPI.OnStartRoom += _ => raised.Add("start");
        NetworkingAPI.OnEndRoom += _ => raised.Add("end");
    }

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// The user ids of the players in list order. Needs a joined room.
    /// </summary>
    private static List<string?> Seated() => NetworkingAPI.Room!.ClientLst.Select(p => p.UserId).ToList();

    [Fact]
    public void Joins_add_once_and_leaves_remove_by_ids_then_by_player_raising_once_per_removal()
    {
        FacadeKit.Join(Room);
        FacadeKit.Event("onPlayerJoinRoom", "{\"Player\":{\"PlayerId\":1,\"UserId\":\"b\"}}"); // already seated
        // An empty user id is not seated and raises nothing.
        FacadeKit.Event("onPlayerJoinRoom", "{\"Player\":{\"PlayerId\":1,\"UserId\":\"\"}}");
        // d is added although b already holds PlayerId 1: members are told apart by user id, not
        // by seat.
        FacadeKit.Event("onPlayerJoinRoom", "{\"Player\":{\"PlayerId\":1,\"UserId\":\"d\",\"IsReady\":true}}");
        FacadeKit.Event("onLookerJoinRoom", "{\"Looker\":{\"PlayerId\":-1,\"UserId\":\"v\"}}");
        // The ids are handled first, in their order, and the single "Player" last. "zz" matches
        // nobody and raises nothing, so this one event gives three leaves.
        FacadeKit.Event("onPlayerLeaveRoom", "{\"UserIds\":[\"a\",\"zz\",\"b\"],\"Player\":{\"UserId\":\"c\"}}");
        FacadeKit.Event("onLookerLeaveRoom", "{\"Looker\":{\"UserId\":\"w\"}}");

        Assert.Equal(["join d", "looker join v", "leave a", "leave b", "leave c", "looker leave w"], raised);
        Assert.Equal(["d"], Seated());
        Assert.True(NetworkingAPI.Room!.ClientLst[0].IsReady);
        Assert.Equal(["v"], NetworkingAPI.Room.LookerLst.Select(p => p.UserId));
    }

    [Fact]
    public void A_leader_is_stored_and_announced_when_seated_or_watching_and_only_stored_when_unknown()
    {
        var room = FacadeKit.Join(Room);
        FacadeKit.Event("onLeaderClientChange", "{\"LeaderClientUserId\":\"w\"}");
        Assert.Equal("w", room.LeaderClientUserId);
        // The id is in neither list. It is stored all the same, but with no member to pass on, no
        // event is raised.
        FacadeKit.Event("onLeaderClientChange", "{\"LeaderClientUserId\":\"nobody\"}");
        Assert.Equal("nobody", room.LeaderClientUserId);
        FacadeKit.Event("onLeaderClientChange", "{\"LeaderClientUserId\":\"b\"}");
        // Without the key the stored leader stays "b" and nothing is raised.
        FacadeKit.Event("onLeaderClientChange", "{}");
        Assert.Equal("b", room.LeaderClientUserId);
        Assert.Equal(["leader w", "leader b"], raised);
    }

    [Fact]
    public void Room_info_copies_only_the_keys_present_and_a_null_property_removes_its_key()
    {
        var room = FacadeKit.Join(Room);
        FacadeKit.Event("onRoomInfoChange", "{\"IsOpen\":false}");
        Assert.False(room.IsOpen);
        Assert.Equal(("old", 20, true), (room.RoomName, (int)room.MaxLooker, room.IsVisible));
        // 300 is 256 + 44, so the 8-bit MaxLooker ends up as 44.
        FacadeKit.Event("onRoomInfoChange", "{\"RoomName\":\"new\",\"RoomPass\":\"p\",\"MaxLooker\":300}");
        Assert.Equal(("new", 44), (room.RoomName, (int)room.MaxLooker)); // an 8-bit field keeps the low bits
        Assert.True(room.HasPass);

        FacadeKit.Event("onRoomCustomPropertiesChange", "{\"CustomProperties\":{\"Coin\":null,\"SpeedMode\":1}}");
        // The null removed "Coin", "SpeedMode" was added, and "Mode", which the event did not
        // name, is untouched.
        Assert.Equal("{\"Mode\":0,\"SpeedMode\":1}", room.CustomProperties!.ToJson());
        // Listeners get the change as it was sent, with the null still in it, not the merged
        // result. Room info passes the whole payload, the properties event only the inner object.
        Assert.Equal(["info {\"IsOpen\":false}", "info {\"RoomName\":\"new\",\"RoomPass\":\"p\",\"MaxLooker\":300}",
            "props {\"Coin\":null,\"SpeedMode\":1}"], raised);
    }

    [Fact]
    public void Ready_game_state_and_messages_find_their_member()
    {
        var room = FacadeKit.Join(Room);
        FacadeKit.Event("onPlayerReady", "{\"Player\":{\"UserId\":\"b\",\"IsReady\":true}}");
        FacadeKit.Event("onPlayerReady", "{\"Player\":{\"UserId\":\"w\",\"IsReady\":true}}"); // spectators do not get ready
        FacadeKit.Event("onStartRoom", "{\"ts\":1}");
        Assert.True(room.IsStartGame);
        FacadeKit.Event("onEndRoom", "{}");
        Assert.False(room.IsStartGame);
        // A spectator's message is raised like a player's, but one from an id in neither list is
        // dropped.
        FacadeKit.Event("onSendRPC", "{\"UserId\":\"w\",\"RPC\":{\"t\":0,\"m\":\"hello\"}}");
        FacadeKit.Event("onSendRPC", "{\"UserId\":\"stranger\",\"RPC\":{\"t\":0,\"m\":\"x\"}}");
        Assert.Equal(["ready b True", "start", "end", "rpc w hello"], raised);
    }

    [Fact]
    public void A_member_or_event_without_a_user_id_matches_nobody_and_is_logged()
    {
        // One player and one looker have no user id. An event that lacks the id as well must not
        // match them, as a plain comparison of null with null would.
        FacadeKit.Join("{\"RoomId\":3,\"Players\":[{\"PlayerId\":0},{\"PlayerId\":1,\"UserId\":\"b\"}],\"Lookers\":[{\"PlayerId\":-1}]}");
        Assert.True(kit.Logged("Room 3 has a member without a user id (seat 0)"));
        FacadeKit.Event("onPlayerReady", "{}");
        FacadeKit.Event("onPlayerReady", "{\"Player\":{\"IsReady\":true}}");
        FacadeKit.Event("onSendRPC", "{\"RPC\":{\"t\":0,\"m\":\"who\"}}");
        // Both places for an id are filled in but useless, and still the event is logged only
        // once.
        FacadeKit.Event("onPlayerLeaveRoom", "{\"UserIds\":[\"\"],\"Player\":{}}");
        FacadeKit.Event("onLookerLeaveRoom", "{\"Looker\":{}}");

        Assert.Empty(raised);
        // Two players and one looker: nobody was removed.
        Assert.Equal(3, NetworkingAPI.Room!.ClientLst.Count + NetworkingAPI.Room.LookerLst.Count);
        Assert.False(NetworkingAPI.Room.ClientLst[0].IsReady);
        // One line for each of the five events above.
        Assert.Equal(5, kit.CountLogged("Room event without a user id ignored"));
    }

    [Fact]
    public void A_kick_and_a_destroy_raise_while_the_room_is_still_there_then_drop_it()
    {
        FacadeKit.Join(Room);
        FacadeKit.Event("onLeaderClientKick", "{\"KickType\":0}");
        Assert.False(NetworkingAPI.InRoom);
        Assert.Null(NetworkingAPI.LocalPlayer);
        // The kick has dropped the room, so the destroy needs a new one to act on.
        FacadeKit.Join(Room);
        FacadeKit.Event("onRoomDestroy");
        Assert.False(NetworkingAPI.InRoom);
        Assert.Equal(["kick, in room True", "destroy, in room True"], raised);
    }

    [Fact]
    public void Room_events_outside_a_room_are_dropped_silently()
    {
        string[] names = ["onPlayerJoinRoom", "onPlayerLeaveRoom", "onLookerJoinRoom", "onLookerLeaveRoom", "onLeaderClientChange",
            "onRoomDestroy", "onRoomInfoChange", "onRoomCustomPropertiesChange", "onPlayerReady", "onStartRoom", "onUpdateRoom",
            "onEndRoom", "onSendRPC", "onLeaderClientKick"];
        // These names are known to the client, so outside a room they must end neither in an event
        // nor in the log line for unknown names.
        foreach (var name in names)
        {
            // One payload with keys for the different handlers, so that the missing room, not a
            // missing key, is what stops them.
            FacadeKit.Event(name, "{\"Player\":{\"UserId\":\"a\"},\"CustomProperties\":{},\"UserId\":\"a\",\"LeaderClientUserId\":\"a\"}");
        }

        Assert.Empty(raised);
        Assert.False(kit.Logged("Event not exists in client"));
    }

    [Fact]
    public void Unknown_events_and_the_capitalised_player_properties_event_are_logged()
    {
        FacadeKit.Join(Room);
        // The user is seated and the room is joined, yet the name has no handler, so a log line is
        // the only result.
        FacadeKit.Event("OnPlayerCustomPropertiesChange", "{\"UserId\":\"a\"}");
        FacadeKit.Event("somethingNew");
        Assert.True(kit.Logged("Event not exists in client Event: OnPlayerCustomPropertiesChange"));
        Assert.True(kit.Logged("Event not exists in client Event: somethingNew"));
    }
}
