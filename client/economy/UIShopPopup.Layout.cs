using System.Numerics;
using Common;
using Config;
using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniUI;

public partial class UIShopPopup
{
    public static Node BuildTemplate(ConfigGame? config) => ShopLayout.Build(config, ShopEditionProfile.Of(UIKit.Edition));
}

/// <summary>
/// The shop's look: a page of the main screen in the first edition (the main screen's header and tab bar stay in
/// view and in reach), a card with a title and a close button in the second. Both carry the three tabs and, under
/// them, the current tab's packs two to a line, scrolling downwards.
/// </summary>
public static class ShopLayout
{
    private static readonly string[] TabKeys = [LocalizationConstanceId.chest_tab_btn, LocalizationConstanceId.coin_tab_btn, LocalizationConstanceId.gem_tab_btn];

    public static Node Build(ConfigGame? config, ShopEditionProfile profile)
    {
        Node root;
        Node content;
        UIShopPopup popup;
        if (profile.IsMainScreenPage)
        {
            root = UIBuild.Stretch("UIShopPopup", null);
            root.SetActive(false);
            popup = root.AddBehaviour<UIShopPopup>();
            var page = UIBuild.Stretch("Page", root);
            UIBuild.Image(page, UIKit.Night);
            popup.page = page;
            // the main screen slides a page's first grandchild in and out: everything of the page hangs under it
            var slide = UIBuild.Stretch("Slide", page);
            var header = UIKit.Band("Header", slide, 0, ShopLayout.HeaderHeight);
            popup.pageHeader = header;
            UIBuild.Image(header, UIKit.Accent, raycast: false);
            UIKit.Text(UIKit.Inset("Title", header, 170, 0, 170, 0), LocalizationConstanceId.shop_tab_btn, TypeScale.Title, Color.White, bold: true);
            var social = UIKit.IconButton(header, "SocialButton", "people", 110, Color.White.WithAlpha(0.16f), Color.White);
            social.Node.AnchorMin = social.Node.AnchorMax = social.Node.Pivot = new Vector2(0, 0.5f);
            social.Node.AnchoredPosition = new Vector2(24, 0);
            popup.socialBtn = social;
            popup.socialUINotificationController = EconomyLayout.DotBadge(social.Node, 40);
            var close = UIKit.IconButton(header, "CloseButton", "close", 100, UIKit.Cinnabar, Color.White);
            close.Node.AnchorMin = close.Node.AnchorMax = close.Node.Pivot = new Vector2(1, 0.5f);
            close.Node.AnchoredPosition = new Vector2(-24, 0);
            popup.closeBtn = close;
            content = UIKit.Inset("Content", slide, 0, ShopLayout.HeaderHeight, 0, 0);
            popup.pageContent = content;
        }
        else
        {
            var parts = UIKit.Popup("UIShopPopup", 1020, 1440, null, closeButton: true, footerHeight: 0);
            root = parts.Root;
            popup = root.AddBehaviour<UIShopPopup>();
            popup.baseEffect = parts.Effect;
            popup.closeBtn = parts.Close;
            popup.titleTxt = parts.Title;
            parts.Title.Node.OffsetMin = new Vector2(210, parts.Title.Node.OffsetMin.Y);
            var titlePicture = UIKit.Place("TitlePicture", parts.Title.Node.Parent!, 0, 0.5f, 96, 96, 100);
            popup.titleImg = UIBuild.Image(titlePicture, Color.White, null, raycast: false);
            popup.titleImg.PreserveAspect = true;
            popup.page = parts.Card;
            content = UIKit.Inset("Content", parts.Card, 0, 130, 0, 20);
        }
        popup.profile = profile;

        var tabs = UIKit.Band("Tabs", content, 20, 110, 40);
        popup.tabBar = UIKit.Tabs(tabs, TabKeys, TypeScale.Label);
        for (int i = 0; i < TabKeys.Length; i++)
        {
            var tab = popup.tabBar.TabNode(i);
            popup.btns[i] = tab.GetBehaviour<Button>();
            // the chosen tab is the one not pressable; it keeps the accent instead of looking disabled
            popup.btns[i]!.DisabledColor = Color.White;
            popup.btnTxts[i] = tab.Find("Label")!.GetBehaviour<Text>();
        }
        if (profile.HasFocusLine)
        {
            var line = UIBuild.Node("TabFocusLine", tabs);
            line.AnchorMin = new Vector2(0, 0);
            line.AnchorMax = new Vector2(1f / 3, 0);
            line.Pivot = new Vector2(0.5f, 1);
            line.OffsetMin = new Vector2(30, -18);
            line.OffsetMax = new Vector2(-30, -8);
            UIBuild.Image(line, UIKit.Gold, raycast: false);
            popup.tabFocusLineImg = line;
        }

        var hint = UIKit.Band("Description", content, 138, 56, 60);
        popup.descriptionTxt = UIKit.Text(hint, null, TypeScale.Label, profile.IsMainScreenPage ? UIKit.OnDarkSoft : UIKit.InkSoft, wrap: false);
        var lists = UIKit.Inset("Lists", content, 0, 200, 0, 0);
        popup.uiShopTreasureBoxController = Tab<UIShopTreasureBoxController, ChestPackItem, UIShopTreasureBoxPackItemController>(
            lists, "ChestTab", ShopPackCellLayout.Chest(config));
        popup.uiShopCoinController = Tab<UIShopCoinController, CoinPackItem, UIShopCoinPackItemController>(
            lists, "CoinTab", ShopPackCellLayout.Coin(config));
        popup.uiShopGemController = Tab<UIShopGemController, GemPackItem, UIShopGemPackItemController>(
            lists, "GemTab", ShopPackCellLayout.Gem(config));
        return root;
    }

    private static TTab Tab<TTab, TRow, TCell>(Node parent, string name, TCell cell)
        where TTab : UIShopBaseController<TRow, TCell>, new()
        where TRow : ConfigItem
        where TCell : UICellViewItemController<TRow>
    {
        var node = UIBuild.Stretch(name, parent);
        node.SetActive(false);
        // the cards two to a line over the rest of the page; a line cut at the bottom says there is more below
        var area = UIKit.Inset("List", node, 16, 0, 16, 0);
        var list = UIKit.List(area, null, spacing: 8);
        list.List.Columns = 2;
        list.List.PaddingStart = 4;
        list.List.PaddingEnd = 30;
        cell.Node.SetParent(node);
        var tab = node.AddBehaviour<TTab>(t =>
        {
            t.cellItem = cell;
            t.list = list.List;
        });
        tab.uiLoadingController = UILoadingController.Build("Loading", node);
        return tab;
    }

    public const float HeaderHeight = 150;

    /// <summary>
    /// The first edition's page: in the main screen's page area (under its header and tools, above its tab bar)
    /// when the main screen hosts it, without a header of its own; else over the whole window with its header and
    /// close button.
    /// </summary>
    public static void PlacePage(UIShopPopup popup, bool hosted)
    {
        var page = popup.page!;
        page.AnchorMin = Vector2.Zero;
        page.AnchorMax = Vector2.One;
        page.OffsetMin = new Vector2(0, hosted ? UIMainScreenView.TabBarHeight : 0);
        page.OffsetMax = new Vector2(0, hosted ? -UIMainScreenView.PageTop : 0);
        popup.pageHeader?.SetActive(!hosted);
        if (popup.pageContent != null) popup.pageContent.OffsetMax = new Vector2(0, hosted ? 0 : -HeaderHeight);
    }

    /// <summary>The gold line under the first edition's chosen tab.</summary>
    public static void MoveFocusLine(Node line, Node tab)
    {
        line.AnchorMin = new Vector2(tab.AnchorMin.X, 0);
        line.AnchorMax = new Vector2(tab.AnchorMax.X, 0);
    }
}
