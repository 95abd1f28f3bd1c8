using System.Numerics;
using Kiln.Engine.Assets;

namespace Kiln.Engine.Rendering;

/// <summary>
/// One draw as a device performed it: what was drawn (a mesh, or raw buffers), with which material,
/// pass and main texture, under which clip rectangle, into which target (none: the back buffer).
/// </summary>
public sealed record DrawItem(
    Mesh? mesh,
    BufferHandle vertexBuffer,
    BufferHandle indexBuffer,
    int indexStart,
    int indexCount,
    Material material,
    int pass,
    Texture? mainTexture,
    DeviceRect? clipRect,
    RenderTexture? target,
    DeviceRect viewport,
    Matrix4x4 objectToWorld);
