/*
 * Runs the room creation popup, from the choices on screen to the server request. OnCustomShow
 * redraws mode and speed and subscribes SetUpSlider to the player's coin changes, and OnCustomHide
 * ends that subscription. SetUpSlider rebuilds the offered list, and the slider's value is an
 * index into it, so list and slider range have to change together. PressOk takes a typed stake
 * before the slider's tier, checks coins and password length, then shows the loading overlay,
 * which both answer callbacks hide again.
 */
using System.Globalization;
using Common;
using Config;
using Networking;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;

/// <summary>
/// Room creation: mode, clock speed, a stake (a tier on the slider, or typed) and an optional password; the
/// room is made for two players and up to 100 spectators. Its tier list is also quick play's.
/// </summary>
public partial class UICreateRoomPopup : UIPopupBase
{
    public const string AnalyticsName = "UICreateRoomPopup";
    /// <summary>
    /// These bounds apply to typed stakes only; a tier from the table is not checked against them.
    /// </summary>
    public const int MIN_WAGER = 1_000;
    public const int MAX_WAGER = 2_000_000;

    /// <summary>Tiers up to this many coins are offered to anyone, however few coins he holds.</summary>
    public const long AlwaysOfferedCoin = 5_000;

    public const byte MaxLookers = 100;

    public static readonly Color WhiteColor = Color.White;
    public static readonly Color BlackColor = Color.FromBytes(142, 142, 142);
    public static readonly Color WhiteColorRQ = Color.FromBytes(91, 91, 91);
    public static readonly Color BlackColorRQ = Color.FromBytes(142, 142, 142);

    /// <summary>A side's whole clock in minutes and one turn in seconds, by speed.</summary>
    public static readonly (int TotalMinutes, int TurnSeconds) SlowTiming = (20, 90), FastTiming = (8, 40);

    public Text? gameModeTypeTxt;
    public Image? gameModeTypeImg;
    public Sprite?[] gameModeTypeSprs = [];
    public Button?[] speedModeBtns = [];
    public Text?[] speedModeTxts = [];
    public Slider? wagerSlider;
    public Text? wagerTxt;
    public TextInput? wagerField;
    public TextInput? passwordField;
    public Text? timingDescriptionTxt;
    public UILoadingBaseController? uiLoadingController;

    /// <summary>
    /// Neither choice is reset on show, so mode and speed last as long as the popup instance.
    /// </summary>
    public ChineseChessMode currentChineseChessMode;
    public ChineseChessSpeedMode currentChineseChessSpeedMode;

    /// <summary>The second edition's colours for the speed captions.</summary>
    public bool secondEdition;

    /// <summary>The chosen speed's button and the other's.</summary>
    public Color chosenSpeedFill = Color.White;
    public Color otherSpeedFill = Color.White;

    /// <summary>
    /// Indexed by the slider's value; empty until SetUpSlider has run for a signed-in player.
    /// </summary>
    private List<WagerItem> offered = new();
    /// <summary>
    /// The very object subscribed to, kept so that unsubscribing reaches it even if the signed-in
    /// user has changed since.
    /// </summary>
    private UserCurrency? followedCoins;
    private bool boardFitted;

    private static ApplicationUser? SignedInUser => GameManager.IsExists ? GameManager.Instance?.DataCenter?.ApplicationUser : null;

    /// <summary>The stake rows offered to a player with <paramref name="coin"/> coins, in table order.</summary>
    public static List<WagerItem> GetWagerItemLst(long coin)
    {
        // With no table the result is empty, which callers see as no tier at all.
        var table = GameManager.IsExists ? GameManager.Instance?.ConfigGame?.WagerConfig?.Items : null;
        if (table == null) return new List<WagerItem>();
        // With 0 coins the limit is 5,000, with 12,000 coins it is 12,000. A player may thus be
        // offered a tier he can't pay, which is why PressOk compares his coins again.
        var limit = Math.Max(coin, AlwaysOfferedCoin);
        return table.Where(w => w.Coin <= limit).ToList();
    }

    public override void OnCustomAwake()
    {
        // The event's value is dropped because the handler reads the slider itself through
        // SliderTier.
        if (wagerSlider != null) wagerSlider.OnValueChanged += _ => OnWagerWagerSliderChange();
    }

    public override void OnCustomShow(object?[] instantiateData)
    {
        if (!boardFitted && uiLoadingController != null)
        {
            uiLoadingController.SetFullBoard();
            boardFitted = true;
        }

        uiLoadingController?.Hide();
        ShowMode();
        ShowSpeed();
        if (SignedInUser is { } user)
        {
            // Showing twice without a hide in between would otherwise leave two subscriptions, of
            // which only the last could be removed.
            StopFollowingCoins();
            followedCoins = user.UserCurrency;
            followedCoins.OnUpdateCoin += SetUpSlider;
            // The event reports later changes only, so the first fill is a direct call.
            SetUpSlider();
        }

        // A leftover amount would override the slider, since PressOk takes typed text first.
        wagerField?.SetTextWithoutNotify(string.Empty);
    }

    public override void OnCustomHide() => StopFollowingCoins();

    private void StopFollowingCoins()
    {
        if (followedCoins != null) followedCoins.OnUpdateCoin -= SetUpSlider;
        followedCoins = null;
    }

    public void PressChangeMode()
    {
        currentChineseChessMode = currentChineseChessMode == ChineseChessMode.Classic ? ChineseChessMode.Hide : ChineseChessMode.Classic;
        ShowMode();
    }

    public void PressChangeSpeedMode()
    {
        currentChineseChessSpeedMode = currentChineseChessSpeedMode == ChineseChessSpeedMode.Slow ? ChineseChessSpeedMode.Fast : ChineseChessSpeedMode.Slow;
        ShowSpeed();
    }

    private void ShowMode()
    {
        var hide = currentChineseChessMode == ChineseChessMode.Hide;
        if (gameModeTypeTxt != null)
            gameModeTypeTxt.Content = LocalizationManager.GetText(hide ? LocalizationConstanceId.mode_hide_title : LocalizationConstanceId.mode_classic_title);
        var index = hide ? 1 : 0;
        // The length check covers the empty array that the template sets when there is no config.
        if (gameModeTypeImg != null && index < gameModeTypeSprs.Length) gameModeTypeImg.Sprite = gameModeTypeSprs[index];
    }

    private void ShowSpeed()
    {
        if (SignedInUser == null) return;
        var chosen = (int)currentChineseChessSpeedMode;
        for (var i = 0; i < speedModeBtns.Length; i++)
        {
            if (speedModeBtns[i] is not { } button) continue;
            // Needed for the shared toggle handler: a press on the speed already chosen would
            // switch away from it.
            button.Interactable = i != chosen;
            if (button.TargetGraphic is { } fill) fill.Color = i == chosen ? chosenSpeedFill : otherSpeedFill;
        }

        for (var i = 0; i < speedModeTxts.Length; i++)
        {
            if (speedModeTxts[i] is not { } caption) continue;
            caption.Color = i == chosen ? (secondEdition ? WhiteColorRQ : WhiteColor) : (secondEdition ? BlackColorRQ : BlackColor);
        }

        if (timingDescriptionTxt != null) timingDescriptionTxt.Content = TimingText(currentChineseChessSpeedMode, secondEdition);
    }

    /// <summary>The clock description of a speed; the second edition marks its numbers in red, not green.</summary>
    public static string TimingText(ChineseChessSpeedMode speed, bool secondEdition)
    {
        // Any speed but Fast gets the slow clock. For Fast, "$totalTime" becomes 8 and "$second"
        // becomes 40.
        var (total, turn) = speed == ChineseChessSpeedMode.Fast ? FastTiming : SlowTiming;
        var text = LocalizationManager.GetText(LocalizationConstanceId.description_timing_room_txt)
            .Replace("$totalTime", total.ToString("N0", CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("$second", turn.ToString("N0", CultureInfo.InvariantCulture), StringComparison.Ordinal);
        // Works on the rich text tag inside the translation, so a text without "color=green" comes
        // back unchanged.
        return secondEdition ? text.Replace("color=green", "color=red", StringComparison.Ordinal) : text;
    }

    /// <summary>The offered tiers on the slider, which starts at the stake quick play would choose.</summary>
    private void SetUpSlider()
    {
        if (SignedInUser is not { } user) return;
        var coin = user.UserCurrency.Coin;
        offered = GetWagerItemLst(coin);
        if (wagerSlider == null) return;
        wagerSlider.WholeNumbers = true;
        wagerSlider.Min = 0;
        // The last valid index: four tiers give 0 to 3. An empty list gives 0 to 0 instead of -1,
        // and SliderTier then finds nothing.
        wagerSlider.Max = Math.Max(0, offered.Count - 1);
        wagerSlider.Interactable = offered.Count > 1;
        // A negative choice is raised to 0 to stay in range. Setting the value this way raises no
        // change event, so the label is refreshed by the call below.
        wagerSlider.SetValueWithoutNotify(Math.Max(0, UILobbyView.ChooseTier(offered, coin)));
        OnWagerWagerSliderChange();
    }

    /// <summary>The tier under the slider, from the offered tiers; none when nothing is offered.</summary>
    public WagerItem? SliderTier
    {
        get
        {
            // The slider's number is rounded to an index. A missing slider reads as 0, the first
            // offered tier.
            var index = (int)Math.Round(wagerSlider?.Value ?? 0);
            return index >= 0 && index < offered.Count ? offered[index] : null;
        }
    }

    public void OnWagerWagerSliderChange()
    {
        if (wagerTxt != null) wagerTxt.Content = SliderTier is { } tier ? Utility.CurrencyToString(tier.Coin) : "-";
    }

    /// <summary>A typed stake: a whole number from 1,000 to 2,000,000, spaces around it ignored; else none.</summary>
    public static int? ParseWager(string? typed)
    {
        var text = (typed ?? string.Empty).Trim();
        // NumberStyles.None admits digits only, so "1,000", "+5000" and "-1" give none, as does a
        // number too big for an int. "2000001" parses but fails the range check below.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value)) return null;
        return value is >= MIN_WAGER and <= MAX_WAGER ? value : null;
    }

    public void PressOk()
    {
        if (SignedInUser is not { } user) return;
        // Trimmed first, so a field with only spaces counts as empty and the slider decides.
        var typed = (wagerField?.Text ?? string.Empty).Trim();
        int stake;
        if (typed.Length == 0)
        {
            if (SliderTier is not { } tier)
            {
                Banner(LocalizationConstanceId.user_not_enought_coin_failed_title);
                return;
            }

            stake = tier.Coin;
        }
        else if (ParseWager(typed) is { } value)
        {
            stake = value;
        }
        else
        {
            Banner(LocalizationConstanceId.room_wager_invalid_title);
            return;
        }

        // Applies to both sources: with 3,000 coins a 5,000 tier can be on the slider, and a typed
        // stake knows nothing of the balance.
        if (user.UserCurrency.Coin < stake)
        {
            Banner(LocalizationConstanceId.user_not_enought_coin_failed_title);
            return;
        }

        var password = passwordField?.Text ?? string.Empty;
        // Only the upper length is checked, because an empty password is allowed and optional.
        if (password.Length > Constance.MAX_LENGTH_ROOM_PASSWORD)
        {
            Banner(LocalizationConstanceId.room_password_not_correct_failed_title);
            return;
        }

        uiLoadingController?.Show(string.Empty);
        // Built before the request so that the log describes the choices as sent, even if they
        // change before the answer.
        var content = "PressOk_" + Utility.CurrencyToString(stake) + "_" + currentChineseChessMode + "_" + currentChineseChessSpeedMode;
        var properties = new DataObject().AddNumber("Coin", stake).AddNumber("Mode", (int)currentChineseChessMode)
            .AddNumber("SpeedMode", (int)currentChineseChessSpeedMode);
        NetworkingAPI.CreateRoom(string.Empty, password, NetworkingAPI.DefaultMaxPlayer, MaxLookers, true, true, properties,
            response =>
            {
                // Hidden before the result is handled, whatever "e" says, so a refused request
                // doesn't leave the popup covered.
                uiLoadingController?.Hide();
                UILoadingView.CheckRoomResponse(response);
                FirebaseManager.LogCustom(AnalyticsName, content, UILobbyView.ResultName(response.ScriptData.GetInt("e") ?? 0));
            },
            response =>
            {
                uiLoadingController?.Hide();
                Banner(LocalizationConstanceId.error_title);
                FirebaseManager.LogCustom(AnalyticsName, content, LobbyAnalytics.Name<ErrorCode>((int)response.ReturnCode));
            });
    }

    private static void Banner(string key) => UIManager.MessageBanner(LocalizationManager.GetText(key));

    public void PressClose() => UIManager.HidePopup(this);

    public override void OnCustomForceClose() => PressClose();
}
