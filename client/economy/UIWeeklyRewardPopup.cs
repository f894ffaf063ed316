/*
 * Runs a seven-day check-in from two stored values, the player's RewardId and TsNextReward, which
 * the popup and its day cells both read. Showing it fills the cells and sets the button and
 * count-down; OnFrame then keeps the count-down moving and redraws everything once the time is
 * reached. A press opens the day's chest, if it has one, before the request goes out. The reply
 * fills that chest or flies currencies to their targets, then the new values are stored and the
 * popup is redrawn from them.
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
/// The seven-day check-in: the days already received are marked, the day that can be received now is lit, and
/// receiving it asks the server, whose reply moves the calendar on. A chest day opens its chest at the press, so
/// it shakes while the request runs; a refused or failed request closes that chest again.
/// </summary>
public partial class UIWeeklyRewardPopup : UIPopupBase
{
    public const string AnalyticsName = "UIWeeklyRewardPopup";
    /// <summary>
    /// Highest RewardId within a cycle; PressReceive turns anything above it, such as 7, back to 0.
    /// </summary>
    public const int LastDay = 6;

    /// <summary>
    /// Caption colour of the button while the player has to wait; enableColor is for when it can be
    /// pressed.
    /// </summary>
    public static readonly Color disableColor = Color.White;
    public static readonly Color enableColor = Color.FromBytes(117, 109, 124);

    public UIWeeklyRewardItemController?[] uiWeeklyRewardItemControllers = [];
    public Button? receiveBtn;
    public Text? receiveTxt;
    public Text? nextTxt;
    /// <summary>
    /// Landing points for flown rewards: coins here, gems at the next node, and any other kind at
    /// fakeExpTransf.
    /// </summary>
    public Node? fakeCoinTransf;
    public Node? fakeGemTransf;
    public Node? fakeExpTransf;
    public Text? coinTxt;
    public Text? gemTxt;
    public Button? closeBtn;
    public UILoadingController? uiLoadingController;

    /// <summary>
    /// Chest opened by the latest press, or null when that day has none.
    /// </summary>
    private UIChestPopup? keptChest;
    /// <summary>
    /// Earliest TimeSinceStart at which OnFrame refreshes the count-down again.
    /// </summary>
    private double nextClock;

    public UIChestPopup? KeptChest => keptChest;

    public override void OnCustomAwake()
    {
        base.OnCustomAwake();
        if (receiveBtn != null) receiveBtn.OnClick += PressReceive;
        if (closeBtn != null) closeBtn.OnClick += PressClose;
    }

    public override void OnCustomShow(object?[] instantiateData)
    {
        base.OnCustomShow(instantiateData);
        // Removing each handler before adding it leaves a single subscription even if the popup is
        // shown twice without a hide between; otherwise one change would run the handler twice.
        CurrencyEffectManager.OnUpdateCoinChange -= OnUpdateCoinChange;
        CurrencyEffectManager.OnUpdateCoinChange += OnUpdateCoinChange;
        CurrencyEffectManager.OnUpdateGemChange -= OnUpdateGemChange;
        CurrencyEffectManager.OnUpdateGemChange += OnUpdateGemChange;
        OnUpdateCoin();
        OnUpdateGem();
        ShowData();
        uiLoadingController?.Hide();
    }

    public override void OnCustomHide()
    {
        base.OnCustomHide();
        CurrencyEffectManager.OnUpdateCoinChange -= OnUpdateCoinChange;
        CurrencyEffectManager.OnUpdateGemChange -= OnUpdateGemChange;
    }

    public override void OnCustomForceClose() => PressClose();

    public void PressClose() => UIManager.HidePopup(this);

    public void OnUpdateCoin()
    {
        if (coinTxt != null && RewardPayout.Player is { } user) coinTxt.Content = Utility.CurrencyToString(user.UserCurrency.Coin);
    }

    public void OnUpdateGem()
    {
        if (gemTxt != null && RewardPayout.Player is { } user) gemTxt.Content = user.UserCurrency.Gem.ToString("N0", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Shows the text the event carries, without reading the stored balance as OnUpdateCoin does.
    /// </summary>
    public void OnUpdateCoinChange(string text)
    {
        if (coinTxt != null) coinTxt.Content = text;
    }

    public void OnUpdateGemChange(string text)
    {
        if (gemTxt != null) gemTxt.Content = text;
    }

    /// <summary>Every day cell from the calendar table and the button by the next receive time.</summary>
    public void ShowData()
    {
        if (RewardPayout.Root is not { } root || root.DataCenter is not { } data) return;
        var rows = root.ConfigGame?.WeeklyRewardConfig?.Items ?? [];
        for (int i = 0; i < uiWeeklyRewardItemControllers.Length; i++)
        {
            // Cell i takes table row i. With 5 rows and 7 cells, cells 5 and 6 get null, which
            // makes them hide themselves.
            if (uiWeeklyRewardItemControllers[i] is { } cell) cell.Item = i < rows.Count ? rows[i] : null;
        }
        // Both times are in milliseconds: with TsNextReward at 10,000 the player still waits at
        // 9,999 and no longer at 10,000.
        bool waiting = data.CurrentMillisecond < data.ApplicationUser.UserWeeklyReward.TsNextReward;
        if (receiveBtn != null) receiveBtn.Interactable = !waiting;
        if (receiveTxt != null)
        {
            receiveTxt.Content = LocalizationManager.GetText(waiting ? LocalizationConstanceId.has_receive_title : LocalizationConstanceId.receive_btn);
            receiveTxt.Color = waiting ? disableColor : enableColor;
        }
        ShowNext();
    }

    // The next receive time as a count-down under the days (days shown past a day).
    private void ShowNext()
    {
        if (nextTxt == null || RewardPayout.Root?.DataCenter is not { } data) return;
        long left = data.ApplicationUser.UserWeeklyReward.TsNextReward - data.CurrentMillisecond;
        // Hiding this node also idles OnFrame, which returns early until ShowNext activates it
        // again for a later time.
        nextTxt.Node.SetActive(left > 0);
        // The formatter takes seconds, so 90,500 ms left is passed as 90.5.
        if (left > 0)
            nextTxt.Content = LocalizationManager.GetText(RewardTextKeys.next_checkin_title)
                .Replace("$time", CountdownText.Format(left / 1000.0), StringComparison.Ordinal);
    }

    protected override void OnFrame()
    {
        // Limits the work to about once every 0.3 seconds, and to the time the count-down is
        // visible.
        if (nextTxt == null || !nextTxt.Node.ActiveSelf || Time.TimeSinceStart < nextClock) return;
        nextClock = Time.TimeSinceStart + 0.3;
        // Reaching the time needs the full ShowData, because ShowNext changes only the count-down
        // and would leave the button disabled.
        if (RewardPayout.Root?.DataCenter is { } data && data.CurrentMillisecond >= data.ApplicationUser.UserWeeklyReward.TsNextReward) ShowData();
        else ShowNext();
    }

    public void PressReceive()
    {
        if (RewardPayout.Root is not { } root || root.DataCenter is not { } data) return;
        var weekly = data.ApplicationUser.UserWeeklyReward;
        // Tests the time itself instead of relying on the button's state, so an early call sends
        // no request.
        if (weekly.TsNextReward >= data.CurrentMillisecond) return;
        // A finished cycle restarts here, before the table lookup: an id of 7 would otherwise be
        // looked up instead of day 0.
        if (weekly.RewardId > LastDay) weekly.RewardId = 0;
        SoundManager.PlaySound(SoundConstanceId.MagicClick);
        // Cleared first, so a day without a chest does not keep the one from an earlier press.
        keptChest = null;
        if (root.ConfigGame?.WeeklyRewardConfig?.GetItemById(weekly.RewardId) is { Gift.GiftType: GiftType.Chest } day)
            keptChest = RewardPayout.ShowChest(root.ConfigGame.ShopChestPackConfig?.GetItemById(day.Gift.Value));
        uiLoadingController?.Show(UILoadingBaseController.EMPTY_STRING);
        // Both callbacks capture this local, so they act on the chest of their own press even if
        // keptChest has changed by then.
        var chest = keptChest;
        NetworkingAPI.CheckInWeekly(reply => OnReply(reply, chest), reply =>
        {
            uiLoadingController?.Hide();
            HideChest(chest);
            RewardPayout.Banner(LocalizationConstanceId.error_title);
            Log(RewardPayout.EnvelopeName(reply));
        });
    }

    private void OnReply(OperationResponse reply, UIChestPopup? chest)
    {
        uiLoadingController?.Hide();
        int e = RewardPayout.ResultOf(reply);
        // Zero means success. CantCheckIn leaves the popup open, while any other code closes it;
        // both put away the chest opened at the press.
        if (e != 0)
        {
            HideChest(chest);
            if (e == (int)CheckInErrorCode.CantCheckIn)
            {
                RewardPayout.Banner(LocalizationConstanceId.cant_checkin_now_failed_title);
            }
            else
            {
                PressClose();
                RewardPayout.Banner(LocalizationConstanceId.error_title);
            }
            Log(UILoadingView.CodeName<CheckInErrorCode>(e));
            return;
        }
        if (RewardPayout.Root?.DataCenter is not { } data)
        {
            Log("");
            return;
        }
        var script = reply.ScriptData;
        var chestRow = RewardPayout.ChestOf(script);
        // Reuses the chest from the press, or opens one now if the reply names a chest and none
        // was opened. Without a chest row or a popup, the currencies are flown instead.
        if (chestRow != null && (chest ?? RewardPayout.ShowChest(chestRow)) is { } open)
        {
            open.SetData(script);
        }
        else
        {
            HideChest(chest);
            // Must be read before ShowData below, which redraws the cells and moves the light;
            // with no lit day the flight starts at the popup's own node.
            var from = FocusedDay() ?? Node;
            RewardPayout.Fly(script.GetDataObject("UserCurrency"), RewardPayout.GemExpCoin, _ => from, type => type switch
            {
                UserCurrencyType.Coin => fakeCoinTransf,
                UserCurrencyType.Gem => fakeGemTransf,
                _ => fakeExpTransf,
            });
        }
        var weekly = data.ApplicationUser.UserWeeklyReward;
        if (script.GetDataObject("UserWeeklyReward") is { } next)
        {
            // A field missing from the reply keeps its stored value. Both are written before
            // ShowData because the cells and the button are drawn from them.
            weekly.RewardId = next.GetInt("RewardId") ?? weekly.RewardId;
            weekly.TsNextReward = next.GetLong("TsNextReward") ?? weekly.TsNextReward;
        }
        ShowData();
        Log("");
    }

    // The chest opened at the press has nothing to show after a refusal or a failure: it goes too.
    private static void HideChest(UIChestPopup? chest)
    {
        // The chest may have been closed or destroyed while the request ran, so only a live,
        // active one is hidden.
        if (chest != null && !chest.IsDestroyed && chest.Node.ActiveSelf) UIManager.HidePopup(chest);
    }

    private Node? FocusedDay() =>
        uiWeeklyRewardItemControllers.FirstOrDefault(c => c?.focusImg is { } f && f.Node.ActiveSelf)?.Node;

    private static void Log(string error)
    {
        var id = RewardPayout.Player?.UserWeeklyReward.RewardId ?? 0;
        FirebaseManager.LogCustom(AnalyticsName, "PressReceive_" + id.ToString(CultureInfo.InvariantCulture), error);
    }
}

/// <summary>One day of the check-in: its gift, the received mark and background, and the light of the day to receive.</summary>
public partial class UIWeeklyRewardItemController : UIItemController<RewardCalendarItem>
{
    public Image? giftImg;
    public Text? giftValueTxt;
    public Image? mainImg;
    /// <summary>
    /// Backgrounds by state: index 0 for a received day, index 1 for one not yet received.
    /// </summary>
    public Sprite?[] sprs = new Sprite?[2];
    public Image? checkImg;
    public Image? focusImg;

    /// <summary>
    /// Read back from the image, so it tells what was last drawn, and is false when no image is
    /// set.
    /// </summary>
    public bool IsReceived => checkImg != null && checkImg.Node.ActiveSelf;

    public bool IsFocused => focusImg != null && focusImg.Node.ActiveSelf;

    protected override void OnChangeValue()
    {
        base.OnChangeValue();
        if (item == null)
        {
            Node.SetActive(false);
            return;
        }
        // Brings back a cell that an earlier null item had hidden.
        Node.SetActive(true);
        if (RewardPayout.Root?.DataCenter is not { } data) return;
        RewardGiftPicture.Calendar.Render(item.Gift, giftImg, giftValueTxt);
        var weekly = data.ApplicationUser.UserWeeklyReward;
        // With RewardId 3, days 0, 1 and 2 count as received and day 3 is the next one.
        bool received = item.Id < weekly.RewardId;
        checkImg?.Node.SetActive(received);
        if (mainImg != null) mainImg.Sprite = sprs[received ? 0 : 1];
        // Switched off first, so no day stays lit while the next reward time lies ahead.
        focusImg?.Node.SetActive(false);
        if (weekly.TsNextReward - data.CurrentMillisecond < 0) focusImg?.Node.SetActive(item.Id == weekly.RewardId);
    }
}
