/*
 * Tests volume levels, music switching and the pool of effect sources without producing sound. A
 * counting backend replaces the audio output and records each clip name and the voice it returned,
 * in the order of the Play calls. Tests end a sound by setting IsPlaying on a voice, then look at
 * the manager and the mixer to see how it reacted. A separate asset test checks that the named
 * clips exist on disk with plausible lengths.
 */
using Platform;
using Tavrin.MiniSound;

namespace Client.Tests.Foundation;

[Collection("Global")]
public sealed class SoundTests : IDisposable
{
    private readonly FoundationFixture fx = new();
    private readonly CountingBackend backend = new();

    private sealed class CountingBackend : IAudioBackend
    {
        public readonly List<string> Played = new();
        public readonly List<Voice> Voices = new();

        public string Name => "counting";

        /// <summary>
        /// Played and Voices grow together, so index n in both refers to the same Play call.
        /// </summary>
        public IAudioVoice? Play(AudioClip clip, bool loop, float gain)
        {
            Played.Add(clip.Name);
            var voice = new Voice();
            Voices.Add(voice);
            return voice;
        }

        public sealed class Voice : IAudioVoice
        {
            /// <summary>
            /// Starts as true and changes only through Stop or the test itself, so no effect ends
            /// on its own while a test runs.
            /// </summary>
            public bool IsPlaying { get; set; } = true;

            public void SetGain(float gain)
            {
            }

            public void Stop() => IsPlaying = false;
        }
    }

    public SoundTests()
    {
        // Installed before the manager is created, so that whatever the manager plays goes to this
        // backend.
        Audio.UseBackend(backend);
        // Tap-01 is listed twice, so the manager has to accept a repeated clip name.
        var clips = new[] { "Music", "Tap-01", "Coin_5c4c74deb4f26", "Tap-01" }.Select(n => new AudioClip(n, n + ".wav", 1)).ToArray();
        new Node("Sound", fx.Root).AddBehaviour<SoundManager>(m => m.audioClips = clips);
    }

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Levels are limited to 0 to 5 and each step is worth 16 decibels: level 3 gives (3 - 5) * 16
    /// = -32, while -1 is treated as 0 and 7 as 5. Music reads as muted at level 1 as well as at 0,
    /// although level 1 still maps to -64.
    /// </summary>
    [Theory]
    [InlineData(-1, -80f)]
    [InlineData(0, -80f)]
    [InlineData(1, -64f)]
    [InlineData(2, -48f)]
    [InlineData(3, -32f)]
    [InlineData(4, -16f)]
    [InlineData(5, 0f)]
    [InlineData(7, 0f)]
    public void Levels_map_to_decibels(int level, float decibels)
    {
        SoundManager.SetVolumeMusicInt(level);
        SoundManager.SetVolumeSoundInt(level);
        Assert.Equal(decibels, Audio.Mixer.GetFloat(AudioMixer.MusicValue));
        Assert.Equal(decibels, Audio.Mixer.GetFloat(AudioMixer.SoundValue));
        Assert.Equal(level <= 1, SoundManager.IsMuteMusic());
    }

    [Fact]
    public void Unmuting_restores_the_last_level_set()
    {
        SoundManager.UnmuteMusic();
        Assert.Equal(0f, Audio.Mixer.GetFloat(AudioMixer.MusicValue)); // nothing set yet: full volume
        SoundManager.SetVolumeMusicInt(3);
        // Muting must not overwrite the remembered level 3, or unmuting could not return to -32.
        SoundManager.MuteMusic();
        Assert.True(SoundManager.IsMuteMusic());
        SoundManager.UnmuteMusic();
        Assert.Equal(-32f, Audio.Mixer.GetFloat(AudioMixer.MusicValue));
        Assert.False(SoundManager.IsMuteMusic());
    }

    [Fact]
    public void The_playing_track_is_not_restarted_and_another_track_switches_at_once()
    {
        SoundManager.PlayMusic("Music", true);
        // Repeating the current track makes no second Play call, so the list still holds one
        // entry.
        SoundManager.PlayMusic("Music", true);
        Assert.Equal(["Music"], backend.Played);
        Assert.True(SoundManager.Instance!.MusicSource!.Loop);

        SoundManager.PlayMusic("Tap-01", false);
        Assert.Equal(["Music", "Tap-01"], backend.Played);
        Assert.False(backend.Voices[0].IsPlaying);
    }

    [Fact]
    public void Effects_use_an_idle_source_first_and_grow_the_pool_when_all_are_busy()
    {
        // Four plays need three sources: the second tap takes over the idle source of the first,
        // then the coin and the last tap each add one because the others are busy. The voices are
        // therefore 0 ended tap, 1 tap, 2 coin and 3 tap.
        SoundManager.PlaySound("Tap-01");
        backend.Voices[0].IsPlaying = false; // the first effect has ended
        SoundManager.PlaySound("Tap-01");
        SoundManager.PlaySound("Coin_5c4c74deb4f26");
        SoundManager.PlaySound("Tap-01");
        Assert.Equal(3, SoundManager.Instance!.SoundSourceCount);

        // Stops by clip name across the whole pool, so both running taps end and the coin plays
        // on.
        SoundManager.StopSound("Tap-01");
        Assert.True(backend.Voices[2].IsPlaying); // the coin is not a tap
        Assert.False(backend.Voices[1].IsPlaying);
        Assert.False(backend.Voices[3].IsPlaying);
    }

    [Fact]
    public void An_unknown_clip_logs_and_plays_nothing()
    {
        SoundManager.PlaySound("NoSuchClip");
        SoundManager.PlayMusic("NoSuchClip", true);
        Assert.Empty(backend.Played);
        Assert.True(fx.Logged(LogLevel.Error, "NoSuchClip does not exits!"));
    }
}

public sealed class SoundAssetTests
{
    [Fact]
    public void Every_named_clip_ships_as_a_short_sound_file_and_the_music_loops_longer()
    {
        // Climbs from the output directory until a folder with assets/sounds is found; null means
        // that the root was passed without a match.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "assets", "sounds"))) dir = dir.Parent;
        Assert.NotNull(dir);
        foreach (var name in SoundConstanceId.All)
        {
            var clip = new AudioClip(name, Path.Combine(dir!.FullName, "assets", "sounds", name + ".wav"));
            Assert.True(File.Exists(clip.FilePath), name);
            // The background music may last up to 60 seconds and any other clip up to 2. The lower
            // bound rejects empty files.
            Assert.InRange(clip.Length, 0.01, name == SoundConstanceId.BackgroundMusic ? 60 : 2);
        }
    }
}
