/*
 * Drives the catalogue runner over the real start-up scene without a window, and holds the harness
 * that other catalogue tests use too. The harness redirects the static paths, preferences and
 * socket factory to a private setting, builds the scene, and then ticks the host and steps the
 * runner until it is done. A fake camera writes small files in place of pictures and records their
 * paths. The tests feed it states that succeed, fail in different ways or hang, and check that one
 * failure is reported without stopping the others. Because this state is static, only one harness
 * may be alive at a time.
 */
using System.Collections;
using Common;
using Desktop.Catalogue;
using Networking;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;

namespace Desktop.Tests;

/// <summary>The real start-up scene on a headless host with a private data folder, and a catalogue walking it.</summary>
public sealed class CatalogueHarness : IDisposable
{
    private readonly string directory = Path.Combine(Path.GetTempPath(), "xq-catalogue-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The order matters. The folder and the path override come first, so that the scene reads and
    /// writes in the private folder; statics left by an earlier harness are cleared next; and the
    /// socket factory is wrapped before Build, so that the client's connections pass through
    /// LinkTap.
    /// </summary>
    public CatalogueHarness(IReadOnlyList<string> args, Action<StartupScene>? extend = null)
    {
        Directory.CreateDirectory(directory);
        AppPaths.Override = directory;
        ClientStatics.ResetAll();
        LinkTap.Reset();
        Preferences.Use(new PreferenceStore(Path.Combine(directory, Preferences.FileName)));
        Host = new HeadlessHost();
        EngineLog.ConsoleEnabled = false;
        // Wraps the present factory instead of replacing it, so a test can still reach a real
        // server through the tap.
        NetworkingPeer.SocketFactory = LinkTap.Around(NetworkingPeer.SocketFactory);
        ClientStartup.Build(Host, new StartupOptions { Args = args, Extend = extend });
    }

    public HeadlessHost Host { get; }

    public string Output => Path.Combine(directory, "out");

    /// <summary>
    /// Paths relative to Output, in the order taken. A picture that fails is not listed.
    /// </summary>
    public List<string> Captured { get; } = new();

    /// <summary>Runs as each picture is taken, with its path.</summary>
    public Action<string>? OnCapture { get; set; }

    public StringWriter Lines { get; } = new();

    /// <summary>Runs the catalogue to its end, a frame and a step at a time, as the window does.</summary>
    public CatalogueRunner Run(CatalogueList list, IReadOnlyList<string>? patterns = null, string? serverData = null, double seconds = 120)
    {
        // Null patterns become an empty list, which picks every state.
        var runner = new CatalogueRunner(Host, list, new CatalogueSettings
        {
            OutputDirectory = Output,
            Patterns = patterns ?? [],
            ServerDataFolder = serverData,
            StartupFrames = 3,
            Output = Lines,
        }, new FakeCamera(this));
        // The limit is in real time and covers the whole run, so a runner that never finishes
        // fails with its output so far instead of hanging the tests. The host ticks before each
        // step, so the runner sees the frame just played.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!runner.IsDone)
        {
            Assert.True(watch.Elapsed.TotalSeconds < seconds, "the catalogue did not end; so far:\n" + Lines);
            Host.Tick();
            runner.Step();
        }
        return runner;
    }

    public void Dispose()
    {
        // The statics are reset while the override still points at the private folder, and the
        // folder is deleted last. A file still in use only leaves a temporary folder behind.
        ClientStatics.ResetAll();
        LinkTap.Reset();
        EngineLog.ConsoleEnabled = true;
        AppPaths.Override = null;
        try
        {
            Directory.Delete(directory, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Writes a stand-in file; a state whose name says so gets a failed picture.</summary>
    private sealed class FakeCamera(CatalogueHarness harness) : ICatalogueCamera
    {
        public void Capture(string path, Action<string?> done)
        {
            // Reports the failure through the callback, as a message, and returns before the hook,
            // the file and the Captured entry.
            if (path.Contains("camera-fails", StringComparison.Ordinal))
            {
                done("the disk is full");
                return;
            }
            // The hook comes before the write, so a hook that throws leaves no picture.
            harness.OnCapture?.Invoke(path);
            File.WriteAllText(path, "picture");
            harness.Captured.Add(Path.GetRelativePath(harness.Output, path));
            done(null);
        }
    }
}

[Collection("Global")]
public class CatalogueRunnerTests
{
    /// <summary>
    /// The first assertion makes each use of this body a check that the runner cleaned up after the
    /// state before it, failed ones included.
    /// </summary>
    private static IEnumerator Box(CatalogueContext c)
    {
        Assert.Empty(c.UI.PopupStack); // the state before was taken down
        UIManager.MessageBox(c.Text(LocalizationConstanceId.message_box_notification_popup_title), c.Language.ToString(), true, null);
        yield return c.WaitForPopup(UIPopupConstanceId.UIMessageBoxPopup);
    }

    private static IEnumerator Throws(CatalogueContext c)
    {
        // Leaves the loading overlay up and throws two frames later, so the failure comes in the
        // middle of a state and the clean-up has something to remove.
        UIManager.ShowLoading(true, "left up by a failing state");
        yield return c.WaitFrames(2);
        throw new InvalidOperationException("the screen is not built yet");
    }

    private static IEnumerator NeverReady(CatalogueContext c)
    {
        // The limit and the description both return in the failure text: "waited 0.3 s for a reply
        // that never comes".
        yield return c.WaitUntil(() => false, 0.3, "a reply that never comes");
    }

    private static IEnumerator YieldsAString(CatalogueContext c)
    {
        // A string is not something the runner can wait for, so the state has to fail with the
        // name of the type.
        yield return "soon";
    }

    private static IEnumerator MissingPopup(CatalogueContext c)
    {
        c.ShowPopup("UINoSuchPopup");
        yield break;
    }

    private static IEnumerator LogsAnException(CatalogueContext c)
    {
        // Logging does not interrupt the coroutine: the state ends normally and its picture is
        // taken, yet it has to count as failed.
        EngineLog.Exception(new InvalidOperationException("a row without data"), "List cell failed");
        yield break;
    }

    private static IEnumerator Nested(CatalogueContext c)
    {
        // A yielded coroutine runs to its end before this one goes on. The floating message shown
        // last is still up when the state ends, which tests the final clean-up.
        yield return Box(c);
        yield return c.WaitSeconds(0.5);
        yield return null;
        c.UI.uiMessageFloatController!.Show("after the box");
    }

    [Fact]
    public void Failing_states_are_reported_and_the_run_goes_on_in_both_languages()
    {
        // Edition 1 is DIZuvo, so the state limited to RIZoza is left out and the one limited to
        // DIZuvo runs.
        using var h = new CatalogueHarness(["--edition", "1"]);
        var list = new CatalogueList();
        list.Add("UIMessageBoxPopup", "first", Box);
        list.Add("Broken", "throws", Throws);
        list.Add("Broken", "times-out", NeverReady);
        list.Add("Broken", "odd-yield", YieldsAString);
        list.Add("Broken", "missing-popup", MissingPopup);
        list.Add("Broken", "camera-fails", Box);
        list.Add("Broken", "logs-exception", LogsAnException);
        list.Add("OnlyFirstEdition", "skipped", Box, ChineseChessSkinType.RIZoza);
        list.Add("UIMessageBoxPopup", "last", Nested, ChineseChessSkinType.DIZuvo);
        // The space makes registration refuse this name, so it fails once for the run and not once
        // for each language.
        list.Add("Bad Name", "x", Box);

        var runner = h.Run(list);

        Assert.Equal(ChineseChessSkinType.DIZuvo, runner.Edition);
        // Three states in two languages give six pictures. "logs-exception" is registered under
        // Broken, the other two under UIMessageBoxPopup.
        var expected = new[] { "first", "logs-exception", "last" }
            .SelectMany(_ => new[] { "en", "vi" }, (state, lang) => Path.Combine("edition-1", lang, (state == "logs-exception" ? "Broken." : "UIMessageBoxPopup.") + state + ".png"));
        Assert.Equal(expected.Order(), h.Captured.Order());

        // Single also checks that each state has exactly one result for each language.
        string Failure(string id, SystemLanguage language) => runner.Results.Single(r => r.Id == id && r.Language == language).Failure!;
        foreach (var language in new[] { SystemLanguage.English, SystemLanguage.Vietnamese })
        {
            Assert.Contains("the screen is not built yet", Failure("Broken.throws", language));
            Assert.Contains("waited 0.3 s for a reply that never comes", Failure("Broken.times-out", language));
            Assert.Contains("yielded String", Failure("Broken.odd-yield", language));
            Assert.Contains("\"UINoSuchPopup\" could not be shown", Failure("Broken.missing-popup", language));
            Assert.Contains("the disk is full", Failure("Broken.camera-fails", language));
            Assert.Contains("a row without data", Failure("Broken.logs-exception", language));
            Assert.NotNull(runner.Results.Single(r => r.Id == "Broken.logs-exception" && r.Language == language).Picture);
        }
        Assert.Contains(runner.Results, r => r.Failure!?.Contains("\"Bad Name\"") == true);
        // Six Broken states fail in both languages and the refused name once: 6 × 2 + 1 = 13.
        Assert.Equal(6 * 2 + 1, runner.FailedCount);
        Assert.DoesNotContain(runner.Results, r => r.Id == "OnlyFirstEdition.skipped");

        var summary = runner.Summary();
        Assert.Contains("edition 1: 6 pictures", summary);
        Assert.Contains("13 failed", summary);
        Assert.Contains("1 state(s) of the other edition only", summary);
        Assert.Contains("failed vi Broken.times-out", summary);
        // the last state was taken down too, overlay and banner included
        Assert.Empty(UIManager.Instance!.PopupStack);
        Assert.False(UIManager.IsShowingLoading);
        Assert.False(UIManager.Instance.uiMessageFloatController!.IsShowing);
    }

    [Fact]
    public void Each_language_pass_shows_its_own_texts_and_only_the_picked_states()
    {
        using var h = new CatalogueHarness([]);
        var seen = new List<(SystemLanguage, string)>();
        // Runs once for each language and checks that the context and the localization manager
        // agree on it.
        IEnumerator Record(CatalogueContext c)
        {
            seen.Add((c.Language, c.Text(LocalizationConstanceId.agree_btn)));
            Assert.Equal(c.Language, LocalizationManager.GetCurrentLanguage()!.SystemLanguage);
            yield break;
        }
        var list = new CatalogueList();
        list.Add("UIYesNoMessageBoxPopup", "sign-out", Record);
        list.Add("UIMessageBoxPopup", "other", Record);

        // The lower-case pattern still picks the first state and leaves out "other", so seen holds
        // two entries, English first.
        var runner = h.Run(list, patterns: ["uiyesno*"]);

        Assert.Equal(0, runner.FailedCount);
        Assert.Equal([(SystemLanguage.English, "OK"), (SystemLanguage.Vietnamese, "Đồng ý")], seen);
        Assert.Equal(2, runner.PictureCount);
    }

    [Fact]
    public void A_pattern_that_matches_no_state_fails_the_run()
    {
        using var h = new CatalogueHarness([]);
        var list = new CatalogueList();
        list.Add("UIMessageBoxPopup", "first", Box);
        // The pattern is spelt with one "s", so it matches nothing. The run has to say so, as an
        // empty result could pass for success.
        var runner = h.Run(list, patterns: ["UIMesageBox*"]);
        Assert.Equal(0, runner.PictureCount);
        Assert.Contains("no state matches \"UIMesageBox*\"", runner.Summary());
    }

    [Fact]
    public void A_state_longer_than_its_time_limit_fails_even_between_waits()
    {
        using var h = new CatalogueHarness([]);
        // Yields only single frames, so no wait with a limit of its own can end it. At 20 ms or
        // more a frame, the state's limit of 0.2 s is reached after about ten frames.
        IEnumerator Slow(CatalogueContext c)
        {
            while (true)
            {
                Thread.Sleep(20);
                yield return null;
            }
        }
        var list = new CatalogueList();
        list.Add(new CatalogueState("Slow", "state", Slow) { TimeoutSeconds = 0.2 });
        var runner = h.Run(list);
        Assert.Contains("took longer than 0.2 s", runner.Results.Single(r => r.Language == SystemLanguage.English).Failure);
    }
}
