/*
 * Builds the requests about other players and turns their replies into shared or freshly made
 * objects. The plain requests pass the caller's two actions straight to SendWithData, while the
 * summary, profile, friend list and presence look-ups wrap the success action to read the reply
 * first. Shared state is reached through RootGameCache and RootDataCenter, either of which may be
 * null; the request is then still sent, but nothing is stored. GetUserUnit adds entries to the
 * summary cache, whereas GetUserBase and GetOnlineStatus only refresh an entry that is already
 * there. Cached summaries are changed in place, so whoever holds one sees later updates.
 */
using Common;
using Tavrin;

namespace Networking;

/// <summary>Other players' summaries and profiles, leaderboards, friends, invitations and reports.</summary>
public static partial class NetworkingAPI
{
    /// <summary>
    /// Null while there is no GameManager or it has no cache. Replies come later than the call, so
    /// the callbacks read this again instead of keeping the earlier value, and each use has to
    /// accept null.
    /// </summary>
    private static GameCache? RootGameCache => GameManager.IsExists ? GameManager.Instance?.GameCache : null;

    /// <summary>
    /// A player's summary from the run-long cache. On a miss a placeholder is cached and handed out at once and
    /// filled when the reply comes; a failed look-up drops it from the cache so that the next call asks again.
    /// </summary>
    public static void GetUserUnit(string userId, out UserUnit userUnit, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1)
    {
        // A hit needs a cell that holds data; a cell whose Data is null counts as a miss and goes
        // on to the request.
        var cache = RootGameCache?.UserUnitCache;
        if (cache is not null && cache.TryGetValue(userId, out var cell) && cell.Data is { } cached)
        {
            // A hit answers through the out parameter alone: nothing is sent and neither action
            // runs. The object may still be a placeholder whose reply is on its way.
            userUnit = cached;
            return;
        }

        // Only the id is known yet. The reply writes into this same object, so the caller's
        // reference and the cached cell share one instance.
        var placeholder = new UserUnit { UserId = userId };
        if (cache is not null)
        {
            // an empty cell may have waiters: giving it the placeholder lets them bind to it
            if (cache.TryGetValue(userId, out var empty)) empty.Data = placeholder;
            else cache[userId] = new CacheItem<UserUnit>(placeholder);
        }
        // The callbacks below capture the local placeholder, because C# does not let a lambda or
        // local function use an out parameter.
        userUnit = placeholder;

        // Serves both failure routes: the error action given to SendWithData and a reply that
        // arrives with a failing result.
        void Fail(OperationResponse response)
        {
            // The identity test removes only this call's own placeholder. If the entry was dropped
            // and asked for again meanwhile, the cell holds another object, which stays.
            if (RootGameCache?.UserUnitCache is { } c && c.TryGetValue(userId, out var mine) && ReferenceEquals(mine.Data, placeholder))
            {
                c.Remove(userId);
            }

            // The count covers all attempts, not just the extra ones: 3 sends again with 2 and
            // then with 1, and the third failure reaches the error action. The entry has to be
            // gone before the new call, which would otherwise take the placeholder for a hit and
            // return without sending.
            if (retryTime > 1) GetUserUnit(userId, out _, onCallbackSuccess, onCallbackError, retryTime - 1);
            else onCallbackError?.Invoke(response);
        }

        SendWithData(OperationCode.GetUserUnit, new DataObject().AddString("UserId", userId), response =>
        {
            if (!IsResultOk(response))
            {
                Fail(response);
                return;
            }

            // A missing object reads as absent: the fill completes, so no half-filled summary stays cached.
            var d = response.ScriptData;
            placeholder.DisplayName = d.GetString("DisplayName") ?? string.Empty;
            placeholder.IsOnline = d.GetBoolean("IsOnline") ?? false;
            // Without an avatar object the placeholder keeps the avatar it was made with.
            if (d.GetDataObject("UserAvatar") is { } avatar)
            {
                placeholder.UserAvatar.AvatarType = (UserAvatarType)(avatar.GetInt("AvatarType") ?? 0);
                placeholder.UserAvatar.Value = avatar.GetString("Value") ?? "0";
            }

            if (d.GetDataObject("UserCurrency") is { } currency) placeholder.UserCurrency.Exp = currency.GetInt("Exp") ?? 0;
            placeholder.UserFrame.Value = d.GetInt("UserFrame") ?? 0;
            onCallbackSuccess?.Invoke(response);
        }, Fail);
    }

    /// <summary>
    /// A player's profile. A reply whose "e" is not 0, or that lacks one of its three objects, goes to the
    /// error action, so the caller always hears back.
    /// </summary>
    public static void GetUserBase(string userId, bool getRankMMR, Action<UserBase>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1)
    {
        // Each call sends a request and builds a new object from the reply; the cache is never
        // used as the answer.
        SendWithData(OperationCode.GetUserBase, new DataObject().AddString("UserId", userId).Add("GetRankMMR", getRankMMR), response =>
        {
            var d = response.ScriptData;
            var avatar = d.GetDataObject("UserAvatar");
            var currency = d.GetDataObject("UserCurrency");
            var statistics = d.GetDataObject("UserStatistics");
            // The three objects are read before the result is checked, so a failed reply and an
            // incomplete one leave by the same route.
            if (!IsResultOk(response) || avatar is null || currency is null || statistics is null)
            {
                // Logs just the odd case of a good result with an object missing; an ordinary
                // failure goes to the error action without this line.
                if (IsResultOk(response)) xDebug.LogError("Profile reply without its objects: " + response);
                onCallbackError?.Invoke(response);
                return;
            }

            var user = new UserBase { UserId = userId, DisplayName = d.GetString("DisplayName") ?? string.Empty };
            ApplyPresence(user, d);
            user.UserAvatar.AvatarType = (UserAvatarType)(avatar.GetInt("AvatarType") ?? 0);
            user.UserAvatar.Value = avatar.GetString("Value") ?? "0";
            user.UserFrame.Value = d.GetInt("UserFrame") ?? 0;
            user.UserCurrency.Exp = currency.GetInt("Exp") ?? 0;
            var s = user.UserStatistics;
            s.MMR = statistics.GetInt("MMR") ?? 0;
            s.WinClassic = statistics.GetInt("WinClassic") ?? 0;
            s.LoseClassic = statistics.GetInt("LoseClassic") ?? 0;
            s.ByClassic = statistics.GetInt("ByClassic") ?? 0;
            s.WinHide = statistics.GetInt("WinHide") ?? 0;
            s.LoseHide = statistics.GetInt("LoseHide") ?? 0;
            s.ByHide = statistics.GetInt("ByHide") ?? 0;
            // Rank sits beside the statistics object, not in it. -1 marks a rank that was asked
            // for but not sent; when it was not asked for, Rank keeps its initial value.
            if (getRankMMR) s.Rank = d.GetInt("Rank") ?? -1;

            // The caller is served before the cached summary is refreshed, so an action that reads
            // the cache still finds the earlier values.
            onCallbackSuccess?.Invoke(user);

            // Only an entry that already holds data is updated; a profile look-up never adds one.
            if (RootGameCache?.UserUnitCache is { } cache && cache.TryGetValue(userId, out var cell) && cell.Data is { } unit)
            {
                unit.DisplayName = user.DisplayName;
                unit.UserAvatar.AvatarType = user.UserAvatar.AvatarType;
                unit.UserAvatar.Value = user.UserAvatar.Value;
                unit.UserCurrency.Exp = user.UserCurrency.Exp;
                unit.RoomId = user.RoomId;
                unit.IsOnline = user.IsOnline;
                unit.TsLastSeen = user.TsLastSeen;
            }
        }, onCallbackError);
    }

    /// <summary>A player in a room is online and was last seen now, whatever the other keys say.</summary>
    private static void ApplyPresence(UserUnit user, DataObject d)
    {
        // RoomId comes first because the next two lines build on it. RoomId 7 with IsOnline false
        // gives online and TsLastSeen 0; no RoomId, IsOnline false and TsLastSeen 5000 give room
        // -1, offline and 5000. A missing last-seen time also reads 0, so 0 alone does not prove
        // that the player is online.
        user.RoomId = d.GetInt("RoomId") ?? -1;
        user.IsOnline = user.RoomId != -1 || (d.GetBoolean("IsOnline") ?? false);
        user.TsLastSeen = user.IsOnline ? 0 : d.GetLong("TsLastSeen") ?? 0;
    }

    /// <summary>
    /// The reply is passed on unread, so the caller takes the rows from the response itself.
    /// </summary>
    public static void GetLeaderboard(int userCurrencyType, int skip, int limit, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.GetLeaderboard, new DataObject()
            .AddNumber("Type", userCurrencyType)
            .AddNumber("Skip", skip)
            .AddNumber("Limit", limit), onCallbackSuccess, onCallbackError);

    public static void GetOldDailyMMRLeaderboard(string date, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.GetOldDailyMMRLeaderboard, new DataObject().AddString("Date", date), onCallbackSuccess, onCallbackError);

    /// <summary>
    /// Refills the friend dictionary. A reply without "FriendLst" keeps the dictionary as it was; the caller is
    /// called in every case.
    /// </summary>
    public static void GetFriend(Action<OperationResponse>? onCallbackSuccess = null, Action<OperationResponse>? onCallbackError = null,
        int retryTime = 1) =>
        SendWithData(OperationCode.GetFriend, null, response =>
        {
            // Null means that the key is absent. An empty list passes the test below and empties
            // the dictionary.
            var friends = response.ScriptData.GetDataObjectList("FriendLst");
            if (friends is not null && RootDataCenter is { } center)
            {
                center.FriendDic.Clear();
                foreach (var element in friends)
                {
                    // Elements without an id share the empty key, and for a repeated id the last
                    // element wins, because the indexer overwrites where Add would throw.
                    var userId = element.GetString("UserId") ?? string.Empty;
                    // Kept nullable because absence has a meaning: no Status gives
                    // FriendStatus.Friend with CanDelete false, while a Status that is present is
                    // cast as it came and sets CanDelete to true.
                    var status = element.GetInt("Status");
                    center.FriendDic[userId] = new FriendItem
                    {
                        UserId = userId,
                        FriendStatus = (FriendStatus)(status ?? (int)FriendStatus.Friend),
                        CanDelete = status is not null,
                    };
                }

                // Raised once after the loop and before the caller's action, so both find the
                // finished dictionary.
                center.RaiseUpdateFriendDic();
            }

            onCallbackSuccess?.Invoke(response);
        }, onCallbackError);

    public static void FindPlayer(string keyword, int skip, int limit, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.FindPlayer, SearchData(keyword, skip, limit), onCallbackSuccess, onCallbackError);

    public static void FindPlayerOnline(string keyword, int skip, int limit, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.FindPlayerOnline, SearchData(keyword, skip, limit), onCallbackSuccess, onCallbackError);

    /// <summary>
    /// Both player searches send these same three keys, so a change here reaches both.
    /// </summary>
    private static DataObject SearchData(string keyword, int skip, int limit) =>
        new DataObject().AddString("KeyWord", keyword).AddNumber("Skip", skip).AddNumber("Limit", limit);

    /// <summary>
    /// Leaves the friend dictionary as it is; GetFriend is what refills it.
    /// </summary>
    public static void AddFriend(string friendId, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.AddFriend, new DataObject().AddString("FriendId", friendId), onCallbackSuccess, onCallbackError);

    public static void UnFriend(string friendId, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.UnFriend, new DataObject().AddString("FriendId", friendId), onCallbackSuccess, onCallbackError);

    /// <summary>
    /// Carries only the friend's id; the room is not part of the request.
    /// </summary>
    public static void InviteJoinRoom(string friendId, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.InviteJoinRoom, new DataObject().AddString("FriendId", friendId), onCallbackSuccess, onCallbackError);

    /// <summary>A friend's presence; only a reply whose "e" is 0 updates the cached summary.</summary>
    public static void GetOnlineStatus(string friendId, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.GetOnlineStatus, new DataObject().AddString("FriendId", friendId), response =>
        {
            // Without a cached summary the reply is only passed on. With one, the room, online
            // state and last-seen time are overwritten together and the rest stays.
            if (IsResultOk(response) && RootGameCache?.UserUnitCache is { } cache && cache.TryGetValue(friendId, out var cell) && cell.Data is { } unit)
            {
                ApplyPresence(unit, response.ScriptData);
            }

            // Runs whatever the result code says, so the caller has to check it in the response.
            onCallbackSuccess?.Invoke(response);
        }, onCallbackError);

    public static void GetLobbyPlayer(int skip, int limit, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.GetLobbyPlayer, new DataObject().AddNumber("Skip", skip).AddNumber("Limit", limit),
            onCallbackSuccess, onCallbackError);

    public static void ReportUser(string userId, int type, string other, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.ReportUser, new DataObject()
            .AddString("UserId", userId)
            .AddString("Other", other)
            .AddNumber("Type", type), onCallbackSuccess, onCallbackError);
}
