using Platform;

/// <summary>
/// One asset package: the version held on the device and the version the server announces (both stored), and
/// the state derived from them that tells the loading screen whether to fetch, update or load it locally.
/// </summary>
public class AssetBundlePackage
{
    public enum AssetBundleState
    {
        Downloaded = 0,
        NeedDownloadFromLocal = 1,
        NeedDownloadFromInternet = 2,
        NeedUpdateFromInternet = 3,
        Error = 4,
    }

    public string PackageName = string.Empty;
    public AssetBundleState State = AssetBundleState.Downloaded;

    /// <summary>Percent 0 to 100.</summary>
    public float ProgressDownload = 100f;

    /// <summary>The package once loaded.</summary>
    public AssetPackage? AssetBundle;

    public static string ClientVersionKey(string packageName) => "cABV_" + packageName.ToLowerInvariant();
    public static string ServerVersionKey(string packageName) => "sABV_" + packageName.ToLowerInvariant();
    public static string PathKey(string packageName) => "path_" + packageName;
    public static string PerKey(string packageName) => "per_" + packageName.ToLowerInvariant();

    /// <summary>Version held on the device; -1 when nothing is stored.</summary>
    public int ClientAssetBundleVersion
    {
        get => Preferences.GetInt(ClientVersionKey(PackageName), -1);
        set
        {
            Preferences.SetInt(ClientVersionKey(PackageName), value);
            Preferences.Save();
        }
    }

    /// <summary>Version the server announces (-1: the package ships with the application); writing recomputes the state.</summary>
    public int ServerAssetBundleVersion
    {
        get => Preferences.GetInt(ServerVersionKey(PackageName), 0);
        set
        {
            Preferences.SetInt(ServerVersionKey(PackageName), value);
            Preferences.Save();
            OnUpdate();
        }
    }

    /// <summary>Local file name of the downloaded package; empty when nothing is stored.</summary>
    public string Path
    {
        get => Preferences.GetString(PathKey(PackageName), string.Empty);
        set
        {
            Preferences.SetString(PathKey(PackageName), value);
            Preferences.Save();
        }
    }

    public bool IsDone => ProgressDownload > 99.99f;

    /// <summary>Recomputes <see cref="State"/> and <see cref="ProgressDownload"/> from the stored versions.</summary>
    public void OnUpdate()
    {
        int client = ClientAssetBundleVersion;
        int server = ServerAssetBundleVersion;
        if (client == -1)
        {
            if (server != -1)
            {
                Set(AssetBundleState.NeedDownloadFromInternet, 0);
            }
            else if (AssetBundle != null)
            {
                Set(AssetBundleState.Downloaded, 100);
            }
            else
            {
                Set(AssetBundleState.NeedDownloadFromLocal, 0);
            }
            return;
        }
        if (client == server) return;
        if (server == -1)
        {
            Set(AssetBundleState.NeedDownloadFromLocal, 0);
            return;
        }
        Set(Preferences.HasKey(PathKey(PackageName)) && Path.Length > 0
            ? AssetBundleState.NeedUpdateFromInternet
            : AssetBundleState.NeedDownloadFromInternet, 0);
    }

    private void Set(AssetBundleState state, float progress)
    {
        State = state;
        ProgressDownload = progress;
    }
}
