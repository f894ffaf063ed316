using System.Numerics;
using Common;
using Config;
using Platform;
using Tavrin.MiniUI;

/// <summary>
/// The shop's pack cards, two to a line: a card with the pack's picture over a glow, its tags as ribbons, its name
/// and contents, and its buy buttons at the bottom (the watch-advertisement button above a price button, or in its
/// place when the pack has none, with its badge and count-down). One builder per kind; the cells drive the parts
/// they keep. The list gives a card its column's width.
/// </summary>
public static class ShopPackCellLayout
{
    public const float Width = 520;
    public const float Height = 740;
    private const float ButtonWidth = 400;
    private const float ButtonHeight = 108;

    /// <summary>Heights above the card's bottom of the lower and the upper button.</summary>
    private const float LowerButton = 20;
    private const float UpperButton = LowerButton + ButtonHeight + 16;

    /// <summary>Where the contents line (or the chest's detail button) starts below the card's top.</summary>
    private const float ContentsTop = 356;

    private static Node Root(string name)
    {
        var root = UIBuild.Node(name, null);
        root.SizeDelta = new Vector2(Width, Height);
        root.SetActive(false);
        return root;
    }

    /// <summary>The parts every kind has; the card, the picture with its glows, the ribbons, the name and the ad button.</summary>
    private static Node Fill<T>(Node root, UIShopPackItemController<T> cell, Config.ConfigGame? config) where T : ConfigItem
    {
        var shadow = UIKit.Inset("Shadow", root, 14, 18, 14, 2);
        UIKit.Card(shadow, UIKit.Night.WithAlpha(0.22f)).RaycastTarget = false;
        var card = UIKit.Inset("Card", root, 14, 10, 14, 10);
        UIKit.Card(card, Color.White);

        var art = UIKit.Place("Art", card, 0.5f, 1, 270, 270, 0, -16);
        var glow = UIBuild.Centred("Glow", art, 260, 260);
        UIBuild.Image(glow, UIKit.Night.WithAlpha(0.06f), UIBuild.Picture("dot.png"), raycast: false);
        cell.popularGlowImg = Glow(art, "PopularGlow", UIKit.Gold.WithAlpha(0.35f));
        cell.bestSellGlowImg = Glow(art, "BestSellGlow", UIKit.Cinnabar.WithAlpha(0.28f));
        var picture = UIBuild.Centred("Picture", art, 200, 200);
        cell.mainImg = UIBuild.Image(picture, Color.White, null, raycast: false);
        cell.mainImg.PreserveAspect = true;

        cell.popularImg = Ribbon(card, "Popular", LocalizationConstanceId.popular_buy_title, UIKit.Gold);
        cell.bestSellImg = Ribbon(card, "BestSell", LocalizationConstanceId.best_buy_title, UIKit.Cinnabar);

        var name = UIKit.Band("Name", card, 290, 64, 16);
        cell.nameTxt = UIKit.Text(name, null, TypeScale.Heading, UIKit.Ink, bold: true, wrap: false);

        var ads = UIKit.Button(card, "WatchAdsButton", null, ButtonStyle.Secondary, ButtonWidth, ButtonHeight, 0, 0, TypeScale.Label);
        Place(ads.Node, 0.5f, 0, 0, UpperButton);
        UIKit.LabelOf(ads).Node.SetActive(false);
        UIKit.Icon(ads.Node, "Icon", "play", 56, Color.White, -ButtonWidth / 2 + 56);
        var adText = UIKit.Inset("Ready", ads.Node, 100, 6, 20, 10);
        cell.watchAdsTxt = UIKit.Text(adText, LocalizationConstanceId.ads_btn, TypeScale.Label, Color.White, bold: true, wrap: false);
        var remain = UIKit.Inset("Remain", ads.Node, 100, 6, 20, 10);
        cell.watchAdsRemainTxt = UIKit.Text(remain, null, TypeScale.Label, Color.White, bold: true, wrap: false);
        remain.SetActive(false);
        cell.watchAdsBtn = ads;
        cell.uiNotificationController = EconomyLayout.DotBadge(ads.Node, 40);
        return card;
    }

    private static Node Glow(Node art, string name, Color colour)
    {
        var node = UIBuild.Centred(name, art, 270, 270);
        UIBuild.Image(node, colour, UIBuild.Picture("dot.png"), raycast: false);
        node.SetActive(false);
        return node;
    }

    private static Node Ribbon(Node card, string name, string key, Color colour)
    {
        var node = UIKit.Place(name, card, 0, 1, 230, 64, 18, -18);
        UIBuild.Image(node, Color.White, UIBuild.ColouredPicture("button.png", colour, 20), raycast: false);
        UIKit.Text(UIKit.Inset("Label", node, 10, 2, 10, 4), key, TypeScale.Small, Color.White, bold: true, wrap: false);
        node.SetActive(false);
        return node;
    }

    private static void Place(Node node, float anchorX, float anchorY, float x, float y)
    {
        node.AnchorMin = node.AnchorMax = new Vector2(anchorX, anchorY);
        node.Pivot = new Vector2(0.5f, 0);
        node.AnchoredPosition = new Vector2(x, y);
    }

    /// <summary>A buy button with a currency icon before its amount.</summary>
    private static (Button Button, Text Amount) PriceButton(Node card, string name, ButtonStyle style, Sprite? icon)
    {
        var button = UIKit.Button(card, name, null, style, ButtonWidth, ButtonHeight, 0, 0, TypeScale.Heading);
        Place(button.Node, 0.5f, 0, 0, LowerButton);
        var label = UIKit.LabelOf(button);
        if (icon != null)
        {
            var iconNode = UIKit.Place("Icon", button.Node, 0, 0.5f, 70, 70, 30);
            UIBuild.Image(iconNode, Color.White, icon, raycast: false).PreserveAspect = true;
            label.Node.OffsetMin = new Vector2(100, label.Node.OffsetMin.Y);
        }
        return (button, label);
    }

    /// <summary>The watch button above the price button, or in its place at the bottom when the pack has no price.</summary>
    public static void StackButtons(Button? watch, Button? price)
    {
        if (watch == null) return;
        bool priced = price != null && price.Node.ActiveSelf;
        watch.Node.AnchoredPosition = new Vector2(0, priced ? UpperButton : LowerButton);
    }

    /// <summary>The contents line under the name: a currency icon and the amount (rich text for the first-purchase bonus).</summary>
    private static Text Amount(Node card, Sprite? icon, bool rich = false)
    {
        var row = UIKit.Band("Amount", card, ContentsTop, 84, 24);
        var iconNode = UIKit.Place("Icon", row, 0, 0.5f, 72, 72, 10);
        UIBuild.Image(iconNode, Color.White, icon, raycast: false).PreserveAspect = true;
        var text = UIKit.Inset("Text", row, 92, 0, 10, 0);
        return UIKit.Text(text, null, TypeScale.Title, UIKit.Ink, TextAlign.MiddleLeft, rich: rich, bold: true, wrap: false);
    }

    public static UIShopTreasureBoxPackItemController Chest(Config.ConfigGame? config)
    {
        var root = Root("UIShopTreasureBoxPackItemController");
        var cell = root.AddBehaviour<UIShopTreasureBoxPackItemController>();
        var card = Fill(root, cell, config);
        var detail = UIKit.Button(card, "DetailButton", EconomyTextKeys.shop_detail_btn, ButtonStyle.Quiet, 280, 84, 0, 0, TypeScale.Label);
        var detailNode = detail.Node;
        detailNode.AnchorMin = detailNode.AnchorMax = new Vector2(0.5f, 1);
        detailNode.Pivot = new Vector2(0.5f, 1);
        detailNode.AnchoredPosition = new Vector2(0, -ContentsTop);
        cell.detailBtn = detail;
        (cell.gemBtn, cell.gemBtnTxt) = PriceButton(card, "GemButton", ButtonStyle.Primary, config?.CurrencySprs[(int)UserCurrencyType.Gem]);
        return cell;
    }

    public static UIShopCoinPackItemController Coin(Config.ConfigGame? config)
    {
        var root = Root("UIShopCoinPackItemController");
        var cell = root.AddBehaviour<UIShopCoinPackItemController>();
        var card = Fill(root, cell, config);
        cell.coinTxt = Amount(card, config?.CurrencySprs[(int)UserCurrencyType.Coin]);
        (cell.gemBtn, cell.gemBtnTxt) = PriceButton(card, "GemButton", ButtonStyle.Primary, config?.CurrencySprs[(int)UserCurrencyType.Gem]);
        return cell;
    }

    public static UIShopGemPackItemController Gem(Config.ConfigGame? config)
    {
        var root = Root("UIShopGemPackItemController");
        var cell = root.AddBehaviour<UIShopGemPackItemController>();
        var card = Fill(root, cell, config);
        cell.gemTxt = Amount(card, config?.CurrencySprs[(int)UserCurrencyType.Gem], rich: true);
        var ftb = UIKit.Place("FirstPurchase", card, 0.5f, 1, 300, 64, 0, -18);
        UIBuild.Image(ftb, Color.White, UIBuild.ColouredPicture("button.png", UIKit.Jade, 20), raycast: false);
        UIKit.Text(UIKit.Inset("Label", ftb, 10, 2, 10, 4), LocalizationConstanceId.first_time_buy_title, TypeScale.Small, Color.White, bold: true, wrap: false);
        cell.ftbGlowImg = ftb;
        ftb.SetActive(false);
        (cell.pricingBtn, cell.pricingBtnTxt) = PriceButton(card, "PricingButton", ButtonStyle.Gold, null);
        // the watch button takes the price button's place: a pack has one or the other
        Place(cell.watchAdsBtn!.Node, 0.5f, 0, 0, LowerButton);
        return cell;
    }
}
