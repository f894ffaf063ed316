using Networking;
using Platform;
using Tavrin;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;

/// <summary>
/// The recent games of a player (the player's own or another's), one row each with the result, date, stake,
/// mode and speed; a tap opens that game's replay. An ordinary popup: anyone may look. Its static
/// <see cref="GetDetailHandLog"/> is the players' way into the replay viewer.
/// </summary>
public partial class UIPlayerHandLogPopup : UIPopupBase, IRecyclingListDataSource
{
    /// <summary>Seconds within which a second look at the same player asks nothing.</summary>
    public const double RefreshGate = 1;

    public RecyclingList? listView;
    public UIPlayerHandLogItemController? cellItem;
    public Node? uiLoadingController;
    public Node? nofillTransf;

    public List<UIAdminToolGetPlayerHandLogItem> uiPlayerHandLogItemLst = new();

    /// <summary>Running time before which a refresh of the same player is ignored.</summary>
    public double nextTimeRefresh;

    /// <summary>The player whose games the list holds or is asking for.</summary>
    public string? UserId { get; private set; }

    // each request's number: a reply to an older one is dropped
    private int requestSerial;

    public override void OnCustomAwake()
    {
        if (listView != null) listView.DataSource = this;
        cellItem?.Node.SetActive(false);
        uiLoadingController?.SetActive(false);
    }

    public override void OnCustomShow(object?[] instantiateData)
    {
        if (instantiateData.Length > 0 && instantiateData[0] is string userId && userId.Length > 0)
        {
            Refresh(userId);
            return;
        }
        xDebug.LogError("The hand-log list was shown without a player");
        UserId = null;
        requestSerial++;
        uiPlayerHandLogItemLst.Clear();
        uiLoadingController?.SetActive(false);
        ShowData();
    }

    /// <summary>
    /// Asks for a player's games. Another player's list is cleared and asked for at once; the same player is
    /// asked again only after <see cref="RefreshGate"/>.
    /// </summary>
    public void Refresh(string userId)
    {
        bool samePlayer = userId == UserId;
        if (samePlayer && nextTimeRefresh > Time.TimeSinceStart) return;
        if (!samePlayer)
        {
            // the last player's games must not stand under this player's name while it loads
            uiPlayerHandLogItemLst.Clear();
        }
        UserId = userId;
        nextTimeRefresh = Time.TimeSinceStart + RefreshGate;
        uiLoadingController?.SetActive(true);
        if (!samePlayer) ShowData();
        int serial = ++requestSerial;
        NetworkingAPI.GetPlayerHandLog(userId, reply => OnReply(serial, reply), _ => OnReply(serial, null));
    }

    private void OnReply(int serial, OperationResponse? reply)
    {
        if (IsDestroyed || serial != requestSerial) return;
        uiLoadingController?.SetActive(false);
        // the list's "e" is not looked at: whatever "Results" holds is the list
        uiPlayerHandLogItemLst = reply == null ? new() : UIAdminToolGetPlayerHandLogItem.ListOf(reply.ScriptData);
        ShowData();
    }

    public void ShowData()
    {
        nofillTransf?.SetActive(uiPlayerHandLogItemLst.Count == 0 && uiLoadingController?.ActiveSelf != true);
        listView?.ReloadData();
    }

    public int NumberOfCells(RecyclingList list) => uiPlayerHandLogItemLst.Count;

    public float CellSize(RecyclingList list, int index) => cellItem?.Node.Height ?? UIPlayerHandLogItemController.Height;

    public RecyclingListCell CellView(RecyclingList list, int index)
    {
        var cell = list.DequeueReusableCell(cellItem!);
        cell.owner = this;
        cell.Item = uiPlayerHandLogItemLst[index];
        return cell;
    }

    /// <summary>A tap on a row: that game's replay, with the loading overlay until the look-up ends.</summary>
    public void PressGetPlayerHandLogItem(UIPlayerHandLogItemController? row)
    {
        if (row?.Item?.HandId is not { } handId) return;
        uiLoadingController?.SetActive(true);
        GetDetailHandLog(handId, () => uiLoadingController?.SetActive(false));
    }

    public void PressClose() => UIManager.HidePopup(this);

    /// <summary>
    /// Opens the replay of a hand for a player: from the replay cache, else by "getDetailHandLog". Refused,
    /// silently, while in a room. <paramref name="onDone"/> runs once the attempt has ended.
    /// </summary>
    public static void GetDetailHandLog(string handId, Action? onDone = null)
    {
        if (NetworkingAPI.InRoom)
        {
            onDone?.Invoke();
            return;
        }
        if (ReplayOpener.Cached(handId) is { } cached)
        {
            ReplayOpener.Show(cached);
            onDone?.Invoke();
            return;
        }
        NetworkingAPI.GetDetailHandLog(handId, reply =>
        {
            onDone?.Invoke();
            if (ReplayOpener.RecordOf(reply) is not { } item)
            {
                NotFound();
                return;
            }
            ReplayOpener.Show(item);
            ReplayOpener.Store(handId, item);
        }, _ =>
        {
            onDone?.Invoke();
            NotFound();
        });
    }

    private static void NotFound() => UIManager.MessageBanner(LocalizationManager.GetText(LocalizationConstanceId.match_id_not_found_txt));
}
