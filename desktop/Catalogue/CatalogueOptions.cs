/*
 * Splits the command line into the catalogue's own options and everything else. IsRequested only
 * tests for the presence of a catalogue option, while Parse walks the arguments once and returns
 * either a filled object or null with an error text. CatalogueMode.Run prints that error and exits
 * with 2; on success it hands Rest on to the desktop host. Nothing here touches the disk, and the
 * environment is read through a delegate passed to Parse.
 */
using Platform;

namespace Desktop.Catalogue;

/// <summary>The catalogue's command-line options; every other argument is left for the host and the client.</summary>
public sealed class CatalogueOptions
{
    /// <summary>
    /// These names must stay compile-time constants, because Parse uses them as patterns in its
    /// name test and switch.
    /// </summary>
    public const string CatalogueOption = "--catalogue";
    public const string OnlyOption = "--only";
    public const string ServerDataOption = "--server-data";
    public const string ContactSheetsOption = "--contact-sheets";

    /// <summary>The stand-in server's data folder when <see cref="ServerDataOption"/> is not given.</summary>
    public const string ServerDataVariable = "XIANGQI_SERVER_DATA";

    /// <summary>The catalogue's rows of the program's option table.</summary>
    public static CommandLineTable Table() => new CommandLineTable()
        .Option(CatalogueOption, "DIR", "take every catalogue state's picture into DIR/edition-N/LANG/Screen.state.png and exit")
        .Option(OnlyOption, "PATTERN[,...]", "with --catalogue: only the states whose Screen.state or screen matches (* and ?)")
        .Option(ServerDataOption, "DIR", "with --catalogue: the stand-in server's data folder, for the seeded accounts' passwords")
        .Option(ContactSheetsOption, null, "with --catalogue: also one picture per screen with all its states, in DIR/edition-N/sheets")
        .Variable(ServerDataVariable, "the stand-in server's data folder for the catalogue; --server-data wins over it");

    public required string OutputDirectory { get; init; }

    /// <summary>
    /// Empty picks every state, so Parse refuses an --only value that splits to nothing rather than
    /// letting it widen the run.
    /// </summary>
    public IReadOnlyList<string> Patterns { get; init; } = [];

    /// <summary>
    /// Null when neither the option nor the environment variable gives a non-blank value.
    /// </summary>
    public string? ServerDataFolder { get; init; }

    public bool ContactSheets { get; init; }

    /// <summary>The arguments that are not the catalogue's, in their order.</summary>
    public IReadOnlyList<string> Rest { get; init; } = [];

    /// <summary>Whether any catalogue option is given (the others without --catalogue are refused, not ignored).</summary>
    public static bool IsRequested(IReadOnlyList<string> args) =>
        args.Any(a => Table().Options.Any(o => a == o.Name || a.StartsWith(o.Name + "=", StringComparison.Ordinal)));

    /// <summary>The options, or null with <paramref name="error"/> set.</summary>
    public static CatalogueOptions? Parse(IReadOnlyList<string> args, Func<string, string?> environment, out string? error)
    {
        error = null;
        string? output = null, only = null, serverData = null;
        var sheets = false;
        var rest = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Only the first = separates name from value: --only=a=b gives the name --only and the
            // value a=b.
            var eq = a.IndexOf('=');
            var name = a.StartsWith("--", StringComparison.Ordinal) && eq > 0 ? a[..eq] : a;
            if (name is not (CatalogueOption or OnlyOption or ServerDataOption or ContactSheetsOption))
            {
                rest.Add(a);
                continue;
            }
            if (name == ContactSheetsOption)
            {
                if (eq > 0)
                    return Fail(out error, $"{ContactSheetsOption} takes no value");
                sheets = true;
                continue;
            }
            // The ++i consumes the following argument, so the loop does not read the value again
            // as an option or pass it to Rest. An option in last place gets null and fails below.
            string? value = eq > 0 ? a[(eq + 1)..] : i + 1 < args.Count ? args[++i] : null;
            // A separate value starting with -- is taken for the next option, so "--catalogue
            // --only" is an error; the form --catalogue=--x still accepts such a value.
            if (string.IsNullOrWhiteSpace(value) || (eq < 0 && value.StartsWith("--", StringComparison.Ordinal)))
                return Fail(out error, $"{name} needs a value");
            switch (name)
            {
                case CatalogueOption:
                    // A repeated option overwrites the earlier value, so the last one wins.
                    output = value;
                    break;
                case OnlyOption:
                    only = value;
                    break;
                default:
                    serverData = value;
                    break;
            }
        }
        // Also reached when no catalogue option was given at all.
        if (output == null)
            return Fail(out error, $"{OnlyOption}, {ServerDataOption} and {ContactSheetsOption} go with {CatalogueOption} DIR");
        var patterns = CatalogueNames.SplitPatterns(only);
        // Catches values such as "," that are not blank but hold no pattern.
        if (only != null && patterns.Count == 0)
            return Fail(out error, $"{OnlyOption} needs at least one pattern");
        var fromEnvironment = environment(ServerDataVariable);
        return new CatalogueOptions
        {
            OutputDirectory = output,
            Patterns = patterns,
            ServerDataFolder = serverData ?? (string.IsNullOrWhiteSpace(fromEnvironment) ? null : fromEnvironment),
            ContactSheets = sheets,
            Rest = rest,
        };
    }

    private static CatalogueOptions? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }
}
