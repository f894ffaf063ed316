using Networking;

namespace LocalServer;

/// <summary>
/// The table documents the server hands out, read once from a folder of "Name.json" files (only the
/// known names; the folder may hold other files). Requests only ever look names up here, so no outside
/// text reaches a file path.
/// </summary>
public sealed class ConfigDocuments
{
    /// <summary>The documents of the configuration version check: fourteen tables, then the two special ones.</summary>
    public static readonly IReadOnlyList<string> KnownNames =
    [
        "ShopGemPackConfig", "ShopCoinPackConfig", "ShopChestPackConfig", "AvatarItemConfig", "FrameItemConfig",
        "SpinConfig", "WeeklyRewardConfig", "DailyQuestConfig", "AchievementConfig", "LevelConfig", "WagerConfig",
        "RankConfig", "BanDisplayNameConfig", "BanChatConfig", "LocalizationConfig", "OtherConfig",
    ];

    private readonly Dictionary<string, (int Version, string Text)> documents;

    private ConfigDocuments(Dictionary<string, (int, string)> documents) => this.documents = documents;

    public IEnumerable<string> Names => documents.Keys;

    public static ConfigDocuments Load(string folder, Action<string> log)
    {
        var found = new Dictionary<string, (int, string)>(StringComparer.Ordinal);
        if (!Directory.Exists(folder))
        {
            log("No configuration folder at " + folder + "; serving no table documents");
            return new ConfigDocuments(found);
        }

        foreach (var name in KnownNames)
        {
            var path = Path.Combine(folder, name + ".json");
            if (!File.Exists(path))
            {
                continue;
            }

            string text;
            try
            {
                text = File.ReadAllText(path);
            }
            catch (IOException e)
            {
                log("Cannot read " + path + ": " + e.Message);
                continue;
            }

            if (DataObject.ParseJson(text) is not { } document)
            {
                log("Skipping " + path + ": not a JSON object");
                continue;
            }

            found[name] = (document.GetInt("Version") ?? 0, text);
        }

        return new ConfigDocuments(found);
    }

    public bool TryGet(string name, out int version, out string text)
    {
        if (documents.TryGetValue(name, out var entry))
        {
            (version, text) = entry;
            return true;
        }

        version = 0;
        text = string.Empty;
        return false;
    }
}
