using System.Numerics;
using Config;
using Networking;
using Platform;
using Tavrin;
using Tavrin.MiniLocalization;
using Tavrin.MiniLocalization.Core;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;

/// <summary>
/// The language chooser: one tile per language the client carries, the current one marked. Confirming switches
/// the interface, stores the choice and fetches the language's online texts when they are older than the
/// configuration's. Opened with an argument (the first start) it has no close button and ignores the back key.
/// </summary>
public partial class UIChooseLanguagePopup : UIPopupBase
{
    public const string AnalyticsScreen = "UIChooseLanguagePopup";
    public const string DownloadFailedLog = "Download Localzation online Failed! ";

    public static Vector3 defaultCurrentLanguagePos => new(120, -90, 0);

    public Button? closeBtn;
    public Node? currentLanguageImg;
    public UILanguageItemController? cellItem;
    public List<UILanguageItemController> uiLanguageItemControllerLst = new();
    public SystemLanguage currentSystemLanguage = SystemLanguage.None;
    public UILoadingController? uiLoadingController;

    /// <summary>Gap between tiles, and their width (tiles are laid out centred side by side).</summary>
    public float tileSpacing = 40;

    public override void OnCustomStart() => cellItem?.Node.SetActive(false);

    public override void OnCustomShow(object?[] instantiateData)
    {
        uiLoadingController?.Show("");
        HadChooseLanguage = false;
        closeBtn?.Node.SetActive(instantiateData.Length == 0);
        var current = LocalizationManager.GetCurrentLanguage();
        var languages = LocalizationManager.GetAllLanguageItem();
        while (cellItem != null && uiLanguageItemControllerLst.Count < languages.Length)
        {
            var copy = Node.Instantiate(cellItem, cellItem.Node.Parent);
            copy.Node.Name = "Language" + uiLanguageItemControllerLst.Count;
            copy.popup = this;
            uiLanguageItemControllerLst.Add(copy);
        }
        float width = cellItem?.Node.SizeDelta.X ?? 0;
        float total = languages.Length * width + Math.Max(0, languages.Length - 1) * tileSpacing;
        for (int i = 0; i < uiLanguageItemControllerLst.Count; i++)
        {
            var row = uiLanguageItemControllerLst[i];
            var language = i < languages.Length ? languages[i] : null;
            row.Item = language;
            row.Node.AnchoredPosition = new Vector2(-total / 2 + i * (width + tileSpacing), row.Node.AnchoredPosition.Y);
            if (language != null && current != null && language.systemLanguage == current.systemLanguage) ChooseLanguage(row);
        }
        uiLoadingController?.Hide();
    }

    /// <summary>Marks a tile and takes its language as the one chosen on screen.</summary>
    public void ChooseLanguage(UILanguageItemController row)
    {
        if (row.Item == null) return;
        if (currentLanguageImg != null)
        {
            currentLanguageImg.SetParent(row.Node);
            currentLanguageImg.LocalPosition = defaultCurrentLanguagePos;
            currentLanguageImg.SetActive(true);
        }
        currentSystemLanguage = row.Item.systemLanguage;
    }

    public void PressOk()
    {
        uiLoadingController?.Show("");
        var current = LocalizationManager.GetCurrentLanguage();
        if (currentSystemLanguage != SystemLanguage.None && currentSystemLanguage != current?.systemLanguage)
        {
            LocalizationManager.ChooseLanguage(currentSystemLanguage);
            var item = LocalizationManager.GetCurrentLanguage();
            var config = GameManager.IsExists ? GameManager.Instance?.ConfigGame : null;
            if (item != null && config != null && item.VersionXml < config.LocalizationVersion) Download(item, config.LocalizationVersion);
        }
        if (currentSystemLanguage != SystemLanguage.None) UILoadingView.LANGUAGE_ID = (int)currentSystemLanguage;
        HadChooseLanguage = true;
        UIManager.HidePopup(this);
        uiLoadingController?.Hide();
        FirebaseManager.LogCustom(AnalyticsScreen, "PressOk_" + currentSystemLanguage, "");
    }

    private static void Download(LocalizationLanguageItem item, int version) =>
        NetworkingAPI.DownloadLocalizationOnline(item.systemLanguage, text =>
        {
            if (item.TryStoreOnlineXml(text, version)) LocalizationManager.OnLanguageXmlOnlineChange();
        }, error => xDebug.LogError(DownloadFailedLog + error));

    public void PressClose() => UIManager.HidePopup(this);

    public override void OnCustomForceClose()
    {
        if (closeBtn != null && closeBtn.Node.ActiveSelf) PressClose();
    }
}

/// <summary>One language tile of the chooser: its flag (or its code on a disc) and its name in itself.</summary>
public class UILanguageItemController : UIItemController<LocalizationLanguageItem>
{
    public Image? flagImg;
    public Text? codeTxt;
    public Text? nameTxt;
    internal UIChooseLanguagePopup? popup;
    private Sprite? discSprite;

    /// <summary>A language's name as its speakers write it: the same in every interface language.</summary>
    public static string NameOf(SystemLanguage language) => language switch
    {
        SystemLanguage.Vietnamese => "Tiếng Việt",
        SystemLanguage.English => "English",
        _ => language.ToString(),
    };

    public void Press()
    {
        (popup ?? Node.GetBehaviourInParent<UIChooseLanguagePopup>())?.ChooseLanguage(this);
    }

    protected override void OnChangeValue()
    {
        Node.SetActive(item != null);
        if (item == null) return;
        if (flagImg != null)
        {
            // without a flag picture the tile shows the language's code on the disc the template drew
            discSprite ??= flagImg.Sprite;
            flagImg.Sprite = item.flagSpr ?? discSprite;
            flagImg.Color = item.flagSpr != null ? Color.White : Tavrin.MiniUI.UIKit.Accent;
        }
        if (codeTxt != null)
        {
            codeTxt.Node.SetActive(item.flagSpr == null);
            codeTxt.Content = item.systemLanguage == SystemLanguage.Vietnamese ? "VI" : item.systemLanguage.ToString()[..2].ToUpperInvariant();
        }
        if (nameTxt != null) nameTxt.Content = NameOf(item.systemLanguage);
    }
}
