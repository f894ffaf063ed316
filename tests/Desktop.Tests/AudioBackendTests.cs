/*
 * Plays a clip through the MonoGame audio backend on a headless host, follows its voice from start
 * to stop, and then tries a file that is not audio.
 */
using Platform;

namespace Desktop.Tests;

[Collection("Global")]
public class AudioBackendTests
{
    [Fact]
    public void Plays_clips_through_a_sound_device_and_reports_their_state()
    {
        // OpenAL's file-writing driver stands in for a sound card; it must be chosen before OpenAL loads.
        var dir = Directory.CreateTempSubdirectory("xq-audio");
        var output = Path.Combine(dir.FullName, "out.wav");
        var conf = Path.Combine(dir.FullName, "alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={output}\n");
        // OpenAL is native code, and on Unix a change made through .NET's own Environment class
        // does not reach native readers.
        NativeEnvironment.Set("ALSOFT_CONF", conf);
        NativeEnvironment.Set("ALSOFT_DRIVERS", "wave");
        try
        {
            // The backend and the clips are static, so they are cleared before the test and again
            // after it.
            Audio.Reset();
            AudioClips.Reset();
            var host = new HeadlessHost();
            MonoGameAudioBackend.Install(host);
            Assert.IsType<MonoGameAudioBackend>(Audio.Backend);

            var clip = AudioClips.Load("win");
            Assert.NotNull(clip);
            // Looping keeps a short clip from running out before IsPlaying is checked.
            var voice = Audio.Backend.Play(clip!, loop: true, gain: 0.5f);
            Assert.NotNull(voice);
            Assert.True(voice!.IsPlaying);
            voice.SetGain(2f); // clamped, not thrown
            voice.Stop();
            Assert.False(voice.IsPlaying);
            host.Tick(); // releases the finished voice

            var broken = Path.Combine(dir.FullName, "broken.wav");
            File.WriteAllText(broken, "not a wave file");
            // A file that cannot be decoded gives no voice instead of an exception.
            Assert.Null(Audio.Backend.Play(new AudioClip("broken", broken), false, 1f));
        }
        finally
        {
            Audio.Reset();
            AudioClips.Reset();
            dir.Delete(recursive: true);
        }
    }
}
