using System.Globalization;
using Helper;
using Networking;
using Tavrin;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;

/// <summary>
/// What the replay openers of the staff menu and of the players' hand-log list share: the replay cache, the
/// screen change to the viewer, and reading a detail reply into a record.
/// </summary>
public static class ReplayOpener
{
    /// <summary>Every popup, then every screen, hidden; then the viewer on the record.</summary>
    public static void Show(UIAdminToolGetDetailHandLogItem item)
    {
        UIManager.HideAllPopup();
        UIManager.HideAllView();
        UIManager.ShowPopup(UIPopupConstanceId.UIAdminToolGetDetailHandLogPopup, [item]);
    }

    /// <summary>The cached record of a hand id, or none.</summary>
    public static UIAdminToolGetDetailHandLogItem? Cached(string? handId) =>
        handId != null && UIAdminToolGetDetailHandLogPopup.BackupDetailHandLogDic.TryGetValue(handId, out var item) ? item : null;

    /// <summary>Keeps a record for the rest of the run; a record without a key is not kept (it could never be found again).</summary>
    public static void Store(string? key, UIAdminToolGetDetailHandLogItem item)
    {
        if (string.IsNullOrEmpty(key))
        {
            xDebug.LogError("A replay without a hand id is shown but not kept");
            return;
        }
        UIAdminToolGetDetailHandLogPopup.BackupDetailHandLogDic[key] = item;
    }

    /// <summary>The record of a reply whose "e" is 0 (absent counts as 0) and that holds a playable "Result"; else none.</summary>
    public static UIAdminToolGetDetailHandLogItem? RecordOf(OperationResponse reply) =>
        (reply.ScriptData.GetInt("e") ?? 0) == 0 ? UIAdminToolGetDetailHandLogItem.Create(reply.ScriptData.GetDataObject("Result")) : null;

    /// <summary>A start time as the lists and the viewer show it: UTC+7 in the language's date pattern.</summary>
    public static string DateText(long ts)
    {
        var date = CustomDateTime.GetDateTime(ts);
        try
        {
            return date.ToString(LocalizationManager.GetText(LocalizationConstanceId.date_time_hour_minute_format), CultureInfo.InvariantCulture);
        }
        catch (FormatException)
        {
            // a downloaded text may carry a broken pattern; the date still shows
            return date.ToString("HH:mm dd/MM/yyyy", CultureInfo.InvariantCulture);
        }
    }
}
