/*
 * Times text layout alone, once with wrapping and markup and once for a short label. Both
 * benchmarks write into one shared result object, so the memory figures do not include a new
 * result per call.
 */
using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench;

/// <summary>Laying out labels: a wrapped Vietnamese paragraph with markup, and a short CJK label.</summary>
[MemoryDiagnoser]
public class TextLayoutBenchmark
{
    private const string Paragraph =
        "Chào mừng bạn đến với <b>sảnh chờ</b>! Hôm nay có <color=#FFCC00>giải đấu cờ tướng</color> lúc 20 giờ, " +
        "phần thưởng là <size=48>1.000.000</size> xu. Hãy mời bạn bè cùng tham gia và giữ vững phong độ nhé.";

    private readonly TextLayoutResult _result = new();
    private TextStyle _paragraph;
    private TextStyle _label;

    [GlobalSetup]
    public void Setup()
    {
        // Fails here when no font is found, before anything is measured.
        var font = Fonts.Default ?? throw new InvalidOperationException("UI font not found");
        _paragraph = new TextStyle(font, 36, 900, 600) { Rich = true, Alignment = TextAlign.MiddleCenter };
        _label = new TextStyle(font, 40, 300, 80) { Alignment = TextAlign.MiddleLeft };
        // One layout ahead of the measurements takes first-use costs out of them.
        TextLayouter.Layout(Paragraph, _paragraph, _result);
    }

    /// <summary>
    /// Returning the line count keeps the work from being optimized away.
    /// </summary>
    [Benchmark]
    public int WrappedRichParagraph() => TextLayouter.Layout(Paragraph, _paragraph, _result).LineCount;

    [Benchmark]
    public int ShortCjkLabel() => TextLayouter.Layout("帥 將 仕 士 - 車馬炮", _label, _result).LineCount;
}
