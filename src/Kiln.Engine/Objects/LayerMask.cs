using Kiln.Engine.Loop;

namespace Kiln.Engine.Objects;

/// <summary>
/// A set of layers as a bit mask, and the table of layer names: "Default" is 0 and "UI" is 5; a game declares
/// its other layers at run time with <see cref="Define"/>.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public const int LayerCount = 32;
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
        lock (Layers.Gate)
        {
            return Array.IndexOf(Layers.Names, layerName);
        }
    }

    /// <summary>The name of a layer, or "" when the layer has none.</summary>
    public static string LayerToName(int layer)
    {
        if ((uint)layer >= LayerCount)
        {
            return string.Empty;
        }
        lock (Layers.Gate)
        {
            return Layers.Names[layer] ?? string.Empty;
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
        lock (Layers.Gate)
        {
            if (index is 0 or 5 && Layers.Names[index] != name)
            {
                throw new InvalidOperationException($"Failed to define layer '{name}': layer {index} is the built-in layer '{Layers.Names[index]}'.");
            }
            var existing = Array.IndexOf(Layers.Names, name);
            if (existing >= 0 && existing != index)
            {
                throw new InvalidOperationException($"Failed to define layer '{name}': the name is already layer {existing}.");
            }
            Layers.Names[index] = name;
        }
    }

    private static LayerNames Layers => EngineServices.Current.Layers;

    public readonly bool Equals(LayerMask other) => value == other.value;

    public override readonly bool Equals(object? obj) => obj is LayerMask other && Equals(other);

    public override readonly int GetHashCode() => value;
}
