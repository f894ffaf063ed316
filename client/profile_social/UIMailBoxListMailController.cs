using Common;
using Networking;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniUI;

/// <summary>
/// The list of mails in the order the server delivered them, with a mark per mail and the buttons that select all,
/// receive and delete what is marked. The marks live on the mails themselves and survive closing the popup.
/// </summary>
public partial class UIMailBoxListMailController : Behaviour, IRecyclingListDataSource
{
    public const double RebuildDelay = 0.1;

    public UIMailBoxPopup? uiMailBoxPopup;
    public RecyclingList? list;
    public UIMailBoxItemController? cellItem;
    public List<MailUnitItem> tempMailItemLst = new();
    public Node? noMailTransf;
    public Node? hasMailTransf;
    public Button? receiveSelectBtn;
    public UILoadingBaseController? uiLoadingController;

    private DataCenter? subscribed;
    private bool receiving;

    private static DataCenter? Center => GameManager.IsExists ? GameManager.Instance?.DataCenter : null;

    protected override void OnCreated()
    {
        if (list != null) list.DataSource = this;
        if (cellItem != null && cellItem.Node.ActiveSelf) cellItem.Node.SetActive(false);
        tempMailItemLst ??= new List<MailUnitItem>();
    }

    public void Show()
    {
        Node.SetActive(true);
        Unsubscribe();
        if (Center is { } center)
        {
            center.OnUpdateMailItem += OnUpdateMailItem;
            subscribed = center;
        }

        uiLoadingController?.Show(UILoadingBaseController.EMPTY_STRING);
        ScheduleCall(RebuildDelay, OnUpdateMailItem);
    }

    public void Hide() => Node.SetActive(false);

    protected override void OnDisabled() => Unsubscribe();

    private void Unsubscribe()
    {
        if (subscribed != null) subscribed.OnUpdateMailItem -= OnUpdateMailItem;
        subscribed = null;
    }

    /// <summary>The mails not deleted, as delivered, from the top; the empty panel when there are none.</summary>
    public void OnUpdateMailItem()
    {
        uiLoadingController?.Hide();
        tempMailItemLst = (Center?.MailItemLst ?? []).Where(m => !m.IsDel).ToList();
        list?.ReloadData(1f);
        var empty = tempMailItemLst.Count == 0;
        noMailTransf?.SetActive(empty);
        hasMailTransf?.SetActive(!empty);
        if (receiveSelectBtn != null) receiveSelectBtn.Interactable = !receiving;
    }

    /// <summary>Marks every listed mail, or clears the marks when every one is marked already.</summary>
    public void PressSelectAll()
    {
        var selected = tempMailItemLst.Count(m => m.IsSelect);
        var select = !(selected > 0 && selected == tempMailItemLst.Count);
        foreach (var mail in tempMailItemLst) mail.IsSelect = select;
        OnUpdateMailItem();
    }

    private List<string> SelectedIds() =>
        tempMailItemLst.Where(m => m.IsSelect && !string.IsNullOrEmpty(m.MailId)).Select(m => m.MailId!).ToList();

    /// <summary>
    /// Receives the marked mails. The reply is applied: its balances fly to the main screen and are stored, the
    /// mails count as received and the badge is counted again; a refusal leaves them as they were.
    /// </summary>
    public void PressReceiveSelect()
    {
        var ids = SelectedIds();
        if (ids.Count == 0 || receiving) return;
        FirebaseManager.LogCustom(UIMailBoxPopup.AnalyticsScreen, "PressReceiveSelect", "");
        SetReceiving(true);
        NetworkingAPI.ReceiveMail(ids, response =>
        {
            SetReceiving(false);
            if ((response.ScriptData.GetInt("e") ?? 0) != 0)
            {
                UIManager.MessageBanner(LocalizationManager.GetText(SocialTextKeys.mail_receive_failed_title));
                return;
            }

            UIMailBoxPopup.ApplyReceived(response.ScriptData, receiveSelectBtn?.Node);
            UIMailBoxPopup.MarkReceived(ids);
            UILoadingView.CheckMailNotification();
            OnUpdateMailItem();
        }, _ =>
        {
            SetReceiving(false);
            UIManager.MessageBanner(LocalizationManager.GetText(SocialTextKeys.mail_receive_failed_title));
        });
    }

    private void SetReceiving(bool value)
    {
        receiving = value;
        if (receiveSelectBtn != null) receiveSelectBtn.Interactable = !value;
    }

    public void PressDeleteSelect()
    {
        var ids = SelectedIds();
        if (ids.Count == 0) return;
        FirebaseManager.LogCustom(UIMailBoxPopup.AnalyticsScreen, "PressDeleteSelect", "");
        NetworkingAPI.DeleteMail(ids);
    }

    public void PressMailBoxItemController(UIMailBoxItemController row) => uiMailBoxPopup?.PressMailBoxItemController(row);

    // ---- the list's data ----

    public int NumberOfCells(RecyclingList list) => tempMailItemLst.Count;

    public float CellSize(RecyclingList list, int index) => cellItem?.Node.SizeDelta.Y ?? 150;

    public RecyclingListCell CellView(RecyclingList list, int index)
    {
        var row = (UIMailBoxItemController)list.DequeueReusableCell(cellItem!);
        row.Item = index < tempMailItemLst.Count ? tempMailItemLst[index] : null;
        return row;
    }
}

/// <summary>A mail in the list: its mark, title, sender and date, a gift sign while gifts wait and a dot while unread.</summary>
public partial class UIMailBoxItemController : UICellViewItemController<MailUnitItem>
{
    public UIMailBoxListMailController? uiMailBoxListMailController;
    public Text? titleTxt;
    public Text? senderTxt;
    public Text? dateTxt;
    public Node? giftImg;
    public Node? readImg;
    public Toggle? selectToggle;

    private UserUnit? sender;

    protected override void OnChangeValue()
    {
        base.OnChangeValue();
        if (item == null)
        {
            Node.SetActive(false);
            return;
        }

        Node.SetActive(true);
        if (!string.IsNullOrEmpty(item.SenderId))
        {
            NetworkingAPI.GetUserUnit(item.SenderId, out var unit);
            item.SenderUserUnit = unit;
        }

        sender = item.SenderUserUnit;
        if (sender != null)
        {
            sender.OnUpdateDisplayName -= Draw;
            sender.OnUpdateDisplayName += Draw;
        }

        LocalizationManager.OnUpdateText -= Draw;
        LocalizationManager.OnUpdateText += Draw;
        Draw();
    }

    protected override void RemoveOldAction()
    {
        base.RemoveOldAction();
        if (sender != null) sender.OnUpdateDisplayName -= Draw;
        sender = null;
        LocalizationManager.OnUpdateText -= Draw;
    }

    private void Draw()
    {
        if (item == null) return;
        if (senderTxt != null)
        {
            senderTxt.RichText = false;
            senderTxt.Content = item.SenderUserUnit?.DisplayName ?? string.Empty;
        }

        if (titleTxt != null)
        {
            titleTxt.RichText = false;
            titleTxt.Content = LocalizationManager.GetText(item.Title ?? string.Empty);
        }

        if (dateTxt != null) dateTxt.Content = SocialDates.Format(item.Ts, LocalizationManager.GetText(LocalizationConstanceId.date_time_hour_minute_format));
        giftImg?.SetActive(!item.IsRecv && item.GiftCount > 0);
        readImg?.SetActive(!item.IsRead);
        selectToggle?.SetIsOnWithoutNotify(item.IsSelect);
    }

    /// <summary>The mark's toggle: its state is the mail's.</summary>
    public void OnUpdateToggle(bool isOn)
    {
        if (item != null) item.IsSelect = isOn;
    }

    public void PressMain() => uiMailBoxListMailController?.PressMailBoxItemController(this);
}
