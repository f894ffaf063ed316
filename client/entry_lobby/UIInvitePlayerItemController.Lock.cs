/// <summary>
/// The shared invitation lock: who may not be invited again yet. The invitation rows, the friend rows and the
/// profile's invite button all read and write it; the row itself is another part of this class.
/// </summary>
public partial class UIInvitePlayerItemController
{
    /// <summary>Seconds during which a player just invited may not be invited again.</summary>
    public const double TIME_OUT = 20;

    /// <summary>User id to the engine time (seconds) until which that player may not be invited again; never pruned.</summary>
    public static Dictionary<string, double> InviteUserTimeOut = new(StringComparer.Ordinal);

    internal static void ResetLockForTests() => InviteUserTimeOut = new(StringComparer.Ordinal);
}
