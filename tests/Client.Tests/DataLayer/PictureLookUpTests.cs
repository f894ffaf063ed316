/*
 * Checks how configuration rows find their pictures: a row without a package uses SpritePath as an
 * index into a default table reached through ConfigGame.Root, while a row with a Bundle looks up
 * an asset by name in ConfigGame.AssetBundlePackageDic. The constructor replaces the picture
 * loader with one that records each path, so a test can tell which picture was chosen and how
 * often it was loaded. These hooks are static, hence the "Global" collection and the fixture's
 * reset on disposal.
 */
using Config;
using Networking;
using Platform;

namespace Client.Tests.DataLayer;

[Collection("Global")]
public class PictureLookUpTests : IDisposable
{
    private readonly DataLayerFixture fixture = new();
    private readonly ConfigGame config = new();
    private readonly List<string> loaded = new();

    public PictureLookUpTests()
    {
        // No image file is read: the sprite's name is the requested path, which lets tests compare
        // names instead of pixels.
        ConfigGame.PictureLoader = path =>
        {
            loaded.Add(path);
            return new Sprite(new Texture(1, 1), name: path);
        };
        config.defaultAvatarItemSprs = new PictureTable(["avatar/0.png", "avatar/1.png"]);
        config.defaultOpenChestPackSprs = new PictureTable(["chest/open0.png"]);
        config.OnInit();
        ConfigGame.Root = () => config;
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Fills a single row through SetData without a surrounding table, so nothing is stored or
    /// logged.
    /// </summary>
    private static T Row<T>(string json) where T : ConfigItem, new()
    {
        var row = new T();
        row.SetData(DataObject.ParseJson(json)!);
        return row;
    }

    /// <summary>
    /// The index may be written as text or as a number. An unusable "x" or a missing key falls back
    /// to entry 0, but 5, which is a valid number past the two entries, gives no picture at all.
    /// </summary>
    [Theory]
    [InlineData("""{"Id":0,"SpritePath":"1"}""", "avatar/1.png")]
    [InlineData("""{"Id":0,"SpritePath":1}""", "avatar/1.png")]
    [InlineData("""{"Id":0,"Bundle":"","SpritePath":"x"}""", "avatar/0.png")]
    [InlineData("""{"Id":0}""", "avatar/0.png")]
    [InlineData("""{"Id":0,"SpritePath":"5"}""", null)]
    public void Rows_without_a_package_take_their_default_table_entry(string json, string? expected)
    {
        Assert.Equal(expected, Row<AvatarItem>(json).GetSprite()?.Name);
    }

    [Fact]
    public void Default_pictures_need_the_application_root_and_are_loaded_once()
    {
        var row = Row<AvatarItem>("""{"Id":0,"SpritePath":"1"}""");
        ConfigGame.Root = () => null;
        // Without a root there is no default table to ask. This miss must not be remembered,
        // because the same row finds its picture once the root is back.
        Assert.Null(row.GetSprite());
        ConfigGame.Root = () => config;
        Assert.Same(row.GetSprite(), row.Sprite);
        // GetSprite and the Sprite property were both read, yet the loader ran once: the picture
        // is shared between them.
        Assert.Single(loaded);
    }

    [Fact]
    public void A_package_picture_is_found_once_its_package_is_loaded_under_the_lower_cased_name()
    {
        var package = new AssetBundlePackage { PackageName = "avatars" };
        // The key is in lower case while the row below says "Avatars", so the match depends on the
        // row's name being lowered before the lookup.
        ConfigGame.AssetBundlePackageDic!["avatars"] = package;
        var row = Row<AvatarItem>("""{"Id":3,"Bundle":"Avatars","SpritePath":"knight"}""");

        Assert.Null(row.GetSprite()); // the package is not loaded yet; the miss is not remembered

        package.AssetBundle = AssetPackage.FromBytes(TestPictures.Package("avatars", 1, "pawn", "knight"));
        var sprite = row.GetSprite();
        Assert.NotNull(sprite);
        Assert.Equal(2, sprite.Width); // the second asset of the package
        // Pictures from packages do not pass through PictureLoader, so nothing was recorded.
        Assert.Empty(loaded);
    }

    [Fact]
    public void A_package_announced_with_capitals_is_not_found()
    {
        var package = new AssetBundlePackage { PackageName = "Avatars" };
        package.AssetBundle = AssetPackage.FromBytes(TestPictures.Package("Avatars", 1, "knight"));
        // The row lowers its own name to "avatars" but the key is left as it is, so the two do not
        // meet even though both were written "Avatars". Code that registers packages must use
        // lower-case keys.
        ConfigGame.AssetBundlePackageDic!["Avatars"] = package;
        Assert.Null(Row<AvatarItem>("""{"Id":3,"Bundle":"Avatars","SpritePath":"knight"}""").GetSprite());
    }

    [Fact]
    public void Open_chest_pictures_use_their_own_default_table_and_the_open_prefix_in_packages()
    {
        var chest = Row<ChestPackItem>("""{"Id":0,"SpritePath":"0","Items":[]}""");
        // Only the open-chest table was filled by the constructor, so this name shows that open
        // pictures come from their own table.
        Assert.Equal("chest/open0.png", chest.GetOpenSprite()?.Name);

        var package = new AssetBundlePackage { PackageName = "chests" };
        package.AssetBundle = AssetPackage.FromBytes(TestPictures.Package("chests", 1, "gold", "opengold"));
        ConfigGame.AssetBundlePackageDic!["chests"] = package;
        var packed = Row<ChestPackItem>("""{"Id":1,"Bundle":"chests","SpritePath":"gold","Items":[]}""");
        // The helper's pictures are told apart by width: "gold" comes first and is 1 wide, while
        // "open" put before "gold" names the second asset, 2 wide.
        Assert.Equal(1, packed.GetSprite()!.Width);
        Assert.Equal(2, packed.GetOpenSprite()!.Width);
    }

    /// <summary>
    /// Worked indexes: a red king is 0 * 7 + 7 - 1 = 6, the last red picture; a black pawn is 1 * 7
    /// + 1 - 1 = 7, the first black one; a black rook is 7 + 6 - 1 = 12. Empty must give null and
    /// not some other piece's picture.
    /// </summary>
    [Theory]
    [InlineData(Team.Red, global::ChineseChessType.Pawn, "pieces/red_1.png")]
    [InlineData(Team.Red, global::ChineseChessType.King, "pieces/red_7.png")]
    [InlineData(Team.Black, global::ChineseChessType.Pawn, "pieces/black_1.png")]
    [InlineData(Team.Black, global::ChineseChessType.Rook, "pieces/black_6.png")]
    [InlineData(Team.Black, global::ChineseChessType.Empty, null)]
    public void Piece_pictures_are_indexed_by_team_times_seven_plus_type_minus_one(Team team, global::ChineseChessType type, string? expected)
    {
        // Fourteen paths in a fixed order, seven red and then seven black. The index formula
        // relies on this order, so a table filled differently would show wrong pieces.
        config.chessSprs = new PictureTable(new[] { "red", "black" }.SelectMany(t => Enumerable.Range(1, 7).Select(i => $"pieces/{t}_{i}.png")));
        config.gameModeSpr = new PictureTable(["modes/classic.png", "modes/hide.png"]);
        Assert.Equal(expected, config.GetChessSprite(team, type)?.Name);
        Assert.Equal("modes/hide.png", config.GetGameModeSprite(ChineseChessMode.Hide)?.Name);
    }

    [Fact]
    public void A_damaged_package_is_refused_and_an_unloaded_one_gives_nothing()
    {
        Assert.Throws<InvalidDataException>(() => AssetPackage.FromBytes([1, 2, 3, 4]));
        var package = AssetPackage.FromBytes(TestPictures.Package("p", 1, "a"));
        // Proves the asset was there before unloading, so the null at the end is caused by Unload.
        // A missing name and an unloaded package both give null, while damaged bytes throw.
        Assert.NotNull(package.LoadAsset("a"));
        Assert.Null(package.LoadAsset("missing"));
        package.Unload(true);
        Assert.Null(package.LoadAsset("a"));
    }
}
