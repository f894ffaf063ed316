using System.Globalization;
using LocalServer.Accounts;
using Microsoft.Extensions.Logging;
using Networking;

namespace LocalServer.Game;

/// <summary>
/// The daily rating board. Days run midnight to midnight in UTC+7, as the client shows them; at each midnight
/// the day's top 10 is kept for "getOldDailyMMRLeaderboard" under its key ("d_M", day and month without
/// leading zeros) and every daily rating starts again at <see cref="StartValue"/>.
/// </summary>
public static class DailyBoard
{
    public const int StartValue = 1000;
    public const int KeptPlaces = 10;
    public static readonly TimeSpan Utc7 = TimeSpan.FromHours(7);

    public static DateOnly DayOf(long unixMs) => DateOnly.FromDateTime(DateTimeOffset.FromUnixTimeMilliseconds(unixMs).ToOffset(Utc7).DateTime);

    public static string KeyOf(DateOnly day) =>
        day.Day.ToString(CultureInfo.InvariantCulture) + "_" + day.Month.ToString(CultureInfo.InvariantCulture);

    /// <summary>The next midnight in UTC+7 after <paramref name="unixMs"/>.</summary>
    public static long NextMidnightMs(long unixMs)
    {
        var next = DayOf(unixMs).AddDays(1);
        return new DateTimeOffset(next.ToDateTime(TimeOnly.MinValue), Utc7).ToUnixTimeMilliseconds();
    }

    /// <summary>
    /// Brings the board to today (under the state lock): a day left behind is closed, and the players online are
    /// told their daily rating started again. A board that never opened opens on today without closing anything.
    /// </summary>
    public static void Roll(ServerState server)
    {
        var accounts = server.Accounts;
        var today = DayOf(server.NowMs);
        var text = AccountStore.DayText(today);
        var stored = accounts.DailyBoardDay();
        if (stored is null)
        {
            accounts.OpenDailyBoard(text);
            return;
        }

        if (string.CompareOrdinal(stored, text) >= 0)
        {
            return;
        }

        var closed = DateOnly.ParseExact(stored, "yyyy-MM-dd", CultureInfo.InvariantCulture);
        var changed = accounts.CloseDailyBoard(stored, KeyOf(closed), KeptPlaces, StartValue, text);
        server.Log.LogInformation("Daily board of {Day} closed; {Count} daily ratings start again", stored, changed.Count);
        var push = new DataObject().Add("UserStatistics", new DataObject().AddNumber("DailyMMR", StartValue));
        foreach (var userId in changed) Presence.Push(server, userId, "oPIC", push);
    }

    /// <summary>Rolls now and at every midnight after, on the server's scheduler.</summary>
    public static void Start(ServerState server)
    {
        Roll(server);
        Schedule(server);
    }

    private static void Schedule(ServerState server) =>
        server.Scheduler.AtMs(NextMidnightMs(server.NowMs), () =>
        {
            Roll(server);
            Schedule(server);
        });

    /// <summary>A day's key as the client sends it, or none when it is not one.</summary>
    public static string? ParseKey(string? key)
    {
        if (key is not { Length: >= 3 and <= 5 }) return null;
        var parts = key.Split('_');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var day) && day is >= 1 and <= 31
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var month) && month is >= 1 and <= 12
            ? day.ToString(CultureInfo.InvariantCulture) + "_" + month.ToString(CultureInfo.InvariantCulture)
            : null;
    }
}
