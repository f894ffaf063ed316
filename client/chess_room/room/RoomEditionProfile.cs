using System.Numerics;
using Common;
using Tavrin.MiniUI;

/// <summary>
/// What the second edition's room screen does differently from the first's: its clock lengths, its crown offset,
/// no staff panel and no sound or music toggles, its social popup's argument, and seats without a frame or an
/// experience bar. One room screen reads this instead of each edition keeping a copy.
/// </summary>
public sealed record RoomEditionProfile
{
    /// <summary>Canvas units per world unit of the scene's offsets (the crown's).</summary>
    public const float WorldUnit = 100f;

    /// <summary>Seconds of a turn: the full length of the turn bar.</summary>
    public int TimerTurnSlow { get; init; }
    public int TimerTurnFast { get; init; }

    /// <summary>Minutes of a side's whole clock, shown while no game runs.</summary>
    public int TimerTotalSlowMode { get; init; }
    public int TimerTotalFastMode { get; init; }

    /// <summary>The crown's offset from the leader's seat, in world units.</summary>
    public Vector2 CrownOffset { get; init; }

    /// <summary>The second edition keeps its own profile cache (<c>RQ_UIPlayerInfoPopup</c>).</summary>
    public bool IsSecondEdition { get; init; }

    public bool HasStaffPanel { get; init; }
    public bool HasSoundToggles { get; init; }

    /// <summary>The arguments the social button opens the social popup with.</summary>
    public object?[] SocialPopupArgs { get; init; } = [];

    /// <summary>The seat shows the avatar frame, the level bar and the experience text.</summary>
    public bool SeatShowsFrameAndExp { get; init; }

    public static readonly RoomEditionProfile First = new()
    {
        TimerTurnSlow = 90,
        TimerTurnFast = 40,
        TimerTotalSlowMode = 20,
        TimerTotalFastMode = 8,
        CrownOffset = new Vector2(0.25f, 0.35f),
        HasStaffPanel = true,
        HasSoundToggles = true,
        SocialPopupArgs = [],
        SeatShowsFrameAndExp = true,
    };

    public static readonly RoomEditionProfile Second = new()
    {
        TimerTurnSlow = 60,
        TimerTurnFast = 30,
        TimerTotalSlowMode = 15,
        TimerTotalFastMode = 8,
        CrownOffset = new Vector2(0.5f, 0.7f),
        IsSecondEdition = true,
        HasStaffPanel = false,
        HasSoundToggles = false,
        // the second edition's social popup opens on its in-room chat tab
        SocialPopupArgs = [2],
        SeatShowsFrameAndExp = false,
    };

    public static RoomEditionProfile Of(ChineseChessSkinType edition) => edition == ChineseChessSkinType.DIZuvo ? Second : First;

    /// <summary>The profile of the edition the templates are built for.</summary>
    public static RoomEditionProfile Current => Of(UIKit.Edition);

    /// <summary>Seconds of a turn in a speed mode (0 Slow, anything else Fast).</summary>
    public int TurnSeconds(int speedMode) => speedMode == 0 ? TimerTurnSlow : TimerTurnFast;

    /// <summary>The idle clock text of a speed mode: the whole clock in minutes and seconds.</summary>
    public string IdleClockText(int speedMode) =>
        (speedMode != 0 ? TimerTotalFastMode : TimerTotalSlowMode).ToString(System.Globalization.CultureInfo.InvariantCulture) + ":00";
}
