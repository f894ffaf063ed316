using Networking;
using Platform;
using Tavrin.MiniPopup;

namespace LocalServer.Tests;

/// <summary>
/// The room screen of the real client, driven by taps over the real link, against the stand-in server's
/// referee: a game against its bot from the development start, and a game against a scripted player with chat.
/// </summary>
[Collection("Global")]
public sealed class RoomScreenLinkTests(ClockedServer server) : IClassFixture<ClockedServer>
{
    private static UIInroomView Screen() => UIManager.GetView<UIInroomView>(UIViewConstanceId.UIInroomView)!;

    /// <summary>Taps a piece of the local player, then the marker of the point it goes to.</summary>
    private static void PlayByTaps(ClientUnderTest client, ChineseChessRoomPopup board, int id, int x, int y)
    {
        client.Host.Click(board.GetChessController(id)!.Node);
        var marker = board.debugControllerLst.First(m => m.Node.ActiveSelf && m.Item == new CustomVector2(x, y));
        client.Host.Click(marker.Node);
    }

    [Fact]
    public async Task The_development_start_seats_a_seeded_player_against_the_bot_and_the_game_plays_to_its_end()
    {
        DevRoomStart? start = null;
        using var client = new ClientUnderTest(server.Server, extend: scene => start = DevRoomStart.Attach(scene, [DevRoomStart.Flag], server.DataFolder));
        client.TickUntil(() => start!.InRoom, "the development start's room", 30);
        Assert.Equal(DevRoomStart.SeededPlayer, client.Data.ApplicationUser.Username);
        var view = Screen();
        Assert.Equal(1, NetworkingAPI.Room!.CustomProperties!.GetInt("SpeedMode"));

        // no one else comes: the bot sits down and gets ready
        await server.AdvanceAsync(TimeSpan.FromSeconds(6));
        client.TickUntil(() => NetworkingAPI.Room!.ClientLst.Count == 2 && view.uiInroomPlayerItemControllers[1]!.Node.ActiveSelf, "the bot's seat");
        client.Host.Click(view.readyBtn!);
        client.TickUntil(() => NetworkingAPI.Room?.IsStartGame == true, "the game's start");

        var board = view.chineseChessRoomPopup!;
        Assert.False(board.isReverse);
        PlayByTaps(client, board, -3, 4, 7);
        client.TickUntil(() => board.currentTeam == 0 && board.redChessLst.Single(c => c.Id == -3).currentPosition == new CustomVector2(4, 7),
            "the bot's answer");
        Assert.Equal(2, board.lastPosLst.Count);

        // the player lets his turn run out and loses on time
        await server.AdvanceAsync(TimeSpan.FromSeconds(41));
        var result = view.uiEndGameDataControllers[0]!;
        client.TickUntil(() => result.Node.ActiveSelf, "the game's result");
        Assert.Equal("-1K", result.coinTxt!.Content);
        Assert.False(NetworkingAPI.Room!.IsStartGame);

        // the bot waits for the player before it gets ready again, so the result stays on show until the room resets
        var bot = NetworkingAPI.Room.ClientLst.Single(p => p.UserId != client.UserId);
        client.Host.TickInRealTimeUntil(() => bot.IsReady, 2);
        Assert.True(view.endGameTransf!.ActiveSelf && view.uiWinTransfController!.Node.ActiveSelf && view.uiLoseTransfController!.Node.ActiveSelf);
        Assert.False(bot.IsReady);
        client.TickUntil(() => view.readyBtn!.ActiveSelf, "the room waiting again", 30);
        Assert.False(bot.IsReady);
        client.Host.Click(view.readyBtn!);
        client.TickUntil(() => NetworkingAPI.Room?.IsStartGame == true, "the next game, the bot ready after the player");
    }

    [Fact]
    public async Task Against_another_player_each_sees_the_others_moves_and_chat_and_the_result()
    {
        using var client = new ClientUnderTest(server.Server);
        client.SignInWithDevice("room-" + Guid.NewGuid().ToString("N")[..8]);
        var created = client.Call(done => NetworkingAPI.CreateRoom(null, null, 2, 20, true, true,
            new DataObject().AddNumber("Coin", 100).AddNumber("Mode", 0).AddNumber("SpeedMode", 0), done, done), "createRoom");
        UILoadingView.CheckRoomResponse(created);
        client.Host.Tick();
        var view = Screen();
        var room = NetworkingAPI.Room!;

        await using var peer = await Peer.SignInAsync(server.Server, "Black " + Guid.NewGuid().ToString("N")[..6]);
        Assert.Equal(0, await peer.ResultAsync("joinRoom", Rooms.Join(room.RoomId)));
        Assert.Equal(0, await peer.ResultAsync("ready", new DataObject().Add("IsReady", true)));
        client.TickUntil(() => room.ClientLst.Count == 2 && room.ClientLst[1].IsReady, "the peer's seat and ready");
        Assert.True(view.uiInroomPlayerItemControllers[1]!.isReadyImg!.Node.ActiveSelf);

        client.Host.Click(view.readyBtn!);
        client.TickUntil(() => room.IsStartGame, "the game's start");
        await peer.EventAsync("onStartRoom");

        var board = view.chineseChessRoomPopup!;
        PlayByTaps(client, board, -3, 4, 7);
        client.TickUntil(() => board.currentTeam == 1, "the client's own move");
        var seen = await peer.EventAsync("onUpdateRoom");
        Assert.Equal(-3, seen.GetDataObject("chess")!.GetInt("i"));

        Assert.Equal(0, await peer.ResultAsync("fight", Table.Move(6, 6, 2)));
        client.TickUntil(() => board.chessBoard!.board[2, 6]?.Id == 6, "the peer's move");

        await peer.RequestAsync("sendRPCRoom", new DataObject().Add("RPC", new DataObject().AddNumber("t", 0).AddString("m", "good luck")));
        client.TickUntil(() => view.uiInroomMessagePuppleControllers[1]!.Node.ActiveSelf, "the peer's bubble");
        Assert.Equal("good luck", view.uiInroomMessagePuppleControllers[1]!.msgTxt!.Content);

        // the client answers through the chat panel of the social popup
        client.Host.Click(view.Node.Find("ActionBar/Social")!);
        var chat = UIManager.Instance!.PopupStack.OfType<UISocialPopup>().Single().uiInroomChatController!;
        chat.chatField!.Focus();
        client.Host.TypeText("you too");
        client.Host.PressKey(Key.Enter);
        client.TickUntil(() => UIInroomView.InroomChatMessageLst.Count == 2, "both messages in the room's list");
        DataObject echo;
        do
        {
            echo = await peer.EventAsync("onSendRPC"); // its own message comes back to it first
        }
        while (echo.GetDataObject("RPC")!.GetString("m") != "you too");
        Assert.Equal(client.UserId, echo.GetString("UserId"));
        Assert.Equal(0, UIInroomView.InroomChatMessageNotSeeCount);

        // the peer signs out in the middle of the game and loses it
        await peer.RequestAsync("logout");
        var result = view.uiEndGameDataControllers[0]!;
        client.TickUntil(() => result.Node.ActiveSelf, "the game's result");
        Assert.Equal("+100", result.coinTxt!.Content);
        Assert.Equal(10_100, room.ClientLst.Single(p => p.UserId == client.UserId).CustomProperties.GetLong("Coin"));
    }
}
