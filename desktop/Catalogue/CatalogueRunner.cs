using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Common;
using Networking;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;

namespace Desktop.Catalogue;

/// <summary>Takes the picture of the frame that has just run; <c>done</c> gets null, or why there is no picture.</summary>
public interface ICatalogueCamera
{
    void Capture(string path, Action<string?> done);
}

/// <summary>What became of one state in one language: its picture, or why it has none.</summary>
public sealed record CatalogueResult(string Id, string Screen, SystemLanguage? Language, string? Picture, string? Failure, IReadOnlyList<string> Notes)
{
    public bool Failed => Failure != null;
}

/// <summary>Where the pictures go and which states to take.</summary>
public sealed class CatalogueSettings
{
    public required string OutputDirectory { get; init; }

    /// <summary><c>--only</c> patterns; empty takes every state.</summary>
    public IReadOnlyList<string> Patterns { get; init; } = [];

    /// <summary>The stand-in server's data folder (seeded passwords), when known.</summary>
    public string? ServerDataFolder { get; init; }

    public IReadOnlyList<SystemLanguage> Languages { get; init; } = CatalogueNames.Languages;

    /// <summary>Frames the client runs after start-up before the first state.</summary>
    public int StartupFrames { get; init; } = 30;

    /// <summary>Progress and summary lines.</summary>
    public TextWriter Output { get; init; } = Console.Out;
}

/// <summary>
/// Walks the catalogue inside the running client, one step a frame: for every language and state it arranges the
/// client, lets it settle, takes the picture and resets the screens. A state that throws, times out or cannot be
/// pictured is reported and the run goes on.
/// </summary>
public sealed class CatalogueRunner
{
    private const double CaptureTimeoutSeconds = 10;
    private const double StartupQuietSeconds = 10;
    private const int QuietFrames = 10;
    private const double AnswerSeconds = 5;
    private const int MaxResetFrames = 60;

    private enum Phase { Starting, Arranging, Answering, Settling, Capturing, Resetting, Finished }

    private readonly CatalogueSettings settings;
    private readonly ICatalogueCamera camera;
    private readonly IReadOnlyList<CatalogueState> states;
    private readonly CatalogueSession session;
    private readonly List<CatalogueResult> results = new();
    private readonly Queue<(CatalogueState State, SystemLanguage Language)> jobs = new();
    private readonly Stack<IEnumerator> stack = new();
    private readonly List<string> stateNotes = new();
    private readonly Stopwatch runClock = new();
    private readonly Stopwatch stateClock = new();
    private readonly Stopwatch waitClock = new();

    private Phase phase = Phase.Starting;
    private int frames;
    private ChineseChessSkinType edition;
    private int skipped;
    private int quietFrames;

    private (CatalogueState State, SystemLanguage Language) job;
    private LogCapture? log;
    private string? picture;
    private FramesWait? framesWait;
    private int framesLeft;
    private ConditionWait? conditionWait;
    private double waitEngineStart;
    private double secondsDue = -1;
    private CoroutineHandle? handleWait;
    private bool captured;
    private string? captureFailure;

    public CatalogueRunner(EngineHost host, CatalogueList list, CatalogueSettings settings, ICatalogueCamera camera)
    {
        this.settings = settings;
        this.camera = camera;
        session = new CatalogueSession(host, settings.ServerDataFolder);
        states = list.States;
        foreach (var problem in list.Problems)
            results.Add(new CatalogueResult("(registration)", "", null, null, problem, []));
        if (settings.Patterns.Count > 0 && !states.Any(s => CatalogueNames.Matches(settings.Patterns, s)))
            results.Add(new CatalogueResult("(filter)", "", null, null, $"no state matches \"{string.Join(",", settings.Patterns)}\"", []));
        runClock.Start();
    }

    public bool IsDone => phase == Phase.Finished;

    public IReadOnlyList<CatalogueResult> Results => results;

    public int FailedCount => results.Count(r => r.Failed);

    public int PictureCount => results.Count(r => r.Picture != null);

    public ChineseChessSkinType Edition => edition;

    /// <summary>Raised once, after the last state and the summary.</summary>
    public event Action? Finished;

    /// <summary>Runs after every engine frame of the host.</summary>
    public void Step()
    {
        try
        {
            StepPhase();
        }
        catch (Exception e)
        {
            // a fault of the walk itself, not of a state: end the state rather than the run
            if (phase is Phase.Arranging or Phase.Answering or Phase.Settling or Phase.Capturing)
                FailState("the catalogue failed: " + e.Message);
            else
            {
                results.Add(new CatalogueResult("(catalogue)", "", null, null, e.ToString(), []));
                Finish();
            }
        }
    }

    private void StepPhase()
    {
        frames++;
        switch (phase)
        {
            case Phase.Starting:
                if (ClientReady())
                {
                    BuildJobs();
                    StartReset();
                }
                break;
            case Phase.Arranging:
                Advance();
                break;
            case Phase.Answering:
                AwaitAnswers();
                break;
            case Phase.Settling:
                if (--framesLeft <= 0)
                    StartCapture();
                break;
            case Phase.Capturing:
                if (captured)
                    EndState();
                else if (stateClock.Elapsed.TotalSeconds > job.State.TimeoutSeconds + CaptureTimeoutSeconds)
                    FailState("the picture was not taken");
                break;
            case Phase.Resetting:
                if (ResetDone())
                    NextJob();
                break;
        }
    }

    // ---- start ----

    private bool ClientReady()
    {
        // let the start-up's own requests finish, so that their replies do not land in the first state; a reply
        // may send the next request at once, so the link must stay quiet for a few frames running
        quietFrames = NetworkingPeer.PendingCount == 0 && NetworkingPeer.QueuedCount == 0 ? quietFrames + 1 : 0;
        if (frames < settings.StartupFrames || !GameManager.IsExists || UIManager.Instance == null)
            return false;
        return quietFrames >= QuietFrames || runClock.Elapsed.TotalSeconds > StartupQuietSeconds;
    }

    private void BuildJobs()
    {
        edition = GameManager.Instance?.ConfigGame?.ChineseChessSkinType ?? ChineseChessSkinType.RIZoza;
        var picked = states.Where(s => CatalogueNames.Matches(settings.Patterns, s)).ToList();
        skipped = picked.Count(s => !s.AppliesTo(edition));
        foreach (var language in settings.Languages)
            foreach (var state in picked.Where(s => s.AppliesTo(edition)))
                jobs.Enqueue((state, language));
        settings.Output.WriteLine($"catalogue: edition {(int)edition}, {jobs.Count} pictures to take into {Path.Combine(settings.OutputDirectory, CatalogueNames.EditionFolder(edition))}");
    }

    // ---- one state ----

    private void NextJob()
    {
        if (!jobs.TryDequeue(out job))
        {
            Finish();
            return;
        }
        // Stored as the player's choice too: a state that signs in again restarts the loading screen, which
        // settles the stored language, and the picture must keep the state's language.
        UILoadingView.LANGUAGE_ID = (int)job.Language;
        if (LocalizationManager.GetCurrentLanguage()?.SystemLanguage != job.Language)
            LocalizationManager.ChooseLanguage(job.Language);
        log = EngineLog.Capture();
        stateNotes.Clear();
        picture = null;
        stack.Clear();
        stateClock.Restart();
        var context = new CatalogueContext(session, job.State, job.Language, edition);
        IEnumerator? routine;
        try
        {
            routine = job.State.Arrange(context);
        }
        catch (Exception e)
        {
            FailState(Describe(e));
            return;
        }
        if (routine != null)
            stack.Push(routine);
        phase = Phase.Arranging;
        Advance();
    }

    /// <summary>Runs the arrangement until it waits; a nested coroutine runs in place, as the engine's do.</summary>
    private void Advance()
    {
        if (stateClock.Elapsed.TotalSeconds > job.State.TimeoutSeconds)
        {
            FailState($"took longer than {job.State.TimeoutSeconds.ToString(CultureInfo.InvariantCulture)} s");
            return;
        }
        while (true)
        {
            if (!WaitOver())
                return;
            if (stack.Count == 0)
            {
                phase = Phase.Answering;
                waitClock.Restart();
                waitEngineStart = Time.UnscaledTimeSinceStart;
                AwaitAnswers();
                return;
            }
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                FailState(Describe(e));
                return;
            }
            if (!moved)
            {
                (stack.Pop() as IDisposable)?.Dispose();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    framesWait = new FramesWait(1);
                    framesLeft = 1;
                    return;
                case IEnumerator nested:
                    stack.Push(nested);
                    break;
                case FramesWait f:
                    framesWait = f;
                    framesLeft = f.Frames;
                    return;
                case ConditionWait c:
                    conditionWait = c;
                    waitClock.Restart();
                    waitEngineStart = Time.UnscaledTimeSinceStart;
                    break; // checked at once: a condition that already holds costs no frame
                case WaitSeconds w:
                    secondsDue = Time.TimeSinceStart + w.Seconds;
                    return;
                case CoroutineHandle h:
                    handleWait = h;
                    return;
                default:
                    FailState($"yielded {top.Current.GetType().Name}, which the catalogue cannot wait for");
                    return;
            }
        }
    }

    /// <summary>
    /// The requests the arrangement left (a screen asking for its lists) get their replies before the picture;
    /// a link that stays busy is noted, and the picture taken anyway.
    /// </summary>
    private void AwaitAnswers()
    {
        var quiet = NetworkingPeer.PendingCount == 0 && NetworkingPeer.QueuedCount == 0;
        if (!quiet && waitClock.Elapsed.TotalSeconds <= AnswerSeconds)
        {
            KeepToRealTime();
            return;
        }
        if (!quiet)
            stateNotes.Add($"requests still unanswered after {AnswerSeconds.ToString(CultureInfo.InvariantCulture)} s");
        phase = Phase.Settling;
        framesLeft = Math.Max(1, job.State.SettleFrames);
    }

    /// <summary>Whether the current wait is over; counts it down otherwise. Fails the state on a time-out.</summary>
    private bool WaitOver()
    {
        if (framesWait != null)
        {
            if (--framesLeft > 0)
                return false;
            framesWait = null;
        }
        if (secondsDue >= 0)
        {
            if (Time.TimeSinceStart + 1e-9 < secondsDue)
                return false;
            secondsDue = -1;
        }
        if (handleWait != null)
        {
            if (handleWait.IsRunning)
                return false;
            handleWait = null;
        }
        if (conditionWait is { } c)
        {
            bool holds;
            try
            {
                holds = c.Condition();
            }
            catch (Exception e)
            {
                FailState($"the wait for {c.What} failed: {Describe(e)}");
                return false;
            }
            if (holds)
            {
                conditionWait = null;
                return true;
            }
            if (waitClock.Elapsed.TotalSeconds > c.Seconds)
            {
                FailState($"waited {c.Seconds.ToString(CultureInfo.InvariantCulture)} s for {c.What}");
                return false;
            }
            KeepToRealTime();
            return false;
        }
        return true;
    }

    /// <summary>Frames run unthrottled; while the client waits for the server, game time must not outrun real time.</summary>
    private void KeepToRealTime()
    {
        var ahead = Time.UnscaledTimeSinceStart - waitEngineStart - waitClock.Elapsed.TotalSeconds;
        if (ahead > 0)
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(ahead, 0.05)));
    }

    private void StartCapture()
    {
        picture = CatalogueNames.PicturePath(settings.OutputDirectory, edition, job.Language, job.State);
        captured = false;
        captureFailure = null;
        phase = Phase.Capturing;
        try
        {
            var dir = Path.GetDirectoryName(picture);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            if (File.Exists(picture))
                File.Delete(picture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FailState("the picture cannot be written: " + e.Message);
            return;
        }
        camera.Capture(picture, problem =>
        {
            captureFailure = problem;
            captured = true;
        });
    }

    private void EndState()
    {
        if (captureFailure != null)
        {
            FailState(captureFailure);
            return;
        }
        Conclude(picture, null);
    }

    private void FailState(string reason) => Conclude(null, reason);

    /// <summary>Ends the state: its screens hidden again (still inside its log), its result recorded and printed.</summary>
    private void Conclude(string? path, string? reason)
    {
        DisposeStack();
        try
        {
            ResetClient();
        }
        catch (Exception e)
        {
            reason ??= "hiding it again failed: " + Describe(e);
        }
        var notes = new List<string>(stateNotes);
        if (log != null)
        {
            // the picture stays for these: it shows what the fault did
            if (reason == null && log.Entries.FirstOrDefault(e => e.Level == LogLevel.Exception) is { Message: { } thrown })
                reason = "the client logged an exception: " + FirstLine(thrown);
            var errors = log.Entries.Where(e => e.Level == LogLevel.Error).ToList();
            if (errors.Count > 0)
                notes.Add($"{errors.Count} error(s) logged, first: {FirstLine(errors[0].Message)}");
            log.Dispose();
            log = null;
        }
        results.Add(new CatalogueResult(job.State.Id, job.State.Screen, job.Language, path, reason, notes));
        var lang = CatalogueNames.LanguageCode(job.Language);
        var took = stateClock.Elapsed.TotalSeconds.ToString("F1", CultureInfo.InvariantCulture);
        settings.Output.WriteLine(reason == null
            ? $"catalogue: {lang} {job.State.Id} ({took} s)"
            : $"catalogue: FAILED {lang} {job.State.Id}: {reason}");
        foreach (var note in notes)
            settings.Output.WriteLine("catalogue:   " + note);
        phase = Phase.Resetting;
        resetFrames = 0;
    }

    private void DisposeStack()
    {
        while (stack.Count > 0)
        {
            try
            {
                (stack.Pop() as IDisposable)?.Dispose();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, "Catalogue arrangement clean-up failed");
            }
        }
        framesWait = null;
        conditionWait = null;
        handleWait = null;
        secondsDue = -1;
    }

    // ---- between states ----

    private int resetFrames;

    private void StartReset()
    {
        phase = Phase.Resetting;
        resetFrames = 0;
        ResetClient();
    }

    private bool ResetDone()
    {
        resetFrames++;
        var popupsGone = UIManager.Instance?.PopupInstances.All(p => p.IsDestroyed || !p.Node.ActiveSelf) ?? true;
        return resetFrames >= 2 && (popupsGone || resetFrames >= MaxResetFrames);
    }

    /// <summary>Back to an empty stage: no popup, screen, overlay, banner or top message, no answer waiting.</summary>
    public static void ResetClient()
    {
        LinkTap.ClearAnswers();
        var manager = UIManager.Instance;
        if (manager == null)
            return;
        UIManager.HideAllPopup();
        UIManager.HideAllView();
        UIManager.ShowLoading(false);
        manager.uiMessageFloatController?.Hide();
        manager.uiMessageWarningFloatController?.Hide();
        if (manager.uiMessageTopFloatController is { msgTxt: { } text } top)
        {
            for (var i = 0; i < 64 && top.IsRunningMessage; i++)
                Tweens.KillAll(text, complete: true);
        }
    }

    // ---- end ----

    private void Finish()
    {
        if (phase == Phase.Finished)
            return;
        phase = Phase.Finished;
        runClock.Stop();
        ResetClient();
        settings.Output.WriteLine(Summary());
        Finished?.Invoke();
    }

    public string Summary()
    {
        var seconds = runClock.Elapsed.TotalSeconds.ToString("F1", CultureInfo.InvariantCulture);
        var lines = new List<string>
        {
            $"catalogue: edition {(int)edition}: {PictureCount} pictures in {seconds} s, {FailedCount} failed" +
            (skipped > 0 ? $", {skipped} state(s) of the other edition only" : ""),
        };
        foreach (var r in results.Where(r => r.Failed))
            lines.Add($"catalogue:   failed {(r.Language is { } l ? CatalogueNames.LanguageCode(l) + " " : "")}{r.Id}: {r.Failure}");
        return string.Join(Environment.NewLine, lines);
    }

    private static string Describe(Exception e) =>
        e is CatalogueException ? e.Message : e.GetType().Name + ": " + e.Message + " " + FirstLine(e.StackTrace?.TrimStart() ?? "");

    private static string FirstLine(string text)
    {
        var end = text.IndexOf('\n');
        return (end < 0 ? text : text[..end]).TrimEnd('\r');
    }
}
