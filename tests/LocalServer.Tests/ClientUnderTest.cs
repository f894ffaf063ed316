using Config;
using Networking;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniSingleton;

namespace LocalServer.Tests;

/// <summary>
/// The real client (start-up scene, facade and socket transport) on a headless host, linked over TLS to a
/// stand-in server that it trusts through the server's own authority. Tests using it are "Global".
/// </summary>
public sealed class ClientUnderTest : IDisposable
{
    private readonly string directory = Path.Combine(Path.GetTempPath(), "xq-cut-" + Guid.NewGuid().ToString("N"));

    /// <param name="beforeStart">Runs on the fresh data folder before the start-up (stored preferences, device overrides).</param>
    /// <param name="extend">Runs on the start-up scene after the test's connection settings.</param>
    public ClientUnderTest(StandInServer server, Action? beforeStart = null, Action<StartupScene>? extend = null)
    {
        Directory.CreateDirectory(directory);
        AppPaths.Override = directory;
        ResetStatics();
        Preferences.Use(new PreferenceStore(Path.Combine(directory, Preferences.FileName)));
        Host = new HeadlessHost();
        EngineLog.ConsoleEnabled = false;
        Device.InternetReachableOverride = () => true;
        beforeStart?.Invoke();
        ClientStartup.Build(Host, new StartupOptions
        {
            Args = ["--server", "localhost:" + server.Port],
            Extend = scene =>
            {
                var config = scene.Config!;
                config.ServerMode = ServerMode.PreviewMode;
                config.GameConnectionParameter.caCertificatePath = server.CaCertificatePath;
                config.GameConnectionParameter.pingInterval = 60;
                extend?.Invoke(scene);
            },
        });
        Host.Tick();
    }

    public HeadlessHost Host { get; }

    public DataCenter Data => GameManager.Instance!.DataCenter!;

    public string UserId => Data.ApplicationUser.UserId;

    /// <summary>Ticks frames until the condition holds; fails after <paramref name="seconds"/> of real time.</summary>
    public void TickUntil(Func<bool> condition, string what, double seconds = 60)
    {
        if (!Host.TickInRealTimeUntil(condition, seconds)) Assert.Fail("Timed out waiting for " + what);
    }

    /// <summary>Runs a facade call whose reply comes to the given action, and ticks until it has.</summary>
    public OperationResponse Call(Action<Action<OperationResponse>> send, string what)
    {
        OperationResponse? reply = null;
        send(r => reply = r);
        TickUntil(() => reply != null, what);
        return reply!;
    }

    /// <summary>Connects, announces the device and signs in with it, keeping the session as the sign-in screen would.</summary>
    public void SignInWithDevice(string deviceId)
    {
        NetworkingAPI.Connect();
        TickUntil(() => NetworkingPeer.IsWsConnected && NetworkingPeer.ClientId != null, "the socket to open");
        Host.Tick();
        GameManager.DeviceId = deviceId;
        Assert.Equal(0, Call(done => NetworkingAPI.GetAppConfig(10, done, done), "gAC").ScriptData.GetInt("e"));
        var login = Call(done => NetworkingAPI.DeviceAuthentication(done, done), "login");
        Assert.Equal(0, login.ScriptData.GetInt("e"));
        NetworkingAPI.IsAuthentication = true;
        NetworkingAPI.SessionId = login.ScriptData.GetString("SessionId")!;
        Data.ApplicationUser.UserId = login.ScriptData.GetString("UserId")!;
    }

    private static void ResetStatics() => ClientStatics.ResetAll();

    public void Dispose()
    {
        NetworkingPeer.Close();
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
