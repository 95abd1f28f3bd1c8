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
        this.name = name;
    }

    public string name { get; }
    public abstract bool drawsPixels { get; }
    public abstract int backBufferWidth { get; }
    public abstract int backBufferHeight { get; }
    public RenderStats stats { get; } = new();
    public bool isDisposed { get; private set; }

    /// <summary>Where device warnings go (a failed shader, a missing pass).</summary>
    public Action<string> log { get; set; } = message => Console.Error.WriteLine(message);

    public void Dispose()
    {
        if (isDisposed)
        {
            return;
        }
        foreach (var entry in _programs.Values)
        {
            if (entry.handle.isValid)
            {
                DestroyProgramCore(entry.handle.id);
            }
        }
        _programs.Clear();
        ReleaseBlitQuad();
        ReleaseDefaultTextures();
        DisposeCore();
        isDisposed = true;
        GC.SuppressFinalize(this);
    }

    protected virtual void DisposeCore()
    {
    }

    /// <summary>Forgets every cached state so the next calls reach the backend (after outside code touched the context).</summary>
    public void InvalidateStateCache()
    {
        _currentProgram = 0;
        _currentTarget = -1;
        _blend = null;
        _depth = null;
        _cull = null;
        _appliedViewport = null;
        _appliedScissor = null;
        _scissorApplied = false;
        Array.Clear(_boundTextures);
        foreach (var entry in _programs.Values)
        {
            entry.ForgetValues();
        }
    }

    private static Vector4 Texel(Texture? texture) =>
        texture is null ? Vector4.One : new Vector4(1f / texture.width, 1f / texture.height, texture.width, texture.height);
}
