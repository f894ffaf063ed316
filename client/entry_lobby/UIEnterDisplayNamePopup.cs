using Platform;
using Common;
using Networking;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;

/// <summary>
/// Asks a new player (role 101) for the display name others will see. The name is checked here (length, markup
/// characters, the ban list on its folded form, the allowed characters) and again by the server; success makes the
/// account a full player and opens the play-now tab under a confirmation box. It cannot be closed without a name.
/// </summary>
public partial class UIEnterDisplayNamePopup : UIPopupBase
{
    public const string AnalyticsScreen = "UIEnterDisplayNamePopup";

    public TextInput? displayNameField;
    public UILoadingController? uiLoadingController;

    /// <summary>The folded form the ban list is matched on (lower case a to z, Vietnamese vowels folded, the rest dropped).</summary>
    public static string NormalizeString(string? text) => DisplayNameFold.Fold(text);

    public override void OnCustomStart()
    {
        if (displayNameField != null) displayNameField.CharacterLimit = Constance.MAX_LENGTH_DISPLAY_NAME;
    }

    public override void OnCustomShow(object?[] instantiateData)
    {
        if (!GameManager.IsExists) return;
        displayNameField?.SetTextWithoutNotify(GameManager.Instance?.DataCenter?.ApplicationUser.DisplayName ?? "");
        uiLoadingController?.Hide();
    }

    /// <summary>The local refusal text of a name, or none when it may be sent.</summary>
    public static string? Refusal(string name, IEnumerable<string?>? banList)
    {
        if (name.Length is < Constance.MIN_LENGTH_DISPLAY_NAME or > Constance.MAX_LENGTH_DISPLAY_NAME)
            return UILoadingView.Limits(LocalizationConstanceId.display_name_character_require_title,
                Constance.MIN_LENGTH_DISPLAY_NAME, Constance.MAX_LENGTH_DISPLAY_NAME);
        var refused = LocalizationManager.GetText(LocalizationConstanceId.display_name_special_character_failed_title);
        if (name.IndexOfAny(['<', '>', '\n', '\t']) >= 0) return refused;
        if (banList != null && DisplayNameFold.ContainsBanned(name, banList)) return refused;
        if (!Utility.ValidateString(name, out _)) return refused;
        return null;
    }

    public void PressOk()
    {
        var name = (displayNameField?.Text ?? "").Trim();
        var banList = GameManager.IsExists ? GameManager.Instance?.ConfigGame?.BanDisplayNameConfig?.Items : null;
        if (Refusal(name, banList) is { } refusal)
        {
            UIManager.MessageBanner(refusal);
            return;
        }

        uiLoadingController?.Show("");
        NetworkingAPI.EnterDisplayName(name, response =>
        {
            uiLoadingController?.Hide();
            int e = response.ScriptData.GetInt("e") ?? 0;
            if (e != 0)
            {
                UIManager.MessageBanner(LocalizationManager.GetText(LocalizationConstanceId.error_title));
                FirebaseManager.LogCustom(AnalyticsScreen, "PressOk_" + name, UILoadingView.CodeName<ChangeDisplayNameErrorCode>(e));
                return;
            }
            if (!GameManager.IsExists || GameManager.Instance?.DataCenter is not { } center) return;
            var user = center.ApplicationUser;
            user.DisplayName = name;
            if (GameManager.Instance.GameCache?.UserUnitCache.TryGetValue(user.UserId, out var cell) == true && cell.Data is { } cached)
                cached.DisplayName = name;
            if (user.UserRole == UserRoleType.UserNonActivate) user.UserRole = UserRoleType.User;
            UIManager.HidePopup(this);
            UIMainScreenView.Instance?.PressPlayNow();
            UIManager.MessageBox(
                LocalizationManager.GetText(LocalizationConstanceId.message_box_notification_popup_title),
                LocalizationManager.GetText(LocalizationConstanceId.change_display_name_success_title),
                false,
                [new ButtonOption(LocalizationManager.GetText(LocalizationConstanceId.agree_btn), UIManager.HideCurrentPopup)]);
            FirebaseManager.LogCustom(AnalyticsScreen, "PressOk_" + name, "");
        }, response =>
        {
            uiLoadingController?.Hide();
            UIManager.MessageBanner(LocalizationManager.GetText(LocalizationConstanceId.error_title));
            FirebaseManager.LogCustom(AnalyticsScreen, "PressOk_" + name, response.ReturnCode.ToString());
        });
    }
}

/// <summary>The "e" of a display-name change.</summary>
public enum ChangeDisplayNameErrorCode
{
    Ok = 0,
    UserDoesNotEnoughGem = 1,
}
