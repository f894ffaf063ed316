using System.Collections;
using Common;
using Platform;
using Tavrin.MiniPopup;

/// <summary>
/// The button that opens the staff main menu. It follows the signed-in player's role, not the permission
/// list: a staff account with no grant still sees it (the menu then shows no entry).
/// </summary>
public class UIAdminToolController : Behaviour
{
    public Button? adminToolBtn;

    private ApplicationUser? subscribed;

    protected override void OnFirstFrame()
    {
        if (adminToolBtn != null)
        {
            adminToolBtn.OnClick -= PressAdminTool;
            adminToolBtn.OnClick += PressAdminTool;
            if (adminToolBtn.Node.ActiveSelf) adminToolBtn.Node.SetActive(false);
        }
        StartCoroutine(WaitForRoot());
    }

    private IEnumerator WaitForRoot()
    {
        yield return new WaitUntil(() => GameManager.IsExists);
        var user = GameManager.Instance?.DataCenter?.ApplicationUser;
        if (user != null)
        {
            user.OnUpdateUserRole -= OnUpdateUserRole;
            user.OnUpdateUserRole += OnUpdateUserRole;
            subscribed = user;
        }
        OnUpdateUserRole();
    }

    public void PressAdminTool() => UIManager.ShowPopup(UIPopupConstanceId.UIAdminToolPopup, []);

    /// <summary>Shows the button exactly for staff roles (3 or lower; negative roles count as staff).</summary>
    public void OnUpdateUserRole()
    {
        if (adminToolBtn == null) return;
        var user = GameManager.IsExists ? GameManager.Instance?.DataCenter?.ApplicationUser : null;
        adminToolBtn.Node.SetActive(user != null && (int)user.UserRole <= (int)UserRoleType.Moderazor);
    }

    protected override void OnDestroyed()
    {
        if (adminToolBtn != null) adminToolBtn.OnClick -= PressAdminTool;
        if (subscribed != null) subscribed.OnUpdateUserRole -= OnUpdateUserRole;
        subscribed = null;
    }
}

/// <summary>Marks one entry of a staff menu with the command it needs.</summary>
public class UIAdminToolComponentController : Behaviour
{
    public AdminToolCmd adminToolCmd;

    public AdminToolCmd AdminToolCmd => adminToolCmd;

    public void Show() => Node.SetActive(true);

    public void Hide() => Node.SetActive(false);

    /// <summary>The menu rule: each entry that still exists shows exactly when its command is granted.</summary>
    public static void ApplyPermissions(IEnumerable<UIAdminToolComponentController?> entries)
    {
        foreach (var entry in entries)
        {
            if (entry == null || entry.IsDestroyed) continue;
            if (UIAdminToolPopupBase.HasPermission(entry.AdminToolCmd)) entry.Show();
            else entry.Hide();
        }
    }
}
