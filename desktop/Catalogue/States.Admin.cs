namespace Desktop.Catalogue;

// Catalogue states of staff tools, hand logs, replay viewer. See docs/catalogue.md.
public static partial class CatalogueStates
{
    static partial void AddAdmin(CatalogueList states)
    {
        AddReplay(states);
    }

    // the hand-log lists and the replay viewer (States.Replay.cs)
    static partial void AddReplay(CatalogueList states);
}
