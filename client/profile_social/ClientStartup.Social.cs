using Common;
using Tavrin.MiniUI;

public static partial class ClientStartup
{
    /// <summary>The social popup of the edition the templates are built for, the friend popup and the mail box.</summary>
    public static void AddSocialScreens(StartupScene scene)
    {
        scene.RegisterPopup(UIPopupConstanceId.UISocialPopup,
            () => UIKit.Edition == ChineseChessSkinType.DIZuvo ? RQ_UISocialPopup.BuildTemplate() : UISocialPopup.BuildTemplate());
        scene.RegisterPopup(UIPopupConstanceId.UIFriendPopup, RQ_UIFriendPopup.BuildTemplate);
        var config = scene.Config;
        scene.RegisterPopup(UIPopupConstanceId.UIMailBoxPopup, () => UIMailBoxPopup.BuildTemplate(config));
    }
}
