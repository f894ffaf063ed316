/*
 * Tests how a gift is drawn in its cell, how a chest popup turns a server reply into a reveal and
 * credited balances, and how the contents popup lists a chest's rows. A chest test shows the popup
 * through UIManager, hands it data built by Reply, then moves time forward with scene.Run and
 * checks what is visible and owned at each stage. Order matters there: balances are read before
 * and after the click on receive, because crediting waits for the gifts to land. xUnit builds the
 * class anew for each test, so each one has its own EconomyScene.
 */
using Common;
using Config;
using Networking;
using Platform;
using Tavrin.MiniPopup;

namespace Client.Tests.Economy;

/// <summary>
/// UIManager is reached through statics, so tests that share this collection must not run in
/// parallel with each other.
/// </summary>
[Collection("Global")]
public sealed class GiftAndChestTests : IDisposable
{
    private readonly EconomyScene scene = new();

    public void Dispose() => scene.Dispose();

    private ConfigGame Config => scene.Config;

    public static TheoryData<GiftType, int, int, int, int, string?> Gifts => new()
    {
        // type, value, background, picture size, currency picture (-1: an item's), amount text (null: hidden)
        { GiftType.Coin, 1500, 3, 100, (int)UserCurrencyType.Coin, "1.5K" },
        { GiftType.Gem, 1500, 1, 100, (int)UserCurrencyType.Gem, "1,500" },
        { GiftType.Exp, 25, 0, 100, (int)UserCurrencyType.Exp, "25" },
        { GiftType.Chest, 2, 2, 70, -1, null },
        { GiftType.AvatarItem, 3, 2, 70, -1, null },
        { GiftType.FrameItem, 1, 2, 70, -1, null },
    };

    [Theory]
    [MemberData(nameof(Gifts))]
    public void A_gift_cell_draws_each_kind_with_its_background_picture_size_and_amount(GiftType type, int value, int background, int size,
        int currency, string? amount)
    {
        var cell = Node.Instantiate(UIGiftItemController.BuildTemplate(), scene.Scene.UI);
        cell.Item = new GiftItem(type, value);

        Assert.True(cell.Node.ActiveSelf);
        Assert.Same(Config.RewardMainSprs[background], cell.mainImg!.Sprite);
        Assert.Equal(size, cell.giftImg!.Node.SizeDelta.X);
        // For item gifts the value is an id in that kind's config, so Chest with 2 expects the
        // sprite of chest pack 2. For currencies it is an amount, and the picture comes from the
        // currency column.
        var picture = type switch
        {
            GiftType.Chest => Config.ShopChestPackConfig!.GetItemById(value)!.GetSprite(),
            GiftType.AvatarItem => Config.AvatarItemConfig!.GetItemById(value)!.GetSprite(),
            GiftType.FrameItem => Config.FrameItemConfig!.GetItemById(value)!.GetSprite(),
            _ => Config.CurrencySprs[currency],
        };
        Assert.NotNull(picture);
        Assert.Same(picture, cell.giftImg.Sprite);
        // The amount is hidden by switching off the text's parent node, so the check looks at the
        // parent and not at the text.
        Assert.Equal(amount != null, cell.giftValueTxt!.Node.Parent!.ActiveSelf);
        if (amount != null) Assert.Equal(amount, cell.giftValueTxt.Content);
    }

    [Fact]
    public void An_unknown_item_or_an_xgem_gift_keeps_what_the_cell_showed_and_no_gift_hides_the_cell()
    {
        var cell = Node.Instantiate(UIGiftItemController.BuildTemplate(), scene.Scene.UI);
        cell.Item = new GiftItem(GiftType.Coin, 700);
        var coinPicture = cell.giftImg!.Sprite;

        // This kind leaves the picture and the amount untouched, so the cell still reads as 700
        // coins.
        cell.Item = new GiftItem(GiftType.xGem, 5);
        Assert.Same(coinPicture, cell.giftImg.Sprite);
        Assert.Equal("700", cell.giftValueTxt!.Content);

        // The config has no avatar 999, yet the background, the size of 70 and the hidden amount
        // still follow the gift's kind. A failed lookup costs just the picture.
        cell.Item = new GiftItem(GiftType.AvatarItem, 999);
        Assert.Same(Config.RewardMainSprs[2], cell.mainImg!.Sprite);
        Assert.Same(coinPicture, cell.giftImg.Sprite);
        Assert.Equal(70, cell.giftImg.Node.SizeDelta.X);
        Assert.False(cell.giftValueTxt.Node.Parent!.ActiveSelf);

        cell.Item = null;
        Assert.False(cell.Node.ActiveSelf);
        cell.Item = new GiftItem(GiftType.Gem, 1);
        Assert.True(cell.Node.ActiveSelf);
    }

    private UIChestPopup ShowChest(int id = 1) =>
        (UIChestPopup)UIManager.ShowPopup(UIPopupConstanceId.UIChestPopup, [Config.ShopChestPackConfig!.GetItemById(id)])!;

    /// <summary>
    /// The currency numbers are whole balances after the purchase, not amounts to add, and e is the
    /// result code, with 0 for success.
    /// </summary>
    private static DataObject Reply(int e, long coin, int gem, int exp, params (GiftType Type, int Value)[] gifts) =>
        new DataObject()
            .AddNumber("e", e)
            .Add("Gifts", gifts.Select(g => new DataObject().AddNumber("Type", (int)g.Type).AddNumber("Value", g.Value)).ToList())
            .Add("UserCurrency", new DataObject().AddNumber("Coin", coin).AddNumber("Gem", gem).AddNumber("Exp", exp));

    [Fact]
    public void A_reply_given_at_once_opens_the_chest_no_sooner_than_half_a_second_and_balances_change_only_as_the_gifts_land()
    {
        scene.Currency.Coin = 100;
        scene.Currency.Gem = 10;
        var chest = ShowChest();
        // The balances agree with the gifts: 100 + 2000 + 3000 gives 5100 coins and 10 + 2 gives
        // 12 gems. The 40 experience has no gift to carry it.
        chest.SetData(Reply(0, 5100, 12, 40, (GiftType.Coin, 2000), (GiftType.Coin, 3000), (GiftType.Gem, 2)));

        // Time adds up over the Run calls: 0.45 is short of the half second, 1.05 finds the open
        // chest without its button, and 1.25 is past the reveal.
        scene.Run(0.45);
        Assert.True(chest.chestImg!.Node.ActiveSelf);
        Assert.False(chest.receiveBtn!.Node.ActiveSelf);
        scene.Run(0.6);
        Assert.True(chest.chestOpenImg!.Node.ActiveSelf);
        Assert.False(chest.receiveBtn.Node.ActiveSelf); // not before the gifts have jumped out
        scene.Run(0.2);
        Assert.True(chest.IsRevealed);
        Assert.True(chest.receiveBtn.Node.ActiveSelf);
        Assert.False(chest.chestImg.Node.ActiveSelf);
        Assert.True(chest.chestOpenImg!.Node.ActiveSelf);
        Assert.True(scene.IsPlaying(SoundConstanceId.WoodChestOpen02));
        Assert.Equal(3, chest.Cells.Count(c => c.Node.ActiveSelf));
        Assert.Equal(100, scene.Currency.Coin); // nothing is credited before the flights land

        scene.Host.Click(chest.receiveBtn.Node);
        scene.Run(0.5);
        Assert.Equal(5100, scene.Currency.Coin);
        Assert.Equal(12, scene.Currency.Gem);
        Assert.Equal(0, scene.Currency.Exp); // no experience gift, so the reply's experience is not applied
        scene.Run(0.6);
        Assert.False(chest.Node.ActiveSelf);
    }

    [Fact]
    public void A_later_reply_opens_at_once_and_item_gifts_are_owned_at_the_reveal_without_doubles()
    {
        scene.Player.AvatarItem.Add(4);
        var chest = ShowChest(2);
        scene.Run(1.0);
        // Avatar 4 is owned already and tests the duplicate, while frame 3 is new. The minimum
        // wait ran out during the second before this reply, so 0.75 is enough to reach the reveal.
        chest.SetData(Reply(0, 0, 0, 0, (GiftType.AvatarItem, 4), (GiftType.FrameItem, 3), (GiftType.xGem, 5), (GiftType.Key, 1)));
        scene.Run(0.75);
        Assert.True(chest.IsRevealed);
        Assert.Single(scene.Player.AvatarItem, 4);
        Assert.Contains(3, scene.Player.FrameItem);
        // The xGem and Key gifts take up a cell each as well.
        Assert.Equal(4, chest.Cells.Count(c => c.Node.ActiveSelf));

        // nothing to fly: receive closes at once
        scene.Host.Click(chest.receiveBtn!.Node);
        scene.Run(0.3); // the card's hide effect
        Assert.False(chest.Node.ActiveSelf);

        // fewer gifts next time: the extra cells stay hidden
        chest = ShowChest(2);
        chest.SetData(Reply(0, 0, 0, 0, (GiftType.FrameItem, 3)));
        scene.Run(1.3);
        // The four cells of the previous chest are reused, and the three without a gift are
        // switched off.
        Assert.Equal(4, chest.Cells.Count);
        Assert.Equal(1, chest.Cells.Count(c => c.Node.ActiveSelf));
    }

    [Fact]
    public void A_refused_reply_keeps_the_chest_closed_and_a_close_button_appears_once_the_request_must_have_ended()
    {
        var chest = ShowChest();
        chest.SetData(Reply(2, 0, 0, 0));
        scene.Run(1.5);
        Assert.True(chest.chestImg!.Node.ActiveSelf);
        Assert.False(chest.receiveBtn!.Node.ActiveSelf);
        Assert.False(chest.closeBtn!.Node.ActiveSelf);

        // Escape does not dismiss the chest while it has no close button to offer.
        scene.Host.PressEscape();
        Assert.True(chest.Node.ActiveSelf);
        // Running the full StuckSeconds on top of the 1.5 seconds above passes the limit whether
        // it counts from the show or from the reply.
        scene.Run(UIChestPopup.StuckSeconds);
        Assert.True(chest.closeBtn.Node.ActiveSelf);
        scene.Host.Click(chest.closeBtn.Node);
        scene.Run(0.4);
        Assert.False(chest.Node.ActiveSelf);
    }

    [Fact]
    public void The_contents_list_one_row_per_currency_and_per_item_id_and_no_row_for_chests()
    {
        var row = new ChestPackItem();
        row.SetData(DataObject.ParseJson("""
            {"Id":9,"NameKey":"chestPackItem4","Items":[
              {"Type":1,"Min":2000,"Max":6000},{"Type":4,"Min":1,"Max":1},{"Type":5,"Min":1,"Max":3,"Range":[1,2,3]}]}
            """)!);
        // The coin entry keeps its range in one row, the type 4 entry gives none, and the Range of
        // 1, 2, 3 gives one avatar row per id.
        Assert.Equal(["Coin 2000 6000", "AvatarItem 1 0", "AvatarItem 2 0", "AvatarItem 3 0"],
            UITreasureBoxDetailPopup.ContentsOf(row).Select(r => r.ToString()));

        var popup = (UITreasureBoxDetailPopup)UIManager.ShowPopup(UIPopupConstanceId.UITreasureBoxDetailPopup, [row])!;
        Assert.False(popup.parentTransf!.ActiveSelf);
        scene.Run(0.2);
        Assert.True(popup.parentTransf.ActiveSelf);
        Assert.Equal("2K-6K", popup.Rows[0].giftValueTxt!.Content);
        Assert.False(popup.Rows[1].giftValueTxt!.Node.Parent!.ActiveSelf);
        Assert.Equal(4, popup.Rows.Count(r => r.Node.ActiveSelf));

        var empty = new ChestPackItem();
        empty.SetData(DataObject.ParseJson("{\"Id\":8,\"Items\":[]}")!);
        UIManager.ShowPopup(UIPopupConstanceId.UITreasureBoxDetailPopup, [empty]);
        scene.Run(0.2);
        // The variable still points at the popup that was shown again, so rows left over from the
        // four-row chest would be counted here.
        Assert.Equal(0, popup.Rows.Count(r => r.Node.ActiveSelf));

        scene.Host.PressEscape();
        scene.Run(0.4);
        Assert.False(popup.Node.ActiveSelf);
        // Without a row argument there is nothing to list, and the popup ends up hidden.
        UIManager.ShowPopup(UIPopupConstanceId.UITreasureBoxDetailPopup, []);
        scene.Run(0.4);
        Assert.False(popup.Node.ActiveSelf);
    }
}
