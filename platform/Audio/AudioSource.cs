namespace Platform;

/// <summary>
/// Plays one clip at a time through the backend, at its own volume times its output group's gain in the
/// mixer (re-read whenever the mixer changes). Stops when disabled or destroyed.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private IAudioVoice? _voice;
    private AudioMixer? _listening;
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public AudioOutputGroup OutputGroup { get; set; } = AudioOutputGroup.Sound;

    /// <summary>The source's own linear volume, 0..1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            ApplyGain();
        }
    }

    public bool IsPlaying => _voice is { IsPlaying: true };

    /// <summary>Plays <see cref="Clip"/> from its start (a clip already playing restarts).</summary>
    public void Play()
    {
        StopVoice();
        if (Clip == null || !IsActiveAndEnabled) return;
        try
        {
            _voice = Audio.Backend.Play(Clip, Loop, CurrentGain());
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A sound device that gives up mid-run must not take the game with it.
            Audio.FallBackToSilent(e.Message);
            _voice = Audio.Backend.Play(Clip, Loop, CurrentGain());
        }
        if (_listening == null)
        {
            _listening = Audio.Mixer;
            _listening.Changed += ApplyGain;
        }
    }

    public void Stop() => StopVoice();

    protected override void OnCopied(Behaviour original)
    {
        _voice = null;
        _listening = null;
    }

    protected override void OnDisabled()
    {
        StopVoice();
        if (_listening != null) _listening.Changed -= ApplyGain;
        _listening = null;
    }

    private float CurrentGain() => _volume * Audio.Mixer.GainOf(OutputGroup);

    private void ApplyGain() => _voice?.SetGain(CurrentGain());

    private void StopVoice()
    {
        var voice = _voice;
        _voice = null;
        voice?.Stop();
    }
}
