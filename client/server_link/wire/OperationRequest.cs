/*
 * Builds an outgoing packet, encodes it as frame text and passes its reply back to the sender.
 * Chained setters fill in the name, parameters and packet types, while SetRequestIdAndVersion and
 * SetTimeOut give it a number and a deadline. Send does neither of those: it stores the reply
 * action and hands the request to the shared Transport hook. ToEncoder writes the frame around the
 * object from BuildEnvelope, and OnReceive later runs the stored action.
 */
using System.Globalization;
using System.Text;

namespace Networking;

/// <summary>One outgoing packet: an operation with its parameters, or an engine-only packet.</summary>
public sealed class OperationRequest
{
    public const int MAX_RETRY_TIME = 1;
    public const double DEFAULT_TIME_OUT = 10.0;

    /// <summary>The last request number handed out; never reset during a run. Main thread only.</summary>
    public static int CurrentRequestId { get; internal set; }

    /// <summary>The send queue that <see cref="Send"/> hands requests to (the transport sets it).</summary>
    public static Action<OperationRequest>? Transport { get; set; }

    /// <summary>
    /// -1 marks a request without a number; BuildEnvelope then leaves out "i".
    /// </summary>
    public int RequestId = -1;
    public string? OperationCode;
    public DataObject scriptData = new();
    /// <summary>
    /// A deadline on the frame clock, not a duration; see SetTimeOut.
    /// </summary>
    public double TimeOut;
    public string Namespace = "/";
    public EnginePacketType EnginePacketType = EnginePacketType.MESSAGE;
    public SocketPacketType SocketPacketType = SocketPacketType.EVENT;
    public int Attachments;
    public Action<OperationResponse>? callback;
    public double firstTimer;

    public OperationRequest SetOperationCode(string name)
    {
        OperationCode = name;
        return this;
    }

    public OperationRequest SetScriptData(string key, object? value)
    {
        scriptData.Add(key, value);
        return this;
    }

    public OperationRequest SetNamespace(string value)
    {
        Namespace = value;
        return this;
    }

    public OperationRequest SetAttachments(int value)
    {
        Attachments = value;
        return this;
    }

    public OperationRequest SetEnginePacketType(EnginePacketType value)
    {
        EnginePacketType = value;
        return this;
    }

    public OperationRequest SetSocketPacketType(SocketPacketType value)
    {
        SocketPacketType = value;
        return this;
    }

    public void SetRequestIdAndVersion()
    {
        // Incremented before it is read, so the first request after a start or reset gets 1.
        CurrentRequestId++;
        RequestId = CurrentRequestId;
    }

    /// <summary>Starts the time-out from the frame clock (<see cref="OperationResponse.FrameClock"/>).</summary>
    public void SetTimeOut(double seconds) => SetTimeOut(seconds, OperationResponse.FrameClock?.Invoke() ?? 0);

    public void SetTimeOut(double seconds, double now)
    {
        firstTimer = now;
        // With now = 100 and seconds = 10 the deadline is 110; firstTimer keeps 100 for the
        // elapsed time of the reply.
        TimeOut = firstTimer + seconds;
    }

    public void Send(Action<OperationResponse>? onReply)
    {
        callback = onReply;
        var transport = Transport;
        if (transport is null)
        {
            // With no transport set, the request is logged and dropped, and onReply is not called.
            WireLog.LogError("No transport to send " + OperationCode);
            return;
        }

        transport(this);
    }

    /// <summary>Runs the reply action; an exception in it is logged and goes no further.</summary>
    public void OnReceive(OperationResponse response)
    {
        // Stamped before the callback check, so the reply's ToString can give the elapsed time
        // even when nobody waits for it.
        response.SetFirstTimer(firstTimer);
        if (callback is null)
        {
            return;
        }

        try
        {
            callback(response);
        }
        catch (Exception e)
        {
            WireLog.LogError(response.ToStringFull());
            WireLog.LogError(e.ToString());
        }
    }

    /// <summary>The packet text.</summary>
    public string ToEncoder()
    {
        // Engine-only packets are just their type digit, so a PING is "2" and any name or
        // parameters are left out.
        if (EnginePacketType != EnginePacketType.MESSAGE)
        {
            return ((int)EnginePacketType).ToString(CultureInfo.InvariantCulture);
        }

        var sb = JsonText.RentBuilder();
        sb.Append((char)('0' + (int)EnginePacketType));
        sb.Append(((int)SocketPacketType).ToString(CultureInfo.InvariantCulture));
        // Only binary types carry the attachment count; the dash ends it, as Packet's header
        // reader expects.
        if (SocketPacketType is SocketPacketType.BINARY_EVENT or SocketPacketType.BINARY_ACK)
        {
            sb.Append(Attachments.ToString(CultureInfo.InvariantCulture)).Append('-');
        }

        // The default namespace is implied; any other is closed by a comma to separate it from the
        // JSON.
        if (!string.IsNullOrEmpty(Namespace) && Namespace != "/")
        {
            sb.Append(Namespace).Append(',');
        }

        sb.Append('[');
        JsonText.WriteString(sb, OperationCode ?? string.Empty);
        sb.Append(',');
        // Request 7 named "spin" without parameters becomes 42["spin",{"i":7}]. Nothing is
        // redacted here, unlike in ToString, because this text is what gets sent.
        JsonText.WriteObject(sb, BuildEnvelope(), Redaction.None);
        sb.Append(']');
        return JsonText.ReturnBuilder(sb);
    }

    public override string ToString()
    {
        if (EnginePacketType != EnginePacketType.MESSAGE)
        {
            return EnginePacketType.ToString();
        }

        var ns = string.IsNullOrEmpty(Namespace) || Namespace == "/" ? string.Empty : Namespace + "/";
        var parameters = scriptData.ToLogJson(hideDeviceInfo: OperationCode == "gAC");
        return string.Create(
            CultureInfo.InvariantCulture,
            $"RequestId: {RequestId} OperationRequest {ns}{OperationCode}. Parameters: {parameters}. {EnginePacketType} {SocketPacketType}");
    }

    private DataObject BuildEnvelope()
    {
        var envelope = new DataObject(2);
        if (RequestId != -1)
        {
            envelope.Add("i", RequestId);
        }

        if (scriptData.Count > 0)
        {
            envelope.Add("d", scriptData);
        }

        return envelope;
    }
}
