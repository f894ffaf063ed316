/*
 * Checks how Config<T> and ConfigString turn a JSON document into a version and rows, and how an
 * accepted document is kept in Preferences under the table's name, where the next table built with
 * that name finds it. Tests usually build a table, pass it a document through UpdateConfig, and
 * then look at the result, the rows, the log and sometimes the stored text. A refused document
 * must leave the earlier state whole. Preferences and the configuration statics are shared by the
 * process, so the class joins the "Global" collection, whose tests do not run in parallel.
 */
using Config;
using Networking;
using Platform;

namespace Client.Tests.DataLayer;

[Collection("Global")]
public class ConfigTableTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test gets its own
    /// preference file and reset statics, and Dispose removes them again.
    /// </summary>
    private readonly DataLayerFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Turns a null parse result into an exception carrying the text, so a mistyped literal fails
    /// here and is not mistaken for a table refusing a document.
    /// </summary>
    private static DataObject Doc(string json) => DataObject.ParseJson(json) ?? throw new ArgumentException(json);

    /// <summary>
    /// The second row has no NameKey but does have an empty Gifts list: the first may be missing,
    /// the second may not, as the refused document in a later test shows.
    /// </summary>
    private const string TwoQuests =
        """{"Version":3,"Items":[{"Id":1,"NameKey":"q1","Amount":3,"Gifts":[{"Type":1,"Value":500}]},{"Id":2,"Amount":2,"Gifts":[]}]}""";

    [Fact]
    public void A_new_table_with_nothing_stored_and_the_empty_default_has_version_0_and_no_rows()
    {
        var table = new Config<LevelItem>("LevelConfig", Config<LevelItem>.DEFAULT_DATA);
        Assert.Equal(0, table.Version);
        Assert.Empty(table.Items);
        // Falling back to the default document must not write it to the store; only the name of a
        // really stored table may appear there.
        Assert.False(Preferences.HasKey("LevelConfig"));
    }

    [Fact]
    public void An_update_builds_rows_stores_the_document_and_a_restart_reads_it_back()
    {
        var table = new Config<DailyQuestItem>("DailyQuestConfig", "{}");
        using (var log = EngineLog.Capture())
        {
            Assert.True(table.UpdateConfig(Doc(TwoQuests)));
            // An accepted document is logged at Error level. The expected text goes through ToJson
            // because the log holds the serialised form, which need not match the literal's
            // spelling.
            Assert.True(log.Contains(LogLevel.Error, Doc(TwoQuests).ToJson()));
        }
        Assert.Equal(3, table.Version);
        Assert.Equal([1, 2], table.Items.Select(r => r.Id));
        var first = table.Items[0];
        Assert.Equal(("q1", 3), (first.NameKey, first.Amount));
        Assert.Equal("GiftType: Coin, Value: 500", Assert.Single(first.Gifts).ToString());

        fixture.Restart();
        // The default here is "{}", which alone would give version 0 and no rows, so version 3 and
        // two rows can only come from the stored copy.
        var again = new Config<DailyQuestItem>("DailyQuestConfig", "{}");
        Assert.Equal(3, again.Version);
        Assert.Equal(2, again.Items.Count);
    }

    [Fact]
    public void A_document_with_a_row_missing_its_required_list_changes_nothing()
    {
        var table = new Config<DailyQuestItem>("DailyQuestConfig", "{}");
        table.UpdateConfig(Doc(TwoQuests));
        // Held so that Assert.Same can show the list object itself was not swapped, while the id
        // check shows that nothing was added to it.
        var heldList = table.Items;
        string storedBefore = Preferences.GetString("DailyQuestConfig");

        using var log = EngineLog.Capture();
        // Row 9 is acceptable and only row 10 lacks Gifts, so the failure comes after a good row.
        // Neither row 9 nor version 4 may show up in the table.
        bool applied = table.UpdateConfig(Doc("""{"Version":4,"Items":[{"Id":9,"Gifts":[]},{"Id":10,"Amount":1}]}"""));

        Assert.False(applied);
        Assert.Equal(3, table.Version);
        Assert.Equal([1, 2], table.Items.Select(r => r.Id));
        Assert.Same(heldList, table.Items);
        Assert.Equal(storedBefore, Preferences.GetString("DailyQuestConfig"));
        Assert.True(log.Contains(LogLevel.Error, "Config DailyQuestConfig error!"));
    }

    [Theory]
    [InlineData("""{"Version":2,"Items":[{"Id":1,"Items":[{"Id":0,"Amount":5}]}]}""")] // a tier without "Gifts"
    [InlineData("""{"Version":2,"Items":[{"Id":1}]}""")] // no tiers at all
    [InlineData("""{"Version":2,"Items":[{"Id":1,"Items":[]}, 7]}""")] // a row that is not an object
    [InlineData("""{"Version":2,"Items":{"Id":1}}""")] // "Items" not a list
    public void Failed_achievement_documents_keep_the_previous_rows(string bad)
    {
        var table = new Config<AchievementItem>("AchievementConfig", "{}");
        // A good document is applied first, giving version 1 and one tier of amount 10. The bad
        // ones all carry version 2, so a version taken over before the rows were checked would
        // show.
        table.UpdateConfig(Doc("""{"Version":1,"Items":[{"Id":0,"Items":[{"Id":0,"Amount":10,"Gifts":[{"Type":2,"Value":5}]}]}]}"""));
        Assert.False(table.UpdateConfig(Doc(bad)));
        Assert.Equal(1, table.Version);
        Assert.Equal(10, Assert.Single(Assert.Single(table.Items).Items).Amount);
    }

    [Fact]
    public void A_stored_copy_that_fails_on_a_first_start_gives_the_default_document_rows()
    {
        // Two kinds of bad stored copy: text that is not JSON, and valid JSON whose rows are
        // numbers. In the second case the stored version 9 must be dropped with its rows, so the
        // default's version 1 is expected.
        Preferences.SetString("WagerConfig", "not json");
        Preferences.SetString("LevelConfig", """{"Version":9,"Items":[1,2]}""");
        var wagers = new Config<WagerItem>("WagerConfig", """{"Version":1,"Items":[{"Id":0,"Coin":1000}]}""");
        var levels = new Config<LevelItem>("LevelConfig", """{"Version":1,"Items":[{"Id":0,"Exp":0}]}""");
        Assert.Equal((1, 1000), (wagers.Version, Assert.Single(wagers.Items).Coin));
        Assert.Equal(1, levels.Version);
        Assert.Single(levels.Items);
    }

    [Fact]
    public void Missing_version_reads_0_and_missing_items_give_an_empty_table()
    {
        var table = new Config<WagerItem>("WagerConfig", "{}");
        table.UpdateConfig(Doc("""{"Items":[{"Id":4,"Coin":"lots"}]}"""));
        Assert.Equal(0, table.Version);
        Assert.Equal(0, Assert.Single(table.Items).Coin); // a non-numeric integer reads as 0
        // A missing "Items" is accepted and replaces the earlier row with an empty table, unlike
        // an "Items" of the wrong kind, which is refused and keeps the old rows.
        table.UpdateConfig(Doc("""{"Version":5}"""));
        Assert.Equal(5, table.Version);
        Assert.Empty(table.Items);
    }

    [Fact]
    public void GetItemById_returns_the_first_row_with_the_id()
    {
        // Id 1 occurs twice, with 10 and 30. Duplicates are accepted, the lookup gives 10, and an
        // unknown id gives null.
        var table = new Config<WagerItem>("WagerConfig",
            """{"Items":[{"Id":1,"Coin":10},{"Id":2,"Coin":20},{"Id":1,"Coin":30}]}""");
        Assert.Equal(10, table.GetItemById(1)!.Coin);
        Assert.Null(table.GetItemById(7));
    }

    [Fact]
    public void Chest_contents_keep_their_range_in_order_or_leave_it_empty()
    {
        // Only the second entry has a Range, and its numbers are deliberately unsorted: 7, 4, 5
        // must come back in that order, and the missing one must be an empty list, not null.
        var table = new Config<ChestPackItem>("ShopChestPackConfig",
            """{"Items":[{"Id":0,"GemBuy":20,"Items":[{"Type":1,"Min":10,"Max":20},{"Type":5,"Min":4,"Max":7,"Range":[7,4,5]}]}]}""");
        var gifts = Assert.Single(table.Items).GiftItems;
        Assert.Empty(gifts[0].Range);
        Assert.Equal([7, 4, 5], gifts[1].Range);
        Assert.Equal("GiftType: AvatarItem, Min: 4, Max: 7", gifts[1].ToString());
    }

    [Fact]
    public void Text_tables_take_a_list_of_texts_and_refuse_anything_else()
    {
        var table = new ConfigString("BanChatConfig", """{"Version":2,"Items":["bad","worse"]}""");
        Assert.Equal(["bad", "worse"], table.Items);
        // One number among the texts refuses the whole document, so "ok" is not taken over either.
        Assert.False(table.UpdateConfig(Doc("""{"Version":3,"Items":["ok",5]}""")));
        Assert.Equal(2, table.Version);
        Assert.Equal(["bad", "worse"], table.Items);
        using (var log = EngineLog.Capture())
        {
            Assert.True(table.UpdateConfig(Doc("""{"Version":4,"Items":["ẩ"]}""")));
            Assert.True(log.Contains(LogLevel.Error, Doc("""{"Version":4,"Items":["ẩ"]}""").ToJson()));
        }
        fixture.Restart();
        // A character outside ASCII has to survive being saved to the file and read back, with the
        // "{}" default unable to supply it.
        Assert.Equal(["ẩ"], new ConfigString("BanChatConfig", "{}").Items);
    }
}
