/*
 * Feeds a recycling list with the news held by the data centre. Show hooks the centre's update
 * event, draws what is already there and then subscribes with the server. Each update rebuilds
 * tempMessageItemLst and reloads the list, which calls back for the count, the heights and the
 * rows. Hide only deactivates the node; the unhooking is done in OnDisabled.
 */
using Networking;
using Platform;
using Tavrin.MiniPopup;

/// <summary>
/// The news the game's staff publish, newest first, each a text key read in the player's language. The panel
/// follows the news with the server only while it is shown.
/// </summary>
public partial class UISocialMesageNewsController : Behaviour, IRecyclingListDataSource
{
    public RecyclingList? list;
    public UISocialMessageNewsItemController? cellItem;
    public List<MessageItem> tempMessageItemLst = new();

    /// <summary>
    /// The centre the handler was added to, kept so that Unsubscribe removes it from that same
    /// object even if Center has since become null or another one.
    /// </summary>
    private DataCenter? subscribed;

    private static DataCenter? Center => GameManager.IsExists ? GameManager.Instance?.DataCenter : null;

    protected override void OnCreated()
    {
        if (list != null) list.DataSource = this;
        if (cellItem != null && cellItem.Node.ActiveSelf) cellItem.Node.SetActive(false);
        tempMessageItemLst ??= new List<MessageItem>();
    }

    public void Show()
    {
        Node.SetActive(true);
        // Drops an earlier hook first, so that a second Show does not make the handler run twice
        // per update.
        Unsubscribe();
        if (Center is { } center)
        {
            center.OnUpdateNewsMessageItem += OnUpdateNewsMessageItem;
            subscribed = center;
        }

        OnUpdateNewsMessageItem();
        NetworkingAPI.SubscriberNews();
    }

    public void Hide() => Node.SetActive(false);

    protected override void OnDisabled()
    {
        Unsubscribe();
        if (NetworkingAPI.IsAuthentication) NetworkingAPI.UnSubscriberNews();
    }

    private void Unsubscribe()
    {
        if (subscribed != null) subscribed.OnUpdateNewsMessageItem -= OnUpdateNewsMessageItem;
        subscribed = null;
    }

    /// <summary>The shown news: not deleted, newest first (equal times keep their order), from the top.</summary>
    public void OnUpdateNewsMessageItem()
    {
        tempMessageItemLst = (Center?.NewsMessageItemLst ?? []).Where(m => !m.IsDel).OrderByDescending(m => m.Ts).ToList();
        // The newest item has index 0, so the list goes to its top; world chat, sorted the other
        // way, passes 0.
        list?.ReloadData(1f);
    }

    public void PressShowData(UISocialMessageNewsItemController row)
    {
        if (row.Item?.UserId is { Length: > 0 } userId) UIManager.ShowPopup(UIPopupConstanceId.UIPlayerInfoPopup, [userId]);
    }

    public void PressEdit(UISocialMessageNewsItemController row)
    {
        if (row.Item is { } news) UIManager.ShowPopup(UIPopupConstanceId.UIAdminToolSendNewsPopup, [news.Ts, news.Message, news.IsDel]);
    }

    // ---- the list's data ----

    public int NumberOfCells(RecyclingList list) => tempMessageItemLst.Count;

    public float CellSize(RecyclingList list, int index) =>
        SocialMessageCell.Height(cellItem?.Node, cellItem?.MessageTxt, index < tempMessageItemLst.Count ? tempMessageItemLst[index].Message : null);

    public RecyclingListCell CellView(RecyclingList list, int index)
    {
        var row = (UISocialMessageNewsItemController)list.DequeueReusableCell(cellItem!);
        // An index past the end gives a null item, on which the row hides itself.
        row.Item = index < tempMessageItemLst.Count ? tempMessageItemLst[index] : null;
        return row;
    }
}
