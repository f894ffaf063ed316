/*
 * Runs a chest from shaking to paid out. OnCustomShow resets the state and starts the shake,
 * SetData starts the Open coroutine, and Open waits out the minimum shake before handing over to
 * Reveal. Reveal fills and throws the gift cells while collecting the currency flights in
 * receiveAction, which PressReceive later runs once before hiding the popup. The revealed flag and
 * the close button's visibility decide whether the player may leave early. OnCustomShow must come
 * before SetData, since it sets the earliest opening time and clears the flights of the previous
 * chest.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Common;
using Config;
using Networking;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;
using Tavrin.MiniSound;

/// <summary>
/// Opens a chest: the closed chest shakes while its request runs, opens when the reply comes (never sooner than
/// half a second after it appeared), throws its gifts out, and on "receive" flies the currencies to the popup's
/// own counters, storing the reply's balances as they land. Callers show it with the chest pack row, keep it,
/// call <see cref="SetData"/> with a successful reply, and hide it themselves when their request fails.
/// </summary>
public partial class UIChestPopup : UIPopupBase
{
    public const double MinimumShake = 0.5;
    public const double RevealDelay = 0.2;
    public const double FlightSeconds = 0.5;

    /// <summary>Longer than a request's time-out: a chest still closed by then gets a close button, so no caller can strand the player.</summary>
    public const double StuckSeconds = 12;

    public UIChestItemController? cellItem;
    public Image? chestImg;
    public Image? chestOpenImg;
    public Button? receiveBtn;
    public Button? closeBtn;
    public Node? fakeCoinTransf;
    public Node? fakeGemTransf;
    public Node? fakeExpTransf;
    public Text? coinTxt;
    public Text? gemTxt;
    public Text? titleTxt;

    /// <summary>
    /// Cells are kept between chests and only added to, so a later chest reuses them and hides the
    /// surplus.
    /// </summary>
    private List<UIChestItemController> uiChestItemControllerLst = new();
    /// <summary>
    /// The currency flights of the current chest, one added per coin, gem or experience gift; null
    /// when there is nothing to fly.
    /// </summary>
    private Action? receiveAction;
    /// <summary>
    /// The earliest moment the chest may open, on the same clock as shownAt.
    /// </summary>
    private double timer;
    private double shownAt;
    private bool revealed;
    private CoroutineHandle? opening;
    /// <summary>
    /// Kept so the title can be translated again when the language changes while the popup is open.
    /// </summary>
    private string? nameKey;

    public IReadOnlyList<UIChestItemController> Cells => uiChestItemControllerLst;

    public bool IsRevealed => revealed;

    public override void OnCustomAwake()
    {
        base.OnCustomAwake();
        uiChestItemControllerLst = new List<UIChestItemController>();
        cellItem?.Node.SetActive(false);
        if (receiveBtn != null) receiveBtn.OnClick += PressReceive;
        if (closeBtn != null) closeBtn.OnClick += PressClose;
    }

    public override void OnCustomShow(object?[] instantiateData)
    {
        base.OnCustomShow(instantiateData);
        if (instantiateData.Length == 0 || instantiateData[0] is not ChestPackItem row) return;
        // An opening left from an earlier chest is stopped first, or it could reveal old gifts
        // over the new one.
        opening?.Stop();
        opening = null;
        revealed = false;
        receiveAction = null;
        nameKey = row.NameKey;
        ShowName();
        closeBtn?.Node.SetActive(false);
        if (chestImg != null)
        {
            chestImg.Node.SetActive(true);
            chestImg.Sprite = row.GetSprite();
        }
        if (chestOpenImg != null)
        {
            chestOpenImg.Sprite = row.GetOpenSprite();
            chestOpenImg.Node.SetActive(false);
        }
        receiveBtn?.Node.SetActive(false);
        if (chestImg != null)
        {
            var chest = chestImg.Node;
            // Finishes tweens still running from an earlier show, so that two shakes never work on
            // the chest at once.
            chest.KillTweens(complete: true);
            chest.ShakeRotation(0.5, new Vector3(0, 0, 5), 10, 90, fadeOut: true).SetLoops(-1);
            chest.ShakeScale(0.5, new Vector3(0.1f), 10, 90, fadeOut: true);
        }
        // Removing before adding leaves exactly one handler even if the popup is shown twice
        // without a hide; removing an absent handler does nothing.
        CurrencyEffectManager.OnUpdateCoinChange -= OnUpdateCoinChange;
        CurrencyEffectManager.OnUpdateCoinChange += OnUpdateCoinChange;
        CurrencyEffectManager.OnUpdateGemChange -= OnUpdateGemChange;
        CurrencyEffectManager.OnUpdateGemChange += OnUpdateGemChange;
        LocalizationManager.OnUpdateText -= ShowName;
        LocalizationManager.OnUpdateText += ShowName;
        OnUpdateCoin();
        OnUpdateGem();
        // Hides the previous chest's gifts; they come back when Reveal assigns new items.
        foreach (var cell in uiChestItemControllerLst) cell.Node.SetActive(false);
        shownAt = Platform.Time.TimeSinceStart;
        // A popup shown at 10.0 opens no earlier than 10.5: a reply at 10.2 waits for the rest,
        // and one at 11.0 goes straight on.
        timer = shownAt + MinimumShake;
    }

    private void ShowName()
    {
        if (titleTxt != null) titleTxt.Content = LocalizationManager.GetText(nameKey ?? "");
    }

    public override void OnCustomHide()
    {
        base.OnCustomHide();
        revealed = false;
        CurrencyEffectManager.OnUpdateCoinChange -= OnUpdateCoinChange;
        CurrencyEffectManager.OnUpdateGemChange -= OnUpdateGemChange;
        LocalizationManager.OnUpdateText -= ShowName;
        // The looping shake has no end of its own, so it is ended here.
        chestImg?.Node.KillTweens(complete: true);
    }

    // The back key does nothing while the chest is under way: the gifts are the player's once shown.
    public override void OnCustomForceClose()
    {
        // The back key follows the close button, so it works only while that button is visible.
        if (closeBtn != null && closeBtn.Node.ActiveInHierarchy) PressClose();
    }

    protected override void OnFrame()
    {
        // Checked each frame: a chest shown at 10.0 and still not revealed after 22.0 gets the
        // button. If the reply arrives after that, Reveal hides it again.
        if (!revealed && closeBtn != null && !closeBtn.Node.ActiveSelf && Platform.Time.TimeSinceStart - shownAt > StuckSeconds)
            closeBtn.Node.SetActive(true);
    }

    public void OnUpdateCoin()
    {
        var user = Player;
        if (coinTxt != null && user != null) coinTxt.Content = Utility.CurrencyToString(user.UserCurrency.Coin);
    }

    public void OnUpdateGem()
    {
        var user = Player;
        if (gemTxt != null && user != null) gemTxt.Content = user.UserCurrency.Gem.ToString("N0", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Takes ready text from the currency effects, so the counter can move without the stored
    /// balance being read.
    /// </summary>
    public void OnUpdateCoinChange(string text)
    {
        if (coinTxt != null) coinTxt.Content = text;
    }

    public void OnUpdateGemChange(string text)
    {
        if (gemTxt != null) gemTxt.Content = text;
    }

    private static ApplicationUser? Player => GameManager.IsExists ? GameManager.Instance?.DataCenter?.ApplicationUser : null;

    /// <summary>Opens the chest with a reply ("e", "Gifts", "UserCurrency"); a refused reply leaves it closed.</summary>
    public void SetData(DataObject? data)
    {
        // A second reply replaces the opening in progress instead of running beside it. A null
        // reply counts as an empty one, which opens the chest without gifts.
        opening?.Stop();
        opening = StartCoroutine(Open(data ?? new DataObject()));
    }

    private IEnumerator Open(DataObject data)
    {
        while (Platform.Time.TimeSinceStart <= timer) yield return null;
        // A missing "e" counts as success; any other value than zero ends here, before the shake
        // is stopped.
        if ((data.GetInt("e") ?? 0) != 0) yield break;
        var chest = chestImg?.Node;
        chest?.KillTweens(complete: true);
        SoundManager.PlaySound(SoundConstanceId.WoodChestOpen02);
        // Set by the tween's completion callback, which lets the loop below hold the coroutine
        // until the shake is over. Without a chest picture there is no tween to wait for.
        bool shaken = false;
        if (chest != null) chest.ShakeScale(0.5, new Vector3(0.2f), 10, 90, fadeOut: true).OnComplete(() => shaken = true);
        else shaken = true;
        while (!shaken) yield return null;
        if (!GameManager.IsExists) yield break;
        yield return Reveal(data);
    }

    private IEnumerator Reveal(DataObject data)
    {
        closeBtn?.Node.SetActive(false);
        chestImg?.Node.SetActive(false);
        if (chestOpenImg != null)
        {
            chestOpenImg.Node.SetActive(true);
            chestOpenImg.Node.KillTweens(complete: true);
            chestOpenImg.Node.ShakeScale(0.2, new Vector3(0, 1, 0), 10, 90, fadeOut: true);
        }
        var currency = data.GetDataObject("UserCurrency") ?? new DataObject();
        var gifts = (data.GetDataObjectList("Gifts") ?? new List<DataObject>()).Select(g => new GiftItem(g)).ToList();
        // Grows the list to the number of gifts. Without a template it cannot grow, which is why
        // the throwing loop below checks both counts.
        while (uiChestItemControllerLst.Count < gifts.Count && cellItem != null)
            uiChestItemControllerLst.Add(Platform.Node.Instantiate(cellItem, cellItem.Node.Parent));
        for (int i = 0; i < uiChestItemControllerLst.Count; i++)
        {
            var cell = uiChestItemControllerLst[i];
            // Cells past the last gift get null and hide themselves: after a chest of 6, a chest
            // of 4 clears cells 4 and 5.
            cell.Item = i < gifts.Count ? gifts[i] : null;
            // Only the jumping part is hidden, so the cell can take its place in the grid before
            // its gift is thrown.
            if (i < gifts.Count) cell.RootTransf.SetActive(false);
        }
        ArrangeGifts(this);
        yield return new WaitSeconds(RevealDelay);

        var user = Player;
        var origin = chestOpenImg?.Node.WorldPosition ?? Vector3.Zero;
        for (int i = 0; i < gifts.Count && i < uiChestItemControllerLst.Count; i++)
        {
            var gift = gifts[i];
            var jumper = uiChestItemControllerLst[i].RootTransf;
            // Shifts the start by up to half a world unit each way, so the gifts do not all leave
            // from one point.
            var offset = new Vector3(Random.Shared.NextSingle() - 0.5f, Random.Shared.NextSingle() - 0.5f, 0) * CurrencyEffectManager.WorldUnit;
            jumper.SetActive(true);
            jumper.WorldPosition = new Vector3(origin.X + offset.X, origin.Y + offset.Y, jumper.WorldPosition.Z);
            // Local zero is the cell's own place, so the gift lands where ArrangeGifts put its
            // cell.
            jumper.LocalJumpTo(Vector3.Zero, 3 * CurrencyEffectManager.WorldUnit, 1, 0.3);
            // Without a player the gifts still jump, but no flight is stored and the receive
            // button just closes the popup.
            if (user == null) continue;
            switch (gift.GiftType)
            {
                case GiftType.Coin:
                    // The reply carries the final balance, not the gain, and the current one
                    // stands in when it is missing. Two coin gifts therefore both store the same
                    // total and nothing is added twice.
                    long coin = currency.GetLong("Coin") ?? user.UserCurrency.Coin;
                    // The gift and its node are declared inside the loop, so each stored flight
                    // keeps its own pair until the button is pressed.
                    receiveAction += () => CurrencyEffectManager.SetCurrencyEffect(jumper, fakeCoinTransf, gift.Value, (float)FlightSeconds,
                        UserCurrencyType.Coin, () => user.UserCurrency.Coin = coin);
                    break;
                case GiftType.Gem:
                    int gem = currency.GetInt("Gem") ?? user.UserCurrency.Gem;
                    receiveAction += () => CurrencyEffectManager.SetCurrencyEffect(jumper, fakeGemTransf, gift.Value, (float)FlightSeconds,
                        UserCurrencyType.Gem, () => user.UserCurrency.Gem = gem);
                    break;
                case GiftType.Exp:
                    int exp = currency.GetInt("Exp") ?? user.UserCurrency.Exp;
                    receiveAction += () => CurrencyEffectManager.SetCurrencyEffect(jumper, fakeExpTransf, gift.Value, (float)FlightSeconds,
                        UserCurrencyType.Exp, () =>
                        {
                            user.UserCurrency.Exp = exp;
                            UILoadingView.CheckAchievementNotification();
                        });
                    break;
                case GiftType.AvatarItem:
                    // Avatars and frames have no flight: they are added at the reveal, without
                    // waiting for the receive button, and an id already owned is not added again.
                    if (!user.AvatarItem.Contains(gift.Value)) user.AvatarItem.Add(gift.Value);
                    break;
                case GiftType.FrameItem:
                    if (!user.FrameItem.Contains(gift.Value)) user.FrameItem.Add(gift.Value);
                    break;
            }
        }
        // the button comes once the flights are ready: a press before would close the chest and lose its balances
        revealed = true;
        receiveBtn?.Node.SetActive(true);
    }

    public void PressReceive()
    {
        receiveBtn?.Node.SetActive(false);
        var action = receiveAction;
        // Cleared before it runs, and the button is hidden above, so a second press cannot start
        // the flights again.
        receiveAction = null;
        if (action == null)
        {
            UIManager.HidePopup(this);
            return;
        }
        action();
        // Uses the same duration as the flights, so the popup stays until they have run; change
        // the time only through FlightSeconds.
        ScheduleCall(FlightSeconds, () => UIManager.HidePopup(this));
    }

    private void PressClose()
    {
        opening?.Stop();
        UIManager.HidePopup(this);
    }
}
