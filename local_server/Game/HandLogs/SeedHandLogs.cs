using LocalServer.Accounts;
using LocalServer.Game.Referee;
using Microsoft.Extensions.Logging;
using Networking;

namespace LocalServer.Game.HandLogs;

/// <summary>
/// Two finished games between the seeded test players, played by the rules on a fixed seed the day before the
/// database was made, one after the other in one room: a classic game with a spectator and chat that the first
/// player wins, then a hidden-pieces game that ends in a draw. So the hand-log lists and the replay have real
/// content before anyone has played. The results are booked like any game's.
/// </summary>
public static class SeedHandLogs
{
    public const int RoomId = 1;

    public static void EnsureSeeded(ServerState state)
    {
        if (state.Accounts.HandLogCount() > 0 ||
            state.Accounts.FindByUsername(SeedAccounts.Usernames[0]) is not { } red ||
            state.Accounts.FindByUsername(SeedAccounts.Usernames[1]) is not { } black)
        {
            return;
        }

        // the moderator watches the first game for a while
        var looker = state.Accounts.FindByUsername(StaffAccounts.Username)?.UserId;
        long yesterday = state.NowMs - 26 * 3600 * 1000L;
        var first = Play(state, red, black, looker, null, yesterday, mode: 0, speed: 0, stake: 1000, plies: 44, seed: 20, draw: false);
        Play(state, red, black, null, first, yesterday + 20 * 60 * 1000L, mode: 1, speed: 1, stake: 500, plies: 36, seed: 7, draw: true);
        state.Log.LogInformation("Seeded two finished games between the test players");
    }

    private static string Play(ServerState state, Account red, Account black, string? looker, string? oldHandId, long start, int mode, int speed, long stake,
        int plies, int seed, bool draw)
    {
        var random = new Random(seed);
        var position = GamePosition.New(mode, random.Next);
        var log = new HandLog(oldHandId, RoomId, start, mode, speed, stake, 0, position);
        log.Player(HandLog.PlayerJoinRoom, start - 4000, red.UserId, 0);
        log.Player(HandLog.PlayerJoinRoom, start - 1500, black.UserId, 1);
        log.Start(start, 0, ClientOf(red, 0), ClientOf(black, 1));
        var seats = new[] { red, black };
        long now = start;
        int winner = -1;
        for (int ply = 0; ply < plies; ply++)
        {
            now += 2000 + random.Next(9000);
            if (ply == 4) log.Chat(now - 800, black.UserId, Rpc("Chào bạn, chơi vui nhé!"));
            if (ply == 7 && looker != null) log.Looker(HandLog.LookerJoinRoom, now - 500, looker);
            if (ply == 21) log.Chat(now - 600, red.UserId, Rpc("Nice move"));
            if (ply == 33 && looker != null) log.Looker(HandLog.LookerLeaveRoom, now - 300, looker);
            var moves = position.LegalMoves();
            if (moves.Count == 0)
            {
                winner = position.SideToMove ^ 1;
                break;
            }

            // take when it can, as players mostly do; otherwise any legal move
            var captures = moves.Where(m => position.At(m.To) is not null).ToList();
            var (from, to) = captures.Count > 0 && random.Next(3) > 0 ? captures[random.Next(captures.Count)] : moves[random.Next(moves.Count)];
            int seat = position.SideToMove;
            var applied = position.Apply(from, to);
            log.Move(now, seat, applied.Mover.Id, to);
        }

        now += 3000;
        if (!draw && winner < 0) winner = 0; // the second player resigns
        draw = winner < 0;
        var changes = Settlement.Compute(red, black, stake, draw, Math.Max(0, winner));
        var currencyLog = new List<CurrencyLogRecord>();
        for (int seat = 0; seat < 2; seat++)
        {
            Settlement.Apply(seats[seat], changes[seat], mode, draw, seat == winner);
            currencyLog.AddRange(Settlement.LogOf(seats[seat], changes[seat], log.HandId, draw, seat == winner, now));
        }

        log.End(now, ClientOf(red, 0), ClientOf(black, 1), draw, Math.Max(0, winner));
        var statuses = Enumerable.Range(0, 2).Select(seat => (seats[seat].UserId, draw ? 2 : seat == winner ? 0 : 1)).ToList();
        state.Accounts.StoreGame(seats, new StoredHand(log.HandId, oldHandId ?? string.Empty, RoomId, start, mode, speed, stake, log.ToDetail(),
            statuses), currencyLog);
        return log.HandId;
    }

    private static DataObject Rpc(string text) => new DataObject().AddNumber("t", 0).AddString("m", text);

    private static HandClient ClientOf(Account account, int seat) => new(account.UserId, seat, account.Coin, account.Exp, account.MMR);
}
