using Common;
using Config;
using Networking;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniSound;

/// <summary>
/// One mail: title, sender, date, the body with its placeholders filled in, the gift cells and the receive button.
/// A mail's detail is fetched once per run and kept in <see cref="MailBaseItemDic"/>.
/// </summary>
public partial class UIMailBoxDetailController : Behaviour
{
    /// <summary>Details fetched this run, by mail id; never cleared, also across sign-outs.</summary>
    public static Dictionary<string, MailBaseItem> MailBaseItemDic = new(StringComparer.Ordinal);

    public Text? titleTxt;
    public Text? senderTxt;
    public Text? dateTxt;
    public Text? contentTxt;
    public Button? receiveBtn;
    public UIGiftItemController? uiGiftItemController;
    public List<UIGiftItemController> uiGiftItemControllerLst = new();
    public UILoadingBaseController? uiLoadingController;

    private MailUnitItem? mailItem;
    private MailBaseItem? mailBaseItem;
    private UserUnit? sender;
    private bool receiving;

    /// <summary>The detail last filled in; none while one loads.</summary>
    public MailBaseItem? MailBaseItem => mailBaseItem;

    /// <summary>The header on show.</summary>
    public MailUnitItem? Header => mailItem;

    /// <summary>True while a receive of this panel waits for its reply.</summary>
    public bool IsReceiving => receiving;

    protected override void OnCreated()
    {
        if (uiGiftItemController != null && uiGiftItemController.Node.ActiveSelf) uiGiftItemController.Node.SetActive(false);
        uiGiftItemControllerLst ??= new List<UIGiftItemController>();
    }

    public void Show(MailUnitItem header)
    {
        Node.SetActive(true);
        SoundManager.PlaySound(SoundConstanceId.PaperGrabLongDuration01);
        // a detail of another mail must never be received under this one's title
        if (mailBaseItem?.MailId != header.MailId) mailBaseItem = null;
        mailItem = header;
        Unfollow();
        if (!string.IsNullOrEmpty(header.SenderId))
        {
            NetworkingAPI.GetUserUnit(header.SenderId, out var unit);
            header.SenderUserUnit = unit;
        }

        sender = header.SenderUserUnit;
        if (sender != null)
        {
            sender.OnUpdateDisplayName += DrawSender;
        }

        LocalizationManager.OnUpdateText -= Redraw;
        LocalizationManager.OnUpdateText += Redraw;
        DrawSender();
        Redraw();
    }

    public void Hide() => Node.SetActive(false);

    protected override void OnDisabled()
    {
        Unfollow();
        LocalizationManager.OnUpdateText -= Redraw;
    }

    private void Unfollow()
    {
        if (sender != null) sender.OnUpdateDisplayName -= DrawSender;
        sender = null;
    }

    private void DrawSender()
    {
        if (senderTxt == null) return;
        senderTxt.RichText = false;
        senderTxt.Content = LocalizationManager.GetText(SocialTextKeys.mail_sender_title).Replace("$name", mailItem?.SenderUserUnit?.DisplayName ?? string.Empty);
    }

    /// <summary>Title and date of the header; then the detail from the cache, or its request.</summary>
    public void Redraw()
    {
        if (mailItem == null) return;
        DrawHeader(mailItem);
        if (receiveBtn != null) receiveBtn.Interactable = false;
        var mailId = mailItem.MailId ?? string.Empty;
        if (MailBaseItemDic.TryGetValue(mailId, out var cached))
        {
            Fill(cached);
            return;
        }

        uiLoadingController?.Show(UILoadingBaseController.EMPTY_STRING);
        NetworkingAPI.GetDetailMail(mailId, response =>
        {
            uiLoadingController?.Hide();
            if (response.ScriptData.GetDataObject("Mail") is not { } data) return;
            var detail = new MailBaseItem(data);
            if (detail.MailId is not { } id) return;
            MailBaseItemDic[id] = detail;
            // a reply for a mail the player has left is kept, but not shown
            if (mailItem?.MailId != id) return;
            Fill(detail);
            mailItem.IsRead = detail.IsRead;
            UILoadingView.CheckMailNotification();
        }, _ => uiLoadingController?.Hide());
    }

    private void DrawHeader(MailUnitItem mail)
    {
        if (titleTxt != null)
        {
            titleTxt.RichText = false;
            titleTxt.Content = LocalizationManager.GetText(mail.Title ?? string.Empty);
        }

        if (dateTxt != null) dateTxt.Content = SocialDates.Format(mail.Ts, LocalizationManager.GetText(LocalizationConstanceId.date_time_hour_minute_format));
    }

    /// <summary>The detail's body with its placeholders filled in, its gifts, and the receive button when there is something to receive.</summary>
    private void Fill(MailBaseItem detail)
    {
        mailBaseItem = detail;
        DrawHeader(detail);
        if (contentTxt != null)
        {
            contentTxt.RichText = false;
            contentTxt.Content = Body(detail);
        }

        while (uiGiftItemControllerLst.Count < detail.Gifts.Length && uiGiftItemController != null)
            uiGiftItemControllerLst.Add(Node.Instantiate(uiGiftItemController, uiGiftItemController.Node.Parent));
        for (var i = 0; i < uiGiftItemControllerLst.Count; i++)
            uiGiftItemControllerLst[i].Item = i < detail.Gifts.Length ? detail.Gifts[i] : null;
        ArrangeGifts(detail.Gifts.Length);
        DrawReceiveButton();
    }

    private void DrawReceiveButton()
    {
        if (receiveBtn != null) receiveBtn.Interactable = mailBaseItem is { IsRecv: false, GiftCount: > 0 } && !receiving;
    }

    /// <summary>A receive waits for its reply: the button stays off, so a second press sends nothing.</summary>
    public void SetReceiving(bool value)
    {
        receiving = value;
        DrawReceiveButton();
    }

    /// <summary>
    /// The body's text with each placeholder pair applied in order: a value starting with "$" goes in as it is, one
    /// starting with "&amp;" is a text key whose text goes in; any other value, or none, leaves the placeholder.
    /// </summary>
    public static string Body(MailBaseItem detail)
    {
        var body = LocalizationManager.GetText(detail.Content ?? string.Empty);
        foreach (var replace in detail.Replaces)
        {
            var value = replace.Value;
            if (string.IsNullOrEmpty(value) || string.IsNullOrEmpty(replace.Key)) continue;
            if (value[0] == '$') body = body.Replace(replace.Key, value, StringComparison.Ordinal);
            else if (value[0] == '&') body = body.Replace(replace.Key, LocalizationManager.GetText(value), StringComparison.Ordinal);
        }

        return body;
    }
}
