#if DEBUG
using System.ComponentModel;
using System.Text.Json;
using Networking;
using Platform;
using Tavrin;

/// <summary>
/// The options page of the debug console: one button per test operation and the editable <see cref="Fullname"/>.
/// The test account's name, passwords, social token and e-mail come from the developer's own settings file
/// ("developer.settings.json" in the user's data folder, never committed) or from environment variables; they
/// are never logged. Debug builds only.
/// </summary>
public sealed class DebugOptions : INotifyPropertyChanged
{
    public const string SettingsFileName = "developer.settings.json";

    private static DebugOptions? current;
    private string fullname = string.Empty;
    private Dictionary<string, string>? settings;

    public static DebugOptions Current => current ??= new DebugOptions();

    public event PropertyChangedEventHandler? PropertyChanged;

    /// <summary>The console's own change notification, with the property's name.</summary>
    public event Action<string>? OnOptionsPropertyChanged;

    public string Fullname
    {
        get => fullname;
        set
        {
            if (fullname == value) return;
            fullname = value ?? string.Empty;
            OnOptionsPropertyChanged?.Invoke(nameof(Fullname));
            PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(nameof(Fullname)));
        }
    }

    public string USERNAME => Setting("USERNAME");
    public string PASSWORD => Setting("PASSWORD");
    public string CHANGE_PASSWORD => Setting("CHANGE_PASSWORD");
    public string FB_ACCESS_TOKEN => Setting("FB_ACCESS_TOKEN");
    public string EMAIL => Setting("EMAIL");

    /// <summary>A setting: the environment variable "XIANGQI_DEBUG_" + name, else the settings file, else empty.</summary>
    public string Setting(string name)
    {
        var fromEnvironment = Environment.GetEnvironmentVariable("XIANGQI_DEBUG_" + name);
        if (!string.IsNullOrEmpty(fromEnvironment)) return fromEnvironment;
        settings ??= ReadSettings();
        return settings.GetValueOrDefault(name, string.Empty);
    }

    private static Dictionary<string, string> ReadSettings()
    {
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        var path = Path.Combine(AppPaths.UserData, SettingsFileName);
        if (!File.Exists(path)) return found;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            if (document.RootElement.ValueKind != JsonValueKind.Object) return found;
            foreach (var entry in document.RootElement.EnumerateObject())
                if (entry.Value.ValueKind == JsonValueKind.String) found[entry.Name] = entry.Value.GetString()!;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            // the message names the file, never its values
            xDebug.LogWarning("Developer settings " + path + " could not be read: " + e.GetType().Name);
        }
        return found;
    }

    /// <summary>The buttons of the options page, in page order.</summary>
    public IReadOnlyList<(string Name, Action Action)> Buttons =>
    [
        (nameof(AccountAuthentication), AccountAuthentication),
        (nameof(DeviceAuthentication), DeviceAuthentication),
        (nameof(FacebookAuthentication), FacebookAuthentication),
        (nameof(Register), Register),
        (nameof(SendVerifyEmailForgotPassword), SendVerifyEmailForgotPassword),
        (nameof(Logout), Logout),
        (nameof(ChangePassword), ChangePassword),
        (nameof(ChangePassword2), ChangePassword2),
        (nameof(ChangeFullname), ChangeFullname),
        (nameof(CreateRoom), CreateRoom),
        (nameof(JoinRoom), JoinRoom),
        (nameof(LeaveRoom), LeaveRoom),
        (nameof(JoinOrCreateRoom), JoinOrCreateRoom),
        (nameof(ChangeRoomInfo), ChangeRoomInfo),
        (nameof(ChangeRoomCustomProperties), ChangeRoomCustomProperties),
        (nameof(KickPlayerRoom), KickPlayerRoom),
        (nameof(ChangeLeaderClientRoom), ChangeLeaderClientRoom),
        (nameof(SendRPCRoom), SendRPCRoom),
        (nameof(ChangePlayerCustomProperties), ChangePlayerCustomProperties),
        (nameof(GetListRoom), GetListRoom),
        (nameof(ForceFatal), ForceFatal),
        (nameof(ForceCrash), ForceCrash),
    ];

    /// <summary>Puts the page on the console.</summary>
    public void RegisterWith(IDebugConsole console)
    {
        console.AddProperty(nameof(Fullname), () => Fullname, v => Fullname = v);
        foreach (var (name, action) in Buttons) console.AddOption(name, action);
    }

    private static DataObject TestProperty() => new DataObject().AddNumber("hihi123123123", 0);

    public void AccountAuthentication() => NetworkingAPI.AccountAuthentication(USERNAME, PASSWORD);
    public void DeviceAuthentication() => NetworkingAPI.DeviceAuthentication();
    public void FacebookAuthentication() => NetworkingAPI.FacebookAuthentication(FB_ACCESS_TOKEN);
    public void Register() => NetworkingAPI.Register(USERNAME, PASSWORD);
    public void SendVerifyEmailForgotPassword() => NetworkingAPI.SendVerifyEmailForgotPassword(EMAIL);
    public void Logout() => NetworkingAPI.Logout();
    public void ChangePassword() => NetworkingAPI.ChangePassword(PASSWORD, CHANGE_PASSWORD);
    public void ChangePassword2() => NetworkingAPI.ChangePassword(CHANGE_PASSWORD, PASSWORD);
    public void ChangeFullname() => NetworkingAPI.ChangeFullname(Fullname);
    public void CreateRoom() => NetworkingAPI.CreateRoom("hihiroomname", null, 2, 20, true, true, null);
    public void JoinRoom() => NetworkingAPI.JoinRoom(0, false, null);
    public void LeaveRoom() => NetworkingAPI.LeaveRoom();
    public void JoinOrCreateRoom() => NetworkingAPI.JoinOrCreateRoom(0, null, null, 2, 20, true, true, null);
    public void ChangeRoomInfo() => NetworkingAPI.ChangeRoomInfo("gege", null, 4, 20, true, true);
    public void ChangeRoomCustomProperties() => NetworkingAPI.ChangeRoomCustomProperties(TestProperty());
    public void KickPlayerRoom() => NetworkingAPI.KickPlayerRoom(0);
    public void ChangeLeaderClientRoom() => NetworkingAPI.ChangeLeaderClientRoom(0);
    public void SendRPCRoom() => NetworkingAPI.SendRPCRoom(TestProperty());
    public void ChangePlayerCustomProperties() => NetworkingAPI.ChangePlayerCustomProperties(TestProperty());
    public void GetListRoom() => NetworkingAPI.GetListRoom(0, 10);
    public void ForceFatal() => PlatformServices.CrashReports.RecordException(new Exception("ForceFatal"));
    public void ForceCrash() => PlatformServices.CrashReports.RecordException(new Exception("ForceCrash"));

    /// <summary>Test reset.</summary>
    internal static void ResetForTests() => current = null;
}

/// <summary>Fires two operations from the number row: "0" the social sign-in, "1" a full-name change. Placed by hand.</summary>
public sealed class TestNetworking : Behaviour
{
    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.D0))
        {
            NetworkingAPI.FacebookAuthentication(DebugOptions.Current.FB_ACCESS_TOKEN, response =>
            {
                xDebug.Log(response.ScriptData.GetLong("TsLastSeen") ?? 0);
                xDebug.Log(response.ScriptData.GetDouble("TsLastSeen") ?? 0);
            });
        }
        else if (Input.GetKeyDown(Key.D1))
        {
            NetworkingAPI.ChangeFullname("hihi");
        }
    }
}

/// <summary>Plays the scripted sequence of screen elements over a video for promotional recordings. Placed by hand.</summary>
public sealed class DeviceRecordUserFriendsEditor : Behaviour
{
    public Button? recordVideoBtn;
    public VideoSurface? videoPlayer;
    public Node?[] transfs = new Node?[10];
    public double timer;

    protected override void OnFirstFrame()
    {
        if (recordVideoBtn != null) recordVideoBtn.OnClick += PressRecordVideo;
    }

    public void PressRecordVideo()
    {
        recordVideoBtn?.Node.SetActive(false);
        StartCoroutine(Sequence());
    }

    protected override void OnFrame() => xDebug.LogError(Time.TimeSinceStart - timer);

    private void Show(int i) => transfs[i]?.SetActive(true);

    private void Hide(int i) => transfs[i]?.SetActive(false);

    private System.Collections.IEnumerator Sequence()
    {
        timer = Time.TimeSinceStart;
        yield return new WaitSeconds(0.1);
        videoPlayer?.Play();
        Show(0);
        yield return new WaitSeconds(2);
        timer = Time.TimeSinceStart;
        Hide(0); Show(1);
        yield return new WaitSeconds(1.9);
        timer = Time.TimeSinceStart;
        Hide(1); Show(2);
        yield return new WaitSeconds(3);
        timer = Time.TimeSinceStart;
        Hide(2); Show(3);
        yield return new WaitSeconds(2);
        timer = Time.TimeSinceStart;
        Hide(3); Show(4);
        yield return new WaitSeconds(3.2);
        Hide(4); Show(5);
        yield return new WaitSeconds(1.2);
        Hide(5); Show(6);
        yield return new WaitSeconds(4.5);
        Hide(6); Show(7);
        yield return new WaitSeconds(3);
        Hide(7);
        yield return new WaitSeconds(1);
        Show(8);
        yield return new WaitSeconds(1);
        Hide(8); Show(9);
    }
}

/// <summary>Opens and closes the debug console with F12 over everything else.</summary>
public sealed class DebugConsoleToggle : Behaviour
{
    public Node? overlayParent;

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.F12) && PlatformServices.DebugConsole is OverlayDebugConsole console && overlayParent != null)
            console.Toggle(overlayParent);
    }
}

public static partial class ClientStartup
{
    static partial void AddDebugHooks(StartupScene scene)
    {
        var console = PlatformServices.DebugConsole ??= new OverlayDebugConsole();
        DebugOptions.Current.RegisterWith(console);
        // a debug build is a developer's: the console opens for every device
        if (scene.Managers.GetBehaviourInChildren<LogManager>(includeInactive: true) is { } log) log.enableDebug = true;
        scene.AddManager<DebugConsoleToggle>().overlayParent = scene.Overlay;
    }
}
#endif
