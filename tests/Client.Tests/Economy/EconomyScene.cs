using Client.Tests.Foundation;
using Common;
using Config;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniSound;

namespace Client.Tests.Economy;

/// <summary>
/// The real start-up scene with the shipped configuration and its tables, a player model to change, and
/// stand-in ad networks that load at once. Tests using it are "Global".
/// </summary>
public sealed class EconomyScene : IDisposable
{
    public EconomyScene(Action<StartupScene>? extend = null, bool installAds = true, bool fill = true)
    {
        Fx = new FoundationFixture();
        PlatformServices.Analytics = Analytics;
        if (installAds)
        {
            PlatformServices.AdNetwork = Primary = new StandInAdObjectNetwork(PrimarySettings);
            PlatformServices.FallbackAdNetwork = Fallback = new StandInPlacementAdNetwork(FallbackSettings);
        }
        PrimarySettings.LoadDelay = FallbackSettings.LoadDelay = TimeSpan.Zero;
        PrimarySettings.Fill = FallbackSettings.Fill = fill;
        PrimarySettings.RewardedSeconds = FallbackSettings.RewardedSeconds = 0.5;
        PrimarySettings.InterstitialSeconds = FallbackSettings.InterstitialSeconds = 0.3;
        Scene = ClientStartup.Build(Fx.Host, new StartupOptions
        {
            Extend = scene =>
            {
                // the loading screen would start connecting and sign-in; these tests arrange the player themselves
                scene.RegisterView(UIViewConstanceId.UILoadingView, () => ProbeView.Template(UIViewConstanceId.UILoadingView));
                extend?.Invoke(scene);
            },
        });
        Config.OnLoadingDone();
        LocalizationManager.ChooseLanguage(SystemLanguage.English);
        Fx.Tick();
    }

    public FoundationFixture Fx { get; }

    public RecordingAnalytics Analytics { get; } = new();

    public StartupScene Scene { get; }

    public StandInAdSettings PrimarySettings { get; } = new();

    public StandInAdSettings FallbackSettings { get; } = new();

    public StandInAdObjectNetwork? Primary { get; }

    public StandInPlacementAdNetwork? Fallback { get; }

    public HeadlessHost Host => Fx.Host;

    public ConfigGame Config => Scene.Config!;

    public ApplicationUser Player => GameManager.Instance!.DataCenter!.ApplicationUser;

    public UserCurrency Currency => Player.UserCurrency;

    public void Tick(int frames = 1) => Fx.Tick(frames);

    public void Run(double seconds) => Fx.Run(seconds);

    /// <summary>Ticks in real time until the condition holds (work on the networks' threads); fails after 10 s.</summary>
    public void Until(Func<bool> condition, string what)
    {
        if (!Host.TickInRealTimeUntil(condition, 10)) Assert.Fail("Timed out waiting for " + what);
    }

    public bool MusicMuted => SoundManager.IsMuteMusic();

    /// <summary>Whether an effect clip of that name is playing on the sound manager.</summary>
    public bool IsPlaying(string clip) =>
        SoundManager.Instance!.Node.GetBehaviours<AudioSource>().Any(s => s.IsPlaying && s.Clip?.Name == clip);

    public void Dispose() => Fx.Dispose();
}

/// <summary>Analytics events kept in memory, with their parameters as texts.</summary>
public sealed class RecordingAnalytics : IAnalyticsService
{
    private readonly List<(string Name, Dictionary<string, string> Params)> events = new();

    public IReadOnlyList<(string Name, Dictionary<string, string> Params)> Events
    {
        get { lock (events) return events.ToArray(); }
    }

    public IEnumerable<(string Content, string Error)> Custom(string name) =>
        Events.Where(e => e.Name == name && e.Params.ContainsKey("Content")).Select(e => (e.Params["Content"], e.Params["Error"]));

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        lock (events) events.Add((name, parameters.ToDictionary(p => p.Name, p => Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture) ?? "")));
    }

    public void SetUserId(string userId)
    {
    }
}
