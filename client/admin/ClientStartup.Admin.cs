public static partial class ClientStartup
{
    static partial void AddAdmin(StartupScene scene)
    {
        AddStaffTools(scene);
        AddHandLog(scene);
    }

    /// <summary>The staff menus, lists and forms.</summary>
    private static void AddStaffTools(StartupScene scene)
    {
        foreach (var (name, build) in StaffTemplates.All) scene.RegisterAdminPopup(name, build);
    }

    // the hand-log lists and the replay viewer
    static partial void AddHandLog(StartupScene scene);
}
