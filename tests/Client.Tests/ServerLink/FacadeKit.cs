using Client.Tests.Foundation;
using Config;
using Networking;
using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniSingleton;

namespace Client.Tests.ServerLink;

/// <summary>
/// The client's start-up scene on a headless host, signed in, with the transport replaced by a list of the
/// requests the facade hands over. Replies and server events are fed in by the test.
/// </summary>
public sealed class FacadeKit : IDisposable
{
    public const string Me = "me";

    /// <summary>Ranks at 0, 1200 and 1500 rating.</summary>
    public const string Ranks = "{\"Version\":1,\"Items\":[{\"Id\":0,\"MMR\":0},{\"Id\":1,\"MMR\":1200},{\"Id\":2,\"MMR\":1500}]}";

    private readonly string directory = Path.Combine(Path.GetTempPath(), "xq-facade-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture log;

    /// <param name="probePopups">Stand probe popups in for the rank-up and invitation popups.</param>
    /// <param name="extend">More registrations, after the kit's own.</param>
    public FacadeKit(bool probePopups = true, Action<StartupScene>? extend = null)
    {
        Directory.CreateDirectory(directory);
        AppPaths.Override = directory;
        ResetStatics();
        Preferences.Use(new PreferenceStore(Path.Combine(directory, Preferences.FileName)));
        Host = new HeadlessHost();
        log = EngineLog.Capture();
        EngineLog.ConsoleEnabled = false;
        Scene = ClientStartup.Build(Host, new StartupOptions
        {
            Extend = scene =>
            {
                scene.Config!.ServerMode = ServerMode.PreviewMode;
                if (probePopups)
                {
                    scene.RegisterPopup(UIPopupConstanceId.UIRankUpPopup, () => ProbePopup.Template(UIPopupConstanceId.UIRankUpPopup));
                    scene.RegisterPopup(UIPopupConstanceId.UIInvitePopup, () => ProbePopup.Template(UIPopupConstanceId.UIInvitePopup));
                }

                extend?.Invoke(scene);
            },
        });
        Host.Tick();
        Config.OnLoadingDone();
        Config.RankConfig = new Config<RankItem>("RankConfig", Ranks);
        OperationRequest.Transport = Sent.Add;
        NetworkingAPI.IsAuthentication = true;
        Data.ApplicationUser.UserId = Me;
    }

    public HeadlessHost Host { get; }

    public StartupScene Scene { get; }

    public List<OperationRequest> Sent { get; } = [];

    public ConfigGame Config => GameManager.Instance!.ConfigGame!;

    public DataCenter Data => GameManager.Instance!.DataCenter!;

    public GameCache Cache => GameManager.Instance!.GameCache!;

    public OperationRequest Last => Sent[^1];

    public bool Logged(string text) => log.Entries.ToArray().Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    public int CountLogged(string text) => log.Entries.ToArray().Count(e => e.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>Answers the last request with the given data (and envelope code).</summary>
    public void Reply(string data, int r = 0) => Reply(Last, data, r);

    public static void Reply(OperationRequest request, string data, int r = 0)
    {
        var response = new OperationResponse();
        response.SetOperationResponse(request.OperationCode!, "{\"i\":" + request.RequestId + ",\"r\":" + r + ",\"d\":" + data + "}");
        request.OnReceive(response);
    }

    public static void Event(string name, string data = "{}") =>
        NetworkingAPI.OnEvent(new OperationEvent(name) { ScriptData = DataObject.ParseJson(data)! });

    /// <summary>Makes the joined room from a room object without a request.</summary>
    public static RoomBase Join(string room)
    {
        Assert.True(NetworkingAPI.SetRoomData(DataObject.ParseJson(room)));
        return NetworkingAPI.Room!;
    }

    /// <summary>Popups of this name shown so far, with their arguments.</summary>
    public List<object?[]> Shown(string name) =>
        UIManager.Instance!.PopupStack.OfType<ProbePopup>().Where(p => p.Node.Name == name).Select(p => p.LastData!).ToList();

    public static void ResetStatics() => ClientStatics.ResetAll();

    public void Dispose()
    {
        log.Dispose();
        EngineLog.ConsoleEnabled = true;
        ResetStatics();
        OperationRequest.Transport = null;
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
