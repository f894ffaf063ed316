using Common;
using Networking;
using Platform;
using Tavrin.MiniPopup;

/// <summary>
/// The staff main menu: the server the client is on, an entry per staff tool the account may use, the server-wide
/// commands (each confirmed, each answered with a box) and the device id.
/// </summary>
public partial class UIAdminToolPopup : UIAdminToolPopupBase
{
    public UILoadingBaseController? uiLoadingController;
    public ScrollView? scrollRect;
    public TextInput? handIdField;
    public Text? serverAddressTxt;
    public Node? entriesContent;

    public UIAdminToolComponentController?[] uiAdminToolComponentControllers = [];

    public override void OnCustomAwake()
    {
        base.OnCustomAwake();
        uiAdminToolComponentControllers = Node.GetBehavioursInChildren<UIAdminToolComponentController>(includeInactive: true).ToArray();
    }

    protected override void OnPermittedShow(object?[] instantiateData)
    {
        uiLoadingController?.Show(string.Empty);
        ScheduleCall(0.1, () =>
        {
            uiLoadingController?.Hide();
            if (scrollRect != null) scrollRect.VerticalNormalizedPosition = 1;
        });
        OnChangeAdminPermission -= ApplyPermissions;
        OnChangeAdminPermission += ApplyPermissions;
        ApplyPermissions();
        var config = GameManager.IsExists ? GameManager.Instance?.ConfigGame : null;
        if (config != null && serverAddressTxt != null)
            serverAddressTxt.Content = config.ServerMode + ": " + config.GameConnectionParameter.ServerAddress;
    }

    public override void OnCustomHide()
    {
        base.OnCustomHide();
        OnChangeAdminPermission -= ApplyPermissions;
    }

    private void ApplyPermissions() => UIAdminToolComponentController.ApplyPermissions(uiAdminToolComponentControllers);

    public void Open(string popup) => UIManager.ShowPopup(popup, []);

    /// <summary>
    /// A server-wide command: the indicator shows until the reply. "e" 0 shows the result; a refusal or a failed
    /// call takes the indicator down and says why in a banner, so the menu is never left behind its indicator.
    /// </summary>
    private void Command(AdminToolCmd cmd, DataObject? param, Func<DataObject, string?> result)
    {
        uiLoadingController?.Show(string.Empty);
        StaffLink.Tool(cmd, param, r => Answer(cmd.ToString(), r, result), r => Failed(cmd.ToString(), r));
    }

    private void Answer(string what, OperationResponse r, Func<DataObject, string?> result)
    {
        uiLoadingController?.Hide();
        StaffText.LogReply(what, r);
        var e = StaffText.E(r);
        if (e != 0)
        {
            UIManager.MessageBanner(what + ": " + StaffText.ErrorName(e));
            return;
        }

        if (result(r.ScriptData) is { } text) StaffText.ResultBox(text);
    }

    private void Failed(string what, OperationResponse r)
    {
        uiLoadingController?.Hide();
        UIManager.MessageBanner(what + ": " + StaffText.EnvelopeName(r.ReturnCode));
    }

    private void Confirmed(AdminToolCmd cmd, DataObject? param, Func<DataObject, string?> result) =>
        StaffText.Confirm(cmd + "?", () => Command(cmd, param, result));

    private static string Ok(DataObject _) => "Ok";

    public void PressGetPlayerCount() =>
        Command(AdminToolCmd.GetPlayerCount, null, d => "PlayerCount: " + StaffText.Count(d.GetLong("Count") ?? 0));

    public void PressForceUpdateConfig() => Confirmed(AdminToolCmd.ForceUpdateConfig, new DataObject(), Ok);

    public void PressForceUpdateLocalization() => Confirmed(AdminToolCmd.ForceUpdateLocalization, null, Ok);

    public void PressForceUpdateVersion() => Confirmed(AdminToolCmd.ForceUpdateVersion, null, Ok);

    public void PressGetRoomStatistics() => Confirmed(AdminToolCmd.GetRoomStatistics, null, RoomStatistics);

    public void PressAddCoinForBot() => Confirmed(AdminToolCmd.AddCoinForBot, null, Ok);

    public void PressRemoveInvalidRoom() => Confirmed(AdminToolCmd.RemoveInvalidRoom, null,
        d => "Remove " + StaffText.Number(d.GetInt("RoomRemove") ?? 0) + " room!");

    public void PressGetServerStorage()
    {
        uiLoadingController?.Show(string.Empty);
        StaffLink.Control(AdminControlCmd.GetServerStorage, null, r => Answer("GetServerStorage", r, StorageText),
            r => Failed("GetServerStorage", r));
    }

    public void PressShowDeviceId() => StaffText.ResultBox(GameManager.DeviceId);

    /// <summary>Counts of the listed rooms: all, by mode, without players, with a password.</summary>
    public static string RoomStatistics(DataObject data)
    {
        var rooms = data.GetDataObjectList("Results") ?? [];
        int classic = 0, hide = 0, empty = 0, locked = 0;
        foreach (var room in rooms)
        {
            var mode = room.GetDataObject("CustomProperties")?.GetInt("Mode") ?? 0;
            if (mode == (int)ChineseChessMode.Classic) classic++;
            else if (mode == (int)ChineseChessMode.Hide) hide++;
            if ((room.GetInt("PlayerCount") ?? 0) == 0) empty++;
            if (room.GetBoolean("HasPass") == true) locked++;
        }

        return "RoomCount: " + StaffText.Count(rooms.Count) + "\nClassicCount: " + StaffText.Count(classic) + "\nHideCount: " + StaffText.Count(hide)
            + "\nEmptyRoomCount: " + StaffText.Count(empty) + "\nPasswordRoom: " + StaffText.Count(locked) + "\n";
    }

    /// <summary>The disk and database sizes; nothing without "dbStats".</summary>
    public static string? StorageText(DataObject data)
    {
        if (data.GetDataObject("dbStats") is not { } stats) return null;
        float total = stats.GetFloat("fsTotalSize") ?? 1;
        float used = stats.GetFloat("fsUsedSize") ?? 1;
        float database = stats.GetFloat("totalSize") ?? 1;
        var remain = 100f - used / total * 100f;
        return "TotalStorage: " + StaffText.Bytes(total) + "\nUsed: " + StaffText.Bytes(used) + "\nMongoDbUsed: " + StaffText.Bytes(database)
            + "\n\nRemainStorageRatio: " + remain.ToString("F2", System.Globalization.CultureInfo.InvariantCulture) + "%";
    }
}

public partial class UIAdminToolPopup
{
    /// <summary>
    /// The hand id entry: a text of three or more parts split at "_" asks for confirmation, then opens that game's
    /// replay; anything shorter does nothing.
    /// </summary>
    public void PressEnterHandLog()
    {
        var text = handIdField?.Text ?? string.Empty;
        if (text.Length == 0 || text.Split('_').Length <= 2) return;
        StaffText.Confirm("EnterHandLog?", () =>
        {
            uiLoadingController?.Show(string.Empty);
            OpenReplay(text, () => uiLoadingController?.Hide());
        });
    }

    partial void OpenReplay(string handId, Action done);
}
