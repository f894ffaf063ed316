using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Networking;

/// <summary>
/// One received frame, decoded: engine type, socket type (UNKNOWN when not a message), attachment
/// count, namespace, acknowledgement number (-1 when none) and the parsed JSON (none when the frame
/// carried none or it was not valid JSON). Decoding never throws.
/// </summary>
public sealed class Packet
{
    public EnginePacketType EnginePacketType { get; private set; } = EnginePacketType.UNKNOWN;

    public SocketPacketType SocketPacketType { get; private set; } = SocketPacketType.UNKNOWN;

    public int Attachments { get; private set; }

    public string Namespace { get; private set; } = "/";

    public int Id { get; private set; } = -1;

    /// <summary>A <see cref="DataObject"/>, a list, or another JSON value; none when absent or unreadable.</summary>
    public object? Json { get; private set; }

    public bool HasJson => Json is not null;

    public static Packet Decode(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var max = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (max <= 2048)
        {
            Span<byte> small = stackalloc byte[2048];
            var n = Encoding.UTF8.GetBytes(text, small);
            return Decode(small[..n]);
        }

        var rented = ArrayPool<byte>.Shared.Rent(max);
        try
        {
            var n = Encoding.UTF8.GetBytes(text, rented);
            return Decode(rented.AsSpan(0, n));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>Decodes a text frame given as UTF-8 bytes.</summary>
    public static Packet Decode(ReadOnlySpan<byte> frame)
    {
        var packet = new Packet();
        if (frame.Length == 0 || !IsDigit(frame[0]))
        {
            return packet;
        }

        var engine = frame[0] - '0';
        packet.EnginePacketType = engine <= (int)EnginePacketType.NOOP ? (EnginePacketType)engine : EnginePacketType.UNKNOWN;
        var pos = 1;
        if (packet.EnginePacketType == EnginePacketType.MESSAGE)
        {
            if (frame.Length > 1 && IsDigit(frame[1]))
            {
                var socket = frame[1] - '0';
                packet.SocketPacketType = socket <= (int)SocketPacketType.BINARY_ACK ? (SocketPacketType)socket : SocketPacketType.UNKNOWN;
                pos = 2;
            }

            if (frame.Length <= 2)
            {
                return packet;
            }

            pos = ReadMessageHeader(packet, frame, pos);
        }
        else if (frame.Length <= 2)
        {
            return packet;
        }

        var rest = frame[pos..];
        if (rest.Length >= 2)
        {
            packet.Json = JsonText.Parse(rest, out var outcome);
            if (outcome != ParseOutcome.Ok)
            {
                packet.Json = null;
            }

            if (outcome == ParseOutcome.TooDeep)
            {
                packet.IsTooDeep = true;
                if (packet.SocketPacketType == SocketPacketType.EVENT)
                {
                    ScanDeepEvent(packet, rest);
                }
            }
        }

        return packet;
    }

    /// <summary>Levels of objects and lists the decoder reads; a deeper frame carries no JSON.</summary>
    public const int MaxNesting = JsonText.MaxNesting;

    /// <summary>The value nested deeper than the decoder reads, so the packet carries no JSON.</summary>
    public bool IsTooDeep { get; private set; }

    /// <summary>The event name of a too-deep event packet, when its array starts with one.</summary>
    public string? DeepEventName { get; private set; }

    /// <summary>The "i" of a too-deep event packet's envelope, when it has one: the request it would answer.</summary>
    public int? DeepReplyId { get; private set; }

    // Reads only the top of ["name",{"i":n,...}] token by token, building nothing, whatever lies below.
    private static void ScanDeepEvent(Packet packet, ReadOnlySpan<byte> json)
    {
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = int.MaxValue });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartArray)
            {
                return;
            }

            var element = 0;
            while (reader.Read())
            {
                if (reader.CurrentDepth == 1 && reader.TokenType is not (JsonTokenType.EndObject or JsonTokenType.EndArray))
                {
                    element++;
                    if (element == 1 && reader.TokenType == JsonTokenType.String)
                    {
                        packet.DeepEventName = JsonText.ReadText(ref reader);
                    }
                    else if (element > 2)
                    {
                        return;
                    }
                }
                else if (element == 2 && reader.CurrentDepth == 2 && reader.TokenType == JsonTokenType.PropertyName &&
                    reader.ValueTextEquals("i"u8))
                {
                    if (reader.Read() && reader.TokenType == JsonTokenType.Number && reader.TryGetDouble(out var id) &&
                        Numbers.ToInt32(id) is { } number)
                    {
                        packet.DeepReplyId = number;
                    }

                    return;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // what was found before the text broke stands
        }
    }

    /// <summary>The event name and envelope of an EVENT packet; false when it has no readable pair.</summary>
    public bool TryGetEvent(out string name, out DataObject envelope)
    {
        name = string.Empty;
        envelope = null!;
        if (SocketPacketType != SocketPacketType.EVENT || Json is not List<object?> list || list.Count < 2 ||
            list[0] is not string eventName || list[1] is not DataObject data)
        {
            return false;
        }

        name = eventName;
        envelope = data;
        return true;
    }

    /// <summary>The reply or event an EVENT packet carries; none when it cannot be read as an envelope.</summary>
    public OperationResponse? ToResponse()
    {
        if (!TryGetEvent(out var name, out var envelope))
        {
            return null;
        }

        var response = new OperationResponse();
        response.SetOperationResponse(name, envelope);
        return response;
    }

    /// <summary>An event packet with the given envelope: 42["name",{...}].</summary>
    public static string EncodeEvent(string name, DataObject envelope)
    {
        var sb = JsonText.RentBuilder();
        sb.Append("42[");
        JsonText.WriteString(sb, name);
        sb.Append(',');
        JsonText.WriteObject(sb, envelope, Redaction.None);
        sb.Append(']');
        return JsonText.ReturnBuilder(sb);
    }

    /// <summary>An engine open packet with the given handshake: 0{...}.</summary>
    public static string EncodeOpen(DataObject handshake) => "0" + handshake.ToJson();

    public override string ToString()
    {
        var json = Json switch
        {
            null => string.Empty,
            DataObject d => d.ToLogJson(),
            _ => TryGetEvent(out var name, out var envelope) && name == "gAC" ? GacForLog(envelope) : RedactedAny(Json),
        };
        return string.Create(
            CultureInfo.InvariantCulture,
            $"[Packet: enginePacketType={EnginePacketType}, socketPacketType={SocketPacketType}, attachments={Attachments}, nsp={Namespace}, id={Id}, json={json}]");
    }

    // The device info of "gAC" sits one level down, in the envelope's data.
    private string GacForLog(DataObject envelope)
    {
        var shown = new DataObject(envelope);
        if (envelope.GetDataObject("d") is { } data)
        {
            shown.Add("d", DataObject.ParseJson(data.ToLogJson(hideDeviceInfo: true)));
        }

        var list = new List<object?>((List<object?>)Json!);
        list[1] = shown;
        return RedactedAny(list);
    }

    private static string RedactedAny(object value)
    {
        var sb = JsonText.RentBuilder();
        JsonText.WriteValue(sb, value, Redaction.Secrets);
        return JsonText.ReturnBuilder(sb);
    }

    private static int ReadMessageHeader(Packet packet, ReadOnlySpan<byte> frame, int pos)
    {
        if (packet.SocketPacketType is SocketPacketType.BINARY_EVENT or SocketPacketType.BINARY_ACK)
        {
            var end = pos;
            while (end < frame.Length && IsDigit(frame[end]))
            {
                end++;
            }

            if (end > pos && end < frame.Length && frame[end] == '-' && TryParseInt(frame[pos..end], out var count))
            {
                packet.Attachments = count;
                pos = end + 1;
            }
        }

        if (pos < frame.Length && frame[pos] == '/')
        {
            var comma = frame[pos..].IndexOf((byte)',');
            var end = comma < 0 ? frame.Length : pos + comma;
            packet.Namespace = Encoding.UTF8.GetString(frame[pos..end]);
            pos = comma < 0 ? frame.Length : end + 1;
        }

        var digitsEnd = pos;
        while (digitsEnd < frame.Length && IsDigit(frame[digitsEnd]))
        {
            digitsEnd++;
        }

        if (digitsEnd > pos)
        {
            packet.Id = TryParseInt(frame[pos..digitsEnd], out var id) ? id : -1;
            pos = digitsEnd;
        }

        return pos;
    }

    private static bool TryParseInt(ReadOnlySpan<byte> digits, out int value) =>
        int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    private static bool IsDigit(byte b) => b is >= (byte)'0' and <= (byte)'9';
}
