using Helper;
using Platform;
using Tavrin.MiniPopup;

/// <summary>The event popup's once-a-run check after the main screen shows; the popup itself is another part of this class.</summary>
public partial class UIEventPopup
{
    /// <summary>Device-clock milliseconds before which the popup does not show by itself ("do not show today").</summary>
    public const string TsNextShowKey = "UIEventPopup_TsNextShow";

    public static bool isFirstShowOnThisSession;

    /// <summary>
    /// Once a run, when the configuration allows it: shows the event popup if its do-not-show time has passed
    /// and there are events.
    /// </summary>
    public static void CheckShow()
    {
        var root = GameManager.IsExists ? GameManager.Instance : null;
        if (root?.ConfigGame is not { IsShowEvent: true }) return;
        if (isFirstShowOnThisSession) return;
        isFirstShowOnThisSession = true;
        var data = root.DataCenter;
        if (Preferences.GetLong(TsNextShowKey, 0) < CustomDateTime.CurrentMillitime() && data != null && data.EventItemLst.Count > 0)
        {
            UIManager.ShowPopup(UIPopupConstanceId.UIEventPopup, []);
        }
    }

    internal static void ResetCheckForTests() => isFirstShowOnThisSession = false;
}
