using Platform;

/// <summary>
/// A row of a fixed list bound to one item. Setting <see cref="Item"/> always drops the old item's
/// subscriptions, stores the new item and lets the row refresh and subscribe; disabling the row drops them.
/// </summary>
public abstract class UIItemController<T> : Behaviour
{
    protected T? item;

    public T? Item
    {
        get => item;
        set
        {
            RemoveOldAction();
            item = value;
            OnChangeValue();
        }
    }

    /// <summary>Unsubscribe from <see cref="item"/>; also called while no item is bound.</summary>
    protected virtual void RemoveOldAction()
    {
    }

    /// <summary>Show <see cref="item"/> (possibly none) and subscribe to it.</summary>
    protected virtual void OnChangeValue()
    {
    }

    protected override void OnDisabled() => RemoveOldAction();
}

/// <summary>The same binding for a recycling list's cell; a reused cell is rebound by setting <see cref="Item"/>.</summary>
public abstract class UICellViewItemController<T> : RecyclingListCell
{
    protected T? item;

    public T? Item
    {
        get => item;
        set
        {
            RemoveOldAction();
            item = value;
            OnChangeValue();
        }
    }

    protected virtual void RemoveOldAction()
    {
    }

    protected virtual void OnChangeValue()
    {
    }

    protected override void OnDisabled() => RemoveOldAction();
}
