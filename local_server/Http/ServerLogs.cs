using System.Globalization;
using Microsoft.AspNetCore.Http;
using Networking;

namespace LocalServer.Http;

/// <summary>
/// The server's own log files, for the staff log lists: the "*.log" files of the data folder's "logs" folder (where
/// the run command writes them). A file is named only by a name from that list, never by a path. Lines are served
/// newest first (the client turns the list round and opens it at its end, on the newest line) with the console's
/// level word turned into a tag ("info:" becomes "[INFO]").
/// </summary>
public static class ServerLogs
{
    /// <summary>Reading the server's logs goes with the grant to reload its configuration.</summary>
    public const int Grant = 6;

    public const int DefaultLines = 100;
    public const int MaxLines = 1000;
    private const long MaxReadBytes = 8 << 20;

    private static readonly (string Word, string Tag)[] Levels =
    [
        (" trce: ", " [DEBUG] "), (" dbug: ", " [DEBUG] "), (" info: ", " [INFO] "), (" warn: ", " [WARN] "), (" fail: ", " [ERROR] "),
        (" crit: ", " [FATAL] "),
    ];

    public static string Folder(ServerState state) => Path.Combine(state.Options.DataFolder, "logs");

    /// <summary>The log files by name, newest first.</summary>
    public static List<string> Names(ServerState state)
    {
        var folder = new DirectoryInfo(Folder(state));
        if (!folder.Exists) return [];
        return folder.EnumerateFiles("*.log").Where(f => (f.Attributes & FileAttributes.ReparsePoint) == 0)
            .OrderByDescending(f => f.LastWriteTimeUtc).ThenBy(f => f.Name, StringComparer.Ordinal).Select(f => f.Name).ToList();
    }

    private static int Number(IQueryCollection query, string key, int fallback) =>
        int.TryParse(query[key].ToString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : fallback;

    public static DataObject Files(ServerState state, IQueryCollection query)
    {
        var names = Names(state).Skip(Number(query, "s", 0)).Take(Number(query, "l", MaxLines)).ToList();
        return new DataObject().AddNumber("e", 0).Add("Results", names);
    }

    /// <summary>The last lines of a file ("n", the newest file when absent), "s" lines back from the end, "f" a filter (any case).</summary>
    public static DataObject Lines(ServerState state, IQueryCollection query)
    {
        var names = Names(state);
        var asked = query["n"].ToString();
        var name = asked.Length == 0 ? names.FirstOrDefault() : names.FirstOrDefault(n => n == asked);
        if (name is null) return new DataObject().AddNumber("e", StaffPlayerCommands.CmdInvalid).Add("Results", new List<string>());
        var filter = query["f"].ToString();
        var skip = Number(query, "s", 0);
        var limit = Math.Min(Number(query, "l", DefaultLines), MaxLines);
        var lines = Tail(Path.Combine(Folder(state), name))
            .Where(l => filter.Length == 0 || l.Contains(filter, StringComparison.OrdinalIgnoreCase)).Select(Tagged).ToList();
        var end = Math.Max(0, lines.Count - skip);
        var start = Math.Max(0, end - limit);
        var page = lines.GetRange(start, end - start);
        page.Reverse();
        return new DataObject().AddNumber("e", 0).Add("Results", page);
    }

    private static List<string> Tail(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (stream.Length > MaxReadBytes) stream.Seek(-MaxReadBytes, SeekOrigin.End);
        using var reader = new StreamReader(stream);
        var lines = new List<string>();
        while (reader.ReadLine() is { } line) lines.Add(line);
        return lines;
    }

    public static string Tagged(string line)
    {
        foreach (var (word, tag) in Levels)
        {
            var at = line.IndexOf(word, StringComparison.Ordinal);
            if (at >= 0 && at < 40) return string.Concat(line.AsSpan(0, at), tag, line.AsSpan(at + word.Length));
        }

        return line;
    }
}
