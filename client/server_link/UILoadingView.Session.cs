/*
 * Turns the server's sign-in, room-entry and logout replies into client state and chooses the
 * screen that follows. A sign-in first sets the facade's session values, then fills the existing
 * player object through ApplyProfile and ApplyRewards, and then recounts the badges, which read
 * those values. It ends on the room screen or the main screen. LogoutSuccess undoes the session
 * part, and a permission reply that arrives after it is dropped because the stored ids no longer
 * match. RQ_UILoadingView forwards to the same methods.
 */
using Common;
using Networking;
using Platform;
using Tavrin;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;

/// <summary>
/// The session layer over the server facade: applying sign-in, room-entry and logout replies and ending a
/// session. These statics hold no state; they write the facade's session state, the signed-in player and the
/// staff permission list. Main thread only.
/// </summary>
public partial class UILoadingView
{
    /// <summary>Applies a sign-in or registration reply whose envelope code is 0.</summary>
    public static void CheckLoginResponse(OperationResponse response)
    {
        NetworkingAPI.IsNotifyDisconnect = false;
        UIManager.ShowLoading(false);
        var data = response.ScriptData;
        // A reply without "e" counts as success, here and in the room and logout checks.
        int e = data.GetInt("e") ?? 0;
        if (e != (int)LoginErrorCode.Ok)
        {
            // Codes listed here get a message box with their own text. Any other, such as 5
            // (ErrorWhenLoginApple), gives null and falls through to the general error banner.
            string? content = e switch
            {
                (int)LoginErrorCode.UserDoesNotExists => LocalizationConstanceId.user_does_not_exits_failed_title,
                (int)LoginErrorCode.ErrorWhenLoginFacebook => LocalizationConstanceId.facebook_login_failed_title,
                (int)LoginErrorCode.UserDoesExists => LocalizationConstanceId.username_exist_failed_title,
                (int)LoginErrorCode.UserHadBanned => LocalizationConstanceId.user_had_banned_failed_title,
                _ => null,
            };
            if (content != null)
                UIManager.MessageBox(LocalizationManager.GetText(LocalizationConstanceId.message_box_notification_popup_title),
                    LocalizationManager.GetText(content), true, null);
            else
                UIManager.MessageBanner(LocalizationManager.GetText(LocalizationConstanceId.error_title));
            return;
        }

        var root = GameManager.Instance;
        // IsExists is asked before the instance is used. Without a player object there is nothing
        // to fill, so the application quits before any session value is written.
        var user = GameManager.IsExists ? root?.DataCenter?.ApplicationUser : null;
        if (user == null)
        {
            Device.Quit();
            return;
        }

        NetworkingAPI.StopReconnectWait();
        string userId = data.GetString("UserId") ?? string.Empty;
        NetworkingAPI.IsAuthentication = true;
        NetworkingAPI.DisconnectRemain = NetworkingAPI.MAX_DISCONNECT;
        // The user id and session id must be stored before the permission request below, because
        // its callbacks compare them with the values captured here.
        NetworkingAPI.LastUserId = userId;
        NetworkingAPI.SessionId = data.GetString("SessionId") ?? string.Empty;

        user.UserId = userId;
        FirebaseManager.SetUserIdentifier(userId);
        user.Username = data.GetString("Username") ?? string.Empty;
        user.TsLastSeen = data.GetLong("TsLastSeen") ?? 0;
        // A missing role falls back to UserNonActivate, the same value a logout writes.
        user.UserRole = (UserRoleType)(data.GetInt("UserRole") ?? (int)UserRoleType.UserNonActivate);

        // grants of an earlier account or session never carry over to this one
        UIAdminToolPopupBase.ClearAdminPermission();
        // The role is compared as a number: values up to and including Moderazor request the
        // permission list, while higher ones keep the list just emptied.
        if ((int)user.UserRole <= (int)UserRoleType.Moderazor)
        {
            // the reply comes frames later: by then a logout or another sign-in may have ended this session,
            // and its grants must not fill (or a late failure empty) the list of the session that followed
            string sessionId = NetworkingAPI.SessionId;
            // Both ids are needed: the user id alone would not tell two sessions of the same
            // account apart. After a logout the stored ids are empty, so a late reply fails the
            // comparison.
            bool stillThisSession() => NetworkingAPI.LastUserId == userId && NetworkingAPI.SessionId == sessionId;
            NetworkingAPI.GetAdminPermission(userId,
                r => { if (stillThisSession()) UIAdminToolPopupBase.OnGetAdminPermissionSuccess(r); },
                r => { if (stillThisSession()) UIAdminToolPopupBase.OnGetAdminPermissionError(r); });
        }

        ApplyProfile(user, data);

        UIManager.HideAllPopup();
        UIManager.HideAllView();

        // Must come before the recounts below, which read the quest and achievement progress and
        // the Dones arrays written here. The experience that one achievement row uses was already
        // set by ApplyProfile.
        ApplyRewards(user, data);

        // The null-forgiving mark holds because a non-null user was reached through root.
        root!.ConfigGame?.UpdateConfig();
        NetworkingAPI.GetFriend();
        NetworkingAPI.GetMailNotificationCount();
        NetworkingAPI.GetEvent(0, 100);
        IAPManager.CheckOldReceipt();
        CheckDailyQuestNotification();
        CheckAchievementNotification();

        // The room screen needs both an "OldRoom" object and its acceptance by SetRoomData. If
        // either is missing, the player lands on the main screen.
        if (data.GetDataObject("OldRoom") is { } oldRoom && NetworkingAPI.SetRoomData(oldRoom))
        {
            UIManager.HideAllView();
            UIManager.HideAllPopup();
            UIManager.ShowView(UIViewConstanceId.UIInroomView, null);
        }
        else
        {
            UIManager.ShowView(UIViewConstanceId.UIMainScreenView, null);
        }
    }

    /// <summary>Applies a room-entry reply; for "e" 0 the facade has already built the joined room.</summary>
    public static void CheckRoomResponse(OperationResponse response)
    {
        var data = response.ScriptData;
        int e = data.GetInt("e") ?? 0;
        // Being in a room already is treated as a successful entry when the reply carries that
        // room: it is built here and "e" is rewritten to 0. Without the room only the banner is
        // shown.
        if (e == (int)RoomErrorCode.UserInRoom)
        {
            if (data.GetDataObject("Room") is not { } room)
            {
                UIManager.MessageBanner(LocalizationManager.GetText(LocalizationConstanceId.user_inroom_failed_title));
                return;
            }
            // A room that SetRoomData does not accept leaves the current screen as it is.
            if (!NetworkingAPI.SetRoomData(room)) return;
            e = (int)RoomErrorCode.Ok;
        }

        if (e == (int)RoomErrorCode.Ok)
        {
            UIManager.HideAllView();
            UIManager.HideAllPopup();
            UIManager.ShowView(UIViewConstanceId.UIInroomView, null);
            return;
        }

        // Codes without a text of their own, for example 7 (UnknownError) or 100 (FightBan), show
        // the general error title.
        UIManager.MessageBanner(LocalizationManager.GetText(RoomErrorText(e)));
    }

    /// <summary>The banner text of a failed room entry.</summary>
    public static string RoomErrorText(int e) => e switch
    {
        (int)RoomErrorCode.UserInRoom => LocalizationConstanceId.user_inroom_failed_title,
        (int)RoomErrorCode.RoomDoesNotExists or (int)RoomErrorCode.RoomDoesNotOpen => LocalizationConstanceId.room_not_exist_failed_title,
        (int)RoomErrorCode.PasswordWrong => LocalizationConstanceId.room_password_not_correct_failed_title,
        (int)RoomErrorCode.RoomFull => LocalizationConstanceId.room_full_failed_title,
        (int)RoomErrorCode.UserNotEnoughtCoin => LocalizationConstanceId.user_not_enought_coin_to_join_room_failed_title,
        _ => LocalizationConstanceId.error_title,
    };

    /// <summary>With no reply, or a reply whose "e" is 0, ends the session.</summary>
    public static void CheckLogoutResponse(OperationResponse? response)
    {
        // A null reply counts as a finished logout, so the player can leave without an answer from
        // the server. A non-zero "e" keeps the session and all its data.
        if (response == null || (response.ScriptData.GetInt("e") ?? 0) == 0) LogoutSuccess();
    }

    /// <summary>
    /// Ends the session and returns to the loading screen. The session id, the joined room and the account's own
    /// lists (mail headers, friends) go too, so that the next account on this device sees nothing of this one.
    /// </summary>
    public static void LogoutSuccess()
    {
        // The facade's values are cleared whether or not a GameManager exists; only the player
        // data below depends on it.
        NetworkingAPI.IsAuthentication = false;
        NetworkingAPI.LastUserId = string.Empty;
        NetworkingAPI.SessionId = string.Empty;
        NetworkingAPI.Room = null;
        NetworkingAPI.LocalPlayer = null;
        NetworkingAPI.IsLooker = false;

        var root = GameManager.IsExists ? GameManager.Instance : null;
        if (root?.DataCenter is { } center)
        {
            center.ApplicationUser.UserId = string.Empty;
            center.ApplicationUser.UserRole = UserRoleType.UserNonActivate;
            // The lists are emptied in place and the matching Raise call follows each clear, so
            // whatever reacts to it finds the list already empty.
            center.MailItemLst.Clear();
            center.RaiseUpdateMailItem();
            center.FriendDic.Clear();
            center.RaiseUpdateFriendDic();
        }

        CurrencyEffectManager.OnLogoutSuccess();
        FirebaseManager.SetUserIdentifier(string.Empty);
        FacebookManager.Logout();

        UIManager.HideAllView();
        UIManager.HideAllPopup();
        UIManager.ShowView(UIViewConstanceId.UILoadingView, null);

        UIAdminToolPopupBase.ClearAdminPermission();
    }

    /// <summary>
    /// Writes into the existing player object instead of replacing it. A newly added field
    /// therefore needs a line here with a default, or it would keep the value of the previous
    /// account.
    /// </summary>
    private static void ApplyProfile(ApplicationUser user, DataObject data)
    {
        // If the section is missing, Required returns an empty object, every read below gives
        // null, and the four amounts become 0. The other sections work the same way.
        var currency = Required(data, "UserCurrency");
        user.UserCurrency.XGem = currency.GetInt("XGem") ?? 0;
        user.UserCurrency.Coin = currency.GetLong("Coin") ?? 0;
        user.UserCurrency.Gem = currency.GetInt("Gem") ?? 0;
        user.UserCurrency.Exp = currency.GetInt("Exp") ?? 0;

        var stats = Required(data, "UserStatistics");
        user.UserStatistics.MMR = stats.GetInt("MMR") ?? 0;
        user.UserStatistics.DailyMMR = stats.GetInt("DailyMMR") ?? 0;
        user.UserStatistics.WinClassic = stats.GetInt("WinClassic") ?? 0;
        user.UserStatistics.LoseClassic = stats.GetInt("LoseClassic") ?? 0;
        user.UserStatistics.ByClassic = stats.GetInt("ByClassic") ?? 0;
        user.UserStatistics.WinHide = stats.GetInt("WinHide") ?? 0;
        user.UserStatistics.LoseHide = stats.GetInt("LoseHide") ?? 0;
        user.UserStatistics.ByHide = stats.GetInt("ByHide") ?? 0;

        var avatar = Required(data, "UserAvatar");
        // The cast does not check the number, so a value the enum does not name is stored as it
        // came.
        user.UserAvatar.AvatarType = (UserAvatarType)(avatar.GetInt("AvatarType") ?? 0);
        user.UserAvatar.Value = avatar.GetString("Value") ?? string.Empty;
        // The frame and the two names are read from the top level of the reply, not from the
        // avatar section.
        user.UserFrame.Value = data.GetInt("UserFrame") ?? 0;
        user.DisplayName = data.GetString("DisplayName") ?? string.Empty;
        user.Fullname = data.GetString("Fullname") ?? string.Empty;

        var external = Required(data, "UserExternal");
        user.UserExternal.DeviceId = external.GetString("DeviceId") ?? string.Empty;
        user.UserExternal.FacebookId = external.GetString("FacebookId") ?? string.Empty;
        user.UserExternal.GoogleId = external.GetString("GoogleId") ?? string.Empty;
        user.UserExternal.AppleUserId = external.GetString("AppleUserId") ?? string.Empty;

        if (Required(data, "UserBan").GetDataObject("Chat") is { } chat)
        {
            user.UserBan.BanChat.IsBan = chat.GetBoolean("IsBan") ?? false;
            user.UserBan.BanChat.TsExpire = chat.GetLong("TsExpire") ?? 0;
        }

        var email = Required(data, "UserEmail");
        user.UserEmail.IsConfirm = email.GetBoolean("IsConfirm") ?? false;
        user.UserEmail.Value = email.GetString("Value") ?? string.Empty;

        user.TsBirthday = data.GetLong("TsBirthday") ?? 0;
        user.TsCreate = data.GetLong("TsCreate") ?? 0;
        user.IPAddressCreate = data.GetString("IPAddressCreate") ?? string.Empty;
        // The item lists are refilled rather than reassigned, so code holding a reference to one
        // of them sees the new content.
        FillDistinct(user.AvatarItem, RequiredInts(data, "AvatarItem"));
        FillDistinct(user.FrameItem, RequiredInts(data, "FrameItem"));

        // Times are stored exactly as sent, without conversion to local time; a missing one
        // becomes 0.
        user.TsNextSpin = data.GetLong("TsNextSpin") ?? 0;
        user.TsNextFreeCoin2 = data.GetLong("TsNextFreeCoin2") ?? 0;
        user.TsNextFreeCoin3 = data.GetLong("TsNextFreeCoin3") ?? 0;
        user.TsNextFreeCoin = data.GetLong("TsNextFreeCoin") ?? 0;
        user.TsNextFreeGem = data.GetLong("TsNextFreeGem") ?? 0;
        user.TsNextFreeChest = data.GetLong("TsNextFreeChest") ?? 0;
    }

    private static void ApplyRewards(ApplicationUser user, DataObject data)
    {
        var weekly = Required(data, "UserWeeklyReward");
        user.UserWeeklyReward.RewardId = weekly.GetInt("RewardId") ?? 0;
        user.UserWeeklyReward.TsNextReward = weekly.GetLong("TsNextReward") ?? 0;

        var quest = Required(data, "UserDailyQuest");
        // The keys "1" to "4" match the quest row ids that CheckDailyQuestNotification compares
        // with each row's target amount.
        user.UserDailyQuest._1 = quest.GetInt("1") ?? 0;
        user.UserDailyQuest._2 = quest.GetInt("2") ?? 0;
        user.UserDailyQuest._3 = quest.GetInt("3") ?? 0;
        user.UserDailyQuest._4 = quest.GetInt("4") ?? 0;
        user.UserDailyQuest.TsNextReset = quest.GetLong("TsNextReset") ?? 0;
        // Built anew at each sign-in, with an absent list read as empty. The length matters as
        // well as the ids: with rows 0 to 4 taken, it is 5 and the recount treats row 5 as
        // claimable.
        user.UserDailyQuest.Dones = (quest.GetDataObjectList("Dones") ?? [])
            .Select(d => new UserDailyQuest.UserDailyQuestDone { Id = d.GetInt("Id") ?? 0 }).ToArray();

        var achievement = Required(data, "UserAchievement");
        user.UserAchievement._0 = achievement.GetInt("0") ?? 0;
        user.UserAchievement._1 = achievement.GetInt("1") ?? 0;
        user.UserAchievement._2 = achievement.GetInt("2") ?? 0;
        user.UserAchievement._3 = achievement.GetInt("3") ?? 0;
        // Each entry marks one step of one achievement as taken. Entries (2, 0) and (2, 1) mark
        // steps 0 and 1 of row 2, so the recount looks at the first step of that row with another
        // id. An entry needs both numbers to match a step.
        user.UserAchievement.Dones = (achievement.GetDataObjectList("Dones") ?? [])
            .Select(d => new UserAchievement.UserAchievementDone { Id = d.GetInt("Id") ?? 0, ChildId = d.GetInt("ChildId") ?? 0 })
            .ToArray();

        // Unlike the item lists, this one may be absent without a log entry, and the player's list
        // is replaced instead of refilled.
        user.FtbGem = data.GetIntList("FtbGem") ?? new List<int>();
    }

    // A reply that lacks a required part is the server's fault: it is logged and read as empty, so that no value of
    // an earlier account survives it.
    private static DataObject Required(DataObject data, string key)
    {
        // Never returns null, so callers can read fields from the result directly and apply their
        // own defaults.
        if (data.GetDataObject(key) is { } found) return found;
        xDebug.LogError("Sign-in reply without \"" + key + "\"; read as empty");
        return new DataObject();
    }

    private static List<int> RequiredInts(DataObject data, string key)
    {
        // A list that is present but empty is accepted without a log entry; only an absent one is
        // reported.
        if (data.GetIntList(key) is { } found) return found;
        xDebug.LogError("Sign-in reply without the list \"" + key + "\"; read as empty");
        return [];
    }

    private static void FillDistinct(List<int> target, List<int> values)
    {
        // The two arguments must be different lists, since clearing the target would otherwise
        // empty the values too. Order of first appearance is kept: 3, 1, 3 becomes 3, 1. Contains
        // scans the whole target for each value, which suits short lists.
        target.Clear();
        foreach (int v in values)
            if (!target.Contains(v)) target.Add(v);
    }
}

/// <summary>The second edition's loading screen carries the same session operations; they are these, written once.</summary>
public partial class RQ_UILoadingView
{
    /// <summary>
    /// Forwards without any logic of its own, so a change to the sign-in handling in UILoadingView
    /// takes effect for both classes.
    /// </summary>
    public static void CheckLoginResponse(OperationResponse response) => UILoadingView.CheckLoginResponse(response);

    public static void CheckRoomResponse(OperationResponse response) => UILoadingView.CheckRoomResponse(response);

    /// <summary>
    /// Null is passed on unchanged and ends the session there as well.
    /// </summary>
    public static void CheckLogoutResponse(OperationResponse? response) => UILoadingView.CheckLogoutResponse(response);

    public static void LogoutSuccess() => UILoadingView.LogoutSuccess();

    /// <summary>
    /// The recounts write the same NotificationManager counters whichever class they are called
    /// through.
    /// </summary>
    public static void CheckDailyQuestNotification() => UILoadingView.CheckDailyQuestNotification();

    public static void CheckAchievementNotification() => UILoadingView.CheckAchievementNotification();

    public static void CheckMailNotification() => UILoadingView.CheckMailNotification();
}
