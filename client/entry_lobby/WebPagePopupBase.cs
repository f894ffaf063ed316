using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;
using Tavrin.MiniSound;
using Tavrin.MiniUI;

/// <summary>
/// A popup that shows one localized page in the embedded web view (the terms, the guide). Each popup keeps one web
/// view for the whole run: made on the first show, hidden with the popup, and shown only while the popup is on top
/// so that a box opened over it is never covered by the page.
/// </summary>
public abstract class WebPagePopupBase : UIPopupBase
{
    public const double VisibilityCheckSeconds = 0.2;

    public UILoadingController? uiLoadingController;
    public Node? webViewTransf;
    public double nextTimeUpdate;

    /// <summary>The popup type's own web view (a static of the subclass).</summary>
    protected abstract WebPageView? PageView { get; set; }

    /// <summary>The localized text that holds the page's address.</summary>
    protected abstract string PageLinkKey { get; }

    /// <summary>The name of the web view's node.</summary>
    protected abstract string PageViewName { get; }

    public override void OnCustomShow(object?[] instantiateData)
    {
        if (PageView == null || PageView.IsDestroyed)
        {
            var view = GameWebView.Create(UIManager.Instance?.Node ?? Node, PageViewName);
            view.ShouldClose = () =>
            {
                view.Node.Destroy();
                if (ReferenceEquals(PageView, view)) PageView = null;
                return true;
            };
            PageView = view;
        }
        uiLoadingController?.Show("");
        ScheduleCall(0.1, OpenPage);
        SoundManager.PlaySound(SoundConstanceId.PaperGrabLongDuration01);
        FirebaseManager.LogContentView(GetType().Name, "");
    }

    private void OpenPage()
    {
        uiLoadingController?.Hide();
        var view = PageView;
        if (view == null || view.IsDestroyed) return;
        if (webViewTransf != null) view.FitTo(webViewTransf);
        GameWebView.LoadLocalized(view, PageLinkKey);
        view.Show();
    }

    protected override void OnFrame()
    {
        if (Time.UnscaledTimeSinceStart < nextTimeUpdate) return;
        nextTimeUpdate = Time.UnscaledTimeSinceStart + VisibilityCheckSeconds;
        var view = PageView;
        if (view == null || view.IsDestroyed) return;
        bool top = UIManager.IsLastPopup(this);
        if (view.Node.ActiveSelf != top) view.Node.SetActive(top);
    }

    public override void OnCustomHide()
    {
        if (PageView is { IsDestroyed: false } view) view.Hide();
    }

    public override void OnCustomForceClose() => PressClose();

    public void PressClose() => UIManager.HidePopup(this);

    /// <summary>A tall card whose body is the page area, with a close button and "OK" under it.</summary>
    protected static Node BuildTemplate<T>(string popupName, string titleKey) where T : WebPagePopupBase, new()
    {
        var popup = UIKit.Popup(popupName, 1000, 1700, titleKey);
        var view = popup.Root.AddBehaviour<T>();
        view.baseEffect = popup.Effect;
        popup.Close!.OnClick += view.PressClose;
        var page = UIKit.Inset("Page", popup.Body, 0, 0, 0, 0);
        UIKit.Card(page, Color.White);
        view.webViewTransf = page;
        UIKit.FooterButton(popup, "OkButton", LocalizationConstanceId.agree_btn, ButtonStyle.Primary, 480).OnClick += view.PressClose;
        view.uiLoadingController = UILoadingController.Build("Loading", popup.Card);
        return popup.Root;
    }
}
