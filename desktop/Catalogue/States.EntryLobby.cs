namespace Desktop.Catalogue;

// Catalogue states of loading and sign-in, account popups, lobby, main screen, leaderboards. See docs/catalogue.md.
public static partial class CatalogueStates
{
    static partial void AddEntryLobby(CatalogueList states)
    {
    }
}
