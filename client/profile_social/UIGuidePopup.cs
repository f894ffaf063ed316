using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;
using Tavrin.MiniSound;

/// <summary>
/// The game guide in the embedded web view; the page's address is a text of each language. The web view outlives
/// the popup and is shown only while the guide is the top popup, so a popup opened over it is never covered.
/// </summary>
public partial class UIGuidePopup : UIPopupBase
{
    public const double VisibilityCheckSeconds = 0.2;

    /// <summary>The run's web view; none until the first show, and again after the page closed itself.</summary>
    public static WebPageView? WebView;

    public UILoadingController? uiLoadingController;
    public Node? webViewTransf;
    public double nextTimeUpdate;

    public override void OnCustomShow(object?[] instantiateData)
    {
        if (WebView == null || WebView.IsDestroyed)
        {
            var view = GameWebView.Create(UIManager.Instance?.Node ?? Node, "GuideWebView");
            view.ShouldClose = () =>
            {
                view.Node.Destroy();
                if (ReferenceEquals(WebView, view)) WebView = null;
                return true;
            };
            WebView = view;
        }
        uiLoadingController?.Show("");
        SoundManager.PlaySound(SoundConstanceId.PaperGrabLongDuration01);
        FirebaseManager.LogContentView(nameof(UIGuidePopup), "");
        ScheduleCall(0.1, OpenPage);
    }

    private void OpenPage()
    {
        uiLoadingController?.Hide();
        var view = WebView;
        if (view == null || view.IsDestroyed) return;
        if (webViewTransf != null) view.FitTo(webViewTransf);
        GameWebView.LoadLocalized(view, LocalizationConstanceId.guide_content_link);
        view.Show();
    }

    protected override void OnFrame()
    {
        if (Time.UnscaledTimeSinceStart < nextTimeUpdate) return;
        nextTimeUpdate = Time.UnscaledTimeSinceStart + VisibilityCheckSeconds;
        var view = WebView;
        if (view == null || view.IsDestroyed) return;
        bool top = UIManager.IsLastPopup(this);
        if (view.Node.ActiveSelf != top) view.Node.SetActive(top);
    }

    public override void OnCustomHide()
    {
        if (WebView is { IsDestroyed: false } view) view.Hide();
    }

    public override void OnCustomForceClose() => PressClose();

    public void PressClose() => UIManager.HidePopup(this);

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
