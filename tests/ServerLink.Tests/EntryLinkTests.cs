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
        lock (FakeSocket.Made) FakeSocket.Made.Clear();
        fx = new LinkFixture(socketFactory: FakeSocket.Factory, sendRate: 1000, extend: scene =>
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

    private void AnswerAppConfig(string data)
    {
        fx.TickUntil(() => FakeSocket.Made.Count > 0 && FakeSocket.Current.SentMessages().Any(f => f.StartsWith("42[\"gAC\"", StringComparison.Ordinal)), "gAC");
        FakeSocket.Current.Deliver("42[\"gAC\",{\"i\":" + LastId("gAC") + ",\"r\":0,\"d\":" + data + "}]");
        fx.TickUntil(() => Loading.Stage == "sign-in", "the sign-in panel");
    }

    [Fact]
    public void A_reply_without_the_package_announcement_reads_as_none_and_the_sequence_goes_on()
    {
        AnswerAppConfig("{\"e\":0}");
        Assert.Equal(100, Loading.SliderValue, 0.01f);
        Assert.True(UISettingPopup.GIFTCODE_ENABLE);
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
        Assert.True(UIManager.IsShowingLoading);

        // no answer: the link's own time-out (10 s of frame time) ends the request
        for (int i = 0; i < 110; i++) fx.Host.Tick(0.1);
        Assert.False(UIManager.IsShowingLoading);
        var banner = UIManager.Instance!.uiMessageFloatController!;
        Assert.True(banner.IsShowing);
        Assert.Equal(LocalizationManager.GetText(LocalizationConstanceId.error_title), banner.msgTxt!.Content);
        Assert.Equal(0, UILoadingView.LAST_LOGIN_TYPE);
    }
}
