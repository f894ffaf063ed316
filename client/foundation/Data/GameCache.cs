using Common;
using Platform;

/// <summary>Run-long caches of other players' summaries and of downloaded pictures; entries are never dropped by the cache itself.</summary>
public class GameCache : Behaviour
{
    public Dictionary<string, CacheItem<UserUnit>>? userUnitCache;
    public Dictionary<string, CacheItem<Sprite>>? spriteCache;

    public Dictionary<string, CacheItem<UserUnit>> UserUnitCache => userUnitCache ??= new(StringComparer.Ordinal);
    public Dictionary<string, CacheItem<Sprite>> SpriteCache => spriteCache ??= new(StringComparer.Ordinal);

    protected override void OnCreated()
    {
        userUnitCache ??= new(StringComparer.Ordinal);
        spriteCache ??= new(StringComparer.Ordinal);
    }

    protected override void OnFirstFrame()
    {
        userUnitCache ??= new(StringComparer.Ordinal);
        spriteCache ??= new(StringComparer.Ordinal);
    }
}
