/// <summary>
/// Subsystem 4's start-up hook. The loading and sign-in screens and the lobby-side screens are registered by two
/// parts of their own, so each can be built and changed without touching the other.
/// </summary>
public static partial class ClientStartup
{
    static partial void AddEntryLobby(StartupScene scene)
    {
        AddEntryScreens(scene);
        AddLobbyScreens(scene);
    }

    /// <summary>Loading screen, sign-in, account popups and the first display name.</summary>
    static partial void AddEntryScreens(StartupScene scene);

    /// <summary>Main screen, lobby, room creation, leaderboards and invitations.</summary>
    static partial void AddLobbyScreens(StartupScene scene);
}
