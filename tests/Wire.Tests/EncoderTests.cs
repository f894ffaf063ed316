/*
 * Compares the text written by OperationRequest.ToEncoder and DataObject.ToJson with exact
 * expected strings, so key order, number form and escaping all count. Requests are built with
 * fixed ids through a small helper or directly, which keeps the expected text independent of the
 * request counter. The last test parses text and writes it again to show that both directions
 * agree.
 */
using System.Globalization;
using Networking;

namespace Wire.Tests;

public class EncoderTests
{
    /// <summary>
    /// Parameters go through SetScriptData one by one in the given order, so a repeated key really
    /// is set twice.
    /// </summary>
    private static OperationRequest Request(string name, int id, params (string Key, object? Value)[] parameters)
    {
        var request = new OperationRequest { OperationCode = name, RequestId = id };
        foreach (var (key, value) in parameters)
        {
            request.SetScriptData(key, value);
        }

        return request;
    }

    /// <summary>
    /// Without parameters "d" is left out, without an id "i" is left out, and an unset name is
    /// written as "". An UNKNOWN socket type leaves just the engine digit. 9007199254740993 is 2^53
    /// + 1, which a double cannot hold, so a detour through double would change the last digit.
    /// Integer dictionary keys become text, as JSON requires.
    /// </summary>
    public static TheoryData<string, OperationRequest> Packets => new()
    {
        { "42[\"leaveRoom\",{\"i\":8}]", Request("leaveRoom", 8) },
        { "42[\"joinRoom\",{\"i\":7,\"d\":{\"RoomId\":\"12\",\"IsLooker\":false}}]", Request("joinRoom", 7, ("RoomId", "12"), ("IsLooker", false)) },
        { "41[\"\",{\"i\":9}]", new OperationRequest { RequestId = 9, SocketPacketType = SocketPacketType.DISCONNECT } },
        { "42[\"x\",{}]", new OperationRequest { OperationCode = "x" } },
        { "1", new OperationRequest { EnginePacketType = EnginePacketType.CLOSE, SocketPacketType = SocketPacketType.UNKNOWN } },
        { "2", new OperationRequest { EnginePacketType = EnginePacketType.PING, SocketPacketType = SocketPacketType.UNKNOWN } },
        { "3", new OperationRequest { EnginePacketType = EnginePacketType.PONG, SocketPacketType = SocketPacketType.UNKNOWN } },
        // key set twice keeps its first place and the second value
        { "42[\"getListRoom\",{\"i\":1,\"d\":{\"Limit\":35,\"Skip\":0}}]", Request("getListRoom", 1, ("Limit", 10), ("Skip", 0), ("Limit", 35)) },
        { "42[\"chat\",{\"i\":2,\"d\":{\"m\":\"a\\nb\\u1ed9\"}}]", Request("chat", 2, ("m", "a\nb\u1ed9")) },
        {
            "42[\"n\",{\"i\":3,\"d\":{\"a\":5,\"b\":-1,\"c\":1.5,\"d\":9007199254740993,\"e\":0.25,\"f\":200,\"g\":1E+20,\"h\":null,\"k\":true}}]",
            Request("n", 3, ("a", 5), ("b", -1), ("c", 1.5), ("d", 9007199254740993L), ("e", 0.25f), ("f", (byte)200), ("g", 1e20), ("h", null), ("k", true))
        },
        {
            "42[\"nest\",{\"i\":4,\"d\":{\"CustomProperties\":{\"Coin\":1000,\"Mode\":0},\"MailIds\":[\"a\",\"b\"],\"Map\":{\"1\":2}}}]",
            Request("nest", 4, ("CustomProperties", new DataObject().AddNumber("Coin", 1000).AddNumber("Mode", 0)),
                ("MailIds", new List<string> { "a", "b" }), ("Map", new Dictionary<int, int> { [1] = 2 }))
        },
    };

    [Theory]
    [MemberData(nameof(Packets))]
    public void ToEncoder_WritesTheExactPacketText(string expected, OperationRequest request) =>
        Assert.Equal(expected, request.ToEncoder());

    [Theory]
    [InlineData("\"", "\\\"")]
    [InlineData("\\", "\\\\")]
    [InlineData("a/b", "a/b")]
    [InlineData("\b\t\f\r", "\\b\\t\\f\\r")]
    [InlineData("\u0001\u001f\u007f", "\\u0001\\u001f\\u007f")]
    [InlineData("é", "\\u00e9")]
    [InlineData("Nguyễn", "Nguy\\u1ec5n")]
    [InlineData("\U0001F600", "\\ud83d\\ude00")]
    [InlineData(" ~", " ~")]
    public void ToJson_EscapesTextsToTheLetter(string text, string escaped) =>
        Assert.Equal("{\"t\":\"" + escaped + "\"}", new DataObject().AddString("t", text).ToJson());

    [Fact]
    public void ToJson_NumbersIgnoreTheCurrentCulture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German formatting uses a decimal comma, so a culture-bound writer would give 1,5 and
            // break the JSON.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var json = new DataObject().AddNumber("x", 1.5).AddNumber("y", -2.25f).AddNumber("z", -7).ToJson();
            Assert.Equal("{\"x\":1.5,\"y\":-2.25,\"z\":-7}", json);
        }
        finally
        {
            // Restored even when the assertion fails, so code running later does not inherit the
            // German culture.
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// The expected text comes from the runtime itself. The values straddle the switch to exponent
    /// form: 999999999999999 is written out, while 1e15 becomes 1E+15.
    /// </summary>
    [Theory]
    [InlineData(-0.0)]
    [InlineData(999999999999999.0)]
    [InlineData(1e15)]
    [InlineData(1e16)]
    [InlineData(-1766841123456.0)]
    [InlineData(0.1)]
    [InlineData(1e-7)]
    [InlineData(123.456)]
    public void ToJson_DoublesUseTheInvariantDefaultForm(double value) =>
        Assert.Equal("{\"v\":" + value.ToString(CultureInfo.InvariantCulture) + "}", new DataObject().AddNumber("v", value).ToJson());

    /// <summary>
    /// JSON has no literal for NaN or infinity, so null keeps the text parseable.
    /// </summary>
    [Fact]
    public void ToJson_NonFiniteNumbersBecomeNull() =>
        Assert.Equal("{\"a\":null,\"b\":null}", new DataObject().AddNumber("a", double.NaN).AddNumber("b", float.PositiveInfinity).ToJson());

    [Fact]
    public void ParseThenWrite_KeepsKeyOrderAndEscapes()
    {
        // The text must already be in the writer's own form, without spaces and with é escaped, or
        // the comparison would fail.
        const string text = "{\"z\":1,\"a\":{\"y\":[1,\"\\u00e9\",null,false],\"b\":\"x/y\"},\"m\":-0.5}";
        Assert.Equal(text, DataObject.ParseJson(text)!.ToJson());
    }
}
