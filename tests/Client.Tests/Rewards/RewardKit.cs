using Client.Tests.Economy;
using Client.Tests.ServerLink;
using Common;
using Config;
using Networking;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniUI;

namespace Client.Tests.Rewards;

/// <summary>
/// The real start-up with the shipped tables, signed in, the transport replaced by the list of sent requests
/// (<see cref="FacadeKit"/>), a stand-in ad network that fills at once and plays a short video, and recorded
/// analytics and sounds. Tests using it are "Global".
/// </summary>
public sealed class RewardKit : IDisposable
{
    public const double VideoSeconds = 0.3;

    private readonly RecordingAudio audio = new();

    public RewardKit(ChineseChessSkinType edition = ChineseChessSkinType.RIZoza, bool fill = true)
    {
        Ads.LoadDelay = TimeSpan.Zero;
        Ads.RewardedSeconds = VideoSeconds;
        Ads.Fill = fill;
        Facade = new FacadeKit(probePopups: true, extend: scene =>
        {
            // the second edition's templates are built for it, as the start-up builds them from the configuration
            scene.Config!.chineseChessSkinType = edition;
            UIKit.UseEdition(edition);
            PlatformServices.AdNetwork = new StandInAdObjectNetwork(Ads);
            PlatformServices.FallbackAdNetwork = null;
            scene.RegisterPopup(UIPopupConstanceId.UISocialPopup, () => Foundation.ProbePopup.Template(UIPopupConstanceId.UISocialPopup));
            // the loading screen would start its own sequence (the language choice, the sign-in); these tests arrange the player
            scene.RegisterView(UIViewConstanceId.UILoadingView, () => Foundation.ProbeView.Template(UIViewConstanceId.UILoadingView));
        });
        PlatformServices.Analytics = Analytics;
        Audio.UseBackend(audio);
        LocalizationManager.ChooseLanguage(SystemLanguage.English);
        User.UserRole = UserRoleType.User;
        Host.Tick();
    }

    public FacadeKit Facade { get; }

    public StandInAdSettings Ads { get; } = new();

    public RecordingAnalytics Analytics { get; } = new();

    public HeadlessHost Host => Facade.Host;

    public ConfigGame Config => Facade.Config;

    public DataCenter Data => Facade.Data;

    public ApplicationUser User => Data.ApplicationUser;

    public UserCurrency Currency => User.UserCurrency;

    public List<OperationRequest> Sent => Facade.Sent;

    public IReadOnlyList<string> Played => audio.Played;

    public long Now => Data.CurrentMillisecond;

    public OperationRequest LastOf(string name) => Sent.Last(r => r.OperationCode == name);

    public int CountOf(string name) => Sent.Count(r => r.OperationCode == name);

    /// <summary>Answers the last request of that name.</summary>
    public void Reply(string name, string data, int r = 0) => FacadeKit.Reply(LastOf(name), data, r);

    /// <summary>Ends the last request of that name on its error action, as a time-out does.</summary>
    public void TimeOut(string name) => FacadeKit.Reply(LastOf(name), "{}", (int)ErrorCode.OperationTimeout);

    public T Show<T>(string name, params object?[] data) where T : class
    {
        var popup = UIManager.ShowPopup(name, data) as T ?? throw new InvalidOperationException(name + " did not show");
        Host.Tick();
        return popup;
    }

    public bool IsShown(string name) => UIManager.Instance!.PopupStack.Any(p => p.Node.Name == name && p.Node.ActiveSelf);

    public T? Top<T>() where T : class => UIManager.Instance!.PopupStack.LastOrDefault() as T;

    /// <summary>The banner's text while it shows.</summary>
    public string? Banner => UIManager.Instance!.uiMessageFloatController is { IsShowing: true } banner ? banner.msgTxt?.Content : null;

    public static string Text(string key) => LocalizationManager.GetText(key);

    /// <summary>Custom analytics events of a screen as (content, error).</summary>
    public List<(string Content, string Error)> Events(string screen) => Analytics.Custom(screen).ToList();

    public void Run(double seconds) => Host.Run(seconds);

    /// <summary>Ticks in real time until the condition holds (the ad network answers on its own threads).</summary>
    public void Until(Func<bool> condition, string what)
    {
        if (!Host.TickInRealTimeUntil(condition, 10)) Assert.Fail("Timed out waiting for " + what);
    }

    /// <summary>Until a rewarded video is loaded, then the press that asks for it.</summary>
    public void WhenVideoReady() => Until(() => AdsManager.IsRewardedVideoReady, "a rewarded video");

    public void Dispose() => Facade.Dispose();

    private sealed class RecordingAudio : IAudioBackend
    {
        private readonly List<string> played = new();

        public IReadOnlyList<string> Played
        {
            get
            {
                lock (played) return played.ToArray();
            }
        }

        public string Name => "recording";

        public IAudioVoice? Play(AudioClip clip, bool loop, float gain)
        {
            lock (played) played.Add(clip.Name);
            return null;
        }
    }
}
