/*
 * Maps popup ids to the static methods that build their node trees, so a popup can be looked up by
 * name and made without knowing its class. Each pair holds the method itself, not its result:
 * reading the list builds nothing, and each call of Build runs the template method again. The
 * templates for the main menu and the automatic chat pass the same id to StaffLayout.Popup, so an
 * id changed here must change there too.
 */
using Platform;

/// <summary>Every staff popup by its popup name, with the template it is made from.</summary>
public static class StaffTemplates
{
    /// <summary>
    /// The id and the class usually share a name, but not always: UIAdminToolAddPlayerLogPopup is
    /// built by UIAdminToolAddPlayerCurrencyPopup, so search by id and not by class name. Popups
    /// that the StaffMenus entries open have a row here, except UIPlayerInfoPopup, which the
    /// Profile entry opens. One row can serve several entries: UIAdminToolGetPlayerStatsPopup
    /// covers both the game and the account record, which differ only in their show data.
    /// </summary>
    public static readonly IReadOnlyList<(string Name, Func<Node> Build)> All =
    [
        (UIPopupConstanceId.UIAdminToolGetBanPopup, UIAdminToolGetBanPopup.BuildTemplate),
        (UIPopupConstanceId.UIAdminToolGetCCUPopup, UIAdminToolGetCCUPopup.BuildTemplate),
        (UIPopupConstanceId.UIAdminToolGetDailyActiveUserPopup, UIAdminToolGetDailyActiveUserPopup.BuildTemplate),
        (UIPopupConstanceId.UIAdminToolGetFeedbackPopup, UIAdminToolGetFeedbackPopup.BuildTemplate),
        (UIPopupConstanceId.UIAdminToolGetGiftCodePopup, UIAdminToolGetGiftCodePopup.BuildTemplate),
        (UIPopupConstanceId.UIAdminToolGetIAPPopup, UIAdminToolGetIAPPopup.BuildTemplate),
        (UIPopupConstanceId.UIAdminToolGetLeaderboardPopup, UIAdminToolGetLeaderboardPopup.BuildTemplate),
        (UIPopupConstanceId.UIAdminToolGetPlayerDeviceInfoPopup, UIAdminToolGetPlayerDeviceInfoPopup.BuildTemplate),
        (UIPopupConstanceId.UIAdminToolGetPlayerSamePopup, UIAdminToolGetPlayerSamePopup.BuildTemplate),
        (UIPopupConstanceId.UIAdminToolGetReportUserPopup, UIAdminToolGetReportUserPopup.BuildTemplate),
        (UIPopupConstanceId.UIAdminToolGetServerBotPopup, UIAdminToolGetServerBotPopup.BuildTemplate),
        (UIPopupConstanceId.UIAdminToolGetPlayerCurrencyLogPopup, UIAdminToolGetPlayerCurrencyLogPopup.BuildTemplate),
        (UIPopupConstanceId.UIAdminToolGetPlayerHandLogPopup, UIAdminToolGetPlayerHandLogPopup.BuildTemplate),
        (UIPopupConstanceId.UIAdminToolGetServerLogFilePopup, UIAdminToolGetServerLogFilePopup.BuildTemplate),
        (UIPopupConstanceId.UIAdminToolGetServerLogPopup, UIAdminToolGetServerLogPopup.BuildTemplate),
        (UIPopupConstanceId.UIAdminToolGetPlayerStatsPopup, UIAdminToolGetPlayerStatsPopup.BuildTemplate),
        (UIPopupConstanceId.UIAdminToolPopup, UIAdminToolPopup.BuildTemplate),
        (UIPopupConstanceId.UIAdminToolUserPopup, UIAdminToolUserPopup.BuildTemplate),
        (UIPopupConstanceId.UIAdminToolAddPlayerLogPopup, UIAdminToolAddPlayerCurrencyPopup.BuildTemplate),
        (UIPopupConstanceId.UIAdminToolBanPlayerPopup, UIAdminToolBanPlayerPopup.BuildTemplate),
        (UIPopupConstanceId.UIAdminToolChangePlayerDisplayNamePopup, UIAdminToolChangePlayerDisplayNamePopup.BuildTemplate),
        (UIPopupConstanceId.UIAdminToolCreateGiftCodePopup, UIAdminToolCreateGiftCodePopup.BuildTemplate),
        (UIPopupConstanceId.UIAdminToolEditServerBotPopup, UIAdminToolEditServerBotPopup.BuildTemplate),
        (UIPopupConstanceId.UIAdminToolEditWorldChatPopup, UIAdminToolEditWorldChatPopup.BuildTemplate),
        (UIPopupConstanceId.UIAdminToolSendMailPopup, UIAdminToolSendMailPopup.BuildTemplate),
        (UIPopupConstanceId.UIAdminToolSendMessageTopFloatPopup, UIAdminToolSendMessageTopFloatPopup.BuildTemplate),
        (UIPopupConstanceId.UIAdminToolSendNewsPopup, UIAdminToolSendNewsPopup.BuildTemplate),
        (UIPopupConstanceId.UIAdminToolAutoChatPopup, UIAdminToolAutoChatPopup.BuildTemplate),
    ];
}
