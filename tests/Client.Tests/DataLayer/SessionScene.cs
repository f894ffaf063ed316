/*
 * Builds a root node with a GameManager and its data layer in a headless host, so that tests can
 * change player data without the whole start-up. Singletons are reset before building and again on
 * disposal, because they outlive a scene.
 */
using Config;
using Platform;
using Tavrin.MiniSingleton;

namespace Client.Tests.DataLayer;

/// <summary>A headless scene with the application root carrying the data layer.</summary>
internal sealed class SessionScene : IDisposable
{
    public readonly DataLayerFixture Prefs = new();
    public readonly HeadlessHost Host;
    public readonly GameManager Root;

    public SessionScene(ConfigGame config, bool loadTables = true)
    {
        SingletonRegistry.ResetAll();
        Host = new HeadlessHost();
        var node = new Node("GameManager", Host.Scene.Root);
        Root = node.AddBehaviour<GameManager>(gm => gm.AttachDataLayer(config));
        // Passing false leaves the configuration tables unbuilt.
        if (loadTables) config.OnLoadingDone();
        NotificationManager.Reset();
    }

    public DataCenter Data => Root.DataCenter!;
    public ConfigGame Config => Root.ConfigGame!;

    public void Dispose()
    {
        SingletonRegistry.ResetAll();
        Prefs.Dispose();
    }
}
