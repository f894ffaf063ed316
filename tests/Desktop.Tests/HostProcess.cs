using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>Runs a host program (desktop or gallery, copied beside the tests) as its own process.</summary>
public static class HostProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    public static Result Run(string dllName, IEnumerable<string> args, Action<IDictionary<string, string?>>? env = null, bool underXvfb = false) =>
        RunProgram("dotnet", [Path.Combine(AppContext.BaseDirectory, dllName), .. args], env, underXvfb);

    /// <summary>Runs any program, under xvfb-run when asked, and waits up to two minutes for it to exit.</summary>
    public static Result RunProgram(string program, IEnumerable<string> args, Action<IDictionary<string, string?>>? env = null, bool underXvfb = false)
    {
        var psi = new ProcessStartInfo(underXvfb ? "xvfb-run" : program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (underXvfb)
        {
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", program })
                psi.ArgumentList.Add(a);
        }
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        env?.Invoke(psi.Environment);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} {string.Join(' ', psi.ArgumentList)} did not exit within two minutes");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Whether a window can be opened here: a display, or xvfb-run to make one.</summary>
    public static bool CanOpenWindow(out bool needsXvfb)
    {
        needsXvfb = false;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return true;
        needsXvfb = File.Exists("/usr/bin/xvfb-run");
        return needsXvfb;
    }
}
