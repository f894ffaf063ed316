/*
 * Checks how chat, news, event, mail and friend payloads merge into the collections held by
 * kit.Data. Payloads arrive along two paths: FacadeKit.Event delivers a server push by name, and
 * kit.Reply answers a request that a NetworkingAPI call has sent just before. The constructor
 * hooks the update events to one shared list, raised, so a test can check the merged content and
 * also which notifications came out, how often and in what order. Later tests lower the size limit
 * or change the lists directly between merges.
 */
using Common;
using Networking;

namespace Client.Tests.ServerLink;

/// <summary>The data centre's lists as replies and pushes merge into them: by "Ts", and mails by "MailId".</summary>
[Collection("Global")]
public sealed class ListMergeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the kit and the raised list start
    /// fresh every time, and Dispose takes the kit down afterwards.
    /// </summary>
    private readonly FacadeKit kit = new();
    private readonly List<string> raised = [];

    public ListMergeTests()
    {
        kit.Data.OnUpdateWorldMessageItem += () => raised.Add("world");
        kit.Data.OnUpdateNewsMessageItem += () => raised.Add("news");
        kit.Data.OnUpdateEventItem += () => raised.Add("events");
        kit.Data.OnUpdateMailItem += () => raised.Add("mail");
        kit.Data.OnUpdateFriendDic += () => raised.Add("friends");
    }

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// The id goes in unescaped, so it must be plain text. IsRead is spelled out because C# prints
    /// a bool as "True", which is not JSON.
    /// </summary>
    private static string Mail(string id, long ts, bool read = false) =>
        "{\"MailId\":\"" + id + "\",\"Title\":\"t\",\"SenderId\":\"s\",\"Ts\":" + ts + ",\"GiftCount\":1,\"IsRead\":" + (read ? "true" : "false") + "}";

    [Fact]
    public void World_chat_appends_new_times_and_updates_known_ones_with_the_keys_present()
    {
        // Both entries carry Ts 5: the first is appended, then the second finds it within the same
        // payload and sets only IsDel, so one item remains.
        FacadeKit.Event("oWC", "{\"Msgs\":[{\"Ts\":5,\"UserId\":\"u\",\"Msg\":\"hi\"},{\"Ts\":5,\"IsDel\":true}]}");
        NetworkingAPI.SubscriberWorldChat();
        // Ts 6 is appended. Ts 5 is known, so its text and IsDel change while UserId stays "u". Ts
        // 7 brings no other key and keeps null texts.
        kit.Reply("{\"Msgs\":[{\"Ts\":6,\"UserId\":\"v\",\"Msg\":\"yo\"},{\"Ts\":5,\"Msg\":\"edited\",\"IsDel\":false},{\"Ts\":7}]}");
        NetworkingAPI.SubscriberWorldChat();
        kit.Reply("{\"e\":0}"); // nothing to merge: no list event

        var list = kit.Data.WorldMessageItemLst;
        Assert.Equal([(5L, "u", "edited", false), (6, "v", "yo", false), (7, null, null, false)],
            list.Select(m => (m.Ts, m.UserId, m.Message, m.IsDel)).ToList());
        // Events are raised per payload, not per message: five entries in two payloads give two.
        Assert.Equal(["world", "world"], raised);
    }

    [Fact]
    public void News_merge_by_time_with_the_localization_key_and_events_by_time_with_their_link()
    {
        // The news list already holds built-in items, so the test measures growth from this count
        // and reads the merged item from the end.
        var builtIn = kit.Data.NewsMessageItemLst.Count;
        FacadeKit.Event("oN", "{\"Msgs\":[{\"Ts\":1,\"UserId\":\"sys\",\"MsgKey\":\"news_a\"}]}");
        NetworkingAPI.SubscriberNews();
        kit.Reply("{\"Msgs\":[{\"Ts\":1,\"MsgKey\":\"news_b\"}]}");
        // The reply's Ts 1 matches the pushed item, so the list has grown by one, not two, and
        // only the text changes.
        Assert.Equal(builtIn + 1, kit.Data.NewsMessageItemLst.Count);
        Assert.Equal("news_b", kit.Data.NewsMessageItemLst[^1].Message);

        NetworkingAPI.GetEvent(0, 100);
        kit.Reply("{\"Msgs\":[{\"Ts\":3,\"MsgKey\":\"ev\",\"Link\":\"https://x\"}]}");
        // Ts 3 is known from the reply: the push marks it deleted, and its message and link
        // survive because their keys are absent.
        FacadeKit.Event("oE", "{\"Msgs\":[{\"Ts\":3,\"IsDel\":true},{\"Ts\":4,\"MsgKey\":\"ev2\"}]}");
        Assert.Equal([(3L, "ev", "https://x", true), (4, "ev2", null, false)],
            kit.Data.EventItemLst.Select(e => (e.Ts, e.Message, e.Link, e.IsDel)).ToList());
        Assert.Equal(["news", "news", "events", "events"], raised);
    }

    [Fact]
    public void Friend_replies_refill_the_dictionary_and_updates_patch_it()
    {
        NetworkingAPI.GetFriend();
        // In a full reply a missing Status reads as Friend with CanDelete false (f1), while Status
        // 1 gives WaitingAccept with CanDelete true (f2).
        kit.Reply("{\"FriendLst\":[{\"UserId\":\"f1\"},{\"UserId\":\"f2\",\"Status\":1}]}");
        Assert.Equal((FriendStatus.Friend, false), (kit.Data.FriendDic["f1"].FriendStatus, kit.Data.FriendDic["f1"].CanDelete));
        Assert.Equal((FriendStatus.WaitingAccept, true), (kit.Data.FriendDic["f2"].FriendStatus, kit.Data.FriendDic["f2"].CanDelete));

        // In an update a missing Status gives Unknown instead, as f3 shows. f2 goes from 1 to 0
        // and so becomes Friend.
        FacadeKit.Event("onFriendUpdate", "{\"FriendLst\":[{\"UserId\":\"f2\",\"Status\":0},{\"UserId\":\"f3\"}]}");
        Assert.Equal((FriendStatus.Friend, true), (kit.Data.FriendDic["f2"].FriendStatus, kit.Data.FriendDic["f2"].CanDelete));
        Assert.Equal((FriendStatus.Unknown, false), (kit.Data.FriendDic["f3"].FriendStatus, kit.Data.FriendDic["f3"].CanDelete));
        Assert.Equal(["friends", "friends"], raised);
    }

    [Fact]
    public void A_friend_reply_without_its_list_keeps_the_dictionary_and_still_calls_the_caller()
    {
        // Seeded by hand, so its survival shows that a reply without "FriendLst" does not empty
        // the dictionary first.
        kit.Data.FriendDic["f1"] = new FriendItem { UserId = "f1" };
        var called = false;
        NetworkingAPI.GetFriend(_ => called = true);
        kit.Reply("{\"e\":1}");
        Assert.True(called);
        Assert.True(kit.Data.FriendDic.ContainsKey("f1"));
        Assert.Empty(raised);
    }

    [Fact]
    public void Mails_are_told_apart_by_id_so_same_millisecond_mails_both_stay_and_a_repeated_push_adds_nothing()
    {
        FacadeKit.Event("oM", "{\"Mails\":[" + Mail("m1", 100) + "," + Mail("m2", 100) + "]}");
        FacadeKit.Event("oM", "{\"Mails\":[" + Mail("m1", 100) + "]}");
        NetworkingAPI.SubscriberMail();
        // m2 is known, so its IsRead of true is ignored; only m3 is added, although all three
        // share Ts 100.
        kit.Reply("{\"Mails\":[" + Mail("m2", 100, read: true) + "," + Mail("m3", 100) + "]}");

        var mails = kit.Data.MailItemLst;
        Assert.Equal(["m1", "m2", "m3"], mails.Select(m => m.MailId));
        Assert.False(mails[1].IsRead); // a known mail is left as it was
        Assert.Equal(["mail"], raised); // the push adds silently; the subscription reply raises
    }

    /// <summary>
    /// Msgs("Msg", 1, 2) gives {"Msgs":[{"Ts":1,"Msg":"m1"},{"Ts":2,"Msg":"m2"}]}, so each text
    /// tells which time it came with.
    /// </summary>
    private static string Msgs(string key, params long[] times) =>
        "{\"Msgs\":[" + string.Join(",", times.Select(t => "{\"Ts\":" + t + ",\"" + key + "\":\"m" + t + "\"}")) + "]}";

    [Fact]
    public void A_list_keeps_the_newest_items_up_to_the_setting_and_merges_by_time_after_dropping_the_oldest()
    {
        kit.Config.maxListItems = 3;
        // Four entries but three distinct times, so the limit of 3 drops nothing: "late" patches
        // Ts 5 in its place, and the order stays that of arrival, not of time.
        FacadeKit.Event("oE", "{\"Msgs\":[{\"Ts\":6},{\"Ts\":5},{\"Ts\":7},{\"Ts\":5,\"MsgKey\":\"late\"}]}");
        Assert.Equal([(6L, null), (5, "late"), (7, null)], kit.Data.EventItemLst.Select(e => (e.Ts, e.Message)));

        FacadeKit.Event("oWC", Msgs("Msg", 1, 2, 3, 4, 5));
        Assert.Equal([3L, 4, 5], kit.Data.WorldMessageItemLst.Select(m => m.Ts));

        // a dropped time comes back as a new item at the end; a kept one is updated in its place
        FacadeKit.Event("oWC", "{\"Msgs\":[{\"Ts\":1,\"Msg\":\"again\"},{\"Ts\":4,\"IsDel\":true}]}");
        // The notice takes its Ts from this clock. The push above turned 3, 4, 5 into 4, 5, 1, and
        // adding 9 drops the first item, giving 5, 1, 9. Oldest therefore means first in the list,
        // not lowest Ts.
        kit.Data.SetCurrentMillisecond(9);
        FacadeKit.Event("oMTF", "{\"Msg\":\"notice\",\"IsWC\":true}");
        Assert.Equal([(5L, "m5", false), (1, "again", false), (9, "notice", false)],
            kit.Data.WorldMessageItemLst.Select(m => (m.Ts, m.Message, m.IsDel)));

        FacadeKit.Event("oN", Msgs("MsgKey", 10, 11, 12, 13)); // past the two built-in items
        NetworkingAPI.GetEvent(0, 100);
        kit.Reply(Msgs("MsgKey", 20, 21, 22, 23));
        FacadeKit.Event("oM", "{\"Mails\":[" + string.Join(",", Enumerable.Range(1, 5).Select(i => Mail("m" + i, i))) + "]}");
        // The limit has left m3, m4 and m5, so the confirmation for m1 finds nothing, while m4 is
        // marked and stays in the list.
        NetworkingAPI.DeleteMail(["m1", "m4"]);
        kit.Reply("{\"MailIds\":[\"m1\",\"m4\"]}");
        Assert.Equal([11L, 12, 13], kit.Data.NewsMessageItemLst.Select(m => m.Ts));
        Assert.Equal([21L, 22, 23], kit.Data.EventItemLst.Select(e => e.Ts));
        Assert.Equal([("m3", false), ("m4", true), ("m5", false)], kit.Data.MailItemLst.Select(m => (m.MailId!, m.IsDel)));
    }

    [Fact]
    public void The_merges_follow_changes_made_to_the_lists_elsewhere()
    {
        FacadeKit.Event("oM", "{\"Mails\":[" + Mail("m1", 1) + "]}");
        FacadeKit.Event("oWC", Msgs("Msg", 1));
        kit.Data.MailItemLst.Clear(); // as the sign-out does
        // Inserting at the front moves Ts 1 from index 0 to 1, so a merge that trusted a
        // remembered position would patch the wrong item. Likewise m1, cleared above, must count
        // as new again.
        kit.Data.WorldMessageItemLst.Insert(0, new MessageItem { Ts = 7, Message = "local" });

        FacadeKit.Event("oM", "{\"Mails\":[" + Mail("m1", 1) + "]}");
        FacadeKit.Event("oWC", "{\"Msgs\":[{\"Ts\":7,\"Msg\":\"edited\"},{\"Ts\":1,\"IsDel\":true}]}");
        Assert.Equal(["m1"], kit.Data.MailItemLst.Select(m => m.MailId));
        Assert.Equal([(7L, "edited", false), (1, "m1", true)], kit.Data.WorldMessageItemLst.Select(m => (m.Ts, m.Message, m.IsDel)));
    }

    [Fact]
    public void Deletion_marks_follow_the_ids_the_server_confirms()
    {
        FacadeKit.Event("oM", "{\"Mails\":[" + Mail("m1", 1) + "," + Mail("m2", 2) + "]}");
        NetworkingAPI.DeleteMail(["m1", "m2"]);
        // Only the reply decides: m1 was requested but not confirmed and stays unmarked, the
        // repeated m2 does no harm, and the unknown id is skipped. One event covers the whole
        // reply.
        kit.Reply("{\"MailIds\":[\"m2\",\"m2\",\"gone\"]}");
        Assert.Equal([false, true], kit.Data.MailItemLst.Select(m => m.IsDel));
        Assert.Equal(["mail"], raised);
    }

    [Fact]
    public void Pings_count_up_and_a_top_message_joins_world_chat_only_when_marked()
    {
        NotificationManager.WorldChatPingCount = 0;
        FacadeKit.Event("pC");
        FacadeKit.Event("pN");
        FacadeKit.Event("pM");
        FacadeKit.Event("pM");
        // The news count was not reset, so its single ping shows as 10 + 1. Each "pM" raises both
        // mail counters.
        Assert.Equal((1, 11, 2, 2), (NotificationManager.WorldChatPingCount, NotificationManager.NewsPingCount,
            NotificationManager.MailPingCount, NotificationManager.MailNotificationCount));

        // The fraction is cut off, so the item's Ts is 5000.
        kit.Data.SetCurrentMillisecond(5000.7);
        FacadeKit.Event("oMTF", "{\"Msg\":\"notice\",\"IsWC\":false}");
        Assert.Empty(kit.Data.WorldMessageItemLst);
        FacadeKit.Event("oMTF", "{\"Msg\":\"notice\",\"IsWC\":true}");
        FacadeKit.Event("oMTF", "{\"Msg\":\"again\",\"IsWC\":true}"); // same server millisecond: not added twice
        // The second notice meets the same Ts and is dropped whole: the text stays "notice".
        var item = Assert.Single(kit.Data.WorldMessageItemLst);
        Assert.Equal((GameManager.AdminUserId, "notice", 5000L), (item.UserId, item.Message, item.Ts));
    }
}
