/*
 * Supplies the lobby half of the start-up: it stores rank badge templates in the config, then
 * registers the lobby views and popups for the current edition. RegisterLobbyTemplates can also be
 * called alone with a chosen edition, and then leaves the badges untouched.
 */
using Tavrin.MiniUI;

public static partial class ClientStartup
{
    static partial void AddLobbyScreens(StartupScene scene)
    {
        // Without a config only the badges are skipped; the screens are still registered.
        if (scene.Config is { } table)
        {
            // the rank rows' badge templates, one per rank id the tables may name
            var badges = new UIRankItemAnimatorController?[UIRankItemAnimatorController.TierColours.Length + 5];
            // The array index is the rank id, so the order must not change.
            for (var id = 0; id < badges.Length; id++) badges[id] = UIRankItemAnimatorController.BuildTemplate(id, scene.Templates);
            table.defaultUIRankItemAnimatorControllers = badges;
        }

        RegisterLobbyTemplates(scene, LobbyEdition.Current);
    }

    /// <summary>The lobby-side screens and popups of an edition, under the names both editions share.</summary>
    public static void RegisterLobbyTemplates(StartupScene scene, LobbyEdition edition)
    {
        // Read once, so the lambdas below keep this config even if the scene is given another
        // later.
        var config = scene.Config;
        scene.RegisterView(UIViewConstanceId.UIMainScreenView, () => UIMainScreenView.BuildTemplate(config, edition));
        // Only an edition with tabs gets this popup: First does, Second does not.
        if (edition.MainScreenHasTabs) scene.RegisterPopup(UIPopupConstanceId.UIPlayNowPopup, () => UIPlayNowPopup.BuildTemplate(config, edition));
        scene.RegisterView(UIViewConstanceId.UILobbyView, () => UILobbyView.BuildTemplate(config, edition));
        scene.RegisterPopup(UIPopupConstanceId.UICreateRoomPopup, () => UICreateRoomPopup.BuildTemplate(config, edition));
        scene.RegisterPopup(UIPopupConstanceId.UIEnterPasswordRoomPopup, UIEnterPasswordRoomPopup.BuildTemplate);
        scene.RegisterPopup(UIPopupConstanceId.UIResultDailyMMRLeaderboardPopup, () => UIResultDailyMMRLeaderboardPopup.BuildTemplate(edition));
        scene.RegisterPopup(UIPopupConstanceId.UIRankUpPopup, UIRankUpPopup.BuildTemplate);
        scene.RegisterPopup(UIPopupConstanceId.UIInvitePlayerPopup, () => UIInvitePlayerPopup.BuildTemplate(config));
        scene.RegisterPopup(UIPopupConstanceId.UIInvitePopup, () => UIInvitePopup.BuildTemplate(config));
    }
}
