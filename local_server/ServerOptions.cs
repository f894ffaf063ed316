namespace LocalServer;

/// <summary>Settings of one run, from the command line.</summary>
public sealed class ServerOptions
{
    /// <summary>The port the configuration asset's preview mode names.</summary>
    public const int DefaultPort = 7443;

    /// <summary>TCP port on 127.0.0.1; 0 picks a free one.</summary>
    public int Port { get; set; } = DefaultPort;

    /// <summary>Holds the certificates, the account database and the seeded accounts' file.</summary>
    public string DataFolder { get; set; } = Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
        "xiangqi-local-server");

    /// <summary>The default table documents, one "Name.json" each.</summary>
    public string ConfigFolder { get; set; } = DefaultConfigFolder();

    /// <summary>Files of the static host and the picture endpoints (packages/, localization/, pictures/); the assets folder by default.</summary>
    public string StaticFolder { get; set; } = Path.GetDirectoryName(DefaultConfigFolder()) ?? ".";

    /// <summary>Largest text frame accepted from a client, in bytes.</summary>
    public int MaxFrameBytes { get; set; } = 64 * 1024;

    /// <summary>Seed the test accounts into a new database.</summary>
    public bool SeedAccounts { get; set; } = true;

    /// <summary>A signed-out session may be resumed with "reconnect" for this long.</summary>
    public TimeSpan SessionResumeWindow { get; set; } = TimeSpan.FromMinutes(15);

    /// <summary>PBKDF2 rounds for stored password digests (tests lower it).</summary>
    public int PasswordIterations { get; set; } = 100_000;

    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Clients below this version must update ("gAC" "e" 1).</summary>
    public int MinimumClientVersion { get; set; }

    /// <summary>Clients below this version are offered an update ("gAC" "e" 2).</summary>
    public int LatestClientVersion { get; set; }

    public string UpdateLink { get; set; } = string.Empty;

    public string UpdateLog { get; set; } = string.Empty;

    /// <summary>Asset packages announced in "gAC" ("AssetPackageFull"): name to version, in the order given.</summary>
    public List<KeyValuePair<string, int>> AssetPackages { get; } = [];

    public const string Usage =
        "usage: LocalServer [--port N] [--data DIR] [--config DIR] [--max-frame BYTES] [--no-seed]\n" +
        "       [--min-version N] [--latest-version N] [--update-link URL] [--update-log TEXT] [--package NAME=VERSION]...";

    /// <summary>Reads the command line; null with a message when it is not understood.</summary>
    public static ServerOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new ServerOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? Next() => i + 1 < args.Count ? args[++i] : null;
            switch (arg)
            {
                case "--port":
                    if (!int.TryParse(Next(), out var port) || port is < 0 or > 65535)
                    {
                        error = "--port needs a number from 0 to 65535";
                        return null;
                    }

                    options.Port = port;
                    break;
                case "--data":
                    options.DataFolder = Next() ?? string.Empty;
                    break;
                case "--config":
                    options.ConfigFolder = Next() ?? string.Empty;
                    break;
                case "--max-frame":
                    if (!int.TryParse(Next(), out var max) || max < 256)
                    {
                        error = "--max-frame needs a number of at least 256";
                        return null;
                    }

                    options.MaxFrameBytes = max;
                    break;
                case "--no-seed":
                    options.SeedAccounts = false;
                    break;
                case "--min-version" or "--latest-version":
                    if (!int.TryParse(Next(), out var version) || version < 0)
                    {
                        error = arg + " needs a version number";
                        return null;
                    }

                    if (arg == "--min-version")
                    {
                        options.MinimumClientVersion = version;
                    }
                    else
                    {
                        options.LatestClientVersion = version;
                    }

                    break;
                case "--update-link":
                    options.UpdateLink = Next() ?? string.Empty;
                    break;
                case "--update-log":
                    options.UpdateLog = Next() ?? string.Empty;
                    break;
                case "--package":
                    var package = Next()?.Split('=', 2);
                    if (package is not [{ Length: > 0 } name, var number] || !int.TryParse(number, out var packageVersion))
                    {
                        error = "--package needs NAME=VERSION";
                        return null;
                    }

                    options.AssetPackages.Add(new(name, packageVersion));
                    break;
                default:
                    error = "unknown argument " + arg;
                    return null;
            }

            if (options.DataFolder.Length == 0 || options.ConfigFolder.Length == 0)
            {
                error = arg + " needs a folder";
                return null;
            }
        }

        return options;
    }

    /// <summary>The repository's assets/config, found by walking up from the program's folder.</summary>
    private static string DefaultConfigFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "config");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        return Path.Combine(AppContext.BaseDirectory, "assets", "config");
    }
}
