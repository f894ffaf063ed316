/*
 * Checks what the server offers besides the game requests: pushes after a configuration change,
 * static files and pictures over HTTPS, and the refusal of staff paths without a session. The test
 * class owns its ServerFixture and xUnit builds a new instance per test, so each test, and each
 * row of the theory, gets a fresh server and may rewrite its config folder. InitializeAsync has to
 * start the server before it builds the HTTP client, which trusts that server's certificate.
 */
using System.Net;
using System.Net.Http;
using LocalServer.Http;
using Networking;

namespace LocalServer.Tests;

/// <summary>The configuration change pushes, the static files and pictures, and the staff path's session check.</summary>
public sealed class SessionServicesTests : IAsyncLifetime
{
    private readonly ServerFixture fixture = new();
    private HttpClient http = null!;

    public async Task InitializeAsync()
    {
        await fixture.InitializeAsync();
        http = new HttpClient(TestClient.TrustingHandler(fixture.Server.CaCertificatePath));
    }

    public async Task DisposeAsync()
    {
        http.Dispose();
        await fixture.DisposeAsync();
    }

    private string Url(string path) => "https://localhost:" + fixture.Server.Port + path;

    [Fact]
    public async Task Changed_documents_are_served_and_every_signed_in_client_is_told()
    {
        // The client signs in before the files change, because the push goes to signed-in clients.
        await using var client = await TestClient.ConnectAsync(fixture.Server);
        await client.RequestAsync("gAC", Requests.Gac("0_push-device"));
        Assert.Equal(0, (await client.RequestAsync("login", Requests.Device())).ScriptData.GetInt("e"));

        Assert.Empty(await Reload()); // nothing changed on disk
        // One document changes from the fixture's version 3 to 9 and the other is new on disk;
        // Reload has to report both, each with its own operation code.
        File.WriteAllText(Path.Combine(fixture.ConfigFolder, "AvatarItemConfig.json"), "{\"Version\":9,\"Items\":[]}");
        File.WriteAllText(Path.Combine(fixture.ConfigFolder, "LocalizationConfig.json"), "{\"Version\":5}");
        Assert.Equal(["oFUC", "oFUL"], await Reload());

        var first = await client.NextEventAsync();
        var second = await client.NextEventAsync();
        // Events arrive in the order that Reload returned. The 5 is the version written to
        // LocalizationConfig, which ties oFUL to that document.
        Assert.Equal(("oFUC", "oFUL", 5), (first.OperationCode, second.OperationCode, second.ScriptData.GetInt("Version")));
        Assert.Contains("\"Version\":9", await http.GetStringAsync(Url("/getConfig?n=AvatarItemConfig")));
    }

    /// <summary>
    /// Reload works on the state shared with the request handlers, so it runs under the state lock,
    /// which is released even if it throws.
    /// </summary>
    private async Task<List<string>> Reload()
    {
        var state = fixture.Server.State;
        await state.Lock.WaitAsync();
        try
        {
            return ConfigPush.Reload(state);
        }
        finally
        {
            state.Lock.Release();
        }
    }

    /// <summary>
    /// The escaped slashes (%2F) hide a parent folder step inside what looks like a single name.
    /// Such a path has to answer NotFound, just like a missing file or an unknown picture number.
    /// </summary>
    [Theory]
    [InlineData("/static/Localization/English.xml", HttpStatusCode.OK)]
    [InlineData("/static/AssetBundle/Preview/PC/avatars", HttpStatusCode.OK)]
    [InlineData("/static/AssetBundle/Live/PC/avatars", HttpStatusCode.OK)]
    [InlineData("/static/AssetBundle/Preview/Android/avatars", HttpStatusCode.NotFound)]
    [InlineData("/static/AssetBundle/Preview/PC/..%2Fconfig%2FConfigGame.json", HttpStatusCode.NotFound)]
    [InlineData("/static/Localization/..%2Fconfig%2FConfigGame.json", HttpStatusCode.NotFound)]
    [InlineData("/storage/v0/b/xiangqi-local/o/staff1.png?alt=media", HttpStatusCode.OK)]
    [InlineData("/storage/v0/b/xiangqi-local/o/..%2F..%2Fconfig%2FConfigGame.json?alt=media", HttpStatusCode.NotFound)]
    [InlineData("/social/3/picture?type=large", HttpStatusCode.OK)]
    [InlineData("/social/999/picture?type=large", HttpStatusCode.NotFound)]
    public async Task Static_files_and_pictures_are_served_by_plain_names_only(string path, HttpStatusCode status)
    {
        using var response = await http.GetAsync(Url(path));
        Assert.Equal(status, response.StatusCode);
    }

    [Fact]
    public async Task Staff_paths_refuse_requests_without_a_known_session()
    {
        // No client signs in during this test, so its server knows no session from one. A missing
        // header and an unknown id both have to end in Unauthorized.
        using var noHeader = await http.PostAsync(Url("/aT"), new FormUrlEncodedContent([new("Cmd", "1")]));
        Assert.Equal(HttpStatusCode.Unauthorized, noHeader.StatusCode);
        using var request = new HttpRequestMessage(HttpMethod.Get, Url("/GetServerStorage"));
        request.Headers.Add("SessionId", "00000000000000000000000000000000");
        using var unknown = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.Unauthorized, unknown.StatusCode);
    }
}
