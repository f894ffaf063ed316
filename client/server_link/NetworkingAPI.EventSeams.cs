using Platform;
using Tavrin;

namespace Networking;

// SEAM: the two calls of the dispatcher into parts that later issues build (the configuration version check
// and the HTTPS localization download). Each forwards to a hook the owning issue sets; unset, it logs and
// does nothing, so the events stay harmless until then.
public static partial class NetworkingAPI
{
    /// <summary>SEAM (configuration version check): set to the configuration's <c>UpdateConfig</c>.</summary>
    public static Action? UpdateConfigHook;

    /// <summary>SEAM (HTTPS localization download): (language, success with the text, error with the error text).</summary>
    public static Action<SystemLanguage, Action<string>, Action<string>>? DownloadLocalizationOnlineHook;

    /// <summary>Runs the configuration version check ("oFUC").</summary>
    public static void UpdateConfig()
    {
        if (UpdateConfigHook is { } hook) hook();
        else xDebug.LogWarning("Configuration check asked for, but no version check is installed");
    }

    /// <summary>Downloads a language's online localization file.</summary>
    public static void DownloadLocalizationOnline(SystemLanguage language, Action<string> onSuccess, Action<string> onError)
    {
        if (DownloadLocalizationOnlineHook is { } hook) hook(language, onSuccess, onError);
        else onError("no localization download is installed");
    }
}
