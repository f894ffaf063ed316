using Common;
using Networking;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Popup;

namespace LocalServer.Tests;

/// <summary>
/// The shop as a player uses it, the real client over TLS to the stand-in server: a gem pack through the stand-in
/// store, a coin pack for gems and a chest for a watched advertisement, with the balances the server keeps.
/// </summary>
[Collection("Global")]
public sealed class EconomyLinkTests(ShopServer fixture) : IClassFixture<ShopServer>
{
    private static void SignIn(ClientUnderTest client)
    {
        NetworkingAPI.Connect();
        client.TickUntil(() => NetworkingPeer.IsWsConnected && NetworkingPeer.ClientId != null, "the socket to open");
        GameManager.DeviceId = "shop-" + Guid.NewGuid().ToString("N")[..8];
        Assert.Equal(0, client.Call(done => NetworkingAPI.GetAppConfig(10, done, done), "gAC").ScriptData.GetInt("e"));
        var login = client.Call(done => NetworkingAPI.DeviceAuthentication(done, done), "login");
        // the tables and the store as the loading sequence leaves them (it runs in this client as well, at its own pace)
        GameManager.Instance!.ConfigGame!.OnLoadingDone();
        UILoadingView.CheckLoginResponse(login);
        Assert.True(NetworkingAPI.IsAuthentication);
    }

    private static T Cell<T>(UIShopPopup shop, Func<T, bool> which) where T : RecyclingListCell =>
        shop.Node.GetBehavioursInChildren<T>(false).First(c => c.Node.ActiveInHierarchy && which(c));

    [Fact]
    public async Task A_player_buys_gems_in_the_store_coins_for_gems_and_a_chest_for_an_advertisement_and_the_server_agrees()
    {
        var ads = new StandInAdSettings { LoadDelay = TimeSpan.Zero, RewardedSeconds = 0.3 };
        using var client = new ClientUnderTest(fixture.Server, extend: scene =>
        {
            PlatformServices.AdNetwork = new StandInAdObjectNetwork(ads);
            PlatformServices.FallbackAdNetwork = null;
        });
        SignIn(client);
        var player = client.Data.ApplicationUser;
        await fixture.AccountAsync(player.UserId, a => a.Coin = 0);
        player.UserCurrency.Coin = 0;
        var coinTexts = new List<string>();
        CurrencyEffectManager.OnUpdateCoinChange += coinTexts.Add;

        // a gem pack for money: the store's sheet, its signed receipt, the server's credit with the first-purchase bonus
        IAPManager.Init2();
        client.TickUntil(() => IAPManager.HasInit, "the store's catalogue");
        var shop = (UIShopPopup)UIManager.ShowPopup(UIPopupConstanceId.UIShopPopup, [2])!;
        client.Host.Run(0.3);
        var pile = Cell<UIShopGemPackItemController>(shop, c => c.Row!.Id == 1);
        Assert.Equal("USD 0.99", pile.pricingBtnTxt!.Content);
        client.Host.Click(pile.pricingBtn!.Node);
        client.Host.Tick();
        client.Host.Click("StoreSheet/Card/Buy");
        client.TickUntil(() => player.UserCurrency.Gem == 120, "the gems of the store purchase");
        Assert.Contains(1, player.FtbGem);
        Assert.Empty(IAPManager.LoadRecords());

        // a coin pack for gems, confirmed; the coins count up as they land
        client.Host.Click(shop.btns[1]!.Node);
        client.Host.Run(0.3);
        client.Host.Click(Cell<UIShopCoinPackItemController>(shop, c => c.Row!.Id == 1).gemBtn!.Node);
        client.Host.Click(UIManager.Instance!.PopupStack.OfType<UIYesNoMessageBoxPopup>().Last().okBtn!.Node);
        client.TickUntil(() => player.UserCurrency.Coin == 5000, "the coins to land");
        client.Host.Run(1.0);
        Assert.Equal(110, player.UserCurrency.Gem);
        Assert.Equal("5K", coinTexts[^1]);
        Assert.Contains(coinTexts, t => long.TryParse(t, out var v) && v is > 0 and < 5000);

        // a chest for a watched advertisement: the chest opens, its gifts land on receive
        client.TickUntil(() => AdsManager.IsRewardedVideoReady, "a rewarded video");
        client.Host.Click(shop.btns[0]!.Node);
        client.Host.Run(0.3);
        client.Host.Click(Cell<UIShopTreasureBoxPackItemController>(shop, c => c.Row!.Id == 0).watchAdsBtn!.Node);
        client.TickUntil(() => shop.KeptChest is { IsRevealed: true }, "the chest to open");
        var chest = shop.KeptChest!;
        Assert.Equal(5000, player.UserCurrency.Coin);
        client.Host.Click(chest.receiveBtn!.Node); // as soon as it shows
        client.TickUntil(() => player.UserCurrency.Coin > 5000 && !chest.Node.ActiveSelf, "the chest's coins");
        client.Host.Run(0.2);

        var stored = await fixture.AccountAsync(player.UserId);
        Assert.Equal((stored.Coin, stored.Gem, stored.Exp), (player.UserCurrency.Coin, player.UserCurrency.Gem, player.UserCurrency.Exp));
        Assert.InRange(stored.Coin, 5200, 6000);
        Assert.InRange(stored.Exp, 10, 30);
        Assert.Equal(stored.TsNextFreeChest, player.TsNextFreeChest);
        Assert.Equal(1, player.UserDailyQuest._1);
    }

    [Fact]
    public void The_store_sheet_and_the_advertisement_speak_the_player_s_language()
    {
        using var client = new ClientUnderTest(fixture.Server);
        SignIn(client);
        LocalizationManager.ChooseLanguage(SystemLanguage.Vietnamese);
        IAPManager.Init2();
        client.TickUntil(() => IAPManager.HasInit, "the store's catalogue");

        Assert.Equal(IAPBuyState.ProductPending, IAPManager.BuyProduct(1, Config.IAPProductType._099usd));
        client.TickUntil(() => StandInPurchaseSheet.Current != null, "the purchase sheet");
        string Shown(string path) => client.Host.GetNode(path).GetBehaviour<Text>()!.Content;
        Assert.Equal(("60 kim cương", "Một gói kim cương"), (Shown("StoreSheet/Card/Product"), Shown("StoreSheet/Card/Description")));
        client.Host.Click("StoreSheet/Card/Cancel");

        client.TickUntil(() => AdsManager.IsRewardedVideoReady, "a rewarded video");
        AdsManager.ShowRewardedVideo(_ => { });
        client.TickUntil(() => StandInAdPlayer.Current != null, "the advertisement");
        Assert.Equal(LocalizationManager.GetText(EconomyTextKeys.standin_ad_rewarded), Shown("StandInAd/Panel/Kind"));
        Assert.Equal("Video có thưởng", Shown("StandInAd/Panel/Kind"));
        client.Host.Click("StandInAd/Close");
    }
}
