/// <summary>The day's leaders, read by the room seats, the chat rows and the profiles for their badges.</summary>
public partial class UIMainScreenLeaderboardController
{
    /// <summary>The last fetched daily-rating top 10 in rank order; the very list object the controller fills.</summary>
    public static List<LeaderboardItem> DailyMMRLeaderboardItemLst = new();
}
