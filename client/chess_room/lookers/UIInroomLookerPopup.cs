/*
 * Shows the joined room's spectators in a recycling list. OnCustomAwake makes the popup the list's
 * data source, and OnCustomShow subscribes to the join and leave events and loads the data. Each
 * event rebuilds the list through ShowData, until OnCustomHide unsubscribes.
 */
using Networking;
using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;

/// <summary>The spectators of the joined room, following arrivals and departures while shown; a row opens a profile.</summary>
public partial class UIInroomLookerPopup : UIPopupBase, IRecyclingListDataSource
{
    public UIInroomLookerItemController? cellItem;
    public RecyclingList? list;
    public Node? noDataTransf;
    /// <summary>
    /// A copy of the room's looker list, taken in ShowData. Cell counts and indexes refer to this
    /// copy, so they do not shift between reloads when the room's own list changes.
    /// </summary>
    public List<RoomPlayer> tempLookerItemLst = new();

    public override void OnCustomAwake()
    {
        base.OnCustomAwake();
        if (list != null) list.DataSource = this;
        tempLookerItemLst = new List<RoomPlayer>();
        cellItem?.Node.SetActive(false);
    }

    public override void OnCustomShow(object?[] instantiateData)
    {
        base.OnCustomShow(instantiateData);
        NetworkingAPI.OnLookerJoinRoom -= OnLookerJoinRoom;
        NetworkingAPI.OnLookerJoinRoom += OnLookerJoinRoom;
        NetworkingAPI.OnLookerLeaveRoom -= OnLookerLeaveRoom;
        NetworkingAPI.OnLookerLeaveRoom += OnLookerLeaveRoom;
        ShowData();
    }

    public override void OnCustomHide()
    {
        base.OnCustomHide();
        NetworkingAPI.OnLookerJoinRoom -= OnLookerJoinRoom;
        NetworkingAPI.OnLookerLeaveRoom -= OnLookerLeaveRoom;
    }

    public override void OnCustomForceClose() => PressClose();

    public void PressClose() => UIManager.HidePopup(this);

    private void OnLookerJoinRoom(RoomPlayer looker) => ShowData();

    private void OnLookerLeaveRoom(RoomPlayer looker) => ShowData();

    /// <summary>
    /// Clearing comes first, so outside a room the list ends up empty and the no-data node is
    /// shown. The reload must come last, because the list then asks for counts and rows from the
    /// refreshed copy.
    /// </summary>
    public void ShowData()
    {
        tempLookerItemLst.Clear();
        if (NetworkingAPI.InRoom && NetworkingAPI.Room is { } room) tempLookerItemLst.AddRange(room.LookerLst);
        noDataTransf?.SetActive(tempLookerItemLst.Count == 0);
        list?.ReloadData(1f);
    }

    public void PressUIInroomLookerItemController(UIInroomLookerItemController row)
    {
        if (row.Item?.UserId is { Length: > 0 } userId) UIManager.ShowPopup(UIPopupConstanceId.UIPlayerInfoPopup, [userId]);
    }

    public int NumberOfCells(RecyclingList list) => tempLookerItemLst.Count;

    public float CellSize(RecyclingList list, int index) => cellItem?.Node.SizeDelta.Y ?? 130;

    public RecyclingListCell CellView(RecyclingList list, int index)
    {
        var row = (UIInroomLookerItemController)list.DequeueReusableCell(cellItem!);
        // An index past the end gives a null Item, which makes the row hide itself.
        row.Item = index < tempLookerItemLst.Count ? tempLookerItemLst[index] : null;
        return row;
    }
}
