/*
 * Builds the game configuration from a folder of JSON files and then lays overrides on top. Load
 * creates the object with its built-in values, lets ReadSettings replace what the settings file
 * supplies, takes one key from an optional local file, and calls ApplyOverrides last so that the
 * command line and environment win. The small readers at the end turn a missing or wrongly typed
 * property into a fallback, so one bad value does not stop the rest. Table documents are read as
 * text here, while most pictures are only named and load on first use.
 */
using System.Text.Json;
using Common;
using Platform;
using Tavrin;

namespace Config;

public partial class ConfigGame
{
    /// <summary>The configuration folder of the assets.</summary>
    public static string DefaultConfigDirectory => Path.Combine(AppPaths.Assets, "config");

    /// <summary>
    /// Reads the configuration asset from <paramref name="configDirectory"/> (assets/config by default): the
    /// settings file, the default document of every table, the local settings file when present, then the
    /// stand-in server's address and certificate overrides from the environment and the command line.
    /// A missing or damaged file is logged and its settings keep their created values.
    /// </summary>
    public static ConfigGame Load(string? configDirectory = null, IReadOnlyList<string>? args = null,
        Func<string, string?>? environment = null)
    {
        // Both defaults are filled in only for null, so a caller can supply its own folder and its
        // own variable lookup without touching the real environment.
        configDirectory ??= DefaultConfigDirectory;
        environment ??= Environment.GetEnvironmentVariable;
        var config = new ConfigGame();
        string settingsPath = Path.Combine(configDirectory, SettingsFileName);
        try
        {
            // The document is disposed when this block ends, so whatever ReadSettings keeps must
            // be copied out of it as strings and numbers, never as a JsonElement.
            using var document = JsonDocument.Parse(File.ReadAllText(settingsPath));
            config.ReadSettings(document.RootElement, configDirectory);
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            xDebug.LogError("Configuration asset " + settingsPath + " could not be read: " + e.Message);
        }

        string localPath = Path.Combine(configDirectory, LocalSettingsFileName);
        // This file is optional, so its absence is silent, whereas a missing settings file is
        // logged.
        if (File.Exists(localPath))
        {
            try
            {
                using var local = JsonDocument.Parse(File.ReadAllText(localPath));
                // A key that is absent or not a text leaves the earlier value in place.
                if (local.RootElement.TryGetProperty("getServerLogKey", out var key) && key.ValueKind == JsonValueKind.String)
                    config.getServerLogKey = key.GetString();
            }
            catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
            {
                xDebug.LogError("Local settings " + localPath + " could not be read: " + e.Message);
            }
        }

        // Must come after ReadSettings, which replaces both the edition and the whole connection
        // array and would wipe out earlier overrides.
        config.ApplyOverrides(args, environment);
        return config;
    }

    /// <summary>
    /// The stand-in server's address ("host:port") from the command line (<c>--server host:port</c> or
    /// <c>--server=host:port</c>), else from <see cref="ServerOverrideVariable"/>; it replaces the address of
    /// <see cref="Config.ServerMode.PreviewMode"/> only. <see cref="CaCertificateVariable"/> replaces that mode's
    /// trusted authority file.
    /// </summary>
    public void ApplyOverrides(IReadOnlyList<string>? args, Func<string, string?> environment)
    {
        // Handled before the preview entry is looked up, because the early return below would
        // otherwise skip the edition when no such entry exists.
        string? edition = FindArgument(args, EditionOverrideArgument);
        if (edition != null)
        {
            if (TryParseEdition(edition, out var skin)) chineseChessSkinType = skin;
            else xDebug.LogError(EditionProblem(edition));
        }

        var preview = PreviewParameter();
        if (preview == null) return;

        // The variable is consulted only when the argument is absent. An empty value, as in
        // "--server=", is not null, so it hides the variable and then fails the blank test, and
        // the configured address stays.
        string? address = FindArgument(args, ServerOverrideArgument) ?? environment(ServerOverrideVariable);
        if (!string.IsNullOrWhiteSpace(address) && !preview.TryApplyAddressOverride(address))
            xDebug.LogError("Server override \"" + address + "\" is not host:port; the configured address stays.");

        // The authority file comes from the environment only; a blank variable counts as unset.
        string? caPath = environment(CaCertificateVariable);
        if (!string.IsNullOrWhiteSpace(caPath)) preview.caCertificatePath = caPath;
    }

    private GameConnectionParameter? PreviewParameter()
    {
        // The mode number serves directly as the index, which works because ReadSettings places
        // each entry at the position of its mode. A shorter array has no preview entry and gives
        // null.
        int index = (int)Config.ServerMode.PreviewMode;
        return index < gameConnectionParameters.Length ? gameConnectionParameters[index] : null;
    }

    /// <summary>The edition numbers the command line takes: 0 for the first edition, 1 for the second.</summary>
    public static bool TryParseEdition(string text, out ChineseChessSkinType edition)
    {
        // On failure the result is still edition 0, so callers must check the return value before
        // using it.
        edition = default;
        // Only these exact texts pass; "01", " 1" and "2" are refused, which leaves a single digit
        // for the subtraction: '1' - '0' is 1, DIZuvo.
        if (text is not ("0" or "1")) return false;
        edition = (ChineseChessSkinType)(text[0] - '0');
        return true;
    }

    /// <summary>Why the <c>--edition</c> value on the command line cannot be used, or null when it can (or is absent).</summary>
    public static string? EditionArgumentProblem(IReadOnlyList<string> args)
    {
        string? value = FindArgument(args, EditionOverrideArgument);
        // FindArgument returns null both for an absent argument and for one that ends the line
        // without a value. Looking at the last argument tells them apart: ["--edition"] gives a
        // problem, an empty list gives null.
        if (value == null && args.Count > 0 && args[^1] == EditionOverrideArgument) return EditionOverrideArgument + " needs 0 or 1";
        return value == null || TryParseEdition(value, out _) ? null : EditionProblem(value);
    }

    /// <summary>
    /// Shared by the check of the arguments and by the log line of ApplyOverrides, which does keep
    /// the configured edition after a refused value.
    /// </summary>
    private static string EditionProblem(string value) =>
        EditionOverrideArgument + " needs 0 or 1, not \"" + value + "\"; the configured edition stays";

    /// <summary>The value of the first <c>name value</c> or <c>name=value</c>.</summary>
    private static string? FindArgument(IReadOnlyList<string>? args, string name)
    {
        if (args == null) return null;
        for (int i = 0; i < args.Count; i++)
        {
            // The bound check keeps a name at the very end from reading past the list; the search
            // then ends with null.
            if (args[i] == name && i + 1 < args.Count) return args[i + 1];
            // The "=" belongs to the prefix, so a longer argument that merely begins with the name
            // does not match. For "--server=host:443" the name has 8 characters and the value
            // starts at index 9, giving "host:443".
            if (args[i].StartsWith(name + "=", StringComparison.Ordinal)) return args[i][(name.Length + 1)..];
        }
        return null;
    }

    private void ReadSettings(JsonElement root, string configDirectory)
    {
        // Checked first because TryGetProperty throws on anything but an object; Load catches this
        // exception and logs it with the path.
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the settings are not a JSON object");

        // Each simple setting passes its current value as the fallback, so a property left out of
        // the file keeps the created value.
        chineseChessSkinType = (ChineseChessSkinType)Int(root, "chineseChessSkinType", (int)chineseChessSkinType);
        serverMode = (ServerMode)Int(root, "serverMode", (int)serverMode);
        isTestAds = Bool(root, "isTestAds", isTestAds);
        version = Int(root, "version", version);
        appVersion = Text(root, "appVersion") ?? appVersion;
        sendRate = Int(root, "sendRate", sendRate);
        // Never below 1: a configured 0 or -5 becomes 1.
        maxListItems = Math.Max(1, Int(root, "maxListItems", maxListItems));

        if (root.TryGetProperty("gameConnectionParameters", out var modes) && modes.ValueKind == JsonValueKind.Array)
        {
            // entries are kept in server-mode order, whatever order the file lists them in
            var byMode = new SortedDictionary<int, GameConnectionParameter>();
            foreach (var entry in modes.EnumerateArray())
            {
                var p = ReadConnection(entry);
                // An undefined number is skipped here, before it can set the array length below; a
                // stray 1000 would otherwise create 1001 slots.
                if (!Enum.IsDefined(p.serverMode))
                {
                    xDebug.LogError("Connection parameters for unknown server mode " + (int)p.serverMode + " skipped");
                    continue;
                }
                // When two entries name the same mode, the later one replaces the earlier one.
                byMode[(int)p.serverMode] = p;
            }
            // The length is the highest mode plus one, so index and mode agree. With entries for
            // modes 0 and 2 it is 3, and slot 1 gets created values with its own mode number
            // instead of null.
            int count = byMode.Count == 0 ? 0 : byMode.Keys.Max() + 1;
            gameConnectionParameters = new GameConnectionParameter[count];
            for (int i = 0; i < count; i++)
                gameConnectionParameters[i] = byMode.TryGetValue(i, out var p) ? p : new GameConnectionParameter { serverMode = (ServerMode)i };
        }

        // Unlike the simple settings, a document that is not named or cannot be read replaces the
        // created value with "{}".
        defaultAvatarItemConfig = Document(root, "defaultAvatarItemConfig", configDirectory);
        defaultFrameItemConfig = Document(root, "defaultFrameItemConfig", configDirectory);
        defaultShopGemPackConfig = Document(root, "defaultShopGemPackConfig", configDirectory);
        defaultShopCoinPackConfig = Document(root, "defaultShopCoinPackConfig", configDirectory);
        defaultShopChestPackConfig = Document(root, "defaultShopChestPackConfig", configDirectory);
        defaultSpinItemConfig = Document(root, "defaultSpinItemConfig", configDirectory);
        defaultWeeklyRewardConfig = Document(root, "defaultWeeklyRewardConfig", configDirectory);
        defaultDailyQuestConfig = Document(root, "defaultDailyQuestConfig", configDirectory);
        defaultAchievementConfig = Document(root, "defaultAchievementConfig", configDirectory);
        defaultLevelConfig = Document(root, "defaultLevelConfig", configDirectory);
        defaultWagerConfig = Document(root, "defaultWagerConfig", configDirectory);
        defaultRankConfig = Document(root, "defaultRankConfig", configDirectory);
        defaultBanDisplayNameConfig = Document(root, "defaultBanDisplayNameConfig", configDirectory);
        defaultBanChatConfig = Document(root, "defaultBanChatConfig", configDirectory);
        defaultLocalizationConfig = Document(root, "defaultLocalizationConfig", configDirectory);
        defaultOtherConfig = Document(root, "defaultOtherConfig", configDirectory);

        // Without this object the tables stay as created; with it, a table whose key is missing
        // becomes empty.
        if (root.TryGetProperty("pictures", out var pictures) && pictures.ValueKind == JsonValueKind.Object)
        {
            chessSprs = Pictures(pictures, "chessSprs");
            hideChessSpr = Pictures(pictures, "hideChessSpr");
            gameModeSpr = Pictures(pictures, "gameModeSpr");
            downloadSpr = Pictures(pictures, "downloadSpr");
            defaultFbSpr = Pictures(pictures, "defaultFbSpr");
            currencySprs = Pictures(pictures, "currencySprs");
            rewardMainSprs = Pictures(pictures, "rewardMainSprs");
            posSprs = Pictures(pictures, "posSprs");
            defaultChestPackSprs = Pictures(pictures, "defaultChestPackSprs");
            defaultOpenChestPackSprs = Pictures(pictures, "defaultOpenChestPackSprs");
            defaultCoinPackSprs = Pictures(pictures, "defaultCoinPackSprs");
            defaultGemPackSprs = Pictures(pictures, "defaultGemPackSprs");
            defaultAvatarItemSprs = Pictures(pictures, "defaultAvatarItemSprs");
            defaultFrameItemSprs = Pictures(pictures, "defaultFrameItemSprs");
            defaultDailyQuestIconSprs = Pictures(pictures, "defaultDailyQuestIconSprs");
            defaultAchievementIconSprs = Pictures(pictures, "defaultAchievementIconSprs");
        }

        // Entries that are not objects are dropped, and the finished list replaces the old array
        // even when it is empty. Emoji pictures are loaded right here, not on first use as in a
        // PictureTable.
        if (root.TryGetProperty("emojiItems", out var emojis) && emojis.ValueKind == JsonValueKind.Array)
        {
            var list = new List<EmojiItem>();
            foreach (var e in emojis.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object) continue;
                list.Add(new EmojiItem
                {
                    Id = Int(e, "Id", 0),
                    Code = Text(e, "Code") ?? string.Empty,
                    Spr = LoadPicture(Text(e, "Spr")),
                });
            }
            emojiItems = list.ToArray();
        }
    }

    /// <summary>
    /// Starts from the created values and overwrites only what the entry supplies; an object
    /// without a serverMode counts as mode 0.
    /// </summary>
    private static GameConnectionParameter ReadConnection(JsonElement e)
    {
        var p = new GameConnectionParameter();
        if (e.ValueKind != JsonValueKind.Object) return p;
        p.serverMode = (ServerMode)Int(e, "serverMode", 0);
        p.serverAddress = Text(e, "serverAddress") ?? p.serverAddress;
        p.serverPort = Int(e, "serverPort", p.serverPort);
        p.reconnectDelay = Int(e, "reconnectDelay", p.reconnectDelay);
        p.pingInterval = (float)Number(e, "pingInterval", p.pingInterval);
        p.pingTimeout = (float)Number(e, "pingTimeout", p.pingTimeout);
        p.s3Url = Text(e, "s3Url") ?? p.s3Url;
        p.pictureEndpoint = Text(e, "pictureEndpoint") ?? p.pictureEndpoint;
        p.storageEndpoint = Text(e, "storageEndpoint") ?? p.storageEndpoint;
        p.storageBucket = Text(e, "storageBucket") ?? p.storageBucket;
        p.caCertificatePath = Text(e, "caCertificatePath") ?? p.caCertificatePath;
        return p;
    }

    /// <summary>A default document: the named file of the configuration folder; "{}" when it cannot be read.</summary>
    private static string Document(JsonElement root, string key, string configDirectory)
    {
        string? fileName = Text(root, key);
        if (string.IsNullOrEmpty(fileName)) return "{}";
        // Keeps the read inside the configuration folder. The test looks for two dots anywhere, so
        // a name such as "a..b.json" is refused too.
        if (Path.IsPathRooted(fileName) || fileName.Contains("..", StringComparison.Ordinal))
        {
            xDebug.LogError("Default document " + fileName + " must be a file of the configuration folder");
            return "{}";
        }
        string path = Path.Combine(configDirectory, fileName);
        try
        {
            // The text is returned unparsed, so broken JSON inside a table document does not show
            // up at this point.
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            xDebug.LogError("Default document " + path + " could not be read: " + e.Message);
            return "{}";
        }
    }

    /// <summary>
    /// Accepts one path or a list of paths. A list element that is not a text becomes a null entry
    /// instead of being dropped, because pictures are found by position: losing one would shift all
    /// that follow. The PictureTable constructor copies the sequence at once, so nothing reads the
    /// JSON document after it is disposed.
    /// </summary>
    private static PictureTable Pictures(JsonElement pictures, string key)
    {
        if (!pictures.TryGetProperty(key, out var value)) return PictureTable.Empty;
        return value.ValueKind switch
        {
            JsonValueKind.String => new PictureTable([value.GetString()]),
            JsonValueKind.Array => new PictureTable(value.EnumerateArray()
                .Select(v => v.ValueKind == JsonValueKind.String ? v.GetString() : null)),
            _ => PictureTable.Empty,
        };
    }

    /// <summary>
    /// Like the readers below, needs an object, since TryGetProperty throws on other kinds. A text
    /// "5", a fraction 2.5 and a number beyond the int range such as 3000000000 all give the
    /// fallback.
    /// </summary>
    private static int Int(JsonElement e, string key, int fallback) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) ? n : fallback;

    private static double Number(JsonElement e, string key, double fallback) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : fallback;

    /// <summary>
    /// The kind is tested first because GetBoolean throws on anything else; 1 or "true" gives the
    /// fallback.
    /// </summary>
    private static bool Bool(JsonElement e, string key, bool fallback) =>
        e.TryGetProperty(key, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : fallback;

    /// <summary>
    /// Null means absent or not a text, so callers can add their default with ??. An empty text is
    /// returned as it is and does replace that default.
    /// </summary>
    private static string? Text(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
