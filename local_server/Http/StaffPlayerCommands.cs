/*
 * Answers numbered staff commands through Table, which AdminEndpoints consults while it holds the
 * state lock; Kick and the handlers depend on that lock. A handler reads its input through
 * StaffRequest, usually resolves the target with Player, and returns either Invalid or an Ok
 * object to which it adds its rows. Handlers that change an account store it first and then push
 * the new values to the player's client. Checks come before the first change, so a refused command
 * leaves the state as it was.
 */
using System.Globalization;
using System.Net;
using System.Net.WebSockets;
using LocalServer.Accounts;
using LocalServer.Game;
using LocalServer.Operations;
using Networking;

namespace LocalServer.Http;

/// <summary>A staff command as it runs: the server, the staff account that sent it, its parameters and the time.</summary>
public sealed record StaffRequest(ServerState Server, Account Staff, DataObject Params, long NowMs)
{
    public string? Text(string key) => Params.GetString(key);

    /// <summary>
    /// An absent or negative value means starting at the first row.
    /// </summary>
    public int Skip => Math.Max(0, Params.GetInt("Skip") ?? 0);

    /// <summary>
    /// Limits a requested page size to between 0 and max. With Limit(200), an absent value gives
    /// 50, 500 gives 200 and -3 gives 0.
    /// </summary>
    public int Limit(int max, int fallback = 50) => Math.Clamp(Params.GetInt("Limit") ?? fallback, 0, max);
}

/// <summary>
/// The staff commands served from the server's own state: players, balances with their log, bans, renames, gift
/// codes, mail, top messages, news and world-chat edits, statistics, devices and addresses, rooms and reloads.
/// Every command checks its parameters; a refusal is "e" 1 (<c>CmdInvalid</c>).
/// </summary>
public static class StaffPlayerCommands
{
    public const int CmdInvalid = StaffOperations.CmdInvalid;

    // the balance kinds staff may change: UserCurrencyType 0 xGem, 1 coin, 2 gem, 3 experience, 4 rating
    private const int MaxGiftValue = 1_000_000_000;

    /// <summary>
    /// Commands that differ only in an argument share a handler, such as 6, 13 and 17 with Reload.
    /// The gaps at 29 to 33, 37 and 42 are numbers StaffCommands serves.
    /// </summary>
    public static readonly IReadOnlyDictionary<int, Func<StaffRequest, DataObject>> Table = new Dictionary<int, Func<StaffRequest, DataObject>>
    {
        [1] = Online,
        [2] = CurrencyLog,
        [3] = AddCurrency,
        [4] = Leaderboard,
        [5] = r => Ok().AddNumber("Count", r.Server.Accounts.Count()),
        [6] = r => Reload(r, tables: true, localization: false),
        [7] = Disconnect,
        [8] = CreateGiftCode,
        [9] = r => Ok().Add("Results", r.Server.Accounts.GiftCodes(r.Skip, r.Limit(100, 20))),
        [10] = GameStats,
        [11] = Rename,
        [12] = SendMail,
        [13] = r => Reload(r, tables: false, localization: true),
        [14] = Feedback,
        [15] = r => Sharing(r, byDevice: false),
        [16] = r => Sharing(r, byDevice: true),
        [17] = r => Reload(r, tables: true, localization: true),
        [18] = r => Ok().Add("Results", r.Server.Accounts.Bans(null, r.Skip, r.Limit(200))),
        [19] = r => Player(r) is { } p ? Ok().Add("Results", r.Server.Accounts.Bans(p.UserId, r.Skip, r.Limit(200))) : Invalid(),
        [20] = Ban,
        [21] = TopMessage,
        [22] = r => Ok().Add("Results", r.Server.Accounts.Purchases(null, r.Skip, r.Limit(200))),
        [23] = r => Player(r) is { } p ? Ok().Add("Results", r.Server.Accounts.Purchases(p.UserId, r.Skip, r.Limit(200))) : Invalid(),
        [24] = r => Ok().Add("Results", r.Server.World.Rooms.Values.Select(room => room.ToSummary()).ToList()),
        [25] = SendNews,
        [26] = r => EditMessage(r, r.Server.World.News, r.Server.World.NewsSubscribers, "MsgKey", "oN"),
        [27] = r => EditMessage(r, r.Server.World.WorldChat, r.Server.World.WorldChatSubscribers, "Msg", "oWC"),
        [28] = DailyActive,
        [34] = Location,
        [35] = r => Player(r) is { } p ? Ok().Add("Results", r.Server.Accounts.DevicesOf(p.UserId, r.Skip, r.Limit(200))) : Invalid(),
        [36] = AccountStats,
        [38] = CoinsForBots,
        [39] = RemoveInvalidRooms,
        [43] = Reports,
    };

    /// <summary>
    /// Builds a new object on each call, because the handlers add their own fields to it.
    /// </summary>
    private static DataObject Ok() => new DataObject().AddNumber("e", 0);

    private static DataObject Invalid() => new DataObject().AddNumber("e", CmdInvalid);

    /// <summary>
    /// Null covers both a missing "UserId" and an id no account has, so callers refuse both with
    /// one test.
    /// </summary>
    private static Account? Player(StaffRequest r) => r.Text("UserId") is { } id ? r.Server.Accounts.FindById(id) : null;

    private static void Push(StaffRequest r, string userId, string name, DataObject data) => Presence.Push(r.Server, userId, name, data);

    private static DataObject Online(StaffRequest r)
    {
        var rows = new List<DataObject>();
        // Sessions that have no connection, or whose connection is already closing, are left out.
        foreach (var session in r.Server.Sessions.All.Where(s => s.Connection is { IsClosing: false }))
        {
            var row = new DataObject().AddString("UserId", session.UserId);
            // "Room" and "IsLooker" are present only for a player who is in a room; others get a
            // row with just "UserId".
            if (r.Server.World.RoomOf.TryGetValue(session.UserId, out var room))
            {
                row.Add("Room", new DataObject().AddNumber("RoomId", room.RoomId).Add("CustomProperties", new DataObject(room.CustomProperties)));
                row.Add("IsLooker", room.Lookers.Any(l => l.UserId == session.UserId));
            }

            rows.Add(row);
        }

        return Ok().Add("Results", rows);
    }

    /// <summary>A month of one player's currency log ("Month" 1-12 and "Year" as texts, UTC+7 like the client's dates).</summary>
    private static DataObject CurrencyLog(StaffRequest r)
    {
        // NumberStyles.None accepts digits only, so a sign or a space around the number refuses
        // the command.
        if (Player(r) is not { } player || !int.TryParse(r.Text("Month"), NumberStyles.None, CultureInfo.InvariantCulture, out var month) ||
            !int.TryParse(r.Text("Year"), NumberStyles.None, CultureInfo.InvariantCulture, out var year) || month is < 1 or > 12 || year is < 1970 or > 9999)
        {
            return Invalid();
        }

        var offset = TimeSpan.FromHours(7);
        // The month starts at midnight UTC+7, which is 17:00 UTC on the day before: March 2024
        // runs from 29 February 17:00 UTC to 31 March 17:00 UTC.
        var from = new DateTimeOffset(year, month, 1, 0, 0, 0, offset);
        var to = from.AddMonths(1);
        var rows = r.Server.Accounts.CurrencyLog(player.UserId, r.Params.GetInt("CurrencyType") ?? -1, from.ToUnixTimeMilliseconds(),
            to.ToUnixTimeMilliseconds(), r.Skip, r.Limit(200));
        return Ok().Add("Results", rows.Select(l => new DataObject().AddNumber("C", l.CurrencyType).AddNumber("Am", l.Amount)
            .AddNumber("B", l.Before).AddNumber("A", l.After).AddString("L", l.Log).AddNumber("Ts", l.Ts)).ToList());
    }

    /// <summary>Reads or sets one of the balances staff may change.</summary>
    private static long Balance(Account a, int type) => type switch
    {
        0 => a.XGem,
        1 => a.Coin,
        2 => a.Gem,
        3 => a.Exp,
        _ => a.MMR,
    };

    /// <summary>
    /// The cases must match those of Balance, with rating as the default in both. The casts to int
    /// lose nothing because AddCurrency caps each kind but coins at int.MaxValue.
    /// </summary>
    private static void SetBalance(Account a, int type, long value)
    {
        switch (type)
        {
            case 0: a.XGem = (int)value; break;
            case 1: a.Coin = value; break;
            case 2: a.Gem = (int)value; break;
            case 3: a.Exp = (int)value; break;
            default: a.MMR = (int)value; break;
        }
    }

    /// <summary>Changes a balance in one transaction with its log row; a change below zero or past the balance's range is refused.</summary>
    private static DataObject AddCurrency(StaffRequest r)
    {
        var type = r.Params.GetInt("CurrencyType");
        var amount = r.Params.GetInt("Amount");
        var log = (r.Text("Log") ?? string.Empty).Trim();
        // The reason is mandatory, since it goes into the log row. The amount may be negative to
        // take currency away.
        if (Player(r) is not { } player || type is not (>= 0 and <= 4) || amount is not { } change || log.Length is 0 or > 200)
        {
            return Invalid();
        }

        var before = Balance(player, type.Value);
        // The sum is computed as a long, so an int balance near its top does not wrap before it is
        // checked.
        var after = before + change;
        // Coins are stored as a long and the other kinds as an int, hence the two ceilings. With
        // 100 gems, a change of -150 gives -50 and is refused; 2,147,483,600 gems plus 100 would
        // pass int.MaxValue and is refused too.
        var max = type == 1 ? long.MaxValue / 2 : int.MaxValue;
        if (after < 0 || after > max)
        {
            return Invalid();
        }

        SetBalance(player, type.Value, after);
        r.Server.Accounts.UpdateWithCurrencyLog(player,
            [new CurrencyLogRecord(player.UserId, type.Value, change, before, after, "staff " + r.Staff.UserId + ": " + log, r.NowMs)]);
        // The client gets the resulting balances, not the change. Rating travels under
        // "UserStatistics"; for the other kinds all four currencies are sent together.
        Push(r, player.UserId, "oPIC", type == 4
            ? new DataObject().Add("UserStatistics", new DataObject().AddNumber("MMR", player.MMR))
            : new DataObject().Add("UserCurrency", new DataObject().AddNumber("Coin", player.Coin).AddNumber("Gem", player.Gem)
                .AddNumber("XGem", player.XGem).AddNumber("Exp", player.Exp)));
        return Ok();
    }

    private static DataObject Leaderboard(StaffRequest r)
    {
        // The store translates the currency type into a score column; a type for which it gives
        // none, including the -1 used when the parameter is absent, is refused.
        if (AccountStore.StaffScoreColumn(r.Params.GetInt("CurrencyType") ?? -1) is not { } column) return Invalid();
        var rows = r.Server.Accounts.Top(column, r.Skip, r.Limit(1000, 1000));
        return Ok().Add("Results", rows.Select(t => new DataObject().AddString("UserId", t.UserId).AddNumber("Score", t.Score)).ToList());
    }

    /// <summary>Serves the documents on disk again and tells every signed-in client to fetch what it needs.</summary>
    private static DataObject Reload(StaffRequest r, bool tables, bool localization)
    {
        // Unlike ConfigPush.Reload, this tells the clients without comparing versions, so staff
        // can force a fetch. As the loaded set is now the current one, the timer finds equal
        // versions afterwards and does not announce the same documents again.
        var server = r.Server;
        server.Config = ConfigDocuments.Load(server.Options.ConfigFolder, line => Microsoft.Extensions.Logging.LoggerExtensions.LogWarning(server.Log, "{Line}", line));
        var clients = server.Sessions.Connected().ToList();
        foreach (var client in clients)
        {
            if (tables) client.Push("oFUC", new DataObject());
            if (localization && server.Config.TryGet("LocalizationConfig", out var version, out _))
                client.Push("oFUL", new DataObject().AddNumber("Version", version));
        }

        return Ok();
    }

    /// <summary>Ends the player's session and socket; the client is told first.</summary>
    public static void Kick(ServerState server, string userId)
    {
        // Without a connection there is nobody to tell and the method ends here, so callers need
        // not check whether the player is online.
        if (Presence.ConnectionOf(server, userId) is not { } connection) return;
        // The order matters: the message is pushed while the connection is still in use, then the
        // player is taken out of the room, the lobby and the world's lists, and the session and
        // the socket are closed last.
        connection.Push("onForceDisconnect", new DataObject());
        RoomOperations.Leave(server, userId);
        server.World.Lobby.Remove(userId);
        server.World.Forget(connection);
        server.Sessions.Close(connection);
        connection.RequestClose(WebSocketCloseStatus.PolicyViolation, "disconnected by staff");
    }

    private static DataObject Disconnect(StaffRequest r)
    {
        // An existing player who is offline also gets "e" 0, because Kick then does nothing.
        if (Player(r) is not { } player) return Invalid();
        Kick(r.Server, player.UserId);
        return Ok();
    }

    /// <summary>Gifts of the kinds the rewards pay out (0 to 7), each with a positive value.</summary>
    private static List<DataObject>? Gifts(DataObject p)
    {
        // Three results are possible: an empty list when the key is absent, null when the list is
        // invalid, and the checked gifts otherwise. SendMail accepts the empty list,
        // CreateGiftCode does not.
        if (!p.ContainsKey("Gifts")) return [];
        var list = p.GetDataObjectList("Gifts");
        // More than 20 gifts refuse the whole command; the list is not cut short.
        if (list is null || list.Count > 20) return null;
        var gifts = new List<DataObject>();
        foreach (var g in list)
        {
            if (g.GetInt("Type") is not (>= 0 and <= 7) || g.GetInt("Value") is not (> 0 and <= MaxGiftValue)) return null;
            // Only "Type" and "Value" are carried over, so extra keys in the request are not
            // stored or sent.
            gifts.Add(new DataObject().AddNumber("Type", g.GetInt("Type")!.Value).AddNumber("Value", g.GetInt("Value")!.Value));
        }

        return gifts;
    }

    private static DataObject CreateGiftCode(StaffRequest r)
    {
        var code = r.Text("GiftCode") ?? string.Empty;
        // -1 stands in for an absent expiry and is exempt from the check that the time lies in the
        // future.
        var expire = r.Params.GetLong("TsExpire") ?? -1;
        // Here "Limit" belongs to the gift code and is not a page size, so it is read directly and
        // not through StaffRequest.Limit. It must be positive or -1, the value used when it is
        // absent.
        var limit = r.Params.GetInt("Limit") ?? -1;
        if (code.Length is < 6 or > 20 || !code.All(char.IsAsciiLetterOrDigit) || Gifts(r.Params) is not { Count: > 0 } gifts ||
            (expire != -1 && expire <= r.NowMs) || limit is 0 or < -1)
        {
            return Invalid();
        }

        var json = new DataObject().Add("g", gifts).ToJson();
        // Cuts the five characters {"g": from the front and the closing brace from the end, so
        // {"g":[{"Type":1,"Value":50}]} becomes [{"Type":1,"Value":50}]. This depends on ToJson
        // writing no spaces and on the key staying one letter long.
        json = json[5..^1]; // the list itself
        // The store can still turn the code down by returning false, which is reported like any
        // other refusal.
        return r.Server.Accounts.AddGiftCode(code, json, expire, limit, r.NowMs, r.Staff.UserId) ? Ok() : Invalid();
    }

    private static DataObject Rename(StaffRequest r)
    {
        // Trimmed before the check, so the name that is judged is exactly the one stored and
        // pushed.
        var name = (r.Text("DisplayName") ?? string.Empty).Trim();
        if (Player(r) is not { } player || !EntryOperations.IsAcceptableDisplayName(name, [])) return Invalid();
        player.DisplayName = name;
        r.Server.Accounts.Update(player);
        Push(r, player.UserId, "oPIC", new DataObject().AddString("DisplayName", name));
        return Ok();
    }

    /// <summary>Mail with gifts to the listed players, or to every player when "UserIds" is absent.</summary>
    private static DataObject SendMail(StaffRequest r)
    {
        var title = r.Text("Title") ?? string.Empty;
        var content = r.Text("Content") ?? string.Empty;
        var gifts = Gifts(r.Params);
        // All checks on the text and the gifts come before the recipients are worked out, so no
        // mail has gone out when one fails.
        if (title.Length is 0 or > 200 || content.Length is 0 or > 2000 || gifts is null) return Invalid();
        List<string> recipients;
        if (r.Params.ContainsKey("UserIds"))
        {
            var ids = r.Params.GetStringList("UserIds");
            if (ids is null) return Invalid();
            // Duplicates are removed after trimming, so the list " u1", "u1", "" leads to a single
            // mail for u1.
            recipients = ids.Select(id => id.Trim()).Where(id => id.Length > 0).Distinct(StringComparer.Ordinal).ToList();
            // One unknown id refuses the whole command, so a list is never served in part.
            if (recipients.Count == 0 || recipients.Any(id => r.Server.Accounts.FindById(id) is null)) return Invalid();
        }
        else
        {
            recipients = r.Server.Accounts.AllUserIds();
        }

        foreach (var id in recipients)
        {
            // Each mail gets newly built gift objects, so recipients do not share one list.
            MessageOperations.SendMail(r.Server, id, r.Staff.UserId, title, content, gifts.Select(g => new DataObject(g)).ToList(), r.NowMs);
        }

        return Ok().AddNumber("Count", recipients.Count);
    }

    private static DataObject Feedback(StaffRequest r) => Ok().Add("Results", r.Server.Reports.ListFeedback(r.Skip, r.Limit(200))
        .Select(f => new DataObject().AddNumber("Type", f.FeedbackType).AddString("Content", f.Content).AddNumber("Ts", f.Ts)
            .AddString("UserId", f.FromUserId)).ToList());

    /// <summary>
    /// The output names differ from the record's: "ReportId" carries the id of the user who sent
    /// the report, "UserId" the reported one, and "Log" the record's Other text.
    /// </summary>
    private static DataObject Reports(StaffRequest r) => Ok().Add("Results", r.Server.Reports.ListReports(r.Skip, r.Limit(200))
        .Select(f => new DataObject().AddString("UserId", f.UserId).AddNumber("Type", f.Type).AddString("Log", f.Other).AddNumber("Ts", f.Ts)
            .AddString("ReportId", f.FromUserId)).ToList());

    /// <summary>
    /// Serves commands 15 and 16; byDevice tells the store whether to match accounts by device or
    /// by address.
    /// </summary>
    private static DataObject Sharing(StaffRequest r, bool byDevice) =>
        Player(r) is { } p ? Ok().Add("Results", r.Server.Accounts.SharingWith(p.UserId, byDevice, r.Skip, r.Limit(200))) : Invalid();

    /// <summary>A normal ban ends the player's session at once and is checked at every sign-in; a chat ban is checked at every message.</summary>
    private static DataObject Ban(StaffRequest r)
    {
        var type = r.Text("BanType");
        var log = (r.Text("Log") ?? string.Empty).Trim();
        // An absent "Minute" becomes 0, which is refused for a ban but accepted when one is
        // lifted.
        var minute = r.Params.GetInt("Minute") ?? 0;
        var isBan = r.Params.GetBoolean("IsBan") ?? false;
        // a ban needs a positive number of minutes; -1 bans for good
        if (Player(r) is not { } player || type is not ("Normal" or "Chat") || log.Length is 0 or > 200 || (isBan && minute is 0 or < -1) ||
            player.UserRole <= StaffOperations.StaffRoleLimit)
        {
            // Accounts with a role number at or below StaffRoleLimit end here too, so such an
            // account can be neither banned nor unbanned by this command. Lifting a ban needs a
            // reason as well.
            return Invalid();
        }

        // Both a lifted ban and a permanent one store 0, and the ban flag tells them apart. A 30
        // minute ban ends 1,800,000 ms from now. The long factor keeps the product from
        // overflowing: 50,000 minutes are 3,000,000,000 ms, more than an int holds.
        var expire = !isBan || minute == -1 ? 0 : r.NowMs + minute * 60_000L;
        // The two kinds have separate fields, so setting or lifting one leaves the other
        // unchanged.
        if (type == "Normal")
        {
            player.BanNormal = isBan;
            player.BanNormalTsExpire = expire;
        }
        else
        {
            player.BanChat = isBan;
            player.BanChatTsExpire = expire;
        }

        r.Server.Accounts.StoreBan(player, r.Staff.UserId, type, log, isBan, minute, r.NowMs);
        // Pushed before the kick, because afterwards the player has no connection to receive it
        // on. A chat ban leaves the session open.
        Push(r, player.UserId, "onUserBan", new DataObject().AddString("BanType", type).Add("IsBan", isBan).AddNumber("TsExpire", expire));
        if (isBan && type == "Normal") Kick(r.Server, player.UserId);
        return Ok();
    }

    /// <summary>The top floating message to the listed players or everyone signed in; "IsWorldChat" also shows it in their world chat.</summary>
    private static DataObject TopMessage(StaffRequest r)
    {
        var msg = (r.Text("Msg") ?? string.Empty).Trim();
        if (msg.Length is 0 or > 200 || msg.Any(char.IsControl)) return Invalid();
        // If "UserIds" is present but cannot be read as a list, nobody is addressed. Only leaving
        // the key out addresses everyone.
        IEnumerable<string> to = r.Params.ContainsKey("UserIds")
            ? r.Params.GetStringList("UserIds")?.Select(id => id.Trim()).Where(id => id.Length > 0).Distinct(StringComparer.Ordinal) ?? []
            : r.Server.Sessions.All.Where(s => s.Connection is not null).Select(s => s.UserId).ToList();
        var data = new DataObject().AddString("Msg", msg).Add("IsWC", r.Params.GetBoolean("IsWorldChat") ?? false);
        var count = 0;
        foreach (var id in to)
        {
            // Listed players who are not connected are skipped and not counted: with five ids and
            // two of them online, "Count" is 2.
            if (Presence.ConnectionOf(r.Server, id) is not { } connection) continue;
            connection.Push("oMTF", data);
            count++;
        }

        return Ok().AddNumber("Count", count);
    }

    private static DataObject SendNews(StaffRequest r)
    {
        var key = (r.Text("MsgKey") ?? string.Empty).Trim();
        // Control characters are refused, which also rules out line breaks and tabs inside the
        // key.
        if (key.Length is 0 or > 200 || key.Any(char.IsControl)) return Invalid();
        MessageOperations.PostNews(r.Server, r.Staff.UserId, key, r.NowMs);
        return Ok();
    }

    /// <summary>Changes the text of a news item or world-chat message, or marks it deleted; subscribers get the changed item.</summary>
    private static DataObject EditMessage(StaffRequest r, List<ChatMessage> list, HashSet<Socket.ClientConnection> subscribers, string textKey, string push)
    {
        var ts = r.Params.GetLong("Ts");
        // The timestamp identifies the message, and the first one that matches is edited. Without
        // "Ts" the index is -1 and the command is refused.
        var index = ts is null ? -1 : list.FindIndex(m => m.Ts == ts);
        // Absent text means "leave it as it is", while text that is blank after trimming is
        // refused.
        var text = r.Text(textKey)?.Trim();
        if (index < 0 || (text is not null && (text.Length is 0 or > 200 || text.Any(char.IsControl)))) return Invalid();
        var message = list[index];
        if (text is not null)
        {
            var isDel = message.IsDel;
            message = message with { Text = text };
            message.IsDel = isDel;
            // The with expression builds a new record, so it has to be put back into its place or
            // the list would keep the old text.
            list[index] = message;
        }

        // Applied after the text, so one command can change both. Without "IsDel" the mark stays
        // as it was, and false brings a deleted message back.
        if (r.Params.GetBoolean("IsDel") is { } deleted) message.IsDel = deleted;
        var data = new DataObject().Add("Msgs", new List<DataObject> { message.ToData(textKey) });
        // Pushes to a copy of the set, so a subscriber removed during the loop does not break the
        // enumeration.
        foreach (var connection in subscribers.ToList()) connection.Push(push, data);
        return Ok();
    }

    /// <summary>Players who signed in since 00:00 today (UTC+7), latest first.</summary>
    private static DataObject DailyActive(StaffRequest r)
    {
        // Shifts to UTC+7, lets the integer division drop the time of day, and shifts back. For
        // 90,000,000 (08:00 on 2 January 1970 in UTC+7) the sum is 115,200,000, which rounds down
        // to 86,400,000 and gives 61,200,000, the midnight before.
        var today = (r.NowMs + 7 * 3_600_000L) / 86_400_000L * 86_400_000L - 7 * 3_600_000L;
        return Ok().Add("Results", r.Server.Accounts.ActiveSince(today).Select(a => new DataObject().AddString("UserId", a.UserId).AddNumber("Ts", a.Ts))
            .ToList());
    }

    /// <summary>
    /// What is known of the player's latest address without a location service: the address, its family, and whether
    /// it is this machine, a private network or the internet.
    /// </summary>
    private static DataObject Location(StaffRequest r)
    {
        if (Player(r) is not { } player) return Invalid();
        // Falls back to the address the account was created from when no later one is stored.
        var address = r.Server.Accounts.LastAddress(player.UserId) ?? player.IPAddressCreate;
        var where = "unknown";
        var family = string.Empty;
        // Text that is not an IP address is still returned as "ip", with an empty "type" and
        // "unknown" as the place.
        if (IPAddress.TryParse(address, out var ip))
        {
            // The family is read before an IPv4-mapped address is unwrapped, so such an address is
            // reported as ipv6 but judged by its IPv4 bytes.
            family = ip.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? "ipv6" : "ipv4";
            if (ip.IsIPv4MappedToIPv6) ip = ip.MapToIPv4();
            where = IPAddress.IsLoopback(ip) ? "this machine" : IsPrivate(ip) ? "private network" : "internet";
        }

        // "continent_name" carries the kind of network found above; the other place fields are
        // sent empty.
        return Ok().Add("Result", new DataObject().AddString("ip", address).AddString("type", family).AddString("continent_name", where)
            .AddString("country_code", string.Empty).AddString("country_name", string.Empty).AddString("region_name", string.Empty)
            .AddString("city", string.Empty));
    }

    private static bool IsPrivate(IPAddress ip)
    {
        // Expects IPv4-mapped addresses to be unwrapped already, as Location does; otherwise the
        // IPv4 ranges would not be tested. In the 172 block only second bytes 16 to 31 are
        // private, so 172.20 counts and 172.32 does not.
        var b = ip.GetAddressBytes();
        return ip.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork
            ? b[0] == 10 || (b[0] == 172 && b[1] is >= 16 and <= 31) || (b[0] == 192 && b[1] == 168) || (b[0] == 169 && b[1] == 254)
            : ip.IsIPv6LinkLocal || ip.IsIPv6SiteLocal || ip.IsIPv6UniqueLocal;
    }

    /// <summary>
    /// Picks named parts out of the account record. AccountStats asks for the currencies alone,
    /// GameStats for the full list, and a new part of the record is not sent until its key is added
    /// here.
    /// </summary>
    private static DataObject Scripts(Account a, bool full)
    {
        var record = a.ToRecord();
        var script = new DataObject().Add("UserCurrency", record.GetDataObject("UserCurrency"));
        if (!full) return script;
        foreach (var key in new[]
                 {
                     "UserStatistics", "UserAvatar", "UserFrame", "AvatarItem", "FrameItem", "TsNextSpin", "UserWeeklyReward", "UserAchievement",
                     "UserDailyQuest", "TsNextFreeCoin", "TsNextFreeGem", "TsNextFreeChest", "FtbGem",
                 })
        {
            script.Add(key, record[key]);
        }

        return script;
    }

    private static DataObject GameStats(StaffRequest r)
    {
        if (Player(r) is not { } p) return Invalid();
        var record = p.ToRecord();
        // "pushRegistrations" and "privateData" are sent empty, so the reply has these keys but no
        // data under them.
        return Ok().Add("Result", new DataObject().AddString("userId", p.UserId).AddString("displayName", p.DisplayName)
            .Add("userBan", record.GetDataObject("UserBan")).Add("pushRegistrations", new List<DataObject>()).AddNumber("tsCreate", p.TsCreate)
            .AddNumber("tsLastSeen", p.TsLastSeen).Add("segments", new DataObject().AddNumber("role", p.UserRole)).Add("privateData", new DataObject())
            .Add("scriptData", Scripts(p, full: true)));
    }

    /// <summary>The account record; the device id is left out, since it signs that device in.</summary>
    private static DataObject AccountStats(StaffRequest r)
    {
        if (Player(r) is not { } p) return Invalid();
        var record = p.ToRecord();
        // An account without external data gets an empty object, so the removal below has
        // something to work on.
        var external = record.GetDataObject("UserExternal") ?? new DataObject();
        external.Remove("DeviceId");
        return Ok().Add("Result", new DataObject().AddString("userId", p.UserId).AddString("username", p.Username).AddString("fullname", p.Fullname)
            .Add("userExternal", external).Add("userEmail", record.GetDataObject("UserEmail")).Add("segments", new DataObject().AddNumber("role", p.UserRole))
            .Add("privateData", new DataObject()).Add("scriptData", Scripts(p, full: false)));
    }

    /// <summary>Tops every bot up to its working balance, with a log row each.</summary>
    public const long BotCoins = 1_000_000;

    private static DataObject CoinsForBots(StaffRequest r)
    {
        var count = 0;
        foreach (var (userId, _, _) in r.Server.Accounts.Bots())
        {
            // Bots that already have the target balance or more are skipped, so a top-up never
            // lowers a balance and running the command twice adds nothing.
            if (r.Server.Accounts.FindById(userId) is not { } bot || bot.Coin >= BotCoins) continue;
            var before = bot.Coin;
            bot.Coin = BotCoins;
            // The row holds the difference as its amount, under currency type 1 for coins: a bot
            // with 250,000 gets an entry of 750,000 and ends at 1,000,000.
            r.Server.Accounts.UpdateWithCurrencyLog(bot, [new CurrencyLogRecord(userId, 1, BotCoins - before, before, BotCoins, "bot top-up by " + r.Staff.UserId, r.NowMs)]);
            count++;
        }

        return Ok().AddNumber("Count", count);
    }

    /// <summary>Rooms without anyone connected in them: closed, their members told.</summary>
    private static DataObject RemoveInvalidRooms(StaffRequest r)
    {
        var server = r.Server;
        // A room stays as long as one member is online, is marked as away after a disconnect, or
        // is a bot. The result is copied into a list because the loop below removes rooms from the
        // collection being searched.
        var invalid = server.World.Rooms.Values.Where(room => room.IsEmpty || room.Members.All(m => !Presence.IsOnline(server, m.UserId) &&
            !server.Disconnects.IsAway(m.UserId) && !server.Accounts.Bots().Any(b => b.UserId == m.UserId))).ToList();
        foreach (var room in invalid)
        {
            // The game is stopped while the room and its members are still registered, the same
            // order StaffCommands uses to destroy a room.
            Game.Referee.GameReferee.Abort(server, room);
            // Clears each member's link to the room; otherwise RoomOf would still point to a room
            // that is no longer listed.
            foreach (var member in room.Members.ToList()) server.World.RoomOf.Remove(member.UserId);
            server.World.Rooms.Remove(room.RoomId);
        }

        return Ok().AddNumber("RoomRemove", invalid.Count);
    }
}
