namespace Common;

/// <summary>The staff commands: the "Cmd" of a staff call and the codes of the permission list.</summary>
public enum AdminToolCmd
{
    None = 0,
    GetCCU = 1,
    GetPlayerCurrencyLog = 2,
    AddPlayerCurrency = 3,
    GetLeaderboard = 4,
    GetPlayerCount = 5,
    ForceUpdateConfig = 6,
    DisconnectPlayer = 7,
    CreateGiftCode = 8,
    GetGiftCode = 9,
    GetGamePlayerStats = 10,
    ChangePlayerDisplayName = 11,
    SendMail = 12,
    ForceUpdateLocalization = 13,
    GetFeedback = 14,
    GetPlayerIPSame = 15,
    GetPlayerDeviceInfoSame = 16,
    ForceUpdateVersion = 17,
    GetBan = 18,
    GetPlayerBan = 19,
    BanPlayer = 20,
    SendMessageTopFloat = 21,
    GetIAP = 22,
    GetPlayerIAP = 23,
    GetRoomStatistics = 24,
    SendNews = 25,
    EditNews = 26,
    EditWorldChat = 27,
    GetDailyActiveUser = 28,
    GetPlayerHandLog = 29,
    GetDetailHandLog = 30,
    GetNextDetailHandLog = 31,
    GetServerBot = 32,
    EditServerBot = 33,
    GetPlayerIPLocation = 34,
    GetPlayerDeviceInfo = 35,
    GetSparkPlayerStats = 36,
    DestroyRoom = 37,
    AddCoinForBot = 38,
    RemoveInvalidRoom = 39,
    SendEvent = 40,
    EditEvent = 41,
    SetRoomHot = 42,
    GetReportUser = 43,
}

/// <summary>The staff control queries; the name is the path of an HTTPS GET. Not subject to the permission list.</summary>
public enum AdminControlCmd
{
    None = 0,
    GetServerLog = 1,
    GetServerStorage = 2,
    GetServerLogFile = 3,
}

/// <summary>The "e" of a staff reply.</summary>
public enum AdminToolErrorCode
{
    Ok = 0,
    CmdInvalid = 1,
    RequirePermission = 2,
}
