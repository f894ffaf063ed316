/*
 * Tests what the client fetches over HTTPS: configuration documents, localization texts, pictures
 * and asset packages, all served by StandInHost from this process. Requests on the socket still go
 * through FakeSocket, so the version check is answered by hand while the documents it names come
 * from the host. The fixture needs the host's address and CA certificate, so the host starts first
 * and stops last. Downloads finish in their own time, hence TickUntil with a condition; log lines
 * show which addresses were used and how often.
 */
using Common;
using Config;
using Networking;
using Platform;
using Tavrin.MiniLocalization;

namespace ServerLink.Tests;

/// <summary>The version check, pictures, packages and localization files over HTTPS against the stand-in server.</summary>
[Collection("Global")]
public sealed class HttpsTests : IAsyncLifetime
{
    private StandInHost host = null!;
    private LinkFixture fx = null!;

    /// <summary>
    /// The documents the host serves by name. Their versions and values differ from what the client
    /// starts with, so a test can see that a document was applied. WagerConfig also serves as the
    /// oversized picture: 3 &lt;&lt; 20 is 3 MB of padding.
    /// </summary>
    private static readonly Dictionary<string, string> Documents = new()
    {
        ["AvatarItemConfig"] = "{\"Version\":3,\"Items\":[{\"Id\":0,\"SpritePath\":\"0\"},{\"Id\":1,\"SpritePath\":\"1\"}]}",
        ["OtherConfig"] = "{\"Version\":4,\"CoinFree2\":500}",
        ["LocalizationConfig"] = "{\"Version\":2}",
        // a body over the 2 MB a picture chosen by a player may have
        ["WagerConfig"] = "{\"Version\":1,\"Pad\":\"" + new string('x', 3 << 20) + "\"}",
    };

    public async Task InitializeAsync()
    {
        host = await StandInHost.StartAsync(Documents);
        lock (FakeSocket.Made) FakeSocket.Made.Clear();
        fx = new LinkFixture(host.Address, host.Server.CaCertificatePath, socketFactory: FakeSocket.Factory, sendRate: 1000);
        FakeSocket.Current.Open = true;
        Config.OnLoadingDone();
    }

    public async Task DisposeAsync()
    {
        fx.Dispose();
        await host.DisposeAsync();
    }

    private static ConfigGame Config => GameManager.Instance!.ConfigGame!;

    [Fact]
    public void The_version_check_sends_every_version_in_order_then_fetches_and_applies_each_changed_document()
    {
        Assert.True(LocalizationManager.ChooseLanguage(SystemLanguage.English));
        var english = LocalizationManager.GetCurrentLanguage()!;
        NetworkingAPI.IsAuthentication = true;

        Config.UpdateConfig();
        fx.Tick(2);
        var frame = FakeSocket.Current.SentMessages().Single();
        // The frame has the form 42["getConfig",{...}]. Cutting from the first brace and dropping
        // the last character, the closing bracket, leaves the JSON object.
        var sent = DataObject.ParseJson(frame[frame.IndexOf('{')..^1])!.GetDataObject("d")!.GetDataObjectList("ConfigTypes")!;
        Assert.Equal(ConfigGame.ConfigCheckOrder.Concat(["LocalizationConfig", "OtherConfig"]), sent.Select(t => t.GetString("n")));
        int id = DataObject.ParseJson(frame[frame.IndexOf('{')..^1])!.GetInt("i")!.Value;

        // The reply has no "r" and is still taken as a success. Bogus is not among the served
        // documents and stands second, so the documents after it show that one failed fetch does
        // not stop the rest.
        FakeSocket.Current.Deliver("42[\"getConfig\",{\"i\":" + id + ",\"d\":{\"cLst\":[\"AvatarItemConfig\",\"Bogus\",\"OtherConfig\",\"LocalizationConfig\"]}}]");
        fx.TickUntil(() => Config.AvatarItemConfig!.Version == 3 && Config.OtherConfigVersion == 4 && english.VersionXml == 2
            && fx.Logged("Không thể lấy Bogus"), "the changed documents");

        Assert.Equal(2, Config.AvatarItemConfig!.Items.Count);
        // The document sets only CoinFree2; the other three values are not in it and must hold
        // their defaults.
        Assert.Equal((500, 1000, true, 3), (Config.CoinFree2, Config.CoinFree3, Config.IsShowEvent, Config.InterstitialAdsCountToShow));
        Assert.Equal(2, Config.LocalizationVersion);
        Assert.Contains("\"Version\":4", Preferences.GetString(ConfigGame.OtherConfigStr, ""));
        Assert.False(string.IsNullOrEmpty(english.OnlineXmlStr));
        Assert.True(fx.Logged("/static/Localization/English.xml"));
    }

    [Fact]
    public void The_loading_start_fetches_online_texts_older_than_the_stored_version()
    {
        Assert.True(LocalizationManager.ChooseLanguage(SystemLanguage.Vietnamese));
        var vietnamese = LocalizationManager.GetCurrentLanguage()!;
        // Stands for a version stored by an earlier run. The online texts are expected to take
        // this number, 6, and not the 2 in the host's own document.
        Preferences.SetString(ConfigGame.LocalizationConfigStr, "{\"Version\":6}");
        Config.OnLoadingStart();
        Assert.Equal(6, Config.LocalizationVersion);
        fx.TickUntil(() => vietnamese.VersionXml == 6, "the online texts");
        Assert.True(fx.Logged("/static/Localization/Vietnamese.xml"));

        int downloads = fx.CountLogged("Download Localization from");
        Config.OnLoadingStart(); // already current: nothing to fetch
        fx.Tick(5);
        Assert.Equal(downloads, fx.CountLogged("Download Localization from"));
    }

    [Fact]
    public void A_configuration_answer_that_is_not_200_goes_to_the_error_action()
    {
        bool failed = false, succeeded = false;
        // Both outcomes set a flag so that the wait ends either way and a wrong success is
        // reported as a failed check, not as a time-out.
        NetworkingAPI.GetConfigHttps("NoSuchDocument", _ => succeeded = true, () => failed = true);
        fx.TickUntil(() => failed || succeeded, "the fetch");
        Assert.True(failed);
    }

    [Fact]
    public void Two_avatars_with_one_address_share_one_download()
    {
        var first = new UserAvatar { AvatarType = UserAvatarType.Firebase };
        var second = new UserAvatar { AvatarType = UserAvatarType.Firebase };
        first.Value = "staff1.png";
        second.Value = "staff1.png";
        // The name check tells the real picture from a fallback sprite, which would also be
        // non-null.
        fx.TickUntil(() => first.ResolvedSpr is { Name: var n } && n.Contains("staff1") && second.ResolvedSpr != null, "the picture");

        Assert.Same(first.ResolvedSpr, second.ResolvedSpr);
        Assert.Equal(1, fx.CountLogged("Download picture"));
        Assert.True(fx.Logged("/storage/v0/b/xiangqi-local/o/staff1.png?alt=media"));
        var third = new UserAvatar { AvatarType = UserAvatarType.Firebase };
        // Setting Value starts the lookup. No tick runs before the next check, so a cached picture
        // has to be assigned within the setter.
        third.Value = "staff1.png";
        Assert.Same(first.ResolvedSpr, third.ResolvedSpr); // from the cache at once
    }

    /// <summary>
    /// Each row gives a picture that cannot be shown and whether a request for it should be logged.
    /// The address is passed in because the host's address is known only at run time.
    /// </summary>
    private static (UserAvatarType Type, string Value, bool Fetched)[] FailingPictures(string baseUrl) =>
    [
        (UserAvatarType.Firebase, "nobody.png", true),                          // 404
        (UserAvatarType.Custom, baseUrl + "/getConfig?n=OtherConfig", true),     // 200 without a picture
        (UserAvatarType.Custom, "http://127.0.0.1:1/picture.png", false),        // not https: never fetched
        (UserAvatarType.Custom, baseUrl + "/getConfig?n=WagerConfig", true),     // too large: dropped unread
    ];

    [Fact]
    public void A_failed_or_empty_picture_shows_row_0_and_leaves_no_cache_entry()
    {
        var rowZero = TablePictureService.RowZero(Config.AvatarItemConfig!)!.GetSprite();
        foreach (var (type, value, fetched) in FailingPictures("https://" + host.Address))
        {
            var avatar = new UserAvatar { AvatarType = type };
            // Clears the sprite so that the wait below can end only with one assigned after this
            // point.
            avatar.Spr = null;
            avatar.Value = value;
            fx.TickUntil(() => avatar.ResolvedSpr != null, "the fallback for " + value);
            Assert.Same(rowZero, avatar.ResolvedSpr);
            Assert.Empty(GameManager.Instance!.GameCache!.SpriteCache);
            // A Firebase value is logged as part of its storage address and a Custom value as it
            // stands, so both forms are looked for. For the plain http address neither may appear.
            Assert.Equal(fetched, fx.Logged("Download picture " + value) || fx.Logged("Download picture https://" + host.Address + "/storage/v0/b/xiangqi-local/o/" + value));
        }
        Assert.True(fx.Logged("larger than " + NetworkingAPI.MaxPictureBytes + " bytes"));
    }

    [Fact]
    public void Player_chosen_values_are_encoded_into_the_social_and_storage_addresses()
    {
        var connection = Config.GameConnectionParameter;
        var facebook = NetworkingAPI.PictureAddress(new UserAvatarProbe(UserAvatarType.Facebook, "123").Avatar, connection);
        Assert.EndsWith("/social/123/picture?type=large", facebook);
        var hostile = NetworkingAPI.PictureAddress(new UserAvatarProbe(UserAvatarType.Firebase, "../x?y=1#").Avatar, connection);
        // In "../x?y=1#" the slash, question mark, equals sign and hash are escaped, so the value
        // stays one path segment and cannot add a query of its own.
        Assert.EndsWith("/o/..%2Fx%3Fy%3D1%23?alt=media", hostile);
    }

    [Fact]
    public void A_package_is_downloaded_into_the_versioned_cache_and_loaded()
    {
        var package = new AssetBundlePackage { PackageName = "Avatars" };
        package.ServerAssetBundleVersion = 2;
        Assert.Equal(AssetBundlePackage.AssetBundleState.NeedDownloadFromInternet, package.State);
        bool done = false, failed = false;
        NetworkingAPI.DownloadAssetBundle(package, () => done = true, () => failed = true);
        fx.TickUntil(() => done || failed, "the package");

        Assert.True(done);
        // The package name "Avatars" appears in lower case in the address, and in the cache path
        // checked below.
        Assert.True(fx.Logged("Download AssetBundle from https://" + host.Address + "/static/AssetBundle/Preview/PC/avatars"));
        Assert.NotNull(package.AssetBundle);
        Assert.Equal((2, "avatars", 100f, AssetBundlePackage.AssetBundleState.Downloaded),
            (package.ClientAssetBundleVersion, package.Path, package.ProgressDownload, package.State));
        Assert.True(File.Exists(PackageCache.PathOf("avatars", 2)));

        // loaded at the announced version: at once; unloaded: from the cache, not the network
        done = false;
        NetworkingAPI.DownloadAssetBundle(package, () => done = true, null);
        Assert.True(done);
        package.AssetBundle!.Unload(true);
        done = false;
        int downloads = fx.CountLogged("Download AssetBundle");
        NetworkingAPI.DownloadAssetBundle(package, () => done = true, null);
        fx.TickUntil(() => done, "the cached package");
        Assert.True(package.AssetBundle!.IsLoaded);
        // The line is logged for a load through the cache as well, so the count rises by one.
        Assert.Equal(downloads + 1, fx.CountLogged("Download AssetBundle"));
        Assert.False(fx.Logged("is damaged"));
    }

    [Fact]
    public void A_failed_package_download_leaves_the_error_state_and_no_cached_copy()
    {
        var package = new AssetBundlePackage { PackageName = "missing" };
        package.ServerAssetBundleVersion = 5;
        package.Path = "missing";
        // Plants an older copy, version 4, while version 5 is the one requested. The failed
        // download must remove the package's whole cache folder, not just the version it tried to
        // fetch.
        PackageCache.Store("missing", 4, [1, 2, 3]);
        bool done = false, failed = false;
        NetworkingAPI.DownloadAssetBundle(package, () => done = true, () => failed = true);
        fx.TickUntil(() => done || failed, "the package");

        Assert.True(failed);
        // A failure puts the progress back to 0 and the client version to -1, so nothing claims
        // that a copy is present.
        Assert.Equal((0f, AssetBundlePackage.AssetBundleState.Error, -1), (package.ProgressDownload, package.State, package.ClientAssetBundleVersion));
        Assert.False(Preferences.HasKey(AssetBundlePackage.PathKey("missing")));
        Assert.False(Directory.Exists(Path.Combine(PackageCache.Root, "missing")));
    }

    [Fact]
    public void A_package_shipped_with_the_application_is_loaded_from_its_files()
    {
        var package = new AssetBundlePackage { PackageName = "avatars" };
        package.ServerAssetBundleVersion = -1;
        bool done = false;
        NetworkingAPI.DownloadAssetBundle(package, () => done = true, null);
        fx.TickUntil(() => done, "the shipped package");
        // The client version stays at -1, equal to the server version set above, although the
        // package is loaded.
        Assert.Equal((-1, true), (package.ClientAssetBundleVersion, package.AssetBundle!.IsLoaded));
    }

    [Theory]
    [InlineData(ServerMode.PreviewMode, "/AssetBundle/Preview/PC/avatars")]
    [InlineData(ServerMode.LiveMode, "/AssetBundle/Live/PC/avatars")]
    [InlineData(ServerMode.LiveModeWebGL, "/AssetBundle/Live/PC/avatars")]
    public void The_package_address_follows_the_server_mode(ServerMode mode, string tail)
    {
        // The mode is read when the address is built, so setting it here is enough. LiveMode and
        // LiveModeWebGL share one address; only PreviewMode has its own folder.
        Config.ServerMode = mode;
        Assert.EndsWith(tail, NetworkingAPI.GetUrlAssetBundleVer2(new AssetBundlePackage { PackageName = "Avatars" }));
    }
}

internal sealed class UserAvatarProbe
{
    public UserAvatarProbe(UserAvatarType type, string value)
    {
        // The type is set before the value because setting the value starts the lookup, which
        // depends on the type.
        Avatar = new UserAvatar { AvatarType = type };
        Avatar.Value = value;
    }

    public UserAvatar Avatar { get; }
}
