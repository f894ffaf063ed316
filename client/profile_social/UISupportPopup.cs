using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;

/// <summary>Help: the feedback form, and the product's page and group on the social network (its app when installed, else the web).</summary>
public partial class UISupportPopup : UIPopupBase
{
    public const string AnalyticsScreen = "UISupportPopup";
    public const string SocialAppPackage = "com.facebook.katana";

    /// <summary>The four addresses (settings): the social app's links and the web addresses; a path is on the game server.</summary>
    public static string FanpageAppLink = "fb://page/xiangqi-online";
    public static string FanpageWebLink = "/pages/community.html#page";
    public static string GroupAppLink = "fb://group/xiangqi-online";
    public static string GroupWebLink = "/pages/community.html#group";

    /// <summary>
    /// The platform's query whether an application with a package id is installed. The desktop has no package
    /// manager, so nothing is installed unless a test says so.
    /// </summary>
    public static Func<string, bool> PackageQuery = _ => false;

    public static bool CheckPackageAppIsPresent(string packageId) => PackageQuery(packageId);

    public override void OnCustomForceClose() => PressClose();

    public void PressClose() => UIManager.HidePopup(this);

    public void PressFeedback()
    {
        UIManager.ShowPopup(UIPopupConstanceId.UIFeedbackPopup, []);
        FirebaseManager.LogCustom(AnalyticsScreen, "PressFeedback", "");
    }

    public void PressFanpage() => OpenSocial(FanpageAppLink, FanpageWebLink, "PressFanpage");

    public void PressGroup() => OpenSocial(GroupAppLink, GroupWebLink, "PressGroup");

    /// <summary>A hook of the web build; nothing here.</summary>
    public void OpenFanpageWebGL()
    {
    }

    private static void OpenSocial(string appLink, string webLink, string content)
    {
        Device.OpenUrl(CheckPackageAppIsPresent(SocialAppPackage) ? appLink : GameWebView.Address(webLink));
        FirebaseManager.LogCustom(AnalyticsScreen, content, "");
    }

    internal static void ResetStaticsForTests() => PackageQuery = _ => false;
}
