namespace Desktop.Catalogue;

// Catalogue states of profile, friends, chat, news, mail, settings. See docs/catalogue.md.
public static partial class CatalogueStates
{
    static partial void AddProfileSocial(CatalogueList states)
    {
        AddSocialStates(states);
        AddProfile(states);
    }
}
