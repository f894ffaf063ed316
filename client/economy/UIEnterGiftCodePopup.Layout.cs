/*
 * Builds the node trees for entering a gift code and for showing its gifts, and hands the created
 * controls to the fields the two popup behaviours work with. Each BuildTemplate makes the card
 * first, adds the behaviour to its root, then fills the fields, which OnCustomAwake and
 * OnCustomShow read later. RewardLayout supplies the balance band, whose icons become the targets
 * of the reward flights. ArrangeGifts belongs to showing, not building: it runs once the cells
 * hold their gifts.
 */
using System.Numerics;
using Common;
using Config;
using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniUI;

public partial class UIEnterGiftCodePopup
{
    /// <summary>A card with a gift picture, the code field and the send button.</summary>
    public static Node BuildTemplate()
    {
        var parts = UIKit.Popup(UIPopupConstanceId.UIEnterGiftCodePopup, 920, 720, LocalizationConstanceId.enter_gift_code_popup_title);
        var popup = parts.Root.AddBehaviour<UIEnterGiftCodePopup>();
        popup.baseEffect = parts.Effect;
        popup.closeBtn = parts.Close;
        var badge = UIKit.Place("Picture", parts.Body, 0.5f, 1, 170, 170, 0, -10);
        UIBuild.Image(badge, UIKit.Gold.WithAlpha(0.2f), UIBuild.Picture("dot.png"), raycast: false);
        UIKit.Icon(badge, "Icon", "gift", 110, UIKit.Gold);
        popup.giftCodeField = UIKit.Field(parts.Body, "GiftCodeField", LocalizationConstanceId.gift_code_placeholder_title, 800, 120,
            ContentType.Standard, 0, -70, Constance.MAX_LENGTH_GIFTCODE);
        popup.sendBtn = UIKit.FooterButton(parts, "SendButton", LocalizationConstanceId.send_btn, ButtonStyle.Primary, 460);
        popup.uiLoadingController = UILoadingController.Build("Loading", parts.Card);
        return parts.Root;
    }
}

public partial class UIReceiveGiftCodePopup
{
    /// <summary>The gifts in centred rows under the player's balances, and OK.</summary>
    public static Node BuildTemplate(ConfigGame? config)
    {
        // Without a close button the card leaves OK as its one control, and OK is what starts the
        // currency flights in PressOk.
        var parts = UIKit.Popup(UIPopupConstanceId.UIReceiveGiftCodePopup, 940, 1000, LocalizationConstanceId.giftcode_gift_title, closeButton: false);
        var popup = parts.Root.AddBehaviour<UIReceiveGiftCodePopup>();
        popup.baseEffect = parts.Effect;
        var balances = RewardLayout.Balances(parts.Body, config);
        (popup.coinTxt, popup.gemTxt, popup.fakeCoinTransf, popup.fakeGemTransf, popup.fakeExpTransf) =
            (balances.Coin, balances.Gem, balances.CoinIcon, balances.GemIcon, balances.ExpIcon);
        // The 130 at the top keeps the gifts clear of the balance band, which starts at 0 and is
        // 96 tall, so 34 units stay free between them.
        var gifts = UIKit.Inset("Gifts", parts.Body, 0, 130, 0, 0);
        popup.giftTransf = gifts;
        var template = UIGiftItemController.BuildTemplate();
        // Clones are created under the template's own parent, so this parent decides where the
        // gift cells appear.
        template.Node.SetParent(gifts);
        popup.uiGiftItemController = template;
        popup.okBtn = UIKit.FooterButton(parts, "OkButton", LocalizationConstanceId.receive_btn, ButtonStyle.Gold, 460);
        return parts.Root;
    }

    /// <summary>
    /// Needs each cell's Item to be set first: cells kept from a longer gift list have a null Item
    /// and must not take up a place. With four columns, six gifts make a row of four and a row of
    /// two.
    /// </summary>
    private void ArrangeGifts() =>
        TileGrid.Arrange(uiGiftItemControllerLst.Where(c => c.Item != null).Select(c => c.Node).ToList(), columns: 4,
            cellWidth: GiftCellLayout.Size + 34, cellHeight: GiftCellLayout.Size + 60);
}

/// <summary>Pieces the reward popups share.</summary>
public static class RewardLayout
{
    /// <summary>
    /// Coin and Gem are the counters to write to; the three nodes are only positions for flights.
    /// Experience has a node but no counter.
    /// </summary>
    public readonly record struct BalanceParts(Text Coin, Text Gem, Node CoinIcon, Node GemIcon, Node ExpIcon);

    /// <summary>
    /// The player's coins and gems as chips and the experience star, in a band at the top of a body: where a
    /// popup's own flights land.
    /// </summary>
    public static BalanceParts Balances(Node body, ConfigGame? config, float top = 0)
    {
        // A null config still gives a complete band: the null-conditional access skips the array
        // index too, and the sprites are passed as null.
        var band = UIKit.Band("Balances", body, top, 96);
        var coin = UIKit.Place("Coin", band, 0, 0.5f, 330, 90, 20);
        var coinTxt = UIKit.CurrencyChip(coin, config?.CurrencySprs[(int)UserCurrencyType.Coin], UIKit.Night.WithAlpha(0.85f));
        // The coin chip's offset 20 plus its width 330 gives 350, so 30 units remain before this
        // offset of 380; widening the coin chip means moving this one.
        var gem = UIKit.Place("Gem", band, 0, 0.5f, 300, 90, 380);
        var gemTxt = UIKit.CurrencyChip(gem, config?.CurrencySprs[(int)UserCurrencyType.Gem], UIKit.Night.WithAlpha(0.85f));
        var exp = UIKit.Place("Exp", band, 1, 0.5f, 90, 90, -20);
        UIBuild.Image(exp, UIKit.Night.WithAlpha(0.85f), UIBuild.Picture("dot.png"), raycast: false);
        var expIcon = UIBuild.Centred("Icon", exp, 72, 72);
        UIBuild.Image(expIcon, Color.White, config?.CurrencySprs[(int)UserCurrencyType.Exp], raycast: false).PreserveAspect = true;
        // The lookup depends on CurrencyChip naming its picture node "Icon". The ! only quiets the
        // compiler, so a renamed child would reach the popup as a null flight target.
        return new BalanceParts(coinTxt, gemTxt, coin.Find("Icon")!, gem.Find("Icon")!, expIcon);
    }
}
