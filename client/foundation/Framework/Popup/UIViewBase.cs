using Platform;

namespace Tavrin.MiniPopup.Core
{
    /// <summary>
    /// Base of every screen and popup. The hooks run in this order: awake (when the instance is made), start
    /// (its first frame), show (after the manager has activated, stacked and raised it), hide (when the manager
    /// hides it, and again when it is destroyed, so subscriptions made in show are always dropped) and force
    /// close (the back key reached it).
    /// </summary>
    public abstract class UIViewBase : Behaviour
    {
        public virtual void OnCustomAwake()
        {
        }

        public virtual void OnCustomStart()
        {
        }

        public virtual void OnCustomShow(object?[] instantiateData)
        {
        }

        public virtual void OnCustomHide()
        {
        }

        public virtual void OnCustomForceClose()
        {
        }

        protected override void OnCreated() => OnCustomAwake();

        protected override void OnFirstFrame() => OnCustomStart();

        protected override void OnDestroyed() => OnCustomHide();
    }

    /// <summary>A popup; with an effect, hiding plays the effect's hide tween before the popup deactivates.</summary>
    public abstract class UIPopupBase : UIViewBase
    {
        public BaseEffect? baseEffect;

        public BaseEffect? BaseEffect => baseEffect;
    }
}
