using Common;
using Networking;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;

/// <summary>
/// Base of every staff popup: owns the list of staff commands the server granted this session, answers
/// <see cref="HasPermission"/>, and closes a popup shown for a command that is not granted. A refused popup
/// runs none of its own show steps, so it sends no request: subclasses put their show steps in
/// <see cref="OnPermittedShow"/>, which runs only when the gate let the popup through.
/// </summary>
public abstract class UIAdminToolPopupBase : UIPopupBase
{
    /// <summary>The command this popup stands for.</summary>
    public AdminToolCmd adminToolCmd;

    private static readonly List<AdminToolCmd> adminPermissionLst = new();

    /// <summary>Raised after every refill or clearing of the permission list.</summary>
    public static event Action? OnChangeAdminPermission;

    /// <summary>The granted commands in the order they were added, each once; the list itself, never replaced.</summary>
    public static List<AdminToolCmd> AdminPermissionsLst => adminPermissionLst;

    /// <summary>True after a show that the gate refused; the popup is already hiding.</summary>
    public bool IsRefused { get; private set; }

    /// <summary>False for a staff popup that players open too (the replay viewer): it shows for anyone.</summary>
    protected virtual bool ChecksPermission => true;

    /// <summary>No role check: with an empty list every command is refused.</summary>
    public static bool HasPermission(AdminToolCmd cmd) => adminPermissionLst.Contains(cmd);

    public sealed override void OnCustomShow(object?[] instantiateData)
    {
        base.OnCustomShow(instantiateData);
        IsRefused = ChecksPermission && !HasPermission(GateFor(instantiateData));
        if (IsRefused)
        {
            PressClose();
            return;
        }
        OnPermittedShow(instantiateData);
    }

    /// <summary>The command a show needs; a popup that serves two commands picks by its show data.</summary>
    protected virtual AdminToolCmd GateFor(object?[] instantiateData) => adminToolCmd;

    /// <summary>The subclass's own show steps; never called for a refused show.</summary>
    protected virtual void OnPermittedShow(object?[] instantiateData)
    {
    }

    public override void OnCustomForceClose()
    {
        base.OnCustomForceClose();
        PressClose();
    }

    /// <summary>The close button and the back key.</summary>
    public virtual void PressClose() => UIManager.HidePopup(this);

    /// <summary>
    /// Success action of "gAP": with "e" 0, "F" true grants every command, else the codes of "P" in reply order,
    /// each once and taken as they come. Any other "e" leaves the list and raises nothing.
    /// </summary>
    public static void OnGetAdminPermissionSuccess(OperationResponse response)
    {
        var data = response.ScriptData;
        if ((data.GetInt("e") ?? 0) != 0) return;
        adminPermissionLst.Clear();
        if (data.GetBoolean("F") == true)
        {
            foreach (var cmd in Enum.GetValues<AdminToolCmd>())
                if (!adminPermissionLst.Contains(cmd)) adminPermissionLst.Add(cmd);
        }
        else
        {
            // a reply without a usable "P" grants nothing
            foreach (int code in data.GetIntList("P") ?? [])
            {
                var cmd = (AdminToolCmd)code;
                if (!adminPermissionLst.Contains(cmd)) adminPermissionLst.Add(cmd);
            }
        }
        OnChangeAdminPermission?.Invoke();
    }

    /// <summary>Error action of "gAP" (a time-out or a refused request), and the logout: nothing is granted.</summary>
    public static void OnGetAdminPermissionError(OperationResponse? response) => ClearAdminPermission();

    public static void ClearAdminPermission()
    {
        adminPermissionLst.Clear();
        OnChangeAdminPermission?.Invoke();
    }

    /// <summary>Test reset.</summary>
    public static void ResetForTests()
    {
        adminPermissionLst.Clear();
        OnChangeAdminPermission = null;
    }
}
