using Common;
using Config;
using Networking;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;

/// <summary>
/// What every reward popup does with a paying reply: a chest reply ("Gifts" with "GiftId") opens the chest popup
/// with that chest, anything else flies the difference of each balance from the popup to where it lands and
/// stores the reply's absolute balance as the icons arrive.
/// </summary>
public static class RewardPayout
{
    public const float FlightSeconds = 0.5f;

    /// <summary>Gems, experience, then coins: the order of the quests, the spin and the check-in.</summary>
    public static readonly UserCurrencyType[] GemExpCoin = [UserCurrencyType.Gem, UserCurrencyType.Exp, UserCurrencyType.Coin];

    /// <summary>Coins, experience, then gems: the order of the gift codes.</summary>
    public static readonly UserCurrencyType[] CoinExpGem = [UserCurrencyType.Coin, UserCurrencyType.Exp, UserCurrencyType.Gem];

    public static GameManager? Root => GameManager.IsExists ? GameManager.Instance : null;

    public static ApplicationUser? Player => Root?.DataCenter?.ApplicationUser;

    public static ConfigGame? Config => Root?.ConfigGame;

    public static long ServerNow => Root?.DataCenter?.CurrentMillisecond ?? 0;

    public static int ResultOf(OperationResponse reply) => reply.ScriptData.GetInt("e") ?? 0;

    /// <summary>The envelope code's name, for the analytics of failed requests.</summary>
    public static string EnvelopeName(OperationResponse reply) => UILoadingView.CodeName<ErrorCode>((int)reply.ReturnCode);

    public static void Banner(string key) => UIManager.MessageBanner(LocalizationManager.GetText(key));

    /// <summary>The chest pack row a chest reply names; none without "Gifts" or for an id the table lacks.</summary>
    public static ChestPackItem? ChestOf(DataObject reply) =>
        reply.ContainsKey("Gifts") && reply.GetInt("GiftId") is { } id ? Config?.ShopChestPackConfig?.GetItemById(id) : null;

    /// <summary>Shows the chest popup with a chest pack row; none when the row is missing.</summary>
    public static UIChestPopup? ShowChest(ChestPackItem? row) =>
        row == null ? null : UIManager.ShowPopup(UIPopupConstanceId.UIChestPopup, [row]) as UIChestPopup;

    /// <summary>
    /// Opens the chest of a chest reply and hands it the reply; false when the reply is not one (or names a chest
    /// the table lacks), so the caller flies the balances instead.
    /// </summary>
    public static bool TryOpenChest(DataObject reply)
    {
        if (ShowChest(ChestOf(reply)) is not { } chest) return false;
        chest.SetData(reply);
        return true;
    }

    /// <summary>
    /// Flies each balance of <paramref name="currency"/> present, in <paramref name="order"/>, from its start to its
    /// target and stores the reply's value when it lands; a grown experience recounts the achievement badge.
    /// </summary>
    public static void Fly(DataObject? currency, IReadOnlyList<UserCurrencyType> order, Func<UserCurrencyType, Node?> from, Func<UserCurrencyType, Node?> to)
    {
        if (currency == null || Player is not { } user) return;
        var balances = user.UserCurrency;
        foreach (var type in order)
        {
            switch (type)
            {
                case UserCurrencyType.Gem when currency.GetInt("Gem") is { } gem:
                    CurrencyEffectManager.SetCurrencyEffect(from(type), to(type), gem - balances.Gem, FlightSeconds, type, () => balances.Gem = gem);
                    break;
                case UserCurrencyType.Exp when currency.GetInt("Exp") is { } exp:
                    CurrencyEffectManager.SetCurrencyEffect(from(type), to(type), exp - balances.Exp, FlightSeconds, type, () =>
                    {
                        balances.Exp = exp;
                        UILoadingView.CheckAchievementNotification();
                    });
                    break;
                case UserCurrencyType.Coin when currency.GetLong("Coin") is { } coin:
                    CurrencyEffectManager.SetCurrencyEffect(from(type), to(type), (int)Math.Clamp(coin - balances.Coin, int.MinValue, int.MaxValue),
                        FlightSeconds, type, () => balances.Coin = coin);
                    break;
            }
        }
    }
}
