/*
 * Covers HTML pages reduced to a flat list of blocks and drawn by a view, and a social login that
 * joins an identity source to a picker sheet. The parser tests call WebPage directly, while the
 * view and login tests run on a HeadlessHost whose ticks let finished tasks reach their callers.
 * The view test swaps the static hooks Device.UrlOpener and WebPageView.Fetcher, so it must put
 * them back. Host-based classes share the "Global" collection, which keeps xunit from running them
 * in parallel with each other. The login tests use in-memory fakes that count calls, so a skipped
 * step shows up as an unchanged count.
 */
namespace Platform.Tests.Services;

public class WebPageTests
{
    /// <summary>
    /// Each oddity here has a matching entry in the expected list: entities in title and body,
    /// whitespace that collapses, a br that becomes a newline, a commented-out paragraph, a nested
    /// list, and a paragraph and link left open at the end.
    /// </summary>
    private const string Page = """
        <!DOCTYPE html><html><head><title>Terms &amp; policy</title><style>h1 { color: red }</style>
        <script>alert("no")</script></head>
        <body>
        <h1>Terms</h1>
        <p>Read   these
           terms.<br>Second line &lt;b&gt; &#273;&#x1EA5;</p>
        <!-- <p>hidden</p> -->
        <ul><li>First</li><li>Nested<ol><li>one</li><li>two</li></ol></li></ul>
        <p>See the <a href="/pages/guide-en.html">guide</a> and <a href='mailto:x@y.z'>mail us</a>.</p>
        <p><a href="https://example.org/full">Full text</a></p>
        <h2>Two</h2><h4>Four</h4><script type="text/javascript">document.write("x")</script>
        <p>Unclosed <a href="/end">end
        """;

    [Fact]
    public void A_page_reads_as_plain_blocks_with_scripts_styles_and_comments_left_out()
    {
        var page = WebPage.Parse(Page);
        Assert.Equal("Terms & policy", page.Title);
        // A link's text stays in its paragraph and the link follows as a block of its own; a
        // paragraph holding nothing but a link yields only the Link block. The h4 comes out as
        // Heading3, and the nested list has depth 1 and restarts its numbering at "1.".
        var expected = new WebBlock[]
        {
            new(WebBlockKind.Heading1, "Terms"),
            new(WebBlockKind.Paragraph, "Read these terms.\nSecond line <b> đấ"),
            new(WebBlockKind.ListItem, "First", null, 0, "•"),
            new(WebBlockKind.ListItem, "Nested", null, 0, "•"),
            new(WebBlockKind.ListItem, "one", null, 1, "1."),
            new(WebBlockKind.ListItem, "two", null, 1, "2."),
            new(WebBlockKind.Paragraph, "See the guide and mail us."),
            new(WebBlockKind.Link, "guide", "/pages/guide-en.html"),
            new(WebBlockKind.Link, "mail us", "mailto:x@y.z"),
            new(WebBlockKind.Link, "Full text", "https://example.org/full"),
            new(WebBlockKind.Heading2, "Two"),
            new(WebBlockKind.Heading3, "Four"),
            new(WebBlockKind.Paragraph, "Unclosed end"),
            new(WebBlockKind.Link, "end", "/end"),
        };
        Assert.Equal(expected, page.Blocks);
    }

    /// <summary>
    /// A rooted href replaces the whole path, while "other.html" replaces just the last segment,
    /// giving /pages/other.html. An http address is accepted even from an https page. Refused links
    /// return null, which the ?. carries through to the comparison.
    /// </summary>
    [Theory]
    [InlineData("/pages/guide-en.html", "https://127.0.0.1:7443/pages/guide-en.html")]
    [InlineData("other.html", "https://127.0.0.1:7443/pages/other.html")]
    [InlineData("http://example.org/a", "http://example.org/a")]
    [InlineData("mailto:a@b.c", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("", null)]
    public void Links_resolve_against_the_page_and_only_http_and_https_are_followed(string href, string? expected) =>
        Assert.Equal(expected, WebPage.ResolveLink(new Uri("https://127.0.0.1:7443/pages/terms-en.html"), href)?.AbsoluteUri);

    [Fact]
    public void A_huge_or_broken_page_still_reads()
    {
        Assert.Equal("<a href=", WebPage.Parse("<p><a href=").Blocks.Single().Text); // a tag that never closes is text
        // Twice the limit forces the cut. Single also proves that the oversized text comes back as
        // one block.
        var huge = WebPage.Parse("<p>" + new string('x', WebPage.MaxCharacters * 2));
        Assert.True(huge.Blocks.Single().Text.Length < WebPage.MaxCharacters);
    }
}

[Collection("Global")]
public class WebPageViewTests
{
    [Fact]
    public void The_view_draws_the_fetched_page_opens_web_links_in_the_browser_and_shows_the_error_text_on_failure()
    {
        var host = new HeadlessHost();
        var opened = new List<Uri>();
        // Records addresses so that clicking a link in the test starts no browser.
        Device.UrlOpener = opened.Add;
        var asked = new List<Uri>();
        var answer = new TaskCompletionSource<WebFetchResult>();
        // The lambda captures the variable answer, not its current task, so assigning a new source
        // later changes what the next Load receives.
        WebPageView.Fetcher = (uri, _) =>
        {
            asked.Add(uri);
            return answer.Task;
        };
        try
        {
            var node = new Node("Page", host.Scene.Root) { SizeDelta = new(800, 1200) };
            var view = node.AddBehaviour<WebPageView>();
            view.ErrorText = "cannot show";
            view.Load("http://127.0.0.1/plain");
            Assert.Empty(asked); // not https: refused before any fetch
            Assert.Equal("cannot show", Texts(node).Single());

            view.Load("https://127.0.0.1:7443/pages/terms-en.html");
            // The task is still pending here, so the loading state can be observed before the
            // result is supplied.
            Assert.True(view.IsLoading);
            answer.SetResult(WebFetchResult.Success("<h1>Terms</h1><p>Body</p><p><a href=\"/pages/guide-en.html\">Guide</a></p>" +
                "<p><a href=\"javascript:alert(1)\">Run</a></p>"));
            // A completed task alone does not update the view; the frames that follow do.
            host.Tick(2);
            Assert.False(view.IsLoading);
            // The javascript link is drawn like the other one. It is refused when clicked, not
            // when the page is built.
            Assert.Equal(["Terms", "Body", "↗ Guide", "↗ Run"], Texts(node));

            host.Click(Link(node, "↗ Guide"));
            host.Click(Link(node, "↗ Run"));
            // Both links were clicked and one address arrived, resolved against the page that was
            // loaded.
            Assert.Equal("https://127.0.0.1:7443/pages/guide-en.html", Assert.Single(opened).AbsoluteUri);

            // A TaskCompletionSource can complete only once, so the second load needs a fresh one.
            answer = new TaskCompletionSource<WebFetchResult>();
            view.Load("https://127.0.0.1:7443/missing.html");
            answer.SetResult(WebFetchResult.Failure("HTTP status 404"));
            host.Tick(2);
            // The reader sees the fixed ErrorText, while the technical cause is kept in LastError.
            Assert.Equal(("cannot show", "HTTP status 404"), (Texts(node).Single(), view.LastError));
        }
        finally
        {
            // These hooks are static and would leak into later tests if an assertion failed before
            // they were cleared.
            WebPageView.Fetcher = null;
            Device.Reset();
        }
    }

    /// <summary>
    /// The text sits either on the block's own node or on a child named "Body". A block with
    /// neither makes this throw, which fails the test.
    /// </summary>
    private static string TextOf(Node block) => (block.GetBehaviour<Platform.Text>() ?? block.Find("Body")!.GetBehaviour<Platform.Text>())!.Content;

    /// <summary>
    /// Skips destroyed nodes so that blocks of an earlier page cannot be counted with those of the
    /// current one.
    /// </summary>
    private static List<string> Texts(Node page) =>
        page.Find("Content")!.Children.ToArray().Where(c => !c.IsDestroyed).Select(TextOf).ToList();

    private static Node Link(Node page, string text) =>
        page.Find("Content")!.Children.ToArray().First(c => !c.IsDestroyed && TextOf(c) == text);
}

[Collection("Global")]
public class LocalSocialLoginTests
{
    /// <summary>
    /// With a failure text, ListAsync returns a faulted task instead of throwing, so the login
    /// meets the error when it awaits the list.
    /// </summary>
    private sealed class Source(IReadOnlyList<SocialIdentity> identities, string? failure = null) : ISocialIdentitySource
    {
        public int Issued;

        public Task<IReadOnlyList<SocialIdentity>> ListAsync(CancellationToken cancel) =>
            failure == null ? Task.FromResult(identities) : Task.FromException<IReadOnlyList<SocialIdentity>>(new InvalidOperationException(failure));

        public Task<SocialAccessToken> IssueAsync(string identityId, CancellationToken cancel)
        {
            Issued++;
            return Task.FromResult(new SocialAccessToken("token-" + identityId, identityId));
        }
    }

    /// <summary>
    /// Calls back synchronously from inside Show, so the login must cope with an answer that
    /// arrives before Show returns. A null pick means the user cancelled.
    /// </summary>
    private sealed class Sheet(Func<IReadOnlyList<SocialIdentity>, SocialIdentity?> pick) : ISocialLoginSheet
    {
        public int Shown;

        public void Show(IReadOnlyList<SocialIdentity> identities, Action<SocialIdentity?> chosen)
        {
            Shown++;
            chosen(pick(identities));
        }
    }

    /// <summary>
    /// Ticks the host until the callback has run or the limit of 5 is reached. The result is
    /// nullable, so a callback that never came cannot pass for an empty success.
    /// </summary>
    private static (bool Cancelled, string Error)? LogIn(HeadlessHost host, LocalSocialLogin social)
    {
        (bool, string)? result = null;
        social.LogIn(["public_profile"], (c, e) => result = (c, e));
        host.TickInRealTimeUntil(() => result != null, 5);
        return result;
    }

    [Fact]
    public void A_chosen_identity_gets_its_token_a_cancel_gets_nothing_and_an_open_session_answers_at_once()
    {
        var host = new HeadlessHost();
        var identities = new[] { new SocialIdentity("5", "Lan"), new SocialIdentity("6", "Minh") };
        // The sheet's lambda reads this variable at each showing: null makes the first login a
        // cancel, and the later assignment makes the second one choose Minh.
        SocialIdentity? pick = null;
        var sheet = new Sheet(_ => pick);
        var source = new Source(identities);
        var social = new LocalSocialLogin(source, sheet);

        Assert.Equal((true, ""), LogIn(host, social));
        Assert.False(social.IsLoggedIn);
        Assert.Equal(0, source.Issued);

        pick = identities[1];
        Assert.Equal((false, ""), LogIn(host, social));
        Assert.Equal(("token-6", "6", true), (social.AccessToken, social.UserId, social.IsLoggedIn));

        Assert.Equal((false, ""), LogIn(host, social));
        // Three logins, but two showings and one token: the cancel showed the sheet without
        // issuing, and the third login was answered from the open session.
        Assert.Equal((2, 1), (sheet.Shown, source.Issued));

        social.LogOut();
        Assert.Equal(("", false), (social.AccessToken, social.IsLoggedIn));
    }

    [Fact]
    public void An_unreachable_provider_is_an_error_text_and_start_up_finishes_on_a_later_frame()
    {
        var host = new HeadlessHost();
        var social = new LocalSocialLogin(new Source([], "the identity provider cannot be reached"), new Sheet(_ => null));
        // The exception's message becomes the error text, and a failure is not reported as a
        // cancel.
        Assert.Equal((false, "the identity provider cannot be reached"), LogIn(host, social));

        bool ready = false;
        social.Initialize(() => ready = true);
        // Neither flag may be set before Initialize returns; the next tick sets both.
        Assert.False(social.IsInitialized || ready);
        host.Tick();
        Assert.True(social.IsInitialized && ready);
    }
}
