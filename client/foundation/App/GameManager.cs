using Common;
using Platform;
using Tavrin.MiniSingleton;

/// <summary>
/// The application root: publishes the client's version, platform and device identity, and starts the
/// server link on the first frame. The configuration, data centre and caches are attached by the
/// composition root (see <see cref="ClientStartup"/>); until they are, the steps that need them are skipped.
/// </summary>
public partial class GameManager : Singleton<GameManager>
{
    /// <summary>The system user: sender of the built-in news; its chat lines skip the word filter.</summary>
    public const string AdminUserId = "system";

    public const int TargetFrameRate = 60;

    public static int Version { get; set; }

    /// <summary>This desktop client is always <see cref="Common.CustomPlatform.PC"/>.</summary>
    public static CustomPlatform CustomPlatform { get; set; } = CustomPlatform.PC;

    public static string DeviceId { get; set; } = "";

    public static string DeviceInfo => ((int)CustomPlatform).ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" + DeviceId;

    /// <summary>The transport's connection id; the socket transport supplies it.</summary>
    public static Func<string?>? ClientIdSource { get; set; }

    public static string? ClientId => ClientIdSource?.Invoke();

    public string GetDeviceId() => Device.DeviceId;

    /// <summary>One vibration when the player's vibration setting is on.</summary>
    public static void Vibrate()
    {
        if (UISettingPopup.VIBRATE_ISON) Device.Vibrate();
    }

    protected override void OnInit()
    {
        base.OnInit();
        InitConfiguration();
        CustomPlatform = CustomPlatform.PC;
        DeviceId = Device.DeviceId;
    }

    protected override void OnFirstFrame()
    {
        InitServerLink();
        // A desktop display does not sleep under a running game window; only the frame rate is asked for.
        if (EngineHost.Current is { } host) host.TargetFrameRate = TargetFrameRate;
    }

    /// <summary>Runs the configuration's own initialisation and copies its version (data layer).</summary>
    partial void InitConfiguration();

    /// <summary>Initialises the server link with the current server mode's parameters (socket transport).</summary>
    partial void InitServerLink();

    internal static void ResetStaticsForTests()
    {
        Version = 0;
        CustomPlatform = CustomPlatform.PC;
        DeviceId = "";
        ClientIdSource = null;
    }
}
