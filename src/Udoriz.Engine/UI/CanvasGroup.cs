namespace Udoriz.Engine;

/// <summary>
/// Fades and gates a subtree: alpha multiplies down the tree, a non-interactable group keeps
/// its controls from acting (they still catch the pointer), and a group that does not block
/// raycasts lets the pointer through to what lies behind. A group that ignores its parents
/// starts the chain afresh.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    float _alpha = 1f;

    public float alpha { get => _alpha; set => _alpha = Mathf.Clamp01(value); }
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;
    public bool ignoreParentGroups { get; set; }

    /// <summary>Whether the groups above <paramref name="t"/> (itself included) let its controls act.</summary>
    internal static bool AllowsInteraction(Transform t)
    {
        for (Transform? p = t; p is not null; p = p.parent)
        {
            IReadOnlyList<Component> components = p.gameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup { IsDestroyed: false, enabled: true } g) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }
}
