#if DEBUG
using System.Text;
using System.Text.Json;
using Networking;
using Platform;
using Tavrin;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;

/// <summary>
/// What the scripted window roads read back from the client (debug builds, only when
/// <see cref="FolderVariable"/> names a folder): the shown screens and popups and every board position in the
/// log when they change, and in "probe.json" there the canvas rectangles of every clickable node with its label,
/// so a script driving the window by mouse and keyboard knows where to click. Masked fields show only their mask.
/// </summary>
public sealed class WindowProbe : Behaviour
{
    public const string FolderVariable = "XIANGQI_WINDOW_PROBE";
    public const string FileName = "probe.json";
    private const double Interval = 0.15;

    private string folder = string.Empty;
    private string lastScreens = string.Empty;
    private readonly Dictionary<ChineseChessRoomPopup, string> lastBoards = new();
    private string lastWritten = string.Empty;
    private double nextWrite;
    private long sequence;

    public static WindowProbe? Attach(StartupScene scene)
    {
        var folder = Environment.GetEnvironmentVariable(FolderVariable);
        if (string.IsNullOrEmpty(folder)) return null;
        Directory.CreateDirectory(folder);
        return scene.AddManager<WindowProbe>(init: p => p.folder = folder);
    }

    protected override void OnAfterFrame()
    {
        var ui = UIManager.Instance;
        if (ui == null) return;
        var views = ui.ViewStack.Where(v => !v.IsDestroyed && v.Node.ActiveInHierarchy).Select(v => v.Node.Name).Distinct().ToList();
        var popups = ui.PopupStack.Where(p => !p.IsDestroyed && p.Node.ActiveInHierarchy).Select(p => p.Node.Name).ToList();
        var screens = string.Join(",", views) + " | " + string.Join(",", popups);
        if (screens != lastScreens)
        {
            lastScreens = screens;
            xDebug.Log("Probe: screens " + screens);
        }

        var boards = Node.Scene?.FindBehaviours<ChineseChessRoomPopup>().Where(b => b.Node.ActiveInHierarchy && b.chessBoard != null).ToList() ?? [];
        foreach (var board in boards)
        {
            var position = Position(board) + " turn " + board.currentTeam;
            if (lastBoards.TryGetValue(board, out var last) && last == position) continue;
            lastBoards[board] = position;
            xDebug.Log("Probe: board " + OwnerName(board) + " " + position);
        }
        foreach (var gone in lastBoards.Keys.Where(b => !boards.Contains(b)).ToList()) lastBoards.Remove(gone);

        if (Time.UnscaledTimeSinceStart < nextWrite) return;
        nextWrite = Time.UnscaledTimeSinceStart + Interval;
        Write(views, popups, boards);
    }

    private void Write(List<string> views, List<string> popups, List<ChineseChessRoomPopup> boards)
    {
        EngineHost.Current?.UpdateLayout();
        var root = Node.Scene!.Root;
        var nodes = new List<object>();
        Collect(root, nodes);
        var state = new Dictionary<string, object?>
        {
            ["views"] = views,
            ["popups"] = popups,
            ["loading"] = UIManager.IsShowingLoading,
            ["signedIn"] = NetworkingAPI.IsAuthentication,
            ["inRoom"] = NetworkingAPI.InRoom,
            ["gameRunning"] = NetworkingAPI.Room?.IsStartGame == true,
            ["localPlayer"] = NetworkingAPI.LocalPlayer?.PlayerId,
            ["nodes"] = nodes,
            ["boards"] = boards.Select(BoardState).ToList(),
        };
        var json = JsonSerializer.Serialize(state);
        if (json == lastWritten) return;
        lastWritten = json;
        sequence++;
        var text = "{\"seq\":" + sequence + "," + json[1..];
        var path = System.IO.Path.Combine(folder, FileName);
        var temporary = path + ".tmp";
        try
        {
            File.WriteAllText(temporary, text);
            File.Move(temporary, path, overwrite: true);
        }
        catch (IOException e)
        {
            xDebug.LogWarning("Probe: " + path + " could not be written: " + e.Message);
        }
    }

    private static void Collect(Node node, List<object> into)
    {
        if (!node.ActiveInHierarchy) return;
        string? kind = null;
        string? text = null;
        bool interactable = true;
        bool focused = false;
        foreach (var behaviour in node.GetBehaviours<Behaviour>())
        {
            if (!behaviour.Enabled) continue;
            switch (behaviour)
            {
                case TextInput input:
                    kind = "input";
                    text = input.DisplayText;
                    focused = Input.Focused == input;
                    interactable = input.IsInteractable();
                    break;
                case Toggle toggle:
                    kind = "toggle";
                    text = (toggle.IsOn ? "on " : "off ") + Label(node);
                    interactable = toggle.IsInteractable();
                    break;
                case Selectable selectable when kind == null:
                    kind = "button";
                    text = Label(node);
                    interactable = selectable.IsInteractable();
                    break;
                case IPointerClickHandler when kind == null:
                    kind = "click";
                    text = Label(node);
                    break;
            }
        }
        if (kind == null && node.GetBehaviour<Text>() is { } label && label.IsActiveAndEnabled && label.Content.Length > 0)
        {
            kind = "text";
            text = label.Content;
        }
        if (kind != null)
        {
            into.Add(new Dictionary<string, object?>
            {
                ["path"] = node.Path,
                ["kind"] = kind,
                ["rect"] = RectOf(node),
                ["text"] = text is { Length: > 120 } ? text[..120] : text,
                ["interactable"] = interactable && CanvasGroup.AllowsInteraction(node),
                ["focused"] = focused,
            });
        }
        for (int i = 0; i < node.ChildCount; i++) Collect(node.GetChild(i), into);
    }

    private static float Round(float v) => MathF.Round(v, 1);

    private static string? Label(Node node) =>
        node.GetBehaviourInChildren<Text>() is { } text && text.Content.Length > 0 ? text.Content : null;

    private static string OwnerName(ChineseChessRoomPopup board) =>
        board.Node.GetBehaviourInParent<UIViewBase>()?.Node.Name ?? board.Node.Name;

    /// <summary>The position as ten rows of nine points from the top as drawn unturned: a letter a piece (upper case
    /// Red), "x" a face-down piece, "." an empty point.</summary>
    public static string Position(ChineseChessRoomPopup board)
    {
        var grid = board.chessBoard!.board;
        var text = new StringBuilder();
        for (int y = 0; y < grid.GetLength(0); y++)
        {
            if (y > 0) text.Append('/');
            for (int x = 0; x < grid.GetLength(1); x++)
            {
                var piece = grid[y, x];
                char c = piece == null ? '.' : !piece.IsShow ? 'x' : piece.GetCurrentChineseChessType() switch
                {
                    ChineseChessType.Pawn => 'p',
                    ChineseChessType.BiShop => 'a',
                    ChineseChessType.Elephant => 'e',
                    ChineseChessType.Knight => 'n',
                    ChineseChessType.Cannon => 'c',
                    ChineseChessType.Rook => 'r',
                    ChineseChessType.King => 'k',
                    _ => '?',
                };
                if (piece != null && piece.team == Team.Red) c = char.ToUpperInvariant(c);
                text.Append(c);
            }
        }
        return text.ToString();
    }

    private static object BoardState(ChineseChessRoomPopup board) => new Dictionary<string, object?>
    {
        ["owner"] = OwnerName(board),
        ["position"] = Position(board),
        ["turn"] = board.currentTeam,
        ["reverse"] = board.isReverse,
        ["moves"] = board.lastPosLst.Count,
        ["pieces"] = board.chessControllerLst.Where(c => c.Node.ActiveInHierarchy && c.Item != null).Select(c => new Dictionary<string, object?>
        {
            ["id"] = c.Item!.Id,
            ["team"] = (int)c.Item.team,
            ["x"] = c.Item.currentPosition.X,
            ["y"] = c.Item.currentPosition.Y,
            ["rect"] = RectOf(c.Node),
        }).ToList(),
        ["markers"] = board.debugControllerLst.Where(m => m.Node.ActiveInHierarchy).Select(m => new Dictionary<string, object?>
        {
            ["x"] = m.Item.X,
            ["y"] = m.Item.Y,
            ["rect"] = RectOf(m.Node),
        }).ToList(),
        ["selected"] = board.currentChessControllerSelect?.Item?.Id,
        ["points"] = Points(board),
    };

    private static float[] RectOf(Node node)
    {
        var r = node.CanvasRect;
        return [Round(r.X), Round(r.Y), Round(r.Width), Round(r.Height)];
    }

    /// <summary>The canvas centre of every point, row by row as in <see cref="Position"/> (turned when the board is).</summary>
    private static List<float[]> Points(ChineseChessRoomPopup board)
    {
        var points = new List<float[]>();
        // the pieces' own layer: a template may sit elsewhere
        var layer = board.chessControllerLst.FirstOrDefault(c => !c.IsDestroyed)?.Node.Parent ?? board.chessControllerObj?.Node.Parent;
        if (layer == null) return points;
        var toCanvas = layer.LocalToCanvas;
        var grid = board.GetBoardPos();
        for (int y = 0; y < grid.GetLength(0); y++)
            for (int x = 0; x < grid.GetLength(1); x++)
            {
                var p = System.Numerics.Vector2.Transform(grid[y, x], toCanvas);
                points.Add([Round(p.X), Round(p.Y)]);
            }
        return points;
    }
}
#endif
