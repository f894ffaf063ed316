/*
 * Builds a complete client on a headless host, lets a test drive it frame by frame, and takes it
 * down again. The constructor redirects the data folder, resets the statics, starts the log
 * capture and only then builds the scene, whose settings are filled in by the Extend callback
 * before a first frame runs. Tests act through the static networking facade and advance the client
 * with the tick helpers. Since that state belongs to the whole process, one fixture must be
 * disposed before another is made. ProbeView is the view registered for the three screens.
 */
using Config;
using Networking;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;
using Tavrin.MiniPopup.Popup;
using Tavrin.MiniSingleton;

namespace ServerLink.Tests;

/// <summary>
/// The client's start-up scene on a headless host with a private data folder, every process-wide static
/// reset, and the link's settings pointed at a test server (or a fake socket). Tests using it are "Global".
/// </summary>
public sealed class LinkFixture : IDisposable
{
    private readonly string directory = Path.Combine(Path.GetTempPath(), "xq-link-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture log;

    public LinkFixture(string? serverAddress = null, string? caPath = null, Action<GameConnectionParameter>? tune = null,
        Func<string, IWebSocket>? socketFactory = null, int sendRate = 12, Action<StartupScene>? extend = null,
        ServerMode mode = ServerMode.PreviewMode)
    {
        Directory.CreateDirectory(directory);
        AppPaths.Override = directory;
        ResetStatics();
        // The store goes in after the reset, so the reset cannot discard it, and it reads and
        // writes in the private folder.
        Preferences.Use(new PreferenceStore(Path.Combine(directory, Preferences.FileName)));
        Host = new HeadlessHost();
        log = EngineLog.Capture();
        EngineLog.ConsoleEnabled = false;
        // Set after the reset and before the build, because building the scene can already make a
        // socket: a test may use the fake one without calling Connect first.
        if (socketFactory is not null) NetworkingPeer.SocketFactory = socketFactory;

        // With no address given, no --server argument is passed, and a test can set the address
        // through tune instead.
        Scene = ClientStartup.Build(Host, new StartupOptions
        {
            Args = serverAddress is null ? [] : ["--server", serverAddress],
            Extend = scene =>
            {
                var config = scene.Config!;
                config.ServerMode = mode;
                config.sendRate = sendRate;
                var p = config.GameConnectionParameter;
                p.caCertificatePath = caPath ?? string.Empty;
                p.reconnectDelay = 10;
                p.pingInterval = 60;
                p.pingTimeout = 10;
                // Runs after the defaults above, so a test can override each of them.
                tune?.Invoke(p);
                scene.RegisterView(UIViewConstanceId.UILoadingView, () => ProbeView.Template(UIViewConstanceId.UILoadingView));
                scene.RegisterView(UIViewConstanceId.UIInroomView, () => ProbeView.Template(UIViewConstanceId.UIInroomView));
                scene.RegisterView(UIViewConstanceId.UIMainScreenView, () => ProbeView.Template(UIViewConstanceId.UIMainScreenView));
                // Runs last, when the settings are final and the three views are registered.
                extend?.Invoke(scene);
            },
        });
        Host.Tick();
    }

    public HeadlessHost Host { get; }

    public StartupScene Scene { get; }

    public IReadOnlyList<LogEntry> Log => log.Entries;

    /// <summary>
    /// Searches a snapshot, so a line logged meanwhile does not disturb the enumeration. The match
    /// is a case-sensitive substring.
    /// </summary>
    public bool Logged(string text) => log.Entries.ToArray().Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    public int CountLogged(string text) => log.Entries.ToArray().Count(e => e.Message.Contains(text, StringComparison.Ordinal));

    public void Tick(int frames = 1) => Host.Tick(frames);

    /// <summary>Ticks frames until the condition holds; fails after <paramref name="seconds"/> of real time.</summary>
    public void TickUntil(Func<bool> condition, string what, double seconds = 60)
    {
        if (!Host.TickInRealTimeUntil(condition, seconds)) Assert.Fail("Timed out waiting for " + what);
    }

    /// <summary>Connects and waits for the socket to open and the open event to be handled.</summary>
    public void ConnectAndWait()
    {
        NetworkingAPI.Connect();
        // An open socket is not enough: the client id stays null until the server's open packet
        // has been read.
        TickUntil(() => NetworkingPeer.IsWsConnected && NetworkingPeer.ClientId != null, "the socket to open");
        Tick();
    }

    /// <summary>Sends a request through the facade and ticks until its reply or error arrives.</summary>
    public OperationResponse Request(OperationRequest request, int retryTime = 1)
    {
        OperationResponse? reply = null;
        // Both callbacks fill the same variable, so an error ends the wait too, and callers must
        // check HasErrors. With no answer at all, TickUntil fails the test, so the return value is
        // not null.
        NetworkingAPI.SendOperationRequest(request, true, r => reply = r, r => reply = r, retryTime);
        TickUntil(() => reply != null, "the reply to " + request.OperationCode);
        return reply!;
    }

    /// <summary>Signs in with this device (a raw "gAC" then "login" LoginType 1) and keeps the session as the session layer would.</summary>
    public OperationResponse SignInWithDevice(string deviceId)
    {
        // Set before DeviceInfo is read into the request below.
        GameManager.DeviceId = deviceId;
        var gac = Request(new OperationRequest().SetOperationCode("gAC")
            .SetScriptData("v", 1).SetScriptData("p", 0).SetScriptData("d", GameManager.DeviceInfo));
        Assert.False(gac.HasErrors);
        var login = Request(new OperationRequest().SetOperationCode("login").SetScriptData("LoginType", 1));
        Assert.False(login.HasErrors);
        Assert.Equal(0, login.ScriptData.GetInt("e"));
        var userId = login.ScriptData.GetString("UserId")!;
        // Reached only when both replies have passed their checks, so a failed sign-in does not
        // mark the link as authenticated.
        NetworkingAPI.IsAuthentication = true;
        NetworkingAPI.SessionId = login.ScriptData.GetString("SessionId")!;
        NetworkingAPI.LastUserId = userId;
        NetworkingAPI.DisconnectRemain = NetworkingAPI.MAX_DISCONNECT;
        GameManager.Instance!.DataCenter!.ApplicationUser.UserId = userId;
        return login;
    }

    /// <summary>
    /// The last message box in the stack's order, or null when there is no UIManager or no box.
    /// </summary>
    public UIMessageBoxPopupBase? ShownBox() =>
        UIManager.Instance?.PopupStack.OfType<UIMessageBoxPopupBase>().LastOrDefault();

    public static void ResetStatics() => ClientStatics.ResetAll();

    /// <summary>
    /// The data folder override is cleared after the statics are reset, and the folder is deleted
    /// last. An IOException, such as a file still in use, leaves the folder behind and does not
    /// fail the test.
    /// </summary>
    public void Dispose()
    {
        ServerLinkStatics.Reset();
        log.Dispose();
        EngineLog.ConsoleEnabled = true;
        ResetStatics();
        AppPaths.Override = null;
        try
        {
            Directory.Delete(directory, true);
        }
        catch (IOException)
        {
        }
    }
}

public class ProbeView : UIViewBase
{
    /// <summary>
    /// Counts the calls to OnCustomShow on this instance, whatever data they carry.
    /// </summary>
    public int ShowCount;

    public override void OnCustomShow(object?[] instantiateData) => ShowCount++;

    /// <summary>
    /// Makes a new node on each call, so views from separate calls keep separate counts.
    /// </summary>
    public static Platform.Node Template(string name)
    {
        var node = Tavrin.MiniUI.UIBuild.Stretch(name, null);
        node.AddBehaviour<ProbeView>();
        return node;
    }
}
