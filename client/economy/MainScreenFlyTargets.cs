using Common;
using Platform;
using Tavrin.MiniPopup;

/// <summary>A screen whose balance icons currency flights end on (the main screens of both editions).</summary>
public interface ICurrencyFlyTargets
{
    Node? CoinTransf { get; }
    Node? GemTransf { get; }
    Node? ExpTransf { get; }
}

/// <summary>
/// Finds where a reward's icons land: the balance icon of the running edition's main screen. Both editions
/// show their main screen under one name, so the screen is found by that name; its icons through
/// <see cref="ICurrencyFlyTargets"/> when it implements it, else by their node names.
/// </summary>
public static class MainScreenFlyTargets
{
    public static Node? Of(UserCurrencyType type)
    {
        var screen = MainScreen();
        if (screen == null) return null;
        if (screen.GetBehaviour<ICurrencyFlyTargets>() is { } targets)
        {
            return type switch
            {
                UserCurrencyType.Coin => targets.CoinTransf,
                UserCurrencyType.Gem => targets.GemTransf,
                UserCurrencyType.Exp => targets.ExpTransf,
                _ => null,
            };
        }
        return type switch
        {
            UserCurrencyType.Coin => screen.FindDeep("CoinTransf"),
            UserCurrencyType.Gem => screen.FindDeep("GemTransf"),
            UserCurrencyType.Exp => screen.FindDeep("ExpTransf"),
            _ => null,
        };
    }

    /// <summary>The main screen's node while it exists; none before it was ever shown.</summary>
    public static Node? MainScreen()
    {
        var manager = UIManager.Instance;
        if (manager == null) return null;
        foreach (var view in manager.ViewInstances)
            if (!view.IsDestroyed && view.Node.Name == UIViewConstanceId.UIMainScreenView) return view.Node;
        return null;
    }
}
