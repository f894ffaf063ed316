/// <summary>
/// One cache cell: the value, or none while the request for it is under way, plus the one-shot list of
/// waiters that several users share so that one request serves them all.
/// </summary>
public class CacheItem<T> where T : class
{
    private T? tData;

    /// <summary>The waiters for the value; run once and cleared when the value arrives.</summary>
    public Action? onValueChange;

    public CacheItem() { }

    public CacheItem(T? data)
    {
        Data = data;
    }

    public T? Data
    {
        get => tData;
        set
        {
            tData = value;
            var waiters = onValueChange;
            if (waiters == null) return;
            // cleared before running, so a waiter that subscribes again waits for the next value
            onValueChange = null;
            waiters();
        }
    }

    public bool IsNull => tData == null;

    /// <summary>Waits for the value; a user that waits twice with the same action is called once.</summary>
    public void AddWaiter(Action action)
    {
        onValueChange -= action;
        onValueChange += action;
    }
}
