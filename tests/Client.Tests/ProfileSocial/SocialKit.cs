using Client.Tests.Foundation;
using Client.Tests.ServerLink;
using Common;
using Networking;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniUI;

namespace Client.Tests.ProfileSocial;

/// <summary>
/// The signed-in client of <see cref="FacadeKit"/> with the real social screens, probes for the popups they open
/// (profile, staff editors, chest) and helpers to answer their requests.
/// </summary>
public sealed class SocialKit : IDisposable
{
    public static readonly string[] ProbePopups =
    [
        UIPopupConstanceId.UIPlayerInfoPopup,
    ];

    public SocialKit(bool secondEdition = false, bool probeChest = false)
    {
        Kit = new FacadeKit(extend: scene =>
        {
            if (secondEdition)
            {
                scene.Config!.chineseChessSkinType = ChineseChessSkinType.DIZuvo;
                UIKit.UseEdition(ChineseChessSkinType.DIZuvo);
            }

            foreach (var name in ProbePopups) scene.RegisterPopup(name, () => ProbePopup.Template(name));
            if (probeChest) scene.RegisterPopup(UIPopupConstanceId.UIChestPopup, () => ProbePopup.Template(UIPopupConstanceId.UIChestPopup));
        });
        Data.SetCurrentMillisecond(Now);
        PlatformServices.Analytics = Analytics;
        Audio.UseBackend(Sounds);
    }

    public RecordingAnalytics Analytics { get; } = new();

    public Client.Tests.ChessRoom.SoundRecorder Sounds { get; } = new();

    /// <summary>A joined room with the signed-in player seated, as the room-entry reply leaves it.</summary>
    public static void JoinRoom() => FacadeKit.Join(
        "{\"RoomId\":7,\"Players\":[{\"PlayerId\":0,\"UserId\":\"" + FacadeKit.Me + "\"}],\"Lookers\":[]}");

    public const long Now = 1_700_000_000_000;

    public FacadeKit Kit { get; }

    public HeadlessHost Host => Kit.Host;

    public DataCenter Data => Kit.Data;

    public List<OperationRequest> Sent => Kit.Sent;

    public List<OperationRequest> SentOf(string name) => Sent.Where(r => r.OperationCode == name).ToList();

    /// <summary>Answers the latest request of that name.</summary>
    public void Answer(string name, string data) => FacadeKit.Reply(SentOf(name).Last(), data);

    /// <summary>Answers every open look-up of a player with a summary named after the id.</summary>
    public void AnswerUnits(int exp = 0)
    {
        foreach (var request in SentOf("getUserUnit").Where(r => !answered.Contains(r)).ToList())
        {
            answered.Add(request);
            var id = request.scriptData!.GetString("UserId")!;
            FacadeKit.Reply(request, $"{{\"e\":0,\"DisplayName\":\"{Names.GetValueOrDefault(id, id)}\",\"IsOnline\":false,\"UserAvatar\":{{\"AvatarType\":0,\"Value\":\"1\"}},\"UserCurrency\":{{\"Exp\":{exp}}},\"UserFrame\":0}}");
        }
    }

    /// <summary>Display names the summaries get, by user id (the id itself otherwise).</summary>
    public Dictionary<string, string> Names { get; } = new();

    private readonly HashSet<OperationRequest> answered = new();

    public void Tick(int frames = 1) => Host.Tick(frames);

    public void Run(double seconds) => Host.Run(seconds);

    public T Show<T>(string popup, params object?[] args) where T : Tavrin.MiniPopup.Core.UIPopupBase
    {
        var shown = (T)UIManager.ShowPopup(popup, args)!;
        Tick();
        return shown;
    }

    public void Hide(Tavrin.MiniPopup.Core.UIPopupBase popup)
    {
        UIManager.HidePopup(popup);
        Run(0.5);
    }

    /// <summary>The probe popups of this name shown so far, with their arguments.</summary>
    public List<object?[]> Shown(string popup) => Kit.Shown(popup);

    public static string Text(string key) => LocalizationManager.GetText(key);

    /// <summary>The banner's text while one shows.</summary>
    public static string? Banner() =>
        UIManager.Instance!.uiMessageFloatController is { IsShowing: true } banner ? banner.msgTxt!.Content : null;

    /// <summary>Cells of a list that are shown now, as their row type.</summary>
    public static List<T> Rows<T>(RecyclingList list) where T : RecyclingListCell =>
        list.ActiveCells.OfType<T>().Where(c => c.Node.ActiveInHierarchy).OrderBy(c => c.CellIndex).ToList();

    public void Dispose() => Kit.Dispose();
}

/// <summary>Analytics events as "screen|content|error".</summary>
public sealed class RecordingAnalytics : IAnalyticsService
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

    public List<string> Of(string screen) => Events.Where(e => e.StartsWith(screen + "|", StringComparison.Ordinal)).ToList();
}
