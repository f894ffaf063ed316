/*
 * Checks how an AssetBundlePackage derives its download state from client version, server version,
 * stored path and loaded package, and how AssetBundleManager turns a server reply into packages.
 * Versions and path are kept in Preferences, and the directory of packages is the static
 * ConfigGame.AssetBundlePackageDic. Assigning the server version works out the state, so the tests
 * set the other inputs first and that version last. Because of the shared state each case gets its
 * own fixture and the class runs in the Global collection.
 */
using Config;
using Networking;
using Platform;
using State = AssetBundlePackage.AssetBundleState;

namespace Client.Tests.DataLayer;

[Collection("Global")]
public class AssetBundlePackageTests : IDisposable
{
    private readonly DataLayerFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void Versions_and_path_are_stored_under_their_keys_and_clearing_keeps_the_versions()
    {
        var package = new AssetBundlePackage { PackageName = "Avatars" };
        // A package without stored values reads as client -1 and server 0 and still starts out as
        // downloaded: nothing is derived until the server version is assigned.
        Assert.Equal((-1, 0, ""), (package.ClientAssetBundleVersion, package.ServerAssetBundleVersion, package.Path));
        Assert.Equal((State.Downloaded, 100f), (package.State, package.ProgressDownload));

        package.ClientAssetBundleVersion = 3;
        package.ServerAssetBundleVersion = 3;
        package.Path = "avatars";
        Preferences.SetInt("per_avatars", 1);
        // The version and per_ keys use the lower-cased package name, while the path key keeps its
        // case. Changing either spelling would lose what is already stored on a device.
        Assert.Equal(3, Preferences.GetInt("cABV_avatars"));
        Assert.Equal(3, Preferences.GetInt("sABV_avatars"));
        Assert.Equal("avatars", Preferences.GetString("path_Avatars"));

        AssetBundleManager.ClearAssetBundlePackage(package);
        Assert.False(Preferences.HasKey("path_Avatars"));
        Assert.False(Preferences.HasKey("per_avatars"));
        Assert.Equal(3, package.ClientAssetBundleVersion);
        Assert.Equal(3, package.ServerAssetBundleVersion);
    }

    /// <summary>
    /// A server version of -1 sends the package to the local copy, unless it is loaded already.
    /// With a real server version, 2 against 3 is an update if a path is stored and a full download
    /// if none is.
    /// </summary>
    [Theory]
    [InlineData(-1, 3, false, false, State.NeedDownloadFromInternet, 0f)]
    [InlineData(-1, -1, false, false, State.NeedDownloadFromLocal, 0f)]
    [InlineData(-1, -1, false, true, State.Downloaded, 100f)]
    [InlineData(2, -1, true, false, State.NeedDownloadFromLocal, 0f)]
    [InlineData(2, 3, true, false, State.NeedUpdateFromInternet, 0f)]
    [InlineData(2, 3, false, false, State.NeedDownloadFromInternet, 0f)]
    public void Setting_the_server_version_derives_the_state(int client, int server, bool pathStored, bool loaded,
        State expected, float progress)
    {
        var package = new AssetBundlePackage { PackageName = "Pieces" };
        package.ClientAssetBundleVersion = client;
        // Path and loaded package are put in place before the server version is assigned, because
        // that step takes them into account.
        if (pathStored) package.Path = "pieces";
        if (loaded) package.AssetBundle = AssetPackage.FromBytes(TestPictures.Package("pieces", 1, "a"));
        package.ServerAssetBundleVersion = server;
        Assert.Equal((expected, progress), (package.State, package.ProgressDownload));
    }

    [Fact]
    public void Equal_versions_change_nothing_and_the_same_server_version_still_recomputes()
    {
        // Error with 40 is a pair that the derivation cases above do not produce, so an unwanted
        // recomputation would show.
        var package = new AssetBundlePackage { PackageName = "p", State = State.Error, ProgressDownload = 40 };
        package.ClientAssetBundleVersion = 5;
        package.ServerAssetBundleVersion = 5;
        Assert.Equal((State.Error, 40f), (package.State, package.ProgressDownload));

        package.ClientAssetBundleVersion = -1;
        package.ServerAssetBundleVersion = 5; // already stored: still recomputed
        // The server value was 5 before and is 5 again; a setter that returned early on an equal
        // value could leave the error state behind.
        Assert.Equal(State.NeedDownloadFromInternet, package.State);
    }

    /// <summary>
    /// The comparison is strict: 99.99 itself does not count as finished.
    /// </summary>
    [Theory]
    [InlineData(99.99f, false)]
    [InlineData(100f, true)]
    public void IsDone_needs_more_than_99_99(float progress, bool done)
    {
        Assert.Equal(done, new AssetBundlePackage { ProgressDownload = progress }.IsDone);
    }

    /// <summary>
    /// Letters, digits, underscore, dot and hyphen pass. Slashes, spaces, accented letters, the
    /// empty name and two dots in a row are refused, since a name such as ../prefs could lead out
    /// of the package folder.
    /// </summary>
    [Theory]
    [InlineData("avatars", true)]
    [InlineData("Pieces_v2.1-hd", true)]
    [InlineData("..", false)]
    [InlineData("a..b", false)]
    [InlineData("../prefs", false)]
    [InlineData("a/b", false)]
    [InlineData("a b", false)]
    [InlineData("", false)]
    [InlineData("ảnh", false)]
    public void Only_plain_package_names_are_used(string name, bool safe)
    {
        Assert.Equal(safe, AssetBundleManager.IsSafePackageName(name));
    }

    [Fact]
    public void Server_versions_fill_the_directory_and_unsafe_or_odd_entries_are_skipped()
    {
        // One entry per rule: 3.9 is cut to 3, the text "2" is not taken for a number, ../etc is
        // no plain name, and -1 points to the local copy.
        var reply = DataObject.ParseJson("""{"avatars":3.9,"../etc":1,"frames":-1,"pieces":"2","Chests":2}""");
        var known = new AssetBundlePackage { PackageName = "frames" };
        known.ClientAssetBundleVersion = -1;
        ConfigGame.AssetBundlePackageDic = new() { ["frames"] = known };

        using var log = EngineLog.Capture();
        var pending = AssetBundleManager.ApplyServerVersions(reply);

        var directory = ConfigGame.AssetBundlePackageDic!;
        // The known package keeps its place and its object; new names follow in the order of the
        // reply.
        Assert.Equal(["frames", "avatars", "Chests"], directory.Keys);
        Assert.Same(known, directory["frames"]);
        Assert.Equal(3, directory["avatars"].ServerAssetBundleVersion);
        Assert.Equal(State.NeedDownloadFromLocal, known.State);
        // frames is not pending, because its -1 leaves nothing to fetch from the internet.
        Assert.Equal(["avatars", "Chests"], pending.Select(p => p.PackageName));
        Assert.True(log.Contains(LogLevel.Warning, "../etc"));
        Assert.True(log.Contains(LogLevel.Warning, "\"pieces\" skipped"));
    }
}
