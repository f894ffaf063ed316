/*
 * Keeps a list of state machines and calls OnUpdate on each from its own frame callback. Machines
 * enter and leave through static methods that do nothing when no manager exists, so the manager
 * must be in the scene before they register.
 */
using Tavrin.MiniSingleton;

namespace Tavrin.MiniStateMachine
{
    /// <summary>Updates every registered state machine once a frame, in registration order.</summary>
    public class StateMachineManager : Singleton<StateMachineManager>
    {
        private object _lockStateMachine = new();
        private List<IStateMachine> stateMachineLst = new();

        /// <summary>
        /// A forced Init therefore drops all registrations.
        /// </summary>
        protected override void OnInit()
        {
            base.OnInit();
            _lockStateMachine ??= new object();
            lock (_lockStateMachine) stateMachineLst.Clear();
        }

        public static void AddStateMachine(IStateMachine stateMachine)
        {
            var manager = Instance;
            if (manager == null) return;
            // The Contains test keeps a machine added twice from being updated twice a frame.
            lock (manager._lockStateMachine)
                if (!manager.stateMachineLst.Contains(stateMachine)) manager.stateMachineLst.Add(stateMachine);
        }

        public static void RemoveStateMachine(IStateMachine stateMachine)
        {
            var manager = Instance;
            if (manager == null) return;
            lock (manager._lockStateMachine) manager.stateMachineLst.Remove(stateMachine);
        }

        protected override void OnFrame()
        {
            // Held for the whole pass, so another thread's add or remove waits until the updates
            // finish.
            lock (_lockStateMachine)
                // By index: a machine may remove itself during its update (same thread, same lock).
                for (var i = 0; i < stateMachineLst.Count; i++) stateMachineLst[i].OnUpdate();
        }
    }
}
