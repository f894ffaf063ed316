using Networking;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;

/// <summary>
/// Reports another player: one of the reasons and a free text. A report needs at least one of the two; the thanks
/// are shown once the server has taken it. The free text stays between shows; the reason is chosen anew.
/// </summary>
public partial class UIReportUserPopup : UIPopupBase
{
    public const string AnalyticsScreen = "UIReportUserPopup";
    public const int MaxOtherLength = 500;

    public Node?[] selectImgs = [];
    public TextInput? otherField;
    public string userId = string.Empty;
    public int currentId;

    public override void OnCustomShow(object?[] instantiateData)
    {
        if (instantiateData.Length > 0 && instantiateData[0] is string id) userId = id;
        PressOption(0);
    }

    public override void OnCustomForceClose() => PressClose();

    public void PressClose() => UIManager.HidePopup(this);

    /// <summary>Chooses reason <paramref name="n"/> (1 to the number of reasons; 0 none) and marks it.</summary>
    public void PressOption(int n)
    {
        currentId = n;
        for (var i = 0; i < selectImgs.Length; i++) selectImgs[i]?.SetActive(i == n - 1);
    }

    public void PressOk()
    {
        var other = otherField?.Text ?? string.Empty;
        if (other.Trim().Length == 0 && currentId == 0)
        {
            UIManager.MessageBanner(LocalizationManager.GetText(ProfileTextKeys.report_need_reason_title));
            return;
        }
        FirebaseManager.LogCustom(AnalyticsScreen, "PressOk", "");
        NetworkingAPI.ReportUser(userId, currentId, other.Trim(), response =>
            UIManager.MessageBanner(LocalizationManager.GetText((response.ScriptData.GetInt("e") ?? 0) == 0
                ? LocalizationConstanceId.report_success_title : LocalizationConstanceId.error_title)),
            _ => UIManager.MessageBanner(LocalizationManager.GetText(LocalizationConstanceId.error_title)));
        UIManager.HidePopup(this);
    }
}
