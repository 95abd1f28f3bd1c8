using Kiln.Base;
using Kiln.Engine.Objects;
using Kiln.Engine.UI;

namespace Kiln.UI;

public static partial class UIUtil
{
    /// <summary>Switches on the first toggle under <paramref name="root"/> whose own object is active, now or when it is first shown.</summary>
    public static void SelectFirstToggleOn(Transform root)
    {
        foreach (var toggle in Toggles(root))
        {
            if (toggle.gameObject.activeSelf)
            {
                if (toggle.gameObject.activeInHierarchy)
                {
                    toggle.isOn = true;
                }
                else
                {
                    GOActiveAction.Do(toggle.gameObject, () => toggle.isOn = true);
                }
                return;
            }
        }
    }

    /// <summary>Switches on toggle number <paramref name="index"/> under <paramref name="root"/>; nothing for a number out of range.</summary>
    public static void SelectToggleOnByIndex(Transform root, int index)
    {
        var toggles = Toggles(root);
        if (index >= 0 && index < toggles.Length)
        {
            toggles[index].isOn = true;
        }
    }

    public static void SelectToggleOnByName(Transform root, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var toggle = Toggles(root).FirstOrDefault(t => t.gameObject.name.Contains(name, StringComparison.Ordinal));
        toggle?.isOn = true;
    }

    /// <summary>Makes the first toggle group under <paramref name="root"/> the group of every toggle under it.</summary>
    public static void FixToggleGroup(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.gameObject.GetComponentInChildren<ToggleGroup>(true) is not { } group)
        {
            return;
        }
        foreach (var toggle in Toggles(root))
        {
            toggle.group = group;
        }
    }

    private static Toggle[] Toggles(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        return root.gameObject.GetComponentsInChildren<Toggle>(true);
    }
}
