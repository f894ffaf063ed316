/*
 * Keeps the room screen in step with the joined room. OnCustomShow reads the room's modes,
 * subscribes to the server link's events and runs every refresh method once; after that the event
 * handlers call the same methods again when something changes. The refresh methods take their data
 * from NetworkingAPI.Room rather than from the event's arguments, so they can be called at any
 * time and in repetition. OnCustomHide undoes the subscriptions, which is needed because the
 * events are static and outlive the screen. The Press methods are the user's side: they open
 * popups, change sound settings or send requests.
 */
using System.Globalization;
using System.Numerics;
using Common;
using Networking;
using Platform;
using Tavrin;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;
using Tavrin.MiniSound;
using Tavrin.MiniUI;

/// <summary>
/// The game room: two seats at a board, their clocks, the spectator count, the stake, the chat bubbles and the
/// in-room actions. It mirrors the joined room the server link keeps and the room events it raises; the server
/// owns turns, clocks, results and the room. Both editions use this class with their own profile.
/// </summary>
public partial class UIInroomView : UIViewBase
{
    /// <summary>
    /// In the two-element arrays of seats, clocks, bubbles, results and invite buttons, index 0 is
    /// the bottom seat and 1 the top. Elements may be null, so users check them.
    /// </summary>
    public UIInroomPlayerItemController?[] uiInroomPlayerItemControllers = new UIInroomPlayerItemController?[2];
    public UIInroomMessagePuppleController?[] uiInroomMessagePuppleControllers = new UIInroomMessagePuppleController?[2];
    public UIInroomMessagePuppleController? guestUIInroomMessagePuppleController;
    public UIEndGameDataController?[] uiEndGameDataControllers = new UIEndGameDataController?[2];
    public Node? leaderClientImg;
    public Node?[] inviteFriendBtns = new Node?[2];
    public Node? lookerCountImg;
    public Text? lookerCountTxt;
    public Text? wagerTxt;
    public Node? readyBtn;
    public Node? unReadyBtn;
    public Node? joinRoomBtn;
    public ChineseChessRoomPopup? chineseChessRoomPopup;
    public Image?[] remainTimerImgs = new Image?[2];
    public Text?[] remainTimerTxts = new Text?[2];
    public Image? wantLostImg;
    public Text? wantLostTxt;
    public Image? wantDrawImg;
    public Text? wantDrawTxt;
    public UIInroomOptionController? uiInroomOptionController;
    public Text? pingTxt;
    public BadgeView? socialUINotificationController;
    public UIWinTransfController? uiWinTransfController;
    public UILoseTransfController? uiLoseTransfController;
    public UILoseTransfController? uiLoseTransfController2;
    public UIWantDrawController? uiWantDrawController;
    public Node? endGameTransf;
    public Text? endGameTxt;
    public Node? adminToolBtn;
    public Node? adminTransf;
    public Node?[] soundImgs = new Node?[2];
    public Node?[] musicImgs = new Node?[2];

    /// <summary>The edition's differences; set by the template.</summary>
    public RoomEditionProfile profile = RoomEditionProfile.First;

    // ---- state ----
    public int chineseChessMode;
    public int chineseChessSpeedMode;
    /// <summary>
    /// The number of the player to move, in the same numbering as PlayerId; ShowTurn compares the
    /// two.
    /// </summary>
    public int currentTeam;
    public double[] remainTimers = new double[2];
    public double remainTimer2;
    public double tsCurrentMillisecondLost;
    public long tsStart;
    /// <summary>
    /// A second set of references to the clock parts, taken in OnCustomAwake. It is a separate
    /// array, so reordering one set does not disturb the other.
    /// </summary>
    public Image?[] tempRemainTimerImgs = new Image?[2];
    public Text?[] tempRemainTimerTxts = new Text?[2];
    public bool wantLost;
    public bool wantDraw;
    public bool isCoolDownNotification;
    public double nextTimerUpdate;
    public ScheduledCall? ieOnStartGameChangeHandle;

    /// <summary>
    /// The active tint is for a player in a running game; before a game, and for spectators, the
    /// resign and draw rows take the inactive one.
    /// </summary>
    public static readonly Color WantLostActiveColor = Color.FromBytes(226, 207, 180);
    public static readonly Color WantLostInactiveColor = Color.FromBytes(130, 130, 130);

    /// <summary>Where a badge stands above its seat, in the seats' space.</summary>
    public static readonly Vector3 BadgeOffset = new(0, 70, 0);

    /// <summary>
    /// The badge's offset from seat <paramref name="seat"/> (0 the bottom, 1 the top): the bottom seat's stands
    /// above it, toward the board; the top seat's rests on its avatar, since above it stands the top bar's back button.
    /// </summary>
    public static Vector3 BadgeOffsetAt(int seat) => seat == 0 ? BadgeOffset : Vector3.Zero;

    /// <summary>
    /// The limits are read through the profile on each use, so they follow whatever profile the
    /// template assigned.
    /// </summary>
    public int TIMER_TURN_SLOW => profile.TimerTurnSlow;
    public int TIMER_TURN_FAST => profile.TimerTurnFast;
    public int TIMER_TOTAL_SLOW_MODE => profile.TimerTotalSlowMode;
    public int TIMER_TOTAL_FAST_MODE => profile.TimerTotalFastMode;

    /// <summary>
    /// Checks for existence before touching Instance, and gives null when there is no manager;
    /// callers carry that on with ?. or stop.
    /// </summary>
    private static GameManager? Root => GameManager.IsExists ? GameManager.Instance : null;

    private static string SignedInUserId => Root?.DataCenter?.ApplicationUser.UserId ?? string.Empty;

    public override void OnCustomAwake()
    {
        base.OnCustomAwake();
        // Copies the elements as they are at this moment; a clock part put into remainTimerImgs or
        // remainTimerTxts later would not appear in these copies.
        tempRemainTimerImgs = [remainTimerImgs[0], remainTimerImgs[1]];
        tempRemainTimerTxts = [remainTimerTxts[0], remainTimerTxts[1]];
    }

    // ---- show and hide ----

    public override void OnCustomShow(object?[] instantiateData)
    {
        base.OnCustomShow(instantiateData);
        // The staff panel may have been left open when the screen was last hidden.
        if (profile.HasStaffPanel && adminTransf != null && adminTransf.ActiveSelf) adminTransf.SetActive(false);

        // Must run before OnStartGameChange, which picks the idle clock text by the speed mode. A
        // missing room or property gives 0 for either mode.
        var properties = NetworkingAPI.Room?.CustomProperties;
        chineseChessMode = properties?.GetInt("Mode") ?? 0;
        chineseChessSpeedMode = properties?.GetInt("SpeedMode") ?? 0;
        ShowModeCaptions();

        Subscribe();

        // Events report only later changes, so the state the room already has is pulled in by
        // hand, through the same methods the events use.
        OnPlayerChange();
        OnLeaderClientChange();
        OnLookerChange();
        OnStartGameChange();
        OnCustomPropertiesChange();

        // Comparing with false leaves out a missing room as well as a running game, so the board
        // of a game in progress is not cleared here. The join sound needs a PlayerId of 0 or more,
        // which leaves out a client numbered -1.
        if (NetworkingAPI.InRoom && NetworkingAPI.Room?.IsStartGame == false)
        {
            chineseChessRoomPopup?.Clear(chineseChessMode);
            if (NetworkingAPI.LocalPlayer is { PlayerId: >= 0 }) SoundManager.PlaySound(SoundConstanceId.JoinRoom59caf5ea85aff);
        }

        // The list is reused but emptied, so each show starts without earlier messages and with
        // nothing unseen.
        InroomChatMessageLst ??= new List<InroomChatMessage>();
        InroomChatMessageLst.Clear();
        InroomChatMessageNotSeeCount = 0;
        // Removing a handler that is not attached does nothing, so removing before adding keeps
        // exactly one subscription even if the screen is shown twice without a hide between.
        OnInroomChatMessageLstChange -= OnUpdateSocialCount;
        OnInroomChatMessageLstChange += OnUpdateSocialCount;
        NotificationManager.OnUpdateSocialCount -= OnUpdateSocialCount;
        NotificationManager.OnUpdateSocialCount += OnUpdateSocialCount;
        // Has to follow the reset of the unseen count, or the badge would still include messages
        // from before.
        OnUpdateSocialCount();

        StopLowTimeWarning();

        uiInroomOptionController?.Hide();
        endGameTransf?.SetActive(false);
        foreach (var row in uiEndGameDataControllers)
        {
            if (row != null && row.Node.ActiveSelf) row.Hide();
        }

        if (profile.HasSoundToggles)
        {
            // The icons follow the stored levels, so a level changed outside this screen is picked
            // up at the next show.
            ShowToggle(soundImgs, UISettingPopup.SOUND_VALUE);
            ShowToggle(musicImgs, UISettingPopup.MUSIC_VALUE);
        }

        if (uiWantDrawController != null && uiWantDrawController.Node.ActiveSelf) uiWantDrawController.Hide();
        // A resignation or draw request belongs to one visit and must not carry over into the
        // next.
        wantLost = false;
        wantDraw = false;

        UIAdminToolPopupBase.OnChangeAdminPermission -= OnChangeAdminPermission;
        UIAdminToolPopupBase.OnChangeAdminPermission += OnChangeAdminPermission;
        if (profile.HasStaffPanel) OnChangeAdminPermission();

        StopResetStep();
    }

    public override void OnCustomHide()
    {
        base.OnCustomHide();
        Unsubscribe();
        OnInroomChatMessageLstChange -= OnUpdateSocialCount;
        NotificationManager.OnUpdateSocialCount -= OnUpdateSocialCount;
        UIAdminToolPopupBase.OnChangeAdminPermission -= OnChangeAdminPermission;
        StopLowTimeWarning();
        // Keeps this room's value from being carried into the next one.
        ROOM_PASS = string.Empty;
        // a reset step left pending would reset whatever game the next show finds
        StopResetStep();
    }

    /// <summary>
    /// A forced close goes through the server like the leave button, so the screen stays until the
    /// answer arrives, and beyond it if the leave was only registered.
    /// </summary>
    public override void OnCustomForceClose() => PressClose();

    /// <summary>
    /// Starts by unsubscribing, so showing the screen again never makes a handler run twice for one
    /// event.
    /// </summary>
    private void Subscribe()
    {
        Unsubscribe();
        NetworkingAPI.OnLeaderClientChange += OnLeaderClientChange;
        NetworkingAPI.OnLeaderClientKick += OnLeaderClientKick;
        NetworkingAPI.OnLookerJoinRoom += OnLookerJoinRoom;
        NetworkingAPI.OnLookerLeaveRoom += OnLookerLeaveRoom;
        NetworkingAPI.OnPlayerJoinRoom += OnPlayerJoinRoom;
        NetworkingAPI.OnPlayerLeaveRoom += OnPlayerLeaveRoom;
        NetworkingAPI.OnRoomCustomPropertiesChange += OnRoomCustomPropertiesChange;
        NetworkingAPI.OnRoomDestroy += OnRoomDestroy;
        NetworkingAPI.OnRoomInfoChange += OnRoomInfoChange;
        NetworkingAPI.OnSendRPC += OnSendRPC;
        NetworkingAPI.OnPlayerReady += OnPlayerReady;
        NetworkingAPI.OnStartRoom += OnStartRoom;
        NetworkingAPI.OnUpdateRoom += OnUpdateRoom;
        NetworkingAPI.OnEndRoom += OnEndRoom;
        NetworkingAPI.OnWantDraw += OnWantDraw;
        NetworkingAPI.OnDenyDraw += OnDenyDraw;
    }

    /// <summary>
    /// Must mirror Subscribe line by line. An event missing here would go on calling the hidden
    /// view and keep it in memory through the static event.
    /// </summary>
    private void Unsubscribe()
    {
        NetworkingAPI.OnLeaderClientChange -= OnLeaderClientChange;
        NetworkingAPI.OnLeaderClientKick -= OnLeaderClientKick;
        NetworkingAPI.OnLookerJoinRoom -= OnLookerJoinRoom;
        NetworkingAPI.OnLookerLeaveRoom -= OnLookerLeaveRoom;
        NetworkingAPI.OnPlayerJoinRoom -= OnPlayerJoinRoom;
        NetworkingAPI.OnPlayerLeaveRoom -= OnPlayerLeaveRoom;
        NetworkingAPI.OnRoomCustomPropertiesChange -= OnRoomCustomPropertiesChange;
        NetworkingAPI.OnRoomDestroy -= OnRoomDestroy;
        NetworkingAPI.OnRoomInfoChange -= OnRoomInfoChange;
        NetworkingAPI.OnSendRPC -= OnSendRPC;
        NetworkingAPI.OnPlayerReady -= OnPlayerReady;
        NetworkingAPI.OnStartRoom -= OnStartRoom;
        NetworkingAPI.OnUpdateRoom -= OnUpdateRoom;
        NetworkingAPI.OnEndRoom -= OnEndRoom;
        NetworkingAPI.OnWantDraw -= OnWantDraw;
        NetworkingAPI.OnDenyDraw -= OnDenyDraw;
    }

    // ---- what the screen shows of the room ----

    /// <summary>
    /// The seats: the local player at the bottom, the others in the room's order. A spectator sees the players by
    /// colour, Red at the bottom as the board and the clocks are, whatever order the server lists them in. The
    /// crown is placed again, since the leader's seat may have changed.
    /// </summary>
    public void OnPlayerChange()
    {
        // Without a room or a game manager the seats keep what they last showed.
        if (!NetworkingAPI.InRoom || NetworkingAPI.Room is not { } room || Root == null) return;
        var seated = new RoomPlayer?[2];
        // Clients without an id are skipped before the comparison, so two missing ids never count
        // as a match. Finding nobody means the user is a spectator.
        var local = room.ClientLst.Find(p => !string.IsNullOrEmpty(p.UserId) && p.UserId == SignedInUserId);
        if (local != null)
        {
            // Puts the local player first and keeps the others in order: a list of A and B, with B
            // local, becomes B, A, so B sits at the bottom and A at the top.
            var order = new List<RoomPlayer> { local };
            order.AddRange(room.ClientLst.Where(p => p != local));
            for (int i = 0; i < 2 && i < order.Count; i++)
            {
                // A client numbered -1 leaves its slot empty rather than letting the next one move
                // up, so the local player's place is never given to someone else.
                if (order[i].PlayerId != -1) seated[i] = order[i];
            }
        }
        else
        {
            foreach (var player in room.ClientLst)
            {
                // Here PlayerId is itself the seat index: 0 goes to the bottom, 1 to the top,
                // other numbers are passed over. If two clients carry the same number, the first
                // in the list keeps the seat.
                if (player.PlayerId is 0 or 1 && seated[player.PlayerId] == null) seated[player.PlayerId] = player;
            }
        }
        for (int i = 0; i < 2; i++)
        {
            // The invite button shows exactly when its seat is empty. The seat is assigned in
            // either case, so null clears a player who has left.
            inviteFriendBtns[i]?.SetActive(seated[i] == null);
            if (uiInroomPlayerItemControllers[i] is { } seat) seat.Item = seated[i];
        }
        // the crown follows its player when the seats change: a spectator leader who sits down, or a leader moved
        OnLeaderClientChange();
    }

    /// <summary>The crown over the room leader's seat; a leader who is not seated shows none.</summary>
    public void OnLeaderClientChange()
    {
        if (!NetworkingAPI.InRoom || NetworkingAPI.Room is not { } room || leaderClientImg == null) return;
        // Hidden first, so every way out below leaves no crown at a former leader's seat.
        leaderClientImg.SetActive(false);
        var leader = room.LeaderClientUserId;
        if (string.IsNullOrEmpty(leader)) return;
        foreach (var seat in uiInroomPlayerItemControllers)
        {
            // An empty seat yields a null id, which cannot equal the non-empty leader id. A seat
            // whose node is inactive is skipped as well.
            if (seat?.Item?.UserId != leader || !seat.Node.ActiveSelf) continue;
            // The profile's offset is scaled by WorldUnit because it is added to a world position;
            // it has two components, and the third is filled with 0.
            var offset = profile.CrownOffset * RoomEditionProfile.WorldUnit;
            leaderClientImg.WorldPosition = seat.Node.WorldPosition + new Vector3(offset, 0);
            leaderClientImg.SetActive(true);
            return;
        }
    }

    /// <summary>
    /// Fits the event's signature; the leader is read from the room instead, as OnPlayerChange also
    /// needs.
    /// </summary>
    private void OnLeaderClientChange(RoomPlayer leader) => OnLeaderClientChange();

    public void OnLookerChange()
    {
        if (!NetworkingAPI.InRoom || NetworkingAPI.Room is not { } room) return;
        // With nobody watching the whole chip disappears, though its text is still set to 0. The
        // invariant culture fixes the grouping, so 1234 reads 1,234 on any device.
        int count = room.LookerCount;
        lookerCountImg?.SetActive(count > 0);
        if (lookerCountTxt != null) lookerCountTxt.Content = count.ToString("N0", CultureInfo.InvariantCulture);
    }

    public void OnCustomPropertiesChange()
    {
        if (!NetworkingAPI.InRoom || NetworkingAPI.Room is not { } room || wagerTxt == null) return;
        // A room without a "Coin" property shows 0; a stake of 1500000 reads 1,500,000.
        long coin = room.CustomProperties?.GetLong("Coin") ?? 0;
        wagerTxt.Content = coin.ToString("N0", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The passed changes are ignored and the stake is read again from the room, so the room has to
    /// hold the new values by the time this event arrives.
    /// </summary>
    private void OnRoomCustomPropertiesChange(DataObject changes) => OnCustomPropertiesChange();

    /// <summary>The social button's badge: unread social items plus unseen chat messages of the room.</summary>
    public void OnUpdateSocialCount() => socialUINotificationController?.SetCount(NotificationManager.SocialCount + InroomChatMessageNotSeeCount);

    /// <summary>The staff button shows for staff who may destroy rooms (first edition only).</summary>
    public void OnChangeAdminPermission()
    {
        if (!profile.HasStaffPanel) return;
        adminToolBtn?.SetActive(UIAdminToolPopupBase.HasPermission(AdminToolCmd.DestroyRoom));
    }

    /// <summary>The buttons for the room's state, and the idle clocks.</summary>
    public void OnStartGameChange()
    {
        // Joining, leaving and getting ready all lead here as well, so any of them clears the last
        // game's result and badges.
        endGameTransf?.SetActive(false);
        uiWinTransfController?.Node.SetActive(false);
        uiLoseTransfController?.Node.SetActive(false);
        uiLoseTransfController2?.Node.SetActive(false);
        for (int i = 0; i < 2; i++)
        {
            // The clocks are reset even when a game is already running; they show the idle text
            // until something writes the real times.
            if (remainTimerImgs[i] is { } bar) bar.FillAmount = 0;
            if (remainTimerTxts[i] is { } text) text.Content = profile.IdleClockText(chineseChessSpeedMode);
        }

        // Without a room only the join button and the turn caption are hidden; the ready buttons
        // keep their state.
        if (!NetworkingAPI.InRoom || NetworkingAPI.Room is not { } room)
        {
            joinRoomBtn?.SetActive(false);
            turnTransf?.SetActive(false);
            return;
        }
        if (room.IsStartGame)
        {
            joinRoomBtn?.SetActive(false);
            readyBtn?.SetActive(false);
            unReadyBtn?.SetActive(false);
            // Spectators see the resign and draw rows greyed during a game too.
            ColourActions(NetworkingAPI.IsLooker ? WantLostInactiveColor : WantLostActiveColor);
            ShowTurn();
            return;
        }
        ColourActions(WantLostInactiveColor);
        ShowTurn();
        if (NetworkingAPI.IsLooker)
        {
            readyBtn?.SetActive(false);
            unReadyBtn?.SetActive(false);
            // A spectator may take a seat only while one is free: with one client listed the
            // button shows, with two it is hidden.
            joinRoomBtn?.SetActive(room.ClientLst.Count < 2);
            return;
        }
        joinRoomBtn?.SetActive(false);
        // Exactly one of the two buttons is visible; a missing local player counts as not ready.
        bool ready = NetworkingAPI.LocalPlayer?.IsReady == true;
        readyBtn?.SetActive(!ready);
        unReadyBtn?.SetActive(ready);
    }

    /// <summary>
    /// Changes only the tint of the two rows; their click handlers stay attached.
    /// </summary>
    private void ColourActions(Color colour)
    {
        if (wantLostImg != null) wantLostImg.Color = colour;
        if (wantLostTxt != null) wantLostTxt.Color = colour;
        if (wantDrawImg != null) wantDrawImg.Color = colour;
        if (wantDrawTxt != null) wantDrawTxt.Color = colour;
    }

    // ---- room events ----

    private void OnLookerJoinRoom(RoomPlayer looker)
    {
        OnLookerChange();
        SoundManager.PlaySound(SoundConstanceId.MetalLock03);
    }

    private void OnLookerLeaveRoom(RoomPlayer looker) => OnLookerChange();

    private void OnPlayerJoinRoom(RoomPlayer player)
    {
        // Both refreshes are needed: the first fills the seats, the second decides whether a
        // spectator can still join, which depends on the number of clients. A leaving player is
        // handled the same way.
        OnPlayerChange();
        OnStartGameChange();
        SoundManager.PlaySound(SoundConstanceId.OtherPlayerJoinGame);
    }

    private void OnPlayerLeaveRoom(RoomPlayer player)
    {
        OnPlayerChange();
        OnStartGameChange();
        SoundManager.PlaySound(SoundConstanceId.MetalLock02);
    }

    /// <summary>
    /// The room is already gone, so the user goes straight to the lobby and no leave request is
    /// sent.
    /// </summary>
    private void OnRoomDestroy() => OutRoom();

    private void OnRoomInfoChange(DataObject changes)
    {
    }

    private void OnPlayerReady(RoomPlayer player)
    {
        OnStartGameChange();
        // Cancelling raises the same event with IsReady false, and then the buttons change without
        // a sound.
        if (player.IsReady) SoundManager.PlaySound(SoundConstanceId.Bubbles);
    }

    private void OnWantDraw() => uiWantDrawController?.Show();

    private void OnDenyDraw() => UIManager.MessageBanner(LocalizationManager.GetText(LocalizationConstanceId.deny_draw_title));

    /// <summary>The room's leader removed the user: back to the lobby, with the free coins offered to a player short of coins.</summary>
    private void OnLeaderClientKick(DataObject data)
    {
        // Comes before any check, because every kick ends in the lobby; the rest only decides
        // about the offer. A missing "KickType" matches no reason and ends here.
        OutRoom();
        if (data.GetInt("KickType") != (int)KickType.DoesNotEnoughCoin || Root?.DataCenter is not { } center) return;
        var user = center.ApplicationUser;
        // All three must hold: a rewarded video is ready, the user has fewer than 1000 coins (999
        // qualifies, 1000 does not), and the time of the next free coins already lies in the past.
        if (!AdsManager.IsRewardedVideoReady || user.UserCurrency.Coin >= 1000 || user.TsNextFreeCoin2 >= center.CurrentMillisecond) return;
        // Delayed so that it opens after OutRoom, which hides every popup.
        Scheduler.Delay(1, () => UIManager.ShowPopup(UIPopupConstanceId.UIGetFreeCoinPopup, []));
    }

    /// <summary>A chat message: into the room's list and unread count, and into the sender's bubble.</summary>
    private void OnSendRPC(RoomPlayer sender, DataObject rpc)
    {
        // Only type 0 is a chat message, and a missing type counts as 0; other messages pass
        // through without effect.
        if ((rpc.GetInt("t") ?? 0) != 0) return;
        var message = new InroomChatMessage
        {
            UserId = sender.UserId ?? string.Empty,
            Message = rpc.GetString("m") ?? string.Empty,
            TsSend = Root?.DataCenter?.CurrentMillisecond ?? 0,
        };
        InroomChatMessageLst.Add(message);
        // Raised before the change is announced, because OnUpdateSocialCount reads this number for
        // the badge.
        InroomChatMessageNotSeeCount++;
        RaiseInroomChatMessageLstChange();
        SoundManager.PlaySound(SoundConstanceId.MouthPopShort);

        for (int i = 0; i < uiInroomPlayerItemControllers.Length; i++)
        {
            var seat = uiInroomPlayerItemControllers[i];
            // The seat's index selects the bubble beside it, and the return keeps the same message
            // out of the guest bubble, which is left for senders without a seat.
            if (seat?.Item == null || seat.Item.UserId != sender.UserId) continue;
            uiInroomMessagePuppleControllers[i]?.Show(message.Message);
            return;
        }
        guestUIInroomMessagePuppleController?.Show(message.Message);
    }

    // ---- leaving ----

    /// <summary>Back to the lobby: every popup and screen hidden, then the lobby shown.</summary>
    public void OutRoom()
    {
        // The lobby is shown last, since hiding all views after it would hide it too.
        UIManager.HideAllPopup();
        UIManager.HideAllView();
        UIManager.ShowView(UIViewConstanceId.UILobbyView, null);
    }

    /// <summary>Leaves the room; a server that registers the leave for the game's end keeps the user here.</summary>
    public void PressClose()
    {
        // Nothing changes on the screen until the server answers.
        NetworkingAPI.LeaveRoom(response =>
        {
            var data = response.ScriptData;
            // A non-zero "e" is an error and leaves the user in the room; a missing one counts as
            // success.
            if ((data.GetInt("e") ?? 0) != 0) return;
            if (data.ContainsKey("RegisterLeaveRoom"))
            {
                // The key's presence alone keeps the user here; its value only picks the banner.
                // Just an explicit false reports the registration as withdrawn, while a value that
                // cannot be read counts as registered.
                var registered = data.GetBoolean("RegisterLeaveRoom") != false;
                UIManager.MessageBanner(LocalizationManager.GetText(registered
                    ? LocalizationConstanceId.register_leave_room_success_title
                    : LocalizationConstanceId.unregister_leave_room_success_title));
                return;
            }
            OutRoom();
        });
    }

    // ---- buttons that open other screens ----

    public void PressUIInroomPlayerItemController(UIInroomPlayerItemController seat)
    {
        // An empty seat, or a player with an empty id, opens nothing.
        if (seat.Item?.UserId is { Length: > 0 } userId) UIManager.ShowPopup(UIPopupConstanceId.UIPlayerInfoPopup, [userId]);
    }

    public void PressInvite() => UIManager.ShowPopup(UIPopupConstanceId.UIInvitePlayerPopup, []);

    public void PressSetting() => UIManager.ShowPopup(UIPopupConstanceId.UISettingPopup, []);

    public void PressSocial() => UIManager.ShowPopup(UIPopupConstanceId.UISocialPopup, profile.SocialPopupArgs);

    public void PressLooker() => UIManager.ShowPopup(UIPopupConstanceId.UIInroomLookerPopup, []);

    // ---- sound and music (first edition) ----

    public void PressSound()
    {
        if (!profile.HasSoundToggles) return;
        // Silence becomes 4 and any other level becomes 0. The earlier level is not remembered, so
        // going from 2 to off and on again ends at 4.
        int level = UISettingPopup.SOUND_VALUE == 0 ? 4 : 0;
        // The stored setting, the playing volume and the icon are changed together; leaving one
        // out would make them disagree.
        UISettingPopup.SOUND_VALUE = level;
        SoundManager.SetVolumeSoundInt(level);
        ShowToggle(soundImgs, level);
    }

    public void PressMusic()
    {
        if (!profile.HasSoundToggles) return;
        if (UISettingPopup.MUSIC_VALUE != 0)
        {
            UISettingPopup.MUSIC_VALUE = 0;
            SoundManager.SetVolumeMusicInt(0);
            ShowToggle(musicImgs, 0);
            return;
        }
        UISettingPopup.MUSIC_VALUE = 4;
        SoundManager.SetVolumeMusicInt(4);
        // Switching on also starts the track, whereas switching off above only sets its volume to
        // 0.
        SoundManager.PlayMusic(SoundConstanceId.BackgroundMusic, true);
        ShowToggle(musicImgs, 4);
    }

    /// <summary>Index 0 is the off icon, index 1 the on icon.</summary>
    private static void ShowToggle(Node?[] icons, int level)
    {
        icons[0]?.SetActive(level == 0);
        icons[1]?.SetActive(level != 0);
    }

    // ---- staff commands (first edition) ----

    public void PressAdminTool()
    {
        if (!profile.HasStaffPanel || adminTransf == null) return;
        adminTransf.SetActive(!adminTransf.ActiveSelf);
    }

    public void PressDestroyRoom()
    {
        // The profile is checked again here because the method is public and can be called without
        // the button.
        if (!profile.HasStaffPanel) return;
        StaffCommand("DestroyRoom?", AdminToolCmd.DestroyRoom, null);
    }

    public void PressSetRoomHot()
    {
        if (!profile.HasStaffPanel) return;
        // Adds "IsHot" to the room number that StaffCommand supplies, and sends true each time.
        StaffCommand("SetRoomHot?", AdminToolCmd.SetRoomHot, p => p.Add("IsHot", true));
    }

    private void StaffCommand(string question, AdminToolCmd cmd, Action<DataObject>? extra)
    {
        // The panel closes before the question appears, whichever way it is answered.
        adminTransf?.SetActive(false);
        UIManager.YesNoMessageBox(LocalizationManager.GetText(LocalizationConstanceId.notification_title), question, () =>
        {
            // The room is looked up when the question is confirmed, not when it is asked, so the
            // number sent is that of the room joined at that moment. If the user is in no room by
            // then, nothing is sent.
            if (!NetworkingAPI.InRoom || NetworkingAPI.Room is not { } room) return;
            var parameters = new DataObject().AddNumber("RoomId", room.RoomId);
            extra?.Invoke(parameters);
            NetworkingAPI.AdminToolHttps(cmd, parameters, null, null);
        });
    }
}
