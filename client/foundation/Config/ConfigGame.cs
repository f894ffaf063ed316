using System.Globalization;
using System.Text.Json;
using Common;
using Networking;
using Platform;
using Tavrin;

namespace Config;

/// <summary>
/// The configuration asset: deployment settings (edition, server mode and connection parameters, send rate,
/// versions, default table documents, picture tables, emoji list), the fourteen configuration tables, level and
/// rank look-ups, the "OtherConfig" values and the directory of asset packages. Loaded from assets/config/.
/// </summary>
public partial class ConfigGame
{
    public const string LocalizationConfigStr = "LocalizationConfig";
    public const string OtherConfigStr = "OtherConfig";

    /// <summary>The settings file inside the configuration folder.</summary>
    public const string SettingsFileName = "ConfigGame.json";

    /// <summary>Local settings beside it that are never committed (the staff server-log key).</summary>
    public const string LocalSettingsFileName = "ConfigGame.local.json";

    /// <summary>"host:port" of the stand-in server, overriding the address of <see cref="Config.ServerMode.PreviewMode"/>.</summary>
    public const string ServerOverrideVariable = "XIANGQI_SERVER";

    /// <summary>Command-line form of the same override: <c>--server host:port</c>.</summary>
    public const string ServerOverrideArgument = "--server";

    /// <summary>Path of the stand-in server's authority certificate, overriding the setting.</summary>
    public const string CaCertificateVariable = "XIANGQI_CA_CERT";

    /// <summary>Command-line override of the asset's edition: <c>--edition 0</c> or <c>--edition 1</c>.</summary>
    public const string EditionOverrideArgument = "--edition";

    // settings of the asset
    public ChineseChessSkinType chineseChessSkinType = ChineseChessSkinType.RIZoza;
    public ServerMode serverMode = Config.ServerMode.PreviewMode;
    public GameConnectionParameter[] gameConnectionParameters = [];
    public string? getServerLogKey;
    public bool isTestAds;
    public int version;
    public string appVersion = "Beta 1.0";
    public int sendRate = 12;

    /// <summary>The most items each of the data centre's message, event and mail lists keeps: the newest ones.</summary>
    public const int DefaultMaxListItems = 5000;

    public int maxListItems = DefaultMaxListItems;

    public string defaultAvatarItemConfig = "{}";
    public string defaultFrameItemConfig = "{}";
    public string defaultShopGemPackConfig = "{}";
    public string defaultShopCoinPackConfig = "{}";
    public string defaultShopChestPackConfig = "{}";
    public string defaultSpinItemConfig = "{}";
    public string defaultWeeklyRewardConfig = "{}";
    public string defaultDailyQuestConfig = "{}";
    public string defaultAchievementConfig = "{}";
    public string defaultLevelConfig = "{}";
    public string defaultWagerConfig = "{}";
    public string defaultRankConfig = "{}";
    public string defaultBanDisplayNameConfig = "{}";
    public string defaultBanChatConfig = "{}";
    public string defaultLocalizationConfig = "{}";
    public string defaultOtherConfig = "{}";

    /// <summary>Rank badge templates by rank row id; filled by the screens that own the badge.</summary>
    public UIRankItemAnimatorController?[] defaultUIRankItemAnimatorControllers = [];

    public EmojiItem[] emojiItems = [];

    // run-time members
    public static ServerMode? TempServerMode;
    public static Dictionary<string, AssetBundlePackage>? AssetBundlePackageDic;

    public Config<GemPackItem>? ShopGemPackConfig { get; set; }
    public Config<CoinPackItem>? ShopCoinPackConfig { get; set; }
    public Config<ChestPackItem>? ShopChestPackConfig { get; set; }
    public Config<AvatarItem>? AvatarItemConfig { get; set; }
    public Config<FrameItem>? FrameItemConfig { get; set; }
    public Config<SpinItem>? SpinItemConfig { get; set; }
    public Config<RewardCalendarItem>? WeeklyRewardConfig { get; set; }
    public Config<DailyQuestItem>? DailyQuestConfig { get; set; }
    public Config<AchievementItem>? AchievementConfig { get; set; }
    public Config<LevelItem>? LevelConfig { get; set; }
    public Config<WagerItem>? WagerConfig { get; set; }
    public Config<RankItem>? RankConfig { get; set; }
    public ConfigString? BanDisplayNameConfig { get; set; }
    public ConfigString? BanChatConfig { get; set; }

    private int localizationVersion;
    private int otherConfigVersion;

    public int CoinFree2 { get; private set; }
    public int CoinFree3 { get; private set; }
    public bool IsShowEvent { get; private set; }
    public int InterstitialAdsCountToShow { get; private set; }

    public int LocalizationVersion { get => localizationVersion; set => localizationVersion = value; }
    public int OtherConfigVersion { get => otherConfigVersion; set => otherConfigVersion = value; }

    public ChineseChessSkinType ChineseChessSkinType => chineseChessSkinType;
    public string? GetServerLogKey => getServerLogKey;
    public bool IsTestAds => isTestAds;
    public int Version => version;
    public string AppVersion => appVersion;
    public int SendRate => sendRate;
    public int MaxListItems => maxListItems;
    public string DefaultLocalizationConfig => defaultLocalizationConfig;
    public EmojiItem[] EmojiItems => emojiItems;

    /// <summary>
    /// The server mode in force: the asset's mode until something sets <see cref="TempServerMode"/>, which
    /// survives a reload of the scene but not a restart.
    /// </summary>
    public ServerMode ServerMode
    {
        get
        {
            TempServerMode ??= serverMode;
            return TempServerMode.Value;
        }
        set => TempServerMode = value;
    }

    /// <summary>The connection parameters of the current server mode.</summary>
    public GameConnectionParameter GameConnectionParameter
    {
        get
        {
            int index = (int)ServerMode;
            if (index >= 0 && index < gameConnectionParameters.Length) return gameConnectionParameters[index];
            xDebug.LogError("No connection parameters for server mode " + ServerMode);
            return new GameConnectionParameter { serverMode = ServerMode };
        }
    }

    /// <summary>The table names in the order of the version check.</summary>
    public static readonly string[] ConfigCheckOrder =
    [
        "ShopGemPackConfig", "ShopCoinPackConfig", "ShopChestPackConfig", "AvatarItemConfig", "FrameItemConfig",
        "SpinConfig", "WeeklyRewardConfig", "DailyQuestConfig", "AchievementConfig", "LevelConfig", "WagerConfig",
        "RankConfig", "BanDisplayNameConfig", "BanChatConfig",
    ];

    /// <summary>One-time initialisation by the application root: the package directory.</summary>
    public void OnInit()
    {
        AssetBundlePackageDic ??= new Dictionary<string, AssetBundlePackage>();
    }

    /// <summary>Before connecting: the localization version of the stored document (or the default one), and newer online texts when the stored ones are older.</summary>
    public void OnLoadingStart()
    {
        var document = ReadStoredDocument(LocalizationConfigStr, defaultLocalizationConfig);
        localizationVersion = document?.GetInt("Version") ?? 0;
        DownloadLocalizationIfOlder();
    }

    /// <summary>After the asset packages are up to date: creates the tables once and applies "OtherConfig".</summary>
    public void OnLoadingDone()
    {
        AvatarItemConfig ??= new Config<AvatarItem>("AvatarItemConfig", defaultAvatarItemConfig);
        FrameItemConfig ??= new Config<FrameItem>("FrameItemConfig", defaultFrameItemConfig);
        ShopGemPackConfig ??= new Config<GemPackItem>("ShopGemPackConfig", defaultShopGemPackConfig);
        ShopCoinPackConfig ??= new Config<CoinPackItem>("ShopCoinPackConfig", defaultShopCoinPackConfig);
        ShopChestPackConfig ??= new Config<ChestPackItem>("ShopChestPackConfig", defaultShopChestPackConfig);
        SpinItemConfig ??= new Config<SpinItem>("SpinConfig", defaultSpinItemConfig);
        WeeklyRewardConfig ??= new Config<RewardCalendarItem>("WeeklyRewardConfig", defaultWeeklyRewardConfig);
        DailyQuestConfig ??= new Config<DailyQuestItem>("DailyQuestConfig", defaultDailyQuestConfig);
        AchievementConfig ??= new Config<AchievementItem>("AchievementConfig", defaultAchievementConfig);
        LevelConfig ??= new Config<LevelItem>("LevelConfig", defaultLevelConfig);
        WagerConfig ??= new Config<WagerItem>("WagerConfig", defaultWagerConfig);
        RankConfig ??= new Config<RankItem>("RankConfig", defaultRankConfig);
        BanDisplayNameConfig ??= new ConfigString("BanDisplayNameConfig", defaultBanDisplayNameConfig);
        BanChatConfig ??= new ConfigString("BanChatConfig", defaultBanChatConfig);

        UpdateOtherConfigVersion(ReadStoredDocument(OtherConfigStr, defaultOtherConfig));
    }

    /// <summary>Applies an "OtherConfig" document with the defaults of its format; nothing for none.</summary>
    public void UpdateOtherConfigVersion(DataObject? document)
    {
        if (document == null) return;
        otherConfigVersion = document.GetInt("Version") ?? 0;
        CoinFree2 = document.GetInt("CoinFree2") ?? 1000;
        CoinFree3 = document.GetInt("CoinFree3") ?? 1000;
        IsShowEvent = document.GetBoolean("IsShowEvent") ?? true;
        InterstitialAdsCountToShow = document.GetInt("InterstitialAdsCountToShow") ?? 3;
    }

    /// <summary>
    /// The "ConfigTypes" list of the version check: {"n": name, "v": version} for the fourteen tables in check
    /// order, then "LocalizationConfig" and "OtherConfig".
    /// </summary>
    public List<DataObject> BuildConfigTypes()
    {
        var list = new List<DataObject>(ConfigCheckOrder.Length + 2);
        foreach (var name in ConfigCheckOrder)
            list.Add(new DataObject().AddString("n", name).AddNumber("v", TableVersion(name)));
        list.Add(new DataObject().AddString("n", LocalizationConfigStr).AddNumber("v", localizationVersion));
        list.Add(new DataObject().AddString("n", OtherConfigStr).AddNumber("v", otherConfigVersion));
        return list;
    }

    /// <summary>
    /// Applies a fetched document by name: a table's <c>UpdateConfig</c>, or the stored copy and version of
    /// "LocalizationConfig" or "OtherConfig". Other names are ignored. True when the localization version
    /// was applied, so that the caller can fetch newer online texts.
    /// </summary>
    public bool ApplyFetchedDocument(string name, DataObject? document)
    {
        if (document == null) return false;
        switch (name)
        {
            case LocalizationConfigStr:
                Preferences.SetString(LocalizationConfigStr, document.ToJson());
                Preferences.Save();
                localizationVersion = document.GetInt("Version") ?? 0;
                return true;
            case OtherConfigStr:
                Preferences.SetString(OtherConfigStr, document.ToJson());
                Preferences.Save();
                UpdateOtherConfigVersion(document);
                return false;
        }
        switch (name)
        {
            case "ShopGemPackConfig": ShopGemPackConfig?.UpdateConfig(document); break;
            case "ShopCoinPackConfig": ShopCoinPackConfig?.UpdateConfig(document); break;
            case "ShopChestPackConfig": ShopChestPackConfig?.UpdateConfig(document); break;
            case "AvatarItemConfig": AvatarItemConfig?.UpdateConfig(document); break;
            case "FrameItemConfig": FrameItemConfig?.UpdateConfig(document); break;
            case "SpinConfig": SpinItemConfig?.UpdateConfig(document); break;
            case "WeeklyRewardConfig": WeeklyRewardConfig?.UpdateConfig(document); break;
            case "DailyQuestConfig": DailyQuestConfig?.UpdateConfig(document); break;
            case "AchievementConfig": AchievementConfig?.UpdateConfig(document); break;
            case "LevelConfig": LevelConfig?.UpdateConfig(document); break;
            case "WagerConfig": WagerConfig?.UpdateConfig(document); break;
            case "RankConfig": RankConfig?.UpdateConfig(document); break;
            case "BanDisplayNameConfig": BanDisplayNameConfig?.UpdateConfig(document); break;
            case "BanChatConfig": BanChatConfig?.UpdateConfig(document); break;
        }
        return false;
    }

    private int TableVersion(string name) => name switch
    {
        "ShopGemPackConfig" => ShopGemPackConfig?.Version ?? 0,
        "ShopCoinPackConfig" => ShopCoinPackConfig?.Version ?? 0,
        "ShopChestPackConfig" => ShopChestPackConfig?.Version ?? 0,
        "AvatarItemConfig" => AvatarItemConfig?.Version ?? 0,
        "FrameItemConfig" => FrameItemConfig?.Version ?? 0,
        "SpinConfig" => SpinItemConfig?.Version ?? 0,
        "WeeklyRewardConfig" => WeeklyRewardConfig?.Version ?? 0,
        "DailyQuestConfig" => DailyQuestConfig?.Version ?? 0,
        "AchievementConfig" => AchievementConfig?.Version ?? 0,
        "LevelConfig" => LevelConfig?.Version ?? 0,
        "WagerConfig" => WagerConfig?.Version ?? 0,
        "RankConfig" => RankConfig?.Version ?? 0,
        "BanDisplayNameConfig" => BanDisplayNameConfig?.Version ?? 0,
        "BanChatConfig" => BanChatConfig?.Version ?? 0,
        _ => 0,
    };

    /// <summary>
    /// Level of an experience over the level rows (ascending; row i starts level i + 1). At the last row or above:
    /// the maximum level, 0 and -1. An empty table, or experience below the first row, gives level 0.
    /// </summary>
    public void GetLevel(int exp, out int currentLevel, out int currentExp, out int expForNextLevel)
    {
        var rows = LevelConfig?.Items;
        if (rows == null || rows.Count == 0)
        {
            (currentLevel, currentExp, expForNextLevel) = (0, 0, -1);
            return;
        }
        if (exp >= rows[^1].Exp)
        {
            (currentLevel, currentExp, expForNextLevel) = (rows.Count, 0, -1);
            return;
        }
        for (int i = 0; i <= rows.Count - 2; i++)
        {
            if (rows[i].Exp <= exp && exp < rows[i + 1].Exp)
            {
                currentLevel = i + 1;
                currentExp = exp - rows[i].Exp;
                expForNextLevel = rows[i + 1].Exp - rows[i].Exp;
                return;
            }
        }
        (currentLevel, currentExp, expForNextLevel) = (0, exp, rows[0].Exp);
    }

    /// <summary>The last rank row whose rating is at most <paramref name="mmr"/>; none below the first.</summary>
    public RankItem? GetRankItem(int mmr)
    {
        var rows = RankConfig?.Items;
        if (rows == null) return null;
        RankItem? found = null;
        foreach (var row in rows)
            if (row.MMR <= mmr) found = row;
        return found;
    }

    private static DataObject? ReadStoredDocument(string key, string defaultDocument)
    {
        string text = Preferences.GetString(key, defaultDocument);
        var document = DataObject.ParseJson(text);
        if (document == null && Preferences.HasKey(key))
        {
            xDebug.LogError("Config " + key + " error! The stored document is not a JSON object.");
            document = DataObject.ParseJson(defaultDocument);
        }
        return document;
    }

    /// <summary>Test reset of the statics.</summary>
    public static void ResetStatics()
    {
        TempServerMode = null;
        AssetBundlePackageDic = null;
    }
}
