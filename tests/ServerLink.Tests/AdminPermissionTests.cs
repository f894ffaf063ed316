/*
 * Checks two separate rules for staff UI: popups and menu entries follow the list of granted
 * commands, while the button that opens the staff menu follows the user's role. The fixture
 * registers ProbeAdminPopup, bound to DestroyRoom, which counts the runs of its permitted-show
 * hook so that a refusal can be told from a show. Grant replaces the static list the gate reads,
 * so it must run before a popup is shown or a menu is filtered.
 */
using Common;
using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniUI;

namespace ServerLink.Tests;

/// <summary>The staff popup gate, the staff menu opener and the menu-entry rule.</summary>
[Collection("Global")]
public sealed class AdminPermissionTests : IDisposable
{
    private readonly LinkFixture fx = new(extend: scene =>
        scene.RegisterAdminPopup("ProbeAdmin", () =>
        {
            var node = UIBuild.Stretch("ProbeAdmin", null);
            node.AddBehaviour<ProbeAdminPopup>().adminToolCmd = AdminToolCmd.DestroyRoom;
            return node;
        }));

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Clears before adding because the list is static: without it, grants from an earlier call
    /// would still count.
    /// </summary>
    private static void Grant(params AdminToolCmd[] codes)
    {
        UIAdminToolPopupBase.AdminPermissionsLst.Clear();
        UIAdminToolPopupBase.AdminPermissionsLst.AddRange(codes);
    }

    [Fact]
    public void A_popup_for_a_command_not_granted_closes_at_once_and_runs_none_of_its_own_show_steps()
    {
        Grant(AdminToolCmd.GetCCU);
        var popup = (ProbeAdminPopup)UIManager.ShowPopup("ProbeAdmin", ["room-1"])!;
        fx.Tick();
        Assert.True(popup.IsRefused);
        Assert.Equal(0, popup.PermittedShows); // so it sends no request
        Assert.False(popup.Node.ActiveSelf);

        Grant(AdminToolCmd.DestroyRoom);
        // The instance from the first show is checked again, so a refusal must not stick to a
        // popup that is shown later with the right grant.
        UIManager.ShowPopup("ProbeAdmin", ["room-1"]);
        fx.Tick();
        Assert.False(popup.IsRefused);
        Assert.Equal(1, popup.PermittedShows);
        Assert.True(popup.Node.ActiveSelf);

        fx.Host.PressEscape();
        fx.Tick();
        Assert.False(popup.Node.ActiveSelf);
    }

    [Theory]
    [InlineData(-1, true)]
    [InlineData(0, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(100, false)]
    public void The_staff_menu_button_follows_the_role_not_the_grant(int role, bool shown)
    {
        var user = GameManager.Instance!.DataCenter!.ApplicationUser;
        var holder = UIBuild.Stretch("Opener", UIManager.Instance!.Node);
        var button = UIBuild.Button(holder, "AdminTool", 100, 100, Color.White, "staff");
        var controller = holder.AddBehaviour<UIAdminToolController>();
        controller.adminToolBtn = button;
        fx.Tick(3);
        Assert.False(button.Node.ActiveSelf); // no staff role yet

        // No tick runs between setting the role and the check, so the button has to react to the
        // change itself and not to the next frame.
        user.UserRole = (UserRoleType)role;
        Assert.Equal(shown, button.Node.ActiveSelf);
        user.UserRole = UserRoleType.User;
        Assert.False(button.Node.ActiveSelf);
    }

    [Fact]
    public void A_menu_shows_exactly_its_granted_entries()
    {
        var menu = UIBuild.Stretch("Menu", UIManager.Instance!.Node);
        UIAdminToolComponentController Entry(AdminToolCmd cmd)
        {
            var entry = UIBuild.Stretch(cmd.ToString(), menu).AddBehaviour<UIAdminToolComponentController>();
            entry.adminToolCmd = cmd;
            return entry;
        }
        // The null slot must be skipped by ApplyPermissions. OfType drops it from the result,
        // which leaves three states: GetCCU on, SendMail off, EditNews on, whatever the order of
        // the grants.
        var entries = new[] { Entry(AdminToolCmd.GetCCU), Entry(AdminToolCmd.SendMail), null, Entry(AdminToolCmd.EditNews) };
        Grant(AdminToolCmd.EditNews, AdminToolCmd.GetCCU);
        UIAdminToolComponentController.ApplyPermissions(entries);
        Assert.Equal([true, false, true], entries.OfType<UIAdminToolComponentController>().Select(e => e.Node.ActiveSelf));
    }
}

public sealed class ProbeAdminPopup : UIAdminToolPopupBase
{
    public int PermittedShows;

    protected override void OnPermittedShow(object?[] instantiateData) => PermittedShows++;
}
