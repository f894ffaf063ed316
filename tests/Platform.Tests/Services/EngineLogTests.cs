/*
 * Checks how EngineLog writes to a file, moves older files down a numbered row and hands entries
 * to listeners. RotatedPath gives the file of a certain age, where 0 is the current one and higher
 * numbers are older. Rotation happens both when a file is opened and when the current one reaches
 * its size limit. EngineLog is static, so the class is in the "Global" collection, and a test must
 * not leave a file or listener attached.
 */
namespace Platform.Tests.Services;

[Collection("Global")]
public sealed class EngineLogTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose()
    {
        // The log file must be closed before its folder can be deleted reliably.
        EngineLog.CloseFile();
        _dir.Dispose();
    }

    [Fact]
    public void Each_run_starts_a_file_and_the_nine_before_it_are_kept()
    {
        var path = _dir.File("logs/client.log");
        for (var run = 1; run <= 12; run++)
        {
            Assert.True(EngineLog.OpenFile(path));
            EngineLog.Warning("run " + run);
            EngineLog.CloseFile();
        }
        // This is the thirteenth opening, so age n holds run 13 - n: age 1 is run 12, age 9 is run
        // 4, and runs 1 to 3 are gone.
        EngineLog.OpenFile(path);
        EngineLog.Exception(new InvalidOperationException("boom"), "While testing");

        // The log is still open here, so entries must reach the disk as they are written and the
        // file must allow other readers.
        var text = File.ReadAllText(path);
        Assert.Contains("While testing: System.InvalidOperationException: boom", text);
        Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} ", text); // lines carry the date
        Assert.Contains("WARN  run 12", File.ReadAllText(EngineLog.RotatedPath(path, 1)));
        Assert.Contains("WARN  run 4", File.ReadAllText(EngineLog.RotatedPath(path, 9)));
        Assert.Equal(EngineLog.KeptFiles, Directory.GetFiles(_dir.File("logs")).Length);
    }

    [Fact]
    public void A_full_file_moves_down_the_row_without_losing_or_repeating_a_line()
    {
        var path = _dir.File("logs/client.log");
        // With its time stamp a line takes over 50 bytes, so 30 lines need more than five files of
        // 300 bytes.
        Assert.True(EngineLog.OpenFile(path, maxBytes: 300));
        var lines = Enumerable.Range(0, 30).Select(i => $"line {i:00} " + new string('x', 20)).ToList();
        foreach (var line in lines)
            EngineLog.Info(line);

        var files = Enumerable.Range(0, EngineLog.KeptFiles).Select(age => EngineLog.RotatedPath(path, age)).Where(File.Exists).ToList();
        Assert.True(files.Count > 3, "the files were not rotated by size");
        // The 100 bytes of slack leave room for one line that crosses the limit.
        Assert.All(files, f => Assert.True(new FileInfo(f).Length < 300 + 100, f + " outgrew the limit"));
        // The list runs from newest to oldest and is reversed to get the order of writing. The
        // filter passes over lines the test did not write.
        var kept = files.AsEnumerable().Reverse().SelectMany(File.ReadAllLines).Where(l => l.Contains("line ", StringComparison.Ordinal)).ToList();
        // Comparing with the tail allows for the oldest lines having been dropped, yet a gap or a
        // repeat among the kept ones still fails.
        Assert.Equal(lines.TakeLast(kept.Count), kept.Select(l => l[(l.IndexOf("line ", StringComparison.Ordinal))..]));
        Assert.Contains(lines[^1], File.ReadAllText(path));
    }

    [Fact]
    public void A_failing_listener_does_not_stop_logging()
    {
        Action<LogEntry> bad = _ => throw new InvalidOperationException("listener");
        EngineLog.Written += bad;
        try
        {
            using var capture = EngineLog.Capture();
            EngineLog.Error("still logged");
            Assert.True(capture.Contains(LogLevel.Error, "still logged"));
        }
        finally
        {
            // The event is static, so a listener left behind would throw on entries logged by
            // later tests.
            EngineLog.Written -= bad;
        }
    }
}
