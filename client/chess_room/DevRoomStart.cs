#if DEBUG
using System.Collections;
using System.Text.Json;
using Common;
using Networking;
using Platform;
using Tavrin;
using Tavrin.MiniPopup;

/// <summary>
/// The development start (debug builds): once the loading screen is through, signs a seeded player of the stand-in
/// server in through the facade (the device's own account when the server's seed file cannot be read) and asks
/// for quick play, so that the room screen can be played against the server's bot straight away.
/// </summary>
public sealed class DevRoomStart : Behaviour
{
    public const string Flag = "--dev-room";
    public const string HideFlag = "--dev-room-hide";
    public const string SeededPlayer = "tester1";

    /// <summary>The stand-in server's data folder, where it writes the seeded players' passwords.</summary>
    public const string ServerDataVariable = "XIANGQI_SERVER_DATA";

    public ChineseChessMode mode = ChineseChessMode.Classic;

    /// <summary>Where the stand-in server keeps its seeded passwords; its default folder when not set.</summary>
    public string? serverDataFolder;

    /// <summary>True once the room screen is shown.</summary>
    public bool InRoom { get; private set; }

    public static DevRoomStart? Attach(StartupScene scene, IReadOnlyList<string> args, string? serverDataFolder = null)
    {
        bool hide = args.Contains(HideFlag);
        if (!hide && !args.Contains(Flag)) return null;
        // the first start's language question would hold the loading screen
        if (!UILoadingView.HAD_CHOOSE_LANGUAGE) UILoadingView.HAD_CHOOSE_LANGUAGE = true;
        return scene.AddManager<DevRoomStart>(init: d =>
        {
            d.mode = hide ? ChineseChessMode.Hide : ChineseChessMode.Classic;
            d.serverDataFolder = serverDataFolder ?? Environment.GetEnvironmentVariable(ServerDataVariable);
        });
    }

    protected override void OnFirstFrame() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        yield return new WaitUntil(() => NetworkingAPI.IsAuthentication ||
            UIManager.GetView<UILoadingView>(UIViewConstanceId.UILoadingView)?.Stage == "sign-in");
        // a remembered sign-in method signs in by itself: give it its time before signing in here
        double deadline = Time.UnscaledTimeSinceStart + 10;
        yield return new WaitUntil(() => NetworkingAPI.IsAuthentication || Time.UnscaledTimeSinceStart > deadline
            || (UILoadingView.LoginType)UILoadingView.LAST_LOGIN_TYPE == UILoadingView.LoginType.None);

        if (!NetworkingAPI.IsAuthentication)
        {
            OperationResponse? login = null;
            var password = SeededPassword(serverDataFolder);
            if (password != null) NetworkingAPI.AccountAuthentication(SeededPlayer, password, r => login = r, r => login = r);
            else NetworkingAPI.DeviceAuthentication(r => login = r, r => login = r);
            yield return new WaitUntil(() => login != null);
            xDebug.Log("Development start: signed in as " + (password != null ? SeededPlayer : "this device") + ", \"e\" " +
                (login!.ScriptData.GetInt("e") ?? 0));
            UILoadingView.CheckLoginResponse(login);
            if (!NetworkingAPI.IsAuthentication) yield break;
        }

        yield return new WaitSeconds(0.5);
        var coin = GameManager.Instance?.DataCenter?.ApplicationUser.UserCurrency.Coin ?? 0;
        var offered = UICreateRoomPopup.GetWagerItemLst(coin);
        long stake = offered.Count > 0 ? offered[0].Coin : 0;
        var properties = new DataObject().AddNumber("Coin", stake).AddNumber("Mode", (int)mode)
            .AddNumber("SpeedMode", (int)ChineseChessSpeedMode.Fast);
        NetworkingAPI.JoinOrCreateRoom(-1, null, null, NetworkingAPI.DefaultMaxPlayer, NetworkingAPI.DefaultMaxLooker, true, true, properties,
            response =>
            {
                UILoadingView.CheckRoomResponse(response);
                InRoom = NetworkingAPI.InRoom;
            });
    }

    /// <summary>The seeded player's password from the stand-in server's data folder, or none.</summary>
    private static string? SeededPassword(string? folder)
    {
        if (string.IsNullOrEmpty(folder))
            folder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "xiangqi-local-server");
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "seed-accounts.json")));
            foreach (var entry in doc.RootElement.GetProperty("Accounts").EnumerateArray())
            {
                if (entry.TryGetProperty("Username", out var name) && name.GetString() == SeededPlayer &&
                    entry.TryGetProperty("Password", out var password))
                    return password.GetString();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            xDebug.LogWarning("Development start: no seeded password in " + folder + " (" + e.Message + "); signing in with this device");
        }
        return null;
    }
}
#endif
