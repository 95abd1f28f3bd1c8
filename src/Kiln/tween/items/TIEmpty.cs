/*
 * Serves as a pause or a timed callback within a task, since the value methods it inherits do
 * nothing.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Lua;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.Tween;

/// <summary>Timing and callbacks only; writes nothing.</summary>
[LuaClass(Creatable = true, MarkedOnly = true)]
public class TIEmpty : TweenItem
{

    [LuaMember]
    public TIEmpty()
    {
    }
}
