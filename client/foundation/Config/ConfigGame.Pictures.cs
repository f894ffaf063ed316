using Platform;
using Tavrin;

namespace Config;

/// <summary>A list of pictures named by asset paths, each loaded on first use; a missing file is none.</summary>
public sealed class PictureTable
{
    private readonly string?[] paths;
    private readonly Sprite?[] loaded;
    private readonly bool[] tried;

    public PictureTable(IEnumerable<string?> paths)
    {
        this.paths = paths.ToArray();
        loaded = new Sprite?[this.paths.Length];
        tried = new bool[this.paths.Length];
    }

    public static readonly PictureTable Empty = new([]);

    public int Count => paths.Length;

    /// <summary>The picture at the index; none outside the table or when the file cannot be read.</summary>
    public Sprite? this[int index]
    {
        get
        {
            if (index < 0 || index >= paths.Length) return null;
            if (!tried[index])
            {
                tried[index] = true;
                loaded[index] = ConfigGame.LoadPicture(paths[index]);
            }
            return loaded[index];
        }
    }

    public Sprite?[] ToArray()
    {
        var all = new Sprite?[paths.Length];
        for (int i = 0; i < all.Length; i++) all[i] = this[i];
        return all;
    }
}

public partial class ConfigGame
{
    /// <summary>Pictures are read from files under the assets folder; tests may replace the loader.</summary>
    internal static Func<string, Sprite?> PictureLoader = DefaultPictureLoader;

    public PictureTable chessSprs = PictureTable.Empty;
    public PictureTable hideChessSpr = PictureTable.Empty;
    public PictureTable gameModeSpr = PictureTable.Empty;
    public PictureTable downloadSpr = PictureTable.Empty;
    public PictureTable defaultFbSpr = PictureTable.Empty;
    public PictureTable currencySprs = PictureTable.Empty;
    public PictureTable rewardMainSprs = PictureTable.Empty;
    public PictureTable posSprs = PictureTable.Empty;
    public PictureTable defaultChestPackSprs = PictureTable.Empty;
    public PictureTable defaultOpenChestPackSprs = PictureTable.Empty;
    public PictureTable defaultCoinPackSprs = PictureTable.Empty;
    public PictureTable defaultGemPackSprs = PictureTable.Empty;
    public PictureTable defaultAvatarItemSprs = PictureTable.Empty;
    public PictureTable defaultFrameItemSprs = PictureTable.Empty;
    public PictureTable defaultDailyQuestIconSprs = PictureTable.Empty;
    public PictureTable defaultAchievementIconSprs = PictureTable.Empty;

    /// <summary>Piece pictures, index = team × 7 + piece type − 1 (Red 0, Black 1; types 1 to 7).</summary>
    public PictureTable ChessSprs => chessSprs;
    public Sprite? HideChessSpr => hideChessSpr[0];

    /// <summary>Mode icons by game mode (Classic 0, Hide 1).</summary>
    public PictureTable GameModeSpr => gameModeSpr;
    public Sprite? DownloadSpr => downloadSpr[0];
    public Sprite? DefaultFbSpr => defaultFbSpr[0];

    /// <summary>Currency icons by <see cref="Common.UserCurrencyType"/>.</summary>
    public PictureTable CurrencySprs => currencySprs;
    public PictureTable RewardMainSprs => rewardMainSprs;

    /// <summary>Leaderboard position badges by position.</summary>
    public PictureTable PosSprs => posSprs;

    /// <summary>The piece picture of a team (0 Red, 1 Black) and piece type (1 to 7); none outside.</summary>
    public Sprite? GetChessSprite(int team, int pieceType) =>
        pieceType is < 1 or > 7 || team is < 0 or > 1 ? null : chessSprs[team * 7 + pieceType - 1];

    public Sprite? GetChessSprite(Team team, ChineseChessType pieceType) => GetChessSprite((int)team, (int)pieceType);

    /// <summary>The icon of a game mode; none outside the table.</summary>
    public Sprite? GetGameModeSprite(ChineseChessMode mode) => gameModeSpr[(int)mode];

    /// <summary>The configuration of the application root; none while it does not exist.</summary>
    internal static Func<ConfigGame?> Root = DefaultRoot;

    internal static ConfigGame? DefaultRoot() => GameManager.Instance?.ConfigGame;

    public static Sprite? GetFromAvatarItemDefault(string? spritePath) => Root()?.defaultAvatarItemSprs[ParseIndex(spritePath)];
    public static Sprite? GetFromFrameItemDefault(string? spritePath) => Root()?.defaultFrameItemSprs[ParseIndex(spritePath)];
    public static Sprite? GetFromGemPackDefault(string? spritePath) => Root()?.defaultGemPackSprs[ParseIndex(spritePath)];
    public static Sprite? GetFromCoinPackDefault(string? spritePath) => Root()?.defaultCoinPackSprs[ParseIndex(spritePath)];
    public static Sprite? GetFromChestPackDefault(string? spritePath) => Root()?.defaultChestPackSprs[ParseIndex(spritePath)];
    public static Sprite? GetFromOpenChestPackDefault(string? spritePath) => Root()?.defaultOpenChestPackSprs[ParseIndex(spritePath)];
    public static Sprite? GetFromDailyQuestDefault(string? spritePath) => Root()?.defaultDailyQuestIconSprs[ParseIndex(spritePath)];
    public static Sprite? GetFromAchievementDefault(string? spritePath) => Root()?.defaultAchievementIconSprs[ParseIndex(spritePath)];

    /// <summary>The rank badge template of a rank row id; none outside the table.</summary>
    public static UIRankItemAnimatorController? GetFromUIRankItemDefault(int id)
    {
        var table = Root()?.defaultUIRankItemAnimatorControllers;
        return table != null && id >= 0 && id < table.Length ? table[id] : null;
    }

    /// <summary>
    /// An asset of a loaded package. The directory holds packages under the names the server announced, and the
    /// asked name is lower-cased first, so only packages announced in lower case are found.
    /// </summary>
    public static object? GetFromAssetBundle(string? bundleName, string? assetName)
    {
        if (string.IsNullOrEmpty(bundleName) || string.IsNullOrEmpty(assetName)) return null;
        var directory = AssetBundlePackageDic;
        if (directory == null) return null;
        if (!directory.TryGetValue(bundleName.ToLowerInvariant(), out var package)) return null;
        return package.AssetBundle?.LoadAsset(assetName);
    }

    private static int ParseIndex(string? spritePath) =>
        int.TryParse(spritePath, System.Globalization.NumberStyles.Integer,
            System.Globalization.CultureInfo.InvariantCulture, out int index) ? index : 0;

    internal static Sprite? LoadPicture(string? relativePath)
    {
        if (string.IsNullOrEmpty(relativePath)) return null;
        try
        {
            return PictureLoader(relativePath);
        }
        catch (Exception e)
        {
            xDebug.LogWarning("Picture " + relativePath + " could not be read: " + e.Message);
            return null;
        }
    }

    internal static Sprite? DefaultPictureLoader(string relativePath)
    {
        string path = Path.Combine(AppPaths.Assets, relativePath);
        if (!File.Exists(path))
        {
            xDebug.LogWarning("Picture " + relativePath + " is missing");
            return null;
        }
        return SpriteLoader.Load(path);
    }
}
