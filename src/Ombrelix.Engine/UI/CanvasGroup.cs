namespace Ombrelix.Engine.UI;

/// <summary>Fades a subtree and can make it non-interactable or transparent to pointers.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }

    public bool interactable { get; set; } = true;

    public bool blocksRaycasts { get; set; } = true;

    /// <summary>Stop here when combining the groups above.</summary>
    public bool ignoreParentGroups { get; set; }

    /// <summary>Combined alpha, interactability and raycast blocking of the groups above and on <paramref name="t"/>.</summary>
    internal static (float alpha, bool interactable, bool blocksRaycasts) Resolve(Transform t)
    {
        float alpha = 1f;
        bool interactable = true, blocks = true;
        for (var x = t; x is not null; x = x.parent)
        {
            foreach (var g in x.gameObject.GetComponents<CanvasGroup>())
            {
                if (!g.enabled) continue;
                alpha *= g.alpha;
                interactable &= g.interactable;
                blocks &= g.blocksRaycasts;
                if (g.ignoreParentGroups) return (alpha, interactable, blocks);
            }
        }
        return (alpha, interactable, blocks);
    }
}
