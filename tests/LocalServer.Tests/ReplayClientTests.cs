/*
 * Plays random games between two peers on the server, notes where the pieces stand after each
 * move, and then opens the stored games in the client's replay viewer and compares the boards.
 * PlayAsync makes the record and AssertMoveForMove steps the viewer through it. The client keeps
 * its screens and its connection in static state, so old screens are hidden before a test opens
 * its own, and work is moved on by ticking the client until a condition holds.
 */
using LocalServer.Accounts;
using Networking;
using Tavrin.MiniPopup;

namespace LocalServer.Tests;

/// <summary>
/// Games the referee really played, replayed in the real client over TLS: from a player's hand-log list and by the
/// staff openers over HTTPS, the board standing where the referee's stood after every move.
/// </summary>
[Collection("Global")]
public sealed class ReplayClientTests(ClockedServer fixture) : IClassFixture<ClockedServer>
{
    /// <summary>
    /// Positions has one entry for each recorded move, holding the board after it, without captured
    /// pieces and in order of id. The viewer's board is sorted the same way, so the two lists can
    /// be compared directly.
    /// </summary>
    private sealed record Game(string HandId, List<List<(int Id, int X, int Y)>> Positions);

    /// <summary>Plays random moves a few seconds apart until the game ends or enough were played, then lets the clock end it.</summary>
    private async Task<Game> PlayAsync(Table table, int seed, int plies = 16)
    {
        // The id must be read before the first move, since a random game may end early and leave
        // no game to ask.
        var handId = (await fixture.GameAsync(table.RoomId))!.Log.HandId;
        var random = new Random(seed);
        var positions = new List<List<(int, int, int)>>();
        for (int ply = 0; ply < plies; ply++)
        {
            // The two seconds give each move its own time in the log, so the viewer's slider can
            // be set between one move and the next.
            await fixture.AdvanceAsync(TimeSpan.FromSeconds(2));
            if (await fixture.GameAsync(table.RoomId) is not { } game ||
                await Table.RandomMoveAsync(fixture.State, table.RoomId, game.SideToMove, random) is not var (id, to))
            {
                break;
            }
            await table.PlayAsync(game.SideToMove, id, to % 9, to / 9);
            if (await fixture.GameAsync(table.RoomId) is null) break;
            // The game object was fetched before the move, but its position is read after it, so
            // the entry shows the result of the move. A captured piece has a negative square and
            // is left out. A move that ends the game has already left the loop and adds no entry.
            positions.Add(await fixture.PeekAsync(_ => game.Position.Pieces.Where(p => p.Square >= 0)
                .Select(p => (p.Id, p.Square % 9, p.Square / 9)).OrderBy(p => p.Item1).ToList()));
        }
        // This is longer than a turn at the table's default speed, so a game still running is lost
        // on time. If the last move ended it, the wait changes nothing and the event is already
        // there.
        await fixture.AdvanceAsync(TimeSpan.FromSeconds(95));
        await table.Red.EventAsync("onEndRoom");
        return new Game(handId, positions);
    }

    /// <summary>
    /// Null until a viewer is open, which lets the tests wait on it. It is looked up anew each
    /// time, since stepping to another game may change what is on top of the stack.
    /// </summary>
    private static UIAdminToolGetDetailHandLogPopup? Viewer =>
        UIManager.Instance!.PopupStack.OfType<UIAdminToolGetDetailHandLogPopup>().LastOrDefault(p => p.Node.ActiveSelf);

    /// <summary>The viewer's board after each move against the referee's.</summary>
    private static void AssertMoveForMove(ClientUnderTest client, UIAdminToolGetDetailHandLogPopup viewer, Game game)
    {
        // Playback must stand still, or the ticks below would carry the timeline on past the move
        // under test.
        if (viewer.isPlaying) viewer.PressPlay();
        var moves = viewer.item!.Details.OfType<DetailHandLogUpdateGameItem>().ToList();
        Assert.Equal(game.Positions.Count, moves.Count);
        for (int k = 0; k < moves.Count; k++)
        {
            // Log times are in milliseconds and the slider is in seconds from the start of the
            // game. A move logged 4,000 ms in is shown at 4.01: the extra hundredth puts the
            // slider just past the move and well before the next, which comes two seconds later.
            viewer.timerSlider!.Value = (moves[k].Ts - viewer.item.Ts) / 1000f + 0.01f;
            client.Host.Tick(10);
            var board = viewer.chineseChessRoomPopup!;
            var shown = board.chessBoard!.board.Cast<Chess?>().OfType<Chess>().Select(p => (p.Id, p.currentPosition.X, p.currentPosition.Y))
                .OrderBy(p => p.Id).ToList();
            Assert.Equal(game.Positions[k], shown);
            // the drawn pieces stand on their points too
            foreach (var view in board.chessControllerLst.Where(v => v.Node.ActiveSelf))
                Assert.Equal(board.ScreenPoint(view.Item!.currentPosition).X, view.Node.LocalPosition.X, 1);
        }
    }

    [Fact]
    public async Task A_players_list_opens_a_real_game_that_replays_move_for_move()
    {
        await using var table = await Table.StartAsync(fixture.Server, coin: 1000);
        var game = await PlayAsync(table, seed: 3);
        // A very short game would let the comparison pass with hardly anything compared.
        Assert.True(game.Positions.Count >= 6);

        using var client = new ClientUnderTest(fixture.Server);
        // A new device name gives a fresh player who took no part in the game. The list below is
        // opened for Black's user id, not for his own.
        client.SignInWithDevice("replay-" + Guid.NewGuid().ToString("N")[..8]);
        // the start-up's own screens (the first run's language choice) make way, as the main screen would
        UIManager.HideAllPopup();
        UIManager.HideAllView();
        var list = (UIPlayerHandLogPopup)UIManager.ShowPopup(UIPopupConstanceId.UIPlayerHandLogPopup, [table.Black.UserId])!;
        // The data and the drawn rows arrive separately, and the click needs a row that exists on
        // the screen.
        client.TickUntil(() => list.uiPlayerHandLogItemLst.Count == 1 && list.listView!.ActiveCells.Count == 1, "the list of games");
        client.Host.Tick();
        client.Host.Click(list.listView!.ActiveCells[0].Node);
        client.TickUntil(() => Viewer != null, "the replay viewer");

        var viewer = Viewer!;
        Assert.Equal(game.HandId, viewer.item!.HandId);
        Assert.False(viewer.previousHandBtn!.ActiveSelf); // a player
        AssertMoveForMove(client, viewer, game);
        viewer.timerSlider!.Value = viewer.totalTimer;
        client.Host.Tick();
        Assert.True(viewer.uiWinTransfController!.Node.ActiveSelf);
    }

    [Fact]
    public async Task Staff_replay_a_game_and_step_to_the_next_and_back_over_the_staff_commands()
    {
        // The loser of the first game must still cover the stake of the second: 10,000 less 2,000
        // leaves enough. Both games are played at one table, one after the other, so that the
        // viewer can step between them.
        await using var table = await Table.StartAsync(fixture.Server, coin: 2000);
        var first = await PlayAsync(table, seed: 5, plies: 8);
        Assert.Equal(0, await table.Red.ResultAsync("ready", new DataObject().Add("IsReady", true)));
        Assert.Equal(0, await table.Black.ResultAsync("ready", new DataObject().Add("IsReady", true)));
        await table.Red.EventAsync("onStartRoom");
        var second = await PlayAsync(table, seed: 6, plies: 8);

        using var client = new ClientUnderTest(fixture.Server);
        var seed = DataObject.ParseJson(File.ReadAllText(Path.Combine(fixture.DataFolder, StaffAccounts.FileName)))!;
        NetworkingAPI.Connect();
        client.TickUntil(() => NetworkingPeer.IsWsConnected && NetworkingPeer.ClientId != null, "the socket to open");
        var login = client.Call(done => NetworkingAPI.AccountAuthentication(seed.GetString("Username")!, seed.GetString("Password")!, done, done), "login");
        Assert.Equal(0, login.ScriptData.GetInt("e"));
        // The staff login is made by a direct call, so the test itself sets the state that later
        // requests and screens depend on: the session, the user id and the role. The permissions
        // are then fetched for that user and handed to the staff screens before the menu opens.
        NetworkingAPI.IsAuthentication = true;
        NetworkingAPI.SessionId = login.ScriptData.GetString("SessionId")!;
        client.Data.ApplicationUser.UserId = login.ScriptData.GetString("UserId")!;
        client.Data.ApplicationUser.UserRole = (Common.UserRoleType)login.ScriptData.GetInt("UserRole")!.Value;

        var grant = client.Call(done => NetworkingAPI.GetAdminPermission(client.UserId, done, done), "gAP");
        UIAdminToolPopupBase.OnGetAdminPermissionSuccess(grant);

        // the staff menu's hand-id entry, confirmed, over nothing of the start-up's
        UIManager.HideAllPopup();
        UIManager.HideAllView();
        var menu = (UIAdminToolPopup)UIManager.ShowPopup(UIPopupConstanceId.UIAdminToolPopup, [])!;
        client.Host.Tick(20);
        Assert.True(first.HandId.Split('_').Length >= 3);
        menu.handIdField!.SetTextWithoutNotify(first.HandId);
        client.Host.Click("UIAdminToolPopup/Card/Footer/HandIdButton");
        client.TickUntil(() => UIManager.Instance!.PopupStack.Any(p => p.Node.Name == UIPopupConstanceId.UIYesNoMessageBoxPopup), "the confirmation");
        client.Host.Tick(20);
        client.Host.Click("UIYesNoMessageBoxPopup/Panel/Buttons/OkButton");
        client.TickUntil(() => Viewer?.item?.HandId == first.HandId, "the first game");
        var viewer = Viewer!;
        int done = 0;
        Assert.True(viewer.nextHandBtn!.ActiveSelf && viewer.previousHandBtn!.ActiveSelf);
        AssertMoveForMove(client, viewer, first);

        Assert.DoesNotContain(menu, UIManager.Instance!.PopupStack); // opening the replay took the menu away
        client.Host.Click("UIAdminToolGetDetailHandLogPopup/Buttons/NextHand");
        client.TickUntil(() => Viewer?.item?.HandId == second.HandId, "the next game");
        AssertMoveForMove(client, Viewer!, second);
        Assert.Equal(first.HandId, Viewer!.item!.OldHandId);

        // back to the first from the cache; the next after the last game names that game's id in the banner
        Viewer!.PressPreviousHandLog();
        client.Host.Tick();
        Assert.Equal(first.HandId, Viewer!.item!.HandId);
        // There is no game after the second one. The callback must run all the same, or the wait
        // would not end, and the banner tells the user which id had no successor.
        UIAdminToolPopup.GetNextHandLog(second.HandId, () => done++);
        client.TickUntil(() => done == 1, "the answer for a game with none after it");
        Assert.Equal(UIAdminToolPopup.HandNotFoundBanner + second.HandId, UIManager.Instance!.uiMessageFloatController!.msgTxt!.Content);
    }
}
