using Common;

/// <summary>One row of a leaderboard: a player, the board's kind, the player's place and score.</summary>
public class LeaderboardItem
{
    public string UserId = string.Empty;

    /// <summary>The player's summary from the summary cache, filled by the row view.</summary>
    public UserUnit? UserUnit;

    /// <summary><see cref="UserCurrencyType.Coin"/>, <see cref="UserCurrencyType.MMR"/> or <see cref="UserCurrencyType.DailyMMR"/>.</summary>
    public UserCurrencyType UserCurrencyType;

    /// <summary>0 for the first place; -1 when the server gave none.</summary>
    public int Rank = -1;

    public long Score;

    public LeaderboardItem Copy() => (LeaderboardItem)MemberwiseClone();
}

/// <summary>What a leaderboard row asks of the list that holds it when it is pressed.</summary>
public interface ILeaderboardRowOwner
{
    void PressRow(UIMainScreenLeaderboardItemController row);
}
