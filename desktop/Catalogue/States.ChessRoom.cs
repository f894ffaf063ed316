namespace Desktop.Catalogue;

// Catalogue states of the game room: board, seats, clocks, chat, results. See docs/catalogue.md.
public static partial class CatalogueStates
{
    static partial void AddChessRoom(CatalogueList states)
    {
    }
}
