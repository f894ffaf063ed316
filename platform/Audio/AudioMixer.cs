namespace Platform;

public enum AudioOutputGroup
{
    Music,
    Sound,
}

/// <summary>
/// The mixer: exposed decibel parameters "MasterValue", "MusicValue" and "SoundValue" (clamped to -80..20 dB,
/// -80 dB being silence), and the two output groups they feed.
/// </summary>
public sealed class AudioMixer
{
    public const string MasterValue = "MasterValue";
    public const string MusicValue = "MusicValue";
    public const string SoundValue = "SoundValue";
    public const float MinDecibels = -80f;
    public const float MaxDecibels = 20f;

    private float _master;
    private float _music;
    private float _sound;

    /// <summary>Raised after a parameter changed; playing sources re-read their gain.</summary>
    public event Action? Changed;

    /// <summary>Sets an exposed parameter; false (and a warning) for an unknown name.</summary>
    public bool SetFloat(string name, float decibels)
    {
        if (float.IsNaN(decibels))
        {
            EngineLog.Warning("Mixer parameter \"" + name + "\" set to NaN; ignored.");
            return false;
        }
        var value = Math.Clamp(decibels, MinDecibels, MaxDecibels);
        switch (name)
        {
            case MasterValue: _master = value; break;
            case MusicValue: _music = value; break;
            case SoundValue: _sound = value; break;
            default:
                EngineLog.Warning("Mixer has no exposed parameter \"" + name + "\".");
                return false;
        }
        Changed?.Invoke();
        return true;
    }

    public bool GetFloat(string name, out float decibels)
    {
        switch (name)
        {
            case MasterValue: decibels = _master; return true;
            case MusicValue: decibels = _music; return true;
            case SoundValue: decibels = _sound; return true;
            default:
                decibels = 0;
                return false;
        }
    }

    /// <summary>The parameter's value in decibels (0 for an unknown name).</summary>
    public float GetFloat(string name) => GetFloat(name, out var v) ? v : 0f;

    /// <summary>Linear gain of an output group: master times the group's own level.</summary>
    public float GainOf(AudioOutputGroup group) =>
        ToGain(_master) * ToGain(group == AudioOutputGroup.Music ? _music : _sound);

    public static float ToGain(float decibels) =>
        decibels <= MinDecibels ? 0f : MathF.Pow(10f, decibels / 20f);
}
