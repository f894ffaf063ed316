/*
 * Plays games between two signed-in peers against a test server and checks what the server has
 * stored once a game is over. The first class drives one table through joins, moves, a room call,
 * a dropped connection and a timeout, then reads the log back through the server's state, since
 * the log is looked up by the hand id taken while the game runs. It then plays a second game to
 * check the links between logs. The second class starts a server on an older database and checks
 * the upgrade.
 */
using LocalServer.Game.HandLogs;
using Networking;

namespace LocalServer.Tests;

/// <summary>What a finished game leaves in the hand-log store, and that a running one leaves nothing.</summary>
public sealed class HandLogTests(ClockedServer fixture) : IClassFixture<ClockedServer>
{
    [Fact]
    public async Task A_finished_game_is_stored_with_every_room_action_in_order_and_names_the_game_before_it()
    {
        // Both players start with 10,000 coins and stake 2,000, which is where the 10,000 at the
        // start and the winner's 12,000 at the end come from.
        await using var table = await Table.StartAsync(fixture.Server, coin: 2000);
        await using var looker = await Peer.SignInAsync(fixture.Server);
        // The id has to be taken from the live game, because the store knows nothing of this hand
        // until it ends.
        var handId = (await fixture.GameAsync(table.RoomId))!.Log.HandId;
        await looker.RequestAsync("joinRoom", Rooms.Join(table.RoomId, looker: true));
        await table.PlayAsync(0, -4, 4, 7);
        await table.Black.RequestAsync("sendRPCRoom", new DataObject().Add("RPC", new DataObject().AddNumber("t", 0).AddString("m", "gl")));
        await fixture.DropAsync(table.Black);
        await table.Black.ReconnectAsync(fixture.Server);
        await table.Black.EventAsync("onStartRoom");
        await table.PlayAsync(1, 6, 6, 2);
        await looker.RequestAsync("leaveRoom");
        Assert.Null(await fixture.PeekAsync(s => s.Accounts.HandLogDetail(handId))); // nothing of a running game
        // Black made the last move, so it is Red's turn and Red's time that runs; Black, seat 1,
        // wins.
        await fixture.AdvanceAsync(TimeSpan.FromSeconds(90)); // Red's clock runs out
        // Waiting for the end event keeps the reads below from running before the game is over.
        await table.Red.EventAsync("onEndRoom");

        var detail = (await fixture.PeekAsync(s => s.Accounts.HandLogDetail(handId)))!;
        Assert.Equal((handId, "", 2000, 0, 0, 0), (detail.GetString("HID"), detail.GetString("OHID"), detail.GetInt("W"), detail.GetInt("M"),
            detail.GetInt("SM"), detail.GetInt("Lc")));
        var records = detail.GetDataObjectList("D")!;
        // The order follows the script above: two joins, start, looker in, move, call, drop,
        // return, move, looker out, end. The indexes used below rest on it: 2 is the start, 4 the
        // first move, 5 the call, 6 the drop.
        Assert.Equal([HandLog.PlayerJoinRoom, HandLog.PlayerJoinRoom, HandLog.StartGame, HandLog.LookerJoinRoom, HandLog.UpdateGame, HandLog.Rpc,
            HandLog.PlayerDisconnect, HandLog.PlayerReJoinRoom, HandLog.UpdateGame, HandLog.LookerLeaveRoom, HandLog.EndGame],
            records.Select(r => r.GetInt("e")!.Value));
        // Equal stamps pass, since two actions may fall in the same instant; only a step backwards
        // fails.
        Assert.True(records.Zip(records.Skip(1)).All(pair => pair.First.GetLong("Ts") <= pair.Second.GetLong("Ts")));
        // The log is stamped with the start of the game, not with the first join, which is
        // records[0].
        Assert.Equal(detail.GetLong("Ts"), records[2].GetLong("Ts"));

        // Players are keyed by seat number written as text, so "0" is Red.
        var start = records[2].GetDataObject("Cl")!;
        Assert.Equal((table.Red.UserId, 0, 10_000L), (start.GetDataObject("0")!.GetString("UID"), start.GetDataObject("0")!.GetInt("PID"),
            start.GetDataObject("0")!.GetLong("Coin")!.Value));
        var move = records[4];
        Assert.Equal((0, -4, 4, 7), (move.GetInt("PID"), move.GetInt("I"), move.GetDataObject("P")!.GetInt("X"), move.GetDataObject("P")!.GetInt("Y")));
        Assert.Equal((table.Black.UserId, "gl"), (records[5].GetString("UID"), records[5].GetDataObject("RPC")!.GetString("m")));
        Assert.Equal((table.Black.UserId, 1), (records[6].GetString("UID"), records[6].GetInt("PID")));
        var end = records[^1];
        Assert.Equal((1, false), (end.GetInt("W"), end.GetBoolean("D")));
        // Seat 1 gains the whole stake: 10,000 + 2,000 = 12,000.
        Assert.Equal(12_000, end.GetDataObject("Cl")!.GetDataObject("1")!.GetLong("Coin"));
        Assert.Equal(32, detail.GetDataObjectList("B")!.Count);

        // Each player has a summary of the same hand: S is 0 for Black, who won, and 1 for Red,
        // who lost.
        var summaries = await fixture.PeekAsync(s => s.Accounts.PlayerHandLogs(table.Black.UserId, 50));
        var summary = Assert.Single(summaries);
        Assert.Equal((handId, 0, 0, 0, 2000), (summary.GetString("HID"), summary.GetInt("S"), summary.GetInt("M"), summary.GetInt("SM"), summary.GetInt("W")));
        Assert.Equal(1, (await fixture.PeekAsync(s => s.Accounts.PlayerHandLogs(table.Red.UserId, 50))).Single().GetInt("S"));

        // the next game in the same room names this one, and this one leads to it
        Assert.Equal(0, await table.Red.ResultAsync("ready", new DataObject().Add("IsReady", true)));
        Assert.Equal(0, await table.Black.ResultAsync("ready", new DataObject().Add("IsReady", true)));
        await table.Red.EventAsync("onStartRoom");
        var next = (await fixture.GameAsync(table.RoomId))!.Log.HandId;
        // Logging out in the middle of the game ends it without moving the clock, so the second
        // log is stored.
        await table.Red.RequestAsync("logout");
        await table.Black.EventAsync("onEndRoom");
        Assert.Equal(handId, (await fixture.PeekAsync(s => s.Accounts.HandLogDetail(next)))!.GetString("OHID"));
        Assert.Equal(next, (await fixture.PeekAsync(s => s.Accounts.NextHandLogDetail(handId)))!.GetString("HID"));
    }
}

/// <summary>A database from before the game tables opens as it was and gains them.</summary>
public sealed class GameTablesMigrationTests
{
    [Fact]
    public async Task A_database_without_the_game_tables_keeps_its_accounts_and_gains_bots_and_hand_logs()
    {
        // The fixture is not started here; it only supplies the folders, so that the old database
        // is in place before a server opens it.
        var folders = new ServerFixture();
        // Without pooling, disposing the connection closes the file, so no handle is left when the
        // server opens it or the folder is deleted.
        using (var old = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(folders.DataFolder, "accounts.db") + ";Pooling=False"))
        {
            old.Open();
            using var create = old.CreateCommand();
            create.CommandText = """
                CREATE TABLE accounts (user_id TEXT PRIMARY KEY, username TEXT UNIQUE COLLATE NOCASE, device_key TEXT UNIQUE, pw_salt BLOB,
                    pw_hash BLOB, pw_iterations INTEGER NOT NULL DEFAULT 0, display_name TEXT NOT NULL DEFAULT '', role INTEGER NOT NULL,
                    coin INTEGER NOT NULL DEFAULT 0, gem INTEGER NOT NULL DEFAULT 0, xgem INTEGER NOT NULL DEFAULT 0, exp INTEGER NOT NULL DEFAULT 0,
                    mmr INTEGER NOT NULL DEFAULT 1000, daily_mmr INTEGER NOT NULL DEFAULT 1000, record TEXT NOT NULL);
                INSERT INTO accounts (user_id, display_name, role, coin, record) VALUES ('old-player', 'Old', 100, 4321, '{"UserId":"old-player"}');
                """;
            create.ExecuteNonQuery();
        }

        var server = await ServerFixture.StartAsync(folders.Options(), folders.Logs);
        try
        {
            // Counting the player's hands also proves that the table exists, as a query on a
            // missing table would throw instead of giving 0.
            var (coin, bots, hands) = await ClockedServer.PeekAsync(server.State, s =>
                (s.Accounts.FindById("old-player")!.Coin, s.Accounts.Bots().Count, s.Accounts.PlayerHandLogs("old-player", 10).Count));
            Assert.Equal((4321L, Game.Bots.BotAccounts.Seeds.Length, 0), (coin, bots, hands));
        }
        finally
        {
            // The server goes first, because its open files could keep the folders from being
            // deleted.
            await server.DisposeAsync();
            ServerFixture.TryDelete(folders.DataFolder);
            ServerFixture.TryDelete(folders.ConfigFolder);
        }
    }
}
