/*
 * Hands out copies of template nodes and takes them back for reuse. Spawn finds the pool by the
 * PoolName of the template's IPoolItem, pops an idle copy or instantiates one, activates it and
 * calls OnSpawn. Despawn, at once or after a delay, deactivates the copy, pushes it on its pool's
 * stack and calls OnDespawn. A copy finds its way back by its own PoolName, so that name must not
 * change while copies are out.
 */
using System.Collections;
using System.Numerics;
using Platform;
using Tavrin.MiniSingleton;

namespace Tavrin.MiniPoolManager
{
    public interface IPoolItem
    {
        /// <summary>
        /// Key of the pool and of its parent node. Templates that bring their own item need
        /// distinct names, since two with the same name would share a stack and receive each
        /// other's copies.
        /// </summary>
        string PoolName { get; set; }

        /// <summary>
        /// Called with the node already placed and active.
        /// </summary>
        void OnSpawn();

        /// <summary>
        /// Called with the node already inactive and back on the stack.
        /// </summary>
        void OnDespawn();
    }

    public class PoolItem : Behaviour, IPoolItem
    {
        public string PoolName { get; set; } = "";

        public virtual void OnSpawn()
        {
        }

        public virtual void OnDespawn()
        {
        }
    }

    public class Pool
    {
        public Stack<Node> DeactiveStack { get; } = new();
    }

    /// <summary>
    /// Reuses copies of templates. A template is tagged with a pool name on first use; returned objects are
    /// kept inactive on their pool's stack until spawned again.
    /// </summary>
    public class PoolManager : Singleton<PoolManager>
    {
        public Dictionary<string, Pool> PoolDic { get; private set; } = new();

        public Dictionary<string, Node> PoolParentDic { get; private set; } = new();

        protected override void OnInit()
        {
            base.OnInit();
            PoolDic = new Dictionary<string, Pool>();
            PoolParentDic = new Dictionary<string, Node>();
        }

        public static Node? Spawn(Node? template, Vector3 position, float rotationZ = 0)
        {
            var manager = Instance;
            if (manager == null)
            {
                xDebug.LogError("[Spawn] PoolManager not exists");
                return null;
            }
            if (template == null)
            {
                xDebug.LogError("[Spawn] Can not spawn a null template");
                return null;
            }
            var poolItem = template.GetBehaviour<IPoolItem>();
            if (poolItem == null)
            {
                // The tag goes on the template itself, so its next Spawn finds the same pool. The
                // GUID keeps two templates with equal node names apart.
                var added = template.AddBehaviour<PoolItem>();
                added.PoolName = template.Name + "-" + Guid.NewGuid().ToString("N");
                poolItem = added;
            }
            var poolName = poolItem.PoolName;
            if (!manager.PoolDic.TryGetValue(poolName, out var pool))
            {
                pool = new Pool();
                manager.PoolDic[poolName] = pool;
            }
            Node instance;
            if (pool.DeactiveStack.Count > 0)
            {
                // Only position, rotation and the active state are set anew; whatever else the
                // last use changed has to be reset in OnSpawn or OnDespawn.
                instance = pool.DeactiveStack.Pop();
                instance.LocalPosition = position;
                instance.LocalRotationZ = rotationZ;
            }
            else
            {
                // The parent may have been destroyed since the last copy was made; a new one then
                // takes its place.
                if (!manager.PoolParentDic.TryGetValue(poolName, out var parent) || parent.IsDestroyed)
                {
                    parent = new Node(poolName, manager.Node);
                    manager.PoolParentDic[poolName] = parent;
                }
                instance = Node.Instantiate(template, parent);
                instance.LocalPosition = position;
                instance.LocalRotationZ = rotationZ;
            }
            if (!instance.ActiveSelf) instance.SetActive(true);
            instance.GetBehaviour<IPoolItem>()?.OnSpawn();
            return instance;
        }

        public static void Despawn(Node? instance, float timeToLive = 0)
        {
            var manager = Instance;
            if (manager == null)
            {
                xDebug.LogError("[Despawn] PoolManager not exists");
                return;
            }
            if (instance == null)
            {
                xDebug.LogError("[Despawn] Can not get null instance");
                return;
            }
            // Zero and NaN return the object within this call. A negative time goes to the
            // coroutine, but its due time has already passed, so it does not wait.
            if (timeToLive != 0 && !float.IsNaN(timeToLive))
            {
                Scheduler.Main.Start(manager.DespawnLater(instance, timeToLive), manager);
                return;
            }
            manager.DespawnNow(instance);
        }

        private IEnumerator DespawnLater(Node instance, float timeToLive)
        {
            var due = Time.TimeSinceStart + timeToLive;
            // The wait ends early when the object goes away: someone else returned or removed it.
            while (Time.TimeSinceStart < due && !instance.IsDestroyed && instance.ActiveInHierarchy) yield return null;
            if (!instance.IsDestroyed && instance.ActiveInHierarchy) DespawnNow(instance);
        }

        private void DespawnNow(Node instance)
        {
            var poolItem = instance.GetBehaviour<IPoolItem>();
            if (poolItem == null)
            {
                xDebug.LogError("[Despawn] iPoolItem not exists in this instance");
                return;
            }
            if (!PoolDic.TryGetValue(poolItem.PoolName, out var pool))
            {
                xDebug.LogError("[Despawn] pool for this instance is null");
                return;
            }
            // An inactive object counts as returned already. Pushing it twice would let two Spawn
            // calls hand out the same node.
            if (!instance.ActiveSelf) return;
            instance.SetActive(false);
            pool.DeactiveStack.Push(instance);
            poolItem.OnDespawn();
        }

        /// <summary>
        /// Delayed returns are started with the manager as owner, so this ends the pending ones
        /// with it.
        /// </summary>
        protected override void OnDestroyed() => Scheduler.StopAll(this);
    }
}
