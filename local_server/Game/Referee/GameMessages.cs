using Networking;

namespace LocalServer.Game.Referee;

/// <summary>
/// The game-state events as the room screen reads them. A piece's identity ("ic") goes out only once it is
/// public (the piece is face up, or was when captured), or to the player who captured it face down.
/// </summary>
public static class GameMessages
{
    private static DataObject Point(int square)
    {
        var p = GamePosition.PointOf(square);
        return new DataObject().AddNumber("X", p.X).AddNumber("Y", p.Y);
    }

    private static List<DataObject> LastMove(RunningGame game) =>
        game.LastMove is { } last ? [Point(last.From), Point(last.To)] : [];

    private static DataObject Clocks(RunningGame game, DataObject data) => data
        .AddNumber("c", game.SideToMove)
        .Add("rm", new List<long> { game.DeadlineOf(0), game.DeadlineOf(1) })
        .AddNumber("rm2", game.TurnDeadline)
        .AddNumber("rmL", game.TurnStartMs);

    /// <summary>A captured piece as <paramref name="viewerSeat"/> may see it (-1 for a spectator).</summary>
    public static DataObject Captured(GamePiece piece, int viewerSeat)
    {
        var data = new DataObject().AddNumber("i", piece.Id).Add("s", !piece.CapturedFaceDown);
        if (!piece.CapturedFaceDown || piece.CapturedBy == viewerSeat)
        {
            data.AddNumber("ic", piece.IdChess);
        }

        return data;
    }

    /// <summary>
    /// "onStartRoom" for one member: the whole position, so that a player who enters, re-enters or reconnects in
    /// the middle of a game sees it as it stands. Its "ts" sets the client's server clock, so it is the time of
    /// sending; the turn's start goes in "rmL".
    /// </summary>
    public static DataObject Start(RunningGame game, int viewerSeat, long nowMs)
    {
        var board = game.Position.Pieces.Where(p => p.Square >= 0).Select(p =>
        {
            var piece = new DataObject().AddNumber("i", p.Id).Add("p", Point(p.Square)).Add("s", p.IsShow);
            if (p.IsShow)
            {
                piece.AddNumber("ic", p.IdChess);
            }

            return piece;
        }).ToList();
        var captured = game.Position.Pieces.Where(p => p.Square < 0).Select(p => Captured(p, viewerSeat)).ToList();
        var data = new DataObject().AddNumber("ts", nowMs).Add("b", board).Add("cd", captured).Add("lp", LastMove(game));
        return Clocks(game, data);
    }

    /// <summary>"onUpdateRoom" after a move, for one member.</summary>
    public static DataObject Update(RunningGame game, in AppliedMove move, int viewerSeat)
    {
        var chess = new DataObject().AddNumber("i", move.Mover.Id).Add("p", Point(move.To)).Add("s", true).AddNumber("ic", move.Mover.IdChess);
        var data = Clocks(game, new DataObject()).Add("lp", LastMove(game)).Add("chess", chess);
        if (move.Captured is { } captured)
        {
            data.Add("cE", Captured(captured, viewerSeat));
        }

        return data;
    }

    /// <summary>One row of "onEndRoom": the new totals and what the game gave or took.</summary>
    public static DataObject EndRow(string userId, long coin, int mmr, int exp, long coinBonus, int mmrBonus, int expBonus) => new DataObject()
        .AddString("UserId", userId)
        .Add("CustomProperties", new DataObject().AddNumber("Coin", coin))
        .AddNumber("CoinBonus", coinBonus).AddNumber("MmrBonus", mmrBonus).AddNumber("ExpBonus", expBonus)
        .AddNumber("Mmr", mmr).AddNumber("Exp", exp).Add("IsReady", false);
}
