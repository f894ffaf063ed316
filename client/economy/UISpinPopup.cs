/*
 * Runs the lucky wheel from button press to payout. PressSpin shows the rewarded video,
 * OnAdsResult starts an endless turn and sends the request, OnReply replaces that turn with one
 * that ends on the drawn segment, and OnWheelStopped hands out the reward. isRunning is set at the
 * press and cleared when the video brings no reward or the server answers; PressClose does nothing
 * while it is set, so a path that means to close must clear it first. The lights have no tween of
 * their own and copy the board's angle. Showing the popup refills the segments, resets the spin
 * state and subscribes to balance changes, and hiding it unsubscribes.
 */
using System.Globalization;
using Common;
using Config;
using Networking;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;
using Tavrin.MiniSound;
using Tavrin.MiniUI;

/// <summary>
/// The lucky wheel: eight segments of 45 degrees, one reward of the spin table each. A spin costs a watched
/// rewarded video; only then does the wheel start turning and "spin" go out. The server draws the segment, the
/// wheel comes to rest on it in 2 s, and the reward opens as a chest or flies to the popup's own counters.
/// While a spin is under way the popup cannot be closed.
/// </summary>
public partial class UISpinPopup : UIPopupBase
{
    public const string AnalyticsName = "UISpinPopup";
    public const float SegmentDegrees = 45;
    public const float RestTurns = 720;
    public const double TurnSeconds = 0.5;
    public const double StopSeconds = 2;
    public const double CloseAfterSeconds = 0.5;

    public UISpinItemController?[] uiSpinItemControllerLst = [];
    public Node? boardTransf;
    public Node? tempBoardTransf;
    public Node? giftTransf;
    public Node? fakeCoinTransf;
    public Node? fakeGemTransf;
    public Node? fakeExpTransf;
    public Text? coinTxt;
    public Text? gemTxt;
    public Button? spinBtn;
    public Text? nextTxt;
    public Button? closeBtn;
    /// <summary>
    /// True from the press on the spin button until the video fails to earn the reward or the
    /// server's answer arrives. It blocks closing.
    /// </summary>
    public bool isRunning;

    /// <summary>
    /// The endless turn that runs while the answer is awaited. It is kept so that OnReply can kill
    /// it before starting the final turn.
    /// </summary>
    private Tween? turning;
    /// <summary>
    /// The earliest time at which OnFrame refreshes the count-down again.
    /// </summary>
    private double nextClock;

    /// <summary>The wheel's resting angle for a segment: two whole turns past it, so the wheel never stops short.</summary>
    public static float StopAngle(int id) => id * SegmentDegrees + RestTurns;

    public override void OnCustomAwake()
    {
        base.OnCustomAwake();
        if (spinBtn != null) spinBtn.OnClick += PressSpin;
        if (closeBtn != null) closeBtn.OnClick += PressClose;
    }

    public override void OnCustomShow(object?[] instantiateData)
    {
        base.OnCustomShow(instantiateData);
        // A missing config gives an empty list, and cells beyond the last row get null, which
        // hides them.
        var rows = RewardPayout.Config?.SpinItemConfig?.Items ?? [];
        for (int i = 0; i < uiSpinItemControllerLst.Length; i++)
        {
            if (uiSpinItemControllerLst[i] is { } cell) cell.Item = i < rows.Count ? rows[i] : null;
        }
        // The same popup can be shown again, so a tween and flags left from the last showing are
        // cleared before use.
        boardTransf?.KillTweens(complete: true);
        turning = null;
        isRunning = false;
        // Removing the handler before adding it keeps a single subscription even if the popup is
        // shown twice without a hide between.
        CurrencyEffectManager.OnUpdateCoinChange -= OnUpdateCoinChange;
        CurrencyEffectManager.OnUpdateCoinChange += OnUpdateCoinChange;
        CurrencyEffectManager.OnUpdateGemChange -= OnUpdateGemChange;
        CurrencyEffectManager.OnUpdateGemChange += OnUpdateGemChange;
        OnUpdateCoin();
        OnUpdateGem();
        ShowNext();
    }

    public override void OnCustomHide()
    {
        base.OnCustomHide();
        CurrencyEffectManager.OnUpdateCoinChange -= OnUpdateCoinChange;
        CurrencyEffectManager.OnUpdateGemChange -= OnUpdateGemChange;
        SoundManager.StopSound(SoundConstanceId.ToasterOvenTimer);
    }

    public override void OnCustomForceClose() => PressClose();

    /// <summary>Closes the popup unless a spin is under way.</summary>
    public void PressClose()
    {
        if (!isRunning) UIManager.HidePopup(this);
    }

    public void OnUpdateCoin()
    {
        // Reads the stored balance, whereas OnUpdateCoinChange puts in text that arrives already
        // formatted.
        if (coinTxt != null && RewardPayout.Player is { } user) coinTxt.Content = Utility.CurrencyToString(user.UserCurrency.Coin);
    }

    public void OnUpdateGem()
    {
        if (gemTxt != null && RewardPayout.Player is { } user) gemTxt.Content = user.UserCurrency.Gem.ToString("N0", CultureInfo.InvariantCulture);
    }

    public void OnUpdateCoinChange(string text)
    {
        if (coinTxt != null) coinTxt.Content = text;
    }

    public void OnUpdateGemChange(string text)
    {
        if (gemTxt != null) gemTxt.Content = text;
    }

    // The next spin's count-down while it is not yet time (days shown past a day); the button waits with it.
    private void ShowNext()
    {
        if (RewardPayout.Player is not { } user) return;
        // Both times are in milliseconds. With 5000 left the button is disabled and the formatter
        // gets 5 seconds; at 0 or below the button is enabled and the text hidden.
        long left = user.TsNextSpin - RewardPayout.ServerNow;
        if (spinBtn != null) spinBtn.Interactable = left <= 0;
        if (nextTxt == null) return;
        nextTxt.Node.SetActive(left > 0);
        if (left > 0)
            nextTxt.Content = LocalizationManager.GetText(RewardTextKeys.next_spin_title)
                .Replace("$time", CountdownText.Format(left / 1000.0), StringComparison.Ordinal);
    }

    protected override void OnFrame()
    {
        // Limits the refresh to about three times a second. Since ShowNext also sets the button,
        // it becomes pressable by itself soon after the wait ends.
        if (Time.TimeSinceStart < nextClock) return;
        nextClock = Time.TimeSinceStart + 0.3;
        ShowNext();
    }

    public void PressSpin()
    {
        if (RewardPayout.Root == null || RewardPayout.Player is not { } user) return;
        // Returns before isRunning is set, so a press that comes too early leaves the popup
        // closable.
        if (user.TsNextSpin - RewardPayout.ServerNow > 0) return;
        // Set before the video starts, so the popup cannot be closed beneath it. From here each
        // result in OnAdsResult has to clear the flag or start a spin, or the popup would stay
        // locked.
        isRunning = true;
        AdsManager.ShowRewardedVideo(OnAdsResult);
    }

    private void OnAdsResult(AdsStatusCode code)
    {
        FirebaseManager.LogCustom(AnalyticsName, "PressSpin", code.ToString());
        switch (code)
        {
            case AdsStatusCode.OkUserEarnedReward:
                // The wheel turns before the server has chosen a segment, which covers the wait
                // for the answer. isRunning stays set until OnReply or OnError.
                StartTurning();
                SoundManager.PlaySound(SoundConstanceId.ToasterOvenTimer);
                NetworkingAPI.Spin(OnReply, OnError);
                break;
            case AdsStatusCode.OkUserDoesNotWatchAdsDoneYet:
                isRunning = false;
                RewardPayout.Banner(LocalizationConstanceId.ads_need_done_title);
                break;
            case AdsStatusCode.NoFill:
                isRunning = false;
                RewardPayout.Banner(LocalizationConstanceId.ads_nofill_title);
                break;
            case AdsStatusCode.LimitPerDay:
                isRunning = false;
                RewardPayout.Banner(LocalizationConstanceId.ads_today_limit_title);
                break;
            // Other results release the popup without a banner.
            default:
                isRunning = false;
                break;
        }
    }

    // A turn every half second, linear and endless, from the wheel's angle within its last turn.
    private void StartTurning()
    {
        // Without a board nothing turns, but the request still goes out and OnReply pays the
        // reward at once.
        if (boardTransf is not { } board) return;
        board.KillTweens(complete: true);
        board.LocalRotationZ %= 360;
        turning = board.RotateTo(360, TurnSeconds).SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).OnUpdate(CopyRotation);
    }

    private void CopyRotation()
    {
        if (boardTransf != null && tempBoardTransf != null) tempBoardTransf.LocalRotationZ = boardTransf.LocalRotationZ;
    }

    private void OnReply(OperationResponse reply)
    {
        // Cleared before the result is checked, because the error branch calls PressClose, which
        // would otherwise refuse.
        isRunning = false;
        int e = RewardPayout.ResultOf(reply);
        if (e != 0)
        {
            SoundManager.StopSound(SoundConstanceId.ToasterOvenTimer);
            boardTransf?.KillTweens(complete: true);
            PressClose();
            RewardPayout.Banner(LocalizationConstanceId.error_title);
            FirebaseManager.LogCustom(AnalyticsName, "PressSpin", UILoadingView.CodeName<SpinErrorCode>(e));
            return;
        }
        FirebaseManager.LogCustom(AnalyticsName, "PressSpin", "");
        if (RewardPayout.Player is not { } user) return;
        var data = reply.ScriptData;
        // The endless turn has to end before the final one starts, or two tweens would set the
        // same angle.
        turning?.Kill();
        turning = null;
        if (boardTransf is { } board)
        {
            // The final turn goes to an absolute angle, so whole turns already made must be
            // dropped first. At 700 degrees with segment 0 drawn, the target of 720 would be only
            // 20 degrees away; reduced to 340, the wheel still travels 380.
            board.LocalRotationZ %= 360;
            // For id 3 the target is 3 × 45 + 720 = 855, which looks like 135 degrees. A reply
            // without an id stops on segment 0.
            board.RotateTo(StopAngle(data.GetInt("Id") ?? 0), StopSeconds)
                .OnUpdate(() =>
                {
                    CopyRotation();
                    // The turning sound ends with the first update of the slowing wheel, not when
                    // it comes to rest.
                    SoundManager.StopSound(SoundConstanceId.ToasterOvenTimer);
                })
                .OnComplete(() => OnWheelStopped(data));
        }
        else
        {
            OnWheelStopped(data);
        }
        // The wait and the quest count are stored at once, while the reward is held back until the
        // wheel stops. A value absent from the reply leaves the stored one as it was.
        user.TsNextSpin = data.GetLong("TsNextSpin") ?? user.TsNextSpin;
        user.UserDailyQuest._1 = data.GetDataObject("UserDailyQuest")?.GetInt("1") ?? user.UserDailyQuest._1;
        UILoadingView.CheckDailyQuestNotification();
        ShowNext();
    }

    private void OnWheelStopped(DataObject data)
    {
        CopyRotation();
        // A chest takes over from here, so neither the flight nor the timed closing below follows.
        if (RewardPayout.TryOpenChest(data)) return;
        // The first function picks where a flight starts: the popup's own node for experience, the
        // pointer for coins and gems. The second picks the icon it flies to.
        RewardPayout.Fly(data.GetDataObject("UserCurrency"), RewardPayout.GemExpCoin, type => type == UserCurrencyType.Exp ? Node : giftTransf,
            type => type switch
            {
                UserCurrencyType.Coin => fakeCoinTransf,
                UserCurrencyType.Gem => fakeGemTransf,
                _ => fakeExpTransf,
            });
        ScheduleCall(CloseAfterSeconds, PressClose);
    }

    private void OnError(OperationResponse reply)
    {
        // Has to come before PressClose, which does nothing while a spin is marked as running.
        isRunning = false;
        SoundManager.StopSound(SoundConstanceId.ToasterOvenTimer);
        boardTransf?.KillTweens(complete: true);
        turning = null;
        PressClose();
        RewardPayout.Banner(LocalizationConstanceId.error_title);
        FirebaseManager.LogCustom(AnalyticsName, "PressSpin", RewardPayout.EnvelopeName(reply));
    }
}

/// <summary>One segment of the wheel: its reward's picture and amount.</summary>
public class UISpinItemController : UIItemController<SpinItem>
{
    public Image? giftImg;
    public Text? giftValueTxt;

    protected override void OnChangeValue()
    {
        base.OnChangeValue();
        // A segment without a row in the spin table is hidden; its wedge belongs to the board and
        // stays visible.
        if (item == null)
        {
            Node.SetActive(false);
            return;
        }
        // Needed because an earlier null may have switched this cell off.
        Node.SetActive(true);
        if (RewardPayout.Root != null) RewardGiftPicture.Spin.Render(item.Gift, giftImg, giftValueTxt);
    }
}
