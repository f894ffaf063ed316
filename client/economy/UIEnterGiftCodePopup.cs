/*
 * Takes a typed gift code to the server and presents what comes back. PressSend normalises the
 * text and sends it; OnReply sorts the result code and, on success, passes the reply's ScriptData
 * to UIReceiveGiftCodePopup as its first show argument. That popup keeps the data from
 * OnCustomShow until PressOk, because items are granted on showing while currencies are paid on
 * OK. Its counters listen to CurrencyEffectManager between show and hide.
 */
using Common;
using Config;
using Networking;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;

/// <summary>
/// Redeems a gift code: the code is trimmed, checked for its length and sent in lower case; an accepted code opens
/// the result popup with its gifts and empties the field, a refused one leaves the popup as it was with a banner.
/// </summary>
public partial class UIEnterGiftCodePopup : UIPopupBase
{
    public const string AnalyticsName = "UIEnterGiftCodePopup";

    public TextInput? giftCodeField;
    public UILoadingController? uiLoadingController;
    public Button? sendBtn;
    public Button? closeBtn;

    /// <summary>
    /// Meant to run once per instance: += adds a handler each time, and a second PressSend on the
    /// button would send the code twice for one press.
    /// </summary>
    public override void OnCustomAwake()
    {
        base.OnCustomAwake();
        if (giftCodeField != null) giftCodeField.CharacterLimit = Constance.MAX_LENGTH_GIFTCODE;
        if (sendBtn != null) sendBtn.OnClick += PressSend;
        if (closeBtn != null) closeBtn.OnClick += PressClose;
    }

    public override void OnCustomShow(object?[] instantiateData)
    {
        base.OnCustomShow(instantiateData);
        // Clears a loader left up when the popup was closed with a request still pending.
        uiLoadingController?.Hide();
    }

    public override void OnCustomForceClose() => PressClose();

    public void PressClose() => UIManager.HidePopup(this);

    /// <summary>The code as it is sent (trimmed, lower case), or none when its length is out of bounds.</summary>
    public static string? Normalise(string? typed)
    {
        var code = (typed ?? string.Empty).Trim();
        // Measured after trimming, so surrounding spaces don't count, and both limits are
        // themselves accepted lengths. Null input is measured as empty text.
        if (code.Length is < Constance.MIN_LENGTH_GIFTCODE or > Constance.MAX_LENGTH_GIFTCODE) return null;
        // The invariant culture keeps the result the same on every device: "GIFT" becomes "gift",
        // where Turkish rules would produce a dotless i.
        return code.ToLowerInvariant();
    }

    public void PressSend()
    {
        if (Normalise(giftCodeField?.Text) is not { } code)
        {
            UIManager.MessageBanner(UILoadingView.Limits(LocalizationConstanceId.gift_code_character_require_title,
                Constance.MIN_LENGTH_GIFTCODE, Constance.MAX_LENGTH_GIFTCODE));
            return;
        }
        // Shown before the request, since both callbacks hide it; a callback that ran at once
        // would otherwise be followed by a loader nobody takes down.
        uiLoadingController?.Show(UILoadingBaseController.EMPTY_STRING);
        // the code pays whoever enters it: analytics gets a stand-in that still groups one code's uses
        var content = "PressOk_" + AnalyticsPrivacy.Pseudonym(code);
        // Both callbacks use the captured content, so the log entry matches the code that was sent
        // even if the field has been edited meanwhile. The failure callback leaves the typed text
        // in place for another try.
        NetworkingAPI.EnterGiftCode(code, reply => OnReply(reply, content), reply =>
        {
            uiLoadingController?.Hide();
            RewardPayout.Banner(LocalizationConstanceId.error_title);
            FirebaseManager.LogCustom(AnalyticsName, content, RewardPayout.EnvelopeName(reply));
        });
    }

    private void OnReply(OperationResponse reply, string content)
    {
        uiLoadingController?.Hide();
        int e = RewardPayout.ResultOf(reply);
        switch (e)
        {
            case 0:
                // ScriptData has to be element 0, where the result popup looks for it; if it is
                // null, that popup hides itself again.
                UIManager.ShowPopup(UIPopupConstanceId.UIReceiveGiftCodePopup, [reply.ScriptData]);
                UIManager.HidePopup(this);
                giftCodeField?.SetTextWithoutNotify(string.Empty);
                FirebaseManager.LogCustom(AnalyticsName, content, "");
                break;
            // These three refusals share one banner, so the player isn't told which applied; the
            // log still records the exact code name.
            case (int)EnterGiftCodeErrorCode.GiftCodeExpired or (int)EnterGiftCodeErrorCode.GiftCodeDoesNotExist or (int)EnterGiftCodeErrorCode.GiftCodeLimited:
                RewardPayout.Banner(LocalizationConstanceId.gift_code_does_not_exist_failed_title);
                FirebaseManager.LogCustom(AnalyticsName, content, UILoadingView.CodeName<EnterGiftCodeErrorCode>(e));
                break;
            default:
                RewardPayout.Banner(LocalizationConstanceId.error_title);
                FirebaseManager.LogCustom(AnalyticsName, content, UILoadingView.CodeName<EnterGiftCodeErrorCode>(e));
                break;
        }
    }
}

/// <summary>
/// The gifts of an accepted gift code: avatars and frames are the player's from the moment it shows; OK flies the
/// coins, experience and gems to the popup's counters, storing the reply's balances as they land, and closes.
/// </summary>
public partial class UIReceiveGiftCodePopup : UIPopupBase
{
    /// <summary>
    /// The template to clone. It is never added to the list below, so it receives no gift.
    /// </summary>
    public UIGiftItemController? uiGiftItemController;
    public List<UIGiftItemController> uiGiftItemControllerLst = new();
    public Node? fakeCoinTransf;
    public Node? fakeGemTransf;
    public Node? fakeExpTransf;
    public Node? giftTransf;
    public Text? coinTxt;
    public Text? gemTxt;
    public Button? okBtn;
    /// <summary>
    /// Kept from the last valid show, because PressOk needs the balances in it.
    /// </summary>
    public DataObject? scriptData;

    public IReadOnlyList<UIGiftItemController> Cells => uiGiftItemControllerLst;

    public override void OnCustomAwake()
    {
        base.OnCustomAwake();
        uiGiftItemControllerLst = new List<UIGiftItemController>();
        if (uiGiftItemController != null && uiGiftItemController.Node.ActiveSelf) uiGiftItemController.Node.SetActive(false);
        if (okBtn != null) okBtn.OnClick += PressOk;
    }

    public override void OnCustomShow(object?[] instantiateData)
    {
        base.OnCustomShow(instantiateData);
        // Leaves before subscribing or granting anything when there is no reply data to show.
        if (instantiateData.Length == 0 || instantiateData[0] is not DataObject data)
        {
            UIManager.HidePopup(this);
            return;
        }
        scriptData = data;
        // Removing first is harmless when nothing is attached, and keeps a repeated show without a
        // hide from subscribing twice.
        CurrencyEffectManager.OnUpdateCoinChange -= OnUpdateCoinChange;
        CurrencyEffectManager.OnUpdateCoinChange += OnUpdateCoinChange;
        CurrencyEffectManager.OnUpdateGemChange -= OnUpdateGemChange;
        CurrencyEffectManager.OnUpdateGemChange += OnUpdateGemChange;
        ShowBalances();

        var gifts = (data.GetDataObjectList("Gifts") ?? []).Select(g => new GiftItem(g)).ToList();
        // Cells are reused and the list only grows. After five gifts, a reply with three clones
        // nothing, and the loop below empties cells 3 and 4.
        while (uiGiftItemControllerLst.Count < gifts.Count && uiGiftItemController != null)
            uiGiftItemControllerLst.Add(Platform.Node.Instantiate(uiGiftItemController, uiGiftItemController.Node.Parent));
        var user = RewardPayout.Player;
        for (int i = 0; i < uiGiftItemControllerLst.Count; i++)
        {
            var cell = uiGiftItemControllerLst[i];
            if (i >= gifts.Count)
            {
                cell.Item = null;
                continue;
            }
            var gift = gifts[i];
            cell.Item = gift;
            // Without a player the gifts are still displayed, but nothing is added to a
            // collection.
            if (user == null) continue;
            // The Contains checks keep an item already owned, or listed twice in the reply, from
            // being added again. Other gift types pass through untouched here.
            if (gift.GiftType == GiftType.AvatarItem && !user.AvatarItem.Contains(gift.Value)) user.AvatarItem.Add(gift.Value);
            if (gift.GiftType == GiftType.FrameItem && !user.FrameItem.Contains(gift.Value)) user.FrameItem.Add(gift.Value);
        }
        ArrangeGifts();
    }

    public override void OnCustomHide()
    {
        base.OnCustomHide();
        // The events are reached through the type and not an instance, so a handler left attached
        // would keep this popup referenced and updating after it is hidden.
        CurrencyEffectManager.OnUpdateCoinChange -= OnUpdateCoinChange;
        CurrencyEffectManager.OnUpdateGemChange -= OnUpdateGemChange;
    }

    private void ShowBalances()
    {
        if (RewardPayout.Player is not { } user) return;
        if (coinTxt != null) coinTxt.Content = Utility.CurrencyToString(user.UserCurrency.Coin);
        // Gems are written in full with invariant grouping, so 12500 reads "12,500"; coins go
        // through the shared currency formatter instead.
        if (gemTxt != null) gemTxt.Content = user.UserCurrency.Gem.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
    }

    private void OnUpdateCoinChange(string text)
    {
        if (coinTxt != null) coinTxt.Content = text;
    }

    private void OnUpdateGemChange(string text)
    {
        if (gemTxt != null) gemTxt.Content = text;
    }

    public void PressOk()
    {
        // With no root the flights are skipped and OK simply closes the popup.
        if (RewardPayout.Root != null)
        {
            var from = giftTransf ?? Node;
            // All flights start from the gift area, or from the popup's own node if that is unset.
            // The last arm of the switch sends whatever is neither coin nor gem to the experience
            // star.
            RewardPayout.Fly(scriptData?.GetDataObject("UserCurrency"), RewardPayout.CoinExpGem, _ => from, type => type switch
            {
                UserCurrencyType.Coin => fakeCoinTransf,
                UserCurrencyType.Gem => fakeGemTransf,
                _ => fakeExpTransf,
            });
        }
        UIManager.HidePopup(this);
    }
}
