using System.Diagnostics;
using LocalServer.Game.Referee;
using LocalServer.Operations;
using Microsoft.Extensions.Logging;

namespace LocalServer.Game.Bots;

/// <summary>
/// The server's bots as players: each is an account of its own, seated, readied and moved through the same
/// room and referee calls as a person. It searches off the state lock on the bot threads, from the public board
/// only, and plays its answer under the lock as a "fight" would, re-checked and dropped if the game moved on.
/// </summary>
public sealed class BotRoster(ServerState server) : IDisposable
{
    /// <summary>A bot resigns after this many of its own moves in a row judged lost by more than <see cref="ResignScore"/>.</summary>
    public const int ResignStreak = 3;

    public const int ResignScore = 1500;

    /// <summary>A draw offer is taken when the bot does not think itself better by more than this.</summary>
    public const int AcceptDrawBelow = 30;

    private Dictionary<string, int>? iqs;
    private BotThinkers? thinkers;

    private Dictionary<string, int>? fighters;

    private Dictionary<string, int> Iqs => iqs ??= server.Accounts.Bots().ToDictionary(b => b.UserId, b => b.IQ, StringComparer.Ordinal);

    /// <summary>The bots whose type is to play games, the ones quick play may seat.</summary>
    private Dictionary<string, int> Fighters => fighters ??= server.Accounts.Bots().Where(b => b.Type == BotAccounts.FightWithBot)
        .ToDictionary(b => b.UserId, b => b.IQ, StringComparer.Ordinal);

    private BotThinkers Thinkers => thinkers ??= new BotThinkers(server.Options.BotThinkers > 0
        ? server.Options.BotThinkers
        : Math.Max(1, Environment.ProcessorCount / 2));

    public bool IsBot(string userId) => Iqs.ContainsKey(userId);

    public int? IqOf(string userId) => Iqs.TryGetValue(userId, out var iq) ? iq : null;

    /// <summary>Reads the roster again (after bots were added or changed in the store).</summary>
    public void Reload()
    {
        iqs = null;
        fighters = null;
    }

    /// <summary>Asks for a bot to take the free seat of <paramref name="room"/> unless a person takes it first.</summary>
    public void RequestOpponent(ServerRoom room) =>
        server.Scheduler.After(server.Options.BotJoinDelay, () => SeatBot(room));

    private bool HasHuman(ServerRoom room) => room.Players.Any(p => !IsBot(p.UserId));

    private void SeatBot(ServerRoom room)
    {
        if (!server.World.Rooms.TryGetValue(room.RoomId, out var current) || current != room || room.Game is not null ||
            room.Players.Count != 1 || !HasHuman(room) || room.FreeSeat() < 0 || !room.IsOpen)
        {
            return;
        }

        var human = server.Accounts.FindById(room.Players[0].UserId);
        int wanted = Math.Clamp(20 + ((human?.MMR ?? 1000) - 900) / 4, 0, BotLevel.MaxIq);
        var stake = Math.Max(0, room.Stake);
        var pick = Fighters
            .Where(b => !server.World.RoomOf.ContainsKey(b.Key))
            .Select(b => (Id: b.Key, Iq: b.Value, Account: server.Accounts.FindById(b.Key)))
            .Where(b => b.Account is not null && b.Account.Coin >= stake)
            .OrderBy(b => Math.Abs(b.Iq - wanted)).ThenBy(_ => Random.Shared.Next())
            .FirstOrDefault();
        if (pick.Id is null)
        {
            server.Log.LogInformation("Room {RoomId}: no bot free to play", room.RoomId);
            return;
        }

        var joined = RoomOperations.Join(server, pick.Id, room.RoomId, asLooker: false, room.RoomPass);
        if ((joined.Data.GetInt("e") ?? -1) != RoomOperations.Ok)
        {
            return;
        }

        server.Log.LogInformation("Room {RoomId}: bot {BotId} (IQ {Iq}) sits down", room.RoomId, pick.Id, pick.Iq);
        if (room.Players.FirstOrDefault(p => p.UserId == pick.Id) is { } member)
        {
            RoomOperations.SetReady(server, room, member, true);
        }
    }

    /// <summary>
    /// After a game a bot waits for the person to get ready, as a human opponent would: any ready takes the result
    /// off the room screen, and the person should see it first.
    /// </summary>
    public void AfterGame(ServerRoom room) => PlayerLeft(room);

    /// <summary>A person got ready: the bots seated with him follow a moment later.</summary>
    public void PersonReady(ServerRoom room)
    {
        foreach (var bot in room.Players.Where(p => IsBot(p.UserId) && !p.IsReady).ToList())
        {
            server.Scheduler.After(server.Options.BotThinkDelay * 2, () =>
            {
                if (server.World.Rooms.TryGetValue(room.RoomId, out var current) && current == room && room.Game is null &&
                    room.Players.Contains(bot) && !bot.IsReady && room.Players.Any(p => !IsBot(p.UserId) && p.IsReady))
                {
                    RoomOperations.SetReady(server, room, bot, true);
                }
            });
        }
    }

    /// <summary>Bots do not stay in a room without a person.</summary>
    public void PlayerLeft(ServerRoom room)
    {
        if (!server.World.Rooms.ContainsKey(room.RoomId) || HasHuman(room))
        {
            return;
        }

        foreach (var bot in room.Players.Where(p => IsBot(p.UserId)).ToList())
        {
            RoomOperations.Leave(server, bot.UserId);
        }
    }

    /// <summary>The referee's call when a turn begins: a bot to move starts thinking.</summary>
    public void OnTurn(ServerRoom room, RunningGame game)
    {
        var botId = game.Seats[game.SideToMove];
        if (!Iqs.TryGetValue(botId, out var iq))
        {
            return;
        }

        var now = server.NowMs;
        var limits = BotLevel.For(iq, server.Options.BotMoveBudget);
        var left = TimeSpan.FromMilliseconds(Math.Max(10, Math.Min((game.TurnDeadline - now) / 3, game.Remaining[game.SideToMove] / 20)));
        if (limits.Budget > left)
        {
            limits = limits with { Budget = left };
        }

        var (codes, hidden) = Snapshot(game.Position);
        _ = PlayAsync(room, game, game.Ply, botId, codes, hidden, limits);
    }

    /// <summary>The public board: the core's codes and which pieces are face down.</summary>
    public static (byte[] Codes, byte[] Hidden) Snapshot(GamePosition position)
    {
        var codes = position.Codes.ToArray();
        var hidden = new byte[GamePosition.Squares];
        foreach (var piece in position.Pieces)
        {
            if (piece.Square >= 0 && !piece.IsShow)
            {
                hidden[piece.Square] = 1;
            }
        }

        return (codes, hidden);
    }

    private async Task PlayAsync(ServerRoom room, RunningGame game, int ply, string botId, byte[] codes, byte[] hidden, SearchLimits limits)
    {
        var started = Stopwatch.GetTimestamp();
        SearchResult result;
        try
        {
            result = await Thinkers.Think(codes, hidden, game.SideToMove, limits);
        }
        catch (Exception e) when (e is OperationCanceledException or InvalidOperationException)
        {
            return;
        }

        var wait = server.Options.BotThinkDelay - Stopwatch.GetElapsedTime(started);
        if (wait > TimeSpan.Zero)
        {
            await Task.Delay(wait);
        }

        if (!await TryLockAsync())
        {
            return;
        }

        try
        {
            if (room.Game != game || game.Ply != ply || game.Ended)
            {
                return;
            }

            int seat = game.SeatOf(botId);
            var streaks = game.LosingStreaks;
            streaks[seat] = result.BestScore < -ResignScore ? streaks[seat] + 1 : 0;
            if (streaks[seat] >= ResignStreak && GameReferee.Resign(server, room, botId) == GameReferee.Ok)
            {
                return;
            }

            foreach (var (from, to, _) in result.Ranked)
            {
                if (game.Position.At(from) is { } piece && GameReferee.Fight(server, room, botId, piece.Id, to % 9, to / 9) == GameReferee.Ok)
                {
                    return;
                }
            }

            // every move it found is banned: it waits for its clock, as a person would
        }
        finally
        {
            Release();
        }
    }

    /// <summary>The referee's call when a bot is offered a draw: it answers after a moment.</summary>
    public void OnDrawOffer(ServerRoom room, RunningGame game, int botSeat)
    {
        if (IsBot(game.Seats[botSeat]))
        {
            _ = AnswerDrawAsync(room, game, botSeat);
        }
    }

    private async Task AnswerDrawAsync(ServerRoom room, RunningGame game, int botSeat)
    {
        await Task.Delay(server.Options.BotThinkDelay);
        if (!await TryLockAsync())
        {
            return;
        }

        try
        {
            if (room.Game != game || game.DrawOfferBy != (botSeat ^ 1))
            {
                return;
            }

            var (codes, hidden) = Snapshot(game.Position);
            var botId = game.Seats[botSeat];
            if (BotEvaluation.Evaluate(codes, hidden, botSeat) <= AcceptDrawBelow)
            {
                GameReferee.WantDraw(server, room, botId, force: true);
            }
            else
            {
                GameReferee.DenyDraw(server, room, botId);
            }
        }
        finally
        {
            Release();
        }
    }

    private async Task<bool> TryLockAsync()
    {
        try
        {
            await server.Lock.WaitAsync();
            return true;
        }
        catch (ObjectDisposedException)
        {
            return false;
        }
    }

    private void Release()
    {
        try
        {
            server.Lock.Release();
        }
        catch (ObjectDisposedException)
        {
            // the server stopped meanwhile
        }
    }

    public void Dispose() => thinkers?.Dispose();
}

/// <summary>The call other features use to give a waiting player a bot opponent.</summary>
public static class BotSeating
{
    public static void RequestOpponent(ServerState server, ServerRoom room) => server.Bots.RequestOpponent(room);
}
