#if DEBUG
using Networking;
using Platform;

namespace ServerLink.Tests;

/// <summary>The debug console's options page: its buttons send their operations, and the test credentials stay out of the log.</summary>
[Collection("Global")]
public sealed class DebugHookTests : IDisposable
{
    private readonly LinkFixture fx;

    public DebugHookTests()
    {
        lock (FakeSocket.Made) FakeSocket.Made.Clear();
        Environment.SetEnvironmentVariable("XIANGQI_DEBUG_USERNAME", "debugger1");
        Environment.SetEnvironmentVariable("XIANGQI_DEBUG_PASSWORD", "s3cret-pass");
        fx = new LinkFixture(socketFactory: FakeSocket.Factory, sendRate: 1000);
        FakeSocket.Current.Open = true;
    }

    public void Dispose()
    {
        fx.Dispose();
        Environment.SetEnvironmentVariable("XIANGQI_DEBUG_USERNAME", null);
        Environment.SetEnvironmentVariable("XIANGQI_DEBUG_PASSWORD", null);
    }

    [Fact]
    public void The_console_lists_the_options_and_its_buttons_send_their_operations()
    {
        var console = Assert.IsType<OverlayDebugConsole>(PlatformServices.DebugConsole);
        Assert.Equal(22, console.OptionNames.Count);
        Assert.Equal(["Fullname"], console.PropertyNames);
        NetworkingAPI.IsAuthentication = true;

        fx.Tick(3); // the console opens once the application root exists
        fx.Host.PressKey(Key.F12);
        fx.Tick();
        Assert.NotNull(console.Overlay);
        fx.Host.Click(console.Overlay!.FindDeep("CreateRoom")!);
        console.Invoke("AccountAuthentication");
        fx.Tick(4);

        var sent = FakeSocket.Current.SentMessages();
        Assert.Contains(sent, f => f.StartsWith("42[\"createRoom\"", StringComparison.Ordinal) && f.Contains("\"RoomName\":\"hihiroomname\""));
        var login = sent.Single(f => f.StartsWith("42[\"login\"", StringComparison.Ordinal));
        Assert.Contains("\"Username\":\"debugger1\"", login);
        Assert.Contains(Helper.MD5.CreateMD5Hash("s3cret-pass"), login);
        Assert.False(fx.Logged("s3cret-pass"));
        Assert.False(fx.Logged(Helper.MD5.CreateMD5Hash("s3cret-pass")));
    }
}
#endif
