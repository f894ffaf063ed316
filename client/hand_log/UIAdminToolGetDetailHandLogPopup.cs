using System.Globalization;
using System.Numerics;
using Common;
using Networking;
using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniSound;

/// <summary>
/// Plays back one recorded game on the room's board: the pieces move as they moved, both clocks and the move bar
/// run, spectators come and go, chat shows in bubbles and in the chat panel, and at the end the badges and the
/// gains show while the currencies fly to the seats. A slider with play, pause and four speeds jumps to any
/// moment; staff also step to the previous and the next game of the room. What is shown at a moment comes from
/// <see cref="ReplayTimeline"/>; this popup only draws it. Players open it too, so it makes no permission check.
/// </summary>
public partial class UIAdminToolGetDetailHandLogPopup : UIAdminToolPopupBase
{
    /// <summary>The banner of a previous-hand press on the first game of a room.</summary>
    public const string NoPreviousHandBanner = "Trận đấu không tồn tại.";

    public const float CurrencyFlightSeconds = 0.5f;

    // ---- settings ----
    public ChineseChessRoomPopup? chineseChessRoomPopup;
    public UIAdminToolGetDetailHandLogPlayerItemController?[] uiInroomPlayerItemControllers = new UIAdminToolGetDetailHandLogPlayerItemController?[2];
    public UIInroomMessagePuppleController?[] uiInroomMessagePuppleControllers = new UIInroomMessagePuppleController?[2];
    public UIInroomMessagePuppleController? guestUIInroomMessagePuppleController;
    public UIEndGameDataController?[] uiEndGameDataControllers = new UIEndGameDataController?[2];
    public Image?[] remainTimerImgs = new Image?[2];
    public Text?[] remainTimerTxts = new Text?[2];
    public UIWinTransfController? uiWinTransfController;
    public UILoseTransfController? uiLoseTransfController;
    public UILoseTransfController? uiLoseTransfController2;
    public Slider? timerSlider;
    public Text? timerTxt;
    public Image? playImg;

    /// <summary>The play button's picture: [0] while playing (a pause sign), [1] while paused (a play sign).</summary>
    public Sprite?[] playSprs = new Sprite?[2];

    public Text? speedTxt;
    public Node? lookerCountImg;
    public Text? lookerCountTxt;
    public Text? wagerTxt;
    public Text? tsTxt;
    public Node? nextHandBtn;
    public Node? previousHandBtn;
    public UIAdminToolGetHandLogDetailChatController? uiAdminToolGetHandLogDetailChatController;

    // ---- run state ----
    public UIAdminToolGetDetailHandLogItem? item;
    public ReplayTimeline? timeline;

    /// <summary>The position last rebuilt: the board, the clocks' state, the spectators and the chat.</summary>
    public ReplayPosition? position;

    /// <summary>Play, pause and the speed; the speed stays from one replay to the next.</summary>
    public readonly ReplayPlayback playback = new();

    public float currentTimer;
    public float totalTimer;

    /// <summary>The index of the record last applied; <see cref="NotBuilt"/> before the first rebuild of a replay.</summary>
    public int currentIndex = NotBuilt;

    /// <summary>True while the end-of-game presentation is not on show.</summary>
    public bool iAmInStartGame = true;

    public const int NotBuilt = int.MinValue;

    public bool isPlaying => playback.IsPlaying;

    public int speed => playback.Speed;

    protected override bool ChecksPermission => false;

    /// <summary>The chat messages replayed so far, of this edition's viewer.</summary>
    public virtual List<InroomChatMessage> ChatMessages => InroomChatMessageLst;

    public virtual void SubscribeChat(Action handler)
    {
        OnInroomChatMessageLstChange -= handler;
        OnInroomChatMessageLstChange += handler;
    }

    public virtual void UnsubscribeChat(Action handler) => OnInroomChatMessageLstChange -= handler;

    protected virtual void PublishChat(List<InroomChatMessage> messages)
    {
        InroomChatMessageLst = messages;
        RaiseInroomChatMessageLstChange();
    }

    public override void OnCustomAwake()
    {
        base.OnCustomAwake();
        if (timerSlider != null)
        {
            timerSlider.OnValueChanged -= OnTimerSliderChange;
            timerSlider.OnValueChanged += OnTimerSliderChange;
        }
    }

    protected override void OnPermittedShow(object?[] instantiateData)
    {
        if (instantiateData.Length == 0 || instantiateData[0] is not UIAdminToolGetDetailHandLogItem record)
        {
            PressClose2();
            return;
        }

        // the slider goes to 0 first: a new maximum must not move it, which would play the old value on the new record
        timerSlider?.SetValueWithoutNotify(0);
        item = record;
        timeline = new ReplayTimeline(record);
        if (wagerTxt != null) wagerTxt.Content = Utility.CurrencyToString(record.Coin);
        chineseChessRoomPopup?.Clear(record.Mode);
        bool hasRecords = record.Details.Length > 0;
        totalTimer = timeline.TotalSeconds;
        if (timerSlider != null)
        {
            timerSlider.Min = 0;
            timerSlider.Max = totalTimer;
        }
        iAmInStartGame = true;
        for (int k = 0; k < 2; k++) SetPanel(k, timeline.ClientAt(k, over: false));
        // a record without records stays paused; the toggle below turns the flag over
        playback.IsPlaying = !hasRecords;

        // a record shown again is rebuilt from its start, whatever the slider held before
        currentIndex = NotBuilt;
        position = null;
        OnTimerSliderChange(0);
        PressPlay();

        foreach (var row in uiEndGameDataControllers) row?.Hide();
        HideBadges();
        // a bubble of the last replay has nothing to say in this one
        foreach (var bubble in new[] { uiInroomMessagePuppleControllers[0], uiInroomMessagePuppleControllers[1], guestUIInroomMessagePuppleController })
            bubble?.Node.SetActive(false);
        if (uiAdminToolGetHandLogDetailChatController is { } chat && chat.Node.ActiveSelf) chat.Hide();
        if (tsTxt != null) tsTxt.Content = ReplayOpener.DateText(record.Ts);
        if (speedTxt != null) speedTxt.Content = playback.SpeedText;

        var user = GameManager.IsExists ? GameManager.Instance?.DataCenter?.ApplicationUser : null;
        bool staff = user?.IsStaff == true;
        nextHandBtn?.SetActive(staff);
        previousHandBtn?.SetActive(staff);
    }

    /// <summary>The frame step: while playing, the slider moves on by the frame's time at the chosen speed.</summary>
    protected override void OnFrame()
    {
        if (timerSlider == null || timeline == null) return;
        if (playback.Step(currentTimer, timerSlider.Value, totalTimer, Time.DeltaTime) is { } next) timerSlider.Value = next;
    }

    /// <summary>Whenever the slider's value changes: the texts and clocks always, the position when the newest record before it changed.</summary>
    public void OnTimerSliderChange(float value)
    {
        if (timeline == null || item == null) return;
        currentTimer = timerSlider?.Value ?? value;
        if (timerTxt != null) timerTxt.Content = ReplayTimeline.TimerText(currentTimer, totalTimer);
        long target = timeline.TargetOf(currentTimer);
        int newest = timeline.NewestBefore(target);
        // before the first record is a position too: the start, not whatever was last on show
        if (newest != currentIndex) Rebuild(newest, target);
        if (position != null) DrawClocks(timeline.ClocksAt(position, target));
    }

    private void Rebuild(int index, long target)
    {
        var timeline = this.timeline!;
        currentIndex = index;
        position = timeline.Rebuild(index);
        PublishChat(position.Chat);

        bool over = timeline.IsOverAt(target);
        if (over && iAmInStartGame) ShowEnd();
        else if (!over && !iAmInStartGame)
        {
            iAmInStartGame = true;
            for (int k = 0; k < 2; k++) SetPanel(k, timeline.ClientAt(k, over: false));
            HideBadges();
        }

        if (lookerCountImg != null)
        {
            lookerCountImg.SetActive(position.Lookers >= 1);
            if (position.Lookers >= 1 && lookerCountTxt != null)
                lookerCountTxt.Content = position.Lookers.ToString("N0", CultureInfo.InvariantCulture);
        }

        var board = chineseChessRoomPopup;
        if (position.Slide is { } slide && board != null)
        {
            board.NewGame(item!.Mode, slide.Pieces, slide.Captured, slide.MoverSide, slide.LastMove, false);
            board.Fight(slide.Move, slide.Capture, slide.NextSide, slide.LastMove);
            SoundManager.PlaySound(SoundConstanceId.EndTurn5a7d656998356);
        }
        else
        {
            board?.NewGame(item!.Mode, position.Pieces, position.Captured, position.CurrentTeam, position.LastMove, false);
        }

        if (position.Bubble is { } chat) BubbleOf(chat.UserId)?.Show(chat.RPC.Message);
    }

    /// <summary>The bubble over the seat of the sender, or the guests' bubble for a sender who holds no seat.</summary>
    private UIInroomMessagePuppleController? BubbleOf(string? userId)
    {
        for (int k = 0; k < 2; k++)
        {
            if (userId != null && uiInroomPlayerItemControllers[k]?.Item?.UserId == userId) return uiInroomMessagePuppleControllers[k];
        }
        return guestUIInroomMessagePuppleController;
    }

    /// <summary>Once per switch to "over": the sound, each seat's gains with their flights, the end clients and the badges.</summary>
    private void ShowEnd()
    {
        var timeline = this.timeline!;
        iAmInStartGame = false;
        SoundManager.PlaySound(SoundConstanceId.ChieuTuong59eda0ff076b0);
        for (int k = 0; k < 2; k++)
        {
            var result = timeline.ResultOf(k);
            var row = uiEndGameDataControllers[k];
            var panel = uiInroomPlayerItemControllers[k];
            if (row != null && panel != null)
            {
                Fly(row.Node, panel.CoinTransf, result.Coin, UserCurrencyType.Coin);
                Fly(row.Node, panel.ExpTransf, result.Exp, UserCurrencyType.Exp);
                Fly(row.Node, panel.MmrTransf, result.Mmr, UserCurrencyType.MMR);
            }
            row?.Show(result.Coin, result.Mmr, result.Exp);
            SetPanel(k, result.Client);
            if (panel?.Item == null) continue;
            Behaviour? badge = result.Badge switch
            {
                ReplayBadge.Win => uiWinTransfController,
                ReplayBadge.Lose => uiLoseTransfController,
                ReplayBadge.Lose2 => uiLoseTransfController2,
                _ => null,
            };
            if (badge == null) continue;
            (badge as UILoseTransfController)?.SetDraw(timeline.End?.Draw == true);
            badge.Node.SetActive(true);
            badge.Node.LocalPosition = panel.Node.LocalPosition + UIInroomView.BadgeOffsetAt(k);
        }
    }

    private static void Fly(Node from, Node? to, int gain, UserCurrencyType type)
    {
        if (gain > 0) CurrencyEffectManager.SetCurrencyEffect(from, to, gain, CurrencyFlightSeconds, type);
    }

    private void SetPanel(int seat, HandLogClientItem? client)
    {
        if (uiInroomPlayerItemControllers[seat] is { } panel) panel.Item = client;
    }

    private void HideBadges()
    {
        foreach (var badge in new Behaviour?[] { uiWinTransfController, uiLoseTransfController, uiLoseTransfController2 })
        {
            if (badge != null && badge.Node.ActiveSelf) badge.Node.SetActive(false);
        }
    }

    private void DrawClocks(ReplayClocks clocks)
    {
        if (remainTimerImgs[0] is { } bar0) bar0.FillAmount = clocks.Bar0;
        if (remainTimerImgs[1] is { } bar1) bar1.FillAmount = clocks.Bar1;
        if (remainTimerTxts[0] is { } text0) text0.Content = ReplayTimeline.ClockText(clocks.Remain0);
        if (remainTimerTxts[1] is { } text1) text1.Content = ReplayTimeline.ClockText(clocks.Remain1);
    }

    // ---- buttons ----

    public void PressPlay()
    {
        playback.Toggle();
        if (playImg != null) playImg.Sprite = playSprs[playback.IsPlaying ? 0 : 1];
    }

    public void PressSpeed()
    {
        playback.NextSpeed();
        if (speedTxt != null) speedTxt.Content = playback.SpeedText;
    }

    /// <summary>The close button and the back key: the viewer hides and the lobby shows.</summary>
    public void PressClose2()
    {
        PressClose();
        UIManager.ShowView(UIViewConstanceId.UILobbyView, []);
    }

    public override void OnCustomForceClose() => PressClose2();

    public void PressPreviousHandLog()
    {
        if (string.IsNullOrEmpty(item?.OldHandId))
        {
            UIManager.MessageBanner(NoPreviousHandBanner);
            return;
        }
        UIAdminToolPopup.GetDetailHandLog(item.OldHandId);
    }

    public void PressNextHandLog()
    {
        if (string.IsNullOrEmpty(item?.HandId))
        {
            UIManager.MessageBanner(NoPreviousHandBanner);
            return;
        }
        UIAdminToolPopup.GetNextHandLog(item.HandId);
    }

    /// <summary>Shows the chat panel; nothing while it is on show.</summary>
    public void PressInroomChat()
    {
        if (uiAdminToolGetHandLogDetailChatController is { } chat && !chat.Node.ActiveSelf) chat.Show();
    }

    /// <summary>A tap on a seat panel: that player's profile.</summary>
    public void PressShowInfo(UIAdminToolGetDetailHandLogPlayerItemController? panel)
    {
        if (panel?.Item?.UserId is { Length: > 0 } userId) UIManager.ShowPopup(UIPopupConstanceId.UIPlayerInfoPopup, [userId]);
    }
}

/// <summary>
/// The second edition's replay viewer, shown under the same popup name: it keeps its own replayed chat (its
/// panels are the second edition's) and shares the first edition's replay cache.
/// </summary>
public class RQ_UIAdminToolGetDetailHandLogPopup : UIAdminToolGetDetailHandLogPopup
{
    public static new List<InroomChatMessage> InroomChatMessageLst = new();

    public static new event Action? OnInroomChatMessageLstChange;

    public override List<InroomChatMessage> ChatMessages => InroomChatMessageLst;

    public override void SubscribeChat(Action handler)
    {
        OnInroomChatMessageLstChange -= handler;
        OnInroomChatMessageLstChange += handler;
    }

    public override void UnsubscribeChat(Action handler) => OnInroomChatMessageLstChange -= handler;

    protected override void PublishChat(List<InroomChatMessage> messages)
    {
        InroomChatMessageLst = messages;
        OnInroomChatMessageLstChange?.Invoke();
    }

    /// <summary>Back to the start-up state (tests).</summary>
    public static new void ResetStaticsForTests()
    {
        InroomChatMessageLst = new();
        OnInroomChatMessageLstChange = null;
    }
}
