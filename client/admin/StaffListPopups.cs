/*
 * The staff list popups, each a thin layer over UIAdminToolEnhanceScrollerBasePopup that names its
 * list in StaffLists and overrides the hooks where it differs. GateFor picks the command from the
 * data the popup was opened with, ReadFields copies the text boxes into the query, and OnRowAction
 * receives what was pressed on a row. Currency buttons store their currency and then refresh, so
 * the stored value is shared by the popup and its next request. The text and field members are
 * filled by BuildTemplate, and the code here tolerates their being null.
 */
using Common;
using Platform;
using Tavrin.MiniPopup;

public partial class UIAdminToolGetBanPopup : UIAdminToolEnhanceScrollerBasePopup<UIAdminToolGetBanItem, UIAdminToolGetBanItemController>
{
    protected override StaffList<UIAdminToolGetBanItem> List => StaffLists.Ban;

    /// <summary>
    /// The same popup serves the whole ban list and the bans of one player; which of the two
    /// commands applies depends on whether the opening data holds a player.
    /// </summary>
    protected override AdminToolCmd GateFor(object?[] data) => StaffLists.HasPlayer(data) ? AdminToolCmd.GetPlayerBan : AdminToolCmd.GetBan;
}

public partial class UIAdminToolGetCCUPopup : UIAdminToolEnhanceScrollerBasePopup<UIAdminToolGetCCUItem, UIAdminToolGetCCUItemController>
{
    protected override StaffList<UIAdminToolGetCCUItem> List => StaffLists.Online;
}

public partial class UIAdminToolGetDailyActiveUserPopup
    : UIAdminToolEnhanceScrollerBasePopup<UIAdminToolGetDailyActiveUserItem, UIAdminToolGetDailyActiveUserItemController>
{
    public Text? nowTxt;

    protected override StaffList<UIAdminToolGetDailyActiveUserItem> List => StaffLists.DailyActive;

    /// <summary>
    /// Writes the game's own clock, not the device's, next to the list, so the times in the rows
    /// can be compared with it. Without a GameManager the old text stays; without a data centre the
    /// time counts as 0.
    /// </summary>
    protected override void OnRefreshPressed()
    {
        if (GameManager.IsExists && nowTxt != null)
            nowTxt.Content = "Now: " + StaffText.Date((long)(GameManager.Instance?.DataCenter?.currentMillisecond ?? 0));
    }
}

public partial class UIAdminToolGetFeedbackPopup : UIAdminToolEnhanceScrollerBasePopup<UIAdminToolGetFeedbackItem, UIAdminToolGetFeedbackItemController>
{
    protected override StaffList<UIAdminToolGetFeedbackItem> List => StaffLists.Feedback;
}

public partial class UIAdminToolGetGiftCodePopup : UIAdminToolEnhanceScrollerBasePopup<UIAdminToolGetGiftCodeItem, UIAdminToolGetGiftCodeItemController>
{
    protected override StaffList<UIAdminToolGetGiftCodeItem> List => StaffLists.GiftCode;
}

public partial class UIAdminToolGetIAPPopup : UIAdminToolEnhanceScrollerBasePopup<UIAdminToolGetIAPItem, UIAdminToolGetIAPItemController>
{
    protected override StaffList<UIAdminToolGetIAPItem> List => StaffLists.Purchases;

    /// <summary>
    /// Purchases of one player and purchases of everyone go by different commands, chosen by the
    /// opening data as for the bans.
    /// </summary>
    protected override AdminToolCmd GateFor(object?[] data) => StaffLists.HasPlayer(data) ? AdminToolCmd.GetPlayerIAP : AdminToolCmd.GetIAP;
}

public partial class UIAdminToolGetLeaderboardPopup
    : UIAdminToolEnhanceScrollerBasePopup<UIAdminToolGetLeaderboardItem, UIAdminToolGetLeaderboardItemController>
{
    protected override StaffList<UIAdminToolGetLeaderboardItem> List => StaffLists.Leaderboard;

    public override void OnCustomAwake()
    {
        base.OnCustomAwake();
        // Set after the base call so that nothing the base does there can replace it. The list
        // starts with coins until a button picks another currency.
        userCurrencyType = UserCurrencyType.Coin;
    }

    /// <summary>
    /// The currency has to be stored before the refresh, or the list would be asked for with the
    /// previous one.
    /// </summary>
    private void Top(UserCurrencyType type)
    {
        userCurrencyType = type;
        PressRefresh();
    }

    public void PressTopXGem() => Top(UserCurrencyType.xGem);

    public void PressTopCoin() => Top(UserCurrencyType.Coin);

    public void PressTopGem() => Top(UserCurrencyType.Gem);

    public void PressTopExp() => Top(UserCurrencyType.Exp);

    public void PressTopMMR() => Top(UserCurrencyType.MMR);
}

public partial class UIAdminToolGetPlayerDeviceInfoPopup
    : UIAdminToolEnhanceScrollerBasePopup<UIAdminToolGetPlayerDeviceInfoItem, UIAdminToolGetPlayerDeviceInfoItemController>
{
    protected override StaffList<UIAdminToolGetPlayerDeviceInfoItem> List => StaffLists.Devices;

    protected override void OnRowAction(UIAdminToolGetPlayerDeviceInfoItemController row, UIAdminToolGetPlayerDeviceInfoItem record, string action)
    {
        // Actions other than "copy" are ignored.
        if (action == "copy") PressCopyDeviceInfo(row);
    }

    /// <summary>Puts the device text as the server wrote it on the clipboard.</summary>
    public void PressCopyDeviceInfo(UIAdminToolGetPlayerDeviceInfoItemController? row)
    {
        // A row that is null or holds no record copies nothing and shows no banner.
        if (row?.Item is not { } record) return;
        // The record joins platform and device again: "2_ab_c" was split into 2 and "ab_c", and is
        // copied as "2_ab_c".
        Device.Clipboard.SetText(record.DeviceInfo);
        UIManager.MessageBanner("Copy DeviceInfo to clipboard!");
    }
}

public partial class UIAdminToolGetPlayerSamePopup : UIAdminToolEnhanceScrollerBasePopup<UIAdminToolGetPlayerSameItem, UIAdminToolGetPlayerSameItemController>
{
    protected override StaffList<UIAdminToolGetPlayerSameItem> List => StaffLists.SamePlayers;

    /// <summary>
    /// SameCommand gives null when the data names no command, and the popup's own command is used
    /// then.
    /// </summary>
    protected override AdminToolCmd GateFor(object?[] data) => StaffLists.SameCommand(data) ?? adminToolCmd;
}

public partial class UIAdminToolGetReportUserPopup : UIAdminToolEnhanceScrollerBasePopup<UIAdminToolGetReportUserItem, UIAdminToolGetReportUserItemController>
{
    protected override StaffList<UIAdminToolGetReportUserItem> List => StaffLists.Reports;
}

public partial class UIAdminToolGetServerBotPopup : UIAdminToolEnhanceScrollerBasePopup<UIAdminToolGetServerBotItem, UIAdminToolGetServerBotItemController>
{
    protected override StaffList<UIAdminToolGetServerBotItem> List => StaffLists.ServerBots;

    protected override void OnRowAction(UIAdminToolGetServerBotItemController row, UIAdminToolGetServerBotItem record, string action)
    {
        if (action == "edit") PressEditBot(row);
    }

    /// <summary>The bot editor with the bot's id, IQ and type (numbers, not texts).</summary>
    public void PressEditBot(UIAdminToolGetServerBotItemController? row)
    {
        if (row?.Item is not { } bot) return;
        // The values are passed by position: id, IQ, type. IQ and type are both integers, so
        // swapping them would not be noticed by the compiler.
        UIManager.ShowPopup(UIPopupConstanceId.UIAdminToolEditServerBotPopup, [bot.UserId, bot.IQ, bot.Type]);
    }
}

public partial class UIAdminToolGetPlayerCurrencyLogPopup
    : UIAdminToolEnhanceScrollerBasePopup<UIAdminToolGetPlayerCurrencyLogItem, UIAdminToolGetPlayerCurrencyLogItemController>
{
    public TextInput? monthField, yearField;

    protected override StaffList<UIAdminToolGetPlayerCurrencyLogItem> List => StaffLists.CurrencyLog;

    public override void OnCustomAwake()
    {
        base.OnCustomAwake();
        // Key is what the "All" button sets, so the log opens without a currency filter.
        userCurrencyType = UserCurrencyType.Key;
        // Fills in month and year at the start, so the first request already has them.
        StaffFields.ThisMonth(monthField, yearField);
    }

    /// <summary>
    /// ReadMonth returns true whatever was typed, so these boxes do not hold back a request.
    /// </summary>
    protected override bool ReadFields(StaffListQuery inputs) => StaffFields.ReadMonth(monthField, yearField, inputs);

    /// <summary>
    /// Stores the currency first and refreshes second, for the same reason as on the leaderboard.
    /// </summary>
    private void Filter(UserCurrencyType type)
    {
        userCurrencyType = type;
        PressRefresh();
    }

    public void PressXGem() => Filter(UserCurrencyType.xGem);

    public void PressCoin() => Filter(UserCurrencyType.Coin);

    public void PressGem() => Filter(UserCurrencyType.Gem);

    public void PressExp() => Filter(UserCurrencyType.Exp);

    public void PressMMR() => Filter(UserCurrencyType.MMR);

    public void PressKey() => Filter(UserCurrencyType.Key);
}

/// <summary>Reads the text fields of the staff lists.</summary>
public static class StaffFields
{
    /// <summary>The device's current month and year, as the player logs start.</summary>
    public static void ThisMonth(TextInput? month, TextInput? year)
    {
        // The clock is read once, so month and year belong together even if the year turns between
        // the two lines.
        var now = DateTime.Now;
        month?.SetTextWithoutNotify(StaffText.Number(now.Month));
        year?.SetTextWithoutNotify(StaffText.Number(now.Year));
    }

    /// <summary>The month and year as typed: the server checks them.</summary>
    public static bool ReadMonth(TextInput? month, TextInput? year, StaffListQuery inputs)
    {
        // A missing box counts as empty text, and the key is written either way.
        inputs.Fields["Month"] = month?.Text ?? string.Empty;
        inputs.Fields["Year"] = year?.Text ?? string.Empty;
        return true;
    }

    /// <summary>A whole-number field the way the server-log lists want it: empty counts as "0", written back.</summary>
    public static bool ReadNumber(TextInput? field, StaffListQuery inputs, string key)
    {
        // An empty box becomes "0" both in the query and on screen and passes. "12" passes as it
        // is, while "abc" gives false.
        var text = field?.Text ?? string.Empty;
        if (text.Length == 0)
        {
            text = "0";
            field?.SetTextWithoutNotify(text);
        }

        // Stored before the check, so the query holds the typed text even when the result is
        // false.
        inputs.Fields[key] = text;
        return StaffText.Int(text) != null;
    }
}

public partial class UIAdminToolGetServerLogFilePopup
    : UIAdminToolEnhanceScrollerBasePopup<UIAdminToolGetServerLogFileItem, UIAdminToolGetServerLogFileItemController>
{
    public TextInput? skipField, limitField;

    protected override StaffList<UIAdminToolGetServerLogFileItem> List => StaffLists.ServerLogFiles;

    /// <summary>
    /// A single &amp; on purpose: with &amp;&amp; a bad Skip would keep Limit from being read,
    /// stored and set to "0" when empty.
    /// </summary>
    protected override bool ReadFields(StaffListQuery inputs) =>
        StaffFields.ReadNumber(skipField, inputs, "s") & StaffFields.ReadNumber(limitField, inputs, "l");

    /// <summary>
    /// The action name does not matter here, since opening the file is all this row can do.
    /// </summary>
    protected override void OnRowAction(UIAdminToolGetServerLogFileItemController row, UIAdminToolGetServerLogFileItem record, string action) =>
        PressUIAdminToolGetServerLogFileItemController(row);

    /// <summary>A file row opens that file's lines.</summary>
    public void PressUIAdminToolGetServerLogFileItemController(UIAdminToolGetServerLogFileItemController? row)
    {
        // The file name is the one value handed to the log popup. A row without a record opens
        // nothing.
        if (row?.Item is { } file) UIManager.ShowPopup(UIPopupConstanceId.UIAdminToolGetServerLogPopup, [file.LogFile]);
    }
}

public partial class UIAdminToolGetServerLogPopup : UIAdminToolEnhanceScrollerBasePopup<UIAdminToolGetServerLogItem, UIAdminToolGetServerLogItemController>
{
    public TextInput? logNameField, skipField, limitField, filterField;

    protected override StaffList<UIAdminToolGetServerLogItem> List => StaffLists.ServerLog;

    // the newest lines are at the end of the list, so it opens there
    protected override void Redraw() => ShowData2();

    /// <summary>Hides the overlay and redraws the list scrolled to its end.</summary>
    public void ShowData2()
    {
        uiLoadingController?.Hide();
        // Position 0 is the end of the list here, not its start.
        listView?.ReloadData(0f);
    }

    /// <summary>
    /// Puts the query's values back into the boxes without raising their change events. Keys that
    /// are missing leave their box alone, and the filter is not written back, so it keeps what was
    /// typed.
    /// </summary>
    protected override void WriteFields(StaffListQuery inputs)
    {
        if (inputs.Fields.TryGetValue("n", out var name)) logNameField?.SetTextWithoutNotify(name);
        if (inputs.Fields.TryGetValue("s", out var skip)) skipField?.SetTextWithoutNotify(skip);
        if (inputs.Fields.TryGetValue("l", out var limit)) limitField?.SetTextWithoutNotify(limit);
    }

    /// <summary>
    /// File name and filter are taken as typed, empty or not; the two numbers alone decide the
    /// result.
    /// </summary>
    protected override bool ReadFields(StaffListQuery inputs)
    {
        inputs.Fields["n"] = logNameField?.Text ?? string.Empty;
        inputs.Fields["f"] = filterField?.Text ?? string.Empty;
        // Both numbers are read even if the first is bad, as in the list of log files.
        return StaffFields.ReadNumber(skipField, inputs, "s") & StaffFields.ReadNumber(limitField, inputs, "l");
    }
}

public partial class UIAdminToolGetPlayerHandLogPopup
    : UIAdminToolEnhanceScrollerBasePopup<UIAdminToolGetPlayerHandLogItem, UIAdminToolGetPlayerHandLogItemController>
{
    public TextInput? monthField, yearField;

    protected override StaffList<UIAdminToolGetPlayerHandLogItem> List => StaffLists.HandLog;

    public override void OnCustomAwake()
    {
        base.OnCustomAwake();
        // Starts the list at the current month, after the base has set itself up.
        StaffFields.ThisMonth(monthField, yearField);
    }

    protected override bool ReadFields(StaffListQuery inputs) => StaffFields.ReadMonth(monthField, yearField, inputs);

    /// <summary>
    /// Both the row and its play button end here, so the action name is not looked at.
    /// </summary>
    protected override void OnRowAction(UIAdminToolGetPlayerHandLogItemController row, UIAdminToolGetPlayerHandLogItem record, string action) =>
        PressGetPlayerHandLogItem(row);

    /// <summary>A game's row opens its replay (from the replay cache or the server) behind the list's overlay.</summary>
    public void PressGetPlayerHandLogItem(UIAdminToolGetPlayerHandLogItemController? row)
    {
        // Without a hand id there is no replay to ask for, so the overlay is not shown either.
        if (row?.Item is not { } hand || string.IsNullOrEmpty(hand.HandId)) return;
        // Must come before the request: if the replay is at hand and the callback runs at once,
        // showing the overlay afterwards would leave it up.
        uiLoadingController?.Show(string.Empty);
        UIAdminToolPopup.GetDetailHandLog(hand.HandId, () => uiLoadingController?.Hide());
    }
}
