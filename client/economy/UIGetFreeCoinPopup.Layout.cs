/*
 * Builds the two free-coin popups from one shared card. FreeCoinLayout.Build creates the nodes and
 * returns the pieces through its out parameters; each BuildTemplate then adds its own behaviour to
 * the root and stores those pieces in its fields. The popups differ here only in name, texts and
 * button icon, so a change to the shared card alters both.
 */
using Config;
using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniUI;

public partial class UIGetFreeCoinPopup
{
    public static Node BuildTemplate(ConfigGame? config)
    {
        var parts = FreeCoinLayout.Build(UIPopupConstanceId.UIGetFreeCoinPopup, LocalizationConstanceId.get_free_coin_popup_title,
            LocalizationConstanceId.ads_btn, "play", config, out var coin, out var content, out var ok);
        var popup = parts.Root.AddBehaviour<UIGetFreeCoinPopup>();
        popup.baseEffect = parts.Effect;
        (popup.contentTxt, popup.okBtn, popup.closeBtn, popup.coinTransf) = (content, ok, parts.Close, coin);
        return parts.Root;
    }
}

public partial class UIDailyGetFreeCoinPopup
{
    public static Node BuildTemplate(ConfigGame? config)
    {
        // The null is the button icon: this button carries text alone, and its label keeps the
        // default margins.
        var parts = FreeCoinLayout.Build(UIPopupConstanceId.UIDailyGetFreeCoinPopup, LocalizationConstanceId.daily_get_free_coin_popup_title,
            LocalizationConstanceId.daily_get_free_coin_btn, null, config, out var coin, out var content, out var ok);
        var popup = parts.Root.AddBehaviour<UIDailyGetFreeCoinPopup>();
        popup.baseEffect = parts.Effect;
        (popup.contentTxt, popup.okBtn, popup.closeBtn, popup.coinTransf) = (content, ok, parts.Close, coin);
        return parts.Root;
    }
}

/// <summary>The free-coin card: a pile of coins in a golden glow, the offer under it and one gold button.</summary>
public static class FreeCoinLayout
{
    public static UIKit.PopupParts Build(string name, string titleKey, string buttonKey, string? buttonIcon, ConfigGame? config,
        out Node coin, out Text content, out Button ok)
    {
        var parts = UIKit.Popup(name, 900, 840, titleKey);
        var stage = UIKit.Place("Stage", parts.Body, 0.5f, 1, 400, 320, 0, -10);
        UIBuild.Image(UIBuild.Centred("Glow", stage, 320, 320), UIKit.Gold.WithAlpha(0.25f), UIBuild.Picture("dot.png"), raycast: false);
        coin = UIBuild.Centred("Coin", stage, 220, 220);
        // With a null config the coin node is still created, only with a null sprite, so
        // coinTransf is set either way.
        UIBuild.Image(coin, Color.White, config?.CurrencySprs[(int)Common.UserCurrencyType.Coin], raycast: false).PreserveAspect = true;
        // Created with no text key; the popup receives the label as contentTxt.
        content = UIKit.Label(parts.Body, "Content", null, TypeScale.Heading, UIKit.Ink, 0.5f, 0, 800, 180, 0, 10);
        content.Bold = true;
        ok = UIKit.FooterButton(parts, "OkButton", buttonKey, ButtonStyle.Gold, 520);
        if (buttonIcon != null)
        {
            // Makes room for the icon. The button is 520 wide, so an icon of 56 centred 180 left
            // of the middle covers 52 to 108 from the left edge, and the label starts at 110.
            // Change these numbers together.
            UIKit.LabelOf(ok).Node.OffsetMin = new System.Numerics.Vector2(110, 10);
            UIKit.Icon(ok.Node, "Icon", buttonIcon, 56, Color.White, -180, 0);
        }
        return parts;
    }
}
