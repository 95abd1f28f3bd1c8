/*
 * Stores one effect's settings as plain data and maps each field to a JSON key of the same name,
 * so both converters must change together.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Kiln.Base;
using Kiln.Engine.Lua;

namespace Kiln.StateAnim;

/// <summary>An effect that scripts place when they handle an event: asset, bone, offset, rotation, lifetime.</summary>
[LuaClass(Creatable = true)]
public class SAArg
{
    public string? prefab;
    public string? bone;
    public Vector3 offset;
    public bool rotate;
    /// <summary>
    /// A new arg starts at 1, but one read from JSON without this key gets 0, GetFloat's result for
    /// a missing key.
    /// </summary>
    public float destroy = 1f;

    [LuaHidden]
    public static SAArg FromJsonObject(JsonObject obj) => new()
    {
        prefab = JSONHelper.GetString(obj, "prefab"),
        bone = JSONHelper.GetString(obj, "bone"),
        offset = JSONHelper.GetVector3(obj, "offset"),
        rotate = JSONHelper.GetBool(obj, "rotate"),
        destroy = JSONHelper.GetFloat(obj, "destroy"),
    };

    [LuaHidden]
    public JsonObject ToJsonObject() => new()
    {
        ["prefab"] = prefab,
        ["bone"] = bone,
        ["offset"] = JSONHelper.Vector3ToJO(offset),
        ["rotate"] = rotate,
        ["destroy"] = destroy,
    };
}
