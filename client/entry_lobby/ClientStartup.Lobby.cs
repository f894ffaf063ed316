using Common;
using Tavrin.MiniUI;

public static partial class ClientStartup
{
    static partial void AddLobbyScreens(StartupScene scene)
    {
        if (scene.Config is { } config)
        {
            // the rank rows' badge templates, one per rank id the tables may name
            var badges = new UIRankItemAnimatorController?[UIRankItemAnimatorController.TierColours.Length + 5];
            for (var id = 0; id < badges.Length; id++) badges[id] = UIRankItemAnimatorController.BuildTemplate(id, scene.Templates);
            config.defaultUIRankItemAnimatorControllers = badges;
        }

        scene.RegisterPopup(UIPopupConstanceId.UIResultDailyMMRLeaderboardPopup, UIResultDailyMMRLeaderboardPopup.BuildTemplate);
        scene.RegisterPopup(UIPopupConstanceId.UIRankUpPopup, UIRankUpPopup.BuildTemplate);
    }
}
