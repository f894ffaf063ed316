using System.Globalization;

namespace Config;

public enum ServerMode
{
    PreviewMode = 0,
    LiveMode = 1,
    LiveModeWebGL = 2,
}

/// <summary>The connection settings of one server mode.</summary>
public class GameConnectionParameter
{
    public ServerMode serverMode;
    public string serverAddress = "127.0.0.1";

    /// <summary>Negative: the addresses carry no port.</summary>
    public int serverPort = -1;

    public int reconnectDelay = 2000;
    public float pingInterval = 5f;
    public float pingTimeout = 10f;

    /// <summary>
    /// The static file host. A value starting with "/" is a path on this mode's game server (the stand-in server
    /// serves the files itself), so it follows an address override.
    /// </summary>
    public string s3Url = string.Empty;

    /// <summary>Social-network picture endpoint; a leading "/" is relative to this mode's game server.</summary>
    public string pictureEndpoint = string.Empty;

    /// <summary>Cloud-storage download endpoint; a leading "/" is relative to this mode's game server.</summary>
    public string storageEndpoint = string.Empty;

    public string storageBucket = string.Empty;

    /// <summary>
    /// Extra trusted root certificate (PEM) for this mode only: the stand-in server's own authority. Empty in the
    /// live modes, which trust the platform's roots alone. A relative path is under the user's local
    /// application-data folder, where the stand-in server keeps its authority.
    /// </summary>
    public string caCertificatePath = string.Empty;

    public string ServerAddress => serverAddress;
    public int ServerPort => serverPort;
    public int ReconnectDelay => reconnectDelay;
    public float PingInterval => pingInterval;
    public float PingTimeout => pingTimeout;

    public string SOCKET_URL => serverPort < 0
        ? string.Format(CultureInfo.InvariantCulture, "wss://{0}/socket.io/?EIO=4&transport=websocket", serverAddress)
        : string.Format(CultureInfo.InvariantCulture, "wss://{0}:{1}/socket.io/?EIO=4&transport=websocket", serverAddress, serverPort);

    public string HTTPS_URL => serverPort < 0
        ? string.Format(CultureInfo.InvariantCulture, "https://{0}", serverAddress)
        : string.Format(CultureInfo.InvariantCulture, "https://{0}:{1}", serverAddress, serverPort);

    public string S3_URL => OnThisServer(s3Url);
    public string PictureEndpoint => OnThisServer(pictureEndpoint);
    public string StorageEndpoint => OnThisServer(storageEndpoint);
    public string StorageBucket => storageBucket;

    /// <summary>The extra trusted root's full path, or none.</summary>
    public string? CaCertificatePath => string.IsNullOrEmpty(caCertificatePath) ? null : ExpandPath(caCertificatePath);

    private string OnThisServer(string address) =>
        address.StartsWith('/') ? HTTPS_URL + address.TrimEnd('/') : address.TrimEnd('/');

    private static string ExpandPath(string path)
    {
        if (path.StartsWith("~/", StringComparison.Ordinal))
            path = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), path[2..]);
        else if (!Path.IsPathRooted(path))
            path = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData,
                Environment.SpecialFolderOption.DoNotVerify), path);
        return Path.GetFullPath(path);
    }

    /// <summary>
    /// Parses a "host:port" (or "host") override of the stand-in server's address. A bracketed IPv6 host is
    /// accepted. False for anything else, leaving the parameter as it was.
    /// </summary>
    public bool TryApplyAddressOverride(string? hostPort)
    {
        if (string.IsNullOrWhiteSpace(hostPort)) return false;
        string text = hostPort.Trim();
        string host;
        int port = serverPort;
        int colon = text.LastIndexOf(':');
        bool bracketed = text.StartsWith('[');
        if (colon > 0 && (!bracketed || text.LastIndexOf(']') < colon))
        {
            host = text[..colon];
            if (!int.TryParse(text[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out port)
                || port < 1 || port > 65535)
                return false;
        }
        else
        {
            host = text;
        }
        if (host.Length == 0 || host.Any(c => char.IsWhiteSpace(c) || c == '/' || c == '?' || c == '#' || c == '@'))
            return false;
        if (!bracketed && host.Contains(':')) return false;
        serverAddress = host;
        serverPort = port;
        return true;
    }
}
