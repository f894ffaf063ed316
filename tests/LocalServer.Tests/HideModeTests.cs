/*
 * Checks that Hide games, which are mode 1, keep face-down identities secret. One test looks at
 * the deal alone, and the other plays a seeded random game with two players and a looker until a
 * face-down piece is captured. After a looker's re-entry and a captor's reconnect, the received
 * frames are decoded and passed to HiddenIdentities.Check with the viewer's seat. The deal and the
 * moves have fixed seeds, so a failure can be repeated.
 */
using LocalServer.Game.Referee;
using Networking;

namespace LocalServer.Tests;

/// <summary>Hide games: what is face down stays unknown to everyone until it is shown, in every frame sent.</summary>
public sealed class HideModeTests(ClockedServer fixture) : IClassFixture<ClockedServer>
{
    [Fact]
    public void Each_side_s_identities_are_dealt_to_its_own_slots_and_two_deals_differ()
    {
        var first = GamePosition.New(1);
        var second = GamePosition.New(1);
        foreach (var position in new[] { first, second })
        {
            // A slot and the identity dealt to it share their sign, so no side ever holds a piece
            // of the other.
            Assert.All(position.Pieces, p => Assert.Equal(Math.Sign(p.Id), Math.Sign(p.IdChess)));
            Assert.All(position.Pieces, p => Assert.Equal(p.Id is 17 or -17, p.IsShow));
            // Apart from slot 17, which starts shown, a side's slots hold the identities 1 to 15
            // exactly once: a shuffle, with none lost or doubled.
            Assert.Equal(Enumerable.Range(1, 15), position.Pieces.Where(p => p.Id > 0 && p.Id != 17).Select(p => p.IdChess).Order());
        }

        // The identities within a side are distinct, so two fair shuffles agree only by a
        // vanishing chance.
        Assert.NotEqual(first.Pieces.Select(p => p.IdChess), second.Pieces.Select(p => p.IdChess));
    }

    [Fact]
    public async Task No_frame_names_a_face_down_piece_before_it_is_shown_except_to_the_player_who_captured_it()
    {
        var random = new Random(12);
        // a fixed deal, so the same random game is played every time (the deal's own randomness is tested above)
        var deal = new Random(4);
        // The hook is set before the room starts, since the deal is made when the game begins.
        fixture.StartPosition = mode => GamePosition.New(mode, deal.Next);
        await using var red = await Peer.SignInAsync(fixture.Server);
        await using var black = await Peer.SignInAsync(fixture.Server);
        await using var looker = await Peer.SignInAsync(fixture.Server);
        var create = new DataObject().Add("CustomProperties", new DataObject().AddNumber("Coin", 1000).AddNumber("Mode", 1).AddNumber("SpeedMode", 0));
        var room = Rooms.IdOf(await red.RequestAsync("createRoom", create));
        await black.RequestAsync("joinRoom", Rooms.Join(room));
        await looker.RequestAsync("joinRoom", Rooms.Join(room, looker: true));
        await red.RequestAsync("ready", new DataObject().Add("IsReady", true));
        await black.RequestAsync("ready", new DataObject().Add("IsReady", true));
        await red.EventAsync("onStartRoom");
        await black.EventAsync("onStartRoom");
        // The fixture is shared by the class, so the fixed deal is taken away again, but only
        // after both players have seen the game start.
        fixture.StartPosition = null;

        var table = Table.Of(red, black, room);
        int captures = 0;
        // At least six rounds are played even after an early capture, and up to 60 while there is
        // none; a capture in round 2 still leads to rounds 3 to 5. A false from PlayRandomAsync
        // stops the loop sooner.
        for (int round = 0; round < 60 && (captures == 0 || round < 6) && await table.PlayRandomAsync(fixture, 10, random); round++)
        {
            // If the game is already gone, the last known count stands.
            captures = await fixture.PeekAsync(s => s.World.Rooms[room].Game?.Position.Pieces.Count(p => p.CapturedFaceDown) ?? captures);
        }

        Assert.True(captures > 0, "the random game captured a face-down piece");
        // the looker comes and goes during the game and is sent the position each time it enters
        await looker.RequestAsync("leaveRoom");
        await looker.RequestAsync("joinRoom", Rooms.Join(room, looker: true));
        await looker.EventAsync("onStartRoom");

        // a captor who comes back sees what it took face down as it really was
        var taken = await fixture.PeekAsync(s => s.World.Rooms[room].Game!.Position.Pieces.Where(p => p.CapturedFaceDown)
            .Select(p => (p.CapturedBy, p.Id, p.IdChess)).ToList());
        int captor = taken[0].CapturedBy;
        var returning = table.Seat(captor);
        // The frames of the first connection are kept here, because after the reconnect the peer's
        // client holds only those of the new one.
        var dropped = returning.Client.Received;
        await fixture.DropAsync(returning);
        Assert.Equal(0, (await returning.ReconnectAsync(fixture.Server)).ScriptData.GetInt("e"));
        var back = await returning.EventAsync("onStartRoom");
        // Captures marked s = false must come back with their true identities, and only those this
        // player took; sorting makes the order irrelevant.
        Assert.Equal(taken.Where(t => t.CapturedBy == captor).Select(t => (t.Id, t.IdChess)).Order(),
            back.GetDataObjectList("cd")!.Where(c => c.GetBoolean("s") == false).Select(c => (c.GetInt("i")!.Value, c.GetInt("ic")!.Value)).Order());
        await red.RequestAsync("logout");

        // The looker's seat of -1 equals neither player's, so a face-down capture named to it
        // fails the check.
        foreach (var (peer, seat) in new[] { (red, 0), (black, 1), (looker, -1) })
        {
            foreach (var frame in (peer == returning ? dropped : []).Concat(peer.Client.Received))
            {
                var response = Packet.Decode(frame).ToResponse();
                if (response?.ScriptData is { } data)
                {
                    HiddenIdentities.Check(response.OperationCode, data, seat);
                }
            }
        }
    }
}
