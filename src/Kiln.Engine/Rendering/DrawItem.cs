using System.Numerics;
using Kiln.Engine.Assets;

namespace Kiln.Engine.Rendering;

/// <summary>
/// One draw as a device performed it: what was drawn (a mesh, or raw buffers), with which material,
/// pass and main texture, under which clip rectangle, into which target (none: the back buffer). A value, so
/// that recording a frame allocates nothing once the recording list has grown.
/// </summary>
public readonly record struct DrawItem(
    Mesh? Mesh,
    BufferHandle VertexBuffer,
    BufferHandle IndexBuffer,
    int IndexStart,
    int IndexCount,
    Material Material,
    int Pass,
    Texture? MainTexture,
    DeviceRect? ClipRect,
    RenderTexture? Target,
    DeviceRect Viewport,
    Matrix4x4 ObjectToWorld);
