using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Mouse button, motion, wheel and leave events straight from SDL's event stream (MonoGame only offers a polled
/// mouse state, which misses presses that begin and end between two frames).
/// </summary>
public static unsafe partial class SdlMouse
{
    private const uint WindowEvent = 0x200, WindowLeave = 5;
    private const uint MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402, MouseWheel = 0x403;
    private const byte LeftButton = 1;
    private const uint WheelFlipped = 1;

    private static DesktopInput? _target;

    [LibraryImport("SDL2", EntryPoint = "SDL_AddEventWatch")]
    private static partial void SDL_AddEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userdata);

    [LibraryImport("SDL2", EntryPoint = "SDL_DelEventWatch")]
    private static partial void SDL_DelEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userdata);

    /// <summary>Starts sending mouse events to <paramref name="target"/>; false when SDL cannot be reached.</summary>
    public static bool Install(DesktopInput target)
    {
        SdlClipboard.EnsureResolver();
        try
        {
            _target = target;
            SDL_AddEventWatch(&Watch, IntPtr.Zero);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _target = null;
            return false;
        }
    }

    public static void Uninstall()
    {
        if (_target == null)
            return;
        _target = null;
        try
        {
            SDL_DelEventWatch(&Watch, IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    // Layouts of SDL2's event structs: type, timestamp, windowID, which (4 bytes each), then per kind.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Watch(IntPtr userdata, IntPtr ev)
    {
        var target = _target;
        if (target == null)
            return 1;
        var p = (byte*)ev;
        var type = *(uint*)p;
        switch (type)
        {
            case WindowEvent when p[12] == WindowLeave:
                target.MouseLeft();
                break;
            case MouseMotion:
                target.MouseMove(*(int*)(p + 20), *(int*)(p + 24));
                break;
            case MouseButtonDown when p[16] == LeftButton:
                target.MouseDown(*(int*)(p + 20), *(int*)(p + 24));
                break;
            case MouseButtonUp when p[16] == LeftButton:
                target.MouseUp(*(int*)(p + 20), *(int*)(p + 24));
                break;
            case MouseWheel:
                var y = *(int*)(p + 20);
                if (*(uint*)(p + 24) == WheelFlipped)
                    y = -y;
                if (y != 0)
                    target.Wheel(y);
                break;
        }
        return 1;
    }
}
