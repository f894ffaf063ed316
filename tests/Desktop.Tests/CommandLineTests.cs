/*
 * Keeps the desktop program's help in step with its source, and checks that unknown or incomplete
 * options are refused. The help test runs the built program, then searches the source folders for
 * quoted option and variable names and looks for each in the printed text. It therefore has to run
 * from a build inside the repository, which RepositoryRoot finds.
 */
using System.Text.RegularExpressions;

namespace Desktop.Tests;

public partial class CommandLineTests
{
    // option names and environment variables as the code writes them: "--name", "XIANGQI_...", GetEnvironmentVariable("NAME")
    [GeneratedRegex("\"(--[a-z][a-z0-9-]*)\"|\"(XIANGQI_[A-Z_]*)\"|GetEnvironmentVariable\\(\"([A-Za-z_]+)\"\\)")]
    private static partial Regex ReadByTheCode();

    [Fact]
    public void Help_needs_no_display_and_lists_every_option_and_variable_the_code_reads()
    {
        var r = HostProcess.Run("Xiangqi.Desktop.dll", ["--help"], env =>
        {
            // With both display variables gone, help has to be printed without opening a window.
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
        });
        Assert.Equal(0, r.ExitCode);

        var root = RepositoryRoot();
        // Gathers the missing names first, so that one failure lists them all, sorted and without
        // repeats.
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var folder in new[] { "client", "platform", "desktop" })
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories))
            {
                // Skips build output, which can hold generated sources.
                if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
                    continue;
                foreach (Match m in ReadByTheCode().Matches(File.ReadAllText(file)))
                {
                    // Each alternative of the pattern has its own group and only one takes part in
                    // a match. Group 0 is the whole match with its quotes, so it is skipped:
                    // "--help" in quotes gives the bare --help.
                    var name = m.Groups.Cast<Group>().Skip(1).First(g => g.Success).Value;
                    if (!r.Output.Contains(name, StringComparison.Ordinal))
                        missing.Add($"{name} ({Path.GetRelativePath(root, file)})");
                }
            }
        }
        Assert.True(missing.Count == 0, "read by the code but not in --help: " + string.Join(", ", missing));
    }

    [Theory]
    [InlineData("--verbose", "unknown option --verbose")]
    [InlineData("stray", "unexpected argument \"stray\"")]
    [InlineData("--server", "--server needs a value")] // a game option, known through the game's rows
    public void Unknown_options_are_refused_with_the_usage(string arg, string message)
    {
        // "--frames 1" is complete, so the refusal is due to the last argument. "--server" stands
        // at the end and so has no value.
        var r = HostProcess.Run("Xiangqi.Desktop.dll", ["--frames", "1", arg]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.Errors);
        Assert.Contains("--showcase-feedback", r.Errors);
        Assert.Contains("--screenshot FILE", r.Errors);
    }

    internal static string RepositoryRoot()
    {
        // Climbs from the test binaries until a folder holds run.sh. Parent is null above the
        // root, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "run.sh")))
                return dir.FullName;
        }
        throw new InvalidOperationException("the repository is not above " + AppContext.BaseDirectory);
    }
}
