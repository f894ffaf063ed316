using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;
using Tavrin.MiniSound;

/// <summary>
/// The terms of service and privacy page (shown as "UITermAndPolicyPopup") in the embedded web view. One web view
/// serves the whole run: made on the first show, hidden with the popup, and shown only while this popup is on top
/// so that a box opened over it is never covered by the page.
/// </summary>
public partial class UITempAndPolicyPopup : UIPopupBase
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
            var host = UIManager.Instance?.Node ?? Node;
            var view = GameWebView.Create(host);
            view.ShouldClose = () =>
            {
                view.Node.Destroy();
                if (ReferenceEquals(WebView, view)) WebView = null;
                return true;
            };
            WebView = view;
        }
        uiLoadingController?.Show("");
        ScheduleCall(0.1, OpenPage);
        SoundManager.PlaySound(SoundConstanceId.PaperGrabLongDuration01);
        FirebaseManager.LogContentView(nameof(UITempAndPolicyPopup), "");
    }

    private void OpenPage()
    {
        uiLoadingController?.Hide();
        var view = WebView;
        if (view == null || view.IsDestroyed) return;
        if (webViewTransf != null) view.FitTo(webViewTransf);
        GameWebView.LoadLocalized(view, LocalizationConstanceId.term_policy_content_link);
        view.Show();
    }

    protected override void OnFrame()
    {
        if (Time.TimeSinceStart < nextTimeUpdate) return;
        nextTimeUpdate = Time.TimeSinceStart + VisibilityCheckSeconds;
        var view = WebView;
        if (view == null || view.IsDestroyed) return;
        bool top = UIManager.IsLastPopup(this);
        if (view.Node.ActiveSelf != top) view.Node.SetActive(top);
    }

    public override void OnCustomHide() => WebView?.Hide();

    public override void OnCustomForceClose() => PressClose();

    public void PressClose() => UIManager.HidePopup(this);

    internal static void ResetForTests() => WebView = null;
}
