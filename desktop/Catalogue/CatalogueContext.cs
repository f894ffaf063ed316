using System.Collections;
using System.Text.Json;
using Common;
using Config;
using Networking;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;

namespace Desktop.Catalogue;

/// <summary>A state could not be arranged; the catalogue reports the message and goes on with the next state.</summary>
public sealed class CatalogueException(string message) : Exception(message);

/// <summary>Yielded by an arrangement: go on after this many frames.</summary>
public sealed record FramesWait(int Frames);

/// <summary>Yielded by an arrangement: go on once the condition holds; fail the state after <see cref="Seconds"/> real seconds.</summary>
public sealed record ConditionWait(Func<bool> Condition, double Seconds, string What);

/// <summary>
/// What a state's arrangement works with: sign-in, screens and popups by name, server events and replies handed
/// to the client as if they came over the socket, waits, and the client's state. One context per state and
/// language; the sign-in carries over between states.
/// </summary>
public sealed class CatalogueContext
{
    /// <summary>The sign-in name of the stand-in server's seeded staff account.</summary>
    public const string StaffUsername = "staff1";

    private const string DeviceIdentity = "(device)";
    private readonly CatalogueSession session;

    internal CatalogueContext(CatalogueSession session, CatalogueState state, SystemLanguage language, ChineseChessSkinType edition)
    {
        this.session = session;
        State = state;
        Language = language;
        Edition = edition;
    }

    public CatalogueState State { get; }

    /// <summary>The language of this picture; the catalogue has chosen it before the arrangement starts.</summary>
    public SystemLanguage Language { get; }

    /// <summary>The edition this process runs (the configuration asset's, or <c>--edition</c>).</summary>
    public ChineseChessSkinType Edition { get; }

    public bool IsSecondEdition => Edition == ChineseChessSkinType.DIZuvo;

    public GameManager Game => GameManager.Instance ?? throw new CatalogueException("the client has no application root");

    public ConfigGame Config => Game.ConfigGame ?? throw new CatalogueException("the client started without its configuration");

    public DataCenter Data => Game.DataCenter ?? throw new CatalogueException("the client has no data centre");

    public UIManager UI => UIManager.Instance ?? throw new CatalogueException("the client has no screen manager");

    /// <summary>The signed-in player's model.</summary>
    public ApplicationUser User => Data.ApplicationUser;

    public EngineHost Host => session.Host;

    /// <summary>A text of the current language.</summary>
    public string Text(string key) => LocalizationManager.GetText(key);

    // ---- sign-in ----

    /// <summary>Signs in this run's own device account (made by the server on the first sign-in), as a new player sees it.</summary>
    public IEnumerator SignIn() => SignInWith(DeviceIdentity, null);

    /// <summary>Signs in a seeded account by its user name ("tester1", "tester2", or <see cref="StaffUsername"/>).</summary>
    public IEnumerator SignInAs(string username) => SignInWith(username, () => session.SeededPassword(username));

    /// <summary>Signs in the stand-in server's seeded staff account.</summary>
    public IEnumerator SignInStaff() => SignInAs(StaffUsername);

    /// <summary>Ends the session, if there is one.</summary>
    public IEnumerator SignOut()
    {
        if (!NetworkingAPI.IsAuthentication)
        {
            session.SignedInAs = null;
            yield break;
        }
        var reply = new Pending();
        NetworkingAPI.Logout(reply.Ok, reply.Fail);
        yield return WaitUntil(() => reply.Done, 15, "the reply to \"logout\"");
        UILoadingView.CheckLogoutResponse(reply.Response);
        session.SignedInAs = null;
    }

    private IEnumerator SignInWith(string identity, Func<string>? password)
    {
        if (NetworkingAPI.IsAuthentication && session.SignedInAs == identity)
            yield break;
        if (NetworkingAPI.IsAuthentication)
            yield return SignOut();
        // read before anything is sent, so a missing password file fails the state at once
        var secret = password?.Invoke();

        if (!NetworkingPeer.IsWsConnected)
        {
            NetworkingAPI.Connect();
            yield return WaitUntil(() => NetworkingPeer.IsWsConnected, 20, "the socket to the server to open");
        }

        var config = new Pending();
        NetworkingAPI.GetAppConfig((int)Language, config.Ok, config.Fail);
        yield return WaitUntil(() => config.Done, 15, "the reply to \"gAC\"");
        if (config.Failed)
            throw new CatalogueException("\"gAC\" failed: " + config.Response);

        var login = new Pending();
        if (secret == null)
            NetworkingAPI.DeviceAuthentication(login.Ok, login.Fail);
        else
            NetworkingAPI.AccountAuthentication(identity, secret, login.Ok, login.Fail);
        yield return WaitUntil(() => login.Done, 15, "the reply to \"login\"");
        var e = login.Response?.ScriptData.GetInt("e") ?? 0;
        if (login.Failed || e != 0)
            throw new CatalogueException($"signing in {identity} failed (envelope {login.Response?.ReturnCode}, \"e\" {e})");
        UILoadingView.CheckLoginResponse(login.Response!);
        if (!NetworkingAPI.IsAuthentication)
            throw new CatalogueException("the sign-in reply left the client signed out");
        session.SignedInAs = identity;
    }

    // ---- screens and popups ----

    /// <summary>Shows a screen the way the client changes screens: every popup and screen hidden, then this one.</summary>
    public UIViewBase ShowView(string name, params object?[] args)
    {
        UIManager.HideAllPopup();
        UIManager.HideAllView();
        return UIManager.ShowView(name, args) ?? throw new CatalogueException($"screen \"{name}\" could not be shown (is it registered?)");
    }

    /// <summary>Shows a popup over what is shown.</summary>
    public UIPopupBase ShowPopup(string name, params object?[] args) =>
        UIManager.ShowPopup(name, args) ?? throw new CatalogueException($"popup \"{name}\" could not be shown (is it registered?)");

    /// <summary>The shown screen of that name, as its class.</summary>
    public T View<T>(string name) where T : UIViewBase =>
        UIManager.GetView<T>(name) ?? throw new CatalogueException($"screen \"{name}\" is not shown as {typeof(T).Name}");

    /// <summary>The top shown popup of that name, as its class.</summary>
    public T Popup<T>(string name) where T : UIPopupBase =>
        UI.PopupStack.LastOrDefault(p => p.Node.Name == name) as T
        ?? throw new CatalogueException($"popup \"{name}\" is not shown as {typeof(T).Name}");

    /// <summary>An active node by path ("Popup/Ok") or by name anywhere.</summary>
    public Node Find(string nameOrPath) =>
        Host.Scene.FindNode(nameOrPath) ?? throw new CatalogueException($"no active node \"{nameOrPath}\"");

    /// <summary>Presses and releases the pointer on the centre of an active node; the client sees it in the next frame.</summary>
    public void Click(string nameOrPath)
    {
        var node = Find(nameOrPath);
        Host.UpdateLayout();
        var centre = node.CanvasRect.Center;
        Host.InputQueue.PointerMove(centre);
        Host.InputQueue.PointerDown(centre);
        Host.InputQueue.PointerUp(centre);
    }

    // ---- the server's side ----

    /// <summary>
    /// Hands the client a server event as if it had arrived on the socket (decoding, dispatcher, handlers);
    /// it is handled in the next frame.
    /// </summary>
    public void Inject(string eventName, DataObject? data = null)
    {
        var tap = LinkTap.Current ?? throw new CatalogueException("the client has no socket yet");
        if (!tap.Receive(LinkTap.EventFrame(eventName, data)))
            throw new CatalogueException("the client does not listen to its socket yet");
    }

    /// <summary>The next request named <paramref name="operation"/> gets this reply instead of reaching the server.</summary>
    public void Reply(string operation, DataObject data, ErrorCode code = ErrorCode.Ok) => LinkTap.AnswerNext(operation, data, code);

    // ---- waits (yield return them) ----

    /// <summary>Goes on after <paramref name="frames"/> frames.</summary>
    public FramesWait WaitFrames(int frames) => new(Math.Max(1, frames));

    /// <summary>Goes on after this much game time (frames of 1/60 s).</summary>
    public WaitSeconds WaitSeconds(double seconds) => new(seconds);

    /// <summary>
    /// Goes on once <paramref name="condition"/> holds; the state fails after <paramref name="seconds"/> real seconds.
    /// While waiting, frames keep to real time, so the client's own time-outs last as long as they would in play.
    /// </summary>
    public ConditionWait WaitUntil(Func<bool> condition, double seconds = 10, string? what = null) =>
        new(condition, seconds, what ?? "the condition");

    /// <summary>Waits until a popup of that name is shown.</summary>
    public ConditionWait WaitForPopup(string name, double seconds = 10) =>
        WaitUntil(() => UIManager.Instance?.PopupStack.Any(p => p.Node.Name == name && p.Node.ActiveInHierarchy) == true, seconds, $"popup \"{name}\"");

    /// <summary>Waits until a screen of that name is shown.</summary>
    public ConditionWait WaitForView(string name, double seconds = 10) =>
        WaitUntil(() => UIManager.GetView(name) is { Node.ActiveInHierarchy: true }, seconds, $"screen \"{name}\"");

    /// <summary>Fails the state with a message.</summary>
    public static CatalogueException Fail(string message) => new(message);

    private sealed class Pending
    {
        public OperationResponse? Response { get; private set; }
        public bool Done { get; private set; }
        public bool Failed { get; private set; }

        public void Ok(OperationResponse r)
        {
            Response = r;
            Done = true;
        }

        public void Fail(OperationResponse r)
        {
            Response = r;
            Failed = Done = true;
        }
    }
}

/// <summary>What outlives one state: the host, who is signed in, where the server keeps the seeded passwords.</summary>
internal sealed class CatalogueSession(EngineHost host, string? serverDataFolder)
{
    public EngineHost Host { get; } = host;

    /// <summary>The identity the catalogue signed in last; null when it signed out or never signed in.</summary>
    public string? SignedInAs { get; set; }

    public string SeededPassword(string username)
    {
        if (string.IsNullOrEmpty(serverDataFolder))
            throw new CatalogueException($"signing in {username} needs the server's data folder ({CatalogueOptions.ServerDataOption} or {CatalogueOptions.ServerDataVariable})");
        var staff = username == CatalogueContext.StaffUsername;
        var path = Path.Combine(serverDataFolder, staff ? "seed-staff.json" : "seed-accounts.json");
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var entries = staff ? [doc.RootElement] : doc.RootElement.GetProperty("Accounts").EnumerateArray().ToArray();
            foreach (var entry in entries)
            {
                if (entry.TryGetProperty("Username", out var name) && name.GetString() == username &&
                    entry.TryGetProperty("Password", out var password) && password.GetString() is { Length: > 0 } text)
                    return text;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new CatalogueException($"the seeded passwords in {path} cannot be read: {e.Message}");
        }
        throw new CatalogueException($"{path} has no seeded account \"{username}\"");
    }
}
