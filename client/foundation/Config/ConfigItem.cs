using Networking;
using Platform;

namespace Config;

/// <summary>Base of every configuration row: the row's JSON object and its id.</summary>
public class ConfigItem
{
    /// <summary>The row's JSON object, kept for the picture look-ups.</summary>
    public DataObject? RowData;

    public int Id;

    /// <summary>Reads the row. Subclasses call the base first, then read their own keys; a failure fails the document.</summary>
    public virtual void SetData(DataObject data)
    {
        RowData = data;
        Id = data.GetInt("Id") ?? 0;
    }

    /// <summary>
    /// The row's picture: the default table entry named by "SpritePath" when "Bundle" is empty, else the asset
    /// "SpritePath" (with a prefix) from the package "Bundle". A miss is not remembered, so a picture whose
    /// package loads later is found on a later call.
    /// </summary>
    protected Sprite? LookUpSprite(ref Sprite? held, Func<string?, Sprite?> fromDefaultTable, string assetPrefix = "")
    {
        if (held != null) return held;
        if (RowData == null) return null;
        string? bundle = RowData.GetString("Bundle");
        string? spritePath = RowData.GetString("SpritePath") ?? NumberText(RowData, "SpritePath");
        Sprite? found = string.IsNullOrEmpty(bundle)
            ? fromDefaultTable(spritePath)
            : ConfigGame.GetFromAssetBundle(bundle, assetPrefix + spritePath) as Sprite;
        if (found != null) held = found;
        return found;
    }

    private static string? NumberText(DataObject row, string key) =>
        row.GetLong(key) is long n ? n.ToString(System.Globalization.CultureInfo.InvariantCulture) : null;

    /// <summary>A required list of objects; its absence fails the row.</summary>
    protected static List<DataObject> RequiredObjectList(DataObject data, string key) =>
        data.GetDataObjectList(key) ?? throw new FormatException($"row {data.GetInt("Id") ?? 0} has no list \"{key}\"");
}
