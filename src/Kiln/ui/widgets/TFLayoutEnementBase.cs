using System.Numerics;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;

namespace Kiln;

/// <summary>
/// What a child of a <see cref="TFLayoutGroup"/> reports: its size along the line and an offset from its slot. Groups
/// keep the last report and ask again only after the element said it changed (<see cref="SetLayoutDirty"/>).
/// </summary>
[LuaClass(MarkedOnly = true)]
public class TFLayoutEnementBase : ScriptBehaviour
{
    /// <summary>Counts the changes of every element's report: a group whose count still holds asks none of them.</summary>
    internal static int Changes { get; private set; }

    /// <summary>Counts the changes of this element's report; a group keeps the count its copy was taken at.</summary>
    internal int Version { get; private set; }

    [LuaMember]
    public virtual Vector3 GetSize() => Vector3.Zero;

    [LuaMember]
    public virtual Vector3 GetOffset() => Vector3.Zero;

    /// <summary>Tells the groups that <see cref="GetSize"/> or <see cref="GetOffset"/> now report something else.</summary>
    protected void SetLayoutDirty()
    {
        Version++;
        Changes++;
    }
}
