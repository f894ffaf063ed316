using System.Globalization;
using Common;
using Config;
using Networking;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;

/// <summary>
/// The mail box: the list of the player's mails and, in its place, one mail with its gifts to receive. It follows
/// the server's mail feed while shown and shows the coin and gem balances as they count.
/// </summary>
public partial class UIMailBoxPopup : UIPopupBase
{
    public const string AnalyticsScreen = "UIMailBoxPopup";
    public const float FlightSeconds = 0.5f;

    public UIMailBoxListMailController? uiMailBoxListMailController;
    public UIMailBoxDetailController? uiMailBoxDetailController;
    public Text? gemTxt;
    public Text? coinTxt;

    private static ApplicationUser? Player => GameManager.IsExists ? GameManager.Instance?.DataCenter?.ApplicationUser : null;

    public override void OnCustomShow(object?[] instantiateData)
    {
        base.OnCustomShow(instantiateData);
        NetworkingAPI.SubscriberMail();
        CurrencyEffectManager.OnUpdateCoinChange -= OnUpdateCoinChange;
        CurrencyEffectManager.OnUpdateCoinChange += OnUpdateCoinChange;
        CurrencyEffectManager.OnUpdateGemChange -= OnUpdateGemChange;
        CurrencyEffectManager.OnUpdateGemChange += OnUpdateGemChange;
        if (Player is { } user)
        {
            if (coinTxt != null) coinTxt.Content = Utility.CurrencyToString(user.UserCurrency.Coin);
            if (gemTxt != null) gemTxt.Content = user.UserCurrency.Gem.ToString("N0", CultureInfo.InvariantCulture);
        }

        PressBack();
    }

    public override void OnCustomHide()
    {
        base.OnCustomHide();
        if (NetworkingAPI.IsAuthentication) NetworkingAPI.UnSubscriberMail();
        CurrencyEffectManager.OnUpdateCoinChange -= OnUpdateCoinChange;
        CurrencyEffectManager.OnUpdateGemChange -= OnUpdateGemChange;
    }

    public override void OnCustomForceClose()
    {
        base.OnCustomForceClose();
        PressClose();
    }

    public void PressClose() => UIManager.HidePopup(this);

    public void OnUpdateCoinChange(string text)
    {
        if (coinTxt != null) coinTxt.Content = text;
    }

    public void OnUpdateGemChange(string text)
    {
        if (gemTxt != null) gemTxt.Content = text;
    }

    /// <summary>Back to the list (also how the popup opens).</summary>
    public void PressBack()
    {
        uiMailBoxListMailController?.Show();
        uiMailBoxDetailController?.Hide();
    }

    public void PressMailBoxItemController(UIMailBoxItemController row)
    {
        if (row.Item is not { } mail) return;
        uiMailBoxListMailController?.Hide();
        uiMailBoxDetailController?.Show(mail);
    }

    public void PressSocial()
    {
        UIManager.ShowPopup(UIPopupConstanceId.UISocialPopup, []);
        FirebaseManager.LogCustom("UIMainScreenView", "PressSocial", "");
    }

    /// <summary>
    /// Receives the mail on show. A chest among its gifts opens the chest popup, which gets the whole reply; other
    /// gifts fly to the main screen's balances. The mail counts as received only on "e" 0: a refusal or a time-out
    /// hides the chest popup, says so in a banner and leaves the mail to be received again.
    /// </summary>
    public void PressReceive()
    {
        var detail = uiMailBoxDetailController;
        if (detail?.MailBaseItem is not { MailId: { } mailId } mail || !GameManager.IsExists || detail.IsReceiving) return;
        FirebaseManager.LogCustom(AnalyticsScreen, "PressReceive", "");
        UIPopupBase? chest = null;
        if (mail.Gifts.FirstOrDefault(g => g.GiftType == GiftType.Chest) is { } chestGift &&
            GameManager.Instance?.ConfigGame?.ShopChestPackConfig?.GetItemById(chestGift.Value) is { } row)
        {
            chest = UIManager.ShowPopup(UIPopupConstanceId.UIChestPopup, [row]);
        }

        detail.SetReceiving(true);
        NetworkingAPI.ReceiveMail([mailId], response =>
        {
            detail.SetReceiving(false);
            if ((response.ScriptData.GetInt("e") ?? 0) != 0)
            {
                Refused(chest, detail);
                return;
            }

            if (chest != null) (chest as UIChestPopup)?.SetData(response.ScriptData);
            else ApplyReceived(response.ScriptData, detail.receiveBtn?.Node);
            MarkReceived([mailId]);
            if (detail.Header is { } header) detail.Show(header);
            UILoadingView.CheckMailNotification();
        }, _ =>
        {
            detail.SetReceiving(false);
            Refused(chest, detail);
        });
    }

    private static void Refused(UIPopupBase? chest, UIMailBoxDetailController detail)
    {
        if (chest != null) UIManager.HidePopup(chest);
        UIManager.MessageBanner(LocalizationManager.GetText(SocialTextKeys.mail_receive_failed_title));
        detail.Redraw();
    }

    /// <summary>
    /// A receive reply's new balances: each currency flies from <paramref name="from"/> to the main screen's icon and
    /// is stored when it lands; items received join the player's owned lists at once.
    /// </summary>
    public static void ApplyReceived(DataObject reply, Node? from)
    {
        if (Player is not { } user) return;
        foreach (var gift in (reply.GetDataObjectList("Gifts") ?? []).Select(g => new GiftItem(g)))
        {
            if (gift.GiftType == GiftType.AvatarItem && !user.AvatarItem.Contains(gift.Value)) user.AvatarItem.Add(gift.Value);
            if (gift.GiftType == GiftType.FrameItem && !user.FrameItem.Contains(gift.Value)) user.FrameItem.Add(gift.Value);
        }

        if (reply.GetDataObject("UserCurrency") is not { } currency) return;
        if (currency.GetInt("Gem") is { } gem)
        {
            Fly(from, UserCurrencyType.Gem, gem - (long)user.UserCurrency.Gem, () => user.UserCurrency.Gem = gem);
        }

        if (currency.GetLong("Coin") is { } coin)
        {
            Fly(from, UserCurrencyType.Coin, coin - user.UserCurrency.Coin, () => user.UserCurrency.Coin = coin);
        }

        if (currency.GetInt("Exp") is { } exp)
        {
            Fly(from, UserCurrencyType.Exp, exp - (long)user.UserCurrency.Exp, () =>
            {
                user.UserCurrency.Exp = exp;
                UILoadingView.CheckAchievementNotification();
            });
        }
    }

    private static void Fly(Node? from, UserCurrencyType type, long amount, Action landed) =>
        CurrencyEffectManager.SetCurrencyEffect(from, MainScreenFlyTargets.Of(type), (int)Math.Clamp(amount, int.MinValue, int.MaxValue),
            FlightSeconds, type, landed);

    /// <summary>The mails of these ids are received: every header of the list and every cached detail.</summary>
    public static void MarkReceived(IEnumerable<string> mailIds)
    {
        var ids = mailIds.ToHashSet(StringComparer.Ordinal);
        if (GameManager.IsExists && GameManager.Instance?.DataCenter is { } center)
        {
            foreach (var header in center.MailItemLst)
            {
                if (header.MailId != null && ids.Contains(header.MailId)) header.IsRecv = true;
            }
        }

        foreach (var id in ids)
        {
            if (UIMailBoxDetailController.MailBaseItemDic.TryGetValue(id, out var detail)) detail.IsRecv = true;
        }
    }
}
