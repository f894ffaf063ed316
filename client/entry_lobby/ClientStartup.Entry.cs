using Networking;
using Platform;

/// <summary>The entry's part of the start-up: the loading screen, the account popups and the platform stand-ins they use.</summary>
public static partial class ClientStartup
{
    static partial void AddEntryScreens(StartupScene scene)
    {
        scene.RegisterView(UIViewConstanceId.UILoadingView, UILoadingView.BuildTemplate);
        scene.RegisterPopup(UIPopupConstanceId.UIChooseLanguagePopup, UIChooseLanguagePopup.BuildTemplate);
        scene.RegisterPopup(UIPopupConstanceId.UIRegisterPopup, UIRegisterPopup.BuildTemplate);
        scene.RegisterPopup(UIPopupConstanceId.UIForgotPasswordPopup, UIForgotPasswordPopup.BuildTemplate);
        scene.RegisterPopup(UIPopupConstanceId.UIConfirmEmailPopup, UIConfirmEmailPopup.BuildTemplate);
        scene.RegisterPopup(UIPopupConstanceId.UIEnterDisplayNamePopup, UIEnterDisplayNamePopup.BuildTemplate);
        scene.RegisterPopup(UIPopupConstanceId.UIUpdatePopup, UIUpdatePopup.BuildTemplate);
        scene.RegisterPopup(UIPopupConstanceId.UITermAndPolicyPopup, UITempAndPolicyPopup.BuildTemplate);
        scene.RegisterPopup(UIPopupConstanceId.UISplashScreenPopup, UISplashScreenPopup.BuildTemplate);
        scene.AddManager<FacebookManager>();

        // The desktop's stand-ins for the social network's login and the embedded browser: both talk to the game
        // server's own HTTPS paths, with the link's certificate trust.
        var config = scene.Config;
        PlatformServices.SocialLogin ??= new LocalSocialLogin(
            new StandInIdentitySource(() => config?.GameConnectionParameter.HTTPS_URL), new SocialLoginSheet());
        WebPageView.Fetcher = FetchPage;
    }

    private static async Task<WebFetchResult> FetchPage(Uri address, CancellationToken cancel)
    {
        var result = await HttpsClient.GetAsync(address.AbsoluteUri, TimeSpan.FromSeconds(15), maxBytes: 1 << 20).ConfigureAwait(false);
        return result.IsOk ? WebFetchResult.Success(result.Text) : WebFetchResult.Failure(result.Error ?? "HTTP status " + result.Status);
    }
}
