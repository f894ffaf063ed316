/*
 * Fetches one player's server record with a staff command and shows it as plain text. The base
 * class checks the command from GateFor and only then calls OnPermittedShow, which stores the
 * player and command and calls PressRefresh. That sends the request behind a loading overlay; the
 * reply goes through Content, which walks a table of entries, and SetContent, which puts up the
 * text and has the overlay taken down. A request counter drops outdated replies, and a refresh
 * time spaces the requests.
 */
using System.Text;
using Common;
using Networking;
using Platform;
using Tavrin.MiniPopup;

/// <summary>One player's server record as text: the game record, or the account record.</summary>
public partial class UIAdminToolGetPlayerStatsPopup : UIAdminToolPopupBase
{
    public Text? titleTxt;
    public ScrollView? scrollRect;
    public Text? contentTxt;
    public UILoadingBaseController? uiLoadingController;
    public string userId = string.Empty;
    public double nextTimeRefresh;
    public AdminToolCmd cmd;

    /// <summary>
    /// Selects how Value reads a key. Count prints only a list's length, not its items. Number has
    /// no arm of its own and falls to the default, so a new kind added without an arm would be read
    /// as an int.
    /// </summary>
    private enum Kind
    {
        Text,
        Json,
        Count,
        Date,
        Number,
    }

    // (label, kind, key, from scriptData, starts with a tab)
    private static readonly (string Label, Kind Kind, string Key, bool Script)[] GameEntries =
    [
        ("UserId: ", Kind.Text, "userId", false),
        ("DisplayName: ", Kind.Text, "displayName", false),
        ("UserBan: ", Kind.Json, "userBan", false),
        ("PushRegistrations: ", Kind.Count, "pushRegistrations", false),
        ("TsCreate: ", Kind.Date, "tsCreate", false),
        ("TsLastSeen: ", Kind.Date, "tsLastSeen", false),
        ("Segments: ", Kind.Json, "segments", false),
        ("PrivateData:", Kind.Json, "privateData", false),
        ("UserCurrency: ", Kind.Json, "UserCurrency", true),
        ("UserStatistics: ", Kind.Json, "UserStatistics", true),
        ("UserAvatar: ", Kind.Json, "UserAvatar", true),
        ("UserFrame: ", Kind.Number, "UserFrame", true),
        ("AvatarItem: ", Kind.Count, "AvatarItem", true),
        ("FrameItem: ", Kind.Count, "FrameItem", true),
        ("TsNextSpin: ", Kind.Date, "TsNextSpin", true),
        ("UserWeeklyReward: ", Kind.Json, "UserWeeklyReward", true),
        ("UserAchievement: ", Kind.Json, "UserAchievement", true),
        ("UserDailyQuest: ", Kind.Json, "UserDailyQuest", true),
        ("TsNextFreeCoin: ", Kind.Date, "TsNextFreeCoin", true),
        ("TsNextFreeGem: ", Kind.Date, "TsNextFreeGem", true),
        ("TsNextFreeChest: ", Kind.Date, "TsNextFreeChest", true),
        ("FtbGem: ", Kind.Count, "FtbGem", true),
    ];

    /// <summary>
    /// In both tables the scriptData entries must stay last: Content writes the "ScriptData:"
    /// heading once, so a top-level entry placed after them would appear beneath that heading.
    /// </summary>
    private static readonly (string Label, Kind Kind, string Key, bool Script)[] AccountEntries =
    [
        ("UserId: ", Kind.Text, "userId", false),
        ("Username: ", Kind.Text, "username", false),
        ("Fullname: ", Kind.Text, "fullname", false),
        ("UserExternal: ", Kind.Json, "userExternal", false),
        ("UserEmail: ", Kind.Json, "userEmail", false),
        ("Segments: ", Kind.Json, "segments", false),
        ("PrivateData:", Kind.Json, "privateData", false),
        ("UserCurrency: ", Kind.Json, "UserCurrency", true),
    ];

    private static double Now => Platform.Time.TimeSinceStart;

    /// <summary>
    /// Expects the user id at index 0 and the command at index 1; with fewer entries the popup
    /// closes and no request is sent.
    /// </summary>
    protected override void OnPermittedShow(object?[] instantiateData)
    {
        if (instantiateData.Length < 2)
        {
            PressClose();
            return;
        }

        var newUser = instantiateData[0]?.ToString() ?? string.Empty;
        var newCmd = instantiateData[1] switch { AdminToolCmd c => c, int n => (AdminToolCmd)n, _ => AdminToolCmd.None };
        // another player or record asks at once, and the old text goes: it is not that player's
        if (newUser != userId || newCmd != cmd)
        {
            nextTimeRefresh = 0;
            if (contentTxt != null) contentTxt.Content = string.Empty;
        }

        userId = newUser;
        cmd = newCmd;
        // When the same record is shown again within the wait, this returns without asking and the
        // text already there stays.
        PressRefresh();
    }

    /// <summary>
    /// Number of the newest request. If player A is request 1 and player B is request 2, a late
    /// reply to 1 is ignored, so A's record cannot appear under B, and the overlay waits for reply
    /// 2.
    /// </summary>
    private int latest;

    public void PressRefresh()
    {
        // A request sent at 10 blocks further ones until 12; at exactly 12 the next is let
        // through.
        if (nextTimeRefresh > Now) return;
        nextTimeRefresh = Now + 2;
        uiLoadingController?.Show(string.Empty);
        if (titleTxt != null) titleTxt.Content = StaffText.NameOf<AdminToolCmd>((int)cmd);
        var asked = cmd;
        var number = ++latest;
        StaffLink.Tool(cmd, new DataObject().AddString("UserId", userId), r =>
        {
            if (number != latest) return;
            StaffText.LogReply(nameof(UIAdminToolGetPlayerStatsPopup), r);
            SetContent(Content(asked, r.ScriptData));
        }, r =>
        {
            if (number == latest) SetContent("NULL: " + StaffText.EnvelopeName(r.ReturnCode));
        });
    }

    /// <summary>
    /// Success and failure both end here, because ShowData is what removes the overlay that
    /// PressRefresh put up.
    /// </summary>
    private void SetContent(string text)
    {
        if (contentTxt != null) contentTxt.Content = text;
        ShowData();
    }

    /// <summary>After 0.1 s the overlay goes and the text scrolls to its top.</summary>
    public void ShowData() => ScheduleCall(0.1, () =>
    {
        uiLoadingController?.Hide();
        if (scrollRect != null) scrollRect.VerticalNormalizedPosition = 1;
    });

    /// <summary>The record as text: one entry a line, the script data's entries after "ScriptData:", each after a tab.</summary>
    public static string Content(AdminToolCmd cmd, DataObject data)
    {
        if (data.GetDataObject("Result") is not { } result) return "NULL";
        // Without script data an empty object stands in, so those entries still print, each as
        // "null".
        var script = result.GetDataObject("scriptData") ?? new DataObject();
        // Any command other than GetGamePlayerStats, None included, gets the account layout.
        var entries = cmd == AdminToolCmd.GetGamePlayerStats ? GameEntries : AccountEntries;
        var text = new StringBuilder();
        var inScript = false;
        foreach (var (label, kind, key, fromScript) in entries)
        {
            if (text.Length > 0) text.Append('\n');
            if (fromScript)
            {
                if (!inScript) text.Append("ScriptData:\n");
                inScript = true;
                text.Append('\t');
            }

            text.Append(label).Append(Value(fromScript ? script : result, key, kind));
        }

        return text.ToString();
    }

    // a missing part shows as "null" rather than stopping the text
    private static string Value(DataObject from, string key, Kind kind) => kind switch
    {
        Kind.Text => from.GetString(key) ?? "null",
        Kind.Json => from.GetDataObject(key)?.ToJson() ?? "null",
        Kind.Count => from.GetList(key) is { } list ? StaffText.Count(list.Count) : "null",
        Kind.Date => from.GetLong(key) is { } ms ? StaffText.Date(ms) : "null",
        _ => from.GetInt(key) is { } n ? StaffText.Number(n) : "null",
    };
}

public partial class UIAdminToolGetPlayerStatsPopup
{
    /// <summary>
    /// Runs before OnPermittedShow has checked the length, so it tests the length itself; short
    /// data is gated by GetGamePlayerStats, and OnPermittedShow then closes the popup.
    /// </summary>
    protected override AdminToolCmd GateFor(object?[] data) =>
        data.Length > 1 && data[1] is AdminToolCmd.GetSparkPlayerStats ? AdminToolCmd.GetSparkPlayerStats : AdminToolCmd.GetGamePlayerStats;
}
