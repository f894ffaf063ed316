/*
 * Builds a MenuPanel under the fixture's root, clicks its buttons by node path and counts calls to
 * the quit handler. That handler is static on Device, so each test installs its own counter before
 * clicking, and the class runs in the "Global" collection.
 */
using Client.Tests.Foundation;
using Platform;

namespace Client.Tests.ChessRoom;

[Collection("Global")]
public sealed class MenuPanelTests : IDisposable
{
    private readonly FoundationFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private MenuPanel Build()
    {
        var panel = MenuPanel.Build(fixture.Root, null);
        panel.Show();
        fixture.Tick();
        return panel;
    }

    [Theory]
    [InlineData("NewGameClassic")]
    [InlineData("NewGameHide")]
    [InlineData("Cancel")]
    public void Every_game_button_only_closes_the_panel(string button)
    {
        // Must stay at zero: closing the panel is not quitting.
        var quits = 0;
        Device.QuitHandler = () => quits++;
        var panel = Build();

        fixture.Host.Click($"{nameof(MenuPanel)}/Card/{button}");

        Assert.False(panel.Node.ActiveSelf);
        Assert.Equal(0, quits);
    }

    [Fact]
    public void Quit_logs_and_asks_the_host_to_quit()
    {
        var quits = 0;
        Device.QuitHandler = () => quits++;
        Build();

        fixture.Host.Click($"{nameof(MenuPanel)}/Card/Quit");

        Assert.Equal(1, quits);
        Assert.True(fixture.Logged(LogLevel.Info, "PressQuitGame"));
    }
}
