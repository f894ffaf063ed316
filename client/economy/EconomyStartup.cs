using Common;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniUI;

public static partial class ClientStartup
{
    static partial void AddEconomy(StartupScene scene)
    {
        // Platform services this machine lacks get their stand-ins, unless a test or tool set its own first.
        var adSettings = StandInAdSettings.FromEnvironment();
        adSettings.Texts = key => LocalizationManager.IsExists ? LocalizationManager.GetText(key) : null;
        PlatformServices.AdNetwork ??= new StandInAdObjectNetwork(adSettings);
        PlatformServices.FallbackAdNetwork ??= new StandInPlacementAdNetwork(adSettings);
        var config = scene.Config;
        PlatformServices.Store ??= new LocalStore(new StandInStoreBackend(() => config?.GameConnectionParameter.HTTPS_URL))
        {
            Texts = key => LocalizationManager.IsExists ? LocalizationManager.GetText(key) : null,
            Language = () => LocalizationManager.IsExists ? LocalizationManager.GetCurrentLanguage()?.SystemLanguage.ToString() : null,
        };

        // Flying icons go above every screen and popup, so the currency manager lives in the overlay layer.
        var effects = UIBuild.Stretch(nameof(CurrencyEffectManager), scene.Overlay);
        effects.AddBehaviour<CurrencyEffectManager>(m => m.currencyImageEffectObjs = EconomyLayout.CurrencyIcons(scene.Config));

        scene.AddManager<AdsManager>(init: ads =>
        {
            ads.rewardVideoAndroid = "standin-rewarded";
            ads.testRewardVideoAndroid = "standin-rewarded-test";
            ads.interstitialVideoAndroid = "standin-interstitial";
            ads.testInterstitialVideoAndroid = "standin-interstitial-test";
            // the desktop shows no banner: an empty unit id makes none
            ads.fallbackGameId = "standin-game";
        });
        scene.AddManager<IAPManager>(init: iap => iap.iapProductItems = IAPManager.DefaultProducts());
        scene.AddManager<AppleManager>();

        scene.RegisterPopup(UIPopupConstanceId.UIChestPopup, () => UIChestPopup.BuildTemplate(config));
        scene.RegisterPopup(UIPopupConstanceId.UITreasureBoxDetailPopup, UITreasureBoxDetailPopup.BuildTemplate);
        scene.RegisterPopup(UIPopupConstanceId.UIShopPopup, () => UIShopPopup.BuildTemplate(config));
        RewardsStartup.Register(scene);
    }
}

/// <summary>One reset of the economy's process-wide state (tests).</summary>
public static class EconomyStatics
{
    public static void Reset()
    {
        CurrencyEffectManager.ResetStatics();
        IAPManager.ResetStatics();
    }
}

/// <summary>Templates shared by the economy's managers and screens.</summary>
public static class EconomyLayout
{
    /// <summary>A badge as this game draws it: a red dot while the count is above 0, no number.</summary>
    public static BadgeView DotBadge(Node parent, float size = 40)
    {
        var badge = UIKit.Badge(parent, size);
        badge.countTxt?.Node.SetActive(false);
        badge.countTxt = null;
        return badge;
    }

    public const float IconSize = 84;

    /// <summary>One detached flying-icon template per currency type (xGem, coin, gem, experience, rating).</summary>
    public static UICurrencyImageEffectItemController?[] CurrencyIcons(Config.ConfigGame? config)
    {
        var icons = new UICurrencyImageEffectItemController?[(int)UserCurrencyType.MMR + 1];
        for (int type = 0; type < icons.Length; type++)
        {
            var node = UIBuild.Centred("CurrencyIcon" + (UserCurrencyType)type, null, IconSize, IconSize);
            node.SetActive(false);
            var image = UIBuild.Image(node, Color.White, config?.CurrencySprs[type], raycast: false);
            image.PreserveAspect = true;
            icons[type] = node.AddBehaviour<UICurrencyImageEffectItemController>();
        }
        return icons;
    }
}
