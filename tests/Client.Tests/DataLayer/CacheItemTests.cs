/*
 * Checks how a CacheItem serves callers that come before its value: assigning Data runs each
 * waiter once and forgets it, and later values run nobody unless a waiter has registered again.
 */
namespace Client.Tests.DataLayer;

public class CacheItemTests
{
    [Fact]
    public void Value_runs_every_waiter_once_and_a_later_value_runs_nobody()
    {
        var cell = new CacheItem<string>();
        Assert.True(cell.IsNull);
        int first = 0, second = 0;
        Action a = () => first++;
        cell.AddWaiter(a);
        cell.AddWaiter(a); // the same user waits once
        cell.AddWaiter(() => second++);

        cell.Data = "v1";
        Assert.Equal((1, 1), (first, second));
        Assert.False(cell.IsNull);

        cell.Data = "v2";
        Assert.Equal((1, 1), (first, second));
        Assert.Equal("v2", cell.Data);
    }

    [Fact]
    public void A_waiter_that_waits_again_is_kept_for_the_next_value()
    {
        var cell = new CacheItem<string>();
        int runs = 0;
        void Waiter()
        {
            runs++;
            // Registering from inside the callback has to count for the next value: "a" runs it
            // once, "b" a second time, "c" no more.
            if (runs == 1) cell.AddWaiter(Waiter);
        }
        cell.AddWaiter(Waiter);
        cell.Data = "a";
        cell.Data = "b";
        cell.Data = "c";
        Assert.Equal(2, runs);
    }

    [Fact]
    public void Created_with_a_value_is_not_null()
    {
        Assert.False(new CacheItem<string>("x").IsNull);
    }
}
