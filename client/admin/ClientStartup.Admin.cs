public static partial class ClientStartup
{
    static partial void AddAdmin(StartupScene scene)
    {
        AddStaffTools(scene);
        AddHandLog(scene);
    }

    // the staff menus, lists and forms
    static partial void AddStaffTools(StartupScene scene);

    // the hand-log lists and the replay viewer
    static partial void AddHandLog(StartupScene scene);
}
