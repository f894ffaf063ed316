using Microsoft.Xna.Framework.Audio;
using Platform;

namespace Desktop;

/// <summary>
/// Plays engine audio clips through MonoGame's sound effects. When there is no sound device, the engine falls
/// back to its silent backend (logged once) and everything goes on without sound.
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend
{
    private readonly Dictionary<string, SoundEffect?> _effects = new(StringComparer.Ordinal);
    private readonly List<Voice> _voices = [];

    public string Name => "monogame";

    /// <summary>Installs the backend when a sound device answers; otherwise leaves the engine silent.</summary>
    public static void Install(EngineHost host)
    {
        try
        {
            // Opening the device happens on the first sound effect; make it happen now, with one silent sample.
            using var probe = new SoundEffect(new byte[2], 22050, AudioChannels.Mono);
        }
        catch (Exception e) when (IsNoDevice(e))
        {
            Audio.FallBackToSilent(e.Message);
            return;
        }
        var backend = new MonoGameAudioBackend();
        Audio.UseBackend(backend);
        host.AddFrameStep(FramePhase.AfterFrame, backend.ReleaseFinished);
    }

    public IAudioVoice? Play(AudioClip clip, bool loop, float gain)
    {
        var effect = Load(clip);
        if (effect == null)
            return null;
        try
        {
            var instance = effect.CreateInstance();
            instance.IsLooped = loop;
            instance.Volume = Math.Clamp(gain, 0f, 1f);
            instance.Play();
            var voice = new Voice(instance);
            _voices.Add(voice);
            return voice;
        }
        catch (Exception e) when (IsNoDevice(e))
        {
            Audio.FallBackToSilent(e.Message);
            return Audio.Backend.Play(clip, loop, gain);
        }
        catch (InstancePlayLimitException)
        {
            EngineLog.Warning("Too many sounds at once; \"" + clip.Name + "\" was not played.");
            return null;
        }
    }

    private SoundEffect? Load(AudioClip clip)
    {
        if (_effects.TryGetValue(clip.FilePath, out var known))
            return known;
        SoundEffect? effect = null;
        try
        {
            effect = SoundEffect.FromFile(clip.FilePath);
        }
        catch (Exception e) when (IsNoDevice(e))
        {
            Audio.FallBackToSilent(e.Message);
            return null;
        }
        catch (Exception e)
        {
            // A damaged or unsupported file costs one log line and that sound, nothing else.
            EngineLog.Warning("Sound clip \"" + clip.Name + "\" could not be loaded from " + clip.FilePath + ": " + e.Message);
        }
        _effects[clip.FilePath] = effect;
        return effect;
    }

    /// <summary>Once a frame: hand finished voices' device resources back.</summary>
    private void ReleaseFinished()
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Finished)
            {
                v.Dispose();
                _voices.RemoveAt(i);
            }
        }
    }

    private static bool IsNoDevice(Exception e) =>
        e is NoAudioHardwareException or DllNotFoundException or TypeInitializationException { InnerException: NoAudioHardwareException or DllNotFoundException };

    private sealed class Voice : IAudioVoice, IDisposable
    {
        private readonly SoundEffectInstance _instance;
        private bool _disposed;

        public Voice(SoundEffectInstance instance) => _instance = instance;

        public bool Finished => _disposed || _instance.State == SoundState.Stopped;

        public bool IsPlaying => !_disposed && _instance.State == SoundState.Playing;

        public void SetGain(float gain)
        {
            if (!_disposed)
                _instance.Volume = Math.Clamp(gain, 0f, 1f);
        }

        public void Stop()
        {
            if (!_disposed)
                _instance.Stop();
        }

        public void Dispose()
        {
            if (_disposed)
                return;
            _disposed = true;
            _instance.Dispose();
        }
    }
}
