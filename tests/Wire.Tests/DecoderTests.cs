/*
 * Feeds raw text frames to Packet.Decode and checks the header fields, then follows event packets
 * through ToResponse into an OperationResponse. Broken input is expected to come back as unknown
 * types, a packet without JSON or a null response, never as an exception. The last test closes the
 * loop by decoding what EncodeEvent wrote.
 */
using Common;
using Networking;

namespace Wire.Tests;

public class DecoderTests
{
    /// <summary>
    /// The first digit is the engine type and, for a message, the second is the socket type; then
    /// come an optional namespace ended by a comma, an optional id and the JSON. So "4317[...]"
    /// reads as 4, 3 and id 17. An id too large for an int leaves -1 but keeps the JSON, while
    /// broken JSON or trailing text drops the JSON and keeps the header.
    /// </summary>
    [Theory]
    [InlineData("2", EnginePacketType.PING, SocketPacketType.UNKNOWN, "/", -1, false)]
    [InlineData("3", EnginePacketType.PONG, SocketPacketType.UNKNOWN, "/", -1, false)]
    [InlineData("40", EnginePacketType.MESSAGE, SocketPacketType.CONNECT, "/", -1, false)]
    [InlineData("41", EnginePacketType.MESSAGE, SocketPacketType.DISCONNECT, "/", -1, false)]
    [InlineData("0{\"sid\":\"abc\",\"pingInterval\":25000}", EnginePacketType.OPEN, SocketPacketType.UNKNOWN, "/", -1, true)]
    [InlineData("40{\"sid\":\"x\"}", EnginePacketType.MESSAGE, SocketPacketType.CONNECT, "/", -1, true)]
    [InlineData("4317[\"ok\"]", EnginePacketType.MESSAGE, SocketPacketType.ACK, "/", 17, true)]
    [InlineData("42/admin,5[\"a\",{}]", EnginePacketType.MESSAGE, SocketPacketType.EVENT, "/admin", 5, true)]
    [InlineData("40/admin", EnginePacketType.MESSAGE, SocketPacketType.CONNECT, "/admin", -1, false)]
    [InlineData("42[\"broken\",{", EnginePacketType.MESSAGE, SocketPacketType.EVENT, "/", -1, false)]
    [InlineData("42[1] trailing", EnginePacketType.MESSAGE, SocketPacketType.EVENT, "/", -1, false)]
    [InlineData("4299999999999[1]", EnginePacketType.MESSAGE, SocketPacketType.EVENT, "/", -1, true)]
    [InlineData("2probe", EnginePacketType.PING, SocketPacketType.UNKNOWN, "/", -1, false)]
    [InlineData("", EnginePacketType.UNKNOWN, SocketPacketType.UNKNOWN, "/", -1, false)]
    [InlineData("x42[]", EnginePacketType.UNKNOWN, SocketPacketType.UNKNOWN, "/", -1, false)]
    [InlineData("9", EnginePacketType.UNKNOWN, SocketPacketType.UNKNOWN, "/", -1, false)]
    [InlineData("4", EnginePacketType.MESSAGE, SocketPacketType.UNKNOWN, "/", -1, false)]
    public void Decode_ReadsTheFrameHeader(string frame, EnginePacketType engine, SocketPacketType socket, string nsp, int id, bool hasJson)
    {
        var packet = Packet.Decode(frame);
        Assert.Equal((engine, socket, nsp, id, hasJson), (packet.EnginePacketType, packet.SocketPacketType, packet.Namespace, packet.Id, packet.HasJson));
    }

    [Fact]
    public void Decode_BinaryEventReadsTheAttachmentCount()
    {
        // After the type digits 4 and 5, the digits before the dash are the attachment count, here
        // 1, and are not taken as the id.
        var packet = Packet.Decode("451-[\"up\",{\"_placeholder\":true,\"num\":0}]");
        Assert.Equal((SocketPacketType.BINARY_EVENT, 1, true), (packet.SocketPacketType, packet.Attachments, packet.HasJson));
    }

    [Fact]
    public void Decode_DeeplyNestedJsonIsDroppedNotThrown()
    {
        var frame = "42[\"x\"," + new string('[', 500) + new string(']', 500) + "]";
        Assert.False(Packet.Decode(frame).HasJson);
    }

    /// <summary>
    /// Total nesting is depth + 2, so MaxNesting - 2 lands exactly on the limit and still parses,
    /// and one more goes over. Past the limit the JSON is dropped, but the event name and "i" are
    /// still recovered so the waiting request can be matched. "i" stands after the deep value, so
    /// the search has to get past it.
    /// </summary>
    [Theory]
    [InlineData(Packet.MaxNesting - 2, false, null, null)]
    [InlineData(Packet.MaxNesting - 1, true, "r", 7)]
    [InlineData(500, true, "r", 7)]
    public void Decode_TellsAFrameNestedPastTheLimitAndFindsTheRequestItAnswers(int depth, bool tooDeep, string? name, int? id)
    {
        // the envelope's own array and object are two levels; "d" holds the rest
        var frame = "42[\"r\",{\"d\":" + new string('[', depth) + new string(']', depth) + ",\"i\":7}]";
        var packet = Packet.Decode(frame);
        Assert.Equal((!tooDeep, tooDeep, name, id), (packet.HasJson, packet.IsTooDeep, packet.DeepEventName, packet.DeepReplyId));
    }

    [Theory]
    [InlineData(@"a\ud800b", "a\uFFFDb")]
    [InlineData(@"\udc00", "\uFFFD")]
    [InlineData(@"end\ud83d", "end\uFFFD")]
    [InlineData(@"\ud800\ud83d\ude00\n", "\uFFFD\U0001F600\n")]
    [InlineData(@"\ud800\u00e9\""\/", "\uFFFD\u00e9\"/")]
    public void Decode_ReadsALoneSurrogateAsTheReplacementCharacterAndKeepsTheRest(string escaped, string text)
    {
        var frame = @"42[""x"",{""d"":{""m"":""" + escaped + @""",""\udbff"":1,""k"":2}}]";
        var data = Packet.Decode(frame).ToResponse()!.ScriptData;
        Assert.Equal((text, 1, 2), (data.GetString("m"), data.GetInt("\uFFFD"), data.GetInt("k")));
    }

    /// <summary>
    /// An object under "d" becomes the data; without "d" the whole envelope does, and a "d" of
    /// another kind gives empty data. A missing or textual "i" reads as 0, and a missing "r" as Ok.
    /// "e" has no effect on the return code, and array elements after the envelope are ignored.
    /// </summary>
    [Theory]
    [InlineData("42[\"onUpdateRoom\",{\"d\":{\"x\":1}}]", "onUpdateRoom", 0, ErrorCode.Ok, "{\"x\":1}")]
    [InlineData("42[\"joinRoom\",{\"i\":7,\"r\":0,\"d\":{\"e\":0}}]", "joinRoom", 7, ErrorCode.Ok, "{\"e\":0}")]
    [InlineData("42[\"x\",{\"i\":3,\"e\":5}]", "x", 3, ErrorCode.Ok, "{\"i\":3,\"e\":5}")]
    [InlineData("42[\"x\",{\"i\":4,\"r\":3,\"d\":5}]", "x", 4, ErrorCode.OperationInvalidInServer, "{}")]
    [InlineData("42[\"x\",{\"i\":4,\"r\":2,\"d\":[1]}]", "x", 4, ErrorCode.OperationInvalid, "{}")]
    [InlineData("42[\"x\",{\"i\":4,\"d\":null}]", "x", 4, ErrorCode.Ok, "{}")]
    [InlineData("42[\"x\",{\"i\":\"4\",\"r\":4.4}]", "x", 0, ErrorCode.OperationNotAuthorized, "{\"i\":\"4\",\"r\":4.4}")]
    [InlineData("42[\"x\",{\"d\":{}},\"extra\"]", "x", 0, ErrorCode.Ok, "{}")]
    public void Envelope_FollowsTheReadingRules(string frame, string name, int id, ErrorCode code, string data)
    {
        var response = Packet.Decode(frame).ToResponse()!;
        Assert.Equal((name, id, code, data), (response.OperationCode, response.ResponseId, response.ReturnCode, response.ScriptData.ToJson()));
        Assert.Equal(code != ErrorCode.Ok, response.HasErrors);
    }

    /// <summary>
    /// In order: no envelope, a name that is not text, an envelope that is not an object, an outer
    /// object instead of an array, an ACK instead of an event, and no JSON.
    /// </summary>
    [Theory]
    [InlineData("42[\"x\"]")]
    [InlineData("42[5,{}]")]
    [InlineData("42[\"x\",[1]]")]
    [InlineData("42{\"x\":1}")]
    [InlineData("43[\"x\",{}]")]
    [InlineData("42")]
    public void Envelope_UnreadableEventsGiveNoResponse(string frame) =>
        Assert.Null(Packet.Decode(frame).ToResponse());

    [Theory]
    [InlineData(ErrorCode.OperationTimeout)]
    [InlineData(ErrorCode.OperationNotAuthorized)]
    public void Synthetic_HasTheNumberAndCodeAndEmptyData(ErrorCode code)
    {
        var response = OperationResponse.Synthetic("login", 12, code);
        Assert.Equal(("login", 12, code, 0), (response.OperationCode, response.ResponseId, response.ReturnCode, response.ScriptData.Count));
    }

    [Fact]
    public void EncodeEvent_RoundTripsThroughTheDecoder()
    {
        var envelope = new DataObject().AddNumber("i", 5).AddNumber("r", 0).Add("d", new DataObject().AddString("m", "xin chào"));
        var text = Packet.EncodeEvent("sendRPCRoom", envelope);
        Assert.Equal("42[\"sendRPCRoom\",{\"i\":5,\"r\":0,\"d\":{\"m\":\"xin ch\\u00e0o\"}}]", text);
        var response = Packet.Decode(text).ToResponse()!;
        Assert.Equal("xin chào", response.ScriptData.GetString("m"));
    }
}
