using Tavrin.MiniStateMachine.Core;
using Tavrin.MiniStateMachine.Exeption;

namespace Tavrin.MiniStateMachine
{
    public interface IStateMachine
    {
        void OnUpdate();
    }

    /// <summary>
    /// A machine over an enumeration of states. Switching runs the old state's end action, then the new state's
    /// start action; while active, <see cref="OnUpdate"/> runs the current state's update action. Register the
    /// machine with <see cref="StateMachineManager.AddStateMachine"/> to have it updated once a frame.
    /// </summary>
    public class StateMachine<TEnum> : IStateMachine where TEnum : struct, Enum
    {
        private bool isActive = true;
        private readonly Dictionary<TEnum, IStateFunction> stateDic = new();
        private IStateFunction? iState;
        private TEnum currentState;

        public bool IsActive => isActive;

        /// <summary>True once a state has been entered and not ended.</summary>
        public bool HasState => iState != null;

        /// <summary>
        /// Setting a state that is not added throws <see cref="StateDoesNotExistsException"/>; setting the state
        /// already current does nothing, so callers may set it every frame.
        /// </summary>
        public TEnum CurrentState
        {
            get => currentState;
            set
            {
                if (!stateDic.TryGetValue(value, out var next)) throw new StateDoesNotExistsException();
                if (iState != null && EqualityComparer<TEnum>.Default.Equals(currentState, value)) return;
                var previous = iState;
                currentState = value;
                iState = next;
                previous?.OnEnd();
                next.OnStart();
            }
        }

        public void AddState(TEnum tEnum, Action? onStart, Action? onUpdate, Action? onEnd)
        {
            if (stateDic.ContainsKey(tEnum)) throw new StateDoesExistsException();
            stateDic.Add(tEnum, new StateFunction(onStart, onUpdate, onEnd));
        }

        public void EditState(TEnum tEnum, Action? onStart, Action? onUpdate, Action? onEnd)
        {
            if (!stateDic.TryGetValue(tEnum, out var state)) throw new StateDoesNotExistsException();
            state.SetOnStart(onStart);
            state.SetOnUpdate(onUpdate);
            state.SetOnEnd(onEnd);
        }

        public void SetActive(bool isActive) => this.isActive = isActive;

        public void OnUpdate()
        {
            if (isActive) iState?.OnUpdate();
        }

        /// <summary>Leaves the current state; its end action runs only when asked, as a forced shutdown may skip it.</summary>
        public void EndStateMachine(bool forceInvokeOnEnd)
        {
            var state = iState;
            iState = null;
            if (forceInvokeOnEnd) state?.OnEnd();
        }
    }
}

namespace Tavrin.MiniStateMachine.Exeption
{
    public class StateDoesExistsException : Exception
    {
        public StateDoesExistsException() : base("This State does exists in StateMachine")
        {
        }
    }

    public class StateDoesNotExistsException : Exception
    {
        public StateDoesNotExistsException() : base("This State does not exists in StateMachine")
        {
        }
    }
}
