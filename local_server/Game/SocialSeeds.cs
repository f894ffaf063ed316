using LocalServer.Accounts;
using LocalServer.Operations;
using Microsoft.Extensions.Logging;
using Networking;

namespace LocalServer.Game;

/// <summary>
/// Content for the social lists of a fresh server, so that every list shows something real: world-chat lines and
/// news (in memory, on every start), and friendships and mails with gifts for the seeded accounts (stored, once per
/// database).
/// </summary>
public static class SocialSeeds
{
    /// <summary>News keys the system account has posted, oldest first; the client carries their texts.</summary>
    public static readonly string[] NewsKeys = ["news_2_title", "news_3_title", "news_4_title"];

    // bot name, text; a null name is the first seeded player
    private static readonly (string? Sender, string Text)[] ChatLines =
    [
        ("Bot Lan", "Chào mọi người! Ai chơi cờ nhanh không?"),
        (null, "Good game everyone :)"),
        ("Bot Minh", "Who wants a Hide game? 1K stake, fast clock"),
        ("Bot Cúc", "Hôm nay mình thắng 5 ván liền :D"),
        ("Bot Sơn", "Pháo đầu là khai cuộc hay nhất!"),
        (null, "Anyone up for a rematch?"),
        ("Bot Hùng", "gg wp"),
        ("Bot Đào", "Xe đi trước, mã theo sau. Chúc vui nhé!"),
    ];

    public static void EnsureSeeded(ServerState state)
    {
        var bots = BotsByName(state);
        var tester = state.Accounts.FindByUsername(SeedAccounts.Usernames[0]);
        // news first: message times never repeat, so the older news must take theirs before the chat lines
        SeedNews(state);
        SeedWorldChat(state, bots, tester);
        if (tester is not null) SeedFriends(state, bots);
        SeedMail(state);
    }

    private static Dictionary<string, string> BotsByName(ServerState state)
    {
        var byName = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (userId, _, _) in state.Accounts.Bots())
        {
            if (state.Accounts.FindById(userId) is { } bot) byName[bot.DisplayName] = bot.UserId;
        }

        return byName;
    }

    private static void SeedWorldChat(ServerState state, Dictionary<string, string> bots, Account? tester)
    {
        var world = state.World;
        if (world.WorldChat.Count > 0) return;
        var start = state.NowMs - ChatLines.Length * 4 * 60_000L;
        for (var i = 0; i < ChatLines.Length; i++)
        {
            var (sender, text) = ChatLines[i];
            var userId = sender is null ? tester?.UserId : bots.GetValueOrDefault(sender);
            if (userId is null) continue;
            world.WorldChat.Add(new ChatMessage(world.NextMessageTs(start + i * 4 * 60_000L), userId, text));
        }
    }

    private static void SeedNews(ServerState state)
    {
        var world = state.World;
        if (world.News.Count > 0) return;
        for (var i = 0; i < NewsKeys.Length; i++)
        {
            // a few days apart, the newest yesterday
            var ts = state.NowMs - (NewsKeys.Length - i) * 2 * 86_400_000L + 86_400_000L;
            world.News.Add(new ChatMessage(world.NextMessageTs(ts), SystemAccount.UserId, NewsKeys[i]));
        }
    }

    /// <summary>The first two seeded players are friends; each has a bot friend, a bot asking and a request out.</summary>
    private static void SeedFriends(ServerState state, Dictionary<string, string> bots)
    {
        var accounts = state.Accounts;
        if (!accounts.MarkSeeded("friends")) return;
        var players = SeedAccounts.Usernames.Select(accounts.FindByUsername).OfType<Account>().ToList();
        if (players.Count >= 2)
        {
            accounts.SetRelation(players[0].UserId, players[1].UserId, SocialOperations.Friend, SocialOperations.Friend);
        }

        string[][] perPlayer = [["Bot Lan", "Bot Minh", "Bot Sơn"], ["Bot Đào", "Bot Hùng", "Bot Tùng"]];
        for (var i = 0; i < players.Count && i < perPlayer.Length; i++)
        {
            var me = players[i].UserId;
            if (bots.GetValueOrDefault(perPlayer[i][0]) is { } friend)
                accounts.SetRelation(me, friend, SocialOperations.Friend, SocialOperations.Friend);
            if (bots.GetValueOrDefault(perPlayer[i][1]) is { } asking)
                accounts.SetRelation(me, asking, SocialOperations.WaitingAccept, SocialOperations.SentRequestAndWaitingAccept);
            if (bots.GetValueOrDefault(perPlayer[i][2]) is { } asked)
                accounts.SetRelation(me, asked, SocialOperations.SentRequestAndWaitingAccept, SocialOperations.WaitingAccept);
        }

        state.Log.LogInformation("Seeded the friend lists of {Count} players", players.Count);
    }

    /// <summary>Four mails for each seeded player and the staff account: gifts, a chest, placeholders and a notice.</summary>
    private static void SeedMail(ServerState state)
    {
        var accounts = state.Accounts;
        var owners = SeedAccounts.Usernames.Append(StaffAccounts.Username).Select(accounts.FindByUsername).OfType<Account>().ToList();
        if (owners.Count == 0 || !accounts.MarkSeeded("mail")) return;
        var now = state.NowMs;
        foreach (var owner in owners)
        {
            Send(state, owner, "mail_promotion_title", "mail_promotion_content", [], now - 3 * 86_400_000L,
                Replace("{price}", "$0.99"));
            Send(state, owner, "mail_event_reward_title", "mail_event_reward_content", [Gift(4, 1), Gift(1, 2_000)], now - 2 * 86_400_000L,
                Replace("{rank}", "&mail_rank_third_title"), Replace("{event}", "&mail_event_spring_title"));
            Send(state, owner, "mail_compensation_title", "mail_compensation_content", [Gift(2, 10), Gift(3, 150)], now - 86_400_000L);
            Send(state, owner, "mail_welcome_title", "mail_welcome_content", [Gift(1, 5_000), Gift(2, 20)], now - 3_600_000L);
        }

        state.Log.LogInformation("Seeded mails for {Count} accounts", owners.Count);
    }

    private static void Send(ServerState state, Account owner, string title, string content, List<DataObject> gifts, long ts,
        params DataObject[] replaces) =>
        MessageOperations.SendMail(state, owner.UserId, SystemAccount.UserId, title, content, gifts, ts, replaces.ToList());

    private static DataObject Gift(int type, int value) => new DataObject().AddNumber("Type", type).AddNumber("Value", value);

    private static DataObject Replace(string key, string value) => new DataObject().AddString("Key", key).AddString("Value", value);
}
