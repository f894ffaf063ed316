/*
 * Checks ConfigGame from its settings file to its tables: loading, overrides from arguments and
 * environment, level and rank lookup, fetched documents, and the assets shipped in the repository.
 * Load reads the file and applies the overrides; OnLoadingStart and OnLoadingDone then bring in
 * default or stored documents, and ApplyFetchedDocument replaces one by name. Preferences,
 * TempServerMode, PictureLoader and Root are shared between objects, so each case gets a new
 * DataLayerFixture and the class runs in the Global collection. Restart on the fixture followed by
 * a new ConfigGame plays a new start of the app.
 */
using System.Xml.Linq;
using Common;
using Config;
using Networking;
using Platform;

namespace Client.Tests.DataLayer;

[Collection("Global")]
public class ConfigGameTests : IDisposable
{
    private readonly DataLayerFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Answers null for every variable, so an override set on the machine that runs the tests
    /// cannot reach Load.
    /// </summary>
    private static readonly Func<string, string?> NoEnvironment = _ => null;

    /// <summary>
    /// The default documents have to be set before OnLoadingDone, which builds the tables from
    /// them. The text {} gives a table without rows, for tests that need just one of the two.
    /// </summary>
    private static ConfigGame WithTables(string levels, string ranks)
    {
        var config = new ConfigGame { defaultLevelConfig = levels, defaultRankConfig = ranks };
        config.OnLoadingDone();
        return config;
    }

    /// <summary>
    /// The level is the number of rows whose Exp has been reached, current is what was earned since
    /// the last of them, and next is the distance to the following row. For 150 the rows 0 and 100
    /// are reached: level 2, 150 - 100 = 50, 300 - 100 = 200. On the last row current is 0 and next
    /// is -1, however large the surplus.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 100)]
    [InlineData(99, 1, 99, 100)]
    [InlineData(100, 2, 0, 200)]
    [InlineData(150, 2, 50, 200)]
    [InlineData(299, 2, 199, 200)]
    [InlineData(300, 3, 0, -1)]
    [InlineData(5000, 3, 0, -1)]
    public void GetLevel_starts_a_level_exactly_at_its_row(int exp, int level, int current, int next)
    {
        var config = WithTables("""{"Items":[{"Id":0,"Exp":0},{"Id":1,"Exp":100},{"Id":2,"Exp":300}]}""", "{}");
        config.GetLevel(exp, out int l, out int c, out int n);
        Assert.Equal((level, current, next), (l, c, n));
    }

    [Fact]
    public void GetLevel_without_rows_or_below_the_first_row_gives_level_0()
    {
        WithTables("{}", "{}").GetLevel(10, out int l, out _, out int n);
        // Without rows next is -1, as on the last level, so callers must not divide by it
        // unchecked.
        Assert.Equal((0, -1), (l, n));
        WithTables("""{"Items":[{"Id":0,"Exp":50},{"Id":1,"Exp":100}]}""", "{}").GetLevel(10, out l, out int c, out n);
        // Below a first row of 50, level 0 counts from zero: 10 earned, 50 needed.
        Assert.Equal((0, 10, 50), (l, c, n));
    }

    /// <summary>
    /// A rating equal to a row's MMR already belongs to that row, as 1200 against 1199 shows. Below
    /// the first row there is no rank, so callers must be ready for null; a table without rows
    /// gives null for each of these ratings too.
    /// </summary>
    [Theory]
    [InlineData(-5, null)]
    [InlineData(0, 0)]
    [InlineData(1199, 0)]
    [InlineData(1200, 1)]
    [InlineData(1499, 1)]
    [InlineData(1500, 2)]
    [InlineData(2000, 2)]
    public void GetRankItem_takes_the_last_row_whose_rating_is_reached(int mmr, int? expectedId)
    {
        var config = WithTables("{}", """{"Items":[{"Id":0,"MMR":0},{"Id":1,"MMR":1200},{"Id":2,"MMR":1500}]}""");
        Assert.Equal(expectedId, config.GetRankItem(mmr)?.Id);
        Assert.Null(WithTables("{}", "{}").GetRankItem(mmr));
    }

    /// <summary>
    /// A negative port is left out, so the default of the scheme applies, while 0 is written like
    /// any other number. S3_URL is built on the HTTPS address, and trailing slashes are trimmed so
    /// that a path can be appended with a single slash.
    /// </summary>
    [Theory]
    [InlineData("10.0.0.5", 7443, "wss://10.0.0.5:7443/socket.io/?EIO=4&transport=websocket", "https://10.0.0.5:7443")]
    [InlineData("game.example", -1, "wss://game.example/socket.io/?EIO=4&transport=websocket", "https://game.example")]
    [InlineData("game.example", 0, "wss://game.example:0/socket.io/?EIO=4&transport=websocket", "https://game.example:0")]
    public void Addresses_carry_the_port_unless_it_is_negative(string host, int port, string socket, string https)
    {
        var p = new GameConnectionParameter { serverAddress = host, serverPort = port, s3Url = "/static/", pictureEndpoint = "https://pics.example/" };
        Assert.Equal(socket, p.SOCKET_URL);
        Assert.Equal(https, p.HTTPS_URL);
        Assert.Equal(https + "/static", p.S3_URL);
        Assert.Equal("https://pics.example", p.PictureEndpoint);
    }

    /// <summary>
    /// Text without a port keeps the port already set, and the brackets of an IPv6 address separate
    /// its colons from the one before the port. A port of 0, -1 or 70000, a path, a user part or an
    /// empty host makes the call return false.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:9001", true, "127.0.0.1", 9001)]
    [InlineData("localhost", true, "localhost", 7443)]
    [InlineData("[::1]:9002", true, "[::1]", 9002)]
    [InlineData("[::1]", true, "[::1]", 7443)]
    [InlineData("host:0", false, "127.0.0.1", 7443)]
    [InlineData("host:70000", false, "127.0.0.1", 7443)]
    [InlineData("host:-1", false, "127.0.0.1", 7443)]
    [InlineData("evil.example/path:80", false, "127.0.0.1", 7443)]
    [InlineData("user@host:80", false, "127.0.0.1", 7443)]
    [InlineData(":80", false, "127.0.0.1", 7443)]
    public void The_address_override_takes_host_and_port_or_leaves_the_setting(string text, bool ok, string host, int port)
    {
        var p = new GameConnectionParameter { serverAddress = "127.0.0.1", serverPort = 7443 };
        Assert.Equal(ok, p.TryApplyAddressOverride(text));
        // After a refusal both values have to be as before; a half-applied override would pair a
        // new host with the old port.
        Assert.Equal((host, port), (p.serverAddress, p.serverPort));
    }

    [Fact]
    public void The_shipped_asset_points_preview_at_the_local_server_and_honours_the_overrides()
    {
        string dir = Path.Combine(DataLayerFixture.RepositoryAssets, "config");
        // With no arguments and no variables, the result shows the values of the asset itself.
        var plain = ConfigGame.Load(dir, [], NoEnvironment);
        Assert.Equal(ServerMode.PreviewMode, plain.ServerMode);
        var preview = plain.GameConnectionParameter;
        Assert.Equal("127.0.0.1", preview.ServerAddress);
        Assert.StartsWith("https://127.0.0.1:", preview.S3_URL);
        // The preview entry's certificate path is resolved against the user's local application
        // data folder; the live entry has no such path, as the next check shows.
        Assert.Equal(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "xiangqi-local-server", "ca.crt"),
            preview.CaCertificatePath);
        Assert.Null(plain.gameConnectionParameters[(int)ServerMode.LiveMode].CaCertificatePath);
        Assert.Null(plain.GetServerLogKey);
        Assert.Equal(12, plain.SendRate);

        // The lookup is passed in as a function, so overrides are tested without touching the
        // variables of the process.
        var env = new Dictionary<string, string?> { [ConfigGame.ServerOverrideVariable] = "127.0.0.2:9100", [ConfigGame.CaCertificateVariable] = "/tmp/ca.pem" };
        var fromEnvironment = ConfigGame.Load(dir, [], k => env.GetValueOrDefault(k));
        Assert.Equal("https://127.0.0.2:9100", fromEnvironment.GameConnectionParameter.HTTPS_URL);
        Assert.Equal("https://127.0.0.2:9100/static", fromEnvironment.GameConnectionParameter.S3_URL);
        Assert.Equal("/tmp/ca.pem", fromEnvironment.GameConnectionParameter.CaCertificatePath);

        // Both sources name a server here and the argument wins: port 9200, not the 9100 of the
        // environment. The unrelated --frames pair before it must not get in the way.
        var fromArguments = ConfigGame.Load(dir, ["--frames", "3", "--server", "127.0.0.3:9200"], k => env.GetValueOrDefault(k));
        Assert.Equal("wss://127.0.0.3:9200/socket.io/?EIO=4&transport=websocket", fromArguments.GameConnectionParameter.SOCKET_URL);
        // The override belongs to the mode in use; the live entry keeps its own address.
        Assert.Equal("game.xiangqi.example", fromArguments.gameConnectionParameters[(int)ServerMode.LiveMode].ServerAddress);
    }

    /// <summary>
    /// Both spellings are read, with a space and with an equals sign, and the first one found
    /// decides: --edition=1 followed by --edition 0 gives edition 1. An unknown or missing number
    /// leaves the asset's edition in place, and EditionArgumentProblem then returns a text that
    /// says why; null means that nothing is wrong.
    /// </summary>
    [Theory]
    [InlineData(new string[0], ChineseChessSkinType.RIZoza, null)]
    [InlineData(new[] { "--edition", "1" }, ChineseChessSkinType.DIZuvo, null)]
    [InlineData(new[] { "--size", "540x960", "--edition=1", "--edition", "0" }, ChineseChessSkinType.DIZuvo, null)]
    [InlineData(new[] { "--edition", "2" }, ChineseChessSkinType.RIZoza, "not \"2\"")]
    [InlineData(new[] { "--edition", "-1" }, ChineseChessSkinType.RIZoza, "not \"-1\"")]
    [InlineData(new[] { "--edition" }, ChineseChessSkinType.RIZoza, "needs 0 or 1")]
    public void The_command_line_overrides_the_edition_only_with_a_known_number(string[] args, ChineseChessSkinType edition, string? problem)
    {
        string dir = Path.Combine(DataLayerFixture.RepositoryAssets, "config");
        Assert.Equal(edition, ConfigGame.Load(dir, args, NoEnvironment).ChineseChessSkinType);
        var found = ConfigGame.EditionArgumentProblem(args);
        if (problem == null) Assert.Null(found);
        else Assert.Contains(problem, found);
    }

    [Fact]
    public void A_missing_settings_file_is_logged_and_leaves_the_created_values()
    {
        using var log = EngineLog.Capture();
        // The random name makes sure that the folder does not exist. Load must not throw: it logs
        // an error and returns an object with the values its fields were created with.
        var config = ConfigGame.Load(Path.Combine(Path.GetTempPath(), "no-such-config-" + Guid.NewGuid()), [], NoEnvironment);
        Assert.True(log.Contains(LogLevel.Error, "could not be read"));
        Assert.Equal(("Beta 1.0", 12, "{}"), (config.AppVersion, config.SendRate, config.defaultLevelConfig));
        Assert.Equal("127.0.0.1", config.GameConnectionParameter.ServerAddress);
    }

    [Fact]
    public void Connection_entries_of_unknown_server_modes_are_skipped()
    {
        string dir = Path.Combine(Path.GetTempPath(), "xq-config-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The mode serves as an index into the array, so -3 would fall outside it and
            // 2000000000 would ask for a huge one. Both entries are dropped with an error, and the
            // valid one for mode 1 is still applied.
            File.WriteAllText(Path.Combine(dir, ConfigGame.SettingsFileName), """
                {"gameConnectionParameters":[{"serverMode":-3,"serverAddress":"a"},{"serverMode":2000000000},
                 {"serverMode":1,"serverAddress":"live.example","serverPort":-1}]}
                """);
            using var log = EngineLog.Capture();
            var config = ConfigGame.Load(dir, [], NoEnvironment);
            Assert.True(log.Contains(LogLevel.Error, "unknown server mode"));
            Assert.Equal(2, config.gameConnectionParameters.Length);
            Assert.Equal("https://live.example", config.gameConnectionParameters[(int)ServerMode.LiveMode].HTTPS_URL);
        }
        finally
        {
            // In the finally block, so the folder goes away even when an assertion fails.
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_server_mode_follows_TempServerMode_once_set_and_the_asset_once_unset()
    {
        // TempServerMode has to be unset at this point; once ServerMode has been read, the static
        // value holds the asset's mode.
        var config = new ConfigGame { serverMode = ServerMode.LiveMode };
        Assert.Equal(ServerMode.LiveMode, config.ServerMode);
        Assert.Equal(ServerMode.LiveMode, ConfigGame.TempServerMode);
        config.ServerMode = ServerMode.LiveModeWebGL;
        Assert.Equal(ServerMode.LiveModeWebGL, new ConfigGame().ServerMode); // static: every asset sees it
        ConfigGame.TempServerMode = null;
        // With the static value gone, a new object falls back to its own serverMode, which is
        // preview unless the settings say otherwise.
        Assert.Equal(ServerMode.PreviewMode, new ConfigGame().ServerMode);
    }

    [Fact]
    public void OtherConfig_takes_the_format_defaults_and_survives_a_restart()
    {
        var config = new ConfigGame();
        config.OnLoadingDone();
        Assert.Equal((0, 1000, 1000, true, 3),
            (config.OtherConfigVersion, config.CoinFree2, config.CoinFree3, config.IsShowEvent, config.InterstitialAdsCountToShow));

        // A partial document changes just what it names: CoinFree2 and InterstitialAdsCountToShow
        // are missing from it and stay at 1000 and 3.
        config.ApplyFetchedDocument(ConfigGame.OtherConfigStr, DataObject.ParseJson("""{"Version":4,"CoinFree3":250,"IsShowEvent":false}"""));
        Assert.Equal((4, 1000, 250, false, 3),
            (config.OtherConfigVersion, config.CoinFree2, config.CoinFree3, config.IsShowEvent, config.InterstitialAdsCountToShow));

        fixture.Restart();
        var restarted = new ConfigGame();
        restarted.OnLoadingDone();
        // This object was not given the document itself, so the values must have come from
        // storage.
        Assert.Equal((4, 250, false), (restarted.OtherConfigVersion, restarted.CoinFree3, restarted.IsShowEvent));
        // OtherConfig is the last entry of the list, which is why the index counts from the end.
        Assert.Equal(4, restarted.BuildConfigTypes()[^1].GetInt("v"));
    }

    [Fact]
    public void A_first_start_with_empty_defaults_reports_version_0_for_all_sixteen_documents()
    {
        var config = new ConfigGame();
        config.OnLoadingStart();
        config.OnLoadingDone();
        var types = config.BuildConfigTypes();
        // The sequence is compared as well as the names: first ConfigCheckOrder, then the two
        // documents named here.
        Assert.Equal(ConfigGame.ConfigCheckOrder.Concat(["LocalizationConfig", "OtherConfig"]), types.Select(t => t.GetString("n")));
        // Version 0 is what an empty default document reports, so it says that nothing has been
        // fetched or shipped yet.
        Assert.All(types, t => Assert.Equal(0, t.GetInt("v")));
        Assert.Equal("""{"n":"ShopGemPackConfig","v":0}""", types[0].ToJson());
    }

    [Fact]
    public void Fetched_documents_go_to_their_table_by_name_and_unknown_names_are_ignored()
    {
        var config = new ConfigGame();
        config.OnLoadingDone();
        var tables = config.BuildConfigTypes().ToDictionary(t => t.GetString("n")!, t => t.ToJson());

        config.ApplyFetchedDocument("SpinConfig", DataObject.ParseJson("""{"Version":7,"Items":[{"Id":0,"Gift":{"Type":1,"Value":500},"Ratio":0.5}]}"""));
        // An unknown name must neither throw nor leave a key in Preferences, which the HasKey
        // check below confirms.
        config.ApplyFetchedDocument("NoSuchConfig", DataObject.ParseJson("""{"Version":9}"""));
        Assert.True(config.ApplyFetchedDocument("LocalizationConfig", DataObject.ParseJson("""{"Version":3}""")));

        Assert.Equal(7, config.SpinItemConfig!.Version);
        Assert.Equal(500, Assert.Single(config.SpinItemConfig.Items).Gift.Value);
        Assert.Equal(3, config.LocalizationVersion);
        Assert.False(Preferences.HasKey("NoSuchConfig"));
        fixture.Restart();
        var restarted = new ConfigGame();
        // OnLoadingStart by itself has to bring the localization version back, without waiting for
        // OnLoadingDone.
        restarted.OnLoadingStart();
        Assert.Equal(3, restarted.LocalizationVersion);
    }

    [Fact]
    public void OnLoadingDone_creates_the_tables_once()
    {
        var config = new ConfigGame();
        config.OnLoadingDone();
        var levels = config.LevelConfig;
        config.OnLoadingDone();
        // A second call has to keep the table objects, or rows handed out earlier would no longer
        // belong to the configuration.
        Assert.Same(levels, config.LevelConfig);
    }

    [Fact]
    public void The_shipped_default_documents_fill_every_table_consistently()
    {
        string assets = DataLayerFixture.RepositoryAssets;
        var config = ConfigGame.Load(Path.Combine(assets, "config"), [], NoEnvironment);
        // Captured before the tables are built, so that a default document which cannot be read
        // shows up as a logged error.
        using var log = EngineLog.Capture();
        config.OnLoadingStart();
        config.OnLoadingDone();
        Assert.False(log.Contains(LogLevel.Error, "error!"));

        // A version of at least 1 tells a shipped document from an empty default, which reports 0.
        Assert.All(config.BuildConfigTypes(), t => Assert.True(t.GetInt("v") >= 1, t.GetString("n")));
        Assert.NotEmpty(config.AvatarItemConfig!.Items);
        Assert.NotEmpty(config.FrameItemConfig!.Items);
        Assert.NotEmpty(config.ShopGemPackConfig!.Items);
        Assert.NotEmpty(config.ShopCoinPackConfig!.Items);
        Assert.NotEmpty(config.ShopChestPackConfig!.Items);
        Assert.NotEmpty(config.SpinItemConfig!.Items);
        Assert.Equal(7, config.WeeklyRewardConfig!.Items.Count);
        Assert.Equal([0, 1, 2, 3, 4, 5], config.DailyQuestConfig!.Items.Select(q => q.Id));
        Assert.NotEmpty(config.AchievementConfig!.Items);
        Assert.NotEmpty(config.WagerConfig!.Items);
        Assert.NotEmpty(config.BanDisplayNameConfig!.Items);
        Assert.NotEmpty(config.BanChatConfig!.Items);

        Assert.Equal(0, config.LevelConfig!.Items[0].Exp);
        // The level lookup relies on this order, and the first row at 0 gives a new player level 1
        // instead of level 0.
        AssertAscending(config.LevelConfig.Items.Select(l => l.Exp));
        Assert.Equal(0, config.RankConfig!.Items[0].MMR);
        AssertAscending(config.RankConfig.Items.Select(r => r.MMR));
        // The starting rating of a new player has to reach a rank, because GetRankItem returns
        // null below the first row.
        Assert.NotNull(config.GetRankItem(new UserStatistics().MMR));
        AssertAscending(config.WagerConfig.Items.Select(w => w.Coin));

        // a price of 0 would give a pack away: a pack sells for a positive price or not in that currency (-1)
        Assert.All(config.ShopGemPackConfig.Items, p => Assert.True(p.XGemBuy is -1 or > 0, "gem pack " + p.Id));
        // A pack without a gem price (-1) must be obtainable by watching ads, or there would be no
        // way to get it. The chest packs below follow the same rule.
        Assert.All(config.ShopCoinPackConfig.Items, p => Assert.True(p.GemBuy is -1 or > 0 && (p.GemBuy > 0 || p.CanWatchAds), "coin pack " + p.Id));
        Assert.All(config.ShopChestPackConfig.Items, p => Assert.True(p.GemBuy is -1 or > 0 && (p.GemBuy > 0 || p.CanWatchAds), "chest pack " + p.Id));

        // rewards name avatars and frames that exist; every row has its default picture
        var avatarIds = config.AvatarItemConfig.Items.Select(a => a.Id).ToHashSet();
        var frameIds = config.FrameItemConfig.Items.Select(f => f.Id).ToHashSet();
        foreach (var content in config.ShopChestPackConfig.Items.SelectMany(c => c.GiftItems))
        {
            // Assert.Subset takes the allowed set first, so each id in the gift's range has to be
            // among the ids of the table.
            if (content.GiftType == GiftType.AvatarItem) Assert.Subset(avatarIds, content.Range.ToHashSet());
            if (content.GiftType == GiftType.FrameItem) Assert.Subset(frameIds, content.Range.ToHashSet());
        }
        // Rows without a Bundle take their picture from the default list, so the two counts must
        // agree; a row that names one gets its picture from that package.
        Assert.Equal(config.AvatarItemConfig.Items.Count(a => string.IsNullOrEmpty(a.RowData!.GetString("Bundle"))),
            config.defaultAvatarItemSprs.Count);
        Assert.Equal(14, config.ChessSprs.Count);
        Assert.Equal(7, config.CurrencySprs.Count);

        // every localization key of the tables has an English and a Vietnamese text
        var keys = config.ShopGemPackConfig.Items.Select(p => p.NameKey)
            .Concat(config.ShopCoinPackConfig.Items.Select(p => p.NameKey))
            .Concat(config.ShopChestPackConfig.Items.Select(p => p.NameKey))
            .Concat(config.DailyQuestConfig.Items.SelectMany(q => new[] { q.NameKey, q.DescribeKey }))
            .Concat(config.AchievementConfig.Items.SelectMany(a => new[] { a.NameKey, a.DescribeKey }))
            .Concat(config.RankConfig.Items.Select(r => r.NameKey))
            .ToList();
        // The language files are read directly as XML and their names put into a set, so the check
        // does not depend on the running localization.
        foreach (var language in new[] { "English", "Vietnamese" })
        {
            var names = XDocument.Load(Path.Combine(assets, "localization", language + ".xml"))
                .Descendants("Text").Select(t => (string?)t.Attribute("name")).ToHashSet();
            Assert.All(keys, k => Assert.Contains(k, names));
        }
    }

    [Fact]
    public void The_shipped_pictures_exist()
    {
        string assets = DataLayerFixture.RepositoryAssets;
        var missing = new List<string>();
        // Replaced before the tables are asked for pictures. The loader notes each path that is
        // not on disk and returns null, so no picture has to be decoded.
        ConfigGame.PictureLoader = path =>
        {
            if (!File.Exists(Path.Combine(assets, path))) missing.Add(path);
            return null;
        };
        var config = ConfigGame.Load(Path.Combine(assets, "config"), [], NoEnvironment);
        // The arrays themselves are thrown away: copying a table makes it go through its pictures,
        // and that is what brings their paths to the loader.
        foreach (var table in new[] { config.chessSprs, config.hideChessSpr, config.gameModeSpr, config.downloadSpr,
            config.defaultFbSpr, config.currencySprs, config.rewardMainSprs, config.posSprs, config.defaultChestPackSprs,
            config.defaultOpenChestPackSprs, config.defaultCoinPackSprs, config.defaultGemPackSprs,
            config.defaultAvatarItemSprs, config.defaultFrameItemSprs, config.defaultDailyQuestIconSprs,
            config.defaultAchievementIconSprs })
            table.ToArray();
        Assert.Empty(missing);
        Assert.Equal(12, config.EmojiItems.Length);
    }

    [Fact]
    public void Rows_of_the_shipped_package_find_their_pictures_once_it_is_loaded()
    {
        // Load gets null as its folder below, so the configuration has to be found through this
        // override.
        Platform.AppPaths.AssetsOverride = DataLayerFixture.RepositoryAssets;
        try
        {
            var config = ConfigGame.Load(null, [], NoEnvironment);
            config.OnInit();
            config.OnLoadingDone();
            ConfigGame.Root = () => config;
            var packed = config.AvatarItemConfig!.Items.Where(a => a.RowData!.GetString("Bundle") == "avatars").ToList();
            Assert.NotEmpty(packed);
            // Before the package is loaded a packed row answers null for its picture, which
            // drawing code has to expect.
            Assert.All(packed, a => Assert.Null(a.GetSprite()));

            // The -1 says that the local copy is to be used: nothing is pending, and the state
            // asks for a local load.
            var pending = AssetBundleManager.ApplyServerVersions(DataObject.ParseJson("""{"avatars":-1}"""));
            var package = ConfigGame.AssetBundlePackageDic!["avatars"];
            Assert.Empty(pending);
            Assert.Equal(AssetBundlePackage.AssetBundleState.NeedDownloadFromLocal, package.State);
            package.AssetBundle = AssetBundleManager.LoadFromApplication("avatars");
            // The same row objects find their pictures now, so the earlier null must not have been
            // remembered.
            Assert.All(packed, a => Assert.Equal(96, a.GetSprite()!.Width));

            using var log = EngineLog.Capture();
            // A name that leads out of the folder and a name that does not exist both end in null,
            // not in an exception.
            Assert.Null(AssetBundleManager.LoadFromApplication("../config/ConfigGame.json"));
            Assert.Null(AssetBundleManager.LoadFromApplication("nothing_here"));
            Assert.True(log.Contains(LogLevel.Error, "could not be loaded"));
        }
        finally
        {
            // The override is static and would otherwise redirect tests that run later.
            Platform.AppPaths.AssetsOverride = null;
        }
    }

    /// <summary>
    /// Two equal neighbours fail as well, because a lookup that takes the last row reached would
    /// pass over the first of them. A list with one element or none passes.
    /// </summary>
    private static void AssertAscending(IEnumerable<int> values)
    {
        var list = values.ToList();
        for (int i = 1; i < list.Count; i++) Assert.True(list[i - 1] < list[i], $"not ascending at {i}");
    }
}
