using Client.Tests.Foundation;
using Client.Tests.ServerLink;
using Common;
using Networking;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniUI;

namespace Client.Tests.ChessRoom;

/// <summary>
/// The signed-in client of <see cref="FacadeKit"/> (requests land in a list, replies and events are fed by the
/// test) with a sound recorder and the helpers the board and room tests share.
/// </summary>
public sealed class RoomKit : IDisposable
{
    public const string Other = "other";

    /// <summary>Popups of later issues the room opens by name, and the lobby it returns to, stand in as probes.</summary>
    public static readonly string[] ProbePopups =
    [
        UIPopupConstanceId.UIPlayerInfoPopup, UIPopupConstanceId.UIInvitePlayerPopup, UIPopupConstanceId.UISettingPopup,
        UIPopupConstanceId.UIEnterPasswordRoomPopup, UIPopupConstanceId.UIGetFreeCoinPopup, UIPopupConstanceId.UIInroomLookerPopup,
        UIPopupConstanceId.UISocialPopup,
    ];

    public RoomKit(bool secondEdition = false, bool probeSocial = true, bool probeLookers = true)
    {
        Kit = new FacadeKit(extend: scene =>
        {
            if (secondEdition)
            {
                scene.Config!.chineseChessSkinType = ChineseChessSkinType.DIZuvo;
                UIKit.UseEdition(ChineseChessSkinType.DIZuvo);
            }
            scene.RegisterView(UIViewConstanceId.UILobbyView, () => ProbeView.Template(UIViewConstanceId.UILobbyView));
            foreach (var name in ProbePopups)
            {
                if ((name != UIPopupConstanceId.UISocialPopup || probeSocial) && (name != UIPopupConstanceId.UIInroomLookerPopup || probeLookers))
                    scene.RegisterPopup(name, () => ProbePopup.Template(name));
            }
        });
        Audio.UseBackend(Sounds);
    }

    /// <summary>Shows the room screen as the room-entry reply does.</summary>
    public UIInroomView ShowRoom()
    {
        UIManager.HideAllPopup();
        UIManager.HideAllView();
        var view = (UIInroomView)UIManager.ShowView(UIViewConstanceId.UIInroomView, null)!;
        Tick();
        return view;
    }

    public bool Showing(string view) => UIManager.Instance!.ViewStack.Any(v => v.Node.Name == view && v.Node.ActiveSelf);

    /// <summary>The arguments of every show of a probe popup so far.</summary>
    public List<object?[]> Shown(string popup) => Kit.Shown(popup);

    public DataCenter Data => Kit.Data;

    public FacadeKit Kit { get; }

    public SoundRecorder Sounds { get; } = new();

    public HeadlessHost Host => Kit.Host;

    public List<OperationRequest> Sent => Kit.Sent;

    /// <summary>The requests of one operation sent so far.</summary>
    public List<OperationRequest> SentOf(string name) => Sent.Where(r => r.OperationCode == name).ToList();

    /// <summary>A room with the local user seated at <paramref name="myPlayerId"/> (-1: a spectator) and "other" on the other seat.</summary>
    public RoomBase JoinRoom(int myPlayerId = 0, bool started = false, int mode = 0, int speed = 0, string? extraPlayers = null)
    {
        var otherSeat = myPlayerId == 1 ? 0 : 1;
        var players = myPlayerId >= 0
            ? $"{{\"PlayerId\":{myPlayerId},\"UserId\":\"{FacadeKit.Me}\",\"CustomProperties\":{{\"Coin\":5000}}}},{{\"PlayerId\":{otherSeat},\"UserId\":\"{Other}\",\"CustomProperties\":{{\"Coin\":7000}}}}"
            : $"{{\"PlayerId\":0,\"UserId\":\"{Other}\",\"CustomProperties\":{{\"Coin\":7000}}}}" + (extraPlayers ?? "");
        var lookers = myPlayerId >= 0 ? "" : $"{{\"PlayerId\":-1,\"UserId\":\"{FacadeKit.Me}\"}}";
        var room = FacadeKit.Join($"{{\"RoomId\":12,\"MaxPlayer\":2,\"MaxLooker\":20,\"LeaderClientUserId\":\"{Other}\",\"IsStartGame\":{(started ? "true" : "false")}," +
            $"\"CustomProperties\":{{\"Coin\":1000,\"Mode\":{mode},\"SpeedMode\":{speed}}},\"Players\":[{players}],\"Lookers\":[{lookers}]}}");
        if (myPlayerId < 0)
        {
            NetworkingAPI.IsLooker = true;
            NetworkingAPI.LocalPlayer = room.LookerLst.First(p => p.UserId == FacadeKit.Me);
        }
        return room;
    }

    public void Event(string name, string data = "{}") => FacadeKit.Event(name, data);

    public void Reply(OperationRequest request, string data) => FacadeKit.Reply(request, data);

    /// <summary>The banner's text while it shows.</summary>
    public static string? Banner() =>
        UIManager.Instance!.uiMessageFloatController is { IsShowing: true } banner ? banner.msgTxt!.Content : null;

    public static string Text(string key) => LocalizationManager.GetText(key);

    public bool Logged(string text) => Kit.Logged(text);

    public void Tick(int frames = 1) => Host.Tick(frames);

    public void Run(double seconds) => Host.Run(seconds);

    public void Dispose() => Kit.Dispose();
}

/// <summary>An audio back end that only notes which clips were asked for, in order.</summary>
public sealed class SoundRecorder : IAudioBackend
{
    public readonly List<string> Played = new();

    public string Name => "recorder";

    public int Count(string clip) => Played.Count(p => p == clip);

    public IAudioVoice? Play(AudioClip clip, bool loop, float gain)
    {
        Played.Add(clip.Name);
        return new Voice();
    }

    private sealed class Voice : IAudioVoice
    {
        public bool IsPlaying => false;

        public void SetGain(float gain)
        {
        }

        public void Stop()
        {
        }
    }
}
