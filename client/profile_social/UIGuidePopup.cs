using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;
using Tavrin.MiniSound;

/// <summary>The game guide in the embedded web view; the page's address is a text of each language.</summary>
public partial class UIGuidePopup : WebPagePopupBase
{
    /// <summary>The run's web view; none until the first show, and again after the page closed itself.</summary>
    public static WebPageView? WebView;

    protected override WebPageView? PageView { get => WebView; set => WebView = value; }

    protected override string PageLinkKey => LocalizationConstanceId.guide_content_link;

    protected override string PageViewName => "GuideWebView";

    internal static void ResetStaticsForTests() => WebView = null;
}

/// <summary>A link of the web build: its press handler does nothing on this platform, so <see cref="OnPress"/> is never raised.</summary>
public class LinkWebGLController : Behaviour, IPointerDownHandler
{
    public event Action? OnPress;

    public void OnPointerDown(PointerEvent e)
    {
    }

    /// <summary>Whether anything listens to the press (tests).</summary>
    internal bool HasListeners => OnPress != null;
}
