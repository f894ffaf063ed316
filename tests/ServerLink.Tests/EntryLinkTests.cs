/*
 * Drives the loading screen from the configuration request to the sign-in panel, with FakeSocket
 * in place of the network, so the test decides whether and how each request is answered. The
 * fixture registers the view and the device overrides while its scene is built. The online tests
 * mostly go through AnswerAppConfig, which waits for the "gAC" request, answers it under its own
 * number and returns at the sign-in stage; the others leave a request unanswered and let frame
 * time run out. EntryOfflineTests runs the same screen with the network reported as unreachable.
 */
using System.Text.RegularExpressions;
using Networking;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;

namespace ServerLink.Tests;

/// <summary>The loading screen over a socket the test answers by hand: replies the server would never send, or none.</summary>
[Collection("Global")]
public sealed class EntryLinkTests : IDisposable
{
    private readonly LinkFixture fx;

    public EntryLinkTests()
    {
        // Made is static and keeps the sockets of earlier tests, so it is emptied before the
        // fixture creates its own; otherwise Current and the counts could refer to an old socket.
        lock (FakeSocket.Made) FakeSocket.Made.Clear();
        // pings are not answered here: a long pong time-out keeps the socket up while the frame clock runs on
        fx = new LinkFixture(socketFactory: FakeSocket.Factory, sendRate: 1000, tune: p => p.pingTimeout = 120, extend: scene =>
        {
            UILoadingView.HAD_CHOOSE_LANGUAGE = true;
            Device.InternetReachableOverride = () => true;
            Device.SystemLanguageOverride = SystemLanguage.English;
            scene.RegisterView(UIViewConstanceId.UILoadingView, UILoadingView.BuildTemplate);
        });
    }

    public void Dispose() => fx.Dispose();

    private static UILoadingView Loading => UIManager.GetView<UILoadingView>(UIViewConstanceId.UILoadingView)!;

    /// <summary>The number the client gave its latest request of that name.</summary>
    private static int LastId(string name) =>
        int.Parse(Regex.Match(FakeSocket.Current.SentMessages().Last(f => f.StartsWith("42[\"" + name + "\"", StringComparison.Ordinal)),
            "\"i\":([0-9]+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes the raw JSON for the reply's "d" field and sends it with "r" 0, the success code. The
    /// reply must carry the number of the request just sent, or it would not be matched to it.
    /// </summary>
    private void AnswerAppConfig(string data)
    {
        // The count is tested first because Current takes the last element of Made and throws when
        // the list is empty.
        fx.TickUntil(() => FakeSocket.Made.Count > 0 && FakeSocket.Current.SentMessages().Any(f => f.StartsWith("42[\"gAC\"", StringComparison.Ordinal)), "gAC");
        FakeSocket.Current.Deliver("42[\"gAC\",{\"i\":" + LastId("gAC") + ",\"r\":0,\"d\":" + data + "}]");
        fx.TickUntil(() => Loading.Stage == "sign-in", "the sign-in panel");
    }

    [Fact]
    public void Without_a_configuration_reply_the_sequence_signs_out_and_shows_the_disconnect_box()
    {
        fx.TickUntil(() => FakeSocket.Made.Count > 0 && FakeSocket.Current.SentMessages().Any(f => f.StartsWith("42[\"gAC\"", StringComparison.Ordinal)), "gAC");
        // At most 110 ticks of 0.1 s make 11 s of frame time, just past the link's 10 s time-out.
        // The loop ends early once loading stops, and a sequence that hangs fails the checks below
        // instead of blocking the run.
        for (int i = 0; i < 110 && Loading.IsLoading; i++) fx.Host.Tick(0.1);
        fx.Tick(3); // the "logout" leaves with the next frames
        Assert.Equal("no configuration", Loading.Stage);
        Assert.Contains(FakeSocket.Current.SentMessages(), f => f.StartsWith("42[\"logout\"", StringComparison.Ordinal));
        var box = Assert.IsType<Tavrin.MiniPopup.Popup.UIMessageBoxPopup>(UIManager.Instance!.PopupStack.Last());
        Assert.Equal(LocalizationManager.GetText(LocalizationConstanceId.cant_connect_to_server_title), box.contentTxt!.Content);
        Assert.False(Loading.loginTransf!.ActiveSelf);
    }

    [Fact]
    public void The_back_key_on_the_panel_asks_before_it_quits()
    {
        AnswerAppConfig("{\"e\":0}");
        bool quit = false;
        // Replaces the real quit with a flag, so the test can see that quitting happens only after
        // the box is confirmed.
        Device.QuitHandler = () => quit = true;
        fx.Host.Run(0.6);
        fx.Host.PressEscape();
        var ask = Assert.IsType<UIYesNoMessageBoxPopup>(UIManager.Instance!.PopupStack.Last());
        Assert.Equal(LocalizationManager.GetText(LocalizationConstanceId.confirm_exit_game_title), ask.contentTxt!.Content);
        Assert.False(quit);
        ask.PressOk();
        Assert.True(quit);
    }

    [Fact]
    public void A_reply_without_the_package_announcement_reads_as_none_and_the_sequence_goes_on()
    {
        // the platform's own sign-in, stored by another platform: its button is hidden and nothing is raised
        UILoadingView.LAST_LOGIN_TYPE = (int)UILoadingView.LoginType.Apple;
        AnswerAppConfig("{\"e\":0}");
        Assert.Equal(100, Loading.SliderValue, 0.01f);
        // The reply has no GiftCodeEnable, and a missing flag reads as on; the time-out test sends
        // an explicit false and sees it off.
        Assert.True(UISettingPopup.GIFTCODE_ENABLE);
        fx.Host.Run(0.6);
        Assert.False(UIManager.IsShowingLoading);
        Assert.False(Loading.signInWithAppleBtn!.ActiveSelf);
        Assert.Equal(UILoadingView.PanelHeight, Loading.loginTransf!.SizeDelta.Y);
    }

    [Fact]
    public void A_sign_in_that_times_out_clears_the_overlay_and_says_so()
    {
        AnswerAppConfig("{\"e\":0,\"AssetPackageFull\":{},\"GiftCodeEnable\":false}");
        Assert.False(UISettingPopup.GIFTCODE_ENABLE);
        fx.Host.Run(0.6);
        Loading.usernameField!.Text = "tester1";
        Loading.passwordField!.Text = "secret1";
        fx.Host.Click("UILoadingView/LoginPanel/LoginButton");
        // The overlay has to be up at this point, or its absence after the time-out would prove
        // nothing.
        Assert.True(UIManager.IsShowingLoading);

        // no answer: the link's own time-out (10 s of frame time) ends the request
        for (int i = 0; i < 110; i++) fx.Host.Tick(0.1);
        Assert.False(UIManager.IsShowingLoading);
        var banner = UIManager.Instance!.uiMessageFloatController!;
        Assert.True(banner.IsShowing);
        Assert.Equal(LocalizationManager.GetText(LocalizationConstanceId.error_title), banner.msgTxt!.Content);
        // A sign-in that got no answer must not be remembered as the last method used, so the
        // stored value is 0.
        Assert.Equal(0, UILoadingView.LAST_LOGIN_TYPE);
    }
}

/// <summary>The loading screen on a machine that reports no network.</summary>
[Collection("Global")]
public sealed class EntryOfflineTests : IDisposable
{
    private readonly LinkFixture fx;

    public EntryOfflineTests()
    {
        lock (FakeSocket.Made) FakeSocket.Made.Clear();
        fx = new LinkFixture(socketFactory: FakeSocket.Factory, extend: scene =>
        {
            UILoadingView.HAD_CHOOSE_LANGUAGE = true;
            Device.InternetReachableOverride = () => false;
            scene.RegisterView(UIViewConstanceId.UILoadingView, UILoadingView.BuildTemplate);
        });
    }

    public void Dispose() => fx.Dispose();

    [Fact]
    public void No_network_after_a_second_shows_the_box_whose_button_starts_over_and_nothing_connects()
    {
        var loading = UIManager.GetView<UILoadingView>(UIViewConstanceId.UILoadingView)!;
        fx.Host.Run(3);
        Assert.Equal("no internet", loading.Stage);
        // Sockets may have been created by now, but creating one leaves Open false; only an open
        // socket would show that a connection was tried.
        Assert.DoesNotContain(FakeSocket.Made, socket => socket.Open);
        var box = Assert.IsType<Tavrin.MiniPopup.Popup.UIMessageBoxPopup>(UIManager.Instance!.PopupStack.Last());
        Assert.Equal(LocalizationManager.GetText(LocalizationConstanceId.need_networking_connection_title), box.contentTxt!.Content);
        Assert.False(box.exitBtn!.Node.ActiveSelf);

        // The network must read as reachable before the click, because the button runs the
        // sequence again from its start, including this check.
        Device.InternetReachableOverride = () => true;
        fx.Host.Click(box.buttons[0].Node);
        fx.TickUntil(() => FakeSocket.Made.Any(socket => socket.Open), "the new run to connect");
    }
}
