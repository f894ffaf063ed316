/// <summary>The invitation popup's run-long cooldown table; the popup itself is another part of this class.</summary>
public partial class UIInvitePopup
{
    /// <summary>How long a declined room's invitations stay hidden.</summary>
    public const double DeclineCooldownSeconds = 60;

    /// <summary>Room id to the engine time (seconds) before which a new invitation from that room is not shown.</summary>
    public static Dictionary<int, double> delayShowDic = new();

    /// <summary>Hides the room's invitations until <paramref name="now"/> plus the cooldown.</summary>
    public static void DelayShow(int roomId, double now) => delayShowDic[roomId] = now + DeclineCooldownSeconds;

    internal static void ResetStaticsForTests() => delayShowDic = new();
}
