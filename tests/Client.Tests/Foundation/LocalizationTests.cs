/*
 * Checks how localization documents are parsed, looked up, overlaid by a stored download and
 * pushed to text components, and then checks the built-in language files themselves.
 * LocalizationTests puts a manager with one English document into a fresh fixture for each test,
 * and most tests call ChooseLanguage before reading texts through the static GetText.
 * BuiltInTextsTests needs no manager: it finds the assets folder on disk, parses each file and
 * compares its keys and placeholders with the key tables and with the other language.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniLocalization.Core;

namespace Client.Tests.Foundation;

[Collection("Global")]
public sealed class LocalizationTests : IDisposable
{
    private readonly FoundationFixture fx = new();
    private readonly LocalizationLanguageItem english;

    public LocalizationTests()
    {
        // The repeated greeting key is deliberate input for the first-definition rule, and bye is
        // the key the overlay tests replace.
        english = new LocalizationLanguageItem { systemLanguage = SystemLanguage.English, xml = Doc(("greeting", "Hello"), ("greeting", "Second"), ("bye", "Bye")) };
        new Node("Localization", fx.Root).AddBehaviour<LocalizationManager>(m => m.localizationLanguageItems = [english]);
    }

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Builds the document through XElement, so keys and values are escaped properly. ToString
    /// leaves out the XML declaration, so these documents reach the parser without one.
    /// </summary>
    private static string Doc(params (string Key, string Value)[] entries) =>
        new XDocument(new XDeclaration("1.0", "utf-8", null),
            new XElement("Localization",
                new XElement("Group", entries.Select(e => new XElement("Text", new XAttribute("name", e.Key), e.Value))))).ToString();

    /// <summary>
    /// Each row passes two stages: the XML parser, then the decoding of the value. For example
    /// &amp;amp;#38;lt; leaves the parser as &amp;#38;lt; and ends as &amp;lt;, not as a bare
    /// less-than sign, which holds only if &amp;lt; is decoded before &amp;#38;. The first row is a
    /// verbatim string, so its backslash and n are two characters that decoding turns into a line
    /// break.
    /// </summary>
    [Theory]
    [InlineData(@"<T name=""k"">two\nlines</T>", "two\nlines")]
    [InlineData(@"<T name=""k"">&amp;lt;b&amp;gt;</T>", "<b>")]
    [InlineData(@"<T name=""k"">&amp;#38;lt;</T>", "&lt;")]
    [InlineData(@"<T name=""k"">it&amp;#39;s &amp;#34;ok&amp;#34; &amp;#38; more</T>", "it's \"ok\" & more")]
    [InlineData(@"<T name=""k"">&lt;plain&gt;</T>", "<plain>")]
    public void Values_are_decoded_after_the_parser_in_a_fixed_order(string entry, string expected)
    {
        var text = "<?xml version=\"1.0\"?>\n<!-- first node is a comment, not the root -->\n<L><G>" + entry + "</G></L>";
        Assert.True(LocalizationXml.TryParse(text, out var entries, out _));
        Assert.Equal(expected, Assert.Single(entries).Value);
    }

    [Fact]
    public void The_first_definition_of_a_key_wins_and_unknown_or_empty_keys_read_as_themselves()
    {
        Assert.Equal("greeting", LocalizationManager.GetText("greeting")); // nothing chosen yet
        Assert.True(LocalizationManager.ChooseLanguage(SystemLanguage.English));
        Assert.Equal("Hello", LocalizationManager.GetText("greeting"));
        Assert.True(fx.Logged(LogLevel.Error, "greeting  duplicate"));
        Assert.Equal("missing_key", LocalizationManager.GetText("missing_key"));
        Assert.Equal("", LocalizationManager.GetText(""));
        Assert.False(LocalizationManager.ChooseLanguage(SystemLanguage.None));
        Assert.True(fx.Logged(LogLevel.Error, "None does not esixts!"));
    }

    [Fact]
    public void A_stored_document_overlays_changed_and_new_keys_and_raises_the_text_event()
    {
        var raised = 0;
        // Attached before the language is chosen, so the final count of two covers both the choice
        // and the later overlay.
        LocalizationManager.OnUpdateText += () => raised++;
        LocalizationManager.ChooseLanguage(SystemLanguage.English);
        // Storing only keeps the text and its version; OnLanguageXmlOnlineChange is the call that
        // applies it. Keys missing from the stored document, such as greeting, keep their built-in
        // text.
        Assert.True(english.TryStoreOnlineXml(Doc(("bye", "Farewell"), ("new_key", "Fresh")), 7));
        Assert.True(LocalizationManager.OnLanguageXmlOnlineChange());

        Assert.Equal("Hello", LocalizationManager.GetText("greeting"));
        Assert.Equal("Farewell", LocalizationManager.GetText("bye"));
        Assert.Equal("Fresh", LocalizationManager.GetText("new_key"));
        Assert.True(fx.Logged(LogLevel.Error, "bye  had replace by online xml"));
        Assert.Equal(7, english.VersionXml);
        Assert.Equal(2, raised);
    }

    /// <summary>
    /// The first case is not well-formed XML; the second is well-formed but holds no entries, and
    /// it is refused just the same.
    /// </summary>
    [Theory]
    [InlineData("<not xml")]
    [InlineData("<?xml version=\"1.0\"?><L><G></G></L>")]
    public void A_broken_download_is_not_kept_and_a_broken_stored_copy_is_dropped(string broken)
    {
        // A good copy at version 3 comes first, so the refused version 9 can be shown to leave the
        // earlier version number alone.
        english.TryStoreOnlineXml(Doc(("bye", "Stored")), 3);
        Assert.False(english.TryStoreOnlineXml(broken, 9));
        Assert.Equal(3, english.VersionXml);

        // A copy damaged on disk: the built-in texts stay and the copy is forgotten so it is fetched again.
        english.OnlineXmlStr = broken;
        Assert.True(LocalizationManager.ChooseLanguage(SystemLanguage.English));
        Assert.Equal("Bye", LocalizationManager.GetText("bye"));
        Assert.Equal("", english.OnlineXmlStr);
        Assert.Equal(0, english.VersionXml);
    }

    /// <summary>
    /// Counts refreshes before handing on to the base method, which still has to run for the label
    /// to receive its text.
    /// </summary>
    private sealed class CountingComponent : LocalizationComponent
    {
        public int Refreshes;

        public override void OnUpdateText()
        {
            Refreshes++;
            base.OnUpdateText();
        }
    }

    [Fact]
    public void A_text_component_enabled_twice_refreshes_once_per_event()
    {
        LocalizationManager.ChooseLanguage(SystemLanguage.English);
        var node = new Node("Label", fx.Root);
        var text = node.AddBehaviour<Text>();
        var component = node.AddBehaviour<CountingComponent>(c => c._key = "greeting");
        // The off and on cycle would leave two handlers attached if disabling did not detach the
        // first one.
        component.Enabled = false;
        component.Enabled = true;
        Assert.Equal("Hello", text.Content);

        // Read after the toggling, because enabling may refresh too; only the difference caused by
        // one language event matters.
        var before = component.Refreshes;
        LocalizationManager.ChooseLanguage(SystemLanguage.English);
        Assert.Equal(before + 1, component.Refreshes);
    }

    [Fact]
    public void A_localized_label_passes_its_text_to_its_follower()
    {
        LocalizationManager.ChooseLanguage(SystemLanguage.English);
        var shadow = new Node("Shadow", fx.Root).AddBehaviour<Text>();
        var node = new Node("Label", fx.Root);
        var label = node.AddBehaviour<Tavrin.MiniUI.CustomUIText>(t => t.followUIText = shadow);
        // The key is set in the configuring callback and no event or tick follows, so the
        // component has to read its text while it is being added. The label then copies it to the
        // follower set one step earlier.
        node.AddBehaviour<LocalizationComponent>(c => c._key = "bye");

        Assert.Equal("Bye", label.Content);
        Assert.Equal("Bye", shadow.Content);
    }

    [Fact]
    public void Without_a_manager_texts_read_as_loading()
    {
        LocalizationManager.Instance!.Node.Destroy();
        fx.Tick();
        Assert.Equal("Loading...", LocalizationManager.GetText("greeting"));
    }
}

/// <summary>The built-in documents that ship with the client.</summary>
public sealed class BuiltInTextsTests
{
    /// <summary>
    /// Matches a dollar sign followed by ASCII letters or digits. An underscore ends the name, so
    /// $min_x would count as $min.
    /// </summary>
    private static readonly Regex Placeholder = new(@"\$[A-Za-z0-9]+", RegexOptions.Compiled);

    public static TheoryData<string> Languages => new() { "English", "Vietnamese" };

    /// <summary>
    /// Parses one shipped file into a lookup and fails with the parser's own error text if it is
    /// unreadable. The duplicate check comes before ToDictionary, which would otherwise throw on a
    /// repeated key.
    /// </summary>
    private static Dictionary<string, string> Load(string language)
    {
        var path = Path.Combine(FindAssets(), "localization", language + ".xml");
        Assert.True(LocalizationXml.TryParse(LocalizationXml.ReadAssetText(File.ReadAllBytes(path)), out var entries, out var error), error);
        var keys = entries.Select(e => e.Key).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
        return entries.ToDictionary(e => e.Key, e => e.Value);
    }

    /// <summary>
    /// Climbs from the test output directory to the nearest ancestor that contains
    /// assets/localization and returns its assets folder. The parent of the drive root is null,
    /// which ends the loop and leads to the exception.
    /// </summary>
    private static string FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "assets", "localization"))) return Path.Combine(dir.FullName, "assets");
        throw new DirectoryNotFoundException("assets/localization");
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_key_of_the_table_has_a_text(string language)
    {
        var texts = Load(language);
        // An empty text counts as missing. ContainsKey is tested first because the indexer would
        // throw for an absent key.
        var missing = LocalizationConstanceId.All.Concat(LobbyTextKeys.All).Concat(ProfileTextKeys.All).Concat(SocialTextKeys.All).Concat(RewardTextKeys.All)
            .Where(k => !texts.ContainsKey(k) || texts[k].Length == 0).ToArray();
        Assert.Empty(missing);
        Assert.True(texts.ContainsKey("general_accept_btn"));
    }

    [Fact]
    public void Both_languages_carry_the_same_placeholders()
    {
        var english = Load("English");
        var vietnamese = Load("Vietnamese");
        // Equal key sets are established first, since the loop looks up each English key in the
        // Vietnamese table.
        Assert.Equal(english.Keys.Order(), vietnamese.Keys.Order());
        // Placeholders are sorted before comparison, so a translation may reorder them but must
        // use each one equally often: $a $b $a matches $b $a $a but not $a $b. The key is the
        // failure message.
        foreach (var (key, text) in english)
            Assert.True(Placeholder.Matches(text).Select(m => m.Value).Order().SequenceEqual(Placeholder.Matches(vietnamese[key]).Select(m => m.Value).Order()), key);
        Assert.Contains("$min", english["username_character_require_title"]);
        Assert.Contains("$reason", vietnamese["login_failed_title"]);
    }
}
