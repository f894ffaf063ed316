namespace Desktop.Catalogue;

// Catalogue states of shop, purchases, rewards, currency, badges, ads. See docs/catalogue.md.
public static partial class CatalogueStates
{
    static partial void AddEconomy(CatalogueList states)
    {
    }
}
