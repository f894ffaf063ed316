using Common;

/// <summary>One row of a leaderboard: a player, his place and his score on that board.</summary>
public class LeaderboardItem
{
    public string UserId = string.Empty;

    /// <summary>The player's cached summary, filled in by the row that shows him; none until then.</summary>
    public UserUnit? UserUnit;

    public UserCurrencyType UserCurrencyType;

    /// <summary>0-based place; -1 when the server gave none.</summary>
    public int Rank = -1;

    public long Score;

    public LeaderboardItem Copy() => new()
    {
        UserId = UserId,
        UserUnit = UserUnit,
        UserCurrencyType = UserCurrencyType,
        Rank = Rank,
        Score = Score,
    };
}

/// <summary>What a leaderboard row asks of the list that holds it when it is pressed.</summary>
public interface ILeaderboardRowOwner
{
    void PressRow(UIMainScreenLeaderboardItemController row);
}
