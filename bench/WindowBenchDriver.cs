using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Common;
using Desktop;
using Networking;
using Platform;
using Tavrin.MiniPopup;

namespace Bench;

/// <summary>
/// One measured run of the real client in its window (bench --window-child SCENARIO): the host and the client's
/// start-up as the game starts them, and a driver in the scene that reaches the scenario's screen through the
/// facade and the window's own input queue, then reports its figures as "bench:" lines on standard output.
/// </summary>
public static class WindowBenchChild
{
    public static int Run(string scenario, int games, string[] clientArgs)
    {
        WindowBenchDriver.Scenario = scenario;
        WindowBenchDriver.Games = games;
        WindowBenchDriver.MainEntered = WindowBenchDriver.SinceStart();
        return DesktopApp.Run(clientArgs, (host, rest) =>
        {
            WindowBenchDriver.WindowOpened = WindowBenchDriver.SinceStart();
            var scene = ClientEntry.Compose(host, rest);
            WindowBenchDriver.Composed = WindowBenchDriver.SinceStart();
            // a returning player: the first start's language question would stand before the sign-in panel
            if (!UILoadingView.HAD_CHOOSE_LANGUAGE) UILoadingView.HAD_CHOOSE_LANGUAGE = true;
            scene.AddManager<WindowBenchDriver>();
        }, configure: game =>
        {
            WindowBenchDriver.Window = game;
            game.FrameDone += WindowBenchDriver.OnFrameDone;
        }, programOptions: ClientCommandLine.Table());
    }
}

/// <summary>The scenario's steps, run as a coroutine of the client's own scene.</summary>
public sealed class WindowBenchDriver : Behaviour
{
    public const string SeededPlayer = "tester1";
    private const double MeasuredSeconds = 15;

    /// <summary>Asks the bench for a scripted player: room id, its moves before it logs out, 1 when it chats.</summary>
    public const string PeerLine = "peer";

    /// <summary>Tells the bench that its scripted player may log out.</summary>
    public const string PeerEndLine = "peer-end";
    public const string ShotsVariable = "XIANGQI_BENCH_SHOTS";

    internal static DesktopGame? Window;
    internal static string Scenario = "";
    internal static int Games = 100;

    private static double? firstFrame, loadingShown, signInShown;
    internal static double MainEntered, WindowOpened, Composed;
    private readonly Random random = new(7);
    private bool failed;

    internal static double SinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    private static UILoadingView? Loading() => UIManager.GetView<UILoadingView>(UIViewConstanceId.UILoadingView);

    private static bool Shown(string view) => UIManager.GetView(view) is { Node.ActiveInHierarchy: true };

    /// <summary>Start-up times, taken after the engine step of the frame that first shows each; its drawing follows.</summary>
    internal static void OnFrameDone(DesktopGame game)
    {
        if (signInShown != null) return;
        firstFrame ??= SinceStart();
        var loading = Loading();
        if (loadingShown == null && loading is { Node.ActiveInHierarchy: true }) loadingShown = SinceStart();
        if (loading?.Stage == "sign-in") signInShown = SinceStart();
    }

    private static void Report(string line) => Console.WriteLine("bench: " + line);

    protected override void OnFirstFrame()
    {
        EngineHost.ExceptionReported += (e, where) =>
        {
            Report("failed: " + where + ": " + e);
            failed = true;
            EngineHost.Current?.Quit();
        };
        StartCoroutine(Run());
    }

    private IEnumerator Run()
    {
        IEnumerator steps = Scenario switch
        {
            "startup" => Startup(),
            "main" => MainScreen(),
            "lobby" => LobbyScroll(),
            "room" => RoomWithChat(),
            "replay" => Replay(),
            "games" => PlayGames(),
            _ => Fail("no scenario \"" + Scenario + "\""),
        };
        yield return steps;
        if (!failed) Report("done");
        EngineHost.Current?.Quit();
    }

    // ---- waits and input ----

    private IEnumerator Fail(string why)
    {
        failed = true;
        Report("failed: " + why);
        EngineHost.Current?.Quit();
        yield break;
    }

    /// <summary>Waits until the condition holds; after the time-out the run fails and the window closes.</summary>
    private IEnumerator Until(Func<bool> condition, double seconds, string what)
    {
        var deadline = Time.UnscaledTimeSinceStart + seconds;
        while (!condition())
        {
            if (Time.UnscaledTimeSinceStart > deadline)
            {
                yield return Fail("waited " + seconds + " s for " + what);
                while (true) yield return null;
            }
            yield return null;
        }
    }

    private static IEnumerator Wait(double seconds)
    {
        var until = Time.UnscaledTimeSinceStart + seconds;
        while (Time.UnscaledTimeSinceStart < until) yield return null;
    }

    private IEnumerator Await(Task task, double seconds, string what) => Until(() => task.IsCompleted, seconds, what);

    /// <summary>A press and release at the centre of the node, through the window's input queue.</summary>
    private static void Click(Node node)
    {
        var host = EngineHost.Current!;
        host.UpdateLayout();
        var centre = node.CanvasRect.Center;
        host.InputQueue.PointerMove(centre);
        host.InputQueue.PointerDown(centre);
        host.InputQueue.PointerUp(centre);
    }

    private static void ShowView(string name, params object?[] args)
    {
        UIManager.HideAllPopup();
        UIManager.HideAllView();
        UIManager.ShowView(name, args);
    }

    /// <summary>Frame figures over the span the steps take.</summary>
    private static IEnumerator Measure(string name, IEnumerator during)
    {
        // what the span measures, for whoever reads the figures (XIANGQI_BENCH_SHOTS names a folder for the pictures)
        if (Environment.GetEnvironmentVariable(ShotsVariable) is { Length: > 0 } shots)
            Window!.RequestScreenshot(Path.Combine(shots, Scenario + ".png"), failure => Report("picture: " + (failure ?? Path.Combine(shots, Scenario + ".png"))));
        var mark = Window!.Stats.Mark();
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        yield return during;
        var figures = Window.Stats.Since(mark);
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuBefore;
        Report(string.Format(CultureInfo.InvariantCulture, "{0}: {1}; the process's CPU (every thread) {2:0.0}% of one core over {3:0.0} s",
            name, figures, 100 * cpu.TotalSeconds / Math.Max(1e-9, figures.Seconds), figures.Seconds));
    }

    private static string Megabytes(long bytes) => (bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture) + " MB";

    /// <summary>The resident size, and how much of it the software renderer's libraries (Mesa, LLVM) and the runtime's files take.</summary>
    private static string ResidentBreakdown()
    {
        long total = 0, renderer = 0, runtime = 0, anonymous = 0;
        var name = "";
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
            {
                var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                name = parts.Length > 5 ? parts[5] : "";
                continue;
            }
            if (!line.StartsWith("Rss:", StringComparison.Ordinal)) continue;
            var kb = long.Parse(line[4..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
            total += kb;
            if (name.Contains("libLLVM", StringComparison.Ordinal) || name.Contains("/dri/", StringComparison.Ordinal) ||
                name.Contains("libgallium", StringComparison.Ordinal)) renderer += kb;
            else if (name.Contains("/dotnet/", StringComparison.Ordinal) || name.Contains("doublemapper", StringComparison.Ordinal)) runtime += kb;
            else if (name is "" or "[heap]") anonymous += kb;
        }
        return string.Format(CultureInfo.InvariantCulture, "resident {0} (the software renderer's libraries {1}, the runtime's files and code {2}, heap and anonymous {3})",
            Megabytes(total), Megabytes(renderer), Megabytes(runtime), Megabytes(anonymous));
    }

    private static long ManagedAfterFullCollection()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, true, true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, true, true);
        return GC.GetTotalMemory(true);
    }

    // ---- scenarios ----

    private IEnumerator Startup()
    {
        yield return Until(() => signInShown != null, 60, "the sign-in panel");
        Report(string.Format(CultureInfo.InvariantCulture,
            "start-up ms after the process started: first frame {0:0}, loading screen {1:0}, sign-in panel {2:0} (the program's Main {3:0}, the window and GL context {4:0}, the client's start-up scene built {5:0})",
            firstFrame, loadingShown, signInShown, MainEntered, WindowOpened, Composed));
    }

    private IEnumerator SignIn()
    {
        yield return Until(() => signInShown != null || NetworkingAPI.IsAuthentication, 60, "the sign-in panel");
        if (!NetworkingAPI.IsAuthentication)
        {
            OperationResponse? login = null;
            NetworkingAPI.AccountAuthentication(SeededPlayer, SeededPassword(), r => login = r, r => login = r);
            yield return Until(() => login != null, 20, "the reply to \"login\"");
            if ((login!.ScriptData.GetInt("e") ?? 0) != 0)
            {
                yield return Fail("signing in " + SeededPlayer + " gave \"e\" " + login.ScriptData.GetInt("e"));
                yield break;
            }
            UILoadingView.CheckLoginResponse(login);
        }
        yield return Until(() => Shown(UIViewConstanceId.UIMainScreenView), 20, "the main screen");
        // the day's free coins and the events open over the main screen a moment after it shows: close them, keep them
        // from opening again, and show the main screen afresh with its play tab
        yield return Wait(3);
        var user = GameManager.Instance!.DataCenter!.ApplicationUser;
        user.TsNextFreeCoin2 = user.TsNextFreeCoin3 = (long)GameManager.Instance.DataCenter.CurrentMillisecond + 3_600_000;
        UIEventPopup.isFirstShowOnThisSession = true;
        ShowView(UIViewConstanceId.UIMainScreenView);
        yield return Wait(1.5);
    }

    private static string SeededPassword()
    {
        var folder = Environment.GetEnvironmentVariable("XIANGQI_SERVER_DATA") ?? throw new InvalidOperationException("XIANGQI_SERVER_DATA is not set");
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "seed-accounts.json")));
        foreach (var entry in doc.RootElement.GetProperty("Accounts").EnumerateArray())
        {
            if (entry.GetProperty("Username").GetString() == SeededPlayer)
                return entry.GetProperty("Password").GetString()!;
        }
        throw new InvalidOperationException("no seeded " + SeededPlayer);
    }

    private IEnumerator MainScreen()
    {
        yield return SignIn();
        yield return Measure("main screen", Wait(MeasuredSeconds));
    }

    private IEnumerator OpenLobby()
    {
        ShowView(UIViewConstanceId.UILobbyView, 0);
        yield return Until(() => UIManager.GetView<UILobbyView>(UIViewConstanceId.UILobbyView) is { Node.ActiveInHierarchy: true } l && l.tempRoomUnitLst.Count > 0,
            15, "the lobby's list");
    }

    private IEnumerator LobbyScroll()
    {
        yield return SignIn();
        yield return OpenLobby();
        yield return Wait(1);
        var lobby = UIManager.GetView<UILobbyView>(UIViewConstanceId.UILobbyView)!;
        Report("lobby: " + lobby.tempRoomUnitLst.Count + " rooms listed");
        yield return Measure("lobby scrolling " + lobby.tempRoomUnitLst.Count + " rooms", ScrollFor(lobby.roomScrollView ?? lobby.Node.GetBehaviourInChildren<ScrollView>(false)!, MeasuredSeconds));
        Report("lobby: managed " + Megabytes(ManagedAfterFullCollection()) + " after a full collection; " + ResidentBreakdown());
    }

    /// <summary>The mouse wheel over the list, a notch every other frame, turning at either end.</summary>
    private static IEnumerator ScrollFor(ScrollView scroll, double seconds)
    {
        var host = EngineHost.Current!;
        var until = Time.UnscaledTimeSinceStart + seconds;
        float notches = -1;
        var frame = 0;
        while (Time.UnscaledTimeSinceStart < until)
        {
            var position = scroll.VerticalNormalizedPosition;
            if (position <= 0.001f) notches = 1;
            else if (position >= 0.999f) notches = -1;
            if (frame++ % 2 == 0)
            {
                host.UpdateLayout();
                var centre = scroll.Node.CanvasRect.Center;
                host.InputQueue.PointerMove(centre);
                host.InputQueue.Scroll(centre, notches);
            }
            yield return null;
        }
    }

    private static DataObject RoomProperties() =>
        new DataObject().AddNumber("Coin", 1000).AddNumber("Mode", 0).AddNumber("SpeedMode", (int)ChineseChessSpeedMode.Fast);

    private static UIInroomView? RoomView() => UIManager.GetView<UIInroomView>(UIViewConstanceId.UIInroomView);

    /// <summary>
    /// A room of the client's own with a scripted player seated at Black and the game started. The scripted player
    /// runs in the bench's own process (asked for by a "peer" line), so that its sockets weigh nothing here.
    /// </summary>
    private IEnumerator StartGame(int peerMoves, bool chat)
    {
        OperationResponse? created = null;
        NetworkingAPI.CreateRoom(null, null, 2, 20, true, true, RoomProperties(), r => created = r, r => created = r);
        yield return Until(() => created != null, 15, "the reply to \"createRoom\"");
        UILoadingView.CheckRoomResponse(created!);
        yield return Until(() => RoomView() is { Node.ActiveInHierarchy: true } && NetworkingAPI.Room != null, 15, "the room screen");
        var room = NetworkingAPI.Room!;
        Report(string.Format(CultureInfo.InvariantCulture, "{0} {1} {2} {3}", PeerLine, room.RoomId, peerMoves, chat ? 1 : 0));
        yield return Until(() => room.ClientLst.Count == 2 && room.ClientLst[1].IsReady, 30, "the scripted player ready");
        var view = RoomView()!;
        yield return Until(() => view.readyBtn is { ActiveInHierarchy: true }, 15, "the ready button");
        for (var tries = 0; !room.IsStartGame && tries < 3; tries++)
        {
            if (tries > 0)
            {
                // a popup the game opened over the room (a reward, a rank) took the tap: say which, close it, tap again
                Report("note: the ready tap was taken by " + string.Join(", ", UIManager.Instance!.PopupStack.Where(p => p.Node.ActiveInHierarchy).Select(p => p.Node.Name)));
                UIManager.HideAllPopup();
                yield return Wait(0.5);
            }
            Click(view.readyBtn!);
            var until = Time.UnscaledTimeSinceStart + 4;
            while (!room.IsStartGame && Time.UnscaledTimeSinceStart < until) yield return null;
        }
        yield return Until(() => room.IsStartGame, 15, "the game's start");
        yield return Wait(0.5);
    }

    /// <summary>On the client's turn: taps one of its pieces, then one of the points it may go to.</summary>
    private IEnumerator PlayOwnMove(ChineseChessRoomPopup board)
    {
        var team = board.isReverse ? 1 : 0;
        if (board.currentTeam != team || NetworkingAPI.Room?.IsStartGame != true) yield break;
        var own = (team == 0 ? board.redChessLst : board.blackChessLst).OrderBy(_ => random.Next()).ToList();
        foreach (var chess in own)
        {
            if (board.GetChessController(chess.Id) is not { } piece || !piece.Node.ActiveInHierarchy) continue;
            Click(piece.Node);
            yield return null;
            yield return null;
            var targets = board.debugControllerLst.Where(m => m.Node.ActiveInHierarchy).ToList();
            if (targets.Count == 0) continue;
            Click(targets[random.Next(targets.Count)].Node);
            var until = Time.UnscaledTimeSinceStart + 5;
            while (board.currentTeam == team && NetworkingAPI.Room?.IsStartGame == true && Time.UnscaledTimeSinceStart < until) yield return null;
            yield break;
        }
    }

    private IEnumerator RoomWithChat()
    {
        yield return SignIn();
        yield return StartGame(10_000, chat: true);
        if (failed) yield break;
        var view = RoomView()!;
        // the social button's own path differs between the editions; its press is the same
        if (view.Node.Find("ActionBar/Social") is { ActiveInHierarchy: true } social) Click(social);
        else view.PressSocial();
        yield return Until(() => UIManager.Instance!.PopupStack.Any(p => p.Node.ActiveInHierarchy && p.Node.Name == UIPopupConstanceId.UISocialPopup),
            10, "the chat panel");
        yield return Wait(1);
        yield return Measure("room screen in a game with the chat open", Play(view.chineseChessRoomPopup!, MeasuredSeconds));
        Report(PeerEndLine);
        yield return Wait(1);
    }

    /// <summary>The client's moves for a while, the scripted player answering and chatting.</summary>
    private IEnumerator Play(ChineseChessRoomPopup board, double seconds)
    {
        var until = Time.UnscaledTimeSinceStart + seconds;
        while (Time.UnscaledTimeSinceStart < until)
        {
            yield return PlayOwnMove(board);
            yield return null;
        }
    }

    private IEnumerator Replay()
    {
        yield return SignIn();
        List<string>? ids = null;
        NetworkingAPI.GetPlayerHandLog(GameManager.Instance!.DataCenter!.ApplicationUser.UserId,
            r => ids = UIAdminToolGetPlayerHandLogItem.ListOf(r.ScriptData).Select(i => i.HandId ?? string.Empty).ToList(), _ => ids = []);
        yield return Until(() => ids != null, 10, "the player's games");
        if (ids!.Count == 0)
        {
            yield return Fail("the player has no games to replay");
            yield break;
        }
        // the seeded classic game, the oldest of the list
        var hand = ids[^1];
        UIPlayerHandLogPopup.GetDetailHandLog(hand);
        const string name = UIPopupConstanceId.UIAdminToolGetDetailHandLogPopup;
        yield return Until(() => UIManager.Instance!.PopupStack.Any(p => p.Node.Name == name && ((UIAdminToolGetDetailHandLogPopup)p).item?.HandId == hand),
            15, "the replay viewer");
        var viewer = (UIAdminToolGetDetailHandLogPopup)UIManager.Instance!.PopupStack.Last(p => p.Node.Name == name);
        for (var i = 0; i < 4 && viewer.speed != 8; i++) viewer.PressSpeed();
        Report("replay: speed " + viewer.speedTxt?.Content + ", " + viewer.item!.Details.Length + " records");
        yield return Measure("replay at X" + viewer.speed, ReplayFor(viewer, MeasuredSeconds));
    }

    /// <summary>Plays the replay, from the start again whenever it reaches the end.</summary>
    private static IEnumerator ReplayFor(UIAdminToolGetDetailHandLogPopup viewer, double seconds)
    {
        var until = Time.UnscaledTimeSinceStart + seconds;
        while (Time.UnscaledTimeSinceStart < until)
        {
            if (!viewer.isPlaying)
            {
                viewer.timerSlider!.Value = 0;
                viewer.PressPlay();
            }
            yield return null;
        }
    }

    private IEnumerator PlayGames()
    {
        yield return SignIn();
        yield return OpenLobby();
        yield return Wait(1);
        var baseline = ManagedAfterFullCollection();
        Report(string.Format(CultureInfo.InvariantCulture, "games: before the first, in the lobby: managed {0}, {1}",
            Megabytes(baseline), ResidentBreakdown()));
        var clock = Stopwatch.StartNew();
        for (var game = 1; game <= Games; game++)
        {
            yield return OneGame();
            if (failed) yield break;
            if (game % 10 != 0) continue;
            yield return Wait(1);
            var managed = ManagedAfterFullCollection();
            Report(string.Format(CultureInfo.InvariantCulture, "games: after {0} games ({1:0} s), in the lobby: managed {2} ({3:+0.0;-0.0;0.0} MB since the first), {4}",
                game, clock.Elapsed.TotalSeconds, Megabytes(managed), (managed - baseline) / 1048576.0, ResidentBreakdown()));
        }
    }

    /// <summary>From the lobby: a room of its own, a scripted player who leaves after the client's first move, the result, back to the lobby.</summary>
    private IEnumerator OneGame()
    {
        yield return StartGame(0, chat: false);
        if (failed) yield break;
        var view = RoomView()!;
        var board = view.chineseChessRoomPopup!;
        var deadline = Time.UnscaledTimeSinceStart + 30;
        while (NetworkingAPI.Room?.IsStartGame == true && Time.UnscaledTimeSinceStart < deadline)
        {
            yield return PlayOwnMove(board);
            yield return null;
        }
        yield return Until(() => view.uiEndGameDataControllers[0] is { Node.ActiveInHierarchy: true }, 15, "the game's result");
        yield return Wait(1);
        view.PressClose();
        yield return Until(() => Shown(UIViewConstanceId.UILobbyView), 15, "the lobby after the game");
        yield return Wait(0.5);
    }
}
