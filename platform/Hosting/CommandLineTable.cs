using System.Text;

namespace Platform;

/// <summary>One option a program takes: its name, the placeholder of its value (null for a switch) and what it does.</summary>
public sealed record CommandOption(string Name, string? Value, string Help);

/// <summary>An environment variable a program reads, and what it does.</summary>
public sealed record EnvironmentSetting(string Name, string Help);

/// <summary>
/// Every option and environment variable of a program in one table. The program's --help is printed from the
/// rows and an argument that no row names is refused, so an option cannot be read without being listed.
/// Each part of a program (the host, the game) keeps its own table; the program joins them with <see cref="Include"/>.
/// </summary>
public sealed class CommandLineTable
{
    public const string HelpOption = "--help";

    private readonly List<CommandOption> _options = [];
    private readonly List<EnvironmentSetting> _variables = [];

    public IReadOnlyList<CommandOption> Options => _options;

    public IReadOnlyList<EnvironmentSetting> Variables => _variables;

    /// <summary>Adds an option; <paramref name="value"/> names its value ("FILE", "N"), null for a switch.</summary>
    public CommandLineTable Option(string name, string? value, string help)
    {
        if (!name.StartsWith("--", StringComparison.Ordinal) || name.Contains('='))
            throw new ArgumentException("options are written --name: " + name, nameof(name));
        if (name == HelpOption || _options.Any(o => o.Name == name))
            throw new InvalidOperationException("two rows claim the option " + name);
        _options.Add(new CommandOption(name, value, help));
        return this;
    }

    public CommandLineTable Variable(string name, string help)
    {
        if (_variables.Any(v => v.Name == name))
            throw new InvalidOperationException("two rows claim the variable " + name);
        _variables.Add(new EnvironmentSetting(name, help));
        return this;
    }

    /// <summary>Adds the rows of another table after these (a name both claim is a programming error).</summary>
    public CommandLineTable Include(CommandLineTable other)
    {
        foreach (var o in other._options)
            Option(o.Name, o.Value, o.Help);
        foreach (var v in other._variables)
            Variable(v.Name, v.Help);
        return this;
    }

    /// <summary>Whether the arguments ask for the help text (--help or -h anywhere).</summary>
    public static bool AsksForHelp(IReadOnlyList<string> args) => args.Any(a => a is HelpOption or "-h");

    /// <summary>
    /// Null when every argument is an option of the table (with its value, as "--name value" or
    /// "--name=value"); else a message naming the first one that is not.
    /// </summary>
    public string? Check(IReadOnlyList<string> args)
    {
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg is HelpOption or "-h")
                continue;
            if (!arg.StartsWith('-'))
                return $"unexpected argument \"{arg}\"";
            var equals = arg.IndexOf('=');
            var name = equals < 0 ? arg : arg[..equals];
            var option = _options.FirstOrDefault(o => o.Name == name);
            if (option == null)
                return $"unknown option {name}";
            if (option.Value == null && equals >= 0)
                return $"{name} takes no value";
            if (option.Value != null && equals < 0 && ++i >= args.Count)
                return $"{name} needs a value ({option.Value})";
        }
        return null;
    }

    /// <summary>The help text: the usage line, then the options and the environment variables, one a line.</summary>
    public string Usage(string usageLine)
    {
        var rows = _options.Select(o => (Left: o.Value == null ? o.Name : o.Name + " " + o.Value, o.Help))
            .Append((Left: HelpOption, Help: "print this help and exit"))
            .ToList();
        var width = Math.Max(rows.Max(r => r.Left.Length), _variables.Count == 0 ? 0 : _variables.Max(v => v.Name.Length)) + 2;
        var text = new StringBuilder(usageLine).Append('\n').Append("\noptions:\n");
        foreach (var (left, help) in rows)
            AppendRow(text, left, help, width);
        if (_variables.Count > 0)
        {
            text.Append("\nenvironment:\n");
            foreach (var v in _variables)
                AppendRow(text, v.Name, v.Help, width);
        }
        return text.ToString().TrimEnd('\n');
    }

    private static void AppendRow(StringBuilder text, string left, string help, int width)
    {
        var lines = help.Split('\n');
        text.Append("  ").Append(left.PadRight(width)).Append(lines[0]).Append('\n');
        foreach (var more in lines.Skip(1))
            text.Append(' ', width + 2).Append(more).Append('\n');
    }
}
