using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Names the OpenGL renderer behind the window. A software renderer (Mesa's, under a virtual display) has no
/// display refresh to wait for, and waiting for one there costs a busy core, so the host leaves vertical
/// sync to real GPUs and keeps time with its own pacing.
/// </summary>
public static unsafe class GlRenderer
{
    private const uint GlRendererName = 0x1F01;

    private static readonly string[] Libraries =
        ["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"];

    /// <summary>The renderer string of the current context (call on the thread that owns it), or null.</summary>
    public static string? CurrentName()
    {
        try
        {
            foreach (var library in Libraries)
            {
                if (!NativeLibrary.TryLoad(library, out var handle) || !NativeLibrary.TryGetExport(handle, "glGetString", out var export))
                    continue;
                var text = ((delegate* unmanaged<uint, byte*>)export)(GlRendererName);
                return text == null ? null : Marshal.PtrToStringUTF8((nint)text);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
        }
        return null;
    }

    public static bool IsSoftware(string? name) =>
        name != null && (name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || name.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase)
            || name.Contains("SWR", StringComparison.Ordinal));
}
