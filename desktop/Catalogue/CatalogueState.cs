using System.Collections;
using Common;

namespace Desktop.Catalogue;

/// <summary>
/// One picture of the screen catalogue: a screen or popup (its registered name) in one named state, and the
/// coroutine that arranges the client into that state. The catalogue takes it once in each language.
/// </summary>
public sealed record CatalogueState(string Screen, string Name, Func<CatalogueContext, IEnumerator> Arrange)
{
    /// <summary>The only edition the state applies to; null for both.</summary>
    public ChineseChessSkinType? Edition { get; init; }

    /// <summary>Frames run after the arrangement ends and before the picture, for show effects to finish.</summary>
    public int SettleFrames { get; init; } = CatalogueList.DefaultSettleFrames;

    /// <summary>Real seconds the arrangement may take in all before the state counts as failed.</summary>
    public double TimeoutSeconds { get; init; } = CatalogueList.DefaultTimeoutSeconds;

    /// <summary>"Screen.state", as file names and <c>--only</c> patterns read it.</summary>
    public string Id => Screen + "." + Name;

    public bool AppliesTo(ChineseChessSkinType edition) => Edition is null || Edition == edition;
}

/// <summary>The list the subsystems' hooks add their states to (see docs/catalogue.md).</summary>
public sealed class CatalogueList
{
    public const int DefaultSettleFrames = 30;
    public const double DefaultTimeoutSeconds = 60;

    private readonly List<CatalogueState> states = new();
    private readonly List<string> problems = new();

    public IReadOnlyList<CatalogueState> States => states;

    /// <summary>States that could not be registered (bad or repeated names): each fails the run.</summary>
    public IReadOnlyList<string> Problems => problems;

    /// <summary>Adds a state of <paramref name="screen"/> for both editions, or only <paramref name="edition"/>.</summary>
    public CatalogueState? Add(string screen, string name, Func<CatalogueContext, IEnumerator> arrange, ChineseChessSkinType? edition = null) =>
        Add(new CatalogueState(screen, name, arrange) { Edition = edition });

    public CatalogueState? Add(CatalogueState state)
    {
        var problem = CatalogueNames.Problem(state.Screen, state.Name);
        if (problem == null && states.Any(s => string.Equals(s.Id, state.Id, StringComparison.OrdinalIgnoreCase) && Overlaps(s, state)))
            problem = state.Id + " is registered twice";
        if (problem == null && state.Arrange == null)
            problem = state.Id + " has no arrangement";
        if (problem != null)
        {
            problems.Add(problem);
            return null;
        }
        states.Add(state);
        return state;
    }

    private static bool Overlaps(CatalogueState a, CatalogueState b) => a.Edition is null || b.Edition is null || a.Edition == b.Edition;
}
