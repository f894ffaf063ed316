/*
 * Times the Packet and DataObject codec in memory, with no socket or server involved. Setup
 * prepares the inputs before measurement, so building the table text and the UTF-8 bytes is not
 * counted. The encode benchmarks write objects that Setup decoded, so their workload depends on
 * what the decoder keeps.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Networking;

namespace Bench;

/// <summary>
/// Decode and encode of a typical room update and of a 100-row table document.
/// Packets per second = 1 / mean; allocated bytes per packet are in the Allocated column.
/// Goal: at least 200,000 room updates decoded per second on one core.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class WireBench
{
    /// <summary>
    /// A "42" prefix, then a JSON array of event name and payload; EncodeRoomUpdate repeats the
    /// name, so change both together.
    /// </summary>
    private const string RoomUpdate =
        "42[\"onUpdateRoom\",{\"d\":{\"c\":1,\"rmL\":1766841123456,\"rm\":[1766841723456,1766841683456]," +
        "\"rm2\":1766841183456,\"lp\":[{\"X\":4,\"Y\":0},{\"X\":4,\"Y\":1}]," +
        "\"chess\":{\"i\":5,\"p\":{\"X\":4,\"Y\":1},\"s\":true,\"ic\":5}," +
        "\"cE\":{\"i\":-3,\"p\":{\"X\":4,\"Y\":1},\"s\":true,\"ic\":-3},\"ts\":1766841123456}}]";

    private string tableDocument = string.Empty;
    private byte[] roomUpdateUtf8 = [];
    private DataObject roomUpdateEnvelope = new();
    private DataObject tableObject = new();

    [GlobalSetup]
    public void Setup()
    {
        // Values follow the row number: row 7 gets Coin 7000, Gem 35, Price 7.99 and IsHot true.
        // The accented name puts non-ASCII text in each row.
        var sb = new StringBuilder("{\"Version\":7,\"Items\":[");
        for (var i = 1; i <= 100; i++)
        {
            // JSON allows no trailing comma, so the separator goes before each row except the
            // first.
            if (i > 1)
            {
                sb.Append(',');
            }

            sb.Append("{\"Id\":").Append(i)
                .Append(",\"Name\":\"Gói vàng ").Append(i)
                .Append("\",\"Coin\":").Append(i * 1000)
                .Append(",\"Gem\":").Append(i * 5)
                .Append(",\"Price\":").Append(i).Append(".99")
                .Append(",\"IsHot\":").Append(i % 7 == 0 ? "true" : "false")
                .Append(",\"Icon\":\"shop/coin_").Append(i).Append(".png\"}");
        }

        tableDocument = sb.Append("]}").ToString();
        roomUpdateUtf8 = Encoding.UTF8.GetBytes(RoomUpdate);
        Packet.Decode(RoomUpdate).TryGetEvent(out _, out roomUpdateEnvelope);
        tableObject = DataObject.ParseJson(tableDocument)!;
    }

    /// <summary>
    /// Returning the result lets BenchmarkDotNet consume it, so the JIT cannot drop the work as
    /// unused.
    /// </summary>
    [Benchmark(Description = "room update: decode frame text to response")]
    public OperationResponse? DecodeRoomUpdate() => Packet.Decode(RoomUpdate).ToResponse();

    [Benchmark(Description = "room update: decode UTF-8 frame to response")]
    public OperationResponse? DecodeRoomUpdateUtf8() => Packet.Decode(roomUpdateUtf8).ToResponse();

    [Benchmark(Description = "room update: encode")]
    public string EncodeRoomUpdate() => Packet.EncodeEvent("onUpdateRoom", roomUpdateEnvelope);

    [Benchmark(Description = "100-row table: parse")]
    public DataObject? DecodeTable() => DataObject.ParseJson(tableDocument);

    [Benchmark(Description = "100-row table: write")]
    public string EncodeTable() => tableObject.ToJson();
}
