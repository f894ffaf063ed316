/*
 * Two static tables describe the buttons of the staff menus: entries in Main open popups without a
 * player id, while those in Player work from the userId of the menu they are pressed in. The main
 * popup's BuildTemplate hands Main to StaffMenuLayout.Grid, which makes one button per entry,
 * copies Gate onto the button's UIAdminToolComponentController and runs Press with the popup on a
 * click. ApplyPermissions later shows or hides each button by that gate, and StaffMenuGrid packs
 * the shown ones together. The entries keep no state, because each Press receives its menu as an
 * argument.
 */
using Common;

/// <summary>
/// One entry of a staff menu: the node name of its button, its fixed label, the staff command that must be granted
/// for it to show, and what it does (with the menu it is pressed in).
/// </summary>
public sealed record StaffMenuEntry<TMenu>(string Name, string Label, AdminToolCmd Gate, Action<TMenu> Press);

/// <summary>
/// Which staff command gates each entry of the two staff menus. docs/staff-tools.md holds the same table; a test
/// keeps the two in step.
/// </summary>
public static class StaffMenus
{
    /// <summary>
    /// List order is screen order, counted over shown buttons only: in the default two columns,
    /// without a grant for GetCCU "Player reports" takes the top left cell and "Leaderboard" the
    /// one beside it. Name becomes the button's node name, so keep it unique within the list. One
    /// command can gate several entries, which then appear and vanish together: ForceUpdateConfig
    /// covers ServerLog, ServerLogFiles, ReloadConfig and ServerStorage, and SendMessageTopFloat
    /// covers TopMessage and AutoChat. Entries that call Open lead to a popup with a row in
    /// StaffTemplates.All; the others run a method of the menu itself.
    /// </summary>
    public static readonly IReadOnlyList<StaffMenuEntry<UIAdminToolPopup>> Main =
    [
        new("OnlinePlayers", "Online players", AdminToolCmd.GetCCU, m => m.Open(UIPopupConstanceId.UIAdminToolGetCCUPopup)),
        new("PlayerReports", "Player reports", AdminToolCmd.GetReportUser, m => m.Open(UIPopupConstanceId.UIAdminToolGetReportUserPopup)),
        new("Leaderboard", "Leaderboard", AdminToolCmd.GetLeaderboard, m => m.Open(UIPopupConstanceId.UIAdminToolGetLeaderboardPopup)),
        new("CreateGiftCode", "Create gift code", AdminToolCmd.CreateGiftCode, m => m.Open(UIPopupConstanceId.UIAdminToolCreateGiftCodePopup)),
        new("GiftCodes", "Gift codes", AdminToolCmd.GetGiftCode, m => m.Open(UIPopupConstanceId.UIAdminToolGetGiftCodePopup)),
        new("SendMail", "Send mail", AdminToolCmd.SendMail, m => m.Open(UIPopupConstanceId.UIAdminToolSendMailPopup)),
        new("Feedback", "Feedback", AdminToolCmd.GetFeedback, m => m.Open(UIPopupConstanceId.UIAdminToolGetFeedbackPopup)),
        new("Bans", "Bans", AdminToolCmd.GetBan, m => m.Open(UIPopupConstanceId.UIAdminToolGetBanPopup)),
        new("TopMessage", "Top message", AdminToolCmd.SendMessageTopFloat, m => m.Open(UIPopupConstanceId.UIAdminToolSendMessageTopFloatPopup)),
        new("Purchases", "Store purchases", AdminToolCmd.GetIAP, m => m.Open(UIPopupConstanceId.UIAdminToolGetIAPPopup)),
        new("SendNews", "Send news", AdminToolCmd.SendNews, m => m.Open(UIPopupConstanceId.UIAdminToolSendNewsPopup)),
        new("DailyActive", "Daily active players", AdminToolCmd.GetDailyActiveUser, m => m.Open(UIPopupConstanceId.UIAdminToolGetDailyActiveUserPopup)),
        new("ServerLog", "Server log", AdminToolCmd.ForceUpdateConfig, m => m.Open(UIPopupConstanceId.UIAdminToolGetServerLogPopup)),
        new("ServerLogFiles", "Server log files", AdminToolCmd.ForceUpdateConfig, m => m.Open(UIPopupConstanceId.UIAdminToolGetServerLogFilePopup)),
        new("ServerBots", "Server bots", AdminToolCmd.GetServerBot, m => m.Open(UIPopupConstanceId.UIAdminToolGetServerBotPopup)),
        new("AutoChat", "Automatic world chat", AdminToolCmd.SendMessageTopFloat, m => m.Open(UIPopupConstanceId.UIAdminToolAutoChatPopup)),
        new("PlayerCount", "Player count", AdminToolCmd.GetPlayerCount, m => m.PressGetPlayerCount()),
        new("ReloadConfig", "Reload configuration", AdminToolCmd.ForceUpdateConfig, m => m.PressForceUpdateConfig()),
        new("ReloadLocalization", "Reload localization", AdminToolCmd.ForceUpdateLocalization, m => m.PressForceUpdateLocalization()),
        new("ForceVersion", "Force version update", AdminToolCmd.ForceUpdateVersion, m => m.PressForceUpdateVersion()),
        new("RoomStatistics", "Room statistics", AdminToolCmd.GetRoomStatistics, m => m.PressGetRoomStatistics()),
        new("CoinsForBots", "Add coins for bots", AdminToolCmd.AddCoinForBot, m => m.PressAddCoinForBot()),
        new("RemoveRooms", "Remove invalid rooms", AdminToolCmd.RemoveInvalidRoom, m => m.PressRemoveInvalidRoom()),
        new("ServerStorage", "Server storage", AdminToolCmd.ForceUpdateConfig, m => m.PressGetServerStorage()),
        new("DeviceId", "Device id", AdminToolCmd.GetPlayerDeviceInfo, m => m.PressShowDeviceId()),
    ];

    /// <summary>
    /// m.userId is read when the button is pressed, not when this list is built, so one shared list
    /// serves whichever player the menu holds. GameStatistics and AccountStatistics open the same
    /// popup and differ only in the command passed after the id, as do SameAddress and SameDevice;
    /// that command repeats the entry's gate, so change both together. SendMail, Bans, TopMessage
    /// and Purchases reuse the popups of the main menu but add the id. Bans and Purchases have
    /// player-specific gates here (GetPlayerBan, GetPlayerIAP), while SendMail and TopMessage keep
    /// the same gate in both menus.
    /// </summary>
    public static readonly IReadOnlyList<StaffMenuEntry<UIAdminToolUserPopup>> Player =
    [
        new("Profile", "Profile", AdminToolCmd.GetGamePlayerStats, m => m.Open(UIPopupConstanceId.UIPlayerInfoPopup, m.userId)),
        new("CurrencyLog", "Currency log", AdminToolCmd.GetPlayerCurrencyLog, m => m.Open(UIPopupConstanceId.UIAdminToolGetPlayerCurrencyLogPopup, m.userId)),
        new("AddCurrency", "Add currency", AdminToolCmd.AddPlayerCurrency, m => m.Open(UIPopupConstanceId.UIAdminToolAddPlayerLogPopup, m.userId)),
        new("GameStatistics", "Game record", AdminToolCmd.GetGamePlayerStats,
            m => m.Open(UIPopupConstanceId.UIAdminToolGetPlayerStatsPopup, m.userId, AdminToolCmd.GetGamePlayerStats)),
        new("AccountStatistics", "Account record", AdminToolCmd.GetSparkPlayerStats,
            m => m.Open(UIPopupConstanceId.UIAdminToolGetPlayerStatsPopup, m.userId, AdminToolCmd.GetSparkPlayerStats)),
        new("Rename", "Rename", AdminToolCmd.ChangePlayerDisplayName, m => m.PressRename()),
        new("SendMail", "Send mail", AdminToolCmd.SendMail, m => m.Open(UIPopupConstanceId.UIAdminToolSendMailPopup, m.userId)),
        new("SameAddress", "Same address", AdminToolCmd.GetPlayerIPSame,
            m => m.Open(UIPopupConstanceId.UIAdminToolGetPlayerSamePopup, m.userId, AdminToolCmd.GetPlayerIPSame)),
        new("SameDevice", "Same device", AdminToolCmd.GetPlayerDeviceInfoSame,
            m => m.Open(UIPopupConstanceId.UIAdminToolGetPlayerSamePopup, m.userId, AdminToolCmd.GetPlayerDeviceInfoSame)),
        new("Bans", "Bans", AdminToolCmd.GetPlayerBan, m => m.Open(UIPopupConstanceId.UIAdminToolGetBanPopup, m.userId)),
        new("Ban", "Ban", AdminToolCmd.BanPlayer, m => m.Open(UIPopupConstanceId.UIAdminToolBanPlayerPopup, m.userId)),
        new("TopMessage", "Top message", AdminToolCmd.SendMessageTopFloat, m => m.Open(UIPopupConstanceId.UIAdminToolSendMessageTopFloatPopup, m.userId)),
        new("Purchases", "Store purchases", AdminToolCmd.GetPlayerIAP, m => m.Open(UIPopupConstanceId.UIAdminToolGetIAPPopup, m.userId)),
        new("HandLogs", "Hand logs", AdminToolCmd.GetPlayerHandLog, m => m.Open(UIPopupConstanceId.UIAdminToolGetPlayerHandLogPopup, m.userId)),
        new("Devices", "Devices", AdminToolCmd.GetPlayerDeviceInfo, m => m.Open(UIPopupConstanceId.UIAdminToolGetPlayerDeviceInfoPopup, m.userId)),
        new("Disconnect", "Disconnect", AdminToolCmd.DisconnectPlayer, m => m.PressDisconnect()),
        new("SignInAs", "Sign in as player", AdminToolCmd.DisconnectPlayer, m => m.PressLogin()),
        new("Locate", "Locate address", AdminToolCmd.GetPlayerIPLocation, m => m.PressGetPlayerIPLocation()),
        new("CopyId", "Copy id", AdminToolCmd.GetGamePlayerStats, m => m.PressCopyUserId()),
    ];
}
