using LocalServer.Game.HandLogs;
using LocalServer.Operations;
using Microsoft.Extensions.Logging;

namespace LocalServer.Game.Referee;

/// <summary>
/// Players whose socket dropped while they were in a room. A seated player of a running game who is not back
/// within the game's grace period loses it; anyone not back when the session's resume window has passed
/// leaves the room, so no seat is held for good. Coming back (sign-in or "reconnect") cancels both, and a
/// player who comes back into a running game is sent the position after the reply.
/// </summary>
public sealed class Disconnects(ServerState server)
{
    private readonly Dictionary<string, (ScheduledCall? Grace, ScheduledCall Free)> away = new(StringComparer.Ordinal);

    public bool IsAway(string userId) => away.ContainsKey(userId);

    /// <summary>The player's socket closed without a logout.</summary>
    public void Detached(string userId)
    {
        Cancel(userId);
        if (!server.World.RoomOf.TryGetValue(userId, out var room))
        {
            return;
        }

        ScheduledCall? grace = null;
        if (room.Game is { } game && game.SeatOf(userId) is var seat and >= 0)
        {
            game.Log.Player(HandLog.PlayerDisconnect, server.NowMs, userId, seat);
            grace = server.Scheduler.After(server.Options.GameDisconnectGrace, () =>
            {
                if (StillAway(userId) && room.Game == game)
                {
                    server.Log.LogInformation("Room {RoomId}: {UserId} did not come back to the game", room.RoomId, userId);
                    GameReferee.Forfeit(server, room, userId);
                }
            });
        }

        var free = server.Scheduler.After(server.Options.SessionResumeWindow, () =>
        {
            away.Remove(userId);
            if (StillAway(userId) && server.World.RoomOf.ContainsKey(userId))
            {
                server.Log.LogInformation("{UserId} did not come back; leaving the room", userId);
                RoomOperations.Leave(server, userId);
            }
        });
        away[userId] = (grace, free);
    }

    /// <summary>The player signed in or resumed; <paramref name="context"/> is the operation whose reply carries the room.</summary>
    public void Returned(string userId, OperationContext context)
    {
        Cancel(userId);
        if (!server.World.RoomOf.TryGetValue(userId, out var room))
        {
            return;
        }

        if (room.Game is not { } game)
        {
            // both may have been ready while this player was away
            context.AfterReply(() => GameReferee.TryStart(server, room));
            return;
        }

        if (game.SeatOf(userId) is var seat and >= 0)
        {
            game.Log.Player(HandLog.PlayerReJoinRoom, context.NowMs, userId, seat);
        }

        // the client takes the room from the reply and only then reads room events
        context.AfterReply(() =>
        {
            if (server.World.RoomOf.TryGetValue(userId, out var current) && current == room)
            {
                GameReferee.SendPosition(server, room, userId);
            }
        });
    }

    private bool StillAway(string userId) => server.Sessions.ForUser(userId)?.Connection is null;

    private void Cancel(string userId)
    {
        if (away.Remove(userId, out var timers))
        {
            timers.Grace?.Cancel();
            timers.Free.Cancel();
        }
    }
}
