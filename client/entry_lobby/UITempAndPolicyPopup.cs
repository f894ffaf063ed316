using Platform;

/// <summary>The terms of service and privacy page (shown as "UITermAndPolicyPopup") in the embedded web view.</summary>
public partial class UITempAndPolicyPopup : WebPagePopupBase
{
    /// <summary>The run's web view; none until the first show, and again after the page closed itself.</summary>
    public static WebPageView? WebView;

    protected override WebPageView? PageView { get => WebView; set => WebView = value; }

    protected override string PageLinkKey => LocalizationConstanceId.term_policy_content_link;

    protected override string PageViewName => "WebView";

    internal static void ResetForTests() => WebView = null;
}
