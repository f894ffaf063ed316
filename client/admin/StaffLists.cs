/*
 * Describes each staff list as a static StaffList object whose delegates supply the steps peculiar
 * to that list. ShowData reads the values a list is shown with into a StaffListQuery and answers
 * Ask, Close or Wait; Call turns the query into a command with its parameters. FromObject or
 * FromText makes a record from one result, and Order and the title delegates are set only where a
 * list needs them. The query ties the steps together: the user id, command or fields that ShowData
 * writes are what Call and the titles read.
 */
using Common;
using Networking;

/// <summary>
/// The staff lists, one row each: the command and parameters it asks with, how its show data is read, its title
/// label, how an element of "Results" becomes a record, and the order of the records.
/// </summary>
public static class StaffLists
{
    /// <summary>
    /// Skip is fixed at 0, so a list asks only for its first records, up to the limit. Each call
    /// builds a new object, which lets a caller add further parameters to it, as Leaderboard does.
    /// </summary>
    private static DataObject Page(int limit) => new DataObject().AddNumber("Skip", 0).AddNumber("Limit", limit);

    /// <summary>
    /// With always set to false an empty id leaves UserId out of the request, which fits the
    /// commands that list everyone. Otherwise UserId is sent even when empty.
    /// </summary>
    private static DataObject PlayerPage(string userId, int limit, bool always = true)
    {
        var p = new DataObject();
        if (always || userId.Length > 0) p.AddString("UserId", userId);
        return p.AddNumber("Skip", 0).AddNumber("Limit", limit);
    }

    /// <summary>Whether the show data names a player.</summary>
    public static bool HasPlayer(object?[] data) => data.Length > 0 && !string.IsNullOrEmpty(data[0]?.ToString());

    /// <summary>The command of the same-player list's show data ([user id, command]).</summary>
    public static AdminToolCmd? SameCommand(object?[] data) =>
        data.Length < 2 ? null : data[1] switch { AdminToolCmd c => c, int n => (AdminToolCmd)n, _ => null };

    /// <summary>[user id] sets the player, no data lists everyone.</summary>
    private static StaffShow OptionalPlayer(object?[] data, StaffListQuery q)
    {
        // Written in both cases, so that an id from an earlier showing does not linger in the
        // query and narrow the list. A null first element counts as no player.
        q.UserId = data.Length > 0 ? data[0]?.ToString() ?? string.Empty : string.Empty;
        return StaffShow.Ask;
    }

    /// <summary>
    /// Only the length decides here: no data answers Close, while a null first element becomes an
    /// empty id and still asks. HasPlayer is the stricter test.
    /// </summary>
    private static StaffShow RequiredPlayer(object?[] data, StaffListQuery q)
    {
        if (data.Length < 1) return StaffShow.Close;
        q.UserId = data[0]?.ToString() ?? string.Empty;
        return StaffShow.Ask;
    }

    /// <summary>Newest first; equal times keep the order they came in (a stable sort).</summary>
    private static IEnumerable<TItem> NewestFirst<TItem>(IEnumerable<TItem> items, Func<TItem, long> ts) => items.OrderByDescending(ts);

    /// <summary>
    /// The same test on the id picks the command and, inside PlayerPage, whether UserId is sent.
    /// The two have to agree: "42" gives GetPlayerBan with UserId, an empty id gives GetBan without
    /// it.
    /// </summary>
    public static readonly StaffList<UIAdminToolGetBanItem> Ban = new()
    {
        Label = "Ban: ",
        ShowData = OptionalPlayer,
        Call = q => StaffCall.Of(q.UserId.Length > 0 ? AdminToolCmd.GetPlayerBan : AdminToolCmd.GetBan, PlayerPage(q.UserId, 50, always: false)),
        FromObject = (d, _, _) => new UIAdminToolGetBanItem(d),
    };

    /// <summary>
    /// Sends no parameters and shows the records in the reverse of the order they came in.
    /// </summary>
    public static readonly StaffList<UIAdminToolGetCCUItem> Online = new()
    {
        Label = "Online: ",
        Call = _ => StaffCall.Of(AdminToolCmd.GetCCU, null),
        FromObject = (d, _, _) => new UIAdminToolGetCCUItem(d),
        Order = items => Enumerable.Reverse(items),
    };

    /// <summary>
    /// The error title depends on the kind of error: a refusal has one space after the colon, any
    /// other error has two.
    /// </summary>
    public static readonly StaffList<UIAdminToolGetDailyActiveUserItem> DailyActive = new()
    {
        Label = "DailyActiveUser: ",
        Call = _ => StaffCall.Of(AdminToolCmd.GetDailyActiveUser, null),
        FromObject = (d, _, _) => new UIAdminToolGetDailyActiveUserItem(d),
        Order = items => NewestFirst(items, i => i.Ts),
        ErrorTitle = (_, name, refusal) => (refusal ? "DailyActiveUser: " : "DailyActiveUser:  ") + name,
    };

    public static readonly StaffList<UIAdminToolGetFeedbackItem> Feedback = new()
    {
        Label = "Feedback: ",
        Call = _ => StaffCall.Of(AdminToolCmd.GetFeedback, Page(50)),
        FromObject = (d, _, _) => new UIAdminToolGetFeedbackItem(d),
    };

    public static readonly StaffList<UIAdminToolGetGiftCodeItem> GiftCode = new()
    {
        Label = "GiftCode: ",
        Call = _ => StaffCall.Of(AdminToolCmd.GetGiftCode, Page(20)),
        FromObject = (d, _, _) => new UIAdminToolGetGiftCodeItem(d),
    };

    /// <summary>
    /// Pairs command and parameters as Ban does: GetPlayerIAP with an id, GetIAP without one.
    /// </summary>
    public static readonly StaffList<UIAdminToolGetIAPItem> Purchases = new()
    {
        Label = "IAP: ",
        ShowData = OptionalPlayer,
        Call = q => StaffCall.Of(q.UserId.Length > 0 ? AdminToolCmd.GetPlayerIAP : AdminToolCmd.GetIAP, PlayerPage(q.UserId, 50, always: false)),
        FromObject = (d, _, _) => new UIAdminToolGetIAPItem(d),
    };

    /// <summary>
    /// The record is given its position in the results and the currency asked for, so the query
    /// that built the request must also be the one that reads the answer. Both titles name that
    /// currency.
    /// </summary>
    public static readonly StaffList<UIAdminToolGetLeaderboardItem> Leaderboard = new()
    {
        Label = "Top ",
        Call = q => StaffCall.Of(AdminToolCmd.GetLeaderboard, Page(1000).AddNumber("CurrencyType", (int)q.Currency)),
        FromObject = (d, i, q) => new UIAdminToolGetLeaderboardItem(d, i, q.Currency),
        SuccessTitle = (q, _, _) => "Top " + StaffText.NameOf<UserCurrencyType>((int)q.Currency),
        ErrorTitle = (q, name, _) => "Top " + StaffText.NameOf<UserCurrencyType>((int)q.Currency) + " " + name,
    };

    /// <summary>
    /// Each result is read as text, not as an object, so FromText is set in place of FromObject.
    /// </summary>
    public static readonly StaffList<UIAdminToolGetPlayerDeviceInfoItem> Devices = new()
    {
        Label = "GetPlayerDeviceInfo: ",
        ShowData = RequiredPlayer,
        Call = q => StaffCall.Of(AdminToolCmd.GetPlayerDeviceInfo, PlayerPage(q.UserId, 50)),
        FromText = (text, _) => new UIAdminToolGetPlayerDeviceInfoItem(text),
        MissingTitle = _ => "GetPlayerDeviceInfo: null",
    };

    public static readonly StaffList<UIAdminToolGetPlayerSameItem> SamePlayers = new()
    {
        Label = "",
        ShowData = (data, q) =>
        {
            var same = SameCommand(data);
            // SameCommand gives null for fewer than two elements, or for a second one that is
            // neither a command nor an int. Past this check data[0] is therefore sure to exist.
            if (same is null) return StaffShow.Close;
            q.UserId = data[0]?.ToString() ?? string.Empty;
            q.Cmd = same.Value;
            return StaffShow.Ask;
        },
        Call = q => StaffCall.Of(q.Cmd, PlayerPage(q.UserId, 50)),
        FromText = (text, _) => new UIAdminToolGetPlayerSameItem(text),
        SuccessTitle = (q, _, _) => StaffText.NameOf<AdminToolCmd>((int)q.Cmd),
        ErrorTitle = (q, name, _) => StaffText.NameOf<AdminToolCmd>((int)q.Cmd) + " " + name,
    };

    /// <summary>
    /// Reversing before the stable sort puts the later arrival first among equal times. Arrivals A
    /// (5), B (7), C (5) reverse to C, B, A and sort to B, C, A; without the reversal they would
    /// end as B, A, C.
    /// </summary>
    public static readonly StaffList<UIAdminToolGetReportUserItem> Reports = new()
    {
        Label = "ReportUser: ",
        Call = _ => StaffCall.Of(AdminToolCmd.GetReportUser, Page(50)),
        FromObject = (d, _, _) => new UIAdminToolGetReportUserItem(d),
        Order = items => NewestFirst(Enumerable.Reverse(items), i => i.Ts),
    };

    public static readonly StaffList<UIAdminToolGetServerBotItem> ServerBots = new()
    {
        Label = "GetServerBot: ",
        Call = _ => StaffCall.Of(AdminToolCmd.GetServerBot, Page(1000)),
        FromObject = (d, _, _) => new UIAdminToolGetServerBotItem(d),
    };

    /// <summary>All currencies when the filter is <see cref="UserCurrencyType.Key"/>, else that one.</summary>
    public static int CurrencyFilter(UserCurrencyType type) => type == UserCurrencyType.Key ? -1 : (int)type;

    /// <summary>
    /// Month and Year are sent as the text held in the query. CurrencyFilter turns Key into -1, so
    /// this list cannot ask for Key as a currency of its own.
    /// </summary>
    public static readonly StaffList<UIAdminToolGetPlayerCurrencyLogItem> CurrencyLog = new()
    {
        Label = "CurrencyLog: ",
        ShowData = RequiredPlayer,
        Call = q => StaffCall.Of(AdminToolCmd.GetPlayerCurrencyLog, PlayerPage(q.UserId, 50)
            .AddString("Month", q.Field("Month")).AddString("Year", q.Field("Year")).AddNumber("CurrencyType", CurrencyFilter(q.Currency))),
        FromObject = (d, _, _) => new UIAdminToolGetPlayerCurrencyLogItem(d),
    };

    public static readonly StaffList<UIAdminToolGetPlayerHandLogItem> HandLog = new()
    {
        Label = "HandLog: ",
        ShowData = RequiredPlayer,
        Call = q => StaffCall.Of(AdminToolCmd.GetPlayerHandLog, PlayerPage(q.UserId, 50).AddString("Month", q.Field("Month")).AddString("Year", q.Field("Year"))),
        FromObject = (d, _, _) => new UIAdminToolGetPlayerHandLogItem(d),
    };

    /// <summary>
    /// Both server log lists check this before they build a request.
    /// </summary>
    private static bool ServerRoot => GameManager.IsExists;

    public static readonly StaffList<UIAdminToolGetServerLogFileItem> ServerLogFiles = new()
    {
        Label = "GetServerLogFile: ",
        Call = q =>
        {
            // The fields hold text, so both must parse as whole numbers; otherwise the result is
            // null in place of a call.
            if (!ServerRoot || StaffText.Int(q.Field("s")) is not { } skip || StaffText.Int(q.Field("l")) is not { } limit) return null;
            var p = new DataObject();
            // Zero and negative values are left out of the request: "0" and "50" send only l with
            // 50.
            if (skip > 0) p.AddNumber("s", skip);
            if (limit > 0) p.AddNumber("l", limit);
            return StaffCall.Of(AdminControlCmd.GetServerLogFile, p);
        },
        FromText = (text, _) => new UIAdminToolGetServerLogFileItem(text),
    };

    public static readonly StaffList<UIAdminToolGetServerLogItem> ServerLog = new()
    {
        Label = "GetServerLog: ",
        ShowData = (data, q) =>
        {
            // With no data there is no log to name yet, so the answer is Wait and the query stays
            // untouched.
            if (data.Length < 1) return StaffShow.Wait;
            q.Fields["n"] = data[0]?.ToString() ?? string.Empty;
            // Stored as text because Call parses these fields again. They are reset at each
            // showing with data, while the field f keeps whatever it held.
            q.Fields["s"] = "0";
            q.Fields["l"] = "100";
            return StaffShow.Ask;
        },
        Call = q =>
        {
            // The same checks as for the file list, but here zero and negative numbers are passed
            // on to ServerLogParams.
            if (!ServerRoot || StaffText.Int(q.Field("s")) is not { } skip || StaffText.Int(q.Field("l")) is not { } limit) return null;
            return StaffCall.Of(AdminControlCmd.GetServerLog, NetworkingAPI.ServerLogParams(q.Field("n"), skip, limit, q.Field("f")));
        },
        FromText = (text, _) => new UIAdminToolGetServerLogItem(text),
        Order = items => Enumerable.Reverse(items),
        SuccessTitle = (_, items, _) => LogTitle(items),
    };

    /// <summary>"GetServerLog" and the count of each level present, in the order error, fatal, info, warn, debug.</summary>
    public static string LogTitle(IReadOnlyList<UIAdminToolGetServerLogItem> items)
    {
        var title = "GetServerLog";
        // The order of this array is the order in the title. Two errors and one warning give
        // "GetServerLog, e: 2, w: 1"; levels with no lines are left out, and an empty list gives
        // just "GetServerLog".
        foreach (var (level, tag) in new[]
                 {
                     (UIAdminToolGetServerLogItem.GetServerLogType.ERROR, "e"), (UIAdminToolGetServerLogItem.GetServerLogType.FATAL, "f"),
                     (UIAdminToolGetServerLogItem.GetServerLogType.INFO, "i"), (UIAdminToolGetServerLogItem.GetServerLogType.WARN, "w"),
                     (UIAdminToolGetServerLogItem.GetServerLogType.DEBUG, "d"),
                 })
        {
            var count = items.Count(i => i.ServerLogType == level);
            if (count > 0) title += ", " + tag + ": " + StaffText.Number(count);
        }

        return title;
    }
}
