/*
 * Passes text between the engine and the SDL clipboard; null is written as empty text, and a
 * failed write is only logged.
 */
using Platform;

namespace Desktop;

/// <summary>The engine's clipboard over the system clipboard.</summary>
public sealed class SystemClipboard : IClipboard
{
    public string GetText() => SdlClipboard.GetText();

    public void SetText(string text)
    {
        if (!SdlClipboard.SetText(text ?? ""))
            EngineLog.Warning("Could not put text on the system clipboard.");
    }
}
