/*
 * Turns HTML into a flat list of plain-text blocks and decides which link addresses may be opened.
 * Parse makes one forward pass with a Reader: text between tags is decoded and gathered in a
 * buffer, while tags go to Handle, which updates the current block kind, list stack and open link.
 * Block-level tags call EndBlock, which turns the gathered text and links into blocks using that
 * state, so it has to run before the state changes. Addresses stay in the blocks as the page wrote
 * them; ResolveLink later checks them and joins relative ones to the page's address.
 */
using System.Globalization;
using System.Text;

namespace Platform;

/// <summary>What a block of a page is drawn as.</summary>
public enum WebBlockKind
{
    Heading1,
    Heading2,
    /// <summary>
    /// Levels h4 to h6 are drawn as this one too.
    /// </summary>
    Heading3,
    Paragraph,
    ListItem,
    /// <summary>A link on a line of its own (links found inside a paragraph are also listed after it this way).</summary>
    Link,
}

/// <summary>One drawn block: its text (always plain) and, for links, the address as the page wrote it.</summary>
public sealed record WebBlock(WebBlockKind Kind, string Text, string? Href = null, int Depth = 0, string Bullet = "");

/// <summary>
/// A web page read down to what the web view draws: headings, paragraphs, list items and links, as plain text.
/// Everything else (scripts, styles, pictures, forms, attributes other than a link's address) is left out, so a
/// page can never run anything or restyle the client.
/// </summary>
public sealed class WebPage
{
    /// <summary>Pages longer than this are cut (the rest is not read).</summary>
    public const int MaxCharacters = 512 * 1024;

    /// <summary>
    /// Checked between reading steps, and reading stops once it is reached. One EndBlock can add a
    /// text block and several links, so the final count may end slightly above it.
    /// </summary>
    private const int MaxBlocks = 2000;
    /// <summary>
    /// Tested before a piece of text is appended, so the piece that crosses the limit is kept whole
    /// and later ones are dropped.
    /// </summary>
    private const int MaxBlockCharacters = 4000;

    // Stands for a <br> until white space is collapsed.
    private const char LineBreak = '\u0001';

    public string Title { get; private init; } = string.Empty;

    public IReadOnlyList<WebBlock> Blocks { get; private init; } = [];

    private static readonly HashSet<string> SkippedElements = new(StringComparer.OrdinalIgnoreCase)
    {
        "script", "style", "noscript", "template", "svg", "iframe", "object", "select", "textarea",
    };

    /// <summary>
    /// Null reads as an empty page: an empty title and no blocks. Run must finish before Title and
    /// Blocks are taken, since it fills both.
    /// </summary>
    public static WebPage Parse(string? html)
    {
        var reader = new Reader(html ?? string.Empty);
        reader.Run();
        return new WebPage { Title = reader.Title, Blocks = reader.Blocks };
    }

    /// <summary>
    /// Holds the state of one pass over one page. It is not reset, so each parse needs a new
    /// instance.
    /// </summary>
    private sealed class Reader(string html)
    {
        private readonly string text = html.Length > MaxCharacters ? html[..MaxCharacters] : html;
        private readonly StringBuilder run = new();
        /// <summary>
        /// Links finished since the last EndBlock, waiting to be listed after the text they came
        /// from.
        /// </summary>
        private readonly List<(string Text, string Href)> pendingLinks = new();
        /// <summary>
        /// Open lists, innermost on top, each with the number of items started so far.
        /// </summary>
        private readonly Stack<(bool Ordered, int Count)> lists = new();
        private WebBlockKind kind = WebBlockKind.Paragraph;
        private string bullet = string.Empty;
        /// <summary>
        /// Null when no link is open, or when the open anchor has no href; an empty string is an
        /// href without an address.
        /// </summary>
        private string? linkHref;
        /// <summary>
        /// Index in run where the open link's label begins. It stays valid because run only grows
        /// until EndBlock, which closes the link before clearing.
        /// </summary>
        private int linkStart;
        private bool inTitle;
        private readonly StringBuilder title = new();

        public List<WebBlock> Blocks { get; } = new();

        public string Title => Collapse(title.ToString());

        public void Run()
        {
            int i = 0;
            while (i < text.Length && Blocks.Count < MaxBlocks)
            {
                char c = text[i];
                if (c != '<')
                {
                    int next = text.IndexOf('<', i);
                    if (next < 0) next = text.Length;
                    // Decoding happens after the split at '<', so an escaped "&lt;b&gt;" ends up
                    // as visible text and is never read as a tag.
                    AddText(Decode(text, i, next));
                    i = next;
                    continue;
                }
                if (string.CompareOrdinal(text, i, "<!--", 0, 4) == 0)
                {
                    int end = text.IndexOf("-->", i + 4, StringComparison.Ordinal);
                    // A comment that is never closed swallows the rest of the page.
                    i = end < 0 ? text.Length : end + 3;
                    continue;
                }
                int close = text.IndexOf('>', i + 1);
                if (close < 0)
                {
                    // A '<' with no '>' after it cannot be a tag, so the remainder is shown as
                    // text.
                    AddText(Decode(text, i, text.Length));
                    break;
                }
                var tag = ReadTag(text.AsSpan(i + 1, close - i - 1));
                i = close + 1;
                // Declarations such as a doctype start with '!', which gives an empty name, and
                // are dropped here.
                if (tag.Name.Length == 0) continue;
                if (!tag.Closing && SkippedElements.Contains(tag.Name) && !tag.SelfClosing)
                {
                    // Skip to the element's own end tag: nothing inside it is text to show.
                    int end = text.IndexOf("</" + tag.Name, i, StringComparison.OrdinalIgnoreCase);
                    // Without an end tag the rest of the page is dropped, but the text gathered
                    // before the element is still flushed by the EndBlock after the loop.
                    if (end < 0) break;
                    int endClose = text.IndexOf('>', end);
                    i = endClose < 0 ? text.Length : endClose + 1;
                    continue;
                }
                Handle(tag);
            }
            // Flushes text that no block tag followed, such as a page of bare text.
            EndBlock();
        }

        private void Handle(Tag tag)
        {
            switch (tag.Name)
            {
                case "title":
                    inTitle = !tag.Closing;
                    break;
                case "h1" or "h2" or "h3" or "h4" or "h5" or "h6":
                    EndBlock();
                    kind = tag.Closing ? WebBlockKind.Paragraph : tag.Name switch
                    {
                        "h1" => WebBlockKind.Heading1,
                        "h2" => WebBlockKind.Heading2,
                        _ => WebBlockKind.Heading3,
                    };
                    break;
                case "p" or "div" or "section" or "article" or "header" or "footer" or "main" or "blockquote" or "tr" or "table":
                    EndBlock();
                    // Inside a list the kind is kept, so in "<li><p>a</p><p>b</p></li>" both
                    // paragraphs become list items with the same bullet.
                    if (tag.Closing && lists.Count == 0) kind = WebBlockKind.Paragraph;
                    break;
                case "br":
                    run.Append(LineBreak);
                    break;
                case "ul" or "ol":
                    EndBlock();
                    if (tag.Closing)
                    {
                        if (lists.Count > 0) lists.Pop();
                    }
                    else if (!tag.SelfClosing && lists.Count < 8)
                    {
                        lists.Push((tag.Name == "ol", 0));
                    }
                    kind = WebBlockKind.Paragraph;
                    break;
                case "li":
                    EndBlock();
                    if (tag.Closing)
                    {
                        kind = WebBlockKind.Paragraph;
                        break;
                    }
                    kind = WebBlockKind.ListItem;
                    if (lists.Count > 0)
                    {
                        // The stack holds value tuples, so the count is raised by popping and
                        // pushing a new one. The first item of an ordered list finds 0 and gets
                        // "1.".
                        var (ordered, count) = lists.Pop();
                        lists.Push((ordered, count + 1));
                        bullet = ordered ? (count + 1).ToString(CultureInfo.InvariantCulture) + "." : "•";
                    }
                    else
                    {
                        bullet = "•";
                    }
                    break;
                case "a":
                    if (tag.Closing)
                    {
                        EndLink();
                    }
                    else
                    {
                        // Anchors do not nest: a new one first finishes the one still open.
                        EndLink();
                        linkHref = tag.Href;
                        linkStart = run.Length;
                    }
                    break;
            }
        }

        private void AddText(string s)
        {
            if (s.Length == 0) return;
            if (inTitle)
            {
                if (title.Length < 300) title.Append(s);
                return;
            }
            if (run.Length < MaxBlockCharacters) run.Append(s);
        }

        private void EndLink()
        {
            if (linkHref == null) return;
            var label = Collapse(run.ToString(linkStart, run.Length - linkStart));
            // A link without an address is dropped. One without text, such as a link around a
            // picture, is labelled with its address.
            if (linkHref.Length > 0) pendingLinks.Add((label.Length > 0 ? label : linkHref, linkHref));
            linkHref = null;
        }

        private void EndBlock()
        {
            // Must come before run is cleared, because the label is cut out of run. A link still
            // open therefore ends with its block.
            EndLink();
            var content = Collapse(run.ToString());
            run.Clear();
            // Items of an outermost list get 0, those of a list inside it 1. Text outside lists
            // also gets 0.
            int depth = Math.Max(0, lists.Count - 1);
            // A block that is nothing but one link is drawn as that link.
            if (pendingLinks.Count == 1 && pendingLinks[0].Text == content && kind is WebBlockKind.Paragraph or WebBlockKind.ListItem)
            {
                // "<p><a href='/x'>More</a></p>" gives just the link "More", while "<p>See <a
                // href='/x'>More</a></p>" gives the paragraph "See More" followed by the link
                // "More". A heading keeps its heading block and lists the link after it.
                Blocks.Add(new WebBlock(WebBlockKind.Link, content, pendingLinks[0].Href, depth, kind == WebBlockKind.ListItem ? bullet : ""));
                pendingLinks.Clear();
                return;
            }
            if (content.Length > 0) Blocks.Add(new WebBlock(kind, content, null, depth, kind == WebBlockKind.ListItem ? bullet : ""));
            foreach (var (label, href) in pendingLinks) Blocks.Add(new WebBlock(WebBlockKind.Link, label, href, depth));
            pendingLinks.Clear();
        }

        // Runs of white space become one space; line breaks written as <br> stay.
        private static string Collapse(string s)
        {
            var sb = new StringBuilder(s.Length);
            bool space = false;
            foreach (char c in s)
            {
                // Tested before the control character check below, which would otherwise turn the
                // marker into a space.
                if (c == LineBreak)
                {
                    if (sb.Length > 0) sb.Append('\n');
                    space = false;
                    continue;
                }
                if (char.IsWhiteSpace(c) || char.IsControl(c))
                {
                    // A space is only noted here and written when a visible character follows, so
                    // none appears at either end of a line. With a break between them, "  a " and
                    // " b  " become "a\nb".
                    space = sb.Length > 0 && sb[^1] != '\n';
                    continue;
                }
                if (space) sb.Append(' ');
                space = false;
                sb.Append(c);
            }
            return sb.ToString().TrimEnd('\n');
        }
    }

    private readonly record struct Tag(string Name, bool Closing, bool SelfClosing, string? Href);

    private static Tag ReadTag(ReadOnlySpan<char> inside)
    {
        inside = inside.Trim();
        bool closing = inside.StartsWith("/");
        if (closing) inside = inside[1..];
        bool selfClosing = inside.EndsWith("/");
        if (selfClosing) inside = inside[..^1];
        int nameEnd = 0;
        while (nameEnd < inside.Length && (char.IsAsciiLetterOrDigit(inside[nameEnd]))) nameEnd++;
        // Lower case is needed because Handle compares names exactly.
        var name = inside[..nameEnd].ToString().ToLowerInvariant();
        string? href = null;
        if (!closing && name == "a") href = Attribute(inside[nameEnd..], "href");
        return new Tag(name, closing, selfClosing, href);
    }

    /// <summary>
    /// Returns the first attribute with the wanted name, ignoring case: null when it is absent, an
    /// empty string when it has no value.
    /// </summary>
    private static string? Attribute(ReadOnlySpan<char> attributes, string wanted)
    {
        int i = 0;
        while (i < attributes.Length)
        {
            while (i < attributes.Length && char.IsWhiteSpace(attributes[i])) i++;
            int start = i;
            while (i < attributes.Length && !char.IsWhiteSpace(attributes[i]) && attributes[i] != '=') i++;
            var key = attributes[start..i];
            while (i < attributes.Length && char.IsWhiteSpace(attributes[i])) i++;
            string value = string.Empty;
            if (i < attributes.Length && attributes[i] == '=')
            {
                i++;
                while (i < attributes.Length && char.IsWhiteSpace(attributes[i])) i++;
                if (i < attributes.Length && attributes[i] is '"' or '\'')
                {
                    char quote = attributes[i++];
                    int end = attributes[i..].IndexOf(quote);
                    // The index found is relative to the slice, hence the added i. A value whose
                    // quote is never closed runs to the end of the tag.
                    end = end < 0 ? attributes.Length : i + end;
                    value = attributes[i..end].ToString();
                    i = Math.Min(attributes.Length, end + 1);
                }
                else
                {
                    int vs = i;
                    while (i < attributes.Length && !char.IsWhiteSpace(attributes[i])) i++;
                    value = attributes[vs..i].ToString();
                }
            }
            // Addresses carry character references too: "?a=1&amp;b=2" becomes "?a=1&b=2".
            if (key.Equals(wanted, StringComparison.OrdinalIgnoreCase)) return Decode(value, 0, value.Length).Trim();
            if (key.Length == 0) i++;
        }
        return null;
    }

    /// <summary>Text between tags with its character references replaced.</summary>
    private static string Decode(string s, int start, int end)
    {
        int amp = s.IndexOf('&', start, end - start);
        if (amp < 0) return s[start..end];
        var sb = new StringBuilder(end - start);
        int i = start;
        while (i < end)
        {
            char c = s[i];
            if (c != '&')
            {
                sb.Append(c);
                i++;
                continue;
            }
            // The window of 12 counts the '&' and the ';', leaving at most 10 characters for the
            // name. If no ';' falls inside it, the '&' is kept as ordinary text.
            int semi = s.IndexOf(';', i, Math.Min(12, end - i));
            if (semi < 0)
            {
                sb.Append(c);
                i++;
                continue;
            }
            var name = s.AsSpan(i + 1, semi - i - 1);
            string? value = name switch
            {
                "amp" => "&",
                "lt" => "<",
                "gt" => ">",
                "quot" => "\"",
                "apos" => "'",
                "nbsp" => " ",
                "mdash" => "—",
                "ndash" => "–",
                "hellip" => "…",
                "copy" => "©",
                _ => NumericReference(name),
            };
            if (value == null)
            {
                sb.Append(c);
                i++;
                continue;
            }
            sb.Append(value);
            // Continues after the reference and does not read the replacement again, so "&amp;lt;"
            // becomes "&lt;" and not "<".
            i = semi + 1;
        }
        return sb.ToString();
    }

    /// <summary>
    /// Reads "#65" and "#x41" both as "A". Null means it is not a number reference, and Decode then
    /// leaves the text as written.
    /// </summary>
    private static string? NumericReference(ReadOnlySpan<char> name)
    {
        if (name.Length < 2 || name[0] != '#') return null;
        bool hex = name[1] is 'x' or 'X';
        var digits = hex ? name[2..] : name[1..];
        // Signs, spaces, missing digits and decimal overflow fail to parse. Eight hex digits can
        // give a negative number, FFFFFFFF being -1, which the range check below turns into a
        // space.
        if (!int.TryParse(digits, hex ? NumberStyles.AllowHexSpecifier : NumberStyles.None, CultureInfo.InvariantCulture, out int code))
            return null;
        // Control characters and lone surrogates are not text.
        if (code < 0x20 || code is >= 0x7F and < 0xA0 || code is >= 0xD800 and <= 0xDFFF || code > 0x10FFFF) return " ";
        // Throws for surrogates and for values above 0x10FFFF, so the range check has to come
        // first. Values above 0xFFFF give two chars.
        return char.ConvertFromUtf32(code);
    }

    /// <summary>
    /// The absolute address of a link on a page: relative addresses are read against the page's own. None when the
    /// result is not an http or https address (mail, script and file links are never followed).
    /// </summary>
    public static Uri? ResolveLink(Uri? page, string? href)
    {
        if (string.IsNullOrWhiteSpace(href)) return null;
        Uri? target;
        // On Unix-like systems a path such as "/about" parses as an absolute file address. It is
        // excluded here so that it is joined to the page's address instead.
        if (Uri.TryCreate(href, UriKind.Absolute, out var absolute) && !(absolute.Scheme == Uri.UriSchemeFile && href.StartsWith('/')))
            target = absolute;
        else if (page == null || !Uri.TryCreate(page, href, out target))
            return null;
        // Tested after joining, so relative and absolute links meet the same rule. Uri gives the
        // scheme in lower case, so "HTTPS:" passes as well.
        return target.Scheme is "http" or "https" && target.Host.Length > 0 ? target : null;
    }
}
