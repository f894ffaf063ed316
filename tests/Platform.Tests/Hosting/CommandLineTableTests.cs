/*
 * Checks how a command line table joins the options of two owners, refuses arguments that neither
 * declares, and prints its usage text. Host and Game each build a fresh table, and the tests join
 * them with Include before calling Check or Usage. No table is shared between tests, so the class
 * stays out of the "Global" collection.
 */
namespace Platform.Tests.Hosting;

public sealed class CommandLineTableTests
{
    /// <summary>
    /// A null value name makes an option a plain flag: --stats=yes is refused, while --frames takes
    /// the next argument as its value.
    /// </summary>
    private static CommandLineTable Host() => new CommandLineTable()
        .Option("--frames", "N", "exit after N frames")
        .Option("--stats", null, "print frame times");

    private static CommandLineTable Game() => new CommandLineTable()
        .Option("--server", "HOST:PORT", "the server")
        .Variable("XIANGQI_SERVER", "the server, from the environment");

    /// <summary>
    /// A null error means the line is accepted. An option's name ends at the equals sign, so
    /// --verbose=1 is reported as --verbose.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--frames", "3", "--stats", "--server", "h:1" }, null)]
    [InlineData(new[] { "--server=h:1", "--help" }, null)]
    [InlineData(new[] { "--frames", "-2" }, null)] // a value may look like an option; its owner judges it
    [InlineData(new[] { "--stats", "--verbose" }, "unknown option --verbose")]
    [InlineData(new[] { "--verbose=1" }, "unknown option --verbose")]
    [InlineData(new[] { "-v" }, "unknown option -v")]
    [InlineData(new[] { "--stats", "extra" }, "unexpected argument \"extra\"")]
    [InlineData(new[] { "--stats=yes" }, "--stats takes no value")]
    [InlineData(new[] { "--stats", "--server" }, "--server needs a value (HOST:PORT)")]
    public void Joined_tables_refuse_what_neither_names(string[] args, string? error)
    {
        Assert.Equal(error, Host().Include(Game()).Check(args));
    }

    [Fact]
    public void Two_parts_cannot_claim_one_name()
    {
        Assert.Throws<InvalidOperationException>(() => Host().Include(Host()));
        Assert.Throws<InvalidOperationException>(() => Game().Variable("XIANGQI_SERVER", "again"));
        // The table answers --help itself, so the name is taken before anything is included.
        Assert.Throws<InvalidOperationException>(() => Host().Option("--help", null, "mine"));
    }

    [Fact]
    public void Usage_lists_every_row_aligned_with_continuation_lines_indented()
    {
        var usage = Host().Include(Game()).Variable("LONG_VARIABLE_NAME", "first\nsecond").Usage("usage: x [options]");
        var lines = usage.Split('\n');

        Assert.Equal("usage: x [options]", lines[0]);
        foreach (var row in new[] { "--frames N", "--stats", "--server HOST:PORT", "--help", "XIANGQI_SERVER", "LONG_VARIABLE_NAME" })
            Assert.Contains(lines, l => l.StartsWith("  " + row + " ", StringComparison.Ordinal));
        // The column is measured from one row, so the test holds whatever width the names need.
        var column = lines.Single(l => l.Contains("exit after N frames")).IndexOf("exit", StringComparison.Ordinal);
        Assert.Equal(column, lines.Single(l => l.Contains("first")).IndexOf("first", StringComparison.Ordinal));
        Assert.Equal(column, lines.Single(l => l.Contains("second")).IndexOf("second", StringComparison.Ordinal));
        Assert.True(CommandLineTable.AsksForHelp(["--stats", "-h"]));
    }
}
