/*
 * Checks a new display name locally, sends it to the server and copies the accepted name into the
 * places that hold it. PressOk drives the flow: Refusal first, then the unchanged-name shortcut,
 * then the request with the loading view up until either callback runs. Local data changes only
 * after a reply whose "e" is 0.
 */
using Common;
using Networking;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;

/// <summary>
/// A new display name for 50 gems, under the first display name's rules. The reply's new name is applied at once
/// (to the player and the player's cached summary), and the gems follow the reply's balance.
/// </summary>
public partial class UIChangeDisplayNamePopup : UIPopupBase
{
    public const string AnalyticsScreen = "UIChangeDisplayNamePopup";
    public const int Price = 50;

    public TextInput? displayNameField;
    public UILoadingController? uiLoadingController;

    /// <summary>The price chip's gem picture, from the configuration's currency pictures.</summary>
    public Image? gemIcon;

    private static ApplicationUser? Me => GameManager.IsExists ? GameManager.Instance?.DataCenter?.ApplicationUser : null;

    public override void OnCustomStart()
    {
        if (displayNameField != null) displayNameField.CharacterLimit = Constance.MAX_LENGTH_DISPLAY_NAME;
    }

    public override void OnCustomShow(object?[] instantiateData)
    {
        uiLoadingController?.Hide();
        // Starts from the current name, set without raising the field's change event.
        displayNameField?.SetTextWithoutNotify(Me?.DisplayName ?? string.Empty);
        // The currency pictures are indexed by the numeric value of UserCurrencyType.
        if (gemIcon != null) gemIcon.Sprite = GameManager.Instance?.ConfigGame?.CurrencySprs[(int)UserCurrencyType.Gem];
    }

    public override void OnCustomForceClose() => PressClose();

    public void PressClose() => UIManager.HidePopup(this);

    /// <summary>The first failing check's banner text, none when the name may be sent; the same name is the caller's.</summary>
    public static string? Refusal(string name, IEnumerable<string?>? banList, int gems)
    {
        // Name rules come before the price, so a bad name is reported even when gems are short
        // too.
        if (UIEnterDisplayNamePopup.Refusal(name, banList) is { } refused) return refused;
        // Exactly 50 gems is enough; 49 is refused.
        if (gems < Price) return LocalizationManager.GetText(LocalizationConstanceId.user_not_enought_gem_failed_title);
        return null;
    }

    public void PressOk()
    {
        var user = Me;
        if (user == null) return;
        // Trimmed once here, so the checks, the request and the local copies all use the same
        // text.
        var name = (displayNameField?.Text ?? string.Empty).Trim();
        var banList = GameManager.Instance?.ConfigGame?.BanDisplayNameConfig?.Items;
        if (Refusal(name, banList, user.UserCurrency.Gem) is { } refusal)
        {
            UIManager.MessageBanner(refusal);
            return;
        }
        // An unchanged name closes the popup without a request, so nothing is charged.
        if (name == user.DisplayName.Trim())
        {
            UIManager.HidePopup(this);
            return;
        }

        uiLoadingController?.Show("");
        NetworkingAPI.ChangeDisplayName(name, response =>
        {
            // Both callbacks hide the loading view first, so no outcome leaves it covering the
            // card.
            uiLoadingController?.Hide();
            int e = response.ScriptData.GetInt("e") ?? 0;
            if (e != 0)
            {
                // The server can still report too few gems after the local check has passed, and
                // that gets its own text; other codes share the general one.
                UIManager.MessageBanner(LocalizationManager.GetText(e == (int)ChangeDisplayNameErrorCode.UserDoesNotEnoughGem
                    ? LocalizationConstanceId.user_not_enought_gem_failed_title : LocalizationConstanceId.error_title));
                FirebaseManager.LogCustom(AnalyticsScreen, "PressOk", UILoadingView.CodeName<ChangeDisplayNameErrorCode>(e));
                return;
            }
            UIManager.HidePopup(this);
            // The player is read again because the reply arrives later, when the data may be gone.
            if (Me is { } player)
            {
                // The balance is taken from the reply, not worked out by subtracting Price.
                // Without one in the reply the shown gems stay as they are.
                if (response.ScriptData.GetDataObject("UserCurrency")?.GetInt("Gem") is { } gem) player.UserCurrency.Gem = gem;
                // the name is the player's now, whether or not the box below is acknowledged
                player.DisplayName = name;
                if (GameManager.Instance?.GameCache?.UserUnitCache.TryGetValue(player.UserId, out var cell) == true && cell.Data is { } cached)
                    cached.DisplayName = name;
                // Each profile popup class has its own cache, so both are patched where they hold
                // this player.
                foreach (var profiles in new[] { UIPlayerInfoPopup.UserBaseDic, RQ_UIPlayerInfoPopup.UserBaseDic })
                    if (profiles.TryGetValue(player.UserId, out var profile)) profile.DisplayName = name;
            }
            UIManager.MessageBox(LocalizationManager.GetText(LocalizationConstanceId.message_box_notification_popup_title),
                LocalizationManager.GetText(LocalizationConstanceId.change_display_name_success_title), false,
                [new ButtonOption(LocalizationManager.GetText(LocalizationConstanceId.agree_btn), UIManager.HideCurrentPopup)]);
            FirebaseManager.LogCustom(AnalyticsScreen, "PressOk", "");
        }, response =>
        {
            // No local data has changed at this point, and the popup stays open with the typed
            // name for another try.
            uiLoadingController?.Hide();
            UIManager.MessageBanner(LocalizationManager.GetText(LocalizationConstanceId.error_title));
            FirebaseManager.LogCustom(AnalyticsScreen, "PressOk", response.ReturnCode.ToString());
        });
    }
}
