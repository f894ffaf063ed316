/*
 * Holds the start, update and end actions of one state, each optional, and runs them through a
 * single guarded helper. StateMachine creates one per state in AddState, swaps its actions in
 * EditState and calls it on switches and updates.
 */
using Tavrin.MiniStateMachine.Core;

namespace Tavrin.MiniStateMachine.Core
{
    public interface IStateFunction
    {
        void OnStart();

        void OnUpdate();

        void OnEnd();

        void SetOnStart(Action? onStart);

        void SetOnUpdate(Action? onUpdate);

        void SetOnEnd(Action? onEnd);
    }
}

namespace Tavrin.MiniStateMachine
{
    /// <summary>One state's three actions; a throwing action is logged and never breaks the caller's frame.</summary>
    public class StateFunction : IStateFunction
    {
        private Action? onStart;
        private Action? onUpdate;
        private Action? onEnd;

        public StateFunction()
        {
        }

        public StateFunction(Action? onStart, Action? onUpdate, Action? onEnd)
        {
            this.onStart = onStart;
            this.onUpdate = onUpdate;
            this.onEnd = onEnd;
        }

        public void OnStart() => Run(onStart);

        public void OnUpdate() => Run(onUpdate);

        public void OnEnd() => Run(onEnd);

        /// <summary>
        /// Only replaces the action. On a state already entered, the new start action waits for the
        /// next entry.
        /// </summary>
        public void SetOnStart(Action? onStart) => this.onStart = onStart;

        public void SetOnUpdate(Action? onUpdate) => this.onUpdate = onUpdate;

        public void SetOnEnd(Action? onEnd) => this.onEnd = onEnd;

        /// <summary>
        /// Catching here lets StateMachine go on to the new state's start action when the old
        /// state's end action throws.
        /// </summary>
        private static void Run(Action? action)
        {
            if (action == null) return;
            try
            {
                action();
            }
            catch (Exception e)
            {
                xDebug.LogException(e);
            }
        }
    }
}
