using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Sets environment variables that native libraries (SDL, OpenAL) read with getenv: .NET's own
/// Environment.SetEnvironmentVariable changes only the managed copy on Unix.
/// </summary>
public static partial class NativeEnvironment
{
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    public static void Set(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (OperatingSystem.IsWindows())
            return;
        try
        {
            setenv(name, value, 1);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Nothing to do: the native libraries then use their defaults.
        }
    }
}
