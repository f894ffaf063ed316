/*
 * Exercises the binding contract of UIItemController through a Row that logs its two hooks and a
 * Model whose event exposes its subscriber count. Assigning Item calls RemoveOldAction while the
 * old item is still in place, then OnChangeValue with the new one, so unsubscribing and
 * subscribing pair up.
 */
using Platform;

namespace Client.Tests.Foundation;

[Collection("Global")]
public sealed class ListRowTests : IDisposable
{
    private readonly FoundationFixture fx = new();

    public void Dispose() => fx.Dispose();

    private sealed class Model
    {
        public event Action? Changed;

        public int Subscribers => Changed?.GetInvocationList().Length ?? 0;
    }

    private sealed class Row : UIItemController<Model>
    {
        public readonly List<string> Calls = new();

        /// <summary>
        /// Runs before the item is swapped, so item is still the old one, or null on the first
        /// binding. Detaching here keeps a rebind of the same model at one subscriber instead of
        /// two.
        /// </summary>
        protected override void RemoveOldAction()
        {
            Calls.Add("remove " + (item == null ? "none" : "item"));
            if (item != null) item.Changed -= Refresh;
        }

        protected override void OnChangeValue()
        {
            Calls.Add("change " + (item == null ? "none" : "item"));
            if (item != null) item.Changed += Refresh;
        }

        private void Refresh()
        {
        }
    }

    [Fact]
    public void Rebinding_drops_the_old_subscription_first_and_disabling_drops_it_too()
    {
        var row = new Node("Row", fx.Root).AddBehaviour<Row>();
        var model = new Model();
        row.Item = model;
        row.Item = model;
        Assert.Equal(1, model.Subscribers);
        Assert.Equal(["remove none", "change item", "remove item", "change item"], row.Calls);

        // Disabling detaches the handler but keeps the item itself.
        row.Node.SetActive(false);
        Assert.Equal(0, model.Subscribers);
        Assert.Same(model, row.Item);

        row.Node.SetActive(true);
        row.Item = null;
        Assert.Equal("change none", row.Calls[^1]);
    }
}
