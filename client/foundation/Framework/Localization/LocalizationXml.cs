using System.Text;
using System.Xml;
using System.Xml.Linq;

namespace Tavrin.MiniLocalization.Core;

/// <summary>
/// Reads a localization document: the document element holds groups, each group holds entries
/// <c>&lt;X name="key"&gt;value&lt;/X&gt;</c>. Values may carry a newline as backslash-n and characters
/// escaped a second time, which <see cref="Decode"/> undoes.
/// </summary>
public static class LocalizationXml
{
    /// <summary>
    /// Parses a document into its entries in document order (duplicates kept; the caller decides who wins).
    /// Gives false with a reason when the text is not well-formed XML; entries without a "name" are skipped.
    /// </summary>
    public static bool TryParse(string? text, out List<KeyValuePair<string, string>> entries, out string error)
    {
        entries = new List<KeyValuePair<string, string>>();
        error = "";
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "empty document";
            return false;
        }
        XDocument document;
        try
        {
            // No DTDs: a downloaded document must not pull in external entities.
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
            using var reader = XmlReader.Create(new StringReader(text), settings);
            document = XDocument.Load(reader);
        }
        catch (XmlException e)
        {
            error = e.Message;
            return false;
        }
        var root = document.Root;
        if (root == null)
        {
            error = "no document element";
            return false;
        }
        foreach (var group in root.Elements())
        {
            foreach (var entry in group.Elements())
            {
                var key = entry.Attribute("name")?.Value;
                if (key == null) continue;
                entries.Add(new KeyValuePair<string, string>(key, Decode(entry.Value)));
            }
        }
        return true;
    }

    /// <summary>The order matters: "&amp;#38;lt;" must come out as "&amp;lt;", not as "&lt;".</summary>
    public static string Decode(string raw) =>
        raw.Replace("\\n", "\n")
            .Replace("&lt;", "<")
            .Replace("&gt;", ">")
            .Replace("&#38;", "&")
            .Replace("&#39;", "'")
            .Replace("&#34;", "\"");

    /// <summary>Text of a built-in document: the encoding comes from its byte-order mark (UTF-8 without one).</summary>
    public static string ReadAssetText(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
