using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniUI;

/// <summary>
/// The embedded web view in the game's look, and the addresses it opens: a page link written as a path ("/pages/...")
/// is on the game server of the current server mode, so it follows the server address like the static files do.
/// </summary>
public static class GameWebView
{
    /// <summary>A web view on a new node under <paramref name="parent"/>, styled with the palette and type scale.</summary>
    public static WebPageView Create(Node parent, string name = "WebView")
    {
        var node = UIBuild.Stretch(name, parent);
        var view = node.AddBehaviour<WebPageView>();
        view.TextColor = UIKit.Ink;
        view.HeadingColor = UIKit.Accent;
        view.LinkColor = UIKit.Sky;
        view.BodySize = TypeScale.Body;
        view.Heading1Size = TypeScale.Title;
        view.Heading2Size = TypeScale.Heading;
        view.Heading3Size = TypeScale.Body;
        view.LoadingText = LocalizationManager.GetText(LocalizationConstanceId.web_view_loading_title);
        view.ErrorText = LocalizationManager.GetText(LocalizationConstanceId.web_view_error_title);
        return view;
    }

    /// <summary>The absolute address of a page link: a path is taken on the current game server.</summary>
    public static string Address(string link)
    {
        if (!link.StartsWith('/')) return link;
        var server = GameManager.IsExists ? GameManager.Instance?.ConfigGame?.GameConnectionParameter.HTTPS_URL : null;
        return (server ?? string.Empty) + link;
    }

    /// <summary>Loads a page named by a localized link, with the messages in the current language.</summary>
    public static void LoadLocalized(WebPageView view, string linkKey)
    {
        view.LoadingText = LocalizationManager.GetText(LocalizationConstanceId.web_view_loading_title);
        view.ErrorText = LocalizationManager.GetText(LocalizationConstanceId.web_view_error_title);
        view.Load(Address(LocalizationManager.GetText(linkKey)));
    }
}
