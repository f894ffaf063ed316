using Tavrin;
using Networking;
using Rules;

/// <summary>
/// One recorded game as the replay viewer plays it back: every room action ordered by time, the stake, the
/// modes, the start time (time zero of the replay) and the start position. Built once and never changed; the
/// viewer copies the start pieces whenever it rebuilds a position, so one record replays any number of times.
/// </summary>
public class UIAdminToolGetDetailHandLogItem
{
    public string? HandId;

    /// <summary>The hand played before this one in the same room; none or empty when there is none.</summary>
    public string? OldHandId;

    public DetailHandLogItem[] Details;

    /// <summary>Spectators in the room when the hand started.</summary>
    public int LookerCount;

    public int Coin;
    public long Ts;
    public int SpeedMode;
    public int Mode;
    public ChessBoard Board;

    /// <summary>The start position's pieces in the order they were listed (the grid keeps the last one on a point).</summary>
    public IReadOnlyList<Chess> BoardPieces { get; }

    private UIAdminToolGetDetailHandLogItem(DataObject data, IReadOnlyList<object?> details)
    {
        HandId = data.GetString("HID");
        OldHandId = data.GetString("OHID");
        var records = new List<DetailHandLogItem>();
        foreach (var element in details)
        {
            if (element is not DataObject record)
            {
                xDebug.LogError("Hand log " + HandId + ": a record that is not an object is left out");
                continue;
            }
            if (DetailHandLogItem.Create(record) is { } built) records.Add(built);
        }
        // a stable sort: records with equal times keep the server's order
        Details = records.OrderBy(r => r.Ts).ToArray();
        LookerCount = data.GetInt("Lc") ?? 0;
        Coin = data.GetInt("W") ?? 0;
        Ts = data.GetLong("Ts") ?? 0;
        SpeedMode = data.GetInt("SM") ?? 0;
        Mode = data.GetInt("M") ?? 0;

        var pieces = data.GetList("B") is { } board ? BoardOf(board) : StartLayout.CreatePieces(Mode == 0 ? 0 : (int)ChineseChessMode.Hide);
        var grid = ChessBoard.NewGrid();
        foreach (var piece in pieces) grid[piece.currentPosition.Y, piece.currentPosition.X] = piece;
        BoardPieces = pieces;
        Board = new ChessBoard(grid);
    }

    /// <summary>
    /// The record of a detail object, or none when it holds no list "D" (then it is no hand the viewer can play)
    /// or is missing; the reason is logged.
    /// </summary>
    public static UIAdminToolGetDetailHandLogItem? Create(DataObject? data)
    {
        if (data == null) return null;
        if (data.GetList("D") is not { } details)
        {
            xDebug.LogError("Hand log " + data.GetString("HID") + " has no record list \"D\"; it cannot be replayed");
            return null;
        }
        return new UIAdminToolGetDetailHandLogItem(data, details);
    }

    /// <summary>The pieces of "B"; a piece without its point, or with a point off the board, is left out with a log line.</summary>
    private List<Chess> BoardOf(IReadOnlyList<object?> elements)
    {
        var pieces = new List<Chess>();
        foreach (var element in elements)
        {
            var p = (element as DataObject)?.GetDataObject("p");
            var point = new CustomVector2(p?.GetInt("X") ?? 0, p?.GetInt("Y") ?? 0);
            if (element is not DataObject piece || p == null || !point.IsBoardPoint())
            {
                xDebug.LogError("Hand log " + HandId + ": a board piece without a point on the board is left out: " +
                    (element as DataObject)?.ToLogJson());
                continue;
            }
            int id = piece.GetInt("i") ?? 0;
            var chess = new Chess(id, point, piece.GetBoolean("s") ?? false);
            if (chess.chineseChessType == ChineseChessType.King) chess.SetIsShow(true);
            chess.SetIdChess(piece.GetInt("ic") ?? id);
            pieces.Add(chess);
        }
        return pieces;
    }
}
