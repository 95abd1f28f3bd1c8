using GameCore;
using Kiln.Engine.Objects;

namespace Kiln.Player;

/// <summary>Builds the first scene: the persistent boot object carrying <see cref="GameMain"/> and its fixed children.</summary>
public static class BootScene
{
    public const string BootObjectName = "GameMain";

    public static GameObject Build()
    {
        var boot = new GameObject(BootObjectName);
        boot.SetActive(false);
        foreach (var child in GameMain.RequiredChildren)
        {
            var go = child == "Canvas" ? new GameObject(child, typeof(RectTransform)) : new GameObject(child);
            go.transform.SetParent(boot.transform, false);
        }
        boot.AddComponent<GameMain>();
        boot.SetActive(true);
        return boot;
    }
}
