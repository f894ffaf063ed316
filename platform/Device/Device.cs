using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Platform;

/// <summary>The system language in the engine's numbering (only the languages the client tells apart).</summary>
public enum SystemLanguage
{
    English = 10,
    Vietnamese = 39,
    None = 42,
}

/// <summary>Text clipboard; the desktop host supplies the system one.</summary>
public interface IClipboard
{
    string GetText();
    void SetText(string text);
}

/// <summary>A clipboard inside the process (headless runs and until the desktop host sets its own).</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string _text = "";
    public string GetText() => _text;
    public void SetText(string text) => _text = text ?? "";
}

/// <summary>Services of the machine the client runs on.</summary>
public static class Device
{
    public const string DeviceIdKey = "Device_UniqueId";

    /// <summary>The platform code of the desktop client.</summary>
    public const int PlatformCode = 0;
    public const string PlatformName = "PC";

    private static readonly object Gate = new();
    private static string? _deviceId;

    /// <summary>Made once (a random id) and kept in the preferences.</summary>
    public static string DeviceId
    {
        get
        {
            lock (Gate)
            {
                if (_deviceId != null) return _deviceId;
                var stored = Preferences.GetString(DeviceIdKey);
                if (stored.Length == 0)
                {
                    stored = Guid.NewGuid().ToString("N");
                    Preferences.SetString(DeviceIdKey, stored);
                    Preferences.Save();
                }
                return _deviceId = stored;
            }
        }
    }

    /// <summary>Replaces the detected language (tests, a command-line choice); null detects again.</summary>
    public static SystemLanguage? SystemLanguageOverride { get; set; }

    public static SystemLanguage SystemLanguage => SystemLanguageOverride ?? DetectLanguage(
        Environment.GetEnvironmentVariable("LC_ALL"), Environment.GetEnvironmentVariable("LC_MESSAGES"),
        Environment.GetEnvironmentVariable("LANG"),
        System.Globalization.CultureInfo.InstalledUICulture.Name);

    /// <summary>The first set locale among LC_ALL, LC_MESSAGES and LANG, else the OS culture.</summary>
    public static SystemLanguage DetectLanguage(string? lcAll, string? lcMessages, string? lang, string? osCulture)
    {
        foreach (var candidate in new[] { lcAll, lcMessages, lang, osCulture })
        {
            if (string.IsNullOrWhiteSpace(candidate)) continue;
            var code = candidate.Trim();
            if (code is "C" or "POSIX" || code.StartsWith("C.", StringComparison.Ordinal)) return SystemLanguage.None;
            var cut = code.IndexOfAny(new[] { '_', '-', '.', '@' });
            var language = (cut < 0 ? code : code[..cut]).ToLowerInvariant();
            return language switch
            {
                "en" => SystemLanguage.English,
                "vi" => SystemLanguage.Vietnamese,
                _ => SystemLanguage.None,
            };
        }
        return SystemLanguage.None;
    }

    /// <summary>Replaces the network check (tests; a local server on this machine needs no network).</summary>
    public static Func<bool>? InternetReachableOverride { get; set; }

    /// <summary>True when a network interface other than loopback is up (as phones report it: no probe).</summary>
    public static bool InternetReachable
    {
        get
        {
            if (InternetReachableOverride is { } check) return check();
            try
            {
                return NetworkInterface.GetIsNetworkAvailable();
            }
            catch (NetworkInformationException)
            {
                return false;
            }
        }
    }

    public static IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>Opens links for <see cref="OpenUrl"/>; tests replace it. Receives a checked http(s) address.</summary>
    public static Action<Uri> UrlOpener { get; set; } = OpenInSystemBrowser;

    /// <summary>Asks the host to quit (the host sets this to its quit); without a host the request is logged.</summary>
    public static Action? QuitHandler { get; set; }

    /// <summary>Opens an http or https address in the system browser; anything else is refused and logged.</summary>
    public static bool OpenUrl(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || string.IsNullOrEmpty(uri.Host))
        {
            // Only the scheme: a refused link may still carry something private.
            var scheme = url == null ? "none" : url.Split(':', 2)[0];
            EngineLog.Warning("Refused to open a link that is not an http(s) address (\"" +
                              (scheme.Length > 16 ? scheme[..16] : scheme) + "\").");
            return false;
        }
        try
        {
            UrlOpener(uri);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            EngineLog.Error("Could not open " + uri.GetLeftPart(UriPartial.Path) + ": " + e.Message);
            return false;
        }
    }

    public static void Quit()
    {
        if (QuitHandler is { } quit) quit();
        else EngineLog.Info("Quit requested with no host to quit.");
    }

    /// <summary>The desktop has no vibration motor.</summary>
    public static void Vibrate()
    {
    }

    private static void OpenInSystemBrowser(Uri uri)
    {
        // The address goes as one argument, never through a shell.
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows())
        {
            start = new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
        }
        else
        {
            start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
        }
        using var process = Process.Start(start);
    }

    /// <summary>Forgets the cached id and every override (tests).</summary>
    public static void Reset()
    {
        lock (Gate) _deviceId = null;
        SystemLanguageOverride = null;
        InternetReachableOverride = null;
        Clipboard = new MemoryClipboard();
        UrlOpener = OpenInSystemBrowser;
        QuitHandler = null;
    }
}
