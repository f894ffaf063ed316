/// <summary>The daily-rating board's rows, which the seats' and profiles' daily badges read.</summary>
public partial class UIMainScreenLeaderboardController
{
    /// <summary>The last fetched daily top 10 in rank order; the leaderboard panel replaces it with its own list.</summary>
    public static List<LeaderboardItem> DailyMMRLeaderboardItemLst = new();

    public static void ResetDailyForTests() => DailyMMRLeaderboardItemLst = new();
}
