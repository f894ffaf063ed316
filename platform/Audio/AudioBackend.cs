namespace Platform;

/// <summary>One playing sound of a backend.</summary>
public interface IAudioVoice
{
    bool IsPlaying { get; }
    void SetGain(float gain);
    void Stop();
}

/// <summary>Plays clips; the desktop host implements it over its sound device.</summary>
public interface IAudioBackend
{
    string Name { get; }

    /// <summary>Starts a clip at a linear gain; null when it cannot be played.</summary>
    IAudioVoice? Play(AudioClip clip, bool loop, float gain);
}

/// <summary>
/// Plays nothing but keeps time as if it did: a voice plays for the clip's length (a second when unknown) or,
/// looping, until stopped, so code that waits for sounds to end behaves as with a device.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private const double UnknownLength = 1.0;
    private readonly Func<double> _clock;

    /// <param name="clock">Seconds; the engine's unscaled frame clock by default, so headless frames move sounds on.</param>
    public SilentAudioBackend(Func<double>? clock = null) => _clock = clock ?? (static () => Time.UnscaledTimeSinceStart);

    public string Name => "silent";

    public IAudioVoice Play(AudioClip clip, bool loop, float gain)
    {
        var length = clip.Length > 0 ? clip.Length : UnknownLength;
        return new Voice(_clock, loop ? double.PositiveInfinity : _clock() + length);
    }

    private sealed class Voice : IAudioVoice
    {
        private readonly Func<double> _clock;
        private double _end;

        public Voice(Func<double> clock, double end)
        {
            _clock = clock;
            _end = end;
        }

        public bool IsPlaying => _clock() < _end;
        public void SetGain(float gain) { }
        public void Stop() => _end = double.NegativeInfinity;
    }
}

/// <summary>The process's sound output: the backend in use and the mixer.</summary>
public static class Audio
{
    private static bool _fallbackLogged;

    public static IAudioBackend Backend { get; private set; } = new SilentAudioBackend();

    public static AudioMixer Mixer { get; private set; } = new();

    public static bool IsSilent => Backend is SilentAudioBackend;

    public static void UseBackend(IAudioBackend backend) => Backend = backend ?? throw new ArgumentNullException(nameof(backend));

    /// <summary>The sound device failed: play silently from now on. Logged once per run.</summary>
    public static void FallBackToSilent(string reason)
    {
        if (Backend is not SilentAudioBackend) Backend = new SilentAudioBackend();
        if (_fallbackLogged) return;
        _fallbackLogged = true;
        EngineLog.Warning("No sound device (" + reason + "); the game runs without sound.");
    }

    /// <summary>Silent backend and a fresh mixer (tests).</summary>
    public static void Reset()
    {
        Backend = new SilentAudioBackend();
        Mixer = new AudioMixer();
        _fallbackLogged = false;
    }
}
