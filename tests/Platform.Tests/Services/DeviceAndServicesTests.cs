/*
 * Checks the audio mixer and clip lengths, the device functions and the analytics log, mostly
 * through real files in temporary folders. The mixer and analytics tests work on objects they
 * create themselves. DeviceGlobalTests changes static state in AppPaths, Preferences and Device,
 * so it belongs to the "Global" collection and restores that state after each test. In those
 * tests, calling Reset on Device and Preferences stands for a restart of the program: what
 * survives must have come from disk.
 */
namespace Platform.Tests.Services;

public sealed class MixerTests
{
    /// <summary>
    /// Gain is 10^(dB / 20), so -20 gives 0.1 and -6.0206 gives about 0.5. The input is limited
    /// first: 40 becomes 20, hence 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)] // clamped to silence
    [InlineData(40f, 10f)] // clamped to +20 dB
    public void Decibels_to_gain(float db, float gain)
    {
        var mixer = new AudioMixer();
        Assert.True(mixer.SetFloat(AudioMixer.MusicValue, db));
        Assert.Equal(gain, mixer.GainOf(AudioOutputGroup.Music), 3);
        // The sound group must stay at full gain, since just the music parameter was set.
        Assert.Equal(1f, mixer.GainOf(AudioOutputGroup.Sound));
    }

    [Fact]
    public void Master_scales_both_groups_and_unknown_parameters_are_refused()
    {
        var mixer = new AudioMixer();
        var changes = 0;
        mixer.Changed += () => changes++;
        mixer.SetFloat(AudioMixer.MasterValue, -20);
        mixer.SetFloat(AudioMixer.SoundValue, -20);
        // Master and group gains multiply: 0.1 * 0.1 = 0.01 for sound, while music has the
        // master's 0.1 alone.
        Assert.Equal(0.01f, mixer.GainOf(AudioOutputGroup.Sound), 4);
        Assert.Equal(0.1f, mixer.GainOf(AudioOutputGroup.Music), 4);
        Assert.True(mixer.GetFloat(AudioMixer.SoundValue, out var sound));
        Assert.Equal(-20f, sound);

        using var log = EngineLog.Capture();
        Assert.False(mixer.SetFloat("Volume", -10));
        Assert.False(mixer.GetFloat("Volume", out _));
        // A known parameter is refused too when its value is not a number, which would otherwise
        // spread into the gains computed from it.
        Assert.False(mixer.SetFloat(AudioMixer.MusicValue, float.NaN));
        // The two accepted calls raised Changed; the refused ones must not.
        Assert.Equal(2, changes);
        Assert.True(log.Contains(LogLevel.Warning, "Volume"));
    }

    [Fact]
    public void Wav_length_is_read_from_the_header_and_other_files_have_none()
    {
        using var dir = new TempDir();
        var wav = dir.File("tone.wav");
        // 8 kHz mono 16-bit, 4000 samples: half a second.
        using (var w = new BinaryWriter(File.Create(wav)))
        {
            w.Write("RIFF"u8);
            // The RIFF size counts what follows it: 4 bytes for WAVE, 24 for the fmt chunk and 8
            // for the data chunk's header make 36, plus the samples.
            w.Write(36 + 8000);
            w.Write("WAVE"u8);
            w.Write("fmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)1);
            w.Write(8000);
            // Bytes per second are 8000 samples * 2 bytes; the length is the data size over this
            // rate, 8000 / 16000 = 0.5.
            w.Write(16000);
            w.Write((short)2);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(8000);
            w.Write(new byte[8000]);
        }
        File.WriteAllText(dir.File("junk.wav"), "not a wave");
        Assert.Equal(0.5, new AudioClip("tone", wav).Length, 6);
        // Unreadable and missing files give length 0 and must not throw.
        Assert.Equal(0, new AudioClip("junk", dir.File("junk.wav")).Length);
        Assert.Equal(0, new AudioClip("missing", dir.File("missing.wav")).Length);
    }
}

public sealed class DeviceTests
{
    /// <summary>
    /// The arguments are tried from left to right. A locale that is set but names another language
    /// still shuts out the operating system's answer: C.UTF-8 with en-US gives None, not English.
    /// </summary>
    [Theory]
    [InlineData(null, null, "vi_VN.UTF-8", null, SystemLanguage.Vietnamese)]
    [InlineData(null, null, "en_GB.UTF-8", null, SystemLanguage.English)]
    [InlineData("vi_VN", null, "en_US.UTF-8", null, SystemLanguage.Vietnamese)] // LC_ALL wins
    [InlineData(null, "en_US", "vi_VN", null, SystemLanguage.English)]
    [InlineData(null, null, "fr_FR.UTF-8", "vi-VN", SystemLanguage.None)]
    [InlineData(null, null, "C.UTF-8", "en-US", SystemLanguage.None)]
    [InlineData(null, null, "", "vi-VN", SystemLanguage.Vietnamese)]
    [InlineData(null, null, null, "", SystemLanguage.None)]
    public void System_language_from_the_locale(string? lcAll, string? lcMessages, string? lang, string? os,
        SystemLanguage expected) =>
        Assert.Equal(expected, Device.DetectLanguage(lcAll, lcMessages, lang, os));

    [Fact]
    public void The_language_numbers_are_the_engines()
    {
        // Pins the numeric values behind the names, so a change to the enum that shifts them fails
        // here.
        Assert.Equal((10, 39, 42), ((int)SystemLanguage.English, (int)SystemLanguage.Vietnamese, (int)SystemLanguage.None));
        Assert.Equal((0, "PC"), (Device.PlatformCode, Device.PlatformName));
    }
}

[Collection("Global")]
public sealed class DeviceGlobalTests : IDisposable
{
    private readonly TempDir _dir = new();

    /// <summary>
    /// The path is redirected before the resets, so that whatever is loaded afterwards comes from
    /// the empty temporary folder and not from the user's own preferences.
    /// </summary>
    public DeviceGlobalTests()
    {
        AppPaths.Override = _dir.Path;
        Preferences.Reset();
        Device.Reset();
    }

    /// <summary>
    /// Undoes the setup in reverse: the static state is dropped while the paths still point at the
    /// temporary folder, which is deleted last.
    /// </summary>
    public void Dispose()
    {
        Device.Reset();
        Preferences.Reset();
        AppPaths.Override = null;
        _dir.Dispose();
    }

    [Fact]
    public void Device_id_is_made_once_and_kept_in_the_preferences()
    {
        var id = Device.DeviceId;
        Assert.Matches("^[0-9a-f]{32}$", id);
        // Forgets the id held in memory. Without both resets the comparison would pass even if
        // nothing had been saved.
        Device.Reset();
        Preferences.Reset(); // a new run reads the saved file
        Assert.Equal(id, Device.DeviceId);
    }

    /// <summary>
    /// Absolute http and https addresses pass. Other schemes are refused, as is text without a
    /// scheme such as example.org, and null.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/page?q=1", true)]
    [InlineData("http://127.0.0.1:5000/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("example.org", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_web_addresses_are_opened(string? url, bool opened)
    {
        var seen = new List<Uri>();
        // Replaces the real opener, so no browser starts and the addresses that get through can be
        // counted.
        Device.UrlOpener = seen.Add;
        using var log = EngineLog.Capture();
        Assert.Equal(opened, Device.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, seen.Count);
        if (!opened) Assert.True(log.Contains(LogLevel.Warning, "Refused"));
    }

    [Fact]
    public void Quit_goes_to_the_host()
    {
        var quits = 0;
        // Takes the place of the real handler, so that quitting raises a counter and the test run
        // goes on.
        Device.QuitHandler = () => quits++;
        Device.Quit();
        Assert.Equal(1, quits);
        Device.Clipboard.SetText("copied");
        Assert.Equal("copied", Device.Clipboard.GetText());
    }
}

public sealed class AnalyticsTests
{
    [Fact]
    public void Events_are_appended_as_json_lines_with_typed_parameters_from_many_threads()
    {
        using var dir = new TempDir();
        // The "sub" folder does not exist yet, so the service has to create it.
        var path = dir.File("sub/analytics.jsonl");
        var analytics = new JsonLinesAnalyticsService(path);
        analytics.SetUserId("u42");
        analytics.LogEvent("UILobbyView", ("Content", "Refresh"), ("Error", ""), ("Remain", 3), ("Ok", true),
            ("Rate", 0.5), ("Missing", null));
        // Lines written at the same time must not mix; a torn line would fail to parse or change
        // the count below.
        Parallel.For(0, 50, i => analytics.LogEvent("Tick", ("i", i)));
        File.AppendAllText(path, "{\"cut short"); // a crash in the middle of a line

        var lines = AnalyticsFile.Read(path);
        // One lobby event and 50 ticks make 51; the unfinished last line is skipped without an
        // error.
        Assert.Equal(51, lines.Count);
        var first = lines[0];
        Assert.Equal("UILobbyView", first.GetProperty("event").GetString());
        Assert.Equal("u42", first.GetProperty("user").GetString());
        var p = first.GetProperty("params");
        Assert.Equal("Refresh", p.GetProperty("Content").GetString());
        Assert.Equal(3, p.GetProperty("Remain").GetInt32());
        Assert.True(p.GetProperty("Ok").GetBoolean());
        Assert.Equal(0.5, p.GetProperty("Rate").GetDouble());
        // A null parameter is kept as an empty string, so its key is still present.
        Assert.Equal("", p.GetProperty("Missing").GetString());
        // The lobby event was logged before the parallel loop and is surely first. The ticks may
        // come in any order and are sorted before comparing.
        Assert.Equal(Enumerable.Range(0, 50), lines.Skip(1).Select(l => l.GetProperty("params").GetProperty("i").GetInt32()).Order());
    }
}
