namespace Common;

internal static class ModelField
{
    /// <summary>Stores the value and raises the event only when it differs from the stored one (texts by content).</summary>
    public static void Set<T>(ref T field, T value, Action? changed)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        changed?.Invoke();
    }
}
