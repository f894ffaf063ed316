using LocalServer.Accounts;
using LocalServer.Game.HandLogs;
using LocalServer.Operations;
using Microsoft.Extensions.Logging;
using Networking;

namespace LocalServer.Game.Referee;

/// <summary>
/// The game's rules as the server enforces them: the start when both seats are ready, moves from the side to
/// move only, the clocks, resign and draws with their guards, and the end with its result, stored in one
/// transaction. Humans (through their operations) and bots (through the same calls) are treated alike.
/// Everything here runs under the server's state lock.
/// </summary>
public static class GameReferee
{
    // room error codes the referee answers with
    public const int Ok = RoomOperations.Ok;
    public const int NotInRoom = RoomOperations.UserDoesNotInRoom;
    public const int NotSeated = RoomOperations.PlayerDoesNotExists;
    public const int Refused = RoomOperations.UnknownError;

    public const int KickNotEnoughCoin = 0;

    private static long Now(ServerState server) => server.NowMs;

    public static int ModeOf(ServerRoom room) => room.CustomProperties.GetInt("Mode") == 1 ? 1 : 0;

    public static int SpeedOf(ServerRoom room) => room.CustomProperties.GetInt("SpeedMode") == 1 ? 1 : 0;

    /// <summary>
    /// Starts the game when both seats are taken and ready and neither player is away (a dropped socket not yet
    /// back); a player who cannot cover the stake is sent out instead.
    /// </summary>
    public static void TryStart(ServerState server, ServerRoom room)
    {
        if (room.Game is not null || room.Players.Count < 2 || room.Players.Any(p => !p.IsReady || server.Disconnects.IsAway(p.UserId)))
        {
            return;
        }

        var red = room.Players.FirstOrDefault(p => p.PlayerId == 0);
        var black = room.Players.FirstOrDefault(p => p.PlayerId == 1);
        if (red is null || black is null)
        {
            return;
        }

        var accounts = new[] { server.Accounts.FindById(red.UserId), server.Accounts.FindById(black.UserId) };
        var stake = Math.Max(0, room.Stake);
        var broke = new[] { red, black }.Where((_, seat) => accounts[seat] is not { } a || a.Coin < stake).ToList();
        if (broke.Count > 0)
        {
            foreach (var member in broke)
            {
                Kick(server, member.UserId);
            }

            return;
        }

        var now = Now(server);
        int mode = ModeOf(room), speed = SpeedOf(room);
        var position = server.Options.StartPosition?.Invoke(mode) ?? GamePosition.New(mode);
        var log = new HandLog(room.LastHandId, room.RoomId, now, mode, speed, stake, room.Lookers.Count, position);
        log.Player(HandLog.PlayerJoinRoom, now, red.UserId, 0);
        log.Player(HandLog.PlayerJoinRoom, now, black.UserId, 1);
        log.Start(now, 0, ClientOf(accounts[0]!, 0), ClientOf(accounts[1]!, 1));
        var game = new RunningGame(red.UserId, black.UserId, mode, speed, stake, now, position, log);
        room.Game = game;
        room.IsStartGame = true;
        room.LeaveAfterGame.Clear();
        server.Log.LogInformation("Room {RoomId}: game {HandId} started ({Red} against {Black})", room.RoomId, log.HandId, red.UserId, black.UserId);
        foreach (var member in room.Members.ToList())
        {
            Presence.Push(server, member.UserId, "onStartRoom", GameMessages.Start(game, game.SeatOf(member.UserId), now));
        }

        NextTurn(server, room, game);
    }

    private static HandClient ClientOf(Account account, int seat) => new(account.UserId, seat, account.Coin, account.Exp, account.MMR);

    /// <summary>"onStartRoom" with the position as it stands, to one member who (re)entered a running game.</summary>
    public static void SendPosition(ServerState server, ServerRoom room, string userId)
    {
        if (room.Game is { } game && room.Find(userId) is not null)
        {
            Presence.Push(server, userId, "onStartRoom", GameMessages.Start(game, game.SeatOf(userId), Now(server)));
        }
    }

    /// <summary>A move by <paramref name="userId"/>: the result code of "fight".</summary>
    public static int Fight(ServerState server, ServerRoom room, string userId, int pieceId, int x, int y)
    {
        if (room.Game is not { } game)
        {
            return Refused;
        }

        int seat = game.SeatOf(userId);
        if (seat < 0)
        {
            return NotSeated;
        }

        if (seat != game.SideToMove)
        {
            return Refused;
        }

        var now = Now(server);
        if (now >= game.TurnDeadline)
        {
            // the clock ran out before the move arrived; the timer may simply not have fired yet
            End(server, room, game, EndReason.Time, seat ^ 1);
            return Refused;
        }

        var position = game.Position;
        var piece = position.Find(pieceId);
        if (piece is null || piece.Square < 0 || piece.Team != seat || (uint)x > 8 || (uint)y > 9)
        {
            return Refused;
        }

        int from = piece.Square, to = y * 9 + x;
        if (!position.IsLegal(from, to))
        {
            return Refused;
        }

        int ban = game.Bans.BanFor(seat, piece.Id, from, to, piece.IsShow, () => position.WouldGiveCheck(from, to));
        if (ban != 0)
        {
            return ban;
        }

        var move = position.Apply(from, to);
        game.Bans.Played(seat, move, position.IsInCheck(seat ^ 1));
        game.EndTurn(seat, now, from, to);
        if (game.DrawOfferBy == (seat ^ 1))
        {
            game.DrawOfferBy = -1; // playing on declines the offer
        }

        game.Log.Move(now, seat, piece.Id, to);
        foreach (var member in room.Members.ToList())
        {
            Presence.Push(server, member.UserId, "onUpdateRoom", GameMessages.Update(game, move, game.SeatOf(member.UserId)));
        }

        if (!position.HasLegalMove(seat ^ 1))
        {
            End(server, room, game, EndReason.NoMove, seat);
        }
        else
        {
            NextTurn(server, room, game);
        }

        return Ok;
    }

    /// <summary>Arms the turn's clock and tells a bot that it is its turn.</summary>
    private static void NextTurn(ServerState server, ServerRoom room, RunningGame game)
    {
        game.TurnTimer?.Cancel();
        int ply = game.Ply;
        game.TurnTimer = server.Scheduler.AtMs(game.TurnDeadline, () =>
        {
            if (room.Game == game && game.Ply == ply && Now(server) >= game.TurnDeadline)
            {
                End(server, room, game, EndReason.Time, game.SideToMove ^ 1);
            }
        });
        server.Bots.OnTurn(room, game);
    }

    /// <summary>Guards of resign and of a draw offer: it is the player's turn and the opening time has passed.</summary>
    private static int Guard(ServerState server, RunningGame game, int seat) =>
        seat != game.SideToMove || Now(server) - game.StartMs < game.Timings.EarlyMs ? Refused : Ok;

    /// <summary>The game and the player's seat in it, or the code that refuses the request.</summary>
    private static int SeatIn(ServerRoom room, string userId, out RunningGame game, out int seat)
    {
        game = room.Game!;
        seat = room.Game?.SeatOf(userId) ?? -1;
        return room.Game is null ? Refused : seat < 0 ? NotSeated : Ok;
    }

    public static int Resign(ServerState server, ServerRoom room, string userId)
    {
        int e = SeatIn(room, userId, out var game, out int seat);
        if (e == Ok && (e = Guard(server, game, seat)) == Ok)
        {
            End(server, room, game, EndReason.Resign, seat ^ 1);
        }

        return e;
    }

    /// <summary>
    /// "wantDraw": an offer (on the player's own turn, after the opening time, once a turn), or with
    /// <paramref name="force"/> the acceptance of the opponent's pending offer. Two offers meet in a draw.
    /// </summary>
    public static int WantDraw(ServerState server, ServerRoom room, string userId, bool force)
    {
        if (SeatIn(room, userId, out var game, out int seat) is var e and not Ok)
        {
            return e;
        }

        if (game.DrawOfferBy == (seat ^ 1))
        {
            End(server, room, game, EndReason.DrawAgreed, -1);
            return Ok;
        }

        if (force || Guard(server, game, seat) != Ok || game.DrawOfferPly[seat] == game.Ply)
        {
            return Refused;
        }

        game.DrawOfferBy = seat;
        game.DrawOfferPly[seat] = game.Ply;
        Presence.Push(server, game.Seats[seat ^ 1], "onWantDraw", new DataObject());
        server.Bots.OnDrawOffer(room, game, seat ^ 1);
        return Ok;
    }

    /// <summary>"denyDraw": refuses the opponent's pending offer and tells the one who made it.</summary>
    public static int DenyDraw(ServerState server, ServerRoom room, string userId)
    {
        if (SeatIn(room, userId, out var game, out int seat) is var e and not Ok)
        {
            return e;
        }

        if (game.DrawOfferBy != (seat ^ 1))
        {
            return Refused;
        }

        game.DrawOfferBy = -1;
        Presence.Push(server, game.Seats[seat ^ 1], "onDenyDraw", new DataObject());
        return Ok;
    }

    /// <summary>A seated player leaves a running game, or stays away too long: the other player wins.</summary>
    public static void Forfeit(ServerState server, ServerRoom room, string userId)
    {
        if (room.Game is { } game && game.SeatOf(userId) is var seat and >= 0)
        {
            End(server, room, game, EndReason.Forfeit, seat ^ 1);
        }
    }

    /// <summary>Ends a running game without a result (staff closed the room); the log is still kept.</summary>
    public static void Abort(ServerState server, ServerRoom room)
    {
        if (room.Game is { } game)
        {
            End(server, room, game, EndReason.Aborted, -1);
        }
    }

    /// <summary>
    /// The end: the result is worked out and stored with the hand log in one transaction, then every member
    /// hears "onEndRoom" and each player "oPIC". Afterwards players who asked to leave go, and players who
    /// can no longer cover the stake are sent out.
    /// </summary>
    public static void End(ServerState server, ServerRoom room, RunningGame game, EndReason reason, int winnerSeat)
    {
        if (game.Ended)
        {
            return;
        }

        game.Ended = true;
        game.TurnTimer?.Cancel();
        room.Game = null;
        room.IsStartGame = false;
        bool draw = winnerSeat < 0;
        bool aborted = reason == EndReason.Aborted;
        var now = Now(server);

        var accounts = new Account?[] { server.Accounts.FindById(game.Seats[0]), server.Accounts.FindById(game.Seats[1]) };
        var changes = new SeatChange[2];
        var currencyLog = new List<CurrencyLogRecord>();
        if (!aborted && accounts[0] is { } red && accounts[1] is { } black)
        {
            changes = Settlement.Compute(red, black, game.Stake, draw, winnerSeat);
            for (int seat = 0; seat < 2; seat++)
            {
                Settlement.Apply(accounts[seat]!, changes[seat], game.Mode, draw, seat == winnerSeat);
                currencyLog.AddRange(Settlement.LogOf(accounts[seat]!, changes[seat], game.Log.HandId, draw, seat == winnerSeat, now));
                Rewards.RewardProgress.CountGame(server, accounts[seat]!, game.Mode, game.SpeedMode, !draw && seat == winnerSeat, now);
            }
        }

        var clients = new HandClient[2];
        for (int seat = 0; seat < 2; seat++)
        {
            clients[seat] = accounts[seat] is { } a ? ClientOf(a, seat) : new HandClient(game.Seats[seat], seat, 0, 0, 0);
        }

        // a game staff closed has no result: its log is cut short and neither player's history calls it a draw
        if (!aborted)
        {
            game.Log.End(now, clients[0], clients[1], draw, Math.Max(0, winnerSeat));
        }

        var statuses = Enumerable.Range(0, 2)
            .Select(seat => (game.Seats[seat], aborted ? HandLog.NoResult : draw ? 2 : seat == winnerSeat ? 0 : 1)).ToList();
        var hand = new StoredHand(game.Log.HandId, game.Log.OldHandId ?? string.Empty, room.RoomId, game.Log.Ts, game.Mode,
            game.SpeedMode, game.Stake, game.Log.ToDetail(), statuses);
        try
        {
            server.Accounts.StoreGame(aborted ? [] : accounts.OfType<Account>().ToList(), hand, currencyLog);
            room.LastHandId = hand.HandId; // the next game names only a game that was stored
        }
        catch (Exception e)
        {
            // nothing was written: the game ends without a result rather than with half of one
            server.Log.LogError(e, "Room {RoomId}: the result of game {HandId} could not be stored", room.RoomId, hand.HandId);
            changes = new SeatChange[2];
            accounts = [server.Accounts.FindById(game.Seats[0]), server.Accounts.FindById(game.Seats[1])];
        }

        server.Log.LogInformation("Room {RoomId}: game {HandId} ended by {Reason}, winner seat {Winner}", room.RoomId, hand.HandId, reason,
            winnerSeat);

        var rows = new List<DataObject>();
        for (int seat = 0; seat < 2; seat++)
        {
            if (accounts[seat] is not { } a)
            {
                continue;
            }

            rows.Add(GameMessages.EndRow(a.UserId, a.Coin, a.MMR, a.Exp, changes[seat].Coin, changes[seat].Mmr, changes[seat].Exp));
            if (room.Players.FirstOrDefault(p => p.UserId == a.UserId) is { } member)
            {
                member.CustomProperties.AddNumber("Coin", a.Coin);
            }
        }

        foreach (var player in room.Players)
        {
            player.IsReady = false;
        }

        Presence.PushRoom(server, room, "onEndRoom", new DataObject()
            .Add("Players", rows).AddNumber("WinnerId", Math.Max(0, winnerSeat)).Add("Draw", draw));
        foreach (var account in accounts.OfType<Account>())
        {
            Presence.Push(server, account.UserId, "oPIC", PlayerInfo(account));
        }

        AfterGame(server, room);
    }

    /// <summary>The balances and statistics a finished game changed, as "oPIC" carries them.</summary>
    public static DataObject PlayerInfo(Account a) => Rewards.RewardProgress.WithProgress(new DataObject()
        .Add("UserCurrency", new DataObject().AddNumber("Coin", a.Coin).AddNumber("Exp", a.Exp))
        .Add("UserStatistics", new DataObject()
            .AddNumber("MMR", a.MMR).AddNumber("DailyMMR", a.DailyMMR)
            .AddNumber("WinClassic", a.WinClassic).AddNumber("LoseClassic", a.LoseClassic).AddNumber("ByClassic", a.ByClassic)
            .AddNumber("WinHide", a.WinHide).AddNumber("LoseHide", a.LoseHide).AddNumber("ByHide", a.ByHide)), a);

    private static void AfterGame(ServerState server, ServerRoom room)
    {
        // a registered leave takes effect now: the room ends for the player as if it had closed
        foreach (var userId in room.LeaveAfterGame.ToList())
        {
            if (room.Find(userId) is not null)
            {
                Presence.Push(server, userId, "onRoomDestroy", new DataObject());
                RoomOperations.Leave(server, userId);
            }
        }

        room.LeaveAfterGame.Clear();
        if (!server.World.Rooms.ContainsKey(room.RoomId))
        {
            return;
        }

        foreach (var player in room.Players.Where(p => !CoversStake(server, room, p.UserId)).ToList())
        {
            // he sees his result first; a start meanwhile sends him out at once (TryStart)
            var userId = player.UserId;
            server.Scheduler.After(server.Options.ResultShowTime, () =>
            {
                if (server.World.RoomOf.TryGetValue(userId, out var current) && current == room && room.Game is null &&
                    room.Players.Any(p => p.UserId == userId) && !CoversStake(server, room, userId))
                {
                    Kick(server, userId);
                }
            });
        }

        server.Bots.AfterGame(room);
    }

    private static bool CoversStake(ServerState server, ServerRoom room, string userId) =>
        server.Accounts.FindById(userId) is { } account && account.Coin >= Math.Max(0, room.Stake);

    /// <summary>Sends a player out of the room because the stake is beyond their coins.</summary>
    public static void Kick(ServerState server, string userId)
    {
        Presence.Push(server, userId, "onLeaderClientKick", new DataObject().AddNumber("KickType", KickNotEnoughCoin));
        RoomOperations.Leave(server, userId);
    }
}
