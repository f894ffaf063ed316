using Helper;
using Platform;
using Tavrin;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;

/// <summary>
/// The event announcements the server publishes, each with a button to the product's page. It follows the data
/// centre's event list while shown, so a pushed "oE" refreshes it in place; withdrawn messages are not listed. A
/// toggle keeps the automatic opening away until the next local midnight.
/// </summary>
public partial class UIEventPopup : UIPopupBase, IRecyclingListDataSource
{
    public const string AnalyticsName = "UIEventPopup";

    /// <summary>A message cell is this much taller than its lines of this height each.</summary>
    public const float CellBase = 150;
    public const float LineHeight = 50;

    public RecyclingList? list;
    public UIEventItemController? cellItem;
    public Node? noFillTransf;
    public Toggle? dontShowTodayToggle;
    public Button? closeBtn;
    public List<EventItem> tempEventItemLst = new();

    private DataCenter? followed;

    public override void OnCustomAwake()
    {
        base.OnCustomAwake();
        if (list != null) list.DataSource = this;
        cellItem?.Node.SetActive(false);
        tempEventItemLst = new List<EventItem>();
        if (closeBtn != null) closeBtn.OnClick += PressClose;
    }

    public override void OnCustomShow(object?[] instantiateData)
    {
        base.OnCustomShow(instantiateData);
        if (RewardPayout.Root?.DataCenter is { } data)
        {
            if (followed != null) followed.OnUpdateEventItem -= OnUpdateEventItemLst;
            data.OnUpdateEventItem -= OnUpdateEventItemLst;
            data.OnUpdateEventItem += OnUpdateEventItemLst;
            followed = data;
            OnUpdateEventItemLst();
        }
        FirebaseManager.LogCustom(AnalyticsName, "OnCustomShow", "");
    }

    public override void OnCustomHide()
    {
        base.OnCustomHide();
        if (dontShowTodayToggle is { IsOn: true }) TsNextShow = CustomDateTime.Tomorrow0hMillitime();
        if (followed != null) followed.OnUpdateEventItem -= OnUpdateEventItemLst;
        followed = null;
    }

    public override void OnCustomForceClose() => PressClose();

    public void PressClose() => UIManager.HidePopup(this);

    public void OnUpdateEventItemLst()
    {
        if (RewardPayout.Root?.DataCenter is not { } data) return;
        tempEventItemLst = data.EventItemLst.Where(e => !e.IsDel).ToList();
        list?.ReloadData(1f);
        noFillTransf?.SetActive(tempEventItemLst.Count == 0);
    }

    public int GetNumberOfCells(RecyclingList scroller) => tempEventItemLst.Count;

    /// <summary>Lines of the message as the template lays it out, 50 each, plus 150 for the margins and the button.</summary>
    public float GetCellViewSize(RecyclingList scroller, int index)
    {
        float template = cellItem?.Node.SizeDelta.Y ?? CellBase;
        if (index < 0 || index >= tempEventItemLst.Count || cellItem?.MessageTxt is not { } text) return template;
        text.Content = LocalizationManager.GetText(tempEventItemLst[index].Message ?? string.Empty);
        return text.LineCount * LineHeight + CellBase;
    }

    public RecyclingListCell GetCellView(RecyclingList scroller, int index)
    {
        if (cellItem == null) throw new InvalidOperationException("The event popup has no cell template");
        var cell = scroller.DequeueReusableCell(cellItem);
        cell.Item = tempEventItemLst[index];
        return cell;
    }

    int IRecyclingListDataSource.NumberOfCells(RecyclingList scroller) => GetNumberOfCells(scroller);

    float IRecyclingListDataSource.CellSize(RecyclingList scroller, int index) => GetCellViewSize(scroller, index);

    RecyclingListCell IRecyclingListDataSource.CellView(RecyclingList scroller, int index) => GetCellView(scroller, index);
}

/// <summary>One announcement: its text and a button to the product's page (the message's own link when the social app is there).</summary>
public partial class UIEventItemController : UICellViewItemController<EventItem>
{
    public Text? messageTxt;
    public Button? goBtn;

    public Text? MessageTxt => messageTxt;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (goBtn != null) goBtn.OnClick += PressGoToFanpage;
    }

    protected override void OnChangeValue()
    {
        base.OnChangeValue();
        if (item == null)
        {
            Node.SetActive(false);
            return;
        }
        Node.SetActive(true);
        OnUpdateMessage();
    }

    public void OnUpdateMessage()
    {
        if (messageTxt != null && item != null) messageTxt.Content = LocalizationManager.GetText(item.Message ?? string.Empty);
    }

    /// <summary>
    /// The message's link when the social app is installed, else the product's page. A link that is not an http(s)
    /// address (after a path is taken on the game server) is not opened: the product's page opens instead.
    /// </summary>
    public void PressGoToFanpage()
    {
        if (item == null) return;
        if (UISupportPopup.CheckPackageAppIsPresent(UISupportPopup.SocialAppPackage))
        {
            FirebaseManager.CustomEvent("UIEventItemController_Fanpage_0");
            if (!string.IsNullOrEmpty(item.Link) && Device.OpenUrl(GameWebView.Address(item.Link))) return;
            xDebug.LogError("UIEventItemController: the event's link is not a web address; opening the product's page");
        }
        else
        {
            FirebaseManager.CustomEvent("UIEventItemController_Fanpage_1");
        }
        Device.OpenUrl(GameWebView.Address(UISupportPopup.FanpageWebLink));
    }
}
