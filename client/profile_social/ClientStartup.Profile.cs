/*
 * Pairs the ids of the profile, settings and help popups with the methods that build their
 * templates. AddProfileSocial runs AddProfile after the social screens; AddProfile hands the build
 * methods to the scene uncalled. ProfileStatics stands apart from registration and puts back
 * static state that some of these popups hold.
 */
using Common;
using Tavrin.MiniUI;

/// <summary>The profile, chooser, settings and help popups; the second edition's twins answer the same names.</summary>
public static partial class ClientStartup
{
    private static void AddProfile(StartupScene scene)
    {
        // Read once, so the edition must be set before this runs: a later change leaves the three
        // choices below as they were, whereas UISocialPopup tests the edition inside its builder.
        // The other popups use one template for either edition.
        bool second = UIKit.Edition == ChineseChessSkinType.DIZuvo;
        scene.RegisterPopup(UIPopupConstanceId.UIPlayerInfoPopup, second ? RQ_UIPlayerInfoPopup.BuildTemplate : UIPlayerInfoPopup.BuildTemplate);
        scene.RegisterPopup(UIPopupConstanceId.UIChangeAvatarPopup, second ? RQ_UIChangeAvatarPopup.BuildTemplate : UIChangeAvatarPopup.BuildTemplate);
        scene.RegisterPopup(UIPopupConstanceId.UISettingPopup, second ? RQ_UISettingPopup.BuildTemplate : UISettingPopup.BuildTemplate);
        scene.RegisterPopup(UIPopupConstanceId.UIChangeDisplayNamePopup, UIChangeDisplayNamePopup.BuildTemplate);
        scene.RegisterPopup(UIPopupConstanceId.UIReportUserPopup, UIReportUserPopup.BuildTemplate);
        scene.RegisterPopup(UIPopupConstanceId.UIShowAvatarPopup, UIShowAvatarPopup.BuildTemplate);
        scene.RegisterPopup(UIPopupConstanceId.UIChangePasswordPopup, UIChangePasswordPopup.BuildTemplate);
        scene.RegisterPopup(UIPopupConstanceId.UIConfirmUnConnectFacebookPopup, UIConfirmUnConnectFacebookPopup.BuildTemplate);
        scene.RegisterPopup(UIPopupConstanceId.UISupportPopup, UISupportPopup.BuildTemplate);
        scene.RegisterPopup(UIPopupConstanceId.UIFeedbackPopup, UIFeedbackPopup.BuildTemplate);
        scene.RegisterPopup(UIPopupConstanceId.UIAboutPopup, UIAboutPopup.BuildTemplate);
        scene.RegisterPopup(UIPopupConstanceId.UIGuidePopup, UIGuidePopup.BuildTemplate);
    }
}

/// <summary>The profile area's run-long state, reset between tests.</summary>
public static class ProfileStatics
{
    public static void Reset()
    {
        // Both editions' twins are reset whatever UIKit.Edition is now, so state left under the
        // other edition goes too.
        UIPlayerInfoPopup.ResetStaticsForTests();
        RQ_UIPlayerInfoPopup.ResetStaticsForTests();
        UIShowAvatarPopup.ResetStaticsForTests();
        UIGuidePopup.ResetStaticsForTests();
        UISupportPopup.ResetStaticsForTests();
        UISettingPopup.VideoChannelAddress = string.Empty;
    }
}
