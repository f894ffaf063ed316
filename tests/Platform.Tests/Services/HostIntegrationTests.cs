/*
 * Runs engine services inside a headless host and checks the order in which a frame does its work.
 * Tick advances a number of frames and Run a number of real seconds at 60 frames a second, so
 * frame numbers in the expected logs can be worked out by hand. Within a frame, posted work comes
 * first, then the behaviours' frame calls, then due scheduled calls, then waiting coroutines.
 * Probe and StartsInFrame record that order in their logs, and RecordingBackend records what audio
 * sources ask for. The services are static and are reset around each test.
 */
using System.Collections;
using System.Numerics;

namespace Platform.Tests.Services;

/// <summary>Tweens, coroutines, posts and audio as behaviours meet them inside a headless host.</summary>
[Collection("Global")]
public sealed class HostIntegrationTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly HeadlessHost _host;

    /// <summary>
    /// The paths are redirected before the reset, and the host is created last so that the reset
    /// cannot undo what it sets up.
    /// </summary>
    public HostIntegrationTests()
    {
        AppPaths.Override = _dir.Path;
        EngineServices.Reset();
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        EngineServices.Reset();
        AppPaths.Override = null;
        _dir.Dispose();
    }

    /// <summary>
    /// Logs its frame calls next to whatever its routine logs, so one list shows how the two
    /// interleave.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public readonly List<string> Log = new();
        public Func<Probe, IEnumerator>? Routine;
        public CoroutineHandle? Handle;

        protected override void OnFrame() => Log.Add("frame " + Time.FrameCount);

        /// <summary>
        /// Routine must be set before this call. The handle is kept so that a test can ask later
        /// whether the routine still runs.
        /// </summary>
        public void Begin() => Handle = StartCoroutine(Routine!(this));
    }

    private Probe NewProbe(Func<Probe, IEnumerator> routine, Node? parent = null)
    {
        var node = new Node("Probe", parent ?? _host.Scene.Root);
        // The callback hands over the routine without starting it; a test calls Begin at the frame
        // it wants.
        return node.AddBehaviour<Probe>(p => p.Routine = routine);
    }

    [Fact]
    public void Node_tweens_advance_with_frames_and_stop_when_the_node_is_destroyed()
    {
        var node = new Node("Panel", _host.Scene.Root);
        node.AnchorMoveTo(new Vector2(100, -50), 0.5).SetEase(Ease.Linear);
        node.ScaleTo(2f, 1).SetEase(Ease.Linear);
        // After half a second the move is complete, while the linear scale from 1 to 2 is halfway
        // at 1.5. That second tween is why the node still counts as tweening.
        _host.Run(0.5);
        Assert.Equal(new Vector2(100, -50), node.AnchoredPosition);
        Assert.Equal(1.5f, node.LocalScale.X, 3);
        Assert.True(Tweens.IsTweening(node));

        node.Destroy();
        // The tweens of a destroyed node are gone by the end of the next frame.
        _host.Tick();
        Assert.False(Tweens.IsTweening(node));
    }

    [Fact]
    public void Under_time_scale_zero_only_tweens_that_ignore_it_move()
    {
        var group = new Node("Group", _host.Scene.Root).AddBehaviour<CanvasGroup>();
        var image = new Node("Image", _host.Scene.Root).AddBehaviour<Image>();
        group.FadeTo(0, 1).SetIgnoreTimeScale();
        image.FadeTo(0, 1);
        Time.TimeScale = 0;
        // Run counts real time, so a full second passes for the first tween while game time stands
        // still.
        _host.Run(1);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(1f, image.Alpha);
        // The image's tween is still alive, merely held at its start, so there is one to kill.
        Assert.Equal(1, image.KillTweens());
    }

    [Fact]
    public void Widget_shortcuts_fill_slide_and_count()
    {
        var image = new Node("Ring", _host.Scene.Root).AddBehaviour<Image>();
        image.Type = ImageType.Filled;
        image.FillAmount = 0;
        var slider = new Node("Slider", _host.Scene.Root).AddBehaviour<Slider>();
        var heard = new List<float>();
        slider.OnValueChanged += heard.Add;
        var shown = new List<string>();
        // The loop is endless and turns back at each end: 0 to 1 by 0.5 s, then down again, so at
        // 0.75 s it is at 0.5.
        image.FillTo(1, 0.5).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        slider.SliderTo(1, 0.25);
        // The invariant culture fixes the comma as separator on any machine. Ten units spread over
        // 30 frames let 1,200 be seen on the way.
        image.CountTo(1195, 1205, 0.5, shown.Add, v => v.ToString("N0", System.Globalization.CultureInfo.InvariantCulture));
        _host.Run(0.75);
        Assert.Equal(0.5f, image.FillAmount, 2);
        Assert.Equal(1f, slider.Value);
        // More than one value shows that the slider reports its steps, not just the end.
        Assert.True(heard.Count > 1);
        Assert.Equal("1,205", shown[^1]);
        Assert.Contains("1,200", shown);

        image.Node.Destroy(); // the fill loop and the counter belong to the image
        _host.Tick();
        // The slider's tween ended at 0.25 s, so after the image is gone none may remain.
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Coroutine_frame_waits_resume_on_the_next_frame_after_the_frame_calls()
    {
        var probe = NewProbe(p => Frames(p));
        static IEnumerator Frames(Probe p)
        {
            p.Log.Add("start " + Time.FrameCount);
            yield return null;
            p.Log.Add("resumed " + Time.FrameCount);
        }

        _host.Tick(); // frame 1
        probe.Begin();
        // Begin has already logged "start 1" by running to the first yield. In frame 2 the frame
        // call is logged before the routine resumes.
        _host.Tick(2);
        Assert.Equal(new[] { "frame 1", "start 1", "frame 2", "resumed 2", "frame 3" }, probe.Log);
    }

    private sealed class StartsInFrame : Behaviour
    {
        public readonly List<string> Log = new();

        protected override void OnFrame()
        {
            // Starts the work once, in frame 2; otherwise each frame would add more entries.
            if (Time.FrameCount != 2) return;
            // Coroutines and scheduled calls are processed later in this same frame, so a zero
            // wait could end at once. It must last until frame 3 instead.
            StartCoroutine(ZeroWait());
            ScheduleCall(0, () => Log.Add("call " + Time.FrameCount));
        }

        private IEnumerator ZeroWait()
        {
            yield return new WaitSeconds(0);
            Log.Add("wait " + Time.FrameCount);
        }
    }

    [Fact]
    public void Zero_second_waits_and_delays_begun_in_a_frame_call_end_on_the_next_frame()
    {
        var b = new Node("Starter", _host.Scene.Root).AddBehaviour<StartsInFrame>();
        _host.Tick(4);
        // The call was scheduled after the coroutine began, yet it runs first, as due calls
        // precede coroutines in a frame.
        Assert.Equal(new[] { "call 3", "wait 3" }, b.Log);
    }

    [Fact]
    public void Coroutine_waits_under_time_scale_zero_and_wait_until()
    {
        var flag = false;
        var probe = NewProbe(p => Waits(p));
        IEnumerator Waits(Probe p)
        {
            yield return new WaitSecondsUnscaled(0.5);
            p.Log.Add("unscaled " + Time.FrameCount);
            yield return new WaitSeconds(0.5);
            p.Log.Add("scaled " + Time.FrameCount);
            yield return new WaitUntil(() => flag);
            p.Log.Add("until " + Time.FrameCount);
        }

        probe.Begin();
        Time.TimeScale = 0;
        // Half a second is 30 frames, and the unscaled wait ends on the last of them despite the
        // stopped game time.
        _host.Run(0.5);
        Assert.Contains("unscaled 30", probe.Log);
        _host.Run(2);
        // StartsWith is needed because "unscaled 30" also contains the word "scaled".
        Assert.DoesNotContain(probe.Log, l => l.StartsWith("scaled", StringComparison.Ordinal));
        Time.TimeScale = 2;
        // Frame 150 has passed. At double speed, 15 more frames give the 0.5 s of game time, so
        // the wait ends in frame 165.
        _host.Run(0.25);
        Assert.Contains("scaled 165", probe.Log);
        _host.Tick(3);
        flag = true;
        // Three frames with the flag down lead to 168, and the condition is first found true in
        // 169.
        _host.Tick();
        Assert.Contains("until 169", probe.Log);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("hide parent")]
    [InlineData("destroy")]
    public void Coroutines_and_scheduled_calls_stop_with_their_behaviour(string how)
    {
        var parent = new Node("Parent", _host.Scene.Root);
        var probe = NewProbe(p => Forever(p), parent);
        static IEnumerator Forever(Probe p)
        {
            while (true)
            {
                p.Log.Add("tick");
                yield return null;
            }
        }

        probe.Begin();
        // Due at 0.5 s, so it is still pending when the behaviour stops after one frame.
        var call = probe.ScheduleCall(0.5, () => probe.Log.Add("call"));
        _host.Tick();
        switch (how)
        {
            case "disable": probe.Enabled = false; break;
            // The probe itself stays enabled here; being inactive through its parent has to stop
            // its work as well.
            case "hide parent": parent.SetActive(false); break;
            default: probe.Node.Destroy(); break;
        }
        _host.Tick();
        Assert.False(probe.Handle!.IsRunning);
        Assert.False(call.IsPending);
        var count = probe.Log.Count(l => l == "tick");
        // Waking the behaviour must not revive old work. A destroyed node is left alone, and for
        // the other two cases one of these settings already holds.
        if (how != "destroy")
        {
            probe.Enabled = true;
            parent.SetActive(true);
        }
        // One second goes past the 0.5 s at which the scheduled call would have run.
        _host.Run(1);
        Assert.Equal(count, probe.Log.Count(l => l == "tick"));
        Assert.DoesNotContain("call", probe.Log);
    }

    [Fact]
    public void A_coroutine_on_an_inactive_behaviour_is_refused()
    {
        var node = new Node("Hidden", _host.Scene.Root);
        node.SetActive(false);
        var probe = node.AddBehaviour<Probe>();
        var ran = false;
        IEnumerator Run()
        {
            ran = true;
            yield break;
        }

        using var log = EngineLog.Capture();
        // A refused start still returns a handle, one that is not running, and the routine does
        // not even reach its first statement.
        Assert.False(probe.StartCoroutine(Run()).IsRunning);
        Assert.False(ran);
        Assert.True(log.Contains(LogLevel.Warning, "not active"));
    }

    [Fact]
    public void Worker_posts_run_on_the_host_thread_before_the_frame_calls()
    {
        // The routine is never begun; the probe is here for its log of frame calls.
        var probe = NewProbe(_ => Empty());
        static IEnumerator Empty()
        {
            yield break;
        }

        var hostThread = Environment.CurrentManagedThreadId;
        var ranOn = -1;
        var worker = new Thread(() => MainThread.Post(() =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            probe.Log.Add("posted");
        }));
        worker.Start();
        // Joining makes sure the post is queued before the frame starts, so the result does not
        // depend on timing.
        worker.Join();
        _host.Tick();
        Assert.Equal(hostThread, ranOn);
        Assert.Equal(new[] { "posted", "frame 1" }, probe.Log);
    }

    [Fact]
    public void Quitting_saves_the_preferences_and_device_quit_reaches_the_host()
    {
        // Nothing saves explicitly here. Quitting has to write the file, since the reset below
        // drops the value held in memory.
        Preferences.SetInt("Level", 3);
        Device.Quit();
        Assert.True(_host.HasQuit);
        Preferences.Reset();
        Assert.Equal(3, Preferences.GetInt("Level"));
    }

    /// <summary>
    /// Plays nothing and keeps a voice for each Play call, so a test can read the gain and the stop
    /// that reached it. A voice does not end by itself; it counts as playing until Stop is called.
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<Voice> Voices = new();
        public string Name => "recording";

        public IAudioVoice Play(AudioClip clip, bool loop, float gain)
        {
            var v = new Voice { Gain = gain, Clip = clip };
            Voices.Add(v);
            return v;
        }

        public sealed class Voice : IAudioVoice
        {
            public AudioClip? Clip;
            public float Gain;
            public bool Stopped;
            public bool IsPlaying => !Stopped;
            public void SetGain(float gain) => Gain = gain;
            public void Stop() => Stopped = true;
        }
    }

    [Fact]
    public void Audio_source_plays_at_its_group_gain_follows_the_mixer_and_stops_when_disabled()
    {
        var backend = new RecordingBackend();
        Audio.UseBackend(backend);
        var source = new Node("Music", _host.Scene.Root).AddBehaviour<AudioSource>();
        // The file is never created; the recording backend does not open it.
        source.Clip = new AudioClip("theme", _dir.File("theme.wav"));
        source.OutputGroup = AudioOutputGroup.Music;
        source.Volume = 0.5f;
        Audio.Mixer.SetFloat(AudioMixer.MusicValue, -20);
        source.Play();
        // Source volume times group gain: 0.5 * 10^(-20 / 20) = 0.05.
        Assert.Equal(0.05f, backend.Voices[0].Gain, 4);
        // A mixer change reaches a voice that is already playing. Zero gain mutes the voice
        // without ending it.
        Audio.Mixer.SetFloat(AudioMixer.MasterValue, AudioMixer.MinDecibels);
        Assert.Equal(0f, backend.Voices[0].Gain);
        Assert.True(source.IsPlaying);
        source.Enabled = false;
        Assert.True(backend.Voices[0].Stopped);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Silent_backend_plays_for_the_clips_length_in_frame_time_and_loops_until_stopped()
    {
        var source = new Node("Sound", _host.Scene.Root).AddBehaviour<AudioSource>();
        // The length is given because no such file exists to read it from.
        source.Clip = new AudioClip("tap", _dir.File("tap.wav"), length: 0.5);
        source.Play();
        _host.Run(0.4);
        Assert.True(source.IsPlaying);
        // 0.6 s have now passed, more than the clip's 0.5 s.
        _host.Run(0.2);
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play();
        // Three seconds are six times the clip's length, so without looping it would have ended.
        _host.Run(3);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void The_generated_clips_in_assets_load_with_their_length()
    {
        var clip = AudioClips.Load("click");
        Assert.NotNull(clip);
        // The lower bound also rules out 0, the length a clip gets when its file cannot be read.
        Assert.InRange(clip!.Length, 0.01, 5);
    }

    [Fact]
    public void Clips_load_by_name_and_names_that_are_paths_are_refused()
    {
        var sounds = Directory.CreateDirectory(_dir.File("sounds")).FullName;
        File.WriteAllBytes(Path.Combine(sounds, "Tap-01.wav"), new byte[44]);
        // Lies one folder above the clips, where "../secret" would lead if names were joined to
        // the folder unchecked.
        File.WriteAllBytes(_dir.File("secret.wav"), new byte[44]);
        AudioClips.Folder = sounds;
        using var log = EngineLog.Capture();
        Assert.Equal("Tap-01", AudioClips.Load("Tap-01")!.Name);
        // The second load returns the same object, so clips are cached by name.
        Assert.Same(AudioClips.Load("Tap-01"), AudioClips.Load("Tap-01"));
        Assert.Null(AudioClips.Load("Missing"));
        Assert.Null(AudioClips.Load("../secret"));
        Assert.True(log.Contains(LogLevel.Warning, "Missing"));
        // Failed loads leave nothing behind, and the file outside the folder is not listed.
        Assert.Single(AudioClips.LoadAll());
    }
}
