/*
 * Checks how CurrencyEffectManager turns balance changes into displayed texts and flying icons.
 * The tests change the player's currency, advance the scene by set times and compare the texts
 * that the static update events delivered to the three lists. The first balance sets the starting
 * point without counting, so most tests assign one value before the change they measure. Flights
 * are tested through their callbacks and the icon pool's counters.
 */
using Common;
using Platform;
using Tavrin.MiniUI;

namespace Client.Tests.Economy;

[Collection("Global")]
public sealed class CurrencyEffectTests : IDisposable
{
    private readonly EconomyScene scene = new();
    private readonly List<string> coins = new();
    private readonly List<string> gems = new();
    private readonly List<(string Level, float Progress, string Exp)> levels = new();

    /// <summary>
    /// Subscribing follows the scene's creation, as field initialisers run first, so the lists hold
    /// only what is raised after the start-up.
    /// </summary>
    public CurrencyEffectTests()
    {
        CurrencyEffectManager.OnUpdateCoinChange += coins.Add;
        CurrencyEffectManager.OnUpdateGemChange += gems.Add;
        CurrencyEffectManager.OnUpdateExpChange += (l, p, e) => levels.Add((l, p, e));
    }

    public void Dispose() => scene.Dispose();

    [Fact]
    public void The_first_balance_shows_at_once_and_later_changes_count_over_the_tween()
    {
        scene.Currency.Coin = 1500;
        Assert.Equal(["1.5K"], coins);

        coins.Clear();
        scene.Currency.Coin = 2500;
        scene.Run(0.4);
        // Parsing also proves the format, since a shortened text such as "1.5K" would throw here.
        var midway = long.Parse(coins[^1]);
        Assert.InRange(midway, 1501, 2499); // plain digits while counting
        // Together with the 0.4 s above this makes 0.85 s, enough for the count to end on its
        // short form.
        scene.Run(0.45);
        Assert.Equal("2.5K", coins[^1]);
        Assert.Equal(2500, CurrencyEffectManager.TempCoin);

        // gems: grouped digits at rest, plain while counting
        scene.Currency.Gem = 1200;
        scene.Currency.Gem = 4200;
        scene.Run(0.85);
        Assert.Equal("1,200", gems[0]);
        // The first text is the balance at rest and the last is the finished count, so both are
        // skipped; only the texts in between must lack separators.
        Assert.DoesNotContain(gems.Skip(1).SkipLast(1), g => g.Contains(','));
        Assert.Equal("4,200", gems[^1]);
    }

    [Fact]
    public void A_change_during_a_count_finishes_that_count_then_counts_from_its_target()
    {
        scene.Currency.Coin = 100;
        scene.Currency.Coin = 900;
        scene.Run(0.2);
        coins.Clear();

        scene.Currency.Coin = 400;
        Assert.Equal("900", coins[0]); // the running count ends on its own target first
        // The new count starts at 900, the old target, and not at the value shown when the change
        // came; 0.3 s later it lies between 400 and 900.
        scene.Run(0.3);
        Assert.InRange(long.Parse(coins[^1]), 401, 899);
        scene.Run(0.6);
        Assert.Equal("400", coins[^1]);
    }

    [Fact]
    public void Experience_climbs_in_steps_of_five_every_tenth_of_a_second_and_the_last_level_shows_no_bar()
    {
        // Gives the level at 100 experience, the part earned within it and the amount it needs, so
        // the expected texts follow the shipped table.
        scene.Config.GetLevel(100, out var level, out var within, out var needed);
        scene.Currency.Exp = 100;
        levels.Clear();

        // The gain of 12 is shown as +0, +5, +10 and +12: the last step is cut to what remains.
        // The 0.35 s run leaves room for the three steps at 0.1 s each.
        scene.Currency.Exp = 112;
        scene.Tick();
        scene.Run(0.35);
        var shown = levels.Select(l => l.Exp).ToArray();
        Assert.Equal(
            new[] { within, within + 5, within + 10, within + 12 }.Select(w => w.ToString("N0") + " / " + needed.ToString("N0")),
            shown);
        Assert.All(levels, l => Assert.Equal(level.ToString(), l.Level));

        var top = scene.Config.LevelConfig!.Items[^1].Exp;
        // Logging out forgets the shown experience, so the jump to the top level arrives as a
        // single event instead of many steps.
        CurrencyEffectManager.OnLogoutSuccess();
        levels.Clear();
        // Past the last row no next level exists: the level equals the number of rows, the
        // progress is 0 and the text is empty.
        scene.Currency.Exp = top + 50;
        Assert.Equal((scene.Config.LevelConfig.Items.Count.ToString(), 0f, ""), levels.Single());
    }

    [Fact]
    public void After_logout_the_next_balances_are_shown_without_counting()
    {
        scene.Currency.Coin = 10;
        scene.Currency.Coin = 20;
        scene.Run(0.9);
        CurrencyEffectManager.OnLogoutSuccess();
        coins.Clear();

        scene.Currency.Coin = 5000;
        Assert.Equal(["5K"], coins);
        // Gives a leftover tween the time to report; the list must still hold one text.
        scene.Run(0.9);
        Assert.Equal(["5K"], coins);
    }

    /// <summary>
    /// Both sides of each threshold are tested. The count is not steadily rising: up to 5 the cases
    /// give one icon per unit, while 6 gives only 4.
    /// </summary>
    [Theory]
    [InlineData(10000, 12)]
    [InlineData(9999, 8)]
    [InlineData(5000, 8)]
    [InlineData(4999, 6)]
    [InlineData(2000, 6)]
    [InlineData(1999, 5)]
    [InlineData(600, 5)]
    [InlineData(599, 4)]
    [InlineData(6, 4)]
    [InlineData(5, 5)]
    [InlineData(1, 1)]
    public void Icon_counts_follow_the_amount(int amount, int icons) => Assert.Equal(icons, CurrencyEffectManager.IconCount(amount));

    [Fact]
    public void A_flight_calls_back_after_its_duration_less_a_twentieth_and_its_icons_return_to_the_pool()
    {
        var from = UIKit.Place("From", scene.Scene.UI, 0.2f, 0.2f, 10, 10);
        var to = UIKit.Place("To", scene.Scene.UI, 0.8f, 0.9f, 10, 10);
        var manager = CurrencyEffectManager.Instance!;
        int calls = 0;

        CurrencyEffectManager.SetCurrencyEffect(from, to, 20000, 0.5f, UserCurrencyType.Coin, () => calls++);
        CurrencyEffectManager.SetCurrencyEffect(from, to, 20000, 0.5f, UserCurrencyType.Coin, () => calls++);
        Assert.True(scene.IsPlaying(SoundConstanceId.Coin5c4c74deb4f26));
        // An amount of 20000 is in the 12-icon band, so two flights make 24.
        Assert.Equal(24, manager.IconsCreated); // two flights at once draw separate icons
        // The callback is due at 0.5 - 0.05 = 0.45 s: not yet at 0.43 s, but done at 0.47 s.
        scene.Run(0.43);
        Assert.Equal(0, calls);
        scene.Run(0.04);
        Assert.Equal(2, calls);

        scene.Run(1.2);
        Assert.Equal(24, manager.IdleIcons(UserCurrencyType.Coin));
        CurrencyEffectManager.SetCurrencyEffect(from, to, 20000, 0.5f, UserCurrencyType.Coin);
        Assert.Equal(24, manager.IconsCreated); // the pool serves the next flight
        scene.Run(1.7);
        Assert.Equal(24, manager.IdleIcons(UserCurrencyType.Coin));
    }

    [Fact]
    public void Nothing_to_fly_calls_back_at_once_and_a_missing_end_calls_back_on_the_next_step()
    {
        var from = UIKit.Place("From", scene.Scene.UI, 0.2f, 0.2f, 10, 10);
        var to = UIKit.Place("To", scene.Scene.UI, 0.8f, 0.9f, 10, 10);
        int calls = 0;

        CurrencyEffectManager.SetCurrencyEffect(from, to, 0, 0.5f, UserCurrencyType.Gem, () => calls++);
        // A zero amount calls back inside the call itself, with no sound and no flight.
        Assert.Equal(1, calls);
        Assert.False(scene.IsPlaying(SoundConstanceId.Gem5f634663a2c87));

        // With its target destroyed the flight cannot start, but the caller must still get its
        // callback. It comes on a later frame, so the count is still 1 right after the call.
        to.Destroy();
        CurrencyEffectManager.SetCurrencyEffect(from, to, 50, 0.5f, UserCurrencyType.Gem, () => calls++);
        Assert.Equal(1, calls);
        scene.Tick(2);
        Assert.Equal(2, calls);
        Assert.Equal(0, CurrencyEffectManager.Instance!.IconsCreated);
        Assert.False(scene.IsPlaying(SoundConstanceId.Gem5f634663a2c87));
    }
}
