using System.Text;

namespace Tavrin.MiniAutoGenerate;

/// <summary>The naming rule of the name tables (screens, popups, sounds).</summary>
public static class AutoGenerate
{
    public static string GetConstanceName(string? name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException(name + " not correct!");
        var builder = new StringBuilder(name.Length + 1);
        if (!IsAsciiLetter(name[0])) builder.Append('_');
        foreach (var c in name)
            if (IsAsciiLetter(c) || c is >= '0' and <= '9') builder.Append(c);
        return builder.ToString();
    }

    /// <summary>The tables are written ahead of time; nothing is generated at run time.</summary>
    public static void GenerateFile(string fileName, StringBuilder contentBuilder, string subPath)
    {
    }

    private static bool IsAsciiLetter(char c) => c is >= 'a' and <= 'z' or >= 'A' and <= 'Z';
}
