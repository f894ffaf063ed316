using System.Collections;
using System.Globalization;
using Common;
using Config;
using Platform;
using Tavrin;

namespace Networking;

/// <summary>
/// The HTTPS calls beside the socket: configuration documents, staff commands, profile pictures, asset packages
/// and localization files. Each call starts its own main-thread routine that sends one request, resumes once a
/// frame until it ends, and reports through the caller's actions. Nothing is queued or retried.
/// </summary>
public static partial class NetworkingAPI
{
    public static readonly TimeSpan AdminTimeout = TimeSpan.FromSeconds(15);

    /// <summary>Pictures chosen by other players are fetched only up to this size.</summary>
    public const long MaxPictureBytes = 2 * 1024 * 1024;

    public const long MaxPackageBytes = 64L * 1024 * 1024;

    public const long MaxLocalizationBytes = 4 * 1024 * 1024;

    /// <summary>The configuration version check ("oFUC"); nothing without the application root.</summary>
    public static void UpdateConfig()
    {
        if (GameManager.IsExists) GameManager.Instance?.ConfigGame?.UpdateConfig();
    }

    private static GameConnectionParameter? Connection =>
        GameManager.IsExists ? GameManager.Instance?.ConfigGame?.GameConnectionParameter : null;

    private static IEnumerator Await(Task task)
    {
        while (!task.IsCompleted) yield return null;
    }

    /// <summary>Fetches one configuration document; the success action gets the body as an object (none when it is not one).</summary>
    public static void GetConfigHttps(string name, Action<DataObject?>? onSuccess, Action? onError)
    {
        var connection = Connection;
        if (connection == null) return;
        string url = connection.HTTPS_URL + "/getConfig?n=" + Uri.EscapeDataString(name);
        xDebug.Log("<color=red>" + url + "</color>");
        Scheduler.Start(GetConfigRoutine(url, onSuccess, onError));
    }

    private static IEnumerator GetConfigRoutine(string url, Action<DataObject?>? onSuccess, Action? onError)
    {
        var task = HttpsClient.GetAsync(url);
        yield return Await(task);
        var result = task.Result;
        if (!result.IsOk)
        {
            onError?.Invoke();
            yield break;
        }
        onSuccess?.Invoke(DataObject.ParseJson(result.Text));
    }

    /// <summary>
    /// A staff command as a form POST to "/aT" with the session id. Without a session nothing happens at all.
    /// Only the command and its result codes are logged; the parameters and the reply (players' addresses and
    /// ids) only in debug builds.
    /// </summary>
    public static void AdminToolHttps(AdminToolCmd cmd, DataObject? param, Action<OperationResponse>? onSuccess,
        Action<OperationResponse>? onError, int retryTime = 1)
    {
        double start = NetworkingPeer.FrameClock();
        var connection = Connection;
        if (string.IsNullOrEmpty(SessionId) || connection == null) return;
        string url = connection.HTTPS_URL + "/aT";
        var fields = new List<KeyValuePair<string, string>>
        {
            new("Cmd", ((int)cmd).ToString(CultureInfo.InvariantCulture)),
        };
        if (param != null) fields.Add(new("Params", param.ToJson()));
#if DEBUG
        xDebug.Log(url + "/<color=red>" + cmd + "/" + (param?.ToLogJson() ?? string.Empty) + "</color>");
#else
        xDebug.Log(url + "/<color=red>" + cmd + "</color>");
#endif
        var task = HttpsClient.PostFormAsync(url, fields, AdminTimeout, SessionHeader());
        Scheduler.Start(AdminRoutine(task, "aT", cmd.ToString(), start, onSuccess, onError));
    }

    /// <summary>
    /// A staff control query: GET "/" + the command's name + "?k=v&amp;" per parameter (values URL-encoded),
    /// with the session id, so that the server can check the caller's role.
    /// </summary>
    public static void AdminControlHttps(AdminControlCmd cmd, DataObject? param, Action<OperationResponse>? onSuccess,
        Action<OperationResponse>? onError, int retryTime = 1)
    {
        double start = NetworkingPeer.FrameClock();
        var connection = Connection;
        if (string.IsNullOrEmpty(SessionId) || connection == null) return;
        string address = connection.HTTPS_URL + "/" + cmd;
        string url = address + AdminControlQuery(param);
        xDebug.Log("<color=red>" + address + "</color>");
        var task = HttpsClient.GetAsync(url, AdminTimeout, headers: SessionHeader());
        Scheduler.Start(AdminRoutine(task, "aC", cmd.ToString(), start, onSuccess, onError));
    }

    /// <summary>
    /// The parameters of the server-log query. The staff key is a local, uncommitted setting: "k" goes only when
    /// the configuration holds one. "s" and "l" only above 0, "n" and "f" only when given.
    /// </summary>
    public static DataObject ServerLogParams(string? name, int skip, int limit, string? filter)
    {
        var param = new DataObject();
        var key = GameManager.IsExists ? GameManager.Instance?.ConfigGame?.GetServerLogKey : null;
        if (!string.IsNullOrEmpty(key)) param.AddString("k", key);
        if (!string.IsNullOrEmpty(name)) param.AddString("n", name);
        if (skip > 0) param.AddNumber("s", skip);
        if (limit > 0) param.AddNumber("l", limit);
        if (!string.IsNullOrEmpty(filter)) param.AddString("f", filter);
        return param;
    }

    /// <summary>"?k1=v1&amp;k2=v2&amp;" in insertion order (values URL-encoded, keys as they are); empty without parameters.</summary>
    public static string AdminControlQuery(DataObject? param)
    {
        if (param == null) return string.Empty;
        var query = new System.Text.StringBuilder("?");
        foreach (var (key, value) in param)
            query.Append(key).Append('=').Append(Uri.EscapeDataString(QueryText(value))).Append('&');
        return query.ToString();
    }

    private static string QueryText(object? value) => value switch
    {
        null => string.Empty,
        string s => s,
        bool b => b ? "true" : "false",
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        DataObject o => o.ToJson(),
        _ => value.ToString() ?? string.Empty,
    };

    private static Dictionary<string, string> SessionHeader() => new() { ["SessionId"] = SessionId };

    private static IEnumerator AdminRoutine(Task<HttpsResult> task, string name, string cmdName, double start,
        Action<OperationResponse>? onSuccess, Action<OperationResponse>? onError)
    {
        yield return Await(task);
        var result = task.Result;
        if (!result.IsOk)
        {
            xDebug.LogError(name + " " + cmdName + " failed: " + (result.Error ?? "status " + result.Status));
            var failure = OperationResponse.Synthetic(name, -1, ErrorCode.OperationTimeout);
            failure.SetFirstTimer(start);
            onError?.Invoke(failure);
            yield break;
        }

        var response = new OperationResponse();
        response.SetFirstTimer(start);
        response.SetOperationResponse(name, result.Text);
#if DEBUG
        xDebug.Log(response.ToString());
#else
        xDebug.Log(name + " " + cmdName + " r=" + (int)response.ReturnCode + " e=" + (response.ScriptData.GetInt("e") ?? 0));
#endif
        if (response.HasErrors) onError?.Invoke(response);
        else onSuccess?.Invoke(response);
    }

    /// <summary>Resolves an avatar's picture: a table row for basic avatars, else a download shared through the picture cache.</summary>
    public static void GetTextureForProfilePicture(UserAvatar? avatar)
    {
        if (avatar == null || !GameManager.IsExists) return;
        var root = GameManager.Instance!;
        var config = root.ConfigGame;
        if (avatar.AvatarType == UserAvatarType.Basic)
        {
            var table = config?.AvatarItemConfig;
            if (table == null) return;
            AvatarItem? row = int.TryParse(avatar.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)
                ? table.GetItemById(id) : null;
            avatar.Spr = (row ?? TablePictureService.RowZero(table))?.GetSprite();
            return;
        }

        string url = PictureAddress(avatar, config?.GameConnectionParameter);
        if (url.Length == 0)
        {
            avatar.Spr = DefaultAvatarPicture();
            return;
        }

        var cache = root.GameCache?.SpriteCache;
        if (cache == null) return;
        if (cache.TryGetValue(url, out var item))
        {
            if (!item.IsNull) avatar.Spr = item.Data;
            else item.AddWaiter(() => { if (PictureAddress(avatar, Connection) == url) avatar.Spr = item.Data; });
            return;
        }

        item = new CacheItem<Sprite>();
        cache[url] = item;
        avatar.IsLoading = true;
        Scheduler.Start(IEGetPictureFromLink(url,
            picture =>
            {
                if (picture == null)
                {
                    PictureFailed(url, item, avatar, "no usable picture");
                    return;
                }
                avatar.IsLoading = false;
                item.Data = picture;
                // a later value of the avatar asked for another picture: this one is only cached
                if (PictureAddress(avatar, Connection) == url) avatar.Spr = picture;
            },
            error => PictureFailed(url, item, avatar, error)));
    }

    private static void PictureFailed(string url, CacheItem<Sprite> item, UserAvatar avatar, string error)
    {
        xDebug.LogWarning("Picture " + url + " failed: " + error);
        avatar.IsLoading = false;
        var cache = GameManager.IsExists ? GameManager.Instance?.GameCache?.SpriteCache : null;
        if (cache != null && cache.TryGetValue(url, out var current) && ReferenceEquals(current, item)) cache.Remove(url);
        if (PictureAddress(avatar, Connection) == url) avatar.Spr = DefaultAvatarPicture();
    }

    private static Sprite? DefaultAvatarPicture()
    {
        var table = GameManager.IsExists ? GameManager.Instance?.ConfigGame?.AvatarItemConfig : null;
        return table == null ? null : TablePictureService.RowZero(table)?.GetSprite();
    }

    /// <summary>
    /// The download address of a non-basic avatar; empty when there is none. Values set by players go into the
    /// social and storage addresses URL-encoded; an address chosen by a player is used only when it is https.
    /// </summary>
    public static string PictureAddress(UserAvatar avatar, GameConnectionParameter? connection)
    {
        switch (avatar.AvatarType)
        {
            case UserAvatarType.Facebook:
                if (connection == null || avatar.Value.Length == 0) return string.Empty;
                return connection.PictureEndpoint + "/" + Uri.EscapeDataString(avatar.Value) + "/picture?type=large";
            case UserAvatarType.Custom:
                if (Uri.TryCreate(avatar.Value, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps) return avatar.Value;
                if (avatar.Value.Length > 0) xDebug.LogWarning("Picture address refused: only https addresses are fetched");
                return string.Empty;
            case UserAvatarType.Firebase:
                if (connection == null || avatar.Value.Length == 0) return string.Empty;
                return connection.StorageEndpoint + "/v0/b/" + Uri.EscapeDataString(connection.StorageBucket) + "/o/"
                    + Uri.EscapeDataString(avatar.Value) + "?alt=media";
            default:
                return string.Empty;
        }
    }

    /// <summary>Frames always come from the frame table (row 0 for an unknown id); they are never downloaded.</summary>
    public static void GetTextureForUserFrame(UserFrame? frame)
    {
        if (frame == null || !GameManager.IsExists) return;
        var table = GameManager.Instance?.ConfigGame?.FrameItemConfig;
        if (table == null) return;
        frame.Spr = (table.GetItemById(frame.Value) ?? TablePictureService.RowZero(table))?.GetSprite();
    }

    /// <summary>Downloads one picture (at most 2 MB); the success action gets none when the body is not a picture.</summary>
    public static IEnumerator IEGetPictureFromLink(string url, Action<Sprite?>? onSuccess, Action<string>? onError)
    {
        xDebug.Log("<color=red>Download picture " + url + "</color>");
        var task = HttpsClient.GetAsync(url, maxBytes: MaxPictureBytes);
        yield return Await(task);
        var result = task.Result;
        if (!result.IsOk)
        {
            onError?.Invoke(result.Error ?? "HTTP status " + result.Status);
            yield break;
        }
        Sprite? picture = null;
        try
        {
            picture = SpriteLoader.FromBytes(result.Body!, url);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException)
        {
            xDebug.LogWarning("Picture " + url + " is not a picture: " + e.Message);
        }
        onSuccess?.Invoke(picture);
    }

    /// <summary>The package's address on the static file host: Preview or Live, the platform's name, the lower-cased name.</summary>
    public static string GetUrlAssetBundleVer2(AssetBundlePackage package)
    {
        var config = GameManager.IsExists ? GameManager.Instance?.ConfigGame : null;
        string s3 = config?.GameConnectionParameter.S3_URL ?? string.Empty;
        string mode = config?.ServerMode == ServerMode.PreviewMode ? "/Preview" : "/Live";
        return s3 + "/AssetBundle" + mode + "/" + GameManager.CustomPlatform + "/" + package.PackageName.ToLowerInvariant();
    }

    /// <summary>
    /// Brings a package up: loaded already at the announced version, from the versioned cache, from the static file
    /// host, or (server version -1) from the application's own files.
    /// </summary>
    public static void DownloadAssetBundle(AssetBundlePackage package, Action? onSuccess, Action? onError)
    {
        if (package.AssetBundle is { IsLoaded: true } && package.ClientAssetBundleVersion == package.ServerAssetBundleVersion)
        {
            onSuccess?.Invoke();
            package.State = AssetBundlePackage.AssetBundleState.Downloaded;
            package.ProgressDownload = 100;
            return;
        }
        Scheduler.Start(DownloadAssetBundleRoutine(package, onSuccess, onError));
    }

    private static IEnumerator DownloadAssetBundleRoutine(AssetBundlePackage package, Action? onSuccess, Action? onError)
    {
        yield return null;
        yield return new WaitUntil(() => PackageCache.IsReady);
        string name = package.PackageName.ToLowerInvariant();
        AssetBundleManager.UnloadAssetBundlePackage(package, true);
        if (!PackageCache.IsPlainName(name))
        {
            xDebug.LogError("Asset package \"" + package.PackageName + "\" refused: not a plain name");
            FailPackage(package, name, onError);
            yield break;
        }

        int serverVersion = package.ServerAssetBundleVersion;
        AssetPackage? loaded;
        if (serverVersion != -1)
        {
            string url = GetUrlAssetBundleVer2(package);
            xDebug.Log("<color=red>Download AssetBundle from " + url + "</color>");
            byte[]? bytes = PackageCache.TryLoad(name, serverVersion);
            if (bytes == null)
            {
                double progress = 0;
                var task = HttpsClient.GetAsync(url, maxBytes: MaxPackageBytes, progress: p => Volatile.Write(ref progress, p));
                while (!task.IsCompleted)
                {
                    package.ProgressDownload = (float)(Volatile.Read(ref progress) * 100);
                    yield return null;
                }
                var result = task.Result;
                if (!result.IsOk)
                {
                    xDebug.LogError(result.Error ?? "HTTP status " + result.Status);
                    FailPackage(package, name, onError);
                    yield break;
                }
                bytes = result.Body!;
                loaded = ReadPackage(bytes, url);
                if (loaded != null) PackageCache.Store(name, serverVersion, bytes);
            }
            else
            {
                loaded = ReadPackage(bytes, PackageCache.PathOf(name, serverVersion));
            }
        }
        else
        {
            xDebug.Log("<color=red>Download AssetBundle from " + System.IO.Path.Combine(AssetBundleManager.ShippedPackagesDirectory, name) + "</color>");
            loaded = AssetBundleManager.LoadFromApplication(name);
        }

        if (loaded == null)
        {
            FailPackage(package, name, onError);
            yield break;
        }

        package.AssetBundle = loaded;
        package.ProgressDownload = 100;
        package.Path = name;
        package.ClientAssetBundleVersion = serverVersion;
        // the package is held at the announced version now; the state says so for whoever looks next
        package.State = AssetBundlePackage.AssetBundleState.Downloaded;
        onSuccess?.Invoke();
    }

    private static AssetPackage? ReadPackage(byte[] bytes, string from)
    {
        try
        {
            return AssetPackage.FromBytes(bytes);
        }
        catch (InvalidDataException e)
        {
            xDebug.LogError("Asset package from " + from + " is damaged: " + e.Message);
            return null;
        }
    }

    private static void FailPackage(AssetBundlePackage package, string name, Action? onError)
    {
        package.ProgressDownload = 0;
        package.State = AssetBundlePackage.AssetBundleState.Error;
        AssetBundleManager.ClearAssetBundlePackage(package);
        PackageCache.ClearAllCachedVersions(name);
        onError?.Invoke();
    }

    /// <summary>Downloads a language's online texts from the static file host; stores nothing itself.</summary>
    public static void DownloadLocalizationOnline(SystemLanguage language, Action<string>? onSuccess, Action<string>? onError) =>
        Scheduler.Start(DownloadLocalizationRoutine(language, onSuccess, onError));

    private static IEnumerator DownloadLocalizationRoutine(SystemLanguage language, Action<string>? onSuccess, Action<string>? onError)
    {
        yield return null;
        yield return new WaitUntil(() => PackageCache.IsReady);
        string s3 = Connection?.S3_URL ?? string.Empty;
        string url = s3 + "/Localization/" + language + ".xml";
        xDebug.Log("<color=red>Download Localization from " + url + "</color>");
        var task = HttpsClient.GetAsync(url, maxBytes: MaxLocalizationBytes);
        yield return Await(task);
        var result = task.Result;
        if (!result.IsOk) onError?.Invoke(result.Error ?? "HTTP status " + result.Status);
        else onSuccess?.Invoke(result.Text);
    }
}

/// <summary>Avatars and frames resolved through the server link: basic ones from the tables, others downloaded.</summary>
public sealed class HttpsPictureService(Func<ConfigGame?> config) : IUserPictureService
{
    public Sprite? DownloadPlaceholder => config()?.DownloadSpr;

    public Sprite? DefaultSocialPicture => config()?.DefaultFbSpr;

    public void RequestAvatar(UserAvatar avatar) => NetworkingAPI.GetTextureForProfilePicture(avatar);

    public void RequestFrame(UserFrame frame) => NetworkingAPI.GetTextureForUserFrame(frame);
}
