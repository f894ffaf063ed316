/*
 * Reads and writes clipboard text by calling SDL directly. The imports use the name SDL2, which a
 * resolver registered for the whole assembly turns into a platform file name; SdlMouse relies on
 * the same resolver. A missing library or function gives "" or false instead of an exception.
 */
using System.Reflection;
using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>The system clipboard through the SDL library that MonoGame already loaded for the window.</summary>
public static partial class SdlClipboard
{
    private const string Lib = "SDL2";

    private static int _resolverSet;

    static SdlClipboard() => EnsureResolver();

    /// <summary>Maps the "SDL2" import name to the SDL library file of this platform (once per process).</summary>
    internal static void EnsureResolver()
    {
        // An assembly accepts only one resolver and a second registration throws, so the atomic
        // exchange lets just the first caller through.
        if (Interlocked.Exchange(ref _resolverSet, 1) == 0)
            NativeLibrary.SetDllImportResolver(typeof(SdlClipboard).Assembly, Resolve);
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        // The resolver is also asked about the assembly's other imports, such as libc; zero leaves
        // those to the default lookup.
        if (name != Lib)
            return IntPtr.Zero;
        foreach (var candidate in new[] { "libSDL2-2.0.so.0", "libSDL2-2.0.0.dylib", "SDL2.dll", "SDL2" })
            if (NativeLibrary.TryLoad(candidate, assembly, path, out var handle))
                return handle;
        return IntPtr.Zero;
    }

    [LibraryImport(Lib, EntryPoint = "SDL_GetClipboardText")]
    private static partial IntPtr SDL_GetClipboardText();

    [LibraryImport(Lib, EntryPoint = "SDL_SetClipboardText", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SDL_SetClipboardText(string text);

    [LibraryImport(Lib, EntryPoint = "SDL_free")]
    private static partial void SDL_free(IntPtr memory);

    /// <summary>The clipboard's text, or "" when it holds none or cannot be read.</summary>
    public static string GetText()
    {
        try
        {
            var p = SDL_GetClipboardText();
            if (p == IntPtr.Zero)
                return "";
            try
            {
                return Marshal.PtrToStringUTF8(p) ?? "";
            }
            finally
            {
                // SDL allocates the returned text and the caller must release it with SDL's own
                // free, even if decoding throws.
                SDL_free(p);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }

    public static bool SetText(string text)
    {
        try
        {
            // SDL returns 0 on success; null text is sent as an empty string.
            return SDL_SetClipboardText(text ?? "") == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
