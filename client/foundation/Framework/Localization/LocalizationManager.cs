/*
 * Holds the texts of the chosen language and the documents they come from. OnInit indexes the
 * offered languages; ChooseLanguage then rebuilds the text table from the built-in document, lays
 * the stored download over it and raises OnUpdateText, so that labels read GetText again. Once
 * TryStoreOnlineXml has kept a newer document for the current language, OnLanguageXmlOnlineChange
 * lays it over the table in use. Until a language is chosen the table is empty and GetText gives
 * back the keys.
 */
using Platform;
using Tavrin.MiniLocalization.Core;
using Tavrin.MiniSingleton;

namespace Tavrin.MiniLocalization.Core
{
    /// <summary>One offered language: its built-in document and the newer document kept from a download.</summary>
    public class LocalizationLanguageItem
    {
        public SystemLanguage systemLanguage;
        public Sprite? flagSpr;
        public string xml = "";

        public SystemLanguage SystemLanguage => systemLanguage;

        public Sprite? FlagSpr => flagSpr;

        public string XML
        {
            get => xml;
            set => xml = value ?? "";
        }

        /// <summary>
        /// The language is part of both preference keys, so each language keeps its own download
        /// and version. Changing a prefix would leave the documents already stored out of reach.
        /// </summary>
        public string OnlineXmlKey => "LocalizationLanguageItem_OnlineXmlStr_" + systemLanguage;

        public string VersionXmlKey => "LocalizationLanguageItem_VersionXml_" + systemLanguage;

        /// <summary>The stored downloaded document; read and written through the preference store each time.</summary>
        public string OnlineXmlStr
        {
            get => Preferences.GetString(OnlineXmlKey, "");
            set
            {
                Preferences.SetString(OnlineXmlKey, value ?? "");
                Preferences.Save();
            }
        }

        /// <summary>The configuration version under which the stored document was downloaded.</summary>
        public int VersionXml
        {
            // Reads 0 when nothing was stored, the same value that ClearOnlineXml writes.
            get => Preferences.GetInt(VersionXmlKey, 0);
            set
            {
                Preferences.SetInt(VersionXmlKey, value);
                Preferences.Save();
            }
        }

        /// <summary>
        /// Keeps a downloaded document and its version, but only when it parses and holds at least one entry:
        /// a broken download must not replace a good copy. Gives false (and logs) otherwise.
        /// </summary>
        public bool TryStoreOnlineXml(string? document, int version)
        {
            // TryParse also succeeds on a well-formed document without entries, so the count is
            // checked too. The error is empty in that case, and the log says "no entries" instead.
            if (!LocalizationXml.TryParse(document, out var entries, out var error) || entries.Count == 0)
            {
                xDebug.LogError("Localization " + systemLanguage + " download not kept: " + (entries.Count == 0 && error.Length == 0 ? "no entries" : error));
                return false;
            }
            // The text is saved before its version. A stop between the two leaves the new text
            // under the old number, not the new number over an old text.
            OnlineXmlStr = document!;
            VersionXml = version;
            return true;
        }

        /// <summary>Drops the stored document; the next check downloads it again.</summary>
        public void ClearOnlineXml()
        {
            Preferences.DeleteKey(OnlineXmlKey);
            Preferences.SetInt(VersionXmlKey, 0);
            Preferences.Save();
        }
    }
}

namespace Tavrin.MiniLocalization
{
    /// <summary>
    /// Texts of the current language by key: the built-in document, overlaid by the stored downloaded one.
    /// A key without text reads as the key itself.
    /// </summary>
    public class LocalizationManager : Singleton<LocalizationManager>
    {
        public const string NoManagerText = "Loading...";
        private const string NullManager = "LocalizationManager instance is null!";

        /// <summary>
        /// Must be filled before OnInit, which builds the lookup from it. An item added later would
        /// show up in GetAllLanguageItem, but ChooseLanguage would not find it.
        /// </summary>
        public LocalizationLanguageItem[] localizationLanguageItems = [];

        private Dictionary<SystemLanguage, LocalizationLanguageItem> localizationLanguageItemDic = new();
        private Dictionary<string, string> textLocalizationDic = new();
        private LocalizationLanguageItem? currentLanguage;

        /// <summary>
        /// Static, so it outlives the manager and keeps its subscribers alive; they have to
        /// unsubscribe themselves, as LocalizationComponentBase does when disabled.
        /// </summary>
        public static event Action? OnUpdateText;

        public LocalizationLanguageItem[] LocalizationLanguageItems => localizationLanguageItems;

        protected override void OnInit()
        {
            base.OnInit();
            xDebug.Log("Init Localization Manager");
            localizationLanguageItems ??= [];
            textLocalizationDic = new Dictionary<string, string>();
            localizationLanguageItemDic = new Dictionary<SystemLanguage, LocalizationLanguageItem>();
            // Empty slots are skipped, and of two items for the same language the later one wins.
            foreach (var item in localizationLanguageItems)
                if (item != null) localizationLanguageItemDic[item.systemLanguage] = item;
        }

        /// <summary>
        /// The manager is checked first, so without one even an empty key reads "Loading...". With
        /// one, a null or empty key gives an empty string.
        /// </summary>
        public static string GetText(string? key)
        {
            var manager = Instance;
            if (manager == null) return NoManagerText;
            if (string.IsNullOrEmpty(key)) return key ?? "";
            return manager.textLocalizationDic.TryGetValue(key, out var text) ? text : key;
        }

        /// <summary>
        /// Gives false only when there is no manager or the language is not offered. An unreadable
        /// built-in document is logged but still gives true, with the stored download as the only
        /// source of texts.
        /// </summary>
        public static bool ChooseLanguage(SystemLanguage systemLanguage)
        {
            var manager = Instance;
            if (manager == null)
            {
                xDebug.LogError(NullManager);
                return false;
            }
            if (!manager.localizationLanguageItemDic.TryGetValue(systemLanguage, out var item))
            {
                xDebug.LogError(systemLanguage + " does not esixts!");
                return false;
            }
            // Cleared only after the lookup has succeeded, so asking for an unknown language
            // leaves the present texts in place.
            manager.textLocalizationDic.Clear();
            if (LocalizationXml.TryParse(item.XML, out var builtIn, out var error))
            {
                foreach (var (key, value) in builtIn)
                {
                    // The first of two entries with the same key wins here; in the stored document
                    // the last one does.
                    if (!manager.textLocalizationDic.TryAdd(key, value)) xDebug.LogError(key + "  duplicate");
                }
            }
            else
            {
                xDebug.LogError("Localization " + systemLanguage + ": the built-in document cannot be read: " + error);
            }
            manager.LayStoredDocument(item);
            manager.currentLanguage = item;
            RaiseOnUpdateText();
            return true;
        }

        /// <summary>
        /// Lays the stored document of the current language over the table without clearing it. A
        /// key that came from an earlier download and is absent from the new one keeps its text
        /// until ChooseLanguage rebuilds the table.
        /// </summary>
        public static bool OnLanguageXmlOnlineChange()
        {
            var manager = Instance;
            if (manager == null)
            {
                xDebug.LogError(NullManager);
                return false;
            }
            var current = manager.currentLanguage;
            if (current == null)
            {
                xDebug.LogError("LocalizationManager currentLanguage is null!");
                return false;
            }
            if (!manager.localizationLanguageItemDic.ContainsKey(current.systemLanguage))
            {
                xDebug.LogError(current.systemLanguage + " does not esixts!");
                return false;
            }
            manager.LayStoredDocument(current);
            RaiseOnUpdateText();
            return true;
        }

        /// <summary>A stored document that no longer reads is dropped (version 0) and the texts stay built-in.</summary>
        private void LayStoredDocument(LocalizationLanguageItem item)
        {
            var stored = item.OnlineXmlStr;
            // Nothing downloaded for this language: the table stays as it is.
            if (string.IsNullOrEmpty(stored)) return;
            if (!LocalizationXml.TryParse(stored, out var entries, out var error) || entries.Count == 0)
            {
                xDebug.LogError("Localization " + item.systemLanguage + ": the stored document is dropped: " + (error.Length > 0 ? error : "no entries"));
                item.ClearOnlineXml();
                return;
            }
            foreach (var (key, value) in entries)
            {
                // The key may come from the built-in document, from an earlier laying of the
                // download or from an entry higher up in this one; all three are logged, and the
                // later value wins.
                if (textLocalizationDic.ContainsKey(key)) xDebug.LogError(key + "  had replace by online xml");
                textLocalizationDic[key] = value;
            }
        }

        /// <summary>
        /// Null without a manager, which is logged, and also before the first successful
        /// ChooseLanguage, which is not.
        /// </summary>
        public static LocalizationLanguageItem? GetCurrentLanguage()
        {
            var manager = Instance;
            if (manager == null)
            {
                xDebug.LogError(NullManager);
                return null;
            }
            return manager.currentLanguage;
        }

        /// <summary>
        /// Hands out the manager's own array, not a copy, so a caller must not change it.
        /// </summary>
        public static LocalizationLanguageItem[] GetAllLanguageItem()
        {
            var manager = Instance;
            if (manager == null)
            {
                xDebug.LogError(NullManager);
                return [];
            }
            return manager.localizationLanguageItems;
        }

        /// <summary>One failing subscriber must not keep the others from refreshing.</summary>
        private static void RaiseOnUpdateText()
        {
            var handlers = OnUpdateText;
            if (handlers == null) return;
            // The list is a snapshot: a label that subscribes or unsubscribes during the round
            // changes only the next one, so a handler removed midway is still called once more.
            foreach (var handler in handlers.GetInvocationList())
            {
                try
                {
                    ((Action)handler)();
                }
                catch (Exception e)
                {
                    xDebug.LogException(e);
                }
            }
        }

        /// <summary>
        /// Handlers left on the static event by one test would otherwise run in the next.
        /// </summary>
        internal static void ResetForTests() => OnUpdateText = null;
    }
}
