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

    /// <summary>Keep bot-hosted rooms open in the lobby (on for the program, off unless asked for in tests).</summary>
    public bool SeedRooms { get; set; }

    /// <summary>A signed-out session may be resumed with "reconnect" for this long.</summary>
    public TimeSpan SessionResumeWindow { get; set; } = TimeSpan.FromMinutes(15);

    /// <summary>A seated player whose socket dropped loses a running game when not back within this time.</summary>
    public TimeSpan GameDisconnectGrace { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>
    /// A player whose coins no longer cover the stake after a game is sent out this long after its end, once the
    /// room screen has shown the result (it shows it for 7 s); sent out at once, he would never see it.
    /// </summary>
    public TimeSpan ResultShowTime { get; set; } = TimeSpan.FromSeconds(7);

    /// <summary>Quick play seats a bot when no other player has taken the second seat within this time.</summary>
    public TimeSpan BotJoinDelay { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>A bot's move or answer never comes sooner than this after its turn began (real time).</summary>
    public TimeSpan BotThinkDelay { get; set; } = TimeSpan.FromMilliseconds(600);

    /// <summary>The longest a bot searches for one move, whatever its level (tests shorten it).</summary>
    public TimeSpan BotMoveBudget { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>Searches that may run at once; each bot move takes one (0: half the processors).</summary>
    public int BotThinkers { get; set; }

    /// <summary>The time of day (UTC+7, as the client shows times) when the daily quests, the check-in and the daily free coins start again.</summary>
    public TimeSpan DailyResetTime { get; set; } = TimeSpan.Zero;

    /// <summary>Tests set a game's start position by mode; null deals the standard start.</summary>
    internal Func<int, Game.Referee.GamePosition>? StartPosition { get; set; }

    /// <summary>PBKDF2 rounds for stored password digests (tests lower it).</summary>
    public int PasswordIterations { get; set; } = 100_000;

    /// <summary>Password checks that may run at once, off the state lock.</summary>
    public int PasswordWorkers { get; set; } = Accounts.PasswordWork.DefaultWorkers;

    /// <summary>How failed sign-ins slow further tries of the same name or from the same address.</summary>
    public Accounts.SignInLimits SignInLimits { get; set; } = new();

    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Clients below this version must update ("gAC" "e" 1).</summary>
    public int MinimumClientVersion { get; set; }

    /// <summary>Clients below this version are offered an update ("gAC" "e" 2).</summary>
    public int LatestClientVersion { get; set; }

    public string UpdateLink { get; set; } = string.Empty;

    public string UpdateLog { get; set; } = string.Empty;

    /// <summary>Asset packages announced in "gAC" ("AssetPackageFull"): name to version, in the order given.</summary>
    public List<KeyValuePair<string, int>> AssetPackages { get; } = [];

    /// <summary>One option: its name, the placeholder of its value (null for a switch), its help, and how it is read.</summary>
    private sealed record Row(string Name, string? Value, string Help, Func<ServerOptions, string?, string?> Apply);

    /// <summary>Every option, in the order --help lists them; Apply gives an error message or null.</summary>
    private static readonly Row[] Rows =
    [
        new("--port", "N", "TCP port on 127.0.0.1 (default 7443, the preview mode's); 0 picks a free one", (o, v) =>
        {
            if (!int.TryParse(v, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var port) ||
                port > 65535)
            {
                return "--port needs a number from 0 to 65535";
            }

            o.Port = port;
            return null;
        }),
        new("--data", "DIR", "certificates, the account database, the seeded passwords and logs/ (owner-only;\n" +
            "default: xiangqi-local-server in the user's local data folder, e.g. ~/.local/share)", (o, v) =>
        {
            o.DataFolder = v ?? string.Empty;
            return o.DataFolder.Length == 0 ? "--data needs a folder" : null;
        }),
        new("--config", "DIR", "the table documents, one Name.json each (default: the repository's assets/config)", (o, v) =>
        {
            o.ConfigFolder = v ?? string.Empty;
            return o.ConfigFolder.Length == 0 ? "--config needs a folder" : null;
        }),
        new("--max-frame", "BYTES", "largest text frame taken from a client (default 65536, at least 256)", (o, v) =>
        {
            if (!int.TryParse(v, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var max) ||
                max < 256)
            {
                return "--max-frame needs a number of at least 256";
            }

            o.MaxFrameBytes = max;
            return null;
        }),
        new("--no-seed", null, "leave a new database without the test and staff accounts, and the lobby without bot rooms", (o, _) =>
        {
            o.SeedAccounts = false;
            o.SeedRooms = false;
            return null;
        }),
        new("--daily-reset", "HH:MM", "the time of day (UTC+7) the daily quests, check-in and daily coins start again (default 00:00)", (o, v) =>
        {
            if (!TimeSpan.TryParseExact(v, @"hh\:mm", System.Globalization.CultureInfo.InvariantCulture, out var time) || time >= TimeSpan.FromDays(1))
            {
                return "--daily-reset needs a time of day such as 04:30";
            }

            o.DailyResetTime = time;
            return null;
        }),
        new("--min-version", "N", "clients below this version must update (\"gAC\" \"e\" 1)", (o, v) =>
            Version(v, "--min-version", n => o.MinimumClientVersion = n)),
        new("--latest-version", "N", "clients below this version are offered an update (\"gAC\" \"e\" 2)", (o, v) =>
            Version(v, "--latest-version", n => o.LatestClientVersion = n)),
        new("--update-link", "URL", "where the update offer sends the player (\"Link\")", (o, v) =>
        {
            o.UpdateLink = v ?? string.Empty;
            return null;
        }),
        new("--update-log", "TEXT", "what the update offer says is new (\"Log\")", (o, v) =>
        {
            o.UpdateLog = v ?? string.Empty;
            return null;
        }),
        new("--package", "NAME=VERSION", "an asset package \"gAC\" announces (repeatable)", (o, v) =>
        {
            if (v?.Split('=', 2) is not [{ Length: > 0 } name, var number] ||
                !int.TryParse(number, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var version))
            {
                return "--package needs NAME=VERSION";
            }

            o.AssetPackages.Add(new(name, version));
            return null;
        }),
    ];

    private static string? Version(string? value, string option, Action<int> set)
    {
        if (!int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var version))
        {
            return option + " needs a version number";
        }

        set(version);
        return null;
    }

    /// <summary>The environment the server reads, in the order --help lists it.</summary>
    private static readonly (string Name, string Help)[] Variables =
    [
        ("XDG_DATA_HOME", "where the default data folder is made (Linux; default ~/.local/share)"),
    ];

    /// <summary>The help text: every option, then the environment the server reads.</summary>
    public static string Usage => BuildUsage();

    /// <summary>Whether the command line asks for the help text.</summary>
    public static bool AsksForHelp(IReadOnlyList<string> args) => args.Any(a => a is "--help" or "-h");

    /// <summary>Reads the command line; null with a message when it is not understood.</summary>
    public static ServerOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new ServerOptions { SeedRooms = true };
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var equals = arg.StartsWith("--", StringComparison.Ordinal) ? arg.IndexOf('=') : -1;
            var name = equals < 0 ? arg : arg[..equals];
            var row = Array.Find(Rows, r => r.Name == name);
            if (row is null)
            {
                error = "unknown argument " + arg;
                return null;
            }

            string? value = null;
            if (row.Value is not null)
            {
                value = equals >= 0 ? arg[(equals + 1)..] : i + 1 < args.Count ? args[++i] : null;
            }
            else if (equals >= 0)
            {
                error = name + " takes no value";
                return null;
            }

            error = row.Apply(options, value);
            if (error is not null)
            {
                return null;
            }
        }

        return options;
    }

    private static string BuildUsage()
    {
        var options = Rows.Select(r => (Left: r.Value is null ? r.Name : r.Name + " " + r.Value, r.Help))
            .Append((Left: "--help", Help: "print this help and exit"))
            .ToList();
        var width = options.Select(r => r.Left).Concat(Variables.Select(v => v.Name)).Max(l => l.Length) + 2;
        var text = new System.Text.StringBuilder("usage: Xiangqi.LocalServer [options]\n\noptions:\n");
        void Row(string left, string help)
        {
            var lines = help.Split('\n');
            text.Append("  ").Append(left.PadRight(width)).Append(lines[0]).Append('\n');
            foreach (var more in lines.Skip(1))
            {
                text.Append(' ', width + 2).Append(more).Append('\n');
            }
        }

        foreach (var (left, help) in options)
        {
            Row(left, help);
        }

        text.Append("\nenvironment:\n");
        foreach (var (name, help) in Variables)
        {
            Row(name, help);
        }

        return text.ToString().TrimEnd('\n');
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
