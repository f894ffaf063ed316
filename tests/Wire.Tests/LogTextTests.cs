/*
 * Checks the log text of requests, responses and packets, above all that secrets are masked there
 * but not on the wire, and also how requests are numbered, sent and answered. The tests replace
 * static hooks, WireLog.Error and OperationRequest.Transport, so the class belongs to the
 * non-parallel "Global" collection. xUnit creates a new instance for each test: the constructor
 * resets WireLog and collects error lines in a list, and Dispose resets it again.
 */
using Common;
using Networking;

namespace Wire.Tests;

[Collection("Global")]
public class LogTextTests : IDisposable
{
    private readonly List<string> errors = [];

    public LogTextTests()
    {
        WireLog.Reset();
        WireLog.Error = errors.Add;
    }

    public void Dispose() => WireLog.Reset();

    /// <summary>
    /// These must match the values in SecretLaden; a secret added there but not here would go
    /// unchecked.
    /// </summary>
    private static readonly string[] Secrets =
        ["pw-md5", "new-md5", "new-typed", "fb-token", "apple-token", "sess-123", "room-secret", "receipt-blob", "0_device", "dev-77"];

    /// <summary>
    /// Secrets sit at the top, in a nested object and in an object inside an array, so masking has
    /// to recurse through both. "alice" is the one value that must stay readable.
    /// </summary>
    private static DataObject SecretLaden() => DataObject.ParseJson(
        "{\"Username\":\"alice\",\"Password\":\"pw-md5\",\"NewPassword\":\"new-md5\",\"NewPasswordMD5\":\"new-typed\"," +
        "\"FacebookToken\":\"fb-token\",\"AppleToken\":\"apple-token\",\"SessionId\":\"sess-123\"," +
        "\"Room\":{\"RoomPass\":\"room-secret\",\"Players\":[{\"Receipt\":\"receipt-blob\"}]},\"d\":\"0_device\"," +
        "\"UserExternal\":{\"DeviceId\":\"dev-77\"}}")!;

    [Fact]
    public void LogLines_HideSecretsAtAnyDepth()
    {
        // The request holds the data directly, while the response and packet get it wrapped under
        // "d", as an incoming envelope carries it.
        var request = new OperationRequest { OperationCode = "gAC", RequestId = 4, scriptData = SecretLaden() };
        var response = new OperationResponse();
        response.SetOperationResponse("gAC", new DataObject().Add("d", SecretLaden()));
        var packet = Packet.Decode("42[\"gAC\"," + new DataObject().Add("d", SecretLaden()).ToJson() + "]");

        foreach (var line in new[] { request.ToString(), response.ToString(), response.ToStringFull(), packet.ToString() })
        {
            // Guards against passing by logging nothing at all.
            Assert.Contains("alice", line);
            Assert.DoesNotContain(Secrets, line.Contains);
        }

        // the wire text itself carries everything
        Assert.All(Secrets, s => Assert.Contains(s, request.ToEncoder()));
    }

    [Fact]
    public void DeviceInfo_IsHiddenOnlyAsTheTopLevelKeyOfGac()
    {
        // The first object has "d" one level down under the masked operation; the second has it at
        // the top under another operation. Both must stay visible.
        var nested = new DataObject().Add("x", new DataObject().AddString("d", "visible"));
        var other = new OperationRequest { OperationCode = "fight", RequestId = 1 }.SetScriptData("d", "plain");
        var gac = new OperationRequest { OperationCode = "gAC", RequestId = 2, scriptData = nested };
        Assert.Contains("plain", other.ToString());
        Assert.Contains("visible", gac.ToString());
    }

    [Fact]
    public void ToString_FormatsMatchTheLogLines()
    {
        var request = new OperationRequest { OperationCode = "leaveRoom", RequestId = 8 };
        Assert.Equal("RequestId: 8 OperationRequest leaveRoom. Parameters: {}. MESSAGE EVENT", request.ToString());
        request.Namespace = "/admin";
        Assert.Equal("RequestId: 8 OperationRequest /admin/leaveRoom. Parameters: {}. MESSAGE EVENT", request.ToString());
        Assert.Equal("PING", new OperationRequest { EnginePacketType = EnginePacketType.PING }.ToString());

        var response = OperationResponse.Synthetic("leaveRoom", 8, ErrorCode.OperationTimeout);
        // The logged time is the second timer minus the first: 1.23456 - 1.0 = 0.23456, shown with
        // four decimals as 0.2346.
        response.SetFirstTimer(1.0);
        response.secondTimer = 1.23456;
        Assert.Equal("ResponseId: 8 OperationResponse leaveRoom: ExecuteTimer 0.2346s. ReturnCode: OperationTimeout. Parameters: {}.", response.ToString());
        Assert.Equal("Event: leaveRoom : Parameters: {}.", response.ToStringFull());
    }

    [Fact]
    public void OnReceive_ContainsAThrowingActionAndLogsTwoLines()
    {
        var request = new OperationRequest { OperationCode = "login", firstTimer = 3.5 };
        request.callback = _ => throw new InvalidOperationException("boom");
        var response = OperationResponse.Synthetic("login", 1, ErrorCode.OperationTimeout);

        // Must return normally although the callback throws; an escaping exception would fail the
        // test here. It also hands the request's firstTimer to the response.
        request.OnReceive(response);

        Assert.Equal(3.5, response.FirstTimer);
        // The response text is logged first, then the exception.
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("Event: login", errors[0]);
        Assert.Contains("boom", errors[1]);
    }

    [Fact]
    public void RequestNumbers_StartAtOneAndAdvanceOnEveryNumbering()
    {
        var sent = new List<OperationRequest>();
        // Captures requests in a list in place of a real connection.
        OperationRequest.Transport = sent.Add;
        var a = new OperationRequest { OperationCode = "logout" };
        // Needs the shared counter at its start value. The calls give a 1, then 2 on the resend,
        // and b 3, so the count is shared across requests and packet types.
        a.SetRequestIdAndVersion();
        Assert.StartsWith("42[\"logout\",{\"i\":1}", a.ToEncoder());
        a.SetRequestIdAndVersion(); // a resend gets a new number
        var b = new OperationRequest { SocketPacketType = SocketPacketType.DISCONNECT };
        b.SetRequestIdAndVersion();
        Assert.Equal((2, "41[\"\",{\"i\":3}]"), (a.RequestId, b.ToEncoder()));

        // Send stores the callback on the request and passes that same instance to Transport once.
        a.Send(_ => { });
        Assert.Same(a, Assert.Single(sent));
        Assert.NotNull(a.callback);
    }
}
