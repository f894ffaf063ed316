using Networking;
using Platform;
using Tavrin;

namespace Config;

/// <summary>
/// One configuration document held as a table: its name, the version of the rows held and the rows. Keeps its last
/// good document in the preference store under its name. A document is applied whole or not at all: the new rows
/// are built apart and swapped in with the new version only when every row was read, so a failed update keeps what
/// the table held. The two kinds below only say how their rows are read.
/// </summary>
public abstract class ConfigDocument<TRow>
{
    public const string DEFAULT_DATA = "{}";

    public string ConfigName;
    public int Version = -1;
    public List<TRow> Items = new();

    protected ConfigDocument(string configName, string defaultData)
    {
        ConfigName = configName;
        ConfigTable.Load(ConfigName, defaultData, ReUpdateConfig);
    }

    /// <summary>The stored document under the table's name, or the given default; a text that does not parse is the empty document.</summary>
    public DataObject GetConfig(string defaultData) => ConfigTable.GetStored(ConfigName, defaultData);

    public void SaveConfig(DataObject document) => ConfigTable.Save(ConfigName, document);

    /// <summary>Applies a new document and stores it; on failure logs "Config name error!" and keeps rows and version.</summary>
    public bool UpdateConfig(DataObject document)
    {
        if (!ReUpdateConfig(document)) return false;
        SaveConfig(document);
        return true;
    }

    /// <summary>Applies a document without storing it; false (and nothing changed) when a row fails.</summary>
    public bool ReUpdateConfig(DataObject document)
    {
        List<TRow> rows;
        try
        {
            ConfigTable.LogDocument(document);
            rows = document.ContainsKey("Items") ? OnUpdateConfig(document) : new List<TRow>();
        }
        catch (Exception e)
        {
            ConfigTable.LogFailure(ConfigName, e);
            return false;
        }
        Items.Clear();
        Items.AddRange(rows);
        Version = document.GetInt("Version") ?? 0;
        return true;
    }

    /// <summary>Builds the rows of a document's "Items" in document order; throws when a row cannot be read.</summary>
    protected abstract List<TRow> OnUpdateConfig(DataObject document);
}

/// <summary>A table of rows ("Items" is a list of objects).</summary>
public class Config<T> : ConfigDocument<T> where T : ConfigItem, new()
{
    public Config(string configName, string defaultData) : base(configName, defaultData)
    {
    }

    protected override List<T> OnUpdateConfig(DataObject document)
    {
        var elements = document.GetDataObjectList("Items")
            ?? throw new FormatException("\"Items\" is not a list of objects");
        var rows = new List<T>();
        foreach (var element in elements)
        {
            var row = new T();
            row.SetData(element);
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>The first row with the id, or none.</summary>
    public T? GetItemById(int id)
    {
        foreach (var row in Items)
            if (row.Id == id) return row;
        return null;
    }
}

/// <summary>A table of texts ("Items" is a list of texts): the two ban lists.</summary>
public class ConfigString : ConfigDocument<string>
{
    public ConfigString(string configName, string defaultData) : base(configName, defaultData)
    {
    }

    protected override List<string> OnUpdateConfig(DataObject document) =>
        document.GetStringList("Items") ?? throw new FormatException("\"Items\" is not a list of texts");
}

/// <summary>What the two table kinds share: the stored copy and the failure log line.</summary>
internal static class ConfigTable
{
    public static DataObject GetStored(string name, string defaultData)
    {
        string text = Preferences.GetString(name, defaultData);
        var document = DataObject.ParseJson(text);
        if (document != null) return document;
        xDebug.LogError("Config " + name + " error! The stored document is not a JSON object.");
        return new DataObject();
    }

    public static void Save(string name, DataObject document)
    {
        Preferences.SetString(name, document.ToJson());
        Preferences.Save();
    }

    /// <summary>
    /// First load: the stored copy when there is one and it applies, else the default document, so that a table
    /// never starts empty because its stored copy went bad.
    /// </summary>
    public static void Load(string name, string defaultData, Func<DataObject, bool> apply)
    {
        if (Preferences.HasKey(name))
        {
            var stored = DataObject.ParseJson(Preferences.GetString(name, defaultData));
            if (stored != null && apply(stored)) return;
            if (stored == null) xDebug.LogError("Config " + name + " error! The stored document is not a JSON object.");
        }
        var fallback = DataObject.ParseJson(defaultData);
        if (fallback == null)
        {
            xDebug.LogError("Config " + name + " error! The default document is not a JSON object.");
            return;
        }
        apply(fallback);
    }

    /// <summary>Every document a table takes is logged whole, on the error channel.</summary>
    public static void LogDocument(DataObject document) => xDebug.LogError(document.ToJson());

    public static void LogFailure(string name, Exception e)
    {
        xDebug.LogError("Config " + name + " error!");
        xDebug.LogError(e.ToString());
    }
}
