using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniUI;

public partial class UIChangePasswordPopup
{
    /// <summary>
    /// A card with the three masked fields and the confirm button. Each field has its name above it: a masked field
    /// loses its placeholder once typed in, and the three would look alike.
    /// </summary>
    public static Node BuildTemplate()
    {
        var popup = UIKit.Popup(UIPopupConstanceId.UIChangePasswordPopup, 960, 1000, LocalizationConstanceId.change_password_popup_title);
        var view = popup.Root.AddBehaviour<UIChangePasswordPopup>();
        view.baseEffect = popup.Effect;
        popup.Close!.OnClick += view.PressClose;
        view.oldPasswordField = PasswordField(popup.Body, "OldPassword", LocalizationConstanceId.old_password_placeholder_title, 200);
        view.newPasswordField = PasswordField(popup.Body, "NewPassword", LocalizationConstanceId.new_password_placeholder_title, 10);
        view.confirmNewPasswordField = PasswordField(popup.Body, "ConfirmNewPassword", LocalizationConstanceId.re_password_placeholder_title, -180);
        UIKit.FooterButton(popup, "OkButton", LocalizationConstanceId.confirm_btn, ButtonStyle.Primary, 480).OnClick += view.PressOk;
        view.uiLoadingController = UILoadingController.Build("Loading", popup.Card);
        return popup.Root;
    }

    private static TextInput PasswordField(Node body, string name, string key, float y)
    {
        UIKit.Label(body, name + "Caption", key, TypeScale.Label, UIKit.InkSoft, 0.5f, 0.5f, 840, 50, 0, y + 90, TextAlign.MiddleLeft);
        return UIKit.Field(body, name + "Field", null, 840, 120, ContentType.Password, y: y, characterLimit: Constance.MAX_LENGTH_PASSWORD);
    }
}
