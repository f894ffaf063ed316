/*
 * Pins down how DataObject answers typed reads, copies nested objects, keeps key order and parses
 * text. The read tests share one static parsed object, so none of them may write to it; tests that
 * add or remove keys work on a new object or on a returned copy. A read of the wrong kind, a
 * missing key or an out-of-range number is expected to give null, not an exception.
 */
using Networking;

namespace Wire.Tests;

public class DataObjectTests
{
    /// <summary>
    /// "t" and "n" hold 7 as text and as number, to show kinds are not converted. "big" fits a long
    /// but not an int; "huge" exceeds long.MaxValue, about 9.22e18.
    /// </summary>
    private static readonly DataObject Parsed = DataObject.ParseJson(
        "{\"h1\":2.5,\"h2\":3.5,\"h3\":-2.5,\"t\":\"7\",\"n\":7,\"b\":true,\"one\":1,\"nil\":null,\"big\":1e10,\"huge\":1e19," +
        "\"o\":{\"k\":1},\"l\":[1,2.5,3.5],\"mixed\":[{\"a\":1},2],\"names\":[\"a\",\"b\"]}")!;

    /// <summary>
    /// Halves go to the even neighbour, so 2.5 gives 2 and 3.5 gives 4. "big" must be null, not a
    /// wrapped int.
    /// </summary>
    public static TheoryData<string, int?> IntCases => new()
    {
        { "h1", 2 }, { "h2", 4 }, { "h3", -2 }, { "n", 7 },
        { "t", null }, { "b", null }, { "nil", null }, { "o", null }, { "l", null }, { "missing", null }, { "big", null },
    };

    [Theory]
    [MemberData(nameof(IntCases))]
    public void GetInt_RoundsHalvesToEvenAndRefusesOtherKinds(string key, int? expected) =>
        Assert.Equal(expected, Parsed.GetInt(key));

    [Fact]
    public void TypedGetters_AnswerOnlyForTheirOwnKind()
    {
        Assert.Null(Parsed.GetString("n"));
        Assert.Equal("7", Parsed.GetString("t"));
        Assert.Null(Parsed.GetBoolean("one"));
        Assert.True(Parsed.GetBoolean("b"));
        Assert.Equal(10_000_000_000L, Parsed.GetLong("big"));
        Assert.Null(Parsed.GetLong("huge"));
        Assert.Equal(2.5, Parsed.GetDouble("h1"));
        Assert.True(Parsed.ContainsKey("nil"));
        Assert.Null(Parsed.GetDataObject("n"));

        // 1L << 40 is 1,099,511,627,776, past the int range, so GetInt has to refuse it below.
        var added = new DataObject().AddNumber("i", 3).AddNumber("f", 2.5f).AddNumber("l", 1L << 40);
        Assert.Null(added.GetDouble("i")); // only a stored double answers GetDouble
        Assert.Equal(2.5f, added.GetFloat("f"));
        Assert.Equal(2, added.GetInt("f"));
        Assert.Equal(3L, added.GetNumber("i"));
        Assert.Null(added.GetInt("l"));
    }

    [Fact]
    public void Lists_ConvertEveryElementOrNothing()
    {
        Assert.Equal([1, 2, 4], Parsed.GetIntList("l"));
        Assert.Equal([1.0, 2.5, 3.5], Parsed.GetDoubleList("l"));
        Assert.Equal(["a", "b"], Parsed.GetStringList("names"));
        // The 2 after the object spoils the whole list; no partial list comes back.
        Assert.Null(Parsed.GetDataObjectList("mixed"));
        Assert.Null(Parsed.GetStringList("l"));
        Assert.Null(Parsed.GetIntList("o"));
        Assert.Null(Parsed.GetIntList("missing"));
        Assert.Equal([5, 6], new DataObject().Add("x", new[] { 5, 6 }).GetIntList("x"));
    }

    [Fact]
    public void GetDataObject_ReturnsACopy()
    {
        var copy = Parsed.GetDataObject("o")!;
        copy.AddNumber("k", 99).AddNumber("new", 1);
        Assert.Equal("{\"k\":1}", Parsed.GetDataObject("o")!.ToJson());
    }

    /// <summary>
    /// 1e999 is valid JSON grammar but overflows a double, and it fails the whole parse.
    /// </summary>
    [Theory]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("{\"a\":1")]
    [InlineData("{\"a\":1}{}")]
    [InlineData("{\"a\":1e999}")]
    [InlineData("")]
    public void ParseJson_GivesNoneForAnythingButAnObject(string text) => Assert.Null(DataObject.ParseJson(text));

    [Fact]
    public void ParseJson_LaterDuplicateKeyWinsButKeepsFirstPlace() =>
        Assert.Equal("{\"a\":3,\"b\":2}", DataObject.ParseJson("{\"a\":1,\"b\":2,\"a\":3}")!.ToJson());

    [Fact]
    public void Remove_AndReAdd_MovesTheKeyToTheEnd()
    {
        // Unlike overwriting, removal gives up the key's place.
        var data = new DataObject().AddNumber("a", 1).AddNumber("b", 2);
        data.Remove("a");
        data.AddNumber("a", 3);
        Assert.Equal("{\"b\":2,\"a\":3}", data.ToJson());
    }

    [Fact]
    public void SharedConnectionEvents_CannotBeChanged() =>
        Assert.Throws<InvalidOperationException>(() => OperationEvent.OperationEventOpen.ScriptData.AddNumber("x", 1));
}
