using Networking;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;

/// <summary>
/// A bug report or a suggestion of 10 to 500 characters for the team. The banner follows the server's answer; the
/// message is cleared once the server has taken it, so a failed send keeps it for another try.
/// </summary>
public partial class UIFeedbackPopup : UIPopupBase
{
    public const string AnalyticsScreen = "UIFeedbackPopup";

    public Dropdown? dropDown;
    public TextInput? msgField;

    public override void OnCustomAwake()
    {
        if (msgField != null) msgField.CharacterLimit = Constance.MAX_LENGTH_CONTENT_FEEDBACK;
    }

    public override void OnCustomShow(object?[] instantiateData)
    {
        if (dropDown == null) return;
        while (dropDown.Options.Count < 2) dropDown.Options.Add(string.Empty);
        dropDown.Options[0] = LocalizationManager.GetText(LocalizationConstanceId.report_bug_title);
        dropDown.Options[1] = LocalizationManager.GetText(LocalizationConstanceId.feedback_title);
        dropDown.RefreshShownValue();
    }

    public override void OnCustomForceClose() => PressClose();

    public void PressClose() => UIManager.HidePopup(this);

    /// <summary>The banner text for a message outside the limits (after trimming), none when it may be sent.</summary>
    public static string? Refusal(string message) =>
        message.Length is < Constance.MIN_LENGTH_CONTENT_FEEDBACK or > Constance.MAX_LENGTH_CONTENT_FEEDBACK
            ? UILoadingView.Limits(LocalizationConstanceId.feedback_character_require_title, Constance.MIN_LENGTH_CONTENT_FEEDBACK,
                Constance.MAX_LENGTH_CONTENT_FEEDBACK)
            : null;

    public void PressSend()
    {
        var message = (msgField?.Text ?? string.Empty).Trim();
        if (Refusal(message) is { } refusal)
        {
            UIManager.MessageBanner(refusal);
            return;
        }
        var field = msgField;
        NetworkingAPI.SendFeedback(dropDown?.Value ?? 0, message, response =>
        {
            bool taken = (response.ScriptData.GetInt("e") ?? 0) == 0;
            if (taken) field?.SetTextWithoutNotify(string.Empty);
            UIManager.MessageBanner(LocalizationManager.GetText(taken ? LocalizationConstanceId.send_feedback_success_title : LocalizationConstanceId.error_title));
        }, _ => UIManager.MessageBanner(LocalizationManager.GetText(LocalizationConstanceId.error_title)));
        UIManager.HidePopup(this);
        FirebaseManager.LogCustom(AnalyticsScreen, "PressSend", "");
    }
}
