using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;

namespace Kiln.Base;

// Platform, screen, layers, bits and text.
public static partial class EngineHelper
{
    /// <summary>"Android", "iOS", "WindowsEditor", "OSXEditor", or the platform's own name.</summary>
    [LuaMember]
    public static string GetRunPlatform()
    {
        var platform = Application.platform;
        if (platform == RuntimePlatform.Android)
            return "Android";
        if (platform == RuntimePlatform.IOS)
            return "iOS";
        if (Application.isEditor && platform == RuntimePlatform.Windows)
            return "WindowsEditor";
        if (Application.isEditor && platform == RuntimePlatform.MacOS)
            return "OSXEditor";
        return platform.ToString();
    }

    /// <summary>Full screen at <paramref name="width"/> with the screen's aspect; nothing on a screen without width.</summary>
    [LuaMember]
    public static void SetResolution(int width)
    {
        var screenWidth = Screen.width;
        if (screenWidth <= 0 || width <= 0)
            return;
        Screen.SetResolution(width, (int)((long)width * Screen.height / screenWidth), true);
    }

    [LuaMember]
    public static void GCCollect() => GC.Collect();

    /// <summary>The mask of the named layers: each known name sets its bit once, unknown names add nothing.</summary>
    [LuaMember]
    public static int GetMask(string[]? names) => names is null ? 0 : LayerMask.GetMask(names);

    /// <summary>Moves every rendering object of the tree (inactive ones included) whose layer is not in <paramref name="mask"/> to <paramref name="layer"/>.</summary>
    [LuaMember]
    public static void SetRenderLayerInChildren(GameObject? go, int layer, int mask)
    {
        if (go is null)
            return;
        foreach (var renderer in go.GetComponentsInChildren<Engine.Rendering.Renderer>(true))
        {
            if (!Util.IntUtil.BitGet(mask, renderer.gameObject.layer))
                renderer.gameObject.layer = layer;
        }
    }

    [LuaMember]
    public static int IntBitSet(int value, int bit, bool set) => Util.IntUtil.BitSet(value, bit, set);

    [LuaMember]
    public static bool IntBitGet(int value, int bit) => Util.IntUtil.BitGet(value, bit);

    /// <summary>The text with every space made a no-break space, so that UI text does not break there.</summary>
    [LuaMember]
    public static string ReplaceTextSpace(string? text) => string.IsNullOrEmpty(text) ? "" : text.Replace(' ', '\u00A0');

    /// <summary>One string per character (code point); a lone surrogate becomes U+FFFD.</summary>
    [LuaMember]
    public static string[] StrSplitFont(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return [];
        var parts = new List<string>(text.Length);
        foreach (var rune in text.EnumerateRunes())
            parts.Add(rune.ToString());
        return [.. parts];
    }
}
