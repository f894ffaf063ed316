/*
 * Each operation packs its arguments into a DataObject and hands it to SendWithData with an
 * operation code and the caller's two callbacks. Where the reply also feeds a list in the data
 * center, a wrapper runs first: it merges, raises the list's update event, then calls the caller,
 * who therefore reads the merged list. The subscriptions take their counts from the ping counters
 * on NotificationManager, which GetMailNotificationCount can refill for mail. Without a data
 * center the merges are skipped, but the caller's callback still runs.
 */
namespace Networking;

/// <summary>
/// Configuration fetch, the world-chat, news and mail subscriptions with their merges, events, mail, lobby
/// presence, shop, rewards and hand logs. Replies other than the merges go to the caller unchanged.
/// </summary>
public static partial class NetworkingAPI
{
    /// <summary>The most messages a world-chat or news subscription asks to be replayed.</summary>
    public const int MaxSubscriptionCount = 10;

    /// <summary>
    /// The wanted types travel as one list under "ConfigTypes". Nothing is stored here, so the
    /// caller has to take the configuration out of the reply in its own callback.
    /// </summary>
    public static void GetConfig(List<DataObject> gsConfigTypes, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.GetConfig, new DataObject().Add("ConfigTypes", gsConfigTypes), onCallbackSuccess, onCallbackError);

    /// <summary>Asks for the messages announced since the last subscription; the badge clears before the reply.</summary>
    public static void SubscriberWorldChat(Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1)
    {
        // The counter must be read before the next line clears it, or the request would always ask
        // for 0 messages.
        var count = NotificationManager.WorldChatPingCount;
        // Clearing now rather than in the reply keeps pings that arrive while the request is under
        // way: they count up from 0 and are left for the next subscription.
        NotificationManager.WorldChatPingCount = 0;
        // The cap limits the replay, not the counter: 3 pings ask for 3 messages, 14 pings ask for
        // 10, and the 4 beyond the cap are not carried over to a later subscription.
        SendWithData(OperationCode.SubscriberWorldChat, new DataObject().AddNumber("Count", Math.Min(count, MaxSubscriptionCount)),
            WithWorldChatMerge(onCallbackSuccess), onCallbackError);
    }

    public static void UnSubscriberWorldChat(Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.UnSubscriberWorldChat, null, onCallbackSuccess, onCallbackError);

    public static void WorldChat(string msg, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.WorldChat, new DataObject().AddString("Msg", msg), onCallbackSuccess, onCallbackError);

    /// <summary>
    /// A page goes through the same merge as the subscription reply, so a message whose "Ts" is
    /// already held is updated in place and overlapping pages do not duplicate it.
    /// </summary>
    public static void GetWorldChat(int skip, int limit, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.GetWorldChat, Page(skip, limit), WithWorldChatMerge(onCallbackSuccess), onCallbackError);

    public static void SubscriberNews(Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1)
    {
        // News has its own counter, read and then cleared in the same order as world chat, so
        // subscribing to one leaves the other's badge alone.
        var count = NotificationManager.NewsPingCount;
        NotificationManager.NewsPingCount = 0;
        SendWithData(OperationCode.SubscriberNews, new DataObject().AddNumber("Count", Math.Min(count, MaxSubscriptionCount)),
            WithNewsMerge(onCallbackSuccess), onCallbackError);
    }

    public static void UnSubscriberNews(Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.UnSubscriberNews, null, onCallbackSuccess, onCallbackError);

    /// <summary>
    /// Pages of news carry their text under "MsgKey" and not "Msg", which is why they need the news
    /// wrapper: the world-chat one would leave the text of the new items unset.
    /// </summary>
    public static void GetNews(int skip, int limit, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.GetNews, Page(skip, limit), WithNewsMerge(onCallbackSuccess), onCallbackError);

    /// <summary>
    /// Events have no subscription among these operations, so this is the one request that merges
    /// them and the wrapper is written in place.
    /// </summary>
    public static void GetEvent(int skip, int limit, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.GetEvent, Page(skip, limit), r =>
        {
            // MergeEvents returns false only when "Msgs" is missing, and then no event is raised.
            // An empty "Msgs" list still counts as a merge and raises it, so handlers must cope
            // with an update that changed nothing.
            if (RootDataCenter is { } center && MergeEvents(center, r.ScriptData)) center.RaiseUpdateEventItem();
            onCallbackSuccess?.Invoke(r);
        }, onCallbackError);

    /// <summary>The mail subscription asks for every mail announced since the last one, without a cap.</summary>
    public static void SubscriberMail(Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1)
    {
        // Twenty-five announced mails ask for 25 here, where world chat would ask for 10. The
        // merged list is still cut to MaxListItems afterwards, so a large count does not make it
        // grow without bound.
        var count = NotificationManager.MailPingCount;
        NotificationManager.MailPingCount = 0;
        SendWithData(OperationCode.SubscriberMail, new DataObject().AddNumber("Count", count), WithMailMerge(onCallbackSuccess), onCallbackError);
    }

    public static void UnSubscriberMail(Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.UnSubscriberMail, null, onCallbackSuccess, onCallbackError);

    /// <summary>
    /// MergeMails skips a "MailId" it already holds instead of updating it. Fetching a page again
    /// adds the missing headers but does not refresh the known ones, and a mail marked deleted
    /// stays marked.
    /// </summary>
    public static void GetMail(int skip, int limit, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.GetMail, Page(skip, limit), WithMailMerge(onCallbackSuccess), onCallbackError);

    /// <summary>
    /// The detail is not written into the held mail item; it reaches the caller only through the
    /// reply.
    /// </summary>
    public static void GetDetailMail(string mailId, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.GetDetailMail, new DataObject().AddString("MailId", mailId), onCallbackSuccess, onCallbackError);

    /// <summary>
    /// The ids are sent as one batch. The held mail items are not changed by the reply, so a caller
    /// that shows their state has to act on it itself.
    /// </summary>
    public static void ReceiveMail(List<string> mailIdLst, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.ReceiveMail, new DataObject().Add("MailIds", mailIdLst), onCallbackSuccess, onCallbackError);

    /// <summary>Marks deleted the mails the server confirms in its reply, not the ones that were asked for.</summary>
    public static void DeleteMail(List<string> mailIdLst, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.DeleteMail, new DataObject().Add("MailIds", mailIdLst), r =>
        {
            // Without a "MailIds" list in the reply nothing is marked and no event is raised, even
            // if the request named mails. If 3 were asked for and 2 are confirmed, only those 2
            // are marked.
            if (RootDataCenter is { } center && r.ScriptData.GetStringList("MailIds") is { } confirmed)
            {
                // The mark is set on the item in place, so the list keeps its length and its
                // readers have to look at IsDel. It comes before the event because handlers should
                // already find the marks.
                MarkMailsDeleted(center, confirmed);
                center.RaiseUpdateMailItem();
            }

            onCallbackSuccess?.Invoke(r);
        }, onCallbackError);

    /// <summary>Both mail counters read 0 until the server's counts arrive; a failed count leaves them at 0.</summary>
    public static void GetMailNotificationCount(Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1)
    {
        // Both counters are cleared before the request goes out, so a count from an earlier call
        // is not shown while this one is pending or after it fails.
        NotificationManager.MailPingCount = 0;
        NotificationManager.MailNotificationCount = 0;
        SendWithData(OperationCode.GetMailNotificationCount, null, r =>
        {
            // A reply can reach the success callback with a non-zero "e". It must not fill the
            // counters, but the caller still receives it below.
            if (IsResultOk(r))
            {
                // This value becomes the "Count" of the next SubscriberMail: a "Total" of 7 makes
                // that subscription ask for 7 mails. Subscribing before this reply arrives would
                // ask only for pings counted since the clearing. A missing number reads as 0.
                NotificationManager.MailPingCount = r.ScriptData.GetInt("Total") ?? 0;
                NotificationManager.MailNotificationCount = r.ScriptData.GetInt("NotifyCount") ?? 0;
            }

            onCallbackSuccess?.Invoke(r);
        }, onCallbackError);
    }

    public static void JoinLobby(Action<OperationResponse>? onCallbackSuccess = null, Action<OperationResponse>? onCallbackError = null,
        int retryTime = 1) =>
        SendWithData(OperationCode.JoinLobby, null, onCallbackSuccess, onCallbackError);

    public static void LeaveLobby(Action<OperationResponse>? onCallbackSuccess = null, Action<OperationResponse>? onCallbackError = null,
        int retryTime = 1) =>
        SendWithData(OperationCode.LeaveLobby, null, onCallbackSuccess, onCallbackError);

    /// <summary>
    /// The pack is named by its id alone. The held currency is not changed here;
    /// HandlePlayerInfoChange is the code that patches it, so a caller should not add the purchase
    /// itself.
    /// </summary>
    public static void BuyCoinPack(int id, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.BuyCoinPack, Id(id), onCallbackSuccess, onCallbackError);

    public static void BuyGemPack(int id, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.BuyGemPack, Id(id), onCallbackSuccess, onCallbackError);

    public static void BuyChestPack(int id, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.BuyChestPack, Id(id), onCallbackSuccess, onCallbackError);

    /// <summary>
    /// The three ad variants send the same single "Id" as the plain purchases. Only the operation
    /// code tells them apart, so a wrong code here would still send a well-formed request.
    /// </summary>
    public static void BuyCoinPackWatchAds(int id, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.BuyCoinPackWatchAds, Id(id), onCallbackSuccess, onCallbackError);

    public static void BuyGemPackWatchAds(int id, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.BuyGemPackWatchAds, Id(id), onCallbackSuccess, onCallbackError);

    public static void BuyChestPackWatchAds(int id, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.BuyChestPackWatchAds, Id(id), onCallbackSuccess, onCallbackError);

    /// <summary>
    /// Operations without arguments pass null, which makes SendWithData leave the request's own
    /// scriptData as it is.
    /// </summary>
    public static void Spin(Action<OperationResponse>? onCallbackSuccess = null, Action<OperationResponse>? onCallbackError = null,
        int retryTime = 1) =>
        SendWithData(OperationCode.Spin, null, onCallbackSuccess, onCallbackError);

    public static void CheckInWeekly(Action<OperationResponse>? onCallbackSuccess = null, Action<OperationResponse>? onCallbackError = null,
        int retryTime = 1) =>
        SendWithData(OperationCode.CheckInWeekly, null, onCallbackSuccess, onCallbackError);

    /// <summary>
    /// The quest is not marked done locally. The Dones array is replaced as a whole by
    /// HandlePlayerInfoChange, which also runs the notification check.
    /// </summary>
    public static void ReceiveDailyQuest(int id, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.ReceiveDailyQuest, Id(id), onCallbackSuccess, onCallbackError);

    public static void ReceiveAchievement(int id, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.ReceiveAchievement, Id(id), onCallbackSuccess, onCallbackError);

    public static void GetFreeCoin(Action<OperationResponse>? onCallbackSuccess = null, Action<OperationResponse>? onCallbackError = null,
        int retryTime = 1) =>
        SendWithData(OperationCode.GetFreeCoin, null, onCallbackSuccess, onCallbackError);

    public static void GetFreeCoin3(Action<OperationResponse>? onCallbackSuccess = null, Action<OperationResponse>? onCallbackError = null,
        int retryTime = 1) =>
        SendWithData(OperationCode.GetFreeCoin3, null, onCallbackSuccess, onCallbackError);

    /// <summary>
    /// The code is sent exactly as given, with no trimming and no check for an empty text, so any
    /// tidying of typed input belongs to the caller.
    /// </summary>
    public static void EnterGiftCode(string giftCode, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.EnterGiftCode, new DataObject().AddString("GiftCode", giftCode), onCallbackSuccess, onCallbackError);

    /// <summary>
    /// The two hand-log requests use different keys: this one takes the user whose log is wanted,
    /// GetDetailHandLog takes a single hand's id.
    /// </summary>
    public static void GetPlayerHandLog(string userId, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.GetPlayerHandLog, new DataObject().AddString("UserId", userId), onCallbackSuccess, onCallbackError);

    public static void GetDetailHandLog(string handId, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.GetDetailHandLog, new DataObject().AddString("HandId", handId), onCallbackSuccess, onCallbackError);

    /// <summary>
    /// Both keys are written even when they are 0, unlike GetListRoom, which omits its defaults.
    /// Page(0, 10) gives "Skip" 0 and "Limit" 10.
    /// </summary>
    private static DataObject Page(int skip, int limit) => new DataObject().AddNumber("Skip", skip).AddNumber("Limit", limit);

    private static DataObject Id(int id) => new DataObject().AddNumber("Id", id);

    /// <summary>
    /// The returned callback is never null, even when the caller passed none, so the merge happens
    /// for callers that do not care about the reply.
    /// </summary>
    private static Action<OperationResponse> WithWorldChatMerge(Action<OperationResponse>? onSuccess) => r =>
    {
        if (RootDataCenter is { } center && MergeWorldChat(center, r.ScriptData)) center.RaiseUpdateWorldMessageItem();
        onSuccess?.Invoke(r);
    };

    private static Action<OperationResponse> WithNewsMerge(Action<OperationResponse>? onSuccess) => r =>
    {
        // The merge has to run first in this condition: its result decides whether the event is
        // raised, and the event's handlers read the list it has filled.
        if (RootDataCenter is { } center && MergeNews(center, r.ScriptData)) center.RaiseUpdateNewsMessageItem();
        onSuccess?.Invoke(r);
    };

    private static Action<OperationResponse> WithMailMerge(Action<OperationResponse>? onSuccess) => r =>
    {
        // The event is raised even if each header was already known, because MergeMails reports
        // that "Mails" was present, not that something was added.
        if (RootDataCenter is { } center && MergeMails(center, r.ScriptData)) center.RaiseUpdateMailItem();
        onSuccess?.Invoke(r);
    };

    /// <summary>Every static the operations and the dispatcher add, back to its start-of-run state (tests only).</summary>
    internal static void ResetOperationsForTests()
    {
        // Setting a callback to null drops all its subscribers at once, so a handler left by one
        // test is not called in the next. A new static callback must be added to this list. Room,
        // LocalPlayer and IsLooker are not reset here.
        OnLeaderClientKick = null;
        OnPlayerJoinRoom = null;
        OnPlayerLeaveRoom = null;
        OnLookerJoinRoom = null;
        OnLookerLeaveRoom = null;
        OnLeaderClientChange = null;
        OnRoomDestroy = null;
        OnRoomInfoChange = null;
        OnRoomCustomPropertiesChange = null;
        OnPlayerReady = null;
        OnStartRoom = null;
        OnUpdateRoom = null;
        OnEndRoom = null;
        OnSendRPC = null;
        OnWantDraw = null;
        OnDenyDraw = null;
        UIInvitePopup.ResetStaticsForTests();
    }
}
