using Common;
using Networking;
using Platform;
using Tavrin;
using Tavrin.MiniPopup;

/// <summary>What a staff list shows and asks for: the inputs its show data and buttons set, and its text fields.</summary>
public sealed class StaffListQuery
{
    public string UserId = string.Empty;
    public AdminToolCmd Cmd;
    public UserCurrencyType Currency;
    public Dictionary<string, string> Fields = new(StringComparer.Ordinal);

    public StaffListQuery Copy() => new()
    {
        UserId = UserId,
        Cmd = Cmd,
        Currency = Currency,
        Fields = new Dictionary<string, string>(Fields, StringComparer.Ordinal),
    };

    public string Field(string name) => Fields.GetValueOrDefault(name) ?? string.Empty;
}

/// <summary>One staff call: a command of the staff transport, or a control query, with its parameters (none: no "Params").</summary>
public readonly record struct StaffCall(AdminToolCmd Tool, AdminControlCmd Control, DataObject? Params)
{
    public static StaffCall Of(AdminToolCmd cmd, DataObject? param) => new(cmd, AdminControlCmd.None, param);

    public static StaffCall Of(AdminControlCmd cmd, DataObject? param) => new(AdminToolCmd.None, cmd, param);

    public string Key => (Control != AdminControlCmd.None ? "c" + (int)Control : "t" + (int)Tool) + (Params?.ToJson() ?? string.Empty);
}

/// <summary>A staff list, whatever its records.</summary>
public interface IStaffListPopup
{
    /// <summary>A reply (or a failure) to the latest request is on display.</summary>
    bool HasReply { get; }

    string Title { get; }
}

/// <summary>What a list does with its show data.</summary>
public enum StaffShow
{
    /// <summary>Ask the server at once.</summary>
    Ask,
    /// <summary>The data it needs is missing: close before sending anything.</summary>
    Close,
    /// <summary>Show what is held and wait for the refresh button.</summary>
    Wait,
}

/// <summary>
/// The row of the list table for one staff list: the call it makes, how it reads its show data, the label of its
/// title, how a reply element becomes a record, and the order the records are shown in.
/// </summary>
public sealed class StaffList<TItem> where TItem : class
{
    public required string Label { get; init; }

    /// <summary>The call for the inputs; none when the inputs do not make a call (a field that is not a number).</summary>
    public required Func<StaffListQuery, StaffCall?> Call { get; init; }

    public Func<object?[], StaffListQuery, StaffShow> ShowData { get; init; } = (_, _) => StaffShow.Ask;

    /// <summary>Builds the record of an object element of "Results".</summary>
    public Func<DataObject, int, StaffListQuery, TItem>? FromObject { get; init; }

    /// <summary>Builds the record of a text element of "Results"; none skips it.</summary>
    public Func<string, StaffListQuery, TItem?>? FromText { get; init; }

    public Func<List<TItem>, IEnumerable<TItem>>? Order { get; init; }

    /// <summary>The title of a reply with "e" 0, from the request's inputs, the records and the number of elements.</summary>
    public Func<StaffListQuery, IReadOnlyList<TItem>, int, string>? SuccessTitle { get; init; }

    /// <summary>The title with an error name: a refusal ("e") or a failed call (the envelope code).</summary>
    public Func<StaffListQuery, string, bool, string>? ErrorTitle { get; init; }

    /// <summary>The title of a reply with "e" 0 that has no "Results" list; none keeps the count title of an empty list.</summary>
    public Func<StaffListQuery, string>? MissingTitle { get; init; }

    public string Success(StaffListQuery q, IReadOnlyList<TItem> items, int count) =>
        SuccessTitle?.Invoke(q, items, count) ?? Label + StaffText.Number(count);

    public string Error(StaffListQuery q, string name, bool refusal) => ErrorTitle?.Invoke(q, name, refusal) ?? Label + name;
}

/// <summary>
/// Base of every staff list: one page of one server list in a recycling list, under a title made of the list's
/// label and the count or the error. Requests pass a 2 s gate, except that a request for other data (another
/// player, command, currency or field) clears the list and goes at once; a reply that does not answer the latest
/// request is dropped, so the list always shows what was asked for last.
/// </summary>
public abstract class UIAdminToolEnhanceScrollerBasePopup<itemT, T> : UIAdminToolPopupBase, IRecyclingListDataSource, IStaffRowHandler, IStaffListPopup
    where itemT : class
    where T : UICellViewItemController<itemT>
{
    public const float REQUEST_TIMEOUT = 2;

    public T? cellItem;
    public RecyclingList? listView;
    public UILoadingBaseController? uiLoadingController;
    public Text? titleTxt;

    /// <summary>Before this time (engine seconds) a refresh is refused.</summary>
    public double nextTimeRefresh;

    private List<itemT>? items;
    private string? askedKey;
    private int latest;

    /// <summary>The inputs the show data and the buttons set, kept between shows.</summary>
    public StaffListQuery Inputs { get; } = new();

    /// <summary>The inputs of the request whose reply is on display.</summary>
    public StaffListQuery? Shown { get; private set; }

    public bool HasReply => Shown != null;

    public List<itemT> itemLst => items ??= [];

    public string userId
    {
        get => Inputs.UserId;
        set => Inputs.UserId = value ?? string.Empty;
    }

    public AdminToolCmd cmd
    {
        get => Inputs.Cmd;
        set => Inputs.Cmd = value;
    }

    public UserCurrencyType userCurrencyType
    {
        get => Inputs.Currency;
        set => Inputs.Currency = value;
    }

    /// <summary>This list's row of the list table.</summary>
    protected abstract StaffList<itemT> List { get; }

    /// <summary>The title shown now.</summary>
    public string Title => titleTxt?.Content ?? string.Empty;

    private static double Now => Platform.Time.TimeSinceStart;

    public override void OnCustomAwake()
    {
        base.OnCustomAwake();
        if (listView != null) listView.DataSource = this;
        items ??= [];
        if (cellItem != null && cellItem.Node.ActiveSelf) cellItem.Node.SetActive(false);
    }

    protected override void OnPermittedShow(object?[] instantiateData)
    {
        uiLoadingController?.Show(string.Empty);
        ScheduleCall(0.1, Redraw);
        var show = List.ShowData(instantiateData, Inputs);
        WriteFields(Inputs);
        switch (show)
        {
            case StaffShow.Close:
                PressClose();
                break;
            case StaffShow.Ask:
                PressRefresh();
                break;
        }
    }

    /// <summary>Copies the popup's text fields into the inputs (and writes back what it corrects); false rejects the press.</summary>
    protected virtual bool ReadFields(StaffListQuery inputs) => true;

    /// <summary>Puts field values that the show data set into the popup's text fields.</summary>
    protected virtual void WriteFields(StaffListQuery inputs)
    {
    }

    /// <summary>Runs at every press of refresh, taken or refused.</summary>
    protected virtual void OnRefreshPressed()
    {
    }

    /// <summary>The refresh button, and the request of a show.</summary>
    public void PressRefresh()
    {
        OnRefreshPressed();
        if (!ReadFields(Inputs) || List.Call(Inputs) is not { } call)
        {
            uiLoadingController?.Hide();
            return;
        }

        var key = call.Key;
        bool otherData = key != askedKey;
        if (!otherData && nextTimeRefresh > Now) return;
        if (otherData && askedKey != null)
        {
            itemLst.Clear();
            Shown = null;
            listView?.ReloadData(1f);
        }

        askedKey = key;
        nextTimeRefresh = Now + REQUEST_TIMEOUT;
        uiLoadingController?.Show(string.Empty);
        var query = Inputs.Copy();
        var number = ++latest;
        Action<OperationResponse> ok = r =>
        {
            if (number == latest) OnReply(query, r);
        };
        Action<OperationResponse> failed = r =>
        {
            if (number == latest) OnFailure(query, r);
        };
        if (call.Control != AdminControlCmd.None) StaffLink.Control(call.Control, call.Params, ok, failed);
        else StaffLink.Tool(call.Tool, call.Params, ok, failed);
    }

    private void OnReply(StaffListQuery query, OperationResponse response)
    {
        StaffText.LogReply(GetType().Name, response);
        itemLst.Clear();
        Shown = query;
        var data = response.ScriptData;
        var e = StaffText.E(response);
        if (e != 0)
        {
            SetTitle(List.Error(query, StaffText.ErrorName(e), refusal: true));
            Redraw();
            return;
        }

        int count;
        var built = new List<itemT>();
        if (List.FromText != null)
        {
            var texts = data.GetStringList("Results");
            if (texts == null && data.ContainsKey("Results")) xDebug.LogWarning(GetType().Name + ": \"Results\" is not a list of texts");
            count = texts?.Count ?? 0;
            foreach (var text in texts ?? [])
            {
                if (text.Length > 0 && List.FromText(text, query) is { } record) built.Add(record);
            }

            if (texts == null && List.MissingTitle != null)
            {
                SetTitle(List.MissingTitle(query));
                Redraw();
                return;
            }
        }
        else
        {
            var objects = data.GetDataObjectList("Results");
            if (objects == null && data.ContainsKey("Results")) xDebug.LogWarning(GetType().Name + ": \"Results\" is not a list of objects");
            count = objects?.Count ?? 0;
            for (var i = 0; i < count; i++) built.Add(List.FromObject!(objects![i], i, query));
        }

        itemLst.AddRange(List.Order?.Invoke(built) ?? built);
        SetTitle(List.Success(query, itemLst, count));
        Redraw();
    }

    private void OnFailure(StaffListQuery query, OperationResponse response)
    {
        SetTitle(List.Error(query, StaffText.EnvelopeName(response.ReturnCode), refusal: false));
        itemLst.Clear();
        Shown = query;
        Redraw();
    }

    private void SetTitle(string title)
    {
        if (titleTxt != null) titleTxt.Content = title;
    }

    /// <summary>Hides the overlay and redraws the list from the top.</summary>
    public void ShowData()
    {
        uiLoadingController?.Hide();
        listView?.ReloadData(1f);
    }

    /// <summary>How this list redraws after a show or a reply: from the top, unless it reads from its end.</summary>
    protected virtual void Redraw() => ShowData();

    /// <summary>A row's information button: the profile of the row's player.</summary>
    public void PressShowInfomation(IStaffPlayerRow row)
    {
        if (row is T { Item: not null } && row.PlayerId is { } id) UIManager.ShowPopup(UIPopupConstanceId.UIPlayerInfoPopup, [id]);
    }

    void IStaffRowHandler.PressRowAction(Behaviour row, string action)
    {
        if (row is T { Item: { } record } cell) OnRowAction(cell, record, action);
    }

    /// <summary>A row's own button (copy, edit, open) with the row's record.</summary>
    protected virtual void OnRowAction(T row, itemT record, string action)
    {
    }

    public int NumberOfCells(RecyclingList list) => itemLst.Count;

    public float CellSize(RecyclingList list, int index) => cellItem?.Node.Height ?? 200;

    public RecyclingListCell CellView(RecyclingList list, int index)
    {
        var cell = list.DequeueReusableCell(cellItem!);
        cell.Item = itemLst[index];
        return cell;
    }
}
