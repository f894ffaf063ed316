/// <summary>Subsystem 5's part of the start-up: each area registers its own screens.</summary>
public static partial class ClientStartup
{
    static partial void AddProfileSocial(StartupScene scene)
    {
        AddProfile(scene);
    }
}
