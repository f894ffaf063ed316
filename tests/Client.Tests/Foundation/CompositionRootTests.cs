/*
 * Builds the client through ClientStartup.Build on a headless host and checks the result through
 * the static managers. The first test uses the default options and follows configuration, sounds,
 * first screen, languages and sign-in state. The second adds its own popups through the Extend
 * hook to see how a failing template is handled. Frames are run after Build before anything is
 * asserted.
 */
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniSound;

namespace Client.Tests.Foundation;

[Collection("Global")]
public sealed class CompositionRootTests : IDisposable
{
    private readonly FoundationFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void The_client_starts_with_its_managers_configuration_and_both_languages()
    {
        var scene = ClientStartup.Build(fx.Host);
        fx.Tick(2);

        Assert.NotNull(scene.Config);
        Assert.Same(scene.GameManager, GameManager.Instance);
        Assert.NotNull(GameManager.Instance!.DataCenter);
        Assert.Equal(scene.Config!.Version, GameManager.Version);
        Assert.True(UIManager.IsExists && SoundManager.IsExists && LocalizationManager.IsExists);
        // Every id in SoundConstanceId.All needs its clip; adding an id without one makes the
        // counts differ.
        Assert.Equal(SoundConstanceId.All.Length, SoundManager.Instance!.audioClips.Length);

        // The first screen is the loading screen.
        Assert.Equal(UIViewConstanceId.UILoadingView, Assert.Single(scene.UIManager!.ViewStack).Node.Name);

        // The same key is read after each switch, so the differing texts prove that the language
        // table changed and not just the setting.
        Assert.True(LocalizationManager.ChooseLanguage(SystemLanguage.English));
        Assert.Equal("OK", LocalizationManager.GetText("general_accept_btn"));
        Assert.True(LocalizationManager.ChooseLanguage(SystemLanguage.Vietnamese));
        Assert.Equal("Đồng ý", LocalizationManager.GetText("general_accept_btn"));
        Assert.NotNull(UIManager.MessageBox("t", "c", true, null));

        // The data centre's signed-in test follows the server link.
        Assert.False(DataCenter.IsSignedIn());
        // Flipping this flag alone must change the answer of IsSignedIn. It is static, so it is
        // put back afterwards.
        Networking.NetworkingAPI.IsAuthentication = true;
        Assert.True(DataCenter.IsSignedIn());
        Networking.NetworkingAPI.IsAuthentication = false;
    }

    [Fact]
    public void A_template_that_fails_to_build_is_logged_and_the_rest_still_register()
    {
        ClientStartup.Build(fx.Host, new StartupOptions
        {
            LoadConfiguration = false,
            Extend = s =>
            {
                // Registered ahead of ProbeA on purpose: ProbeA can only be shown if the failure
                // did not stop the registrations after it.
                s.RegisterPopup("Broken", () => throw new InvalidOperationException("no layout"));
                s.RegisterPopup("ProbeA", () => ProbePopup.Template("ProbeA"));
            },
        });
        fx.Tick();
        Assert.True(fx.Logged(LogLevel.Error, "The template of Broken could not be built"));
        Assert.NotNull(UIManager.ShowPopup("ProbeA", []));
        // Showing a popup whose template failed gives null and does not throw.
        Assert.Null(UIManager.ShowPopup("Broken", []));
    }
}
