using System.Numerics;

namespace Platform;

/// <summary>The outcome of fetching a page: its text, or why there is none.</summary>
public readonly record struct WebFetchResult(bool Ok, string Body, string Error)
{
    public static WebFetchResult Success(string body) => new(true, body, string.Empty);

    public static WebFetchResult Failure(string error) => new(false, string.Empty, error);
}

/// <summary>
/// The embedded web view: fetches a page over HTTPS through <see cref="Fetcher"/> (the client's own connection,
/// with its certificate trust) and draws its headings, paragraphs, lists and links as plain text in a scroll view.
/// A pressed link opens in the system browser, and only when it is an http or https address.
/// </summary>
public class WebPageView : Behaviour
{
    /// <summary>Fetches a page; the client sets it to its HTTPS client. Runs off the main thread.</summary>
    public static Func<Uri, CancellationToken, Task<WebFetchResult>>? Fetcher { get; set; }

    public Color TextColor { get; set; } = new(0.2f, 0.16f, 0.12f);
    public Color HeadingColor { get; set; } = new(0.2f, 0.16f, 0.12f);
    public Color LinkColor { get; set; } = new(0.2f, 0.45f, 0.75f);
    public float BodySize { get; set; } = 40;
    public float Heading1Size { get; set; } = 56;
    public float Heading2Size { get; set; } = 48;
    public float Heading3Size { get; set; } = 44;
    public float Padding { get; set; } = 40;
    public float Spacing { get; set; } = 24;

    /// <summary>Shown while a page loads and when it cannot be fetched (the client sets localized texts).</summary>
    public string LoadingText { get; set; } = "…";
    public string ErrorText { get; set; } = "The page cannot be shown.";

    /// <summary>Asked when the page asks to close; true lets it close (the owner then destroys the view).</summary>
    public Func<bool>? ShouldClose { get; set; }

    /// <summary>The address of the page shown or loading.</summary>
    public Uri? Url { get; private set; }

    public WebPage? Page { get; private set; }

    public bool IsLoading => pending != null;

    /// <summary>Why the last load failed; empty when it did not.</summary>
    public string LastError { get; private set; } = string.Empty;

    private ScrollView? scroll;
    private Node? content;
    private Task<WebFetchResult>? pending;
    private CancellationTokenSource? cancel;

    protected override void OnCreated() => EnsureParts();

    private void EnsureParts()
    {
        if (scroll != null) return;
        if (Node.GetBehaviour<RectMask>() == null) Node.AddBehaviour<RectMask>();
        if (Node.GetBehaviour<Graphic>() == null)
        {
            // An almost clear backdrop: the whole page area takes drags and wheel turns.
            var backdrop = Node.AddBehaviour<Image>();
            backdrop.Color = new Color(1, 1, 1, 0.001f);
        }
        scroll = Node.GetBehaviour<ScrollView>() ?? Node.AddBehaviour<ScrollView>();
        scroll.Vertical = true;
        scroll.Horizontal = false;
        content = new Node("Content", Node)
        {
            AnchorMin = new Vector2(0, 1),
            AnchorMax = new Vector2(1, 1),
            Pivot = new Vector2(0.5f, 1),
            SizeDelta = new Vector2(0, 0),
        };
        var stack = content.AddBehaviour<StackLayout>();
        stack.FitToContent = true;
        stack.Spacing = Spacing;
        stack.PaddingLeft = stack.PaddingRight = stack.PaddingTop = stack.PaddingBottom = Padding;
        scroll.Content = content;
    }

    /// <summary>Puts the view over <paramref name="area"/>: it becomes the area's child, filling it.</summary>
    public void FitTo(Node area)
    {
        Node.SetParent(area, keepWorldPosition: false);
        Node.SetFullStretch();
        Node.SetAsLastSibling();
    }

    public void Show() => Node.SetActive(true);

    public void Hide() => Node.SetActive(false);

    /// <summary>Starts loading an absolute https address; anything else shows the error text at once.</summary>
    public void Load(string? address)
    {
        EnsureParts();
        cancel?.Cancel();
        cancel = null;
        pending = null;
        Page = null;
        LastError = string.Empty;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            Url = null;
            Fail("not an https address");
            return;
        }
        Url = uri;
        var fetch = Fetcher;
        if (fetch == null)
        {
            Fail("no way to fetch pages");
            return;
        }
        ShowMessage(LoadingText);
        cancel = new CancellationTokenSource();
        try
        {
            pending = fetch(uri, cancel.Token);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Fail(e.Message);
        }
    }

    protected override void OnFrame()
    {
        var task = pending;
        if (task == null || !task.IsCompleted) return;
        pending = null;
        WebFetchResult result;
        if (task.IsCompletedSuccessfully) result = task.Result;
        else result = WebFetchResult.Failure(task.Exception?.GetBaseException().Message ?? "cancelled");
        if (!result.Ok)
        {
            Fail(result.Error);
            return;
        }
        Show(WebPage.Parse(result.Body));
    }

    /// <summary>Draws a page that is already read (also used by tests and previews).</summary>
    public void Show(WebPage page)
    {
        EnsureParts();
        Page = page;
        Clear();
        foreach (var block in page.Blocks) AddBlock(block);
        if (scroll != null && content != null)
        {
            scroll.StopMovement();
            content.AnchoredPosition = Vector2.Zero;
        }
    }

    /// <summary>The page asks to close: true when the owner agreed (and will destroy the view).</summary>
    public bool RequestClose() => ShouldClose?.Invoke() ?? false;

    /// <summary>Opens a link of the shown page in the system browser; false for anything but http(s).</summary>
    public bool OpenLink(string? href)
    {
        var target = WebPage.ResolveLink(Url, href);
        if (target == null)
        {
            EngineLog.Warning("Web view: a link that is not an http(s) address was not opened");
            return false;
        }
        return Device.OpenUrl(target.AbsoluteUri);
    }

    private void Fail(string why)
    {
        LastError = why.Length > 0 ? why : "failed";
        EngineLog.Warning("Web view: " + (Url?.GetLeftPart(UriPartial.Path) ?? "the page") + " cannot be shown: " + LastError);
        ShowMessage(ErrorText);
    }

    private void ShowMessage(string message)
    {
        Clear();
        AddBlock(new WebBlock(WebBlockKind.Paragraph, message));
    }

    private void Clear()
    {
        if (content == null) return;
        for (int i = content.ChildCount - 1; i >= 0; i--) content.GetChild(i).Destroy();
    }

    private void AddBlock(WebBlock block)
    {
        if (content == null) return;
        var node = new Node(block.Kind.ToString(), content) { SizeDelta = new Vector2(0, BodySize * 1.4f) };
        // List items hang: the bullet sits in the indent and wrapped lines line up under the first.
        var textNode = node;
        if (block.Depth > 0 || block.Bullet.Length > 0)
        {
            float indent = (block.Depth + 1) * BodySize * 1.2f;
            var bulletNode = new Node("Bullet", node)
            {
                AnchorMin = new Vector2(0, 1),
                AnchorMax = new Vector2(0, 1),
                Pivot = new Vector2(0, 1),
                SizeDelta = new Vector2(indent - BodySize * 0.4f, BodySize * 1.4f),
            };
            var bullet = bulletNode.AddBehaviour<Text>();
            bullet.RichText = false;
            bullet.Alignment = TextAlign.UpperRight;
            bullet.RaycastTarget = false;
            Style(bullet, BodySize, block.Kind == WebBlockKind.Link ? LinkColor : TextColor, bold: false);
            bullet.Content = block.Bullet;
            textNode = new Node("Body", node);
            textNode.SetFullStretch();
            textNode.OffsetMin = new Vector2(indent, 0);
        }
        var label = textNode.AddBehaviour<Text>();
        label.RichText = false;
        label.Wrap = true;
        label.Alignment = TextAlign.UpperLeft;
        label.RaycastTarget = block.Kind == WebBlockKind.Link;
        var prefix = "";
        switch (block.Kind)
        {
            case WebBlockKind.Heading1:
                Style(label, Heading1Size, HeadingColor, bold: true);
                break;
            case WebBlockKind.Heading2:
                Style(label, Heading2Size, HeadingColor, bold: true);
                break;
            case WebBlockKind.Heading3:
                Style(label, Heading3Size, HeadingColor, bold: true);
                break;
            case WebBlockKind.Link:
                Style(label, BodySize, LinkColor, bold: false);
                var button = node.AddBehaviour<Button>();
                button.TargetGraphic = label;
                var href = block.Href;
                button.OnClick += () => OpenLink(href);
                prefix = "↗ ";
                break;
            default:
                Style(label, BodySize, TextColor, bold: false);
                break;
        }
        label.Content = prefix + block.Text;
        node.AddBehaviour<TextHeightFitter>().Source = label;
    }

    private static void Style(Text label, float size, Color colour, bool bold)
    {
        label.FontSize = size;
        label.Color = colour;
        label.Bold = bold;
    }

    protected override void OnDestroyed()
    {
        cancel?.Cancel();
        cancel = null;
        pending = null;
    }

}

/// <summary>Makes a wrapped label exactly as tall as its lines at the width its parent gives it (text in a scroll area).</summary>
public class TextHeightFitter : LayoutBehaviour
{
    /// <summary>The label measured; the node's own when not set.</summary>
    public Text? Source { get; set; }

    protected internal override void ApplyLayout()
    {
        var text = Source ?? Node.GetBehaviour<Text>();
        if (text == null) return;
        var height = MathF.Ceiling(text.PreferredHeight);
        if (Math.Abs(Node.RectSize.Y - height) > 0.5f) Node.SetSize(new Vector2(Node.RectSize.X, height));
    }
}
