using System.Numerics;
using Kiln.Engine.Objects;

namespace Kiln.Engine.UI;

/// <summary>
/// Settings for every graphic and selectable below: an alpha multiplied into their colours, whether they take
/// input, and whether they block pointer hits. With <see cref="ignoreParentGroups"/> groups above are not consulted.
/// </summary>
public sealed class CanvasGroup : UIBehaviour, ICanvasRaycastFilter
{
    private float alphaValue = 1f;
    private bool ignoreParentGroupsValue;

    public float alpha
    {
        get => alphaValue;
        set
        {
            alphaValue = Mathematics.Mathf.Clamp01(value);
            SceneChanges.Mark();
        }
    }

    public bool interactable { get; set; } = true;

    public bool blocksRaycasts { get; set; } = true;

    public bool ignoreParentGroups
    {
        get => ignoreParentGroupsValue;
        set
        {
            ignoreParentGroupsValue = value;
            SceneChanges.Mark();
        }
    }

    public bool IsRaycastLocationValid(Vector2 screenPoint, ICanvasCamera? eventCamera) => blocksRaycasts;

    /// <summary>The product of the alphas of the enabled groups on <paramref name="node"/> and above, up to a group that ignores its parents.</summary>
    internal static float AlphaAt(Objects.Transform node)
    {
        var alpha = 1f;
        for (var current = node; current is not null; current = current.parent)
        {
            var group = current.gameObject.GetComponent<CanvasGroup>();
            if (group is not null && group.isActiveAndEnabled)
            {
                alpha *= group.alphaValue;
                if (group.ignoreParentGroups)
                {
                    break;
                }
            }
        }
        return alpha;
    }

    /// <summary>False when an enabled group on <paramref name="node"/> or above is not interactable.</summary>
    internal static bool AllowsInteraction(Objects.Transform node)
    {
        for (var current = node; current is not null; current = current.parent)
        {
            var group = current.gameObject.GetComponent<CanvasGroup>();
            if (group is not null && group.isActiveAndEnabled)
            {
                if (!group.interactable)
                {
                    return false;
                }
                if (group.ignoreParentGroups)
                {
                    break;
                }
            }
        }
        return true;
    }
}
