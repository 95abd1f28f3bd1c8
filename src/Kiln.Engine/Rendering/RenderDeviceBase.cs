using System.Numerics;
using Kiln.Engine.Assets;

namespace Kiln.Engine.Rendering;

/// <summary>
/// The shared part of every render device: handles, program cache, state caching, material
/// application and draw bookkeeping. A backend implements the protected *Core calls only.
/// </summary>
public abstract partial class RenderDeviceBase : IRenderDevice
{
    /// <summary>Texture units available to materials; the backend may use the next one for uploads.</summary>
    public const int MaterialTextureUnits = 15;

    protected RenderDeviceBase(string name)
    {
        this.Name = name;
    }

    public string Name { get; }
    public abstract bool DrawsPixels { get; }
    public abstract int BackBufferWidth { get; }
    public abstract int BackBufferHeight { get; }
    public RenderStats Stats { get; } = new();
    public bool IsDisposed { get; private set; }

    /// <summary>Where device warnings go (a failed shader, a missing pass).</summary>
    public Action<string> Log { get; set; } = message => Platform.Log.Warning(message);

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }
        foreach (var entry in programs.Values)
        {
            if (entry.Handle.IsValid)
            {
                DestroyProgramCore(entry.Handle.Id);
            }
        }
        programs.Clear();
        ReleaseBlitQuad();
        ReleaseDefaultTextures();
        DisposeCore();
        IsDisposed = true;
        GC.SuppressFinalize(this);
    }

    protected virtual void DisposeCore()
    {
    }

    /// <summary>Forgets every cached state so the next calls reach the backend (after outside code touched the context).</summary>
    public void InvalidateStateCache()
    {
        currentProgram = 0;
        currentTarget = -1;
        blend = null;
        depth = null;
        cull = null;
        appliedViewport = null;
        appliedScissor = null;
        scissorApplied = false;
        Array.Clear(boundTextures);
        foreach (var entry in programs.Values)
        {
            entry.ForgetValues();
        }
    }

    private static Vector4 Texel(Texture? texture) =>
        texture is null ? Vector4.One : new Vector4(1f / texture.width, 1f / texture.height, texture.width, texture.height);
}
