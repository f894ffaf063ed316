/// <summary>The first-run wait of the loading screen reads this flag; the chooser itself comes with the settings screens.</summary>
public partial class UIChooseLanguagePopup
{
    /// <summary>False from every show of the chooser until a confirmation.</summary>
    public static bool HadChooseLanguage { get; set; }
}
