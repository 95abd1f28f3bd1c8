using System.Numerics;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;

namespace Kiln;

/// <summary>What a child of a <see cref="TFLayoutGroup"/> reports: its size along the line and an offset from its slot.</summary>
[LuaClass(MarkedOnly = true)]
public class TFLayoutEnementBase : ScriptBehaviour
{
    /// <summary>Changes whenever a layout element wakes or is destroyed, so groups know their cached lookups may be stale.</summary>
    internal static int Generation { get; private set; }

    [LuaMember]
    public virtual Vector3 GetSize() => Vector3.Zero;

    [LuaMember]
    public virtual Vector3 GetOffset() => Vector3.Zero;

    protected override void Awake() => Generation++;

    protected override void OnDestroy() => Generation++;
}
