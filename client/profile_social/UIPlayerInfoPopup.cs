/*
 * Shows one player's profile and keeps it current while the popup is open. OnCustomShow takes the
 * user id, sets up what depends on whose profile it is, then draws a cached profile or sends a
 * fetch; both end in RefreshFromHeld, which subscribes to the profile's events and runs the Update
 * methods once. From then on each event redraws its own field. The profile cache and the fetch
 * deadlines are static and outlive the popup, so replies are matched against userId and
 * subscriptions are removed before the held profile changes. RefreshButtons derives the friend,
 * invite and watch buttons anew from the friend list and the held profile, and the Press handlers
 * check their conditions again before they act.
 */
using Common;
using Config;
using Networking;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;

/// <summary>
/// One player's profile: name, avatar and frame, level, rating with its rank badge, leaderboard place, today's
/// top place and the game counters of both modes. Another player's profile offers the friend actions, an
/// invitation, watching his game, a report, his hand logs and, for staff, the staff menu; the own profile offers
/// logout and leads to the avatar chooser. Fetched profiles stay cached for the run; one fetched in the last
/// 300 s is shown without a new fetch.
/// </summary>
public partial class UIPlayerInfoPopup : UIPopupBase
{
    public const string AnalyticsScreen = "UIPlayerInfoPopup";

    /// <summary>Seconds during which a fetched (or requested) profile is not fetched again.</summary>
    public const double TIMER_GET_USER_BASE = 300;

    /// <summary>Throttle of the invitation ring.</summary>
    public const double RingUpdateSeconds = 0.1;

    /// <summary>The daily top places shown: a medal for the first three, "TOP n" up to 1000.</summary>
    public const int DailyTopLimit = 1000;

    public Text? displayNameTxt;
    public Image? avatarImg;
    public Image? frameImg;
    public Text? levelTxt;
    public Image? levelSlider;
    public Text? expTxt;
    public Text? mmrTxt;
    public Text? rankTxt;
    /// <summary>
    /// In the three counter arrays index 0 is the classic mode and 1 the hide mode; the layout
    /// fills them in that order.
    /// </summary>
    public Text?[] winTxts = new Text?[2];
    public Text?[] loseTxts = new Text?[2];
    public Text?[] byTxts = new Text?[2];
    public Node? friendTransf;
    public Button? logoutBtn;
    /// <summary>
    /// The player the popup is meant to show now. It changes at once on a show, before any data
    /// arrives, so replies compare their own id with it. It is empty until the first show, and the
    /// handlers that need an id then do nothing.
    /// </summary>
    public string userId = string.Empty;
    /// <summary>
    /// The profile on display, or null while waiting for one. For a moment in OnCustomShow it can
    /// still be the previous player's, which is why users of it compare its UserId with userId
    /// first.
    /// </summary>
    public UserBase? userBase;
    public Image? isOnlineImg;
    public Button? inviteBtn;
    public Button? seeBtn;
    public Button? addFriendBtn;
    public Button? cancelAddFriendBtn;
    public Button? acceptFriendBtn;
    public Button? denyFriendBtn;
    public Button? unFriendBtn;
    public Node? facebookImg;
    public UILoadingController? uiLoadingController;
    public Text? rankNameTxt;
    /// <summary>
    /// The badge shown last. It stays set even while hidden, since ShowBadge takes the parent and
    /// position for the next badge from it.
    /// </summary>
    public UIRankItemAnimatorController? uiRankItemAnimatorController;
    /// <summary>
    /// Badges already made, by rank row id, so that a rank seen before is switched on again and not
    /// instantiated twice.
    /// </summary>
    public Dictionary<int, UIRankItemAnimatorController> uiRankItemAnimatorControllerDic = new();
    public Image? timeoutImg;
    /// <summary>
    /// Engine time at which this player may be invited again; 0 or any past time means now.
    /// </summary>
    public double timeout;
    public Button? adminToolBtn;
    public Button? editBtn;
    public Node? dailyMMRTransf;
    public Image? dailyRankImg;
    public Text? dailyRankTxt;
    public double nextTimeUpdate;

    /// <summary>Reporting is offered for other players only.</summary>
    public Button? reportBtn;

    /// <summary>The holder of the rank badges; the first badge is placed in it.</summary>
    public Node? rankBadgeHolder;

    /// <summary>User id to the engine time until which that profile counts as fresh; written when a fetch is sent.</summary>
    public static Dictionary<string, double> timerGetUserBaseDic = new(StringComparer.Ordinal);

    /// <summary>The profile cache of this popup's edition.</summary>
    protected virtual Dictionary<string, UserBase> Profiles => UserBaseDic;

    /// <summary>The fetch deadlines of this popup's edition.</summary>
    protected virtual Dictionary<string, double> Deadlines => timerGetUserBaseDic;

    /// <summary>Whether the role decides the staff button (the second edition has none).</summary>
    protected virtual bool HasStaffButton => true;

    /// <summary>
    /// Seconds since the engine started, so the deadlines compared with it have a meaning within
    /// this run alone.
    /// </summary>
    private static double Now => Time.TimeSinceStart;

    /// <summary>
    /// Null until the game manager and its data exist; comparisons with it then come out as "not
    /// the own profile" and "not staff".
    /// </summary>
    private static ApplicationUser? Me => GameManager.IsExists ? GameManager.Instance?.DataCenter?.ApplicationUser : null;

    private static DataCenter? Center => GameManager.IsExists ? GameManager.Instance?.DataCenter : null;

    /// <summary>Whether the profile shown is the signed-in player's own (the logout button tells).</summary>
    public bool IsOwnProfile => logoutBtn != null && logoutBtn.Node.ActiveSelf;

    public override void OnCustomShow(object?[] instantiateData)
    {
        // Without a string id as first argument the popup is left as it was, with no change to its
        // player or subscriptions.
        if (instantiateData.Length == 0 || instantiateData[0] is not string id) return;
        userId = id;
        // This has to come before userBase is replaced below: Unsubscribe works on the held
        // profile, and the old one would otherwise keep calling this popup.
        Unsubscribe();
        RefreshDailyTop();
        // The cooldowns live in a dictionary shared with the invite controller, so one that
        // started earlier goes on here, even if other profiles were shown in between.
        timeout = UIInvitePlayerItemController.InviteUserTimeOut.TryGetValue(userId, out var until) ? until : 0;
        // On a cache miss userBase still holds the previous player's profile; the holdsThisPlayer
        // check further down catches that.
        if (Profiles.TryGetValue(userId, out var cached)) userBase = cached;

        adminToolBtn?.Node.SetActive(HasStaffButton && Me is { IsStaff: true });
        bool own = Me?.UserId == userId;
        // Set before RefreshButtons, ClearFields and the refresh below, because they ask
        // IsOwnProfile, which reads this button's state.
        logoutBtn?.Node.SetActive(own);
        editBtn?.Node.SetActive(own);
        friendTransf?.SetActive(!own);
        reportBtn?.Node.SetActive(!own);
        // The own dot lights at once, as the signed-in player needs no fetch to count as online.
        if (own) isOnlineImg?.Node.SetActive(true);
        FirebaseManager.LogCustom(AnalyticsScreen, own ? "OnCustomShow_Me" : "OnCustomShow_Other", "");

        if (Center is { } center)
        {
            // Removing before adding keeps a single subscription however often the popup is shown.
            center.OnUpdateFriendDic -= RefreshButtons;
            center.OnUpdateFriendDic += RefreshButtons;
        }
        // A first pass before any profile is there: the friend buttons come from the friend list
        // already, while invite and watch wait for a held profile with this id.
        RefreshButtons();

        // a profile of someone else is never shown under this id: blank until the right one arrives
        bool holdsThisPlayer = userBase != null && userBase.UserId == userId;
        if (!holdsThisPlayer) ClearFields();

        if (Deadlines.TryGetValue(userId, out var fresh) && fresh > Now)
        {
            if (!holdsThisPlayer)
            {
                // the fetch sent for this player is still out; its answer fills the popup
                uiLoadingController?.Show("");
                return;
            }
            // Whether a player is online, and in which room, can change well within the 300 s, so
            // that part is asked for again even when the rest is taken from the cache.
            if (!own) NetworkingAPI.GetOnlineStatus(userId, OnOnlineStatus);
            RefreshFromHeld();
            return;
        }

        // Written before the request goes out, so a second show during the wait sends no other. A
        // fetch sent at 100 s holds until 400 s; a show at exactly 400 s fetches again, as the
        // test asks for a later deadline.
        Deadlines[userId] = Now + TIMER_GET_USER_BASE;
        uiLoadingController?.Show("");
        // The callbacks need the id this request was for, and userId may name another player by
        // the time they run.
        var requested = userId;
        NetworkingAPI.GetUserBase(requested, true, profile =>
        {
            // A late reply is still worth keeping, so it is cached under its own id before the
            // check that decides whether to draw it.
            Profiles[requested] = profile;
            if (requested != userId) return;
            uiLoadingController?.Hide();
            userBase = profile;
            RefreshFromHeld();
        }, _ =>
        {
            // nothing to show: the next show asks again
            Deadlines.Remove(requested);
            if (requested == userId) uiLoadingController?.Hide();
        });
    }

    public override void OnCustomHide()
    {
        // The profile objects stay in the static cache, so handlers left on them would go on
        // updating a hidden popup.
        Unsubscribe();
        uiLoadingController?.Hide();
    }

    public override void OnCustomForceClose() => PressClose();

    public void PressClose() => UIManager.HidePopup(this);

    private void OnOnlineStatus(OperationResponse response)
    {
        // The reply is written into the held profile itself, which is also the cached object, so
        // the next show starts from these values.
        var held = userBase;
        if (held == null || held.UserId != userId) return;
        var d = response.ScriptData;
        // A room id of -1, or none in the reply, means in no room. Being in a room implies online:
        // with RoomId 12 and no IsOnline the player is online and TsLastSeen is 0, while with
        // neither he is offline and TsLastSeen comes from the reply.
        held.RoomId = d.GetInt("RoomId") ?? -1;
        held.IsOnline = held.RoomId != -1 || (d.GetBoolean("IsOnline") ?? false);
        held.TsLastSeen = held.IsOnline ? 0 : d.GetLong("TsLastSeen") ?? 0;
    }

    // ---- refresh from the held profile ----

    private void RefreshFromHeld()
    {
        var held = userBase;
        if (held == null) return;
        // The events report later changes, so the calls below draw the present values once.
        // Subscribing removes first, which lets this run again on the same profile.
        Subscribe(held);
        UpdateName();
        UpdateAvatar();
        UpdateExp();
        UpdateOnline();
        UpdateMMR();
        UpdateWinClassic();
        UpdateLoseClassic();
        UpdateByClassic();
        UpdateWinHide();
        UpdateLoseHide();
        UpdateByHide();
        UpdateRank();
        UpdateFrame();
        RefreshButtons();
    }

    private void Subscribe(UserBase held)
    {
        // Without this a second refresh of the same profile would attach each handler twice. A
        // handler added below needs its counterpart in Unsubscribe, or it stays attached after the
        // popup closes.
        Unsubscribe(held);
        held.OnUpdateDisplayName += UpdateName;
        held.UserAvatar.OnUpdateTexture += UpdateAvatar;
        held.UserCurrency.OnUpdateExp += UpdateExp;
        held.OnUpdateIsOnline += UpdateOnline;
        held.UserStatistics.OnUpdateMMR += UpdateMMR;
        held.UserStatistics.OnUpdateWinClassic += UpdateWinClassic;
        held.UserStatistics.OnUpdateLoseClassic += UpdateLoseClassic;
        held.UserStatistics.OnUpdateByClassic += UpdateByClassic;
        held.UserStatistics.OnUpdateWinHide += UpdateWinHide;
        held.UserStatistics.OnUpdateLoseHide += UpdateLoseHide;
        held.UserStatistics.OnUpdateByHide += UpdateByHide;
        held.UserFrame.OnUpdateTexture += UpdateFrame;
        held.OnUpdateRoomId += RefreshButtons;
    }

    /// <summary>
    /// Removing a handler that isn't attached does nothing, so this can be called on a profile
    /// whether it was subscribed or not.
    /// </summary>
    private void Unsubscribe(UserBase held)
    {
        held.OnUpdateDisplayName -= UpdateName;
        held.UserAvatar.OnUpdateTexture -= UpdateAvatar;
        held.UserCurrency.OnUpdateExp -= UpdateExp;
        held.OnUpdateIsOnline -= UpdateOnline;
        held.UserStatistics.OnUpdateMMR -= UpdateMMR;
        held.UserStatistics.OnUpdateWinClassic -= UpdateWinClassic;
        held.UserStatistics.OnUpdateLoseClassic -= UpdateLoseClassic;
        held.UserStatistics.OnUpdateByClassic -= UpdateByClassic;
        held.UserStatistics.OnUpdateWinHide -= UpdateWinHide;
        held.UserStatistics.OnUpdateLoseHide -= UpdateLoseHide;
        held.UserStatistics.OnUpdateByHide -= UpdateByHide;
        held.UserFrame.OnUpdateTexture -= UpdateFrame;
        held.OnUpdateRoomId -= RefreshButtons;
    }

    private void Unsubscribe()
    {
        // Works on the profile held at the time of the call, so call it before userBase is
        // assigned anew.
        if (userBase != null) Unsubscribe(userBase);
        if (Center is { } center) center.OnUpdateFriendDic -= RefreshButtons;
    }

    /// <summary>Blank fields while the popup waits for the profile of the player it now shows.</summary>
    private void ClearFields()
    {
        // Done first, because the field is set to null at the end and the profile could not be
        // reached after that.
        if (userBase != null) Unsubscribe(userBase);
        foreach (var text in new[] { displayNameTxt, levelTxt, expTxt, mmrTxt, rankTxt, rankNameTxt })
            if (text != null) text.Content = string.Empty;
        foreach (var text in winTxts.Concat(loseTxts).Concat(byTxts))
            if (text != null) text.Content = string.Empty;
        if (avatarImg != null) avatarImg.Sprite = UserPictures.Service?.DownloadPlaceholder;
        SetFrame(null);
        if (levelSlider != null) levelSlider.FillAmount = 0;
        // The badge is hidden but stays in the field, so the next one still finds its place.
        uiRankItemAnimatorController?.Node.SetActive(false);
        // The own dot was lit in OnCustomShow and has to stay on while the profile loads.
        if (!IsOwnProfile) isOnlineImg?.Node.SetActive(false);
        userBase = null;
    }

    private void UpdateName()
    {
        if (displayNameTxt != null && userBase != null) displayNameTxt.Content = userBase.DisplayName;
    }

    private void UpdateAvatar()
    {
        if (avatarImg != null && userBase != null) avatarImg.Sprite = userBase.UserAvatar.Spr;
    }

    private void UpdateFrame() => SetFrame(userBase?.UserFrame.Spr);

    private void SetFrame(Sprite? sprite)
    {
        if (frameImg == null) return;
        frameImg.Sprite = sprite;
        // With no frame the image is switched off as a whole, and it comes back with the next
        // sprite.
        frameImg.Enabled = sprite != null;
    }

    private void UpdateExp()
    {
        // Levels come from the config's table, so without a config the fields keep what they show.
        if (userBase == null || !GameManager.IsExists || GameManager.Instance?.ConfigGame is not { } config) return;
        ShowLevel(config, userBase.UserCurrency.Exp, levelTxt, levelSlider, expTxt);
    }

    /// <summary>Level text, progress inside the level and its text; at the highest level the bar is empty and the text blank.</summary>
    public static void ShowLevel(Config.ConfigGame config, int exp, Text? levelText, Image? progress, Text? expText)
    {
        // From the total experience GetLevel gives the level, the points gained inside it and the
        // points it takes. With 150 of 600 the bar stands at 0.25 and the text reads "150 / 600".
        config.GetLevel(exp, out var level, out var inside, out var needed);
        if (levelText != null) levelText.Content = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Nothing needed marks the highest level, and leaving here also keeps the division below
        // from a zero divisor.
        if (needed <= 0)
        {
            if (progress != null) progress.FillAmount = 0;
            if (expText != null) expText.Content = string.Empty;
            return;
        }
        // The cast to double comes before the division, so whole numbers don't cut the fraction
        // down to 0.
        if (progress != null) progress.FillAmount = (float)((double)inside / needed);
        if (expText != null) expText.Content = inside.ToString("N0") + " / " + needed.ToString("N0");
    }

    private void UpdateOnline()
    {
        if (isOnlineImg == null || userBase == null) return;
        // The own profile counts as online whatever the fetched data says.
        isOnlineImg.Node.SetActive(IsOwnProfile || userBase.IsOnline);
    }

    private void UpdateMMR()
    {
        if (userBase == null) return;
        int mmr = userBase.UserStatistics.MMR;
        if (mmrTxt != null) mmrTxt.Content = mmr.ToString("N0");
        // The rating number is already written by now; a missing config or rank row leaves just
        // the badge and the rank name unchanged.
        if (!GameManager.IsExists || GameManager.Instance?.ConfigGame?.GetRankItem(mmr) is not { } row) return;
        ShowBadge(row);
        if (rankNameTxt != null) rankNameTxt.Content = LocalizationManager.GetText(row.NameKey ?? string.Empty);
    }

    private void ShowBadge(RankItem row)
    {
        // The old badge is kept in a local because the field may be overwritten below while its
        // parent and position are still needed.
        var shown = uiRankItemAnimatorController;
        shown?.Node.SetActive(false);
        if (uiRankItemAnimatorControllerDic.TryGetValue(row.Id, out var badge))
        {
            uiRankItemAnimatorController = badge;
            badge.Node.SetActive(true);
            return;
        }
        var template = row.GetUIRankItemAnimatorController();
        // A new badge joins the one shown before under the same parent; the holder from the layout
        // serves for the first.
        var holder = shown?.Node.Parent ?? rankBadgeHolder;
        if (template == null || holder == null) return;
        var copy = Node.Instantiate(template, holder);
        // at the place of the badge shown before; the first one is centred in its holder
        if (shown != null) copy.Node.LocalPosition = shown.Node.LocalPosition;
        else copy.Node.AnchoredPosition = System.Numerics.Vector2.Zero;
        copy.Node.SetActive(true);
        // Stored by rank row id, so the next change to this rank takes the early return above.
        uiRankItemAnimatorControllerDic[row.Id] = copy;
        uiRankItemAnimatorController = copy;
    }

    private static void SetCount(Text? text, int value)
    {
        if (text != null) text.Content = value.ToString("N0");
    }

    /// <summary>
    /// Without a held profile these counters show 0; ClearFields, by contrast, blanks them while a
    /// profile is awaited.
    /// </summary>
    private void UpdateWinClassic() => SetCount(winTxts[0], userBase?.UserStatistics.WinClassic ?? 0);
    private void UpdateLoseClassic() => SetCount(loseTxts[0], userBase?.UserStatistics.LoseClassic ?? 0);
    private void UpdateByClassic() => SetCount(byTxts[0], userBase?.UserStatistics.ByClassic ?? 0);
    private void UpdateWinHide() => SetCount(winTxts[1], userBase?.UserStatistics.WinHide ?? 0);
    private void UpdateLoseHide() => SetCount(loseTxts[1], userBase?.UserStatistics.LoseHide ?? 0);
    private void UpdateByHide() => SetCount(byTxts[1], userBase?.UserStatistics.ByHide ?? 0);

    private void UpdateRank()
    {
        if (rankTxt == null || userBase == null) return;
        int rank = userBase.UserStatistics.Rank;
        // Ranks count from 0 and -1 means no place: rank 0 shows as 1 and rank 41 as 42.
        rankTxt.Content = rank == -1 ? LocalizationManager.GetText(LocalizationConstanceId.not_available_title) : (rank + 1).ToString("N0");
    }

    /// <summary>Today's top place of the shown player, from the daily leaderboard the main screen loaded.</summary>
    private void RefreshDailyTop()
    {
        if (dailyMMRTransf == null || userId.Length == 0 || !GameManager.IsExists) return;
        // Find gives null for a player who isn't in the list, which the next check treats like
        // having no place.
        var entry = UIMainScreenLeaderboardController.DailyMMRLeaderboardItemLst.Find(e => e.UserId == userId);
        // Ranks count from 0 here as well, so rank 999 is the last one shown, as "TOP 1000", and
        // rank 1000 hides the card.
        if (entry == null || entry.Rank is -1 or >= DailyTopLimit)
        {
            dailyMMRTransf.SetActive(false);
            return;
        }
        dailyMMRTransf.SetActive(true);
        // Ranks 0 to 2 also serve as the index into PosSprs, so that array needs the medals in
        // order from the first place.
        bool medal = entry.Rank is >= 0 and <= 2;
        if (dailyRankImg != null)
        {
            dailyRankImg.Node.SetActive(medal);
            if (medal) dailyRankImg.Sprite = GameManager.Instance?.ConfigGame?.PosSprs[entry.Rank];
        }
        if (dailyRankTxt != null)
        {
            dailyRankTxt.Node.SetActive(!medal);
            if (!medal) dailyRankTxt.Content = "TOP " + (entry.Rank + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    // ---- buttons ----

    /// <summary>The friend buttons by the friend list's entry, then invite or watch by where the two players are.</summary>
    public void RefreshButtons()
    {
        if (!GameManager.IsExists || userId.Length == 0) return;
        // Everything goes off first and the matching buttons come on afterwards, so nothing is
        // left over from another player or an earlier state.
        foreach (var button in new[] { inviteBtn, seeBtn, addFriendBtn, cancelAddFriendBtn, acceptFriendBtn, denyFriendBtn, unFriendBtn })
            button?.Node.SetActive(false);
        facebookImg?.SetActive(false);
        if (IsOwnProfile) return;

        // A player without an entry gives null, as does a missing data centre; both fall into the
        // first case and offer to add him.
        var entry = Center?.FriendDic.GetValueOrDefault(userId);
        switch (entry)
        {
            case null:
            case { FriendStatus: FriendStatus.Unknown }:
                addFriendBtn?.Node.SetActive(true);
                break;
            // The pattern with CanDelete has to stand before the plain Friend one, which would
            // match such an entry too.
            case { FriendStatus: FriendStatus.Friend, CanDelete: true }:
                unFriendBtn?.Node.SetActive(true);
                break;
            case { FriendStatus: FriendStatus.Friend }:
                facebookImg?.SetActive(true);
                break;
            case { FriendStatus: FriendStatus.WaitingAccept }:
                acceptFriendBtn?.Node.SetActive(true);
                denyFriendBtn?.Node.SetActive(true);
                break;
            case { FriendStatus: FriendStatus.SentRequestAndWaitingAccept }:
                cancelAddFriendBtn?.Node.SetActive(true);
                break;
        }

        var held = userBase;
        // Invite and watch depend on the profile's room and online state, so they stay hidden
        // until the profile of this very player is held.
        if (held == null || held.UserId != userId) return;
        // An invitation needs a room to invite into and a player who is online but in none. If he
        // is in a room, watching is offered instead, provided the signed-in player isn't in one.
        if (held.RoomId == -1) inviteBtn?.Node.SetActive(NetworkingAPI.InRoom && held.IsOnline);
        else seeBtn?.Node.SetActive(!NetworkingAPI.InRoom);
    }

    protected override void OnFrame()
    {
        // Keeps the ring's redraw to about ten times a second, as RingUpdateSeconds is 0.1.
        if (Now < nextTimeUpdate) return;
        nextTimeUpdate = Now + RingUpdateSeconds;
        if (timeoutImg == null) return;
        double left = timeout - Now;
        // The share of the cooldown still left: half of TIME_OUT gives 0.5, and a time that has
        // passed gives 0 and not a negative fill.
        timeoutImg.FillAmount = left > 0 ? (float)(left / UIInvitePlayerItemController.TIME_OUT) : 0;
    }

    // ---- handlers ----

    public void PressAvatar()
    {
        var held = userBase;
        if (held == null || held.UserId != userId) return;
        if (IsOwnProfile)
        {
            UIManager.ShowPopup(UIPopupConstanceId.UIChangeAvatarPopup, []);
            FirebaseManager.LogCustom(AnalyticsScreen, UIPopupConstanceId.UIChangeAvatarPopup, "");
            return;
        }
        // Another player's basic avatar opens nothing; the other types open the avatar popup with
        // the avatar object itself.
        if (held.UserAvatar.AvatarType == UserAvatarType.Basic) return;
        UIManager.ShowPopup(UIPopupConstanceId.UIShowAvatarPopup, [held.UserAvatar]);
        FirebaseManager.LogCustom(AnalyticsScreen, "UIShowAvatarPopup_" + held.UserAvatar.AvatarType + "_" + held.UserAvatar.Value, "");
    }

    /// <summary>The own profile's edit button: the avatar chooser, which also leads to the display-name change.</summary>
    public void PressEdit() => UIManager.ShowPopup(UIPopupConstanceId.UIChangeAvatarPopup, []);

    public void PressInvite()
    {
        var held = userBase;
        // The conditions are checked again at the press, since the button may have been drawn
        // before the player went offline, joined a room or was invited.
        if (held == null || held.UserId != userId || !held.IsOnline || held.RoomId != -1 || timeout > Now) return;
        timeout = Now + UIInvitePlayerItemController.TIME_OUT;
        // The ring fills at once, without waiting for the next throttled OnFrame.
        if (timeoutImg != null) timeoutImg.FillAmount = 1;
        // Shared by user id, so the cooldown holds when this popup is shown again for the same
        // player.
        UIInvitePlayerItemController.InviteUserTimeOut[held.UserId] = timeout;
        NetworkingAPI.InviteJoinRoom(held.UserId);
        FirebaseManager.LogCustom(AnalyticsScreen, "PressInvite", "");
    }

    public void PressSee()
    {
        var held = userBase;
        if (held == null || held.UserId != userId || !held.IsOnline || held.RoomId == -1) return;
        // Copied because the reply comes later and the held profile's room may have changed by
        // then; the password popup has to ask for the room that was tried.
        int roomId = held.RoomId;
        FirebaseManager.LogCustom(AnalyticsScreen, "PressSee", "");
        NetworkingAPI.JoinRoom(roomId, true, null, response =>
        {
            // A missing "e" counts as 0. A wrong password leads to the password popup for the same
            // room, and any other reply, success included, goes to CheckRoomResponse.
            if ((response.ScriptData.GetInt("e") ?? 0) == (int)RoomErrorCode.PasswordWrong)
                UIManager.ShowPopup(UIPopupConstanceId.UIEnterPasswordRoomPopup, [roomId, true]);
            else
                UILoadingView.CheckRoomResponse(response);
        });
    }

    public void PressAddFriend() => FriendRequest(NetworkingAPI.AddFriend, "PressAddFriend");

    /// <summary>
    /// Accepting sends the same request as adding, and denying and cancelling both send UnFriend;
    /// just the analytics name tells them apart.
    /// </summary>
    public void PressAcceptFriend() => FriendRequest(NetworkingAPI.AddFriend, "PressAcceptFriend");

    public void PressDenyFriend() => FriendRequest(NetworkingAPI.UnFriend, "PressDenyFriend");

    public void PressCancelAddFriend() => FriendRequest(NetworkingAPI.UnFriend, "PressCancelAddFriend");

    private void FriendRequest(Action<string, Action<OperationResponse>?, Action<OperationResponse>?, int> send, string content)
    {
        if (userId.Length == 0) return;
        // A call through a delegate can't leave out optional arguments, so all four are given. No
        // callbacks are passed: the buttons change when the friend list reports an update and
        // RefreshButtons runs.
        send(userId, null, null, 1);
        FirebaseManager.LogCustom(AnalyticsScreen, content, "");
    }

    public void PressUnFriend()
    {
        if (userId.Length == 0) return;
        // The confirm box answers later, when the popup may show someone else, so the id is fixed
        // to the player the question was about.
        var friend = userId;
        FirebaseManager.LogCustom(AnalyticsScreen, "PressUnFriend", "");
        UIManager.YesNoMessageBox(LocalizationManager.GetText(LocalizationConstanceId.message_box_notification_popup_title),
            LocalizationManager.GetText(LocalizationConstanceId.unfriend_confirm_title), () => NetworkingAPI.UnFriend(friend));
    }

    public void PressLogout()
    {
        // Logged just when Ask returns true.
        if (ProfileLogout.Ask()) FirebaseManager.LogCustom(AnalyticsScreen, "PressLogout", "");
    }

    public void PressHandLog()
    {
        if (userId.Length == 0) return;
        UIManager.ShowPopup(UIPopupConstanceId.UIPlayerHandLogPopup, [userId]);
        FirebaseManager.LogCustom(AnalyticsScreen, "PressGetHandLog", "");
    }

    public void PressAdminTool()
    {
        if (userId.Length > 0) UIManager.ShowPopup(UIPopupConstanceId.UIAdminToolUserPopup, [userId]);
    }

    public void PressReport()
    {
        if (userId.Length > 0) UIManager.ShowPopup(UIPopupConstanceId.UIReportUserPopup, [userId]);
    }

    /// <summary>
    /// Clears the deadlines alone. If the profile cache is reset without them, a show finds a fresh
    /// deadline but no profile, and waits for a reply without sending a fetch.
    /// </summary>
    internal static void ResetStaticsForTests() => timerGetUserBaseDic = new(StringComparer.Ordinal);
}
