using System.Globalization;
using Helper;
using Platform;
using Tavrin;
using Tavrin.MiniPopup;

/// <summary>The event popup's once-a-run check after the main screen shows; the popup itself is another part of this class.</summary>
public partial class UIEventPopup
{
    /// <summary>Device-clock milliseconds before which the popup does not show by itself ("do not show today").</summary>
    public const string TsNextShowKey = "UIEventPopup_TsNextShow";

    public static bool isFirstShowOnThisSession;

    /// <summary>
    /// The "not again today" time, kept as decimal text. A value that does not read as a number counts as 0 (the
    /// popup may show), so a damaged preference never hides the events for good.
    /// </summary>
    public static long TsNextShow
    {
        get
        {
            var text = Preferences.GetString(TsNextShowKey, string.Empty);
            if (text.Length == 0) return Preferences.GetLong(TsNextShowKey, 0);
            if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)) return value;
            xDebug.LogError("UIEventPopup: the stored next show time is not a number; showing events again");
            return 0;
        }
        set
        {
            Preferences.SetString(TsNextShowKey, value.ToString(CultureInfo.InvariantCulture));
            Preferences.Save();
        }
    }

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
        if (TsNextShow < CustomDateTime.CurrentMillitime() && data != null && data.EventItemLst.Count > 0)
        {
            UIManager.ShowPopup(UIPopupConstanceId.UIEventPopup, []);
        }
    }

    internal static void ResetCheckForTests() => isFirstShowOnThisSession = false;
}
