using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Loop;

namespace Kiln.Engine.Rendering;

/// <summary>Publishes the game time to every shader before the cameras render: global "_Time" = (t / 20, t, 2t, 3t).</summary>
internal static class ShaderTime
{
    public const string Name = "_Time";

    public static void Publish()
    {
        var t = Time.time;
        Shader.SetGlobalVector(Name, new Vector4(t / 20f, t, t * 2f, t * 3f));
    }
}
