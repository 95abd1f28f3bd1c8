/*
 * Tracks the state callers ask for beside the state last sent to the backend, and sends only what
 * differs. Target and render state go out as soon as they are set, while viewport and scissor wait
 * for the next draw or clear. Unknown state is held as null, -1 or 0, which forces the next
 * request through; InvalidateStateCache puts the caches back to that.
 */
using System.Numerics;

namespace Kiln.Engine.Rendering;

public abstract partial class RenderDeviceBase
{
    /// <summary>
    /// Texture id last bound to each unit; 0 when none is known.
    /// </summary>
    private readonly int[] boundTextures = new int[MaterialTextureUnits];
    private RenderTexture? target;
    /// <summary>
    /// Id of the bound target: 0 is the back buffer, and -1 means a bind is needed.
    /// </summary>
    private int currentTarget = -1;
    private int currentProgram;
    private DeviceRect viewport;
    private DeviceRect? appliedViewport;
    private DeviceRect? scissor;
    private DeviceRect? appliedScissor;
    /// <summary>
    /// Needed because a null scissor is a real setting (no clipping), so appliedScissor alone can't
    /// tell it from nothing sent yet.
    /// </summary>
    private bool scissorApplied;
    private BlendState? blend;
    private (CompareFunction test, bool write)? depth;
    private CullMode? cull;
    private Matrix4x4 view = Matrix4x4.Identity;
    private Matrix4x4 projection = Matrix4x4.Identity;
    private bool viewportSet;

    public RenderTexture? RenderTarget => target;

    public DeviceRect Viewport => viewportSet ? viewport : FullTarget();

    public DeviceRect? Scissor => scissor;

    public Matrix4x4 ViewMatrix => view;
    public Matrix4x4 ProjectionMatrix => projection;

    /// <summary>
    /// Null selects the back buffer. Viewport and scissor are reset even when the target is
    /// unchanged, so set them after this call.
    /// </summary>
    public void SetRenderTarget(RenderTexture? target)
    {
        var id = target?.GetDeviceTarget(this).Id ?? 0;
        this.target = target;
        if (id != currentTarget)
        {
            BindRenderTargetCore(id);
            currentTarget = id;
            Stats.TargetChanges++;
        }
        viewportSet = false;
        scissor = null;
    }

    public void SetViewport(DeviceRect area)
    {
        viewport = area;
        viewportSet = true;
    }

    public void SetScissor(DeviceRect? clip) => scissor = clip;

    public void SetViewProjection(Matrix4x4 view, Matrix4x4 projection)
    {
        this.view = view;
        this.projection = projection;
    }

    public void SetRenderState(RenderState state)
    {
        if (blend != state.Blend)
        {
            SetBlendCore(state.Blend);
            blend = state.Blend;
            Stats.StateChanges++;
        }
        // Test and write go to the backend in one call, so they are compared as a pair.
        if (depth != (state.DepthTest, state.DepthWrite))
        {
            SetDepthCore(state.DepthTest, state.DepthWrite);
            depth = (state.DepthTest, state.DepthWrite);
            Stats.StateChanges++;
        }
        if (cull != state.Cull)
        {
            SetCullCore(state.Cull);
            cull = state.Cull;
            Stats.StateChanges++;
        }
    }

    public void Clear(ClearFlags flags, Vector4 color, float depth = 1f)
    {
        if (IsDisposed || flags == ClearFlags.None)
        {
            return;
        }
        EnsureTargetBound();
        ApplyViewportAndScissor(clearing: true);
        if ((flags & ClearFlags.Depth) != 0 && this.depth is not { write: true })
        {
            // Depth clears honour the depth mask; open it for the clear (also when the cache forgot it).
            var test = this.depth?.test ?? CompareFunction.LessEqual;
            SetDepthCore(test, true);
            // Recording the opened mask makes the next pass without depth writes send its own
            // state again.
            this.depth = (test, true);
        }
        ClearCore(flags, color, depth);
    }

    /// <summary>
    /// Returns four bytes per pixel, so 10 x 10 gives 400. The area must lie inside the target; a
    /// disposed device returns all zeros.
    /// </summary>
    public byte[] ReadPixels(DeviceRect area)
    {
        var full = FullTarget();
        if (area.X < 0 || area.Y < 0 || area.Width <= 0 || area.Height <= 0 || area.XMax > full.Width || area.YMax > full.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(area), $"Failed to read pixels '{area}': outside the {full.Width} x {full.Height} target.");
        }
        var pixels = new byte[area.Width * area.Height * 4];
        if (!IsDisposed)
        {
            EnsureTargetBound();
            ReadPixelsCore(area, pixels);
        }
        return pixels;
    }

    /// <summary>
    /// Binds the remembered target again after the cache was invalidated or the bound target
    /// destroyed.
    /// </summary>
    private void EnsureTargetBound()
    {
        if (currentTarget < 0)
        {
            SetRenderTarget(target);
        }
    }

    private DeviceRect FullTarget() =>
        target is { } t ? new DeviceRect(0, 0, t.width, t.height) : new DeviceRect(0, 0, BackBufferWidth, BackBufferHeight);

    private void ApplyViewportAndScissor(bool clearing)
    {
        var wanted = Viewport;
        if (appliedViewport != wanted)
        {
            SetViewportCore(wanted);
            appliedViewport = wanted;
        }
        // A viewport doesn't limit a clear, so a partial one is used as the scissor: 400 x 600 in
        // an 800 x 600 target clips to that half, and a full one needs no clip. The caller's
        // scissor is ignored while clearing and comes back with the next draw.
        var clip = clearing ? (wanted == FullTarget() ? null : wanted) : scissor;
        if (!scissorApplied || appliedScissor != clip)
        {
            SetScissorCore(clip);
            appliedScissor = clip;
            scissorApplied = true;
        }
    }

    private void BindTexture(int unit, int texture)
    {
        if (boundTextures[unit] != texture)
        {
            BindTextureCore(unit, texture);
            boundTextures[unit] = texture;
            Stats.TextureBinds++;
        }
    }
}
