using System.Security.Cryptography;
using LocalServer.Accounts;
using LocalServer.Game;
using LocalServer.Socket;
using Microsoft.Extensions.Logging;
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

    /// <summary>"e" of a world-chat line sent sooner after the sender's last one than the client's cooldown allows.</summary>
    public const int TooSoon = 3;

    /// <summary>
    /// The least time between two accepted world-chat lines of one player: the client's 5 s cooldown, less a
    /// second for lines that the network brings closer together than they were sent.
    /// </summary>
    public const long ChatCooldownMs = 4_000;

    public const int MinChatLength = 2;
    public const int MaxChatLength = 64;
    private const int MaxCount = 50;
    private const int MaxPage = 100;
    private const int MaxMailIds = 500;

    // GiftType values
    private const int XGemGift = 0;
    private const int CoinGift = 1;
    private const int GemGift = 2;
    private const int ExpGift = 3;
    private const int ChestGift = 4;
    private const int AvatarGift = 5;
    private const int FrameGift = 6;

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
        // the client's own checks: the length of the cleaned text, no line breaks or tabs, only the allowed characters
        if (text.Length is < MinChatLength or > MaxChatLength || text.Any(char.IsControl) || !ChatCharacters.AllAllowed(text))
        {
            return Done(Reply.Result(Invalid));
        }

        var account = server.Accounts.FindById(Me(context));
        if (account is null) return Done(Reply.Result(Invalid));
        if (account.BanChat && (account.BanChatTsExpire <= 0 || account.BanChatTsExpire > context.NowMs)) return Done(Reply.Result(Banned));
        var lastSent = server.World.LastWorldChatMs;
        if (lastSent.TryGetValue(account.UserId, out var last) && context.NowMs - last < ChatCooldownMs) return Done(Reply.Result(TooSoon));
        lastSent[account.UserId] = context.NowMs;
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

    /// <summary>
    /// A notice on everyone's top marquee; with <paramref name="worldChat"/> the clients also list it in their world
    /// chat, as a line of the system account.
    /// </summary>
    public static void PostTopMessage(ServerState server, string message, bool worldChat)
    {
        foreach (var connection in SignedIn(server).ToList())
        {
            connection.Push("oMTF", new DataObject().AddString("Msg", message).Add("IsWC", worldChat));
        }
    }

    /// <summary>
    /// A new mail for a player, stored at once: pushed when their mail box is open, else announced by a ping.
    /// <paramref name="replaces"/> are the body's placeholder pairs {"Key","Value"}.
    /// </summary>
    public static ServerMail SendMail(ServerState server, string userId, string senderId, string title, string content,
        List<DataObject> gifts, long nowMs, List<DataObject>? replaces = null)
    {
        var mail = new ServerMail
        {
            MailId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)),
            UserId = userId,
            Title = title,
            Content = content,
            SenderId = senderId,
            Ts = nowMs,
            Gifts = gifts,
            Replaces = replaces ?? [],
        };
        server.Accounts.AddMail(mail);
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

    private static List<ServerMail> Mails(OperationContext context) =>
        context.Server.Accounts.MailsOf(Me(context)).Where(m => !m.IsDel).ToList();

    /// <summary>Opens the mail box and gives the last "Count" headers (the mails announced since the last time).</summary>
    private static ValueTask<Reply> SubscribeMail(OperationContext context)
    {
        context.Server.World.MailSubscribers.Add(context.Connection);
        var mails = Mails(context);
        var count = Math.Clamp(context.Parameters.GetInt("Count") ?? 0, 0, mails.Count);
        var headers = mails.Skip(mails.Count - count).Select(m => m.ToHeader()).ToList();
        return Done(Reply.Ok(new DataObject().AddNumber("e", Ok).Add("Mails", headers)));
    }

    private static ValueTask<Reply> GetMail(OperationContext context)
    {
        var (skip, limit) = Paging(context.Parameters);
        var headers = Mails(context).Skip(skip).Take(limit).Select(m => m.ToHeader()).ToList();
        return Done(Reply.Ok(new DataObject().AddNumber("e", Ok).Add("Mails", headers)));
    }

    /// <summary>The mail's body and gifts; opening it marks it read.</summary>
    private static ValueTask<Reply> GetDetailMail(OperationContext context)
    {
        var mailId = context.Parameters.GetString("MailId");
        var mail = string.IsNullOrEmpty(mailId) ? null : context.Server.Accounts.FindMail(Me(context), mailId);
        if (mail is null) return Done(Reply.Result(Invalid));
        context.Server.Accounts.MarkMailRead(mail.UserId, mail.MailId);
        mail.IsRead = true;
        return Done(Reply.Ok(new DataObject().AddNumber("e", Ok).Add("Mail", mail.ToDetail())));
    }

    /// <summary>
    /// Credits the gifts of the listed mails not yet received, all in one transaction with the balances, and gives
    /// the new balances and what was credited: a chest's drawn contents in place of the chest. A mail received before
    /// gives nothing again. Refused when no listed id is one of the player's mails.
    /// </summary>
    private static ValueTask<Reply> ReceiveMail(OperationContext context)
    {
        var ids = context.Parameters.GetStringList("MailIds");
        var server = context.Server;
        var me = Me(context);
        var account = server.Accounts.FindById(me);
        if (ids is null || ids.Count is 0 or > MaxMailIds || account is null) return Done(Reply.Result(Invalid));
        if (!ids.Any(id => server.Accounts.FindMail(me, id) is not null)) return Done(Reply.Result(Invalid));

        var gifts = new List<DataObject>();
        server.Accounts.ReceiveMails(account, ids, mail =>
        {
            foreach (var gift in mail.Gifts) Credit(server, account, gift, gifts);
        });
        return Done(Reply.Ok(new DataObject().AddNumber("e", Ok).Add("Gifts", gifts).Add("UserCurrency", new DataObject()
            .AddNumber("Coin", account.Coin).AddNumber("Exp", account.Exp).AddNumber("Gem", account.Gem))));
    }

    /// <summary>Adds one mail gift to the account and lists what it gave; a chest is opened on the spot.</summary>
    private static void Credit(ServerState server, Account account, DataObject gift, List<DataObject> credited)
    {
        var value = gift.GetInt("Value") ?? 0;
        var type = gift.GetInt("Type") ?? -1;
        switch (type)
        {
            case XGemGift: account.XGem = AddCapped(account.XGem, value); break;
            case CoinGift: account.Coin = Math.Max(0, account.Coin + Math.Max(0, value)); break;
            case GemGift: account.Gem = AddCapped(account.Gem, value); break;
            case ExpGift: account.Exp = AddCapped(account.Exp, value); break;
            case ChestGift:
                if (ShopOperations.PackRow(server, "ShopChestPackConfig", value) is { } row)
                {
                    credited.AddRange(ShopOperations.OpenChest(account, row));
                }
                else
                {
                    server.Log.LogWarning("Mail chest {Id} is not in the chest table; nothing given", value);
                }

                return;
            case AvatarGift or FrameGift:
                var owned = type == AvatarGift ? account.AvatarItem : account.FrameItem;
                if (!owned.Contains(value)) owned.Add(value);
                break;
            default:
                server.Log.LogWarning("Mail gift of type {Type} is not kept; nothing given", type);
                return;
        }

        credited.Add(new DataObject().AddNumber("Type", type).AddNumber("Value", value));
    }

    private static int AddCapped(int balance, int amount) => (int)Math.Clamp((long)balance + Math.Max(0, amount), 0, int.MaxValue);

    private static ValueTask<Reply> DeleteMail(OperationContext context)
    {
        var ids = context.Parameters.GetStringList("MailIds") ?? [];
        var confirmed = ids.Count > MaxMailIds ? [] : context.Server.Accounts.DeleteMails(Me(context), ids);
        return Done(Reply.Ok(new DataObject().AddNumber("e", Ok).Add("MailIds", confirmed)));
    }

    private static ValueTask<Reply> GetMailNotificationCount(OperationContext context)
    {
        var mails = Mails(context);
        return Done(Reply.Ok(new DataObject().AddNumber("e", Ok)
            .AddNumber("Total", mails.Count)
            .AddNumber("NotifyCount", mails.Count(m => m.NeedsAttention))));
    }
}
