/// <summary>Subsystem 5's templates.</summary>
public static partial class ClientStartup
{
    /// <summary>
    /// Social popups are registered first, then the profile ones.
    /// </summary>
    static partial void AddProfileSocial(StartupScene scene)
    {
        AddSocialScreens(scene);
        AddProfile(scene);
    }
}
