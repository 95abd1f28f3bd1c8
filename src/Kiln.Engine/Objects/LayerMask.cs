namespace Kiln.Engine.Objects;

/// <summary>
/// A set of layers as a bit mask, and the table of layer names: "Default" is 0 and "UI" is 5; a game declares
/// its other layers at run time with <see cref="Define"/>.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public const int LayerCount = 32;
    private static readonly string[] Names = new string[LayerCount];
    private static readonly object Gate = new();

    static LayerMask()
    {
        ResetNames();
    }

    public LayerMask(int value)
    {
        this.value = value;
    }

    public int value { get; set; }

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);

    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;

    /// <summary>True when the mask includes layer <paramref name="layer"/>.</summary>
    public readonly bool Contains(int layer) => (uint)layer < LayerCount && (value & (1 << layer)) != 0;

    /// <summary>The index of a named layer, or -1.</summary>
    public static int NameToLayer(string layerName)
    {
        lock (Gate)
        {
            return Array.IndexOf(Names, layerName);
        }
    }

    /// <summary>The name of a layer, or "" when the layer has none.</summary>
    public static string LayerToName(int layer)
    {
        if ((uint)layer >= LayerCount)
        {
            return string.Empty;
        }
        lock (Gate)
        {
            return Names[layer] ?? string.Empty;
        }
    }

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        var mask = 0;
        foreach (var layerName in layerNames)
        {
            var layer = NameToLayer(layerName);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }
        return mask;
    }

    /// <summary>Names layer <paramref name="index"/>. The built-in layers 0 and 5 keep their names; a name names one layer only.</summary>
    public static void Define(int index, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if ((uint)index >= LayerCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Failed to define layer '{name}': a layer is 0 to 31.");
        }
        lock (Gate)
        {
            if (index is 0 or 5 && Names[index] != name)
            {
                throw new InvalidOperationException($"Failed to define layer '{name}': layer {index} is the built-in layer '{Names[index]}'.");
            }
            var existing = Array.IndexOf(Names, name);
            if (existing >= 0 && existing != index)
            {
                throw new InvalidOperationException($"Failed to define layer '{name}': the name is already layer {existing}.");
            }
            Names[index] = name;
        }
    }

    /// <summary>Forgets the layers a game declared; the built-in names stay.</summary>
    internal static void ResetNames()
    {
        lock (Gate)
        {
            Array.Clear(Names);
            Names[0] = "Default";
            Names[5] = "UI";
        }
    }

    public readonly bool Equals(LayerMask other) => value == other.value;

    public override readonly bool Equals(object? obj) => obj is LayerMask other && Equals(other);

    public override readonly int GetHashCode() => value;
}
