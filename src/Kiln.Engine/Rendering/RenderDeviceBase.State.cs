using System.Numerics;

namespace Kiln.Engine.Rendering;

public abstract partial class RenderDeviceBase
{
    private readonly int[] _boundTextures = new int[MaterialTextureUnits];
    private RenderTexture? _target;
    private int _currentTarget = -1;
    private int _currentProgram;
    private DeviceRect _viewport;
    private DeviceRect? _appliedViewport;
    private DeviceRect? _scissor;
    private DeviceRect? _appliedScissor;
    private bool _scissorApplied;
    private BlendState? _blend;
    private (CompareFunction test, bool write)? _depth;
    private CullMode? _cull;
    private Matrix4x4 _view = Matrix4x4.Identity;
    private Matrix4x4 _projection = Matrix4x4.Identity;
    private bool _viewportSet;

    public RenderTexture? renderTarget => _target;

    public DeviceRect viewport => _viewportSet ? _viewport : FullTarget();

    public DeviceRect? scissor => _scissor;

    public Matrix4x4 viewMatrix => _view;
    public Matrix4x4 projectionMatrix => _projection;

    public void SetRenderTarget(RenderTexture? target)
    {
        var id = target?.GetDeviceTarget(this).id ?? 0;
        _target = target;
        if (id != _currentTarget)
        {
            BindRenderTargetCore(id);
            _currentTarget = id;
            stats.targetChanges++;
        }
        _viewportSet = false;
        _scissor = null;
    }

    public void SetViewport(DeviceRect area)
    {
        _viewport = area;
        _viewportSet = true;
    }

    public void SetScissor(DeviceRect? clip) => _scissor = clip;

    public void SetViewProjection(Matrix4x4 view, Matrix4x4 projection)
    {
        _view = view;
        _projection = projection;
    }

    public void SetRenderState(RenderState state)
    {
        if (_blend != state.blend)
        {
            SetBlendCore(state.blend);
            _blend = state.blend;
            stats.stateChanges++;
        }
        if (_depth != (state.depthTest, state.depthWrite))
        {
            SetDepthCore(state.depthTest, state.depthWrite);
            _depth = (state.depthTest, state.depthWrite);
            stats.stateChanges++;
        }
        if (_cull != state.cull)
        {
            SetCullCore(state.cull);
            _cull = state.cull;
            stats.stateChanges++;
        }
    }

    public void Clear(ClearFlags flags, Vector4 color, float depth = 1f)
    {
        if (isDisposed || flags == ClearFlags.None)
        {
            return;
        }
        EnsureTargetBound();
        ApplyViewportAndScissor(clearing: true);
        if ((flags & ClearFlags.Depth) != 0 && _depth is not { write: true })
        {
            // Depth clears honour the depth mask; open it for the clear (also when the cache forgot it).
            var test = _depth?.test ?? CompareFunction.LessEqual;
            SetDepthCore(test, true);
            _depth = (test, true);
        }
        ClearCore(flags, color, depth);
    }

    public byte[] ReadPixels(DeviceRect area)
    {
        var full = FullTarget();
        if (area.x < 0 || area.y < 0 || area.width <= 0 || area.height <= 0 || area.xMax > full.width || area.yMax > full.height)
        {
            throw new ArgumentOutOfRangeException(nameof(area), $"Failed to read pixels '{area}': outside the {full.width} x {full.height} target.");
        }
        var pixels = new byte[area.width * area.height * 4];
        if (!isDisposed)
        {
            EnsureTargetBound();
            ReadPixelsCore(area, pixels);
        }
        return pixels;
    }

    private void EnsureTargetBound()
    {
        if (_currentTarget < 0)
        {
            SetRenderTarget(_target);
        }
    }

    private DeviceRect FullTarget() =>
        _target is { } t ? new DeviceRect(0, 0, t.width, t.height) : new DeviceRect(0, 0, backBufferWidth, backBufferHeight);

    private void ApplyViewportAndScissor(bool clearing)
    {
        var wanted = viewport;
        if (_appliedViewport != wanted)
        {
            SetViewportCore(wanted);
            _appliedViewport = wanted;
        }
        var clip = clearing ? (wanted == FullTarget() ? null : wanted) : _scissor;
        if (!_scissorApplied || _appliedScissor != clip)
        {
            SetScissorCore(clip);
            _appliedScissor = clip;
            _scissorApplied = true;
        }
    }

    private void BindTexture(int unit, int texture)
    {
        if (_boundTextures[unit] != texture)
        {
            BindTextureCore(unit, texture);
            _boundTextures[unit] = texture;
            stats.textureBinds++;
        }
    }
}
