/*
 * Small helpers for the popup code: a component that anchors a node to the safe area once on
 * creation, key checks for going back, and edge setters for a node's offsets.
 */
using System.Numerics;
using Platform;

namespace Tavrin.MiniPopup
{
    /// <summary>Fits its rectangle to the display's safe area (the whole canvas on the desktop).</summary>
    public class SafeAreaComponent : Behaviour
    {
        public Node? rectTransform;

        protected override void OnCreated()
        {
            var target = rectTransform ?? Node;
            var area = UIManager.SafeArea;
            // UIManager's area is an empty rectangle until its OnInit has run, so a component
            // created earlier reads the canvas directly.
            if (area.Width <= 0 || area.Height <= 0) area = Canvas.SafeArea;
            var w = Canvas.ReferenceWidth;
            var h = Canvas.ReferenceHeight;
            // Anchors are fractions of the reference size: on a width of 1920, an area from X 96
            // that is 1728 wide gives 0.05 to 0.95.
            target.AnchorMin = new Vector2(area.X / w, area.Y / h);
            target.AnchorMax = new Vector2((area.X + area.Width) / w, (area.Y + area.Height) / h);
        }
    }

    /// <summary>The back key is Escape on the desktop.</summary>
    public static class BackKey
    {
        public static bool IsPressBackKey() => Input.GetKeyDown(Key.Escape);

        public static bool IsPressAnyKey() => Input.AnyKeyDown;
    }
}

namespace Tavrin.MiniPopup.Extensions
{
    /// <summary>Offset setters measured inward from each edge of the parent.</summary>
    public static class UIExtensions
    {
        /// <summary>
        /// Being an extension method, it can be called on a null node, which is logged and ignored.
        /// The other axis of the offset is kept, so the four setters can be called in any order.
        /// </summary>
        public static void SetLeft(this Node? rt, float left)
        {
            if (rt == null)
            {
                xDebug.LogError("RectTransform null");
                return;
            }
            rt.OffsetMin = new Vector2(left, rt.OffsetMin.Y);
        }

        public static void SetRight(this Node? rt, float right)
        {
            if (rt == null)
            {
                xDebug.LogError("RectTransform null");
                return;
            }
            // OffsetMax grows to the right and upwards, so an inward distance is negated:
            // SetRight(10) stores -10.
            rt.OffsetMax = new Vector2(-right, rt.OffsetMax.Y);
        }

        public static void SetTop(this Node? rt, float top)
        {
            if (rt == null)
            {
                xDebug.LogError("RectTransform null");
                return;
            }
            rt.OffsetMax = new Vector2(rt.OffsetMax.X, -top);
        }

        public static void SetBottom(this Node? rt, float bottom)
        {
            if (rt == null)
            {
                xDebug.LogError("RectTransform null");
                return;
            }
            rt.OffsetMin = new Vector2(rt.OffsetMin.X, bottom);
        }
    }
}
