/*
 * Finds sounds by name in a folder and tells how long they last. AudioClips.Load probes for a file
 * and makes an AudioClip from its name and path; the file is not opened until Length is first
 * read, when WavLength walks its header. Found and missing names both stay in one dictionary,
 * which is also the lock around its use, until Folder is set or Reset runs. LoadAll gets its clips
 * through Load, so both share instances.
 */
namespace Platform;

/// <summary>A sound file known by name. The length is read from a WAV header (0 when unknown).</summary>
public sealed class AudioClip
{
    public AudioClip(string name, string filePath, double length = double.NaN)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        FilePath = filePath ?? throw new ArgumentNullException(nameof(filePath));
        _length = length;
    }

    /// <summary>
    /// NaN means not measured yet, while 0 is a final answer, so an unreadable file is tried once
    /// and not on each read of Length.
    /// </summary>
    private double _length;

    public string Name { get; }
    public string FilePath { get; }

    /// <summary>Seconds of sound, or 0 when the file's length cannot be read.</summary>
    public double Length
    {
        get
        {
            if (double.IsNaN(_length)) _length = WavLength(FilePath);
            return _length;
        }
    }

    public override string ToString() => Name;

    internal static double WavLength(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            using var reader = new BinaryReader(stream);
            // The ids are four ASCII letters read as a little-endian number, so 'R' (0x52) is the
            // lowest byte. An .ogg file fails here and reports 0.
            if (stream.Length < 12 || reader.ReadUInt32() != 0x46464952 /* RIFF */) return 0;
            reader.ReadUInt32();
            if (reader.ReadUInt32() != 0x45564157 /* WAVE */) return 0;
            uint byteRate = 0;
            while (stream.Position + 8 <= stream.Length)
            {
                var id = reader.ReadUInt32();
                var size = reader.ReadUInt32();
                // Chunks are padded to an even size, so a 5-byte body takes 6. Computed before the
                // body is read, this also skips whatever the fmt branch leaves unread.
                var next = stream.Position + size + (size & 1);
                if (id == 0x20746D66 /* "fmt " */ && size >= 16)
                {
                    reader.ReadUInt16();
                    reader.ReadUInt16();
                    reader.ReadUInt32();
                    byteRate = reader.ReadUInt32();
                }
                else if (id == 0x61746164 /* data */)
                {
                    // A declared size beyond the end of the file is cut to the bytes present. With
                    // 176400 bytes at 88200 per second the result is 2.0; a data chunk met before
                    // any fmt chunk gives 0.
                    var available = Math.Min(size, stream.Length - stream.Position);
                    return byteRate == 0 ? 0 : available / (double)byteRate;
                }
                stream.Position = next;
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException)
        {
            return 0;
        }
    }
}

/// <summary>Clips by name from the assets' "sounds" folder (.wav or .ogg), looked up once.</summary>
public static class AudioClips
{
    private static readonly string[] Extensions = { ".wav", ".ogg" };
    /// <summary>
    /// A null value records a name that was not found, so a file added later is not seen until the
    /// cache is cleared.
    /// </summary>
    private static readonly Dictionary<string, AudioClip?> Cache = new(StringComparer.Ordinal);
    private static string? _folder;

    /// <summary>The folder clips come from (default: assets/sounds).</summary>
    public static string Folder
    {
        get => _folder ?? Path.Combine(AppPaths.Assets, "sounds");
        set
        {
            lock (Cache)
            {
                _folder = value;
                Cache.Clear();
            }
        }
    }

    /// <summary>The clip of that name, or null (logged once) when no such file exists.</summary>
    public static AudioClip? Load(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var known)) return known;
            AudioClip? clip = null;
            // A clip name is a file name, never a path.
            if (name.Length > 0 && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && name != "." && name != "..")
            {
                foreach (var ext in Extensions)
                {
                    var path = Path.Combine(Folder, name + ext);
                    if (!File.Exists(path)) continue;
                    clip = new AudioClip(name, path);
                    break;
                }
            }
            if (clip == null) EngineLog.Warning("Sound clip \"" + name + "\" not found in " + Folder);
            Cache[name] = clip;
            return clip;
        }
    }

    /// <summary>Every clip in the folder.</summary>
    public static IReadOnlyList<AudioClip> LoadAll()
    {
        if (!Directory.Exists(Folder)) return Array.Empty<AudioClip>();
        // A name present as both .wav and .ogg is listed once, and Load then picks the .wav.
        var names = Directory.EnumerateFiles(Folder)
            .Where(f => Extensions.Contains(Path.GetExtension(f), StringComparer.OrdinalIgnoreCase))
            .Select(Path.GetFileNameWithoutExtension).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal);
        return names.Select(n => Load(n!)).OfType<AudioClip>().ToList();
    }

    public static void Reset()
    {
        lock (Cache)
        {
            _folder = null;
            Cache.Clear();
        }
    }
}
