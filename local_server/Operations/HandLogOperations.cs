using System.Globalization;
using Networking;

namespace LocalServer.Operations;

/// <summary>
/// The stored hand logs: a player's recent games and one game's detail over the socket, and the staff commands
/// for a player's games of one month, one game's detail and the game after it in the same room. Nothing of a
/// running game is stored, so nothing of one is served.
/// </summary>
public sealed class HandLogOperations : IOperationModule
{
    /// <summary>"e" of "getDetailHandLog" when the hand id is missing or names no stored game.</summary>
    public const int HandNotFound = 1;

    /// <summary>How many games the players' list holds.</summary>
    public const int RecentGames = 50;

    /// <summary>The most rows a staff page may ask for.</summary>
    public const int MaxStaffPage = 200;

    // the dates the client shows, and the months staff ask for, are in UTC+7
    private static readonly TimeSpan ShownOffset = TimeSpan.FromHours(7);

    public void Register(OperationTable table)
    {
        table.Add("getPlayerHandLog", GetPlayerHandLog);
        table.Add("getDetailHandLog", GetDetailHandLog);
    }

    /// <summary>Any player's most recent finished games, newest first.</summary>
    private static ValueTask<Reply> GetPlayerHandLog(OperationContext context)
    {
        var userId = context.Parameters.GetString("UserId");
        var rows = string.IsNullOrEmpty(userId) ? [] : context.Server.Accounts.PlayerHandLogs(userId, RecentGames);
        return ValueTask.FromResult(Reply.Ok(new DataObject().AddNumber("e", 0).Add("Results", rows)));
    }

    private static ValueTask<Reply> GetDetailHandLog(OperationContext context)
    {
        var handId = context.Parameters.GetString("HandId");
        var detail = string.IsNullOrEmpty(handId) ? null : context.Server.Accounts.HandLogDetail(handId);
        return ValueTask.FromResult(detail is null
            ? Reply.Result(HandNotFound)
            : Reply.Ok(new DataObject().AddNumber("e", 0).Add("Result", detail)));
    }

    /// <summary>
    /// Staff command 29: a player's games of one month ("Month" and "Year" as typed, "Skip", "Limit"). Texts that
    /// are no month of a year are refused as an invalid command.
    /// </summary>
    public static DataObject StaffPlayerHandLog(ServerState server, DataObject p)
    {
        var userId = p.GetString("UserId");
        if (string.IsNullOrEmpty(userId) || MonthSpan(p.GetString("Month"), p.GetString("Year")) is not var (from, to))
        {
            return new DataObject().AddNumber("e", StaffOperations.CmdInvalid);
        }

        var skip = Math.Max(0, p.GetInt("Skip") ?? 0);
        var limit = Math.Clamp(p.GetInt("Limit") ?? 50, 0, MaxStaffPage);
        return new DataObject().AddNumber("e", 0).Add("Results", server.Accounts.PlayerHandLogs(userId, from, to, skip, limit));
    }

    /// <summary>Staff command 30: one game's detail; a hand that is not stored answers without "Result".</summary>
    public static DataObject StaffDetailHandLog(ServerState server, DataObject p) =>
        Detail(p, server.Accounts.HandLogDetail);

    /// <summary>Staff command 31: the game played next in the room of the given one.</summary>
    public static DataObject StaffNextDetailHandLog(ServerState server, DataObject p) =>
        Detail(p, server.Accounts.NextHandLogDetail);

    private static DataObject Detail(DataObject p, Func<string, DataObject?> find)
    {
        var handId = p.GetString("HandId");
        if (string.IsNullOrEmpty(handId))
        {
            return new DataObject().AddNumber("e", StaffOperations.CmdInvalid);
        }

        var reply = new DataObject().AddNumber("e", 0);
        return find(handId) is { } detail ? reply.Add("Result", detail) : reply;
    }

    /// <summary>The start times of a month in UTC+7, as milliseconds since 1970, or none for texts that name no month.</summary>
    public static (long From, long To)? MonthSpan(string? month, string? year)
    {
        if (!int.TryParse(month, NumberStyles.Integer, CultureInfo.InvariantCulture, out var m) || m is < 1 or > 12 ||
            !int.TryParse(year, NumberStyles.Integer, CultureInfo.InvariantCulture, out var y) || y is < 1970 or > 9998)
        {
            return null;
        }

        var start = new DateTimeOffset(y, m, 1, 0, 0, 0, ShownOffset);
        return (start.ToUnixTimeMilliseconds(), start.AddMonths(1).ToUnixTimeMilliseconds());
    }
}
