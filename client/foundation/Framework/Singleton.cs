using Platform;

namespace Tavrin.MiniSingleton;

/// <summary>
/// Base of the scene managers that must exist once. The first component created (or first found through
/// <see cref="Instance"/>) is kept; a later duplicate destroys its whole node before it initialises.
/// <see cref="OnInit"/> runs once, on first use when that comes before the component's own creation.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    private static T? instance;
    private bool isInit;

    static Singleton() => SingletonRegistry.Register(() => instance = null);

    /// <summary>The live component, searched for in the scene (and initialised) when none is stored yet.</summary>
    public static T? Instance
    {
        get
        {
            if (instance != null && !instance.IsDestroyed) return instance;
            instance = Scene.FindInCurrent<T>();
            instance?.Init(false);
            return instance;
        }
    }

    /// <summary>True when a live component exists; a destroyed one counts as absent.</summary>
    public static bool IsExists => Instance != null;

    public bool IsInit => isInit;

    /// <summary>Creates the manager on a new node under the scene root when none exists.</summary>
    public static void CreateInstanceIfNull()
    {
        if (IsExists) return;
        var root = Scene.Current?.Root;
        if (root == null) return;
        var node = new Node(typeof(T).Name, root);
        instance = node.AddBehaviour<T>();
    }

    public void Init(bool forceInit)
    {
        if (isInit && !forceInit) return;
        isInit = true;
        OnInit();
    }

    /// <summary>The one-time initialisation.</summary>
    protected virtual void OnInit()
    {
    }

    protected sealed override void OnCreated()
    {
        if (instance != null && !instance.IsDestroyed && !ReferenceEquals(instance, this))
        {
            Node.Destroy();
            return;
        }
        instance = (T)this;
        Init(false);
        OnSingletonCreated();
    }

    /// <summary>Runs after the kept component's creation (never on a destroyed duplicate).</summary>
    protected virtual void OnSingletonCreated()
    {
    }
}

/// <summary>Forgets every stored singleton (tests build a fresh scene per case).</summary>
public static class SingletonRegistry
{
    private static readonly List<Action> Resets = new();

    internal static void Register(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    public static void ResetAll()
    {
        lock (Resets)
            foreach (var reset in Resets) reset();
    }
}
