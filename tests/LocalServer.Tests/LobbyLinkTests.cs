/*
 * Drives the real client's screens against a server and checks both ends: what the client shows
 * and what a second, scripted peer is told. QuickBotServer owns the server and its two folders for
 * the whole class. Each test first brings a client to the main screen with MainScreen, then clicks
 * through the lobby or an invitation and waits with TickUntil for the expected view or popup. The
 * scripted host leaves its room at the end, as the tests share one server.
 */
using System.Collections.Concurrent;
using Networking;
using Tavrin.MiniPopup;

namespace LocalServer.Tests;

/// <summary>A stand-in server whose bots come quickly, for the lobby's roads into a game.</summary>
public sealed class QuickBotServer : IAsyncLifetime
{
    /// <summary>
    /// Each fixture has folders of its own, so its accounts and settings don't mix with those of
    /// another server.
    /// </summary>
    private readonly string data = ServerFixture.NewFolder("lobby-link");
    private readonly string config = ServerFixture.NewFolder("lobby-link-config");

    /// <summary>
    /// Null until InitializeAsync has run, which xUnit does before the first test of the class.
    /// </summary>
    public StandInServer Server { get; private set; } = null!;

    /// <summary>
    /// Port 0 lets the system choose a free port, so servers can run side by side. The bot delay is
    /// 200 ms of real time, short enough for a test to wait for a bot, and the low iteration count
    /// keeps sign-ins quick.
    /// </summary>
    public async Task InitializeAsync() => Server = await ServerFixture.StartAsync(new ServerOptions
    {
        Port = 0,
        DataFolder = data,
        ConfigFolder = config,
        PasswordIterations = 1000,
        BotJoinDelay = TimeSpan.FromMilliseconds(200),
    }, new ConcurrentQueue<string>());

    public async Task DisposeAsync()
    {
        // The server is stopped before its folders are deleted, since it may still hold files in
        // them.
        await Server.DisposeAsync();
        ServerFixture.TryDelete(data);
        ServerFixture.TryDelete(config);
    }
}

/// <summary>The real client over TLS: from the main screen into rooms by the lobby's roads, and an invitation accepted.</summary>
[Collection("Global")]
public sealed class LobbyLinkTests(QuickBotServer fixture) : IClassFixture<QuickBotServer>
{
    /// <summary>A named player on the main screen, its tables built as the loading screen builds them.</summary>
    private static ClientUnderTest MainScreen(StandInServer server)
    {
        var client = new ClientUnderTest(server);
        // A fresh device name gives a new account on each call, so tests don't inherit each
        // other's player.
        client.SignInWithDevice("lobby-" + Guid.NewGuid().ToString("N")[..8]);
        var named = client.Call(done => NetworkingAPI.EnterDisplayName("Player " + Guid.NewGuid().ToString("N")[..6], done, done), "enterDisplayName");
        Assert.Equal(0, named.ScriptData.GetInt("e"));
        var user = client.Data.ApplicationUser;
        // Role and coins are set on the client's own user object; the 10,000 coins decide the
        // stake that the create-room popup offers.
        user.UserRole = Common.UserRoleType.User;
        user.UserCurrency.Coin = 10_000;
        GameManager.Instance!.ConfigGame!.OnLoadingDone();
        // Whatever loading left open is cleared first, so that clicks by node name and Top refer
        // to the main screen.
        UIManager.HideAllPopup();
        UIManager.HideAllView();
        UIManager.ShowView(UIViewConstanceId.UIMainScreenView, []);
        client.Host.Run(0.5);
        return client;
    }

    /// <summary>
    /// Name of the last view on the stack, or null when none is open; popups have a stack of their
    /// own and don't change it.
    /// </summary>
    private static string? Top => UIManager.Instance!.ViewStack.LastOrDefault()?.Node.Name;

    [Fact]
    public async Task From_the_main_screen_a_player_sees_real_rooms_creates_a_password_room_and_quick_plays_against_a_bot()
    {
        await using var host = await Peer.SignInAsync(fixture.Server, "Host " + Guid.NewGuid().ToString("N")[..6]);
        var hosted = Rooms.IdOf(await host.RequestAsync("createRoom", Rooms.Create(coin: 1000)));
        using var client = MainScreen(fixture.Server);

        client.Host.Click("LobbyButton");
        // The list arrives from the server, so the client is ticked until the host's room shows up
        // instead of being checked once.
        client.TickUntil(() => UIManager.GetView<UILobbyView>(UIViewConstanceId.UILobbyView)?.roomUnitLst.Any(r => r.RoomId == hosted) == true,
            "the host's room in the lobby");

        client.Host.Click("CreateRoomButton");
        // The popup gets time to open before its fields are clicked.
        client.Host.Run(0.4);
        client.Host.Click("UICreateRoomPopup/Card/Body/PasswordField");
        client.Host.TypeText("secret");
        client.Host.Click("UICreateRoomPopup/Card/Footer/OkButton");
        client.TickUntil(() => Top == UIViewConstanceId.UIInroomView, "the new room");
        var room = NetworkingAPI.Room!;
        Assert.Equal(("secret", 2000), (room.RoomPass, room.CustomProperties!.GetInt("Coin"))); // 10,000 coins cover five stakes of 2,000
        // The host asks for the list as another player would: it learns that the room has a
        // password, but no row carries the password itself.
        var listed = (await host.RequestAsync("getListRoom", new DataObject().AddNumber("Limit", 35))).ScriptData.GetDataObjectList("Rooms")!;
        Assert.True(listed.Single(r => r.GetInt("RoomId") == room.RoomId).GetBoolean("HasPass"));
        Assert.DoesNotContain(listed, r => r.ContainsKey("RoomPass"));

        client.Call(done => NetworkingAPI.LeaveRoom(done, done), "leaveRoom");
        UIManager.HideAllView();
        // Opened with 2 as its argument, the lobby quick-plays into a room whose Mode is 1, as
        // asserted below.
        UIManager.ShowView(UIViewConstanceId.UILobbyView, [2]);
        client.Host.Run(0.3);
        client.Host.Click("PlayNowButton");
        client.TickUntil(() => Top == UIViewConstanceId.UIInroomView, "the quick-play room");
        Assert.Equal(1, NetworkingAPI.Room!.CustomProperties!.GetInt("Mode"));
        client.TickUntil(() => NetworkingAPI.Room!.ClientLst.Count == 2, "a bot in the other seat");
        // The other seat is not the host's, so quick play was filled by someone other than the
        // only other person signed in here.
        Assert.NotEqual(host.UserId, NetworkingAPI.Room!.ClientLst.Single(p => p.UserId != client.UserId).UserId);
        Assert.Equal(0, await host.ResultAsync("leaveRoom"));
    }

    [Fact]
    public async Task A_password_room_is_watched_from_the_lobby_without_its_password_and_its_free_seat_asks_for_it()
    {
        await using var host = await Peer.SignInAsync(fixture.Server, "Private " + Guid.NewGuid().ToString("N")[..6]);
        var hosted = Rooms.IdOf(await host.RequestAsync("createRoom", Rooms.Create(pass: "pw9")));
        using var client = MainScreen(fixture.Server);

        client.Host.Click("LobbyButton");
        // The row is looked up anew on each call, because the list can change while the client
        // ticks. Inactive cells are passed over, and null means that the row is not there yet.
        UILobbyRoomUnitItemController? Cell() => UIManager.GetView<UILobbyView>(UIViewConstanceId.UILobbyView)?.Node
            .GetBehavioursInChildren<UILobbyRoomUnitItemController>().FirstOrDefault(c => c.Node.ActiveInHierarchy && c.Item?.RoomId == hosted);
        client.TickUntil(() => Cell() != null, "the private room's row");
        client.Host.Click(Cell()!.Node.Find("WatchButton")!);
        client.TickUntil(() => Top == UIViewConstanceId.UIInroomView, "the private room as a spectator");
        Assert.True(NetworkingAPI.IsLooker);
        // A spectator is let in without the password and is not given it either: the room it holds
        // does not contain "pw9".
        Assert.Equal(string.Empty, NetworkingAPI.Room!.RoomPass);
        // Nothing was asked on the way in; the question comes only when the spectator wants the
        // seat.
        Assert.Empty(UIManager.Instance!.PopupStack.OfType<UIEnterPasswordRoomPopup>());

        client.Host.Run(0.5);
        client.Host.Click("Join");
        client.TickUntil(() => UIManager.Instance!.PopupStack.OfType<UIEnterPasswordRoomPopup>().Any(), "the password question");
        client.Host.Run(0.4);
        client.Host.Click("UIEnterPasswordRoomPopup/Card/Body/PasswordField");
        client.Host.TypeText("pw9");
        client.Host.Click("UIEnterPasswordRoomPopup/Card/Footer/OkButton");
        // Both conditions matter: the client must have stopped being a looker, and the room must
        // count it as the second player.
        client.TickUntil(() => !NetworkingAPI.IsLooker && NetworkingAPI.Room?.ClientLst.Count == 2, "the free seat");
        Assert.Equal(0, await host.ResultAsync("leaveRoom"));
    }

    [Fact]
    public async Task An_invited_player_accepts_and_watches_the_room_with_its_password()
    {
        // The client signs in before the host invites, so it is connected when the invitation is
        // sent.
        using var client = MainScreen(fixture.Server);
        await using var host = await Peer.SignInAsync(fixture.Server, "Inviter " + Guid.NewGuid().ToString("N")[..6]);
        var roomId = Rooms.IdOf(await host.RequestAsync("createRoom", Rooms.Create(coin: 2000, mode: 1, pass: "pw1")));
        Assert.Equal(0, await host.ResultAsync("inviteJoinRoom", new DataObject().AddString("FriendId", client.UserId)));

        client.TickUntil(() => UIManager.Instance!.PopupStack.Any(p => p is UIInvitePopup), "the invitation");
        var invitation = UIManager.Instance!.PopupStack.OfType<UIInvitePopup>().Single();
        // The stake of 2,000 is shown in short form, as 2K.
        Assert.Equal("2K", invitation.wagerTxt!.Content);
        client.Host.Run(0.4);
        client.Host.Click("UIInvitePopup/Card/Footer/AcceptButton");
        client.TickUntil(() => Top == UIViewConstanceId.UIInroomView, "the room as a spectator");
        Assert.True(NetworkingAPI.IsLooker);
        // Unlike a spectator from the lobby, an invited one ends up with the password, kept in
        // ROOM_PASS.
        Assert.Equal((roomId, "pw1"), (NetworkingAPI.Room!.RoomId, UIInroomView.ROOM_PASS));
        // The host's side is checked too: the looker announced to the room must be the invited
        // player.
        var looker = await host.EventAsync("onLookerJoinRoom");
        Assert.Equal(client.UserId, looker.GetDataObject("Looker")!.GetString("UserId"));
        Assert.Equal(0, await host.ResultAsync("leaveRoom"));
    }
}
