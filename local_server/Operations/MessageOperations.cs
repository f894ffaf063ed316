using System.Security.Cryptography;
using LocalServer.Game;
using LocalServer.Socket;
using Networking;

namespace LocalServer.Operations;

/// <summary>
/// World chat, news, event announcements and mail. Subscribed connections get new items pushed ("oWC", "oN",
/// "oM"); everyone else signed in gets a ping ("pC", "pN", "pM") so that a badge can count them.
/// </summary>
public sealed class MessageOperations : IOperationModule
{
    public const int Ok = 0;
    public const int Invalid = 1;
    public const int Banned = 2;

    public const int MinChatLength = 2;
    public const int MaxChatLength = 64;
    private const int MaxCount = 50;
    private const int MaxPage = 100;

    public void Register(OperationTable table)
    {
        table.Add("subscriberWorldChat", c => Subscribe(c, c.Server.World.WorldChatSubscribers, c.Server.World.WorldChat, "Msg"));
        table.Add("unSubscriberWorldChat", c => Unsubscribe(c, c.Server.World.WorldChatSubscribers));
        table.Add("getWorldChat", c => Page(c, c.Server.World.WorldChat, "Msg"));
        table.Add("worldChat", WorldChat);
        table.Add("subscriberNews", c => Subscribe(c, c.Server.World.NewsSubscribers, c.Server.World.News, "MsgKey"));
        table.Add("unSubscriberNews", c => Unsubscribe(c, c.Server.World.NewsSubscribers));
        table.Add("getNews", c => Page(c, c.Server.World.News, "MsgKey"));
        table.Add("GetEvent", GetEvent);
        table.Add("subscriberMail", SubscribeMail);
        table.Add("unSubscriberMail", c => Unsubscribe(c, c.Server.World.MailSubscribers));
        table.Add("getMail", GetMail);
        table.Add("getDetailMail", GetDetailMail);
        table.Add("receiveMail", ReceiveMail);
        table.Add("deleteMail", DeleteMail);
        table.Add("getMailNotificationCount", GetMailNotificationCount);
    }

    private static ValueTask<Reply> Done(Reply reply) => ValueTask.FromResult(reply);

    private static string Me(OperationContext context) => context.Connection.Session!.UserId;

    private static List<DataObject> Last(List<ChatMessage> list, int count, string textKey) =>
        list.Skip(Math.Max(0, list.Count - count)).Select(m => m.ToData(textKey)).ToList();

    /// <summary>Subscribes and replays the last "Count" items, oldest first.</summary>
    private static ValueTask<Reply> Subscribe(OperationContext context, HashSet<ClientConnection> subscribers, List<ChatMessage> list, string textKey)
    {
        subscribers.Add(context.Connection);
        var count = Math.Clamp(context.Parameters.GetInt("Count") ?? 0, 0, MaxCount);
        return Done(Reply.Ok(new DataObject().AddNumber("e", Ok).Add("Msgs", Last(list, count, textKey))));
    }

    private static ValueTask<Reply> Unsubscribe(OperationContext context, HashSet<ClientConnection> subscribers)
    {
        subscribers.Remove(context.Connection);
        return Done(Reply.Result(Ok));
    }

    /// <summary>Newest first: "Skip" counts back from the latest item.</summary>
    private static ValueTask<Reply> Page(OperationContext context, List<ChatMessage> list, string textKey)
    {
        var (skip, limit) = Paging(context.Parameters);
        var page = Enumerable.Reverse(list).Skip(skip).Take(limit).Reverse().Select(m => m.ToData(textKey)).ToList();
        return Done(Reply.Ok(new DataObject().AddNumber("e", Ok).Add("Msgs", page)));
    }

    private static (int Skip, int Limit) Paging(DataObject p) =>
        (Math.Max(0, p.GetInt("Skip") ?? 0), Math.Clamp(p.GetInt("Limit") ?? 10, 0, MaxPage));

    private static ValueTask<Reply> WorldChat(OperationContext context)
    {
        var server = context.Server;
        var text = (context.Parameters.GetString("Msg") ?? string.Empty).Trim();
        if (text.Length is < MinChatLength or > MaxChatLength || text.Any(char.IsControl)) return Done(Reply.Result(Invalid));
        var account = server.Accounts.FindById(Me(context));
        if (account is null) return Done(Reply.Result(Invalid));
        if (account.BanChat && (account.BanChatTsExpire <= 0 || account.BanChatTsExpire > context.NowMs)) return Done(Reply.Result(Banned));
        Post(server, server.World.WorldChat, server.World.WorldChatSubscribers, new ChatMessage(server.World.NextMessageTs(context.NowMs), account.UserId, text),
            "oWC", "pC", "Msg");
        return Done(Reply.Result(Ok));
    }

    /// <summary>A news item from the system account (the staff tools post through this).</summary>
    public static void PostNews(ServerState server, string senderId, string msgKey, long nowMs)
    {
        var world = server.World;
        Post(server, world.News, world.NewsSubscribers, new ChatMessage(world.NextMessageTs(nowMs), senderId, msgKey), "oN", "pN", "MsgKey");
    }

    /// <summary>An event announcement, pushed to everyone signed in.</summary>
    public static void PostEvent(ServerState server, string msgKey, string link, long nowMs)
    {
        var item = new EventMessage(server.World.NextMessageTs(nowMs), msgKey, link);
        server.World.Events.Add(item);
        foreach (var connection in SignedIn(server))
        {
            connection.Push("oE", new DataObject().Add("Msgs", new List<DataObject> { item.ToData() }));
        }
    }

    /// <summary>A new mail for a player: pushed when their mail box is open, else announced by a ping.</summary>
    public static ServerMail SendMail(ServerState server, string userId, string senderId, string title, string content,
        List<DataObject> gifts, long nowMs)
    {
        var mail = new ServerMail
        {
            MailId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)),
            Title = title,
            Content = content,
            SenderId = senderId,
            Ts = nowMs,
            Gifts = gifts,
        };
        server.World.MailsOf(userId).Add(mail);
        if (Presence.ConnectionOf(server, userId) is { } connection)
        {
            if (server.World.MailSubscribers.Contains(connection))
                connection.Push("oM", new DataObject().Add("Mails", new List<DataObject> { mail.ToHeader() }));
            else
                connection.Push("pM", new DataObject());
        }

        return mail;
    }

    private static IEnumerable<ClientConnection> SignedIn(ServerState server) =>
        server.Sessions.All.Select(s => s.Connection).OfType<ClientConnection>();

    private static void Post(ServerState server, List<ChatMessage> list, HashSet<ClientConnection> subscribers, ChatMessage message,
        string pushName, string pingName, string textKey)
    {
        list.Add(message);
        if (list.Count > GameWorld.MaxChatHistory) list.RemoveAt(0);
        var push = new DataObject().Add("Msgs", new List<DataObject> { message.ToData(textKey) });
        foreach (var connection in SignedIn(server).ToList())
        {
            if (subscribers.Contains(connection)) connection.Push(pushName, push);
            else connection.Push(pingName, new DataObject());
        }
    }

    private static ValueTask<Reply> GetEvent(OperationContext context)
    {
        var (skip, limit) = Paging(context.Parameters);
        var page = context.Server.World.Events.Skip(skip).Take(limit).Select(e => e.ToData()).ToList();
        return Done(Reply.Ok(new DataObject().AddNumber("e", Ok).Add("Msgs", page)));
    }

    private static List<ServerMail> Mails(OperationContext context) => context.Server.World.MailsOf(Me(context));

    /// <summary>Opens the mail box and gives the last "Count" headers (the mails announced since the last time).</summary>
    private static ValueTask<Reply> SubscribeMail(OperationContext context)
    {
        context.Server.World.MailSubscribers.Add(context.Connection);
        var mails = Mails(context).Where(m => !m.IsDel).ToList();
        var count = Math.Clamp(context.Parameters.GetInt("Count") ?? 0, 0, mails.Count);
        var headers = mails.Skip(mails.Count - count).Select(m => m.ToHeader()).ToList();
        return Done(Reply.Ok(new DataObject().AddNumber("e", Ok).Add("Mails", headers)));
    }

    private static ValueTask<Reply> GetMail(OperationContext context)
    {
        var (skip, limit) = Paging(context.Parameters);
        var headers = Mails(context).Where(m => !m.IsDel).Skip(skip).Take(limit).Select(m => m.ToHeader()).ToList();
        return Done(Reply.Ok(new DataObject().AddNumber("e", Ok).Add("Mails", headers)));
    }

    private static ServerMail? FindMail(OperationContext context, string? mailId) =>
        Mails(context).FirstOrDefault(m => m.MailId == mailId && !m.IsDel);

    private static ValueTask<Reply> GetDetailMail(OperationContext context)
    {
        var mail = FindMail(context, context.Parameters.GetString("MailId"));
        if (mail is null) return Done(Reply.Result(Invalid));
        mail.IsRead = true;
        return Done(Reply.Ok(new DataObject().AddNumber("e", Ok).Add("Mail", mail.ToDetail())));
    }

    /// <summary>Credits the gifts of the listed mails not yet received and gives the new balances.</summary>
    private static ValueTask<Reply> ReceiveMail(OperationContext context)
    {
        var ids = context.Parameters.GetStringList("MailIds");
        var server = context.Server;
        var account = server.Accounts.FindById(Me(context));
        if (ids is null || account is null) return Done(Reply.Result(Invalid));
        var gifts = new List<DataObject>();
        foreach (var mail in ids.Distinct(StringComparer.Ordinal).Select(id => FindMail(context, id)).OfType<ServerMail>())
        {
            mail.IsRead = true;
            if (mail.IsRecv) continue;
            mail.IsRecv = true;
            foreach (var gift in mail.Gifts)
            {
                var value = gift.GetInt("Value") ?? 0;
                switch (gift.GetInt("Type"))
                {
                    case 0: account.XGem += value; break;
                    case 1: account.Coin += value; break;
                    case 2: account.Gem += value; break;
                    case 3: account.Exp += value; break;
                }

                gifts.Add(new DataObject(gift));
            }
        }

        server.Accounts.Update(account);
        return Done(Reply.Ok(new DataObject().AddNumber("e", Ok).Add("Gifts", gifts).Add("UserCurrency", new DataObject()
            .AddNumber("Coin", account.Coin).AddNumber("Exp", account.Exp).AddNumber("Gem", account.Gem))));
    }

    private static ValueTask<Reply> DeleteMail(OperationContext context)
    {
        var confirmed = new List<string>();
        foreach (var id in context.Parameters.GetStringList("MailIds") ?? [])
        {
            if (FindMail(context, id) is { } mail)
            {
                mail.IsDel = true;
                confirmed.Add(id);
            }
        }

        return Done(Reply.Ok(new DataObject().AddNumber("e", Ok).Add("MailIds", confirmed)));
    }

    private static ValueTask<Reply> GetMailNotificationCount(OperationContext context)
    {
        var mails = Mails(context);
        return Done(Reply.Ok(new DataObject().AddNumber("e", Ok)
            .AddNumber("Total", mails.Count(m => !m.IsDel))
            .AddNumber("NotifyCount", mails.Count(m => m.NeedsAttention))));
    }
}
