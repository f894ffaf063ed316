using System.IO.Compression;
using System.Text.Json;
using Platform;

/// <summary>
/// A loaded asset package: a zip of pictures with a "manifest.json" that maps asset names to entries,
/// {"Name": ..., "Version": n, "Assets": {"assetName": "file.png", ...}}. Pictures are decoded on first use.
/// </summary>
public sealed class AssetPackage
{
    public const string ManifestEntry = "manifest.json";

    private readonly Dictionary<string, byte[]> encoded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> decoded = new(StringComparer.Ordinal);

    public string Name { get; }
    public int Version { get; }
    public bool IsLoaded { get; private set; } = true;

    private AssetPackage(string name, int version)
    {
        Name = name;
        Version = version;
    }

    public IEnumerable<string> AssetNames => encoded.Keys;

    /// <summary>Reads a package from its bytes; throws <see cref="InvalidDataException"/> for a damaged one.</summary>
    public static AssetPackage FromBytes(byte[] bytes)
    {
        try
        {
            using var zip = new ZipArchive(new MemoryStream(bytes), ZipArchiveMode.Read);
            var manifestEntry = zip.GetEntry(ManifestEntry) ?? throw new InvalidDataException("the package has no manifest");
            using var manifestStream = manifestEntry.Open();
            using var manifest = JsonDocument.Parse(manifestStream);
            var root = manifest.RootElement;
            string name = root.TryGetProperty("Name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : string.Empty;
            int version = root.TryGetProperty("Version", out var v) && v.TryGetInt32(out int ver) ? ver : 0;
            var package = new AssetPackage(name, version);
            if (root.TryGetProperty("Assets", out var assets) && assets.ValueKind == JsonValueKind.Object)
            {
                foreach (var asset in assets.EnumerateObject())
                {
                    if (asset.Value.ValueKind != JsonValueKind.String) continue;
                    var entry = zip.GetEntry(asset.Value.GetString()!);
                    if (entry == null) continue;
                    using var stream = entry.Open();
                    using var copy = new MemoryStream();
                    stream.CopyTo(copy);
                    package.encoded[asset.Name] = copy.ToArray();
                }
            }
            return package;
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            throw new InvalidDataException("damaged asset package: " + e.Message, e);
        }
    }

    public static AssetPackage FromFile(string path) => FromBytes(File.ReadAllBytes(path));

    /// <summary>The named picture; none when the package has no such asset, it cannot be decoded, or it was unloaded.</summary>
    public object? LoadAsset(string assetName)
    {
        if (!IsLoaded) return null;
        if (decoded.TryGetValue(assetName, out var sprite)) return sprite;
        if (!encoded.TryGetValue(assetName, out var bytes)) return null;
        try
        {
            sprite = SpriteLoader.FromBytes(bytes, Name + "/" + assetName);
        }
        catch (InvalidDataException e)
        {
            Tavrin.xDebug.LogWarning("Asset " + assetName + " of package " + Name + ": " + e.Message);
            return null;
        }
        decoded[assetName] = sprite;
        return sprite;
    }

    /// <summary>Drops the package's data; with the flag the pictures already decoded are dropped as well.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        IsLoaded = false;
        encoded.Clear();
        if (unloadAllLoadedObjects) decoded.Clear();
    }
}
