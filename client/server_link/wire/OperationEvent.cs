using System.Globalization;
using Common;

namespace Networking;

/// <summary>One received event, or a connection event made by the transport.</summary>
public class OperationEvent
{
    public static readonly OperationEvent OperationEventConnect = Shared("connect");
    public static readonly OperationEvent OperationEventDisconnect = Shared("disconnect");
    public static readonly OperationEvent OperationEventOpen = Shared("open");
    public static readonly OperationEvent OperationEventClose = Shared("close");
    public static readonly OperationEvent OperationEventError = Shared("error");

    public OperationEvent()
    {
    }

    public OperationEvent(string name) => OperationCode = name;

    public string? OperationCode { get; set; }

    public DataObject ScriptData { get; set; } = new();

    public string ToStringFull() =>
        "Event: " + OperationCode + " : Parameters: " + ScriptData.ToLogJson(OperationCode == "gAC") + ".";

    private static OperationEvent Shared(string name)
    {
        var e = new OperationEvent(name);
        e.ScriptData.Freeze();
        return e;
    }
}

/// <summary>One reply, read from a response envelope {"i", "r", "d"}.</summary>
public sealed class OperationResponse : OperationEvent
{
    /// <summary>The frame clock in seconds, stamped on each reply as it is read (the client sets it).</summary>
    public static Func<double>? FrameClock { get; set; }

    public int ResponseId;
    public ErrorCode ReturnCode = ErrorCode.OperationTimeout;
    public double secondTimer;
    public double firstTimer;

    public double FirstTimer => firstTimer;

    public double SecondTimer => secondTimer;

    public bool HasErrors => ReturnCode != ErrorCode.Ok;

    public void SetFirstTimer(double seconds) => firstTimer = seconds;

    /// <summary>Reads an envelope text; false (and no data) when it is not a JSON object.</summary>
    public bool SetOperationResponse(string name, string envelopeText) =>
        SetOperationResponse(name, DataObject.ParseJson(envelopeText));

    /// <summary>Reads an envelope already parsed; the same rules as the text form.</summary>
    public bool SetOperationResponse(string name, DataObject? envelope)
    {
        OperationCode = name;
        secondTimer = FrameClock?.Invoke() ?? 0;
        if (envelope is null)
        {
            ScriptData = new DataObject();
            return false;
        }

        ResponseId = envelope.GetInt("i") ?? 0;
        ReturnCode = (ErrorCode)(envelope.GetInt("r") ?? 0);
        ScriptData = envelope.ContainsKey("d")
            ? envelope.GetDataObject("d") ?? new DataObject()
            : envelope;
        return true;
    }

    /// <summary>The synthetic reply the client makes for a time-out, a refusal or a failed HTTPS call.</summary>
    public static OperationResponse Synthetic(string name, int requestId, ErrorCode code)
    {
        var response = new OperationResponse();
        response.SetOperationResponse(
            name,
            string.Create(CultureInfo.InvariantCulture, $"{{\"i\":{requestId},\"r\":{(int)code}, \"d\":{{}}}}"));
        return response;
    }

    public override string ToString()
    {
        var elapsed = (secondTimer - firstTimer).ToString("F4", CultureInfo.InvariantCulture);
        return "ResponseId: " + ResponseId.ToString(CultureInfo.InvariantCulture) + " OperationResponse " + OperationCode +
            ": ExecuteTimer " + elapsed + "s. ReturnCode: " + ReturnCode + ". Parameters: " +
            ScriptData.ToLogJson(OperationCode == "gAC") + ".";
    }
}
