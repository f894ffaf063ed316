using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniUI;

public partial class UIChangePasswordPopup
{
    /// <summary>A card with the three masked fields and the confirm button.</summary>
    public static Node BuildTemplate()
    {
        var popup = UIKit.Popup(UIPopupConstanceId.UIChangePasswordPopup, 960, 880, LocalizationConstanceId.change_password_popup_title);
        var view = popup.Root.AddBehaviour<UIChangePasswordPopup>();
        view.baseEffect = popup.Effect;
        popup.Close!.OnClick += view.PressClose;
        const int limit = Constance.MAX_LENGTH_PASSWORD;
        view.oldPasswordField = UIKit.Field(popup.Body, "OldPasswordField", LocalizationConstanceId.old_password_placeholder_title, 840, 120,
            ContentType.Password, y: 170, characterLimit: limit);
        view.newPasswordField = UIKit.Field(popup.Body, "NewPasswordField", LocalizationConstanceId.new_password_placeholder_title, 840, 120,
            ContentType.Password, y: 20, characterLimit: limit);
        view.confirmNewPasswordField = UIKit.Field(popup.Body, "ConfirmNewPasswordField", LocalizationConstanceId.re_password_placeholder_title,
            840, 120, ContentType.Password, y: -130, characterLimit: limit);
        UIKit.FooterButton(popup, "OkButton", LocalizationConstanceId.confirm_btn, ButtonStyle.Primary, 480).OnClick += view.PressOk;
        view.uiLoadingController = UILoadingController.Build("Loading", popup.Card);
        return popup.Root;
    }
}
