public static partial class ClientStartup
{
    static partial void AddHandLog(StartupScene scene)
    {
        // Both builders are passed uncalled; ReplayOpener.Show opens the second popup by this id,
        // for players' lists too.
        scene.RegisterPopup(UIPopupConstanceId.UIPlayerHandLogPopup, UIPlayerHandLogPopup.BuildTemplate);
        scene.RegisterAdminPopup(UIPopupConstanceId.UIAdminToolGetDetailHandLogPopup, UIAdminToolGetDetailHandLogPopup.BuildTemplate);
    }
}
