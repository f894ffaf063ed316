using System.Numerics;
using Networking;
using Platform;
using Rules;
using Tavrin;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniSound;

/// <summary>
/// The board of a game room: draws a position, lets the local player pick one of his pieces and tap one of its
/// legal destinations, sends that move, and applies the moves the server announces with a short slide. It also
/// keeps the captured-piece trays, the last-move marks and the check and mate markers. The position changes only
/// through <see cref="Clear"/>, <see cref="NewGame"/> and <see cref="Fight"/>; the replay viewer drives it the same way.
/// </summary>
public partial class ChineseChessRoomPopup : Behaviour
{
    public const float SlideSeconds = 0.1f;

    // ---- scene parts ----
    public Node? baseTransf;
    public Node? xTransf;
    public Node? yTransf;
    public UIChooseChessController? uiChooseChessController;
    public ChessController? chessControllerObj;
    public DebugController? debugControllerObj;
    public ChessController? deadChessControllerObj;
    public Node? redDeadParent;
    public Node? blackDeadParent;
    public Node? firstLastPosTransf;
    public Node? secondLastPosTransf;
    public Node? chieuTuongTransf;
    public Node? chieuHetTransf;

    /// <summary>A ring around the king in check or mate, so the marker points at the king it is about.</summary>
    public Node? checkKingTransf;

    // ---- state ----
    public Vector2[,] boardPos = new Vector2[ChessBoard.RowBoard, ChessBoard.ColumnBoard];
    public Vector2[,] boardPosReverse = new Vector2[ChessBoard.RowBoard, ChessBoard.ColumnBoard];
    public bool isReverse;
    public float deltaYSub = 0.2f;
    public ChessBoard? chessBoard;
    public List<Chess> redChessLst = new();
    public List<Chess> blackChessLst = new();
    public Chess? redKingChess;
    public Chess? blackKingChess;
    public List<Chess> redDeadChessLst = new();
    public List<Chess> blackDeadChessLst = new();
    public List<CustomVector2> lastPosLst = new();
    public int currentTeam;
    public int chineseChessMode;
    public List<ChessController> chessControllerLst = new();
    public List<DebugController> debugControllerLst = new();
    public List<ChessController> redDeadChessControllerLst = new();
    public List<ChessController> blackDeadChessControllerLst = new();
    public ChessController? currentChessControllerSelect;

    private Tween? slide;

    protected override void OnCreated()
    {
        ComputeGeometry();
        chessControllerObj?.Node.SetActive(false);
        deadChessControllerObj?.Node.SetActive(false);
        if (debugControllerObj != null && debugControllerObj.Node.ActiveSelf) debugControllerObj.Node.SetActive(false);
    }

    /// <summary>Both position grids from the three geometry markers; rows 5..9 sit a river gap lower.</summary>
    public void ComputeGeometry()
    {
        if (baseTransf == null || xTransf == null || yTransf == null) return;
        var b = baseTransf.LocalPosition;
        float dx = (xTransf.LocalPosition.X - b.X) * 0.125f;
        float dy = (b.Y - yTransf.LocalPosition.Y) / 9f;
        for (int i = 0; i < ChessBoard.ColumnBoard; i++)
        {
            for (int j = 0; j < ChessBoard.RowBoard; j++)
            {
                float x = b.X + dx * i;
                float y = b.Y - dy * j;
                if (j > 4) y -= dy * deltaYSub;
                boardPos[j, i] = new Vector2(x, y);
                boardPosReverse[9 - j, 8 - i] = new Vector2(x, y);
            }
        }
    }

    public Vector2[,] GetBoardPos() => isReverse ? boardPosReverse : boardPos;

    /// <summary>Where a board point is drawn in the grid in use.</summary>
    public Vector2 ScreenPoint(CustomVector2 point) => GetBoardPos()[point.Y, point.X];

    // ---- setting up a position ----

    /// <summary>The standard start layout of a mode, unturned and Red to move, nothing captured, no last move.</summary>
    public void Clear(int mode)
    {
        CompleteSlide();
        OnChessControllerSelect(null);
        HideMarkers();
        chineseChessMode = mode;
        // a waiting board never keeps the last game's turn or Black's view of it
        currentTeam = (int)Team.Red;
        isReverse = false;
        ResetPosition();
        foreach (var piece in StartLayout.CreatePieces(mode))
        {
            Place(piece);
            (piece.team == Team.Red ? redChessLst : blackChessLst).Add(piece);
            if (piece.Id == -17) redKingChess = piece;
            if (piece.Id == 17) blackKingChess = piece;
        }
        lastPosLst = new List<CustomVector2>();
        ReDraw();
        ReDrawChessEat();
    }

    /// <summary>
    /// A position from the server (or a replay). The board keeps and changes the very pieces and last-move list it
    /// is given. Pieces off the board are left out with a log line.
    /// </summary>
    public void NewGame(int mode, List<Chess> chessLst, List<Chess> chessDeadLst, int teamFirst, List<CustomVector2> lastPosLst,
        bool isReverse)
    {
        CompleteSlide();
        OnChessControllerSelect(null);
        HideMarkers();
        chineseChessMode = mode;
        this.isReverse = isReverse;
        ResetPosition();
        currentTeam = teamFirst;
        foreach (var piece in chessLst)
        {
            if (!piece.currentPosition.IsBoardPoint())
            {
                xDebug.LogError("Piece " + piece.Id + " off the board at " + piece.currentPosition + " left out");
                continue;
            }
            Place(piece);
            if (piece.Id < 0)
            {
                redChessLst.Add(piece);
                if (piece.Id == -17) redKingChess = piece;
            }
            else if (piece.Id > 0)
            {
                blackChessLst.Add(piece);
                if (piece.Id == 17) blackKingChess = piece;
            }
        }
        foreach (var dead in chessDeadLst)
        {
            if (dead.Id < 0) redDeadChessLst.Add(dead);
            else if (dead.Id > 0) blackDeadChessLst.Add(dead);
        }
        this.lastPosLst = lastPosLst;
        ReDraw();
        ReDrawChessEat();
    }

    private void ResetPosition()
    {
        chessBoard = new ChessBoard(ChessBoard.NewGrid());
        redChessLst.Clear();
        blackChessLst.Clear();
        redDeadChessLst.Clear();
        blackDeadChessLst.Clear();
        // an old game's king must never filter the moves of a position that has none
        redKingChess = null;
        blackKingChess = null;
    }

    private void Place(Chess piece) => chessBoard!.board[piece.currentPosition.Y, piece.currentPosition.X] = piece;

    // ---- applying a move ----

    /// <summary>
    /// Applies one move the server announced: the mover "i" of the side to move goes to "p" (taking what stands
    /// there), is revealed when the move says so, the turn passes, a captured record joins its tray, and the
    /// mover slides to its point. A malformed move is refused whole, before anything changes.
    /// </summary>
    public void Fight(DataObject? gsChess, DataObject? gsChessEat, int nextTeam, List<CustomVector2> lastPosLst)
    {
        if (!CanApply(gsChess, lastPosLst, out var why))
        {
            xDebug.LogError("Move refused, " + why + ": " + gsChess?.ToLogJson());
            return;
        }
        var to = ReadPoint(gsChess!.GetDataObject("p")!);
        var others = currentTeam == (int)Team.Red ? blackChessLst : redChessLst;
        int id = gsChess.GetInt("i") ?? 0;
        var mover = (currentTeam == (int)Team.Red ? redChessLst : blackChessLst).Find(c => c.Id == id)!;
        var victim = chessBoard!.board[to.Y, to.X];
        if (victim == mover) victim = null;

        CompleteSlide();
        this.lastPosLst = lastPosLst;
        if (victim != null) others.Remove(victim);
        var from = mover.currentPosition;
        chessBoard.board[from.Y, from.X] = null;
        chessBoard.board[to.Y, to.X] = mover;
        mover.SetCurrentPosition(to);
        if (gsChess.ContainsKey("s"))
        {
            mover.SetIsShow(chineseChessMode != (int)ChineseChessMode.Hide || (gsChess.GetBoolean("s") ?? true));
            mover.SetIdChess(gsChess.GetInt("ic") ?? mover.Id);
        }
        currentTeam = nextTeam;
        if (gsChessEat != null) AddCaptured(gsChessEat);

        var view = GetChessController(id);
        if (view == null)
        {
            ReDraw();
            ReDrawChessEat();
            return;
        }
        bool captured = victim != null;
        view.Node.SetAsLastSibling();
        var target = ScreenPoint(to);
        slide = view.Node.LocalMoveTo(new Vector3(target.X, target.Y, 0), SlideSeconds).SetEase(Ease.Flash).OnComplete(() =>
        {
            slide = null;
            ReDraw();
            ReDrawChessEat();
            if (captured) SoundManager.PlaySound(SoundConstanceId.Kill59c628f1dce84);
        });
    }

    /// <summary>The tray record of a captured piece, face up as the local user may see it.</summary>
    private void AddCaptured(DataObject gsChessEat)
    {
        int id = gsChessEat.GetInt("i") ?? 0;
        bool shown = gsChessEat.GetBoolean("s") ?? true;
        var record = new Chess(id, new CustomVector2(0, 0), shown);
        if (id < 0) redDeadChessLst.Add(record);
        else if (id > 0) blackDeadChessLst.Add(record);

        var local = NetworkingAPI.LocalPlayer;
        if (local != null)
        {
            if (chineseChessMode != (int)ChineseChessMode.Hide) record.SetIsShow(true);
            // in Hide each player sees what he took from the other side
            else if (local.PlayerId == (int)Team.Red && id > 0) record.SetIsShow(true);
            else if (local.PlayerId == (int)Team.Black && id < 0) record.SetIsShow(true);
        }
        if (record.IsShow && gsChessEat.ContainsKey("ic")) record.SetIdChess(gsChessEat.GetInt("ic") ?? id);
    }

    /// <summary>
    /// Whether a move announced by the server can be applied: a point "p" on the board, a mover "i" of the side to
    /// move, nothing of its own side on the point, and a last move of none or two board points.
    /// </summary>
    public bool CanApply(DataObject? gsChess, List<CustomVector2>? lastPosLst, out string why)
    {
        why = string.Empty;
        if (chessBoard == null) why = "no position yet";
        else if (gsChess?.GetDataObject("p") is not { } p || !ReadPoint(p).IsBoardPoint()) why = "no point on the board";
        else if (!IsLastMove(lastPosLst)) why = "its last-move points are not two points of the board";
        else
        {
            int id = gsChess.GetInt("i") ?? 0;
            var mover = (currentTeam == (int)Team.Red ? redChessLst : blackChessLst).Find(c => c.Id == id);
            var victim = chessBoard.board[ReadPoint(p).Y, ReadPoint(p).X];
            var others = currentTeam == (int)Team.Red ? blackChessLst : redChessLst;
            if (mover == null) why = "no piece " + id + " of the side to move";
            else if (victim != null && victim != mover && !others.Contains(victim)) why = "it would take a piece of the mover's own side";
        }
        return why.Length == 0;
    }

    private static CustomVector2 ReadPoint(DataObject p) => new(p.GetInt("X") ?? 0, p.GetInt("Y") ?? 0);

    private static bool IsLastMove(List<CustomVector2>? points) =>
        points != null && (points.Count == 0 || (points.Count == 2 && points[0].IsBoardPoint() && points[1].IsBoardPoint()));

    /// <summary>A slide still running ends now, with its redraw, so the next move starts from a drawn position.</summary>
    private void CompleteSlide()
    {
        var running = slide;
        slide = null;
        if (running is { IsActive: true }) running.Complete(true);
    }

    // ---- drawing ----

    /// <summary>Every live piece on its point, the last-move marks, and the check or mate marker of the side to move.</summary>
    public void ReDraw()
    {
        int index = 0;
        foreach (var piece in redChessLst) ShowPiece(index++, piece);
        foreach (var piece in blackChessLst) ShowPiece(index++, piece);
        for (int i = index; i < chessControllerLst.Count; i++) chessControllerLst[i].Item = null;

        if (lastPosLst.Count >= 2)
        {
            ShowAt(firstLastPosTransf, lastPosLst[0]);
            ShowAt(secondLastPosTransf, lastPosLst[1]);
        }
        else
        {
            firstLastPosTransf?.SetActive(false);
            secondLastPosTransf?.SetActive(false);
        }

        var king = currentTeam == (int)Team.Black ? blackKingChess : redKingChess;
        var side = currentTeam == (int)Team.Black ? blackChessLst : redChessLst;
        var grid = chessBoard?.board;
        if (king != null && grid != null && king.CanDead(grid, redChessLst, blackChessLst, chineseChessMode))
        {
            bool canMove = false;
            foreach (var piece in side)
            {
                if (LegalDestinations(piece).Count == 0) continue;
                canMove = true;
                break;
            }
            chieuHetTransf?.SetActive(!canMove);
            chieuTuongTransf?.SetActive(canMove);
            ShowAt(checkKingTransf, king.currentPosition);
            if (canMove) SoundManager.PlaySound(SoundConstanceId.ChieuTuong59eda0ff076b0);
        }
        else
        {
            chieuTuongTransf?.SetActive(false);
            chieuHetTransf?.SetActive(false);
            checkKingTransf?.SetActive(false);
        }
    }

    private void ShowPiece(int index, Chess piece)
    {
        ChessController? view = index < chessControllerLst.Count ? chessControllerLst[index] : Clone(chessControllerObj, chessControllerLst);
        if (view == null) return;
        view.Item = piece;
        view.SetPosition(ScreenPoint(piece.currentPosition));
    }

    private static ChessController? Clone(ChessController? template, List<ChessController> into, Node? parent = null)
    {
        if (template == null) return null;
        var copy = Node.Instantiate(template, parent ?? template.Node.Parent);
        into.Add(copy);
        return copy;
    }

    private void ShowAt(Node? marker, CustomVector2 point)
    {
        if (marker == null || !point.IsBoardPoint()) return;
        var p = ScreenPoint(point);
        marker.LocalPosition = new Vector3(p.X, p.Y, 0);
        marker.SetActive(true);
    }

    /// <summary>The captured pieces in their trays: each side's losses in the tray on that side of the board.</summary>
    public void ReDrawChessEat()
    {
        var redTray = isReverse ? blackDeadChessLst : redDeadChessLst;
        var blackTray = isReverse ? redDeadChessLst : blackDeadChessLst;
        FillTray(redDeadParent, redDeadChessControllerLst, redTray);
        FillTray(blackDeadParent, blackDeadChessControllerLst, blackTray);
    }

    private void FillTray(Node? parent, List<ChessController> views, List<Chess> pieces)
    {
        if (parent == null) return;
        while (views.Count < pieces.Count && Clone(deadChessControllerObj, views, parent) != null)
        {
        }
        for (int i = 0; i < views.Count; i++) views[i].Item = i < pieces.Count ? pieces[i] : null;
    }

    private void HideMarkers()
    {
        firstLastPosTransf?.SetActive(false);
        secondLastPosTransf?.SetActive(false);
        chieuTuongTransf?.SetActive(false);
        chieuHetTransf?.SetActive(false);
        checkKingTransf?.SetActive(false);
    }

    /// <summary>The first board piece view showing the piece with this id.</summary>
    public ChessController? GetChessController(int id) => chessControllerLst.Find(v => v.Item != null && v.Item.Id == id);

    /// <summary>Where a piece may go now: its moves by the rules, less those that leave its own king attacked.</summary>
    public List<CustomVector2> LegalDestinations(Chess piece)
    {
        var grid = chessBoard?.board;
        return piece.GetPointFightAvailableLst(piece.GetPointFightLst(grid, chineseChessMode), grid, redKingChess, blackKingChess,
            redChessLst, blackChessLst, chineseChessMode) ?? new List<CustomVector2>();
    }

    // ---- taps ----

    /// <summary>A tap on a board piece (or none, to deselect): selects the local player's own piece on his turn.</summary>
    public void OnChessControllerSelect(ChessController? chessController)
    {
        if (chessController?.Item == null || chessController == currentChessControllerSelect)
        {
            Deselect();
            return;
        }
        var local = NetworkingAPI.LocalPlayer;
        if (!NetworkingAPI.InRoom || local == null) return;
        var piece = chessController.Item;
        if ((int)piece.team != currentTeam || (int)piece.team != local.PlayerId || NetworkingAPI.Room?.IsStartGame != true)
        {
            Deselect();
            return;
        }

        currentChessControllerSelect = chessController;
        if (uiChooseChessController != null)
        {
            var at = chessController.Node.LocalPosition;
            uiChooseChessController.Node.LocalPosition = new Vector3(at.X, at.Y, 0);
            uiChooseChessController.Node.SetActive(true);
        }

        var destinations = LegalDestinations(piece);
        for (int i = 0; i < destinations.Count; i++)
        {
            DebugController? marker = i < debugControllerLst.Count ? debugControllerLst[i] : CloneMarker();
            if (marker == null) break;
            marker.Item = destinations[i];
            marker.SetCapture(chessBoard?.board[destinations[i].Y, destinations[i].X] != null);
            marker.Show(ScreenPoint(destinations[i]));
        }
        for (int i = destinations.Count; i < debugControllerLst.Count; i++) debugControllerLst[i].Hide();
    }

    private DebugController? CloneMarker()
    {
        if (debugControllerObj == null) return null;
        var copy = Node.Instantiate(debugControllerObj, debugControllerObj.Node.Parent);
        debugControllerLst.Add(copy);
        return copy;
    }

    private void Deselect()
    {
        currentChessControllerSelect = null;
        uiChooseChessController?.Node.SetActive(false);
        foreach (var marker in debugControllerLst) marker.Hide();
    }

    /// <summary>A tap on a destination marker: sends the move; the board changes only when the server announces it.</summary>
    public void OnDebugControllerSelect(DebugController? debugController)
    {
        if (debugController == null)
        {
            OnChessControllerSelect(null);
            return;
        }
        var piece = currentChessControllerSelect?.Item;
        if (piece == null) return;
        var point = debugController.Item;
        if (!piece.ValidatePointFight(chessBoard?.board, point, redKingChess, blackKingChess, redChessLst, blackChessLst, chineseChessMode))
            return;
        NetworkingAPI.Fight(piece.Id, new DataObject().AddNumber("X", point.X).AddNumber("Y", point.Y), OnFightReply);
    }

    private void OnFightReply(OperationResponse response)
    {
        int e = response.ScriptData.GetInt("e") ?? 0;
        if (e == (int)Common.RoomErrorCode.FightBan2)
            UIManager.MessageBanner(LocalizationManager.GetText(LocalizationConstanceId.cant_check_10_times));
        else if (e == (int)Common.RoomErrorCode.FightBan)
            UIManager.MessageBanner(LocalizationManager.GetText(LocalizationConstanceId.cant_fight_3_times));
        else
            OnChessControllerSelect(null);
    }
}
