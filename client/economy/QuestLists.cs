using Common;
using Config;

/// <summary>Where a quest or achievement row stands for the signed-in player.</summary>
public enum RewardRowState
{
    /// <summary>Not listed: an id no counter measures, or the all-done quest in the second edition.</summary>
    Hidden,
    Claimable,
    Running,
    Done,
}

/// <summary>
/// The rules of the quest and achievement lists: which rows are done, claimable or still running, the current
/// tier of an achievement, and the order on show (claimable, running, done, each in table order).
/// </summary>
public static class QuestLists
{
    public const int AllDoneQuestId = 5;
    public const int AllDoneCount = 5;
    public const int ExperienceAchievementId = 4;

    public static bool IsDone(DailyQuestItem row, UserDailyQuest quest) => quest.Dones.Any(d => d.Id == row.Id);

    /// <summary>Counter 1 to 4 of the quest with that id; none for other ids.</summary>
    public static int? Counter(UserDailyQuest quest, int id) => id switch
    {
        1 => quest._1,
        2 => quest._2,
        3 => quest._3,
        4 => quest._4,
        _ => null,
    };

    public static RewardRowState StateOf(DailyQuestItem row, UserDailyQuest quest, bool firstEdition)
    {
        if (IsDone(row, quest)) return RewardRowState.Done;
        if (row.Id == 0) return RewardRowState.Claimable;
        if (Counter(quest, row.Id) is { } progress) return progress >= row.Amount ? RewardRowState.Claimable : RewardRowState.Running;
        if (row.Id == AllDoneQuestId && firstEdition) return quest.Dones.Length == AllDoneCount ? RewardRowState.Claimable : RewardRowState.Running;
        return RewardRowState.Hidden;
    }

    /// <summary>The first tier, in table order, not yet taken; none when every tier is taken.</summary>
    public static AchievementItem.ChildAchievementItem? CurrentTier(AchievementItem row, UserAchievement achievement) =>
        row.Items.FirstOrDefault(tier => !achievement.Dones.Any(d => d.Id == row.Id && d.ChildId == tier.Id));

    /// <summary>The counter (ids 0 to 3) or the experience (id 4) an achievement measures; none for other ids.</summary>
    public static int? Progress(int id, UserAchievement achievement, int exp) => id switch
    {
        0 => achievement._0,
        1 => achievement._1,
        2 => achievement._2,
        3 => achievement._3,
        ExperienceAchievementId => exp,
        _ => null,
    };

    public static RewardRowState StateOf(AchievementItem row, UserAchievement achievement, int exp)
    {
        if (CurrentTier(row, achievement) is not { } tier) return RewardRowState.Done;
        if (Progress(row.Id, achievement, exp) is not { } progress) return RewardRowState.Hidden;
        return progress >= tier.Amount ? RewardRowState.Claimable : RewardRowState.Running;
    }

    public static List<DailyQuestItem> Arrange(IEnumerable<DailyQuestItem> rows, UserDailyQuest quest, bool firstEdition) =>
        Order(rows, row => StateOf(row, quest, firstEdition));

    public static List<AchievementItem> Arrange(IEnumerable<AchievementItem> rows, UserAchievement achievement, int exp) =>
        Order(rows, row => StateOf(row, achievement, exp));

    // A stable order by group keeps table order inside each group.
    private static List<T> Order<T>(IEnumerable<T> rows, Func<T, RewardRowState> state) =>
        rows.Select(row => (Row: row, State: state(row)))
            .Where(r => r.State != RewardRowState.Hidden)
            .OrderBy(r => r.State switch
            {
                RewardRowState.Claimable => 0,
                RewardRowState.Running => 1,
                _ => 2,
            })
            .Select(r => r.Row)
            .ToList();
}
