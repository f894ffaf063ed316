using LocalServer.Accounts;
using LocalServer.Game;
using Networking;

namespace LocalServer.Operations;

/// <summary>Player summaries and profiles, presence, leaderboards, search, friends, the lobby and invitations.</summary>
public sealed class SocialOperations : IOperationModule
{
    public const int Ok = 0;
    public const int NotFound = 1;
    public const int Invalid = 2;

    /// <summary>"e" of an invitation to a player invited by the same player less than <see cref="InviteCooldownMs"/> before.</summary>
    public const int TooSoon = 3;

    /// <summary>The client locks a player for 20 s after inviting him; a second less for the network's unevenness.</summary>
    public const long InviteCooldownMs = 19_000;

    // FriendStatus values, as the player holding the relation sees it
    public const int Friend = 0;
    public const int WaitingAccept = 1;
    public const int SentRequestAndWaitingAccept = 2;

    private const int MaxPage = 100;
    // the client's keyword limits
    public const int MinKeyword = 3;
    public const int MaxKeyword = 18;

    // the feedback popup's limits and its two options (bug report, feedback); a report's reason options and text
    public const int MinFeedbackText = 10;
    public const int MaxFeedbackText = 500;
    public const int MaxReportType = 16;
    public const int MaxReportText = 500;

    public void Register(OperationTable table)
    {
        table.Add("getUserUnit", GetUserUnit);
        table.Add("getUserBase", GetUserBase);
        table.Add("gOS", GetOnlineStatus);
        table.Add("getLeaderboard", GetLeaderboard);
        table.Add("findPlayer", c => Find(c, onlineOnly: false));
        table.Add("findPlayerOnline", c => Find(c, onlineOnly: true));
        table.Add("getFriend", GetFriend);
        table.Add("addFriend", AddFriend);
        table.Add("unFriend", UnFriend);
        table.Add("joinLobby", JoinLobby);
        table.Add("leaveLobby", LeaveLobby);
        table.Add("getLobbyPlayer", GetLobbyPlayer);
        table.Add("inviteJoinRoom", InviteJoinRoom);
        table.Add("ReportUser", ReportUser);
        table.Add("sendFeedback", SendFeedback);
    }

    private static ValueTask<Reply> Done(Reply reply) => ValueTask.FromResult(reply);

    private static string Me(OperationContext context) => context.Connection.Session!.UserId;

    private static DataObject Avatar(Account a) => new DataObject().AddNumber("AvatarType", a.AvatarType).AddString("Value", a.AvatarValue);

    private static int RoomIdOf(ServerState server, string userId) =>
        server.World.RoomOf.TryGetValue(userId, out var room) ? room.RoomId : -1;

    private static DataObject PresenceOf(ServerState server, Account a) => new DataObject()
        .AddNumber("RoomId", RoomIdOf(server, a.UserId))
        .Add("IsOnline", Presence.IsOnline(server, a.UserId))
        .AddNumber("TsLastSeen", a.TsLastSeen);

    private static ValueTask<Reply> GetUserUnit(OperationContext context)
    {
        var account = Lookup(context, "UserId");
        if (account is null) return Done(Reply.Result(NotFound));
        return Done(Reply.Ok(new DataObject().AddNumber("e", Ok)
            .AddString("DisplayName", account.DisplayName)
            .Add("IsOnline", Presence.IsOnline(context.Server, account.UserId))
            .Add("UserAvatar", Avatar(account))
            .Add("UserCurrency", new DataObject().AddNumber("Exp", account.Exp))
            .AddNumber("UserFrame", account.UserFrame)));
    }

    /// <summary>The account a parameter names; the system account, which sends news and mail, has a summary too.</summary>
    private static Account? Lookup(OperationContext context, string key) =>
        context.Parameters.GetString(key) is { Length: > 0 and <= 64 } id
            ? id == SystemAccount.UserId ? SystemAccount.Summary : context.Server.Accounts.FindById(id)
            : null;

    private static ValueTask<Reply> GetUserBase(OperationContext context)
    {
        var account = Lookup(context, "UserId");
        if (account is null) return Done(Reply.Result(NotFound));
        var server = context.Server;
        var data = new DataObject().AddNumber("e", Ok).AddString("DisplayName", account.DisplayName);
        foreach (var (key, value) in PresenceOf(server, account)) data.Add(key, value);
        data.Add("UserAvatar", Avatar(account))
            .AddNumber("UserFrame", account.UserFrame)
            .Add("UserCurrency", new DataObject().AddNumber("Exp", account.Exp))
            .Add("UserStatistics", new DataObject()
                .AddNumber("MMR", account.MMR).AddNumber("WinClassic", account.WinClassic).AddNumber("LoseClassic", account.LoseClassic)
                .AddNumber("ByClassic", account.ByClassic).AddNumber("WinHide", account.WinHide).AddNumber("LoseHide", account.LoseHide)
                .AddNumber("ByHide", account.ByHide));
        if (context.Parameters.GetBoolean("GetRankMMR") == true)
        {
            // bots stand on no board, so they have no place
            data.AddNumber("Rank", account.DisplayName.Length > 0 && !server.Bots.IsBot(account.UserId) ? server.Accounts.PlaceOf("mmr", account.MMR) : -1);
        }

        return Done(Reply.Ok(data));
    }

    private static ValueTask<Reply> GetOnlineStatus(OperationContext context)
    {
        var account = Lookup(context, "FriendId");
        if (account is null) return Done(Reply.Result(NotFound));
        var data = PresenceOf(context.Server, account);
        data.AddNumber("e", Ok);
        return Done(Reply.Ok(data));
    }

    private static ValueTask<Reply> GetLeaderboard(OperationContext context)
    {
        var p = context.Parameters;
        var column = AccountStore.ScoreColumn(p.GetInt("Type") ?? -1);
        if (column is null) return Done(Reply.Result(Invalid));
        var accounts = context.Server.Accounts;
        var results = accounts.Top(column, Math.Max(0, p.GetInt("Skip") ?? 0), Math.Clamp(p.GetInt("Limit") ?? 10, 0, MaxPage))
            .Select(r => new DataObject().AddString("UserId", r.UserId).AddNumber("Score", r.Score))
            .ToList();
        var me = accounts.FindById(Me(context));
        var data = new DataObject().AddNumber("e", Ok);
        if (me is not null)
        {
            long score = column switch { "coin" => me.Coin, "mmr" => me.MMR, _ => me.DailyMMR };
            data.Add("MyResult", new DataObject().AddString("UserId", me.UserId).AddNumber("Score", score))
                .AddNumber("Rank", me.DisplayName.Length > 0 ? accounts.PlaceOf(column, score) : -1);
        }

        data.Add("Results", results);
        return Done(Reply.Ok(data));
    }

    /// <summary>
    /// Players whose display name holds the keyword, matched literally and ignoring case. The keyword's length is
    /// checked as the client checks it (3 to 18, as typed); the asker is never among the results.
    /// </summary>
    private static ValueTask<Reply> Find(OperationContext context, bool onlineOnly)
    {
        var p = context.Parameters;
        var typed = p.GetString("KeyWord") ?? string.Empty;
        var keyword = typed.Trim();
        if (typed.Length is < MinKeyword or > MaxKeyword || keyword.Length == 0)
        {
            return Done(Reply.Ok(new DataObject().AddNumber("e", Invalid).Add("UserIds", new List<string>())));
        }

        var skip = Math.Max(0, p.GetInt("Skip") ?? 0);
        var limit = Math.Clamp(p.GetInt("Limit") ?? 20, 0, MaxPage);
        var me = Me(context);
        var server = context.Server;
        IEnumerable<string> ids = server.Accounts.FindByDisplayName(keyword, 0, 1000).Where(id => id != me);
        if (onlineOnly) ids = ids.Where(id => Presence.IsOnline(server, id));
        return Done(Reply.Ok(new DataObject().AddNumber("e", Ok).Add("UserIds", ids.Skip(skip).Take(limit).ToList())));
    }

    private static DataObject FriendEntry(string userId, int? status)
    {
        var entry = new DataObject().AddString("UserId", userId);
        if (status is { } s) entry.AddNumber("Status", s);
        return entry;
    }

    private static ValueTask<Reply> GetFriend(OperationContext context)
    {
        var list = context.Server.Accounts.FriendsOf(Me(context)).Select(r => FriendEntry(r.OtherId, r.Status)).ToList();
        return Done(Reply.Ok(new DataObject().AddNumber("e", Ok).Add("FriendLst", list)));
    }

    /// <summary>Tells one player that their relation with another changed; without a status the relation is gone.</summary>
    private static void TellFriendUpdate(ServerState server, string to, string other, int? status) =>
        Presence.Push(server, to, "onFriendUpdate", new DataObject().Add("FriendLst", new List<DataObject> { FriendEntry(other, status) }));

    /// <summary>
    /// Sends a request, or accepts the one the other player sent. Asking again, or asking a friend, changes nothing
    /// and tells nobody.
    /// </summary>
    private static ValueTask<Reply> AddFriend(OperationContext context)
    {
        var me = Me(context);
        var other = Lookup(context, "FriendId");
        if (other is null || other.UserId == me || other.UserId == SystemAccount.UserId) return Done(Reply.Result(NotFound));
        var server = context.Server;
        var current = server.Accounts.RelationOf(me, other.UserId);
        if (current is Friend or SentRequestAndWaitingAccept) return Done(Reply.Result(Ok));

        var (myStatus, theirStatus) = current == WaitingAccept ? (Friend, Friend) : (SentRequestAndWaitingAccept, WaitingAccept);
        server.Accounts.SetRelation(me, other.UserId, myStatus, theirStatus);
        TellFriendUpdate(server, me, other.UserId, myStatus);
        TellFriendUpdate(server, other.UserId, me, theirStatus);
        return Done(Reply.Result(Ok));
    }

    /// <summary>Ends a friendship, or withdraws or declines a request.</summary>
    private static ValueTask<Reply> UnFriend(OperationContext context)
    {
        var me = Me(context);
        var otherId = context.Parameters.GetString("FriendId") ?? string.Empty;
        var server = context.Server;
        if (!server.Accounts.RemoveRelation(me, otherId)) return Done(Reply.Result(NotFound));
        TellFriendUpdate(server, me, otherId, null);
        TellFriendUpdate(server, otherId, me, null);
        return Done(Reply.Result(Ok));
    }

    private static ValueTask<Reply> JoinLobby(OperationContext context)
    {
        context.Server.World.Lobby.Add(Me(context));
        return Done(Reply.Result(Ok));
    }

    private static ValueTask<Reply> LeaveLobby(OperationContext context)
    {
        context.Server.World.Lobby.Remove(Me(context));
        return Done(Reply.Result(Ok));
    }

    /// <summary>Players waiting in the lobby who could be invited: online, in no room, not the asker.</summary>
    private static ValueTask<Reply> GetLobbyPlayer(OperationContext context)
    {
        var p = context.Parameters;
        var server = context.Server;
        var me = Me(context);
        var ids = server.World.Lobby
            .Where(id => id != me && Presence.IsOnline(server, id) && !server.World.RoomOf.ContainsKey(id))
            .Order(StringComparer.Ordinal)
            .Skip(Math.Max(0, p.GetInt("Skip") ?? 0))
            .Take(Math.Clamp(p.GetInt("Limit") ?? 5, 0, MaxPage))
            .ToList();
        return Done(Reply.Ok(new DataObject().AddNumber("e", Ok).Add("ReturnUserIds", ids)));
    }

    /// <summary>Asks an online player who is in no room to join the inviter's room.</summary>
    private static ValueTask<Reply> InviteJoinRoom(OperationContext context)
    {
        var server = context.Server;
        var me = server.Accounts.FindById(Me(context));
        var target = context.Parameters.GetString("FriendId") ?? string.Empty;
        if (me is null || !server.World.RoomOf.TryGetValue(me.UserId, out var room)) return Done(Reply.Result(Invalid));
        if (!Presence.IsOnline(server, target) || server.World.RoomOf.ContainsKey(target)) return Done(Reply.Result(NotFound));
        if (!server.World.MayInvite(me.UserId, target, context.NowMs, InviteCooldownMs)) return Done(Reply.Result(TooSoon));
        Presence.Push(server, target, "onInviteJoinRoom", new DataObject()
            .AddString("DisplayName", me.DisplayName)
            .AddNumber("RoomId", room.RoomId)
            // an invitation carries the password only from a member who holds it
            .AddString("RoomPass", room.PassFor(me.UserId))
            .Add("CustomProperties", new DataObject(room.CustomProperties))
            .AddNumber("MMR", me.MMR));
        return Done(Reply.Result(Ok));
    }

    /// <summary>A reason option, a free text or both, about a player who exists; kept for the staff lists.</summary>
    private static ValueTask<Reply> ReportUser(OperationContext context)
    {
        var p = context.Parameters;
        var reported = Lookup(context, "UserId");
        var type = p.GetInt("Type") ?? 0;
        var other = (p.GetString("Other") ?? string.Empty).Trim();
        if (reported is null || reported.UserId == Me(context) || type is < 0 or > MaxReportType || other.Length > MaxReportText ||
            (type == 0 && other.Length == 0))
        {
            return Done(Reply.Result(Invalid));
        }

        context.Server.Reports.AddReport(Me(context), reported.UserId, type, other, context.NowMs);
        return Done(Reply.Result(Ok));
    }

    /// <summary>Feedback within the client's own limits (10 to 500 characters once trimmed), kept for the staff lists.</summary>
    private static ValueTask<Reply> SendFeedback(OperationContext context)
    {
        var p = context.Parameters;
        var type = p.GetInt("FeedbackType");
        var content = (p.GetString("Content") ?? string.Empty).Trim();
        if (type is not (0 or 1) || content.Length is < MinFeedbackText or > MaxFeedbackText)
        {
            return Done(Reply.Result(Invalid));
        }

        context.Server.Reports.AddFeedback(Me(context), type.Value, content, context.NowMs);
        return Done(Reply.Result(Ok));
    }
}
