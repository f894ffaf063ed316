namespace Desktop.Catalogue;

/// <summary>
/// Every state of the screen catalogue. Each subsystem fills its own hook in its own file
/// (States.Foundation.cs, States.ChessRoom.cs, ...), so that no two subsystems edit one file.
/// </summary>
public static partial class CatalogueStates
{
    /// <summary>The registered states, in the order the hooks add them; bad or repeated names are in its problems.</summary>
    public static CatalogueList All()
    {
        var list = new CatalogueList();
        AddFoundation(list);
        AddChessRoom(list);
        AddEntryLobby(list);
        AddProfileSocial(list);
        AddEconomy(list);
        AddAdmin(list);
        return list;
    }

    // framework feedback (message boxes, banners, overlay) and the server link's boxes
    static partial void AddFoundation(CatalogueList states);

    static partial void AddChessRoom(CatalogueList states);

    static partial void AddEntryLobby(CatalogueList states);

    static partial void AddProfileSocial(CatalogueList states);

    static partial void AddEconomy(CatalogueList states);

    static partial void AddAdmin(CatalogueList states);
}
