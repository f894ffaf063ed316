namespace Desktop.Catalogue;

// Catalogue states of staff tools, hand logs, replay viewer. See docs/catalogue.md.
public static partial class CatalogueStates
{
    static partial void AddAdmin(CatalogueList states)
    {
        AddStaffTools(states);
        AddReplay(states);
    }

    /// <summary>The staff menus, lists and forms (States.Staff.cs).</summary>
    static partial void AddStaffTools(CatalogueList states);

    /// <summary>The hand-log lists and the replay viewer (States.Replay.cs).</summary>
    static partial void AddReplay(CatalogueList states);
}
