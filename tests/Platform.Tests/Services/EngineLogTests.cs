namespace Platform.Tests.Services;

[Collection("Global")]
public sealed class EngineLogTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose()
    {
        EngineLog.CloseFile();
        _dir.Dispose();
    }

    [Fact]
    public void Lines_go_to_the_file_and_the_previous_runs_file_is_kept()
    {
        var path = _dir.File("logs/client.log");
        Assert.True(EngineLog.OpenFile(path));
        EngineLog.Info("first run");
        EngineLog.CloseFile();

        Assert.True(EngineLog.OpenFile(path));
        EngineLog.Warning("second run");
        EngineLog.Exception(new InvalidOperationException("boom"), "While testing");
        var text = File.ReadAllText(path);
        Assert.Contains("WARN  second run", text);
        Assert.Contains("While testing: System.InvalidOperationException: boom", text);
        Assert.DoesNotContain("first run", text);
        Assert.Contains("INFO  first run", File.ReadAllText(_dir.File("logs/client.previous.log")));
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
            EngineLog.Written -= bad;
        }
    }
}
