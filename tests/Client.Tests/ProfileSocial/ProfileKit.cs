/*
 * Starts the signed-in client that profile and settings tests run against and gives them short
 * ways into it. The constructor builds one FacadeKit with extra probe templates, then sets the
 * language and the player's name and runs a frame; the other members read through that facade or
 * the static UIManager. A test typically shows a popup with Show, finds the request it caused with
 * LastOf or SentOf, and answers it with Reply, using JSON from Profile where a player is needed.
 */
using Client.Tests.Foundation;
using Client.Tests.ServerLink;
using Common;
using Networking;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;

namespace Client.Tests.ProfileSocial;

/// <summary>
/// The real start-up with the profile and settings popups, signed in as <see cref="FacadeKit.Me"/>, the transport
/// replaced by the list of sent requests (<see cref="FacadeKit"/>). Popups of other features opened by name are probes.
/// </summary>
public sealed class ProfileKit : IDisposable
{
    public static readonly string[] ProbeNames =
    [
        UIPopupConstanceId.UIPlayerHandLogPopup, UIPopupConstanceId.UIAdminToolUserPopup, UIPopupConstanceId.UIEnterPasswordRoomPopup,
        UIPopupConstanceId.UIConfirmEmailPopup, UIPopupConstanceId.UIEnterGiftCodePopup, UIPopupConstanceId.UITermAndPolicyPopup,
    ];

    public ProfileKit()
    {
        Facade = new FacadeKit(extend: scene =>
        {
            // The loop variable is new on each pass, so each factory keeps its own name although
            // it runs later, when the popup is opened.
            foreach (var name in ProbeNames) scene.RegisterPopup(name, () => ProbePopup.Template(name));
            foreach (var name in new[] { UIViewConstanceId.UIInroomView, UIViewConstanceId.UILoadingView, UIViewConstanceId.UIMainScreenView })
                scene.RegisterView(name, () => ProbeView.Template(name));
        });
        // The language is static state, so it is set here instead of relying on what an earlier
        // test left.
        LocalizationManager.ChooseLanguage(SystemLanguage.English);
        User.DisplayName = "Me";
        Host.Tick();
    }

    public FacadeKit Facade { get; }

    public HeadlessHost Host => Facade.Host;

    public Config.ConfigGame Config => Facade.Config;

    public DataCenter Data => Facade.Data;

    public ApplicationUser User => Data.ApplicationUser;

    public List<OperationRequest> Sent => Facade.Sent;

    public List<string> SentNames => Sent.Select(r => r.OperationCode!).ToList();

    /// <summary>
    /// The list is a copy: requests sent after the call are not in it, so ask again after each
    /// step.
    /// </summary>
    public List<OperationRequest> SentOf(string name) => Sent.Where(r => r.OperationCode == name).ToList();

    /// <summary>
    /// Throws when no such request was sent, which fails the test at this point.
    /// </summary>
    public OperationRequest LastOf(string name) => Sent.Last(r => r.OperationCode == name);

    public static void Reply(OperationRequest request, string data, int r = 0) => FacadeKit.Reply(request, data, r);

    public T Show<T>(string name, params object?[] data) where T : class
    {
        // A popup that did not open and one of another type than T both come out of the cast as
        // null and throw here.
        var popup = UIManager.ShowPopup(name, data) as T ?? throw new InvalidOperationException(name + " did not show");
        Host.Tick();
        return popup;
    }

    public IReadOnlyList<string> PopupStack => UIManager.Instance!.PopupStack.Select(p => p.Node.Name).ToArray();

    public List<object?[]> Shown(string name) => Facade.Shown(name);

    /// <summary>
    /// Null when no banner is showing, so a test can tell silence from a message.
    /// </summary>
    public string? LastBanner => UIManager.Instance!.uiMessageFloatController is { IsShowing: true } banner ? banner.msgTxt?.Content : null;

    public static string Text(string key) => LocalizationManager.GetText(key);

    /// <summary>A "getUserBase" reply of a player in a room (or none), with a rating and the counters.</summary>
    public static string Profile(string name, int roomId = -1, bool online = true, int mmr = 1300, int rank = 4, int exp = 0,
        int avatarType = 0, string avatar = "1") =>
        "{\"e\":0,\"DisplayName\":\"" + name + "\",\"RoomId\":" + roomId + ",\"IsOnline\":" + (online ? "true" : "false") +
        ",\"TsLastSeen\":5,\"UserAvatar\":{\"AvatarType\":" + avatarType + ",\"Value\":\"" + avatar + "\"},\"UserFrame\":1," +
        "\"UserCurrency\":{\"Exp\":" + exp + "},\"UserStatistics\":{\"MMR\":" + mmr +
        ",\"WinClassic\":1200,\"LoseClassic\":2,\"ByClassic\":3,\"WinHide\":4,\"LoseHide\":5,\"ByHide\":6},\"Rank\":" + rank + "}";

    public void Dispose() => Facade.Dispose();
}
