using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniUI;

/// <summary>
/// The second edition's settings: the four switches, the gift code, support and terms, and logout; no account,
/// language, about, version or ping part. Shown under the first edition's popup name.
/// </summary>
public class RQ_UISettingPopup : UISettingPopup
{
    protected override bool HasAccountPart => false;

    public static new Node BuildTemplate()
    {
        var popup = UIKit.Popup(UIPopupConstanceId.UISettingPopup, CardWidth, 1080, LocalizationConstanceId.setting_popup_title);
        var view = popup.Root.AddBehaviour<RQ_UISettingPopup>();
        view.baseEffect = popup.Effect;
        popup.Close!.OnClick += view.PressClose;
        var switches = ProfileLayout.Section(popup.Body, "Switches", 0, 4 * 108 + 20, Color.White);
        AddSwitches(view, switches);
        var tiles = ProfileLayout.Row(popup.Body, "Tiles", 490, ProfileLayout.TileHeight, 30);
        view.giftCodeBtn = ProfileLayout.Tile(tiles, "GiftCodeButton", "gift", LocalizationConstanceId.giftcode_btn, UIKit.Gold, 200);
        view.giftCodeBtn.OnClick += view.PressGiftCode;
        ProfileLayout.Tile(tiles, "SupportButton", "chat", LocalizationConstanceId.support_btn, UIKit.Jade, 200).OnClick += view.PressSupport;
        ProfileLayout.Tile(tiles, "TermButton", "news", LocalizationConstanceId.term_policy_btn, UIKit.Accent, 200).OnClick += view.PressTermAndPolicy;
        UIKit.FooterButton(popup, "LogoutButton", LocalizationConstanceId.logout_btn, ButtonStyle.Danger, 480).OnClick += view.PressLogout;
        return popup.Root;
    }
}
