using Common;
using Tavrin.MiniUI;

/// <summary>
/// How the second edition's lobby and main screen differ from the first's. The screens read one of these
/// instead of being twin classes; everything not here behaves the same in both editions.
/// </summary>
public sealed record LobbyEdition
{
    public static readonly LobbyEdition First = new();

    public static readonly LobbyEdition Second = new()
    {
        IsSecond = true,
        HasSpinAndWeekly = false,
        HasExperienceBar = false,
        HasFrame = false,
        PlaysTapOnShow = false,
        OnlyZeroSelectsClassic = true,
        PooledRows = true,
        RoomHotMark = false,
        AlwaysShowLookerCount = true,
        LobbySocialIsWorldChatOnly = true,
        HasFriendShopAchievementBadges = true,
        ColoursTabCaptions = true,
        SettingAnalyticsName = "RQ_UILobbyView",
        LogsSocialMailEvent = false,
        MainScreenHasTabs = false,
        LeaderboardRankPlate = true,
    };

    public static LobbyEdition Of(ChineseChessSkinType skin) => skin == ChineseChessSkinType.DIZuvo ? Second : First;

    /// <summary>The edition the templates are being built for.</summary>
    public static LobbyEdition Current => Of(UIKit.Edition);

    public bool IsSecond { get; init; }

    /// <summary>Lucky spin with its count-down, and the weekly check-in.</summary>
    public bool HasSpinAndWeekly { get; init; } = true;

    /// <summary>The experience bar and its text beside the level.</summary>
    public bool HasExperienceBar { get; init; } = true;

    public bool HasFrame { get; init; } = true;

    public bool PlaysTapOnShow { get; init; } = true;

    /// <summary>The lobby's argument: only 0 opens the Classic tab (the first edition: 0 and 1).</summary>
    public bool OnlyZeroSelectsClassic { get; init; }

    /// <summary>Rows in a plain scroll view from a growing pool, instead of a recycling list.</summary>
    public bool PooledRows { get; init; }

    public bool RoomHotMark { get; init; } = true;

    /// <summary>The spectator count shows 0 too (the first edition hides it then).</summary>
    public bool AlwaysShowLookerCount { get; init; }

    /// <summary>The lobby's social badge counts unread world chat only (the first edition: chat, news and requests).</summary>
    public bool LobbySocialIsWorldChatOnly { get; init; }

    /// <summary>Friend, shop and quest badges on the lobby (and friend and shop on the main screen).</summary>
    public bool HasFriendShopAchievementBadges { get; init; }

    public bool ColoursTabCaptions { get; init; }

    public string SettingAnalyticsName { get; init; } = "UILobbyView";

    /// <summary>The social, mail and event buttons log their presses.</summary>
    public bool LogsSocialMailEvent { get; init; } = true;

    /// <summary>The main screen's four slid tab pages; the second edition's is one page with the boards on it.</summary>
    public bool MainScreenHasTabs { get; init; } = true;

    /// <summary>The leaderboard row's plate behind a numbered place.</summary>
    public bool LeaderboardRankPlate { get; init; }
}
