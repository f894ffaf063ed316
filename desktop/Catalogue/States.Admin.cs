namespace Desktop.Catalogue;

// Catalogue states of staff tools, hand logs, replay viewer. See docs/catalogue.md.
public static partial class CatalogueStates
{
    static partial void AddAdmin(CatalogueList states)
    {
        AddStaffTools(states);
    }

    /// <summary>The staff menus, lists and forms (States.Staff.cs).</summary>
    static partial void AddStaffTools(CatalogueList states);
}
