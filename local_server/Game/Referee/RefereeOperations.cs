/*
 * Maps the in-game request names to GameReferee calls. Handlers pass through InRoom, which finds
 * the caller's room, runs the call and wraps its int code in the reply. Only the shape of the
 * parameters is checked here; turn, clock and legality are judged by the referee.
 */
using LocalServer.Operations;
using Networking;

namespace LocalServer.Game.Referee;

/// <summary>The in-game requests: a move ("fight"), resign, draw offer and answer. The rules are the referee's.</summary>
public sealed class RefereeOperations : IOperationModule
{
    public void Register(OperationTable table)
    {
        table.Add("fight", Fight);
        table.Add("wantLost", (context) => InRoom(context, (server, room, me) => GameReferee.Resign(server, room, me)));
        // A missing IsForce counts as false, an offer, yet it still ends the game in a draw if the
        // opponent's offer is pending.
        table.Add("wantDraw", (context) => InRoom(context, (server, room, me) =>
            GameReferee.WantDraw(server, room, me, context.Parameters.GetBoolean("IsForce") ?? false)));
        table.Add("denyDraw", (context) => InRoom(context, (server, room, me) => GameReferee.DenyDraw(server, room, me)));
    }

    private static ValueTask<Reply> InRoom(OperationContext context, Func<ServerState, ServerRoom, string, int> run)
    {
        // The user id comes from the session, not the parameters, so a request acts only for its
        // sender.
        var me = context.Connection.Session!.UserId;
        int e = context.Server.World.RoomOf.TryGetValue(me, out var room) ? run(context.Server, room, me) : GameReferee.NotInRoom;
        return ValueTask.FromResult(Reply.Result(e));
    }

    /// <summary>A whole number, or none when the value is missing, not a number or has a fraction.</summary>
    private static int? Whole(DataObject data, string key) =>
        data.GetDouble(key) is { } d && d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue ? (int)d : data[key] is int i ? i : null;

    private static ValueTask<Reply> Fight(OperationContext context) => InRoom(context, (server, room, me) =>
    {
        var p = context.Parameters;
        var pos = p.GetDataObject("Pos");
        // X of 4.0 passes as 4, while 4.5 or a missing value is refused. Board range is left to
        // GameReferee.Fight, where X 4, Y 9 becomes square 85.
        if (Whole(p, "Id") is not { } id || pos is null || Whole(pos, "X") is not { } x || Whole(pos, "Y") is not { } y)
        {
            return GameReferee.Refused;
        }

        return GameReferee.Fight(server, room, me, id, x, y);
    });
}
