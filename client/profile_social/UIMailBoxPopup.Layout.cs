/*
 * Builds the mail box popup's node tree in code and ties its buttons to their handlers, so that
 * the rest of these partial classes find their fields filled. BuildTemplate makes the card and the
 * balance row, then has the list and the detail controller build themselves into the same page
 * area, one over the other. Both panels leave their Build inactive, and the popup's PressBack, run
 * at the end of OnCustomShow, switches to the list. The list panel also builds the mail row, which
 * hands its presses to its own handlers, while the detail panel sends back and receive to the
 * popup.
 */
using System.Numerics;
using Common;
using Config;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniUI;

public partial class UIMailBoxPopup
{
    public const float PopupWidth = 1000;
    public const float PopupHeight = 1720;
    public const float BalanceHeight = 90;

    /// <summary>A tall card: the balances and the social button on top, then the list or one mail.</summary>
    public static Node BuildTemplate(ConfigGame? config)
    {
        var parts = UIKit.Popup(UIPopupConstanceId.UIMailBoxPopup, PopupWidth, PopupHeight, LocalizationConstanceId.mail_box_popup_title, footerHeight: 0);
        var popup = parts.Root.AddBehaviour<UIMailBoxPopup>();
        popup.baseEffect = parts.Effect;
        // The null-forgiving mark rests on UIKit.Popup having made a close button; without one,
        // building the template throws here.
        parts.Close!.OnClick += popup.PressClose;

        var top = UIKit.Band("Balances", parts.Body, 0, BalanceHeight);
        var coin = UIKit.Place("CoinTransf", top, 0, 0.5f, 300, 80);
        // The sprite is picked by the enum's number, so CurrencySprs has to keep the order of
        // UserCurrencyType. With a null config the whole lookup is skipped and the chip gets a
        // null sprite.
        popup.coinTxt = UIKit.CurrencyChip(coin, config?.CurrencySprs[(int)UserCurrencyType.Coin], UIKit.Night.WithAlpha(0.85f));
        // The offset of 320 clears the coin chip, 300 wide from the left edge, and leaves a gap of
        // 20.
        var gem = UIKit.Place("GemTransf", top, 0, 0.5f, 260, 80, 320);
        popup.gemTxt = UIKit.CurrencyChip(gem, config?.CurrencySprs[(int)UserCurrencyType.Gem], UIKit.Night.WithAlpha(0.85f));
        var social = UIKit.IconButton(top, "SocialButton", "chat", 90, UIKit.Accent, Color.White);
        // Anchors and pivot meet at the middle of the right edge, so a zero offset puts the button
        // flush with that edge whatever its width.
        social.Node.AnchorMin = social.Node.AnchorMax = social.Node.Pivot = new Vector2(1, 0.5f);
        social.Node.AnchoredPosition = Vector2.Zero;
        social.OnClick += popup.PressSocial;

        // The page starts 90 + 20 = 110 below the top of the body. Both panels fill it, so their
        // active flags alone decide which one is seen.
        var page = UIKit.Inset("Page", parts.Body, 0, BalanceHeight + 20, 0, 0);
        popup.uiMailBoxListMailController = UIMailBoxListMailController.Build(page, popup);
        popup.uiMailBoxDetailController = UIMailBoxDetailController.Build(page, popup);
        return parts.Root;
    }
}

public partial class UIMailBoxListMailController
{
    /// <summary>
    /// The mail list ends this height plus 20 above the bottom, so its last visible row stays clear
    /// of the buttons.
    /// </summary>
    public const float ToolbarHeight = 110;

    /// <summary>The list over the selection buttons, the empty panel in their place when there is no mail, and a loading overlay.</summary>
    public static UIMailBoxListMailController Build(Node parent, UIMailBoxPopup popup)
    {
        var node = UIBuild.Stretch(nameof(UIMailBoxListMailController), parent);
        var panel = node.AddBehaviour<UIMailBoxListMailController>();
        panel.uiMailBoxPopup = popup;

        var has = UIBuild.Stretch("HasMail", node);
        panel.hasMailTransf = has;
        var parts = UIKit.List(UIKit.Inset("Mails", has, 0, 0, 0, ToolbarHeight + 20), null, spacing: 10);
        panel.list = parts.List;
        panel.cellItem = UIMailBoxItemController.Build(parts.Scroll.Content!, panel);
        var toolbar = UISocialMessageWorldChatController.BottomBand("Toolbar", has, 0, ToolbarHeight);
        // The buttons are 270, 300 and 300 wide; with two gaps of 20 the row takes 910, so a wider
        // button or a fourth one soon outgrows the 1000 wide card.
        toolbar.AddBehaviour<HorizontalRow>().spacing = 20;
        UIKit.Button(toolbar, "SelectAll", LocalizationConstanceId.select_all_btn, ButtonStyle.Secondary, 270, ToolbarHeight, 0, 0, TypeScale.Small)
            .OnClick += panel.PressSelectAll;
        panel.receiveSelectBtn = UIKit.Button(toolbar, "ReceiveSelect", LocalizationConstanceId.receive_select_btn, ButtonStyle.Gold, 300,
            ToolbarHeight, 0, 0, TypeScale.Small);
        panel.receiveSelectBtn.OnClick += panel.PressReceiveSelect;
        UIKit.Button(toolbar, "DeleteSelect", LocalizationConstanceId.delete_select_btn, ButtonStyle.Danger, 300, ToolbarHeight, 0, 0, TypeScale.Small)
            .OnClick += panel.PressDeleteSelect;

        var none = UIBuild.Stretch("NoMail", node);
        panel.noMailTransf = none;
        UIKit.Icon(none, "Icon", "mail", 200, UIKit.Line, 0, 120);
        UIKit.Label(none, "Text", LocalizationConstanceId.mail_empty_title, TypeScale.Body, UIKit.InkSoft, 0.5f, 0.5f, 760, 120, 0, -60);
        none.SetActive(false);

        var loading = UILoadingController.Build("Loading", node);
        loading.SetFullBoard();
        panel.uiLoadingController = loading;
        node.SetActive(false);
        return panel;
    }
}

public partial class UIMailBoxItemController
{
    public const float RowHeight = 150;

    /// <summary>Mark on the left, title with the unread dot, sender and date under it, the gift sign on the right; a press opens the mail.</summary>
    public static UIMailBoxItemController Build(Node parent, UIMailBoxListMailController panel)
    {
        var node = UIBuild.Node("MailRow", parent);
        // The anchors stretch the row along the parent's top edge. A SizeDelta of 0 in X therefore
        // means "as wide as the parent", while Y is the true height because both anchors lie at
        // the same level.
        node.AnchorMin = new Vector2(0, 1);
        node.AnchorMax = Vector2.One;
        node.Pivot = new Vector2(0.5f, 1);
        node.SizeDelta = new Vector2(0, RowHeight);
        var background = UIKit.RowBackground(node);
        var row = node.AddBehaviour<UIMailBoxItemController>();
        row.uiMailBoxListMailController = panel;
        var tap = node.AddBehaviour<Button>();
        tap.TargetGraphic = background;
        tap.OnClick += row.PressMain;

        row.selectToggle = UIKit.Checkbox(node, "Select", null, 100, 100);
        var toggle = row.selectToggle.Node;
        // Columns from the left: the checkbox takes 16 to 116, the unread dot 124 to 148, and the
        // texts start at 160. Moving one means moving the others.
        toggle.AnchorMin = toggle.AnchorMax = toggle.Pivot = new Vector2(0, 0.5f);
        toggle.AnchoredPosition = new Vector2(16, 0);
        row.selectToggle.OnValueChanged += row.OnUpdateToggle;

        var dot = UIKit.Place("Unread", node, 0, 1, 24, 24, 124, -36);
        // Without raycast the dot lets a press through to the row's button; the texts below switch
        // it off for the same reason.
        UIBuild.Image(dot, UIKit.Cinnabar, UIBuild.Picture("dot.png"), raycast: false);
        row.readImg = dot;

        var title = UIKit.Band("Title", node, 16, 60);
        // Just the X parts are replaced. The Y parts come from Band, which set the top and the
        // height, so this has to follow that call.
        title.OffsetMin = new Vector2(160, title.OffsetMin.Y);
        title.OffsetMax = new Vector2(-120, title.OffsetMax.Y);
        row.titleTxt = UIKit.Text(title, null, TypeScale.Label, UIKit.Ink, TextAlign.MiddleLeft, wrap: false, bold: true);
        row.titleTxt.RaycastTarget = false;

        var sender = UIKit.Band("Sender", node, 80, 50);
        sender.OffsetMin = new Vector2(160, sender.OffsetMin.Y);
        // The date label is 280 wide and ends 120 from the right edge, so it begins 400 from it,
        // which is where the sender's text has to stop.
        sender.OffsetMax = new Vector2(-400, sender.OffsetMax.Y);
        row.senderTxt = UIKit.Text(sender, null, TypeScale.Small, UIKit.InkSoft, TextAlign.MiddleLeft, wrap: false);
        row.senderTxt.RaycastTarget = false;
        row.dateTxt = UIKit.Label(node, "Date", null, TypeScale.Small, UIKit.InkSoft, 1, 1, 280, 50, -120, -80, TextAlign.MiddleRight);
        row.dateTxt.Wrap = false;
        row.dateTxt.RaycastTarget = false;

        var gift = UIKit.Place("Gift", node, 1, 0.5f, 80, 80, -24);
        UIBuild.Image(gift, UIKit.Gold, UIBuild.Picture("dot.png"), raycast: false);
        UIKit.Icon(gift, "Icon", "gift", 52, Color.White);
        row.giftImg = gift;
        return row;
    }
}

public partial class UIMailBoxDetailController
{
    /// <summary>
    /// The body card's bottom inset is derived from this height, so a taller gift band shortens the
    /// card by the same amount.
    /// </summary>
    public const float GiftsHeight = 230;
    public const float GiftGap = 24;

    /// <summary>Back button and title, sender and date, the body on a card, the gift cells in a row and the receive button.</summary>
    public static UIMailBoxDetailController Build(Node parent, UIMailBoxPopup popup)
    {
        var node = UIBuild.Stretch(nameof(UIMailBoxDetailController), parent);
        var panel = node.AddBehaviour<UIMailBoxDetailController>();

        var head = UIKit.Band("Head", node, 0, 100);
        var back = UIKit.IconButton(head, "BackButton", "back", 90, UIKit.Accent, Color.White);
        back.Node.AnchorMin = back.Node.AnchorMax = back.Node.Pivot = new Vector2(0, 0.5f);
        back.Node.AnchoredPosition = Vector2.Zero;
        // Back goes to the popup and not to this panel, because leaving a mail has to hide this
        // panel and show the list together.
        back.OnClick += popup.PressBack;
        panel.titleTxt = UIKit.Text(UIKit.Inset("Title", head, 110, 0, 0, 0), null, TypeScale.Heading, UIKit.Ink, TextAlign.MiddleLeft, wrap: false,
            bold: true);

        var meta = UIKit.Band("Meta", node, 110, 56);
        // The sender stops 380 from the right and the date starts 540 from the left, so the two
        // just meet in a band 920 wide.
        panel.senderTxt = UIKit.Text(UIKit.Inset("Sender", meta, 0, 0, 380, 0), null, TypeScale.Label, UIKit.InkSoft, TextAlign.MiddleLeft, wrap: false);
        panel.dateTxt = UIKit.Text(UIKit.Inset("Date", meta, 540, 0, 0, 0), null, TypeScale.Small, UIKit.InkSoft, TextAlign.MiddleRight, wrap: false);

        var card = UIKit.Inset("Body", node, 0, 186, 0, GiftsHeight + 160);
        UIKit.Card(card, UIKit.PaperDeep);
        panel.contentTxt = UIKit.Text(UIKit.Inset("Text", card, 36, 30, 36, 30), null, TypeScale.Body, UIKit.Ink, TextAlign.UpperLeft);
        panel.contentTxt.MinFontSize = TypeScale.Small;

        var gifts = UISocialMessageWorldChatController.BottomBand("Gifts", node, 150, GiftsHeight);
        // The edition is read while the template is built, so the cell keeps the look of the
        // edition in force at that moment.
        var cell = UIKit.Edition == ChineseChessSkinType.DIZuvo ? RQ_UIGiftItemController.BuildTemplate() : UIGiftItemController.BuildTemplate();
        cell.Node.SetParent(gifts);
        // ArrangeGifts gives offsets from the middle of the band, which centre the row just as
        // long as the cell's anchors and pivot lie at its centre.
        cell.Node.AnchorMin = cell.Node.AnchorMax = cell.Node.Pivot = new Vector2(0.5f, 0.5f);
        panel.uiGiftItemController = cell;

        panel.receiveBtn = UIKit.Button(node, "ReceiveButton", LocalizationConstanceId.receive_btn, ButtonStyle.Gold, 420, 120);
        var receive = panel.receiveBtn.Node;
        receive.AnchorMin = receive.AnchorMax = receive.Pivot = new Vector2(0.5f, 0);
        receive.AnchoredPosition = new Vector2(0, 10);
        panel.receiveBtn.OnClick += popup.PressReceive;

        var loading = UILoadingController.Build("Loading", node);
        loading.SetFullBoard();
        panel.uiLoadingController = loading;
        node.SetActive(false);
        return panel;
    }

    /// <summary>The gift cells in a centred row.</summary>
    private void ArrangeGifts(int count)
    {
        // Cell centres lie one cell plus one gap apart, and the first sits half the whole span
        // left of the middle. If Size were 200, three cells would go to -224, 0 and 224, and a
        // single one to 0.
        var width = GiftCellLayout.Size;
        var start = -(count - 1) * (width + GiftGap) / 2;
        // The second bound guards the index when fewer cells exist than count asks for. A count of
        // 0 moves nothing.
        for (var i = 0; i < count && i < uiGiftItemControllerLst.Count; i++)
            uiGiftItemControllerLst[i].Node.AnchoredPosition = new Vector2(start + i * (width + GiftGap), 0);
    }
}
