using Platform;
using Tavrin.MiniPopup;

/// <summary>
/// The replay's chat panel: the chat messages replayed up to the slider, newest at the bottom. It follows its
/// viewer's chat only while on show; a tap on a row opens the sender's profile.
/// </summary>
public partial class UIAdminToolGetHandLogDetailChatController : Behaviour, IRecyclingListDataSource
{
    public UIAdminToolGetDetailHandLogPopup? viewer;
    public RecyclingList? listView;
    public UICellViewItemController<InroomChatMessage>? cellItem;

    /// <summary>Shown while no message has been replayed yet.</summary>
    public Node? emptyTransf;

    private List<InroomChatMessage> Messages => viewer?.ChatMessages ?? [];

    protected override void OnCreated()
    {
        if (listView != null) listView.DataSource = this;
        cellItem?.Node.SetActive(false);
    }

    public void Show()
    {
        Node.SetActive(true);
        viewer?.SubscribeChat(OnInroomChatMessageLstChange);
        OnInroomChatMessageLstChange();
    }

    public void Hide() => Node.SetActive(false);

    protected override void OnDisabled() => viewer?.UnsubscribeChat(OnInroomChatMessageLstChange);

    public void OnInroomChatMessageLstChange()
    {
        emptyTransf?.SetActive(Messages.Count == 0);
        // vertical 0 is the end: the newest message in view
        listView?.ReloadData(0f);
        UIInroomView.InroomChatMessageNotSeeCount = 0;
        NotificationManager.OnUpdateSocialCount?.Invoke();
    }

    public int NumberOfCells(RecyclingList list) => Messages.Count;

    public float CellSize(RecyclingList list, int index) => cellItem?.Node.Height ?? 150;

    public RecyclingListCell CellView(RecyclingList list, int index)
    {
        var cell = list.DequeueReusableCell(cellItem!);
        cell.Item = Messages[index];
        return cell;
    }

    /// <summary>A tap on a row: the sender's profile.</summary>
    public void PressUIInroomChatItemController(UICellViewItemController<InroomChatMessage>? row)
    {
        if (row?.Item?.UserId is { Length: > 0 } userId) UIManager.ShowPopup(UIPopupConstanceId.UIPlayerInfoPopup, [userId]);
    }
}
