/*
 * Runs the real start-up with a server argument and checks that the game root ends up with its
 * configuration, data centre, caches and picture service. The configuration tables are built by a
 * separate OnLoadingDone call, which must come before pictures and levels are looked up.
 */
using Client.Tests.Foundation;
using Common;
using Config;

namespace Client.Tests.DataLayer;

[Collection("Global")]
public sealed class StartupDataLayerTests : IDisposable
{
    private readonly FoundationFixture fx = new();

    /// <summary>
    /// The fixture field is created before this body runs, so the statics are cleared after it and
    /// before the test; Dispose clears them again for the next class.
    /// </summary>
    public StartupDataLayerTests() => DataLayerStatics.Reset();

    public void Dispose()
    {
        DataLayerStatics.Reset();
        fx.Dispose();
    }

    [Fact]
    public void The_start_up_scene_carries_the_shipped_configuration_data_centre_and_caches()
    {
        ClientStartup.Build(fx.Host, new StartupOptions { Args = ["--server", "127.0.0.1:9555"] });
        fx.Tick();

        var root = GameManager.Instance!;
        Assert.Equal(1, GameManager.Version);
        // The host and port given in the arguments must come back inside the full socket address.
        Assert.Equal("wss://127.0.0.1:9555/socket.io/?EIO=4&transport=websocket", root.ConfigGame!.GameConnectionParameter.SOCKET_URL);
        Assert.NotNull(root.DataCenter);
        Assert.NotNull(root.GameCache);
        Assert.NotNull(ConfigGame.AssetBundlePackageDic);
        Assert.IsType<Networking.HttpsPictureService>(UserPictures.Service); // the server link downloads pictures

        // the loading screen builds the tables; afterwards the player's pictures come from them
        root.ConfigGame.OnLoadingDone();
        var user = root.DataCenter!.ApplicationUser;
        user.UserAvatar.Value = "5";
        Assert.Equal(96, user.UserAvatar.Spr!.Width);
        Assert.NotSame(root.ConfigGame.DownloadSpr, user.UserAvatar.Spr);
        root.ConfigGame.GetLevel(1000, out int level, out _, out _);
        Assert.Equal(5, level);
    }
}
