using System.Globalization;
using Common;
using Helper;
using Networking;
using Tavrin;
using Tavrin.MiniLocalization;

/// <summary>The texts the staff screens share: code names, dates, levels and sizes, written the same way everywhere.</summary>
public static class StaffText
{
    /// <summary>The name of a value of a code table, or its decimal number when the table has no such value.</summary>
    public static string NameOf<TEnum>(int value) where TEnum : struct, Enum =>
        Enum.IsDefined(typeof(TEnum), value) ? Enum.GetName(typeof(TEnum), value)! : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The name of a staff reply's "e".</summary>
    public static string ErrorName(int e) => NameOf<AdminToolErrorCode>(e);

    /// <summary>The name of a reply envelope's code.</summary>
    public static string EnvelopeName(ErrorCode code) => NameOf<ErrorCode>((int)code);

    public static int E(OperationResponse response) => response.ScriptData.GetInt("e") ?? 0;

    /// <summary>A server time (UTC+7) in the language's date pattern; a broken pattern falls back to a fixed one.</summary>
    public static string Date(long ms)
    {
        var time = CustomDateTime.GetDateTime(ms);
        var pattern = LocalizationManager.GetText(LocalizationConstanceId.date_time_hour_minute_format);
        try
        {
            return time.ToString(pattern, CultureInfo.InvariantCulture);
        }
        catch (FormatException)
        {
            return time.ToString("HH:mm dd/MM/yyyy", CultureInfo.InvariantCulture);
        }
    }

    public static string Count(long n) => n.ToString("N0", CultureInfo.InvariantCulture);

    public static string Number(long n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The level of an amount of experience; 0 without the application root.</summary>
    public static int Level(int exp)
    {
        var level = 0;
        (GameManager.IsExists ? GameManager.Instance?.ConfigGame : null)?.GetLevel(exp, out level, out _, out _);
        return level;
    }

    private static readonly string[] ByteUnits = ["B", "Kb", "Mb", "Gb", "Tb"];

    /// <summary>A size in bytes: divided by 1024 while above 1024 and a larger unit remains, two decimals and the unit.</summary>
    public static string Bytes(float value)
    {
        var unit = 0;
        while (value > 1024 && unit < ByteUnits.Length - 1)
        {
            value /= 1024;
            unit++;
        }

        return value.ToString("F2", CultureInfo.InvariantCulture) + " " + ByteUnits[unit];
    }

    /// <summary>A 32-bit decimal integer (an optional sign allowed), or none.</summary>
    public static int? Int(string? text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : null;

    public static long? Long(string? text) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : null;

    /// <summary>The title of the staff boxes and confirmations.</summary>
    public static string NotificationTitle => LocalizationManager.GetText(LocalizationConstanceId.notification_title);

    /// <summary>A result box: the notification title, the text, a close button and nothing else.</summary>
    public static void ResultBox(string text) => Tavrin.MiniPopup.UIManager.MessageBox(NotificationTitle, text, true, null);

    /// <summary>A yes/no confirmation titled with the notification title.</summary>
    public static void Confirm(string question, Action yes) => Tavrin.MiniPopup.UIManager.YesNoMessageBox(NotificationTitle, question, yes);

    /// <summary>Logs a reply's data only in debug builds: staff replies carry players' personal data.</summary>
    public static void LogReply(string what, OperationResponse response)
    {
#if DEBUG
        xDebug.Log(what + " " + response.ScriptData.ToJson());
#else
        xDebug.Log(what + " e=" + E(response));
#endif
    }
}
