using Config;
using Common;
using Networking;
using Tavrin;

/// <summary>The codes a purchase row shows for the store's answer.</summary>
public enum IapReturnCodeType
{
    Ok = 0,
    OkTest = 1,
    OperationInvalidInServer = 2,
    ReceiptInvalid = 3,
}

/// <summary>What a server bot does.</summary>
public enum BotType
{
    InRoom = 0,
    InLobby = 1,
    OutLobby = 2,
    FightWithBot = 3,
    Chat = 4,
}

/// <summary>One ban or unban, as the ban list reads it.</summary>
public class UIAdminToolGetBanItem(DataObject d)
{
    public string UserId = d.GetString("UserId") ?? string.Empty;
    public UserUnit? UserUnit;
    public string AdminUserId = d.GetString("AdminUserId") ?? string.Empty;
    public string BanType = d.GetString("BanType") ?? string.Empty;
    public string Log = d.GetString("Log") ?? string.Empty;
    public bool IsBan = d.GetBoolean("IsBan") ?? false;
    public int Minute = d.GetInt("Minute") ?? 0;
    public long Ts = d.GetLong("Ts") ?? 0;
}

/// <summary>A player online now, with the room he plays or watches in (-1: none).</summary>
public class UIAdminToolGetCCUItem
{
    public string UserId;
    public UserUnit? UserUnit;
    public int RoomId = -1;
    public DataObject CustomProperties = new();
    public bool IsLooker;

    public UIAdminToolGetCCUItem(DataObject d)
    {
        UserId = d.GetString("UserId") ?? string.Empty;
        if (d.GetDataObject("Room") is { } room)
        {
            RoomId = room.GetInt("RoomId") ?? 0;
            CustomProperties = room.GetDataObject("CustomProperties") ?? new DataObject();
            IsLooker = d.GetBoolean("IsLooker") ?? false;
        }
    }
}

/// <summary>A player active today and when he was last seen.</summary>
public class UIAdminToolGetDailyActiveUserItem(DataObject d)
{
    public string UserId = d.GetString("UserId") ?? string.Empty;
    public UserUnit? UserUnit;
    public long Ts = d.GetLong("Ts") ?? 0;
}

/// <summary>A player's feedback.</summary>
public class UIAdminToolGetFeedbackItem(DataObject d)
{
    public int FeedbackType = d.GetInt("Type") ?? 0;
    public string Content = d.GetString("Content") ?? string.Empty;
    public long Ts = d.GetLong("Ts") ?? 0;
    public string UserId = d.GetString("UserId") ?? string.Empty;
    public UserUnit? UserUnit;
}

/// <summary>A gift code: its gifts, expiry (-1 never), limit (-1 none), creator and uses.</summary>
public class UIAdminToolGetGiftCodeItem(DataObject d)
{
    public string GiftCode = d.GetString("GiftCode") ?? string.Empty;
    public GiftItem[] Gifts = (d.GetDataObjectList("Gifts") ?? []).Select(g => new GiftItem(g)).ToArray();
    public long TsExpire = d.GetLong("TsExpire") ?? 0;
    public int Limit = d.GetInt("Limit") ?? 0;
    public long Ts = d.GetLong("Ts") ?? 0;
    public string UserIdCreate = d.GetString("UserIdCreate") ?? string.Empty;
    public UserUnit? UserUnitCreate;
    public int UsedCount = d.GetInt("UsedCount") ?? 0;
}

/// <summary>A store purchase; <see cref="Id"/> is the product ("Id" minus one, an <see cref="IAPProductType"/>).</summary>
public class UIAdminToolGetIAPItem(DataObject d)
{
    public string UserId = d.GetString("UserId") ?? string.Empty;
    public UserUnit? UserUnit;
    public string Payload = d.GetString("Payload") ?? string.Empty;
    public int ReturnCode = d.GetInt("ReturnCode") ?? 0;
    public long Ts = d.GetLong("Ts") ?? 0;
    public int Id = (d.GetInt("Id") ?? 0) - 1;
}

/// <summary>A place on a staff leaderboard; the currency is that of the request the reply answered.</summary>
public class UIAdminToolGetLeaderboardItem(DataObject d, int rank, UserCurrencyType type)
{
    public int Rank = rank;
    public string UserId = d.GetString("UserId") ?? string.Empty;
    public UserUnit? UserUnit;
    public long Score = d.GetLong("Score") ?? 0;
    public UserCurrencyType UserCurrencyType = type;
}

/// <summary>
/// One of a player's devices, from "platform_device". Only the first "_" separates them, so a device id that holds
/// "_" itself stays whole; a text whose first part is not a number keeps the text as its device and an unknown platform.
/// </summary>
public class UIAdminToolGetPlayerDeviceInfoItem
{
    public string DeviceId;
    public int Platform;

    public UIAdminToolGetPlayerDeviceInfoItem(string text)
    {
        var cut = text.IndexOf('_', StringComparison.Ordinal);
        var platform = cut < 0 ? null : StaffText.Int(text[..cut]);
        if (platform is null)
        {
            xDebug.LogWarning("Device info without a platform number; shown as it came");
            DeviceId = text;
            Platform = (int)CustomPlatform.Unknown;
            return;
        }

        Platform = platform.Value;
        DeviceId = text[(cut + 1)..];
    }

    /// <summary>The text as the server wrote it, for the clipboard.</summary>
    public string DeviceInfo => StaffText.Number(Platform) + "_" + DeviceId;
}

/// <summary>A player who shares an address or a device with the one asked about.</summary>
public class UIAdminToolGetPlayerSameItem(string userId)
{
    public string UserId = userId;
    public UserUnit? UserUnit;
}

/// <summary>A report of <see cref="UserId"/> by <see cref="ReportId"/>.</summary>
public class UIAdminToolGetReportUserItem(DataObject d)
{
    public string UserId = d.GetString("UserId") ?? string.Empty;
    public UserUnit? UserUnit;
    public int Type = d.GetInt("Type") ?? 0;
    public string Log = d.GetString("Log") ?? string.Empty;
    public long Ts = d.GetLong("Ts") ?? 0;
    public string ReportId = d.GetString("ReportId") ?? string.Empty;
    public UserUnit? ReportUserUnit;
}

/// <summary>A server bot with its kind and strength.</summary>
public class UIAdminToolGetServerBotItem(DataObject d)
{
    public string UserId = d.GetString("UserId") ?? string.Empty;
    public UserUnit? UserUnit;
    public int Type = d.GetInt("Type") ?? 0;
    public int IQ = d.GetInt("IQ") ?? 0;
}

/// <summary>One movement of a player's balance.</summary>
public class UIAdminToolGetPlayerCurrencyLogItem(DataObject d)
{
    public int CurrencyType = d.GetInt("C") ?? 0;
    public int Amount = d.GetInt("Am") ?? 0;
    public long Before = d.GetLong("B") ?? 0;
    public long After = d.GetLong("A") ?? 0;
    public string Log = d.GetString("L") ?? string.Empty;
    public long Ts = d.GetLong("Ts") ?? 0;
}

/// <summary>A log file of the server, by name.</summary>
public class UIAdminToolGetServerLogFileItem(string logFile)
{
    public string LogFile = logFile;
}

/// <summary>One line of a server log with its level.</summary>
public class UIAdminToolGetServerLogItem
{
    public enum GetServerLogType
    {
        DEBUG = 0,
        INFO = 1,
        ERROR = 2,
        FATAL = 3,
        WARN = 4,
    }

    public GetServerLogType ServerLogType;
    public string Log;

    public UIAdminToolGetServerLogItem(string line)
    {
        Log = line;
        ServerLogType = LevelOf(line);
    }

    /// <summary>The first tag found in this order decides; an empty or untagged line is debug.</summary>
    public static GetServerLogType LevelOf(string line)
    {
        if (line.Length == 0 || line.Contains("[DEBUG]", StringComparison.Ordinal)) return GetServerLogType.DEBUG;
        if (line.Contains("[INFO]", StringComparison.Ordinal)) return GetServerLogType.INFO;
        if (line.Contains("[ERROR]", StringComparison.Ordinal)) return GetServerLogType.ERROR;
        if (line.Contains("[FATAL]", StringComparison.Ordinal)) return GetServerLogType.FATAL;
        if (line.Contains("[WARN]", StringComparison.Ordinal)) return GetServerLogType.WARN;
        return GetServerLogType.DEBUG;
    }
}
