/*
 * Holds a player's balances, rating and game counts as observable values. Each property setter
 * goes through ModelField.Set, which stores the value first and then raises that property's own
 * event, and does neither when the value is unchanged. A handler can therefore read the new value
 * from the property.
 */
namespace Common;

/// <summary>Balances; the server sends absolute values.</summary>
public class UserCurrency
{
    private int xGem;
    private long coin;
    private int gem;
    private int exp;

    public event Action? OnUpdateXGem;
    public event Action? OnUpdateCoin;
    public event Action? OnUpdateGem;
    public event Action? OnUpdateExp;

    /// <summary>
    /// The event is passed as its current delegate, which is null while nobody listens;
    /// ModelField.Set accepts that and only stores the value.
    /// </summary>
    public int XGem { get => xGem; set => ModelField.Set(ref xGem, value, OnUpdateXGem); }
    public long Coin { get => coin; set => ModelField.Set(ref coin, value, OnUpdateCoin); }
    public int Gem { get => gem; set => ModelField.Set(ref gem, value, OnUpdateGem); }
    public int Exp { get => exp; set => ModelField.Set(ref exp, value, OnUpdateExp); }
}

/// <summary>Rating and game counts.</summary>
public class UserStatistics
{
    /// <summary>
    /// Both ratings start at 1000 rather than 0, so a first update to 1000 raises no event, while
    /// one to 1016 does. A view must read the value once itself instead of waiting for the event.
    /// </summary>
    private int mmr = 1000;
    private int dailyMmr = 1000;
    private int winClassic;
    private int loseClassic;
    private int byClassic;
    private int winHide;
    private int loseHide;
    private int byHide;

    public event Action? OnUpdateMMR;
    public event Action? OnUpdateDailyMMR;
    public event Action? OnUpdateWinClassic;
    public event Action? OnUpdateLoseClassic;
    public event Action? OnUpdateByClassic;
    public event Action? OnUpdateWinHide;
    public event Action? OnUpdateLoseHide;
    public event Action? OnUpdateByHide;

    public int MMR { get => mmr; set => ModelField.Set(ref mmr, value, OnUpdateMMR); }
    public int DailyMMR { get => dailyMmr; set => ModelField.Set(ref dailyMmr, value, OnUpdateDailyMMR); }
    public int WinClassic { get => winClassic; set => ModelField.Set(ref winClassic, value, OnUpdateWinClassic); }
    public int LoseClassic { get => loseClassic; set => ModelField.Set(ref loseClassic, value, OnUpdateLoseClassic); }
    public int ByClassic { get => byClassic; set => ModelField.Set(ref byClassic, value, OnUpdateByClassic); }
    public int WinHide { get => winHide; set => ModelField.Set(ref winHide, value, OnUpdateWinHide); }
    public int LoseHide { get => loseHide; set => ModelField.Set(ref loseHide, value, OnUpdateLoseHide); }
    public int ByHide { get => byHide; set => ModelField.Set(ref byHide, value, OnUpdateByHide); }

    /// <summary>Leaderboard position; -1 for none.</summary>
    public int Rank = -1;
}
