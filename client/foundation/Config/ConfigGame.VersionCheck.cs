using Networking;
using Platform;
using Tavrin;
using Tavrin.MiniLocalization;

namespace Config;

public partial class ConfigGame
{
    /// <summary>
    /// The version check: sends every document's version, then fetches and applies each document the server
    /// lists as changed. The fetches run side by side; a refused or timed-out check ends silently.
    /// </summary>
    public void UpdateConfig()
    {
        NetworkingAPI.GetConfig(BuildConfigTypes(), response =>
        {
            var changed = response.ScriptData.GetStringList("cLst");
            if (changed == null) return;
            foreach (var name in changed)
            {
                NetworkingAPI.GetConfigHttps(name,
                    document =>
                    {
                        if (ApplyFetchedDocument(name, document)) DownloadLocalizationIfOlder();
                    },
                    () => xDebug.LogError("Không thể lấy " + name));
            }
        });
    }

    /// <summary>
    /// Fetches the current language's online texts when the stored ones are older than
    /// <see cref="LocalizationVersion"/>; on success they replace the stored texts and the texts are reloaded.
    /// </summary>
    public void DownloadLocalizationIfOlder()
    {
        var language = LocalizationManager.GetCurrentLanguage();
        if (language == null || language.VersionXml >= localizationVersion) return;
        int version = localizationVersion;
        NetworkingAPI.DownloadLocalizationOnline(language.SystemLanguage,
            text =>
            {
                xDebug.Log(text);
                if (language.TryStoreOnlineXml(text, version)) LocalizationManager.OnLanguageXmlOnlineChange();
                else xDebug.LogError("Download Localzation online Failed! the file holds no texts");
            },
            error => xDebug.LogError("Download Localzation online Failed! " + error));
    }
}
