/*
 * Runs one player through sign-in, table refresh, room creation and a second sign-in, using a real
 * server on loopback. The host starts first because the fixture needs its address and CA
 * certificate. The test fetches each sign-in reply through the fixture and hands it to
 * UILoadingView itself, which then updates the player model and the views.
 */
using Config;
using Networking;
using Tavrin.MiniPopup;

namespace ServerLink.Tests;

/// <summary>A whole sign-in against the stand-in server over TLS: the player model, the tables, and the room to go back to.</summary>
[Collection("Global")]
public sealed class SignInTests : IAsyncLifetime
{
    private StandInHost host = null!;
    private LinkFixture fx = null!;

    public async Task InitializeAsync()
    {
        host = await StandInHost.StartAsync(new Dictionary<string, string>
        {
            ["LevelConfig"] = "{\"Version\":7,\"Items\":[{\"Id\":0,\"Exp\":0},{\"Id\":1,\"Exp\":100}]}",
            ["OtherConfig"] = "{\"Version\":2,\"IsShowEvent\":false}",
        });
        fx = new LinkFixture(host.Address, host.Server.CaCertificatePath);
        GameManager.Instance!.ConfigGame!.OnLoadingDone();
    }

    public async Task DisposeAsync()
    {
        // The client goes first, so it is not left running against a server that has already
        // stopped.
        fx.Dispose();
        await host.DisposeAsync();
    }

    private static bool Shown(string view) => UIManager.GetView(view) is { } v && v.Node.ActiveSelf;

    [Fact]
    public void A_sign_in_fills_the_player_refreshes_the_tables_and_a_second_one_goes_back_to_the_room()
    {
        var config = GameManager.Instance!.ConfigGame!;
        fx.ConnectAndWait();
        var login = fx.SignInWithDevice("device-room-1");
        UILoadingView.CheckLoginResponse(login);

        var user = GameManager.Instance.DataCenter!.ApplicationUser;
        Assert.Equal(login.ScriptData.GetString("UserId"), user.UserId);
        Assert.Equal(10_000, user.UserCurrency.Coin);
        Assert.True(Shown(UIViewConstanceId.UIMainScreenView));
        // The changed tables arrive in later replies, after the sign-in has been applied, so the
        // test ticks until both version numbers match those the host was given.
        fx.TickUntil(() => config.LevelConfig!.Version == 7 && config.OtherConfigVersion == 2, "the changed tables");
        Assert.False(config.IsShowEvent);

        // This reply is only checked and not passed to CheckRoomResponse, so the client does not
        // enter the room here; the room screen below is opened by the second sign-in alone.
        var created = fx.Request(new OperationRequest().SetOperationCode("createRoom")
            .SetScriptData("CustomProperties", new DataObject().AddNumber("Coin", 1000).AddNumber("Mode", 0).AddNumber("SpeedMode", 0)));
        Assert.Equal(0, created.ScriptData.GetInt("e"));

        // Carries just the login type, over the connection that is already signed in. The server
        // answers with "OldRoom" because the room created above still exists.
        var again = fx.Request(new OperationRequest().SetOperationCode("login").SetScriptData("LoginType", 1));
        Assert.NotNull(again.ScriptData.GetDataObject("OldRoom"));
        UILoadingView.CheckLoginResponse(again);
        Assert.True(Shown(UIViewConstanceId.UIInroomView));
        Assert.False(Shown(UIViewConstanceId.UIMainScreenView));
        Assert.NotNull(NetworkingAPI.Room);
    }
}
