namespace Platform;

/// <summary>Fades, blocks or disables a whole subtree. Alphas of nested groups multiply.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, buttons, toggles, sliders and inputs in the subtree ignore the pointer
    /// (they still block it from what lies behind).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, nothing in the subtree can be hit: the pointer passes through to what lies behind.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Stops the search for groups further up (alpha and interactable of outer groups are ignored).</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether every enabled group from <paramref name="node"/> upwards allows interaction.</summary>
    public static bool AllowsInteraction(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            foreach (var b in n.BehaviourList)
            {
                if (b is CanvasGroup g && g.Enabled)
                {
                    if (!g.Interactable) return false;
                    if (g.IgnoreParentGroups) return true;
                }
            }
        }
        return true;
    }
}
