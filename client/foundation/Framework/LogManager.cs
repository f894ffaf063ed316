using System.Collections;
using Platform;

namespace Tavrin
{
    /// <summary>
    /// Turns the in-game debug console on for listed devices or when the debug flag is set, once the
    /// application root exists.
    /// </summary>
    public class LogManager : Behaviour
    {
        public List<string> deviceIdsLst = new();
        public bool enableDebug;

        /// <summary>Whether this run counts as an editor run (never for the shipped client).</summary>
        public static bool IsEditor { get; set; }

        /// <summary>The console to open; the debug-console stand-in fills it.</summary>
        public static Action? EnableDebugConsole { get; set; }

        public bool DebugConsoleEnabled { get; private set; }

        protected override void OnFirstFrame() => Scheduler.Main.Start(WaitForRoot(), this);

        private IEnumerator WaitForRoot()
        {
            while (!GameManager.IsExists) yield return null;
            if (IsEditor || deviceIdsLst.Contains(GameManager.DeviceId) || enableDebug)
            {
                DebugConsoleEnabled = true;
                EnableDebugConsole?.Invoke();
            }
        }

        protected override void OnDestroyed() => Scheduler.StopAll(this);
    }

    /// <summary>A scene marker with no behaviour of its own.</summary>
    public class ADebug : Behaviour
    {
    }
}
