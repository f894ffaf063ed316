using Common;
using Platform;

/// <summary>
/// The second edition's profile: the same popup with its own cache and fetch deadlines, no staff button and only
/// the level (no bar, no experience text). Shown under the first edition's popup name.
/// </summary>
public partial class RQ_UIPlayerInfoPopup : UIPlayerInfoPopup
{
    public static new Dictionary<string, double> timerGetUserBaseDic = new(StringComparer.Ordinal);

    protected override Dictionary<string, UserBase> Profiles => UserBaseDic;

    protected override Dictionary<string, double> Deadlines => timerGetUserBaseDic;

    protected override bool HasStaffButton => false;

    public static new Node BuildTemplate() => Build<RQ_UIPlayerInfoPopup>(secondEdition: true);

    internal static new void ResetStaticsForTests() => timerGetUserBaseDic = new(StringComparer.Ordinal);
}
