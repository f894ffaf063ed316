using System.Collections;
using Desktop.Catalogue;
using LocalServer;
using Microsoft.Extensions.Logging;
using Networking;
using Platform;
using Tavrin.MiniPopup;

namespace Desktop.Tests;

/// <summary>The catalogue's sign-ins and server stand-ins over the real link to the stand-in server.</summary>
[Collection("Global")]
public sealed class CatalogueLinkTests : IAsyncLifetime
{
    /// <summary>
    /// A new folder for each test instance, so accounts made by one test are not there for the
    /// next.
    /// </summary>
    private readonly string serverData = Path.Combine(Path.GetTempPath(), "xq-catalogue-server-" + Guid.NewGuid().ToString("N"));
    private StandInServer server = null!;

    /// <summary>
    /// Port 0 lets the system choose a free port, which Harness reads back from the server. xUnit
    /// awaits this before the test body runs.
    /// </summary>
    public async Task InitializeAsync() =>
        server = await StandInServer.StartAsync(new ServerOptions
        {
            Port = 0,
            DataFolder = serverData,
            ConfigFolder = Path.Combine(AppPaths.Assets, "config"),
            StaticFolder = AppPaths.Assets,
            PasswordIterations = 1000,
        }, logging => logging.ClearProviders());

    public async Task DisposeAsync()
    {
        // The server is stopped before its data folder is deleted, as it may hold files open
        // there. A folder that still cannot be deleted does not fail the test.
        await server.DisposeAsync();
        try
        {
            Directory.Delete(serverData, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Call this only once the server has started: the port and the certificate path both come from
    /// it.
    /// </summary>
    private CatalogueHarness Harness() => new(["--server", "127.0.0.1:" + server.Port], scene =>
        scene.Config!.GameConnectionParameter.caCertificatePath = server.CaCertificatePath);

    [Fact]
    public void Device_and_staff_sign_ins_events_and_canned_replies_reach_the_client_as_from_the_server()
    {
        using var h = Harness();
        string? deviceUser = null;
        DataObject? probe = null;
        var list = new CatalogueList();
        // The order counts. The event state has to switch back from the staff account and then
        // ends the session, so the canned-reply state begins signed out.
        list.Add("Link", "device", Device);
        list.Add("Link", "staff", Staff);
        list.Add("Link", "event", Event);
        list.Add("Link", "canned-reply", Canned);
        list.Add("Link", "left-a-request", LeavesARequest);
        var answered = false;
        // Runs just before each picture is written. Clearing the flag makes the second language
        // pass wait for an answer of its own.
        h.OnCapture = path =>
        {
            if (path.Contains("left-a-request", StringComparison.Ordinal))
                Assert.True(answered, "the picture was taken before the server answered");
            answered = false;
        };

        IEnumerator LeavesARequest(CatalogueContext c)
        {
            yield return c.SignIn();
            // as a screen asking for its list does; the picture must wait for the answer
            NetworkingAPI.SendOperationRequest(new OperationRequest().SetOperationCode("catalogueUnknown"), false, _ => answered = true, _ => answered = true, 1);
        }

        IEnumerator Device(CatalogueContext c)
        {
            yield return c.SignIn();
            Assert.True(NetworkingAPI.IsAuthentication);
            // Only the first pass stores the id; the second pass compares against it.
            deviceUser ??= c.User.UserId;
            Assert.Equal(deviceUser, c.User.UserId); // the same account in the second language
        }

        IEnumerator Staff(CatalogueContext c)
        {
            yield return c.SignInStaff();
            Assert.Equal("staff1", c.User.Username);
            Assert.True(c.User.IsStaff);
        }

        IEnumerator Event(CatalogueContext c)
        {
            yield return c.SignIn();
            Assert.NotEqual("staff1", c.User.Username);
            c.Inject(EventCode.OnOtherPlayerLogin);
            yield return c.WaitForPopup(UIPopupConstanceId.UIMessageBoxPopup, 5);
            Assert.False(NetworkingAPI.IsAuthentication);
        }

        IEnumerator Canned(CatalogueContext c)
        {
            yield return c.SignIn(); // signs in again after the event ended the session
            // The canned reply is put in place before the request that it answers is sent.
            c.Reply("catalogueProbe", new DataObject().AddNumber("x", 7));
            NetworkingAPI.SendOperationRequest(new OperationRequest().SetOperationCode("catalogueProbe"), false, r => probe = r.ScriptData, null, 1);
            yield return c.WaitUntil(() => probe != null, 5, "the canned reply");
            Assert.Equal(7, probe!.GetInt("x"));
        }

        var runner = h.Run(list, serverData: serverData);

        Assert.True(runner.FailedCount == 0, runner.Summary());
        // Five states in two languages, 5 × 2 = 10 pictures.
        Assert.Equal(10, runner.PictureCount);
    }

    [Fact]
    public void A_seeded_sign_in_without_the_server_data_folder_fails_with_the_way_to_give_it()
    {
        using var h = Harness();
        var list = new CatalogueList();
        // No server data folder is passed to Run, so the staff sign-in fails inside the state, and
        // its message has to name both ways to give the folder.
        list.Add("Link", "staff", c => c.SignInStaff());
        var runner = h.Run(list);
        Assert.Contains("--server-data or XIANGQI_SERVER_DATA", runner.Results[0].Failure);
    }
}
