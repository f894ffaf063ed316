public static partial class ClientStartup
{
    static partial void AddAdmin(StartupScene scene) => AddStaffTools(scene);

    /// <summary>The staff menus, lists and forms.</summary>
    private static void AddStaffTools(StartupScene scene)
    {
        foreach (var (name, build) in StaffTemplates.All) scene.RegisterAdminPopup(name, build);
    }
}
