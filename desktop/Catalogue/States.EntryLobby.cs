namespace Desktop.Catalogue;

// Catalogue states of loading and sign-in, account popups, lobby, main screen, leaderboards. See docs/catalogue.md.
// The entry screens and the lobby-side screens each fill a hook of their own.
public static partial class CatalogueStates
{
    static partial void AddEntryLobby(CatalogueList states)
    {
        AddEntryScreens(states);
        AddLobbyScreens(states);
    }

    /// <summary>Loading, sign-in, account popups, the first display name.</summary>
    static partial void AddEntryScreens(CatalogueList states);

    /// <summary>Main screen, lobby, room creation, leaderboards, invitations (States.Lobby.cs).</summary>
    static partial void AddLobbyScreens(CatalogueList states);
}
