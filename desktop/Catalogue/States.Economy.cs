namespace Desktop.Catalogue;

// Catalogue states of shop, purchases, rewards, currency, badges, ads. See docs/catalogue.md.
public static partial class CatalogueStates
{
    static partial void AddEconomy(CatalogueList states)
    {
        AddRewards(states);
    }

    // the reward popups (States.Rewards.cs)
    static partial void AddRewards(CatalogueList states);
}
