using Client.Tests.Foundation;
using Common;
using Client.Tests.ServerLink;
using Config;
using Networking;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniUI;

namespace Client.Tests.Lobby;

/// <summary>
/// The real start-up with the lobby-side screens, signed in, the transport replaced by the list of sent
/// requests (see <see cref="FacadeKit"/>). The popups of other features that these screens open by name are
/// probes; sounds and analytics events are recorded.
/// </summary>
public sealed class LobbyKit : IDisposable
{
    /// <summary>Popups of later features, opened by name only.</summary>
    public static readonly string[] ProbeNames =
    [
        UIPopupConstanceId.UIPlayerInfoPopup, UIPopupConstanceId.UIShopPopup, UIPopupConstanceId.UISettingPopup,
        UIPopupConstanceId.UIMailBoxPopup, UIPopupConstanceId.UISocialPopup, UIPopupConstanceId.UISpinPopup,
        UIPopupConstanceId.UIWeeklyRewardPopup, UIPopupConstanceId.UIEventPopup, UIPopupConstanceId.UIGuidePopup,
        UIPopupConstanceId.UIAchievementPopup, UIPopupConstanceId.UIFriendPopup, UIPopupConstanceId.UIEnterDisplayNamePopup,
        UIPopupConstanceId.UIGetFreeCoinPopup, UIPopupConstanceId.UIDailyGetFreeCoinPopup, UIPopupConstanceId.UIEndingChessPopup,
    ];

    /// <summary>Ranks "Beginner", "Novice" and "Apprentice" at 0, 1200 and 1500 rating.</summary>
    public const string Ranks = "{\"Version\":1,\"Items\":[{\"Id\":0,\"NameKey\":\"Rank0\",\"MMR\":0}," +
        "{\"Id\":1,\"NameKey\":\"Rank1\",\"MMR\":1200},{\"Id\":2,\"NameKey\":\"Rank2\",\"MMR\":1500}]}";

    private readonly RecordingAudio audio = new();
    private readonly RecordingAnalytics analytics = new();

    /// <param name="edition">The edition whose lobby-side templates are registered (the first by default).</param>
    public LobbyKit(LobbyEdition? edition = null, Action<StartupScene>? extend = null)
    {
        Facade = new FacadeKit(probePopups: false, extend: scene =>
        {
            if (edition != null) ClientStartup.RegisterLobbyTemplates(scene, edition);
            foreach (var name in ProbeNames) scene.RegisterPopup(name, () => PageProbe(name));
            scene.RegisterView(UIViewConstanceId.UIInroomView, () => ProbeView.Template(UIViewConstanceId.UIInroomView));
            scene.RegisterView(UIViewConstanceId.UILoadingView, () => ProbeView.Template(UIViewConstanceId.UILoadingView));
            extend?.Invoke(scene);
        });
        LocalizationManager.ChooseLanguage(SystemLanguage.English);
        Config.RankConfig = new Config<RankItem>("RankConfig", Ranks);
        Audio.UseBackend(audio);
        PlatformServices.Analytics = analytics;
        Host.Tick();
    }

    /// <summary>A probe popup shaped like a main-screen page: root, frame, then the content that slides.</summary>
    private static Node PageProbe(string name)
    {
        var root = ProbePopup.Template(name);
        UIBuild.Stretch("Content", UIBuild.Stretch("Frame", root));
        return root;
    }

    public FacadeKit Facade { get; }

    public HeadlessHost Host => Facade.Host;

    public ConfigGame Config => Facade.Config;

    public DataCenter Data => Facade.Data;

    public ApplicationUser User => Facade.Data.ApplicationUser;

    public List<OperationRequest> Sent => Facade.Sent;

    public IReadOnlyList<string> Played => audio.Played;

    /// <summary>Recorded analytics events as "event|content|error".</summary>
    public IReadOnlyList<string> Events => analytics.Events;

    /// <summary>The names of the requests sent so far, in order.</summary>
    public List<string> SentNames => Sent.Select(r => r.OperationCode!).ToList();

    public List<OperationRequest> SentOf(string name) => Sent.Where(r => r.OperationCode == name).ToList();

    public OperationRequest LastOf(string name) => Sent.Last(r => r.OperationCode == name);

    public static void Reply(OperationRequest request, string data, int r = 0) => FacadeKit.Reply(request, data, r);

    public void SetWagers(params int[] coins) => Config.WagerConfig = new Config<WagerItem>("WagerConfig",
        "{\"Version\":1,\"Items\":[" + string.Join(",", coins.Select((c, i) => "{\"Id\":" + i + ",\"Coin\":" + c + "}")) + "]}");

    /// <summary>Sets the server clock (milliseconds since 1970, UTC).</summary>
    public void SetServerTime(DateTime utc) => Data.SetCurrentMillisecond(new DateTimeOffset(utc, TimeSpan.Zero).ToUnixTimeMilliseconds());

    public T ShowView<T>(string name, params object?[] data) where T : class
    {
        UIManager.HideAllPopup();
        UIManager.HideAllView();
        var view = UIManager.ShowView(name, data) as T ?? throw new InvalidOperationException(name + " did not show");
        Host.Tick();
        return view;
    }

    public T ShowPopup<T>(string name, params object?[] data) where T : class
    {
        var popup = UIManager.ShowPopup(name, data) as T ?? throw new InvalidOperationException(name + " did not show");
        Host.Tick();
        return popup;
    }

    /// <summary>The popups on the stack, bottom first.</summary>
    public IReadOnlyList<string> PopupStack => UIManager.Instance!.PopupStack.Select(p => p.Node.Name).ToArray();

    /// <summary>Arguments of the probe popups of that name shown so far.</summary>
    public List<object?[]> Shown(string name) => Facade.Shown(name);

    public string? TopView => UIManager.Instance!.ViewStack.LastOrDefault()?.Node.Name;

    public string? LastBanner => UIManager.Instance!.uiMessageFloatController is { IsShowing: true } banner ? banner.msgTxt?.Content : null;

    public void Dispose() => Facade.Dispose();

    private sealed class RecordingAudio : IAudioBackend
    {
        public readonly List<string> Played = new();

        public string Name => "recording";

        public IAudioVoice? Play(AudioClip clip, bool loop, float gain)
        {
            Played.Add(clip.Name);
            return null;
        }
    }

    private sealed class RecordingAnalytics : IAnalyticsService
    {
        public readonly List<string> Events = new();

        public void LogEvent(string name, params AnalyticsParameter[] parameters)
        {
            string Value(string key) => parameters.FirstOrDefault(p => p.Name == key).Value?.ToString() ?? "";
            Events.Add(name + "|" + Value("Content") + "|" + Value("Error"));
        }

        public void SetUserId(string userId)
        {
        }
    }
}
