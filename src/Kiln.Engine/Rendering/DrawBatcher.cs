/*
 * Draws one camera's view in as few device calls as the draw order allows. Draw runs Collect,
 * SortRecords, Build, Upload and Submit in that order, and each step reads what the earlier ones
 * left in the shared lists and arrays. DrawRecordOrder fixes the order and DrawRecord.BatchesWith
 * decides which neighbours merge, while the renderers write their own geometry. The lists and
 * buffers are reused by the next camera, so one Draw has to finish before another starts, and the
 * counts describe the last camera only.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;

namespace Kiln.Engine.Rendering;

/// <summary>
/// Turns what one camera sees into draws: collects the live renderers on its culling layers inside its view,
/// sorts them, merges consecutive items of one material, texture and clip rectangle into one range of a
/// shared vertex buffer (written in world space), uploads that once and submits the draws.
/// </summary>
internal sealed class DrawBatcher
{
    // Sorting through a cached delegate: a comparer struct passed to Span.Sort is boxed and wrapped each call.
    private static readonly Comparison<DrawRecord> ByDrawOrder = default(DrawRecordOrder).Compare;

    private readonly List<DrawRecord> records = [];
    private readonly List<DrawBatch> batches = [];
    /// <summary>
    /// CPU copies of the geometry, refilled from the start for each camera. They grow but never
    /// shrink, so only the part counted by Build is meaningful.
    /// </summary>
    private MeshVertex[] vertices = new MeshVertex[1024];
    private int[] indices = new int[1536];
    /// <summary>
    /// The device that created the two buffers; their handles mean nothing to another device, so
    /// they are also destroyed through this one.
    /// </summary>
    private IRenderDevice? owner;
    private BufferHandle vertexBuffer;
    private BufferHandle indexBuffer;
    /// <summary>
    /// Sizes of the device buffers in vertices and indices, tracked apart from the CPU arrays,
    /// which can be larger.
    /// </summary>
    private int vertexCapacity;
    private int indexCapacity;

    /// <summary>Items collected by the last camera.</summary>
    public int ItemCount => records.Count;

    /// <summary>Draws the last camera submitted (each pass of a material counts once).</summary>
    public int BatchCount => batches.Count;

    /// <summary>Draws what the camera sees; with <paramref name="replacement"/>, every item draws with that material instead of its own.</summary>
    public void Draw(Camera camera, IRenderDevice device, in Matrix4x4 view, in Matrix4x4 projection, int frame, Material? replacement = null)
    {
        Collect(camera, view, projection, frame, replacement);
        SortRecords();
        var (vertexCount, indexCount) = Build();
        Upload(device, vertexCount, indexCount);
        Submit(device);
    }

    /// <summary>Frees the shared buffers and forgets the last camera's draws (when the world ends).</summary>
    public void Release()
    {
        ReleaseBuffers();
        records.Clear();
        batches.Clear();
    }

    private void ReleaseBuffers()
    {
        if (owner is not null)
        {
            owner.DestroyBuffer(vertexBuffer);
            owner.DestroyBuffer(indexBuffer);
        }
        owner = null;
        vertexBuffer = indexBuffer = default;
        vertexCapacity = indexCapacity = 0;
    }

    /// <summary>
    /// Fills the records with one entry per drawable item. Layer, item count and frustum are tested
    /// per renderer, cheapest first, so bounds are computed only for renderers that could be drawn.
    /// </summary>
    private void Collect(Camera camera, in Matrix4x4 view, in Matrix4x4 projection, int frame, Material? replacement)
    {
        records.Clear();
        var mask = camera.cullingMask;
        var frustum = new Frustum(view * projection);
        var (width, height) = camera.TargetSize();
        foreach (var renderer in RenderRegistry.Renderers)
        {
            if ((mask & (1 << renderer.gameObject.layer)) == 0)
            {
                continue;
            }
            var count = renderer.drawItemCount;
            if (count == 0)
            {
                continue;
            }
            var bounds = renderer.ComputeBounds();
            if (!frustum.Intersects(bounds))
            {
                continue;
            }
            // Set once the bounds pass, before the materials are checked, so a renderer whose
            // items are all skipped below still counts as visible in this frame.
            renderer.visibleFrame = frame;
            // One depth serves all items of a renderer; among themselves they fall back to item
            // order.
            var depth = Vector3.Transform(bounds.center, view).Z;
            var clip = ToDeviceClip(renderer.clipRect, width, height);
            for (var item = 0; item < count; item++)
            {
                // The item's own material is checked even when a replacement is given, so an item
                // without a live material stays out of replacement draws too. Its texture is kept,
                // which lets the replacement shader sample it.
                var material = renderer.DrawMaterial(item);
                if (material is null || material.IsDestroyed)
                {
                    continue;
                }
                records.Add(new DrawRecord
                {
                    Renderer = renderer,
                    Item = item,
                    Material = replacement ?? material,
                    Texture = renderer.DrawTexture(item),
                    Clip = clip,
                    SortingOrder = renderer.sortingOrder,
                    Depth = depth,
                    Order = renderer.OrderKey,
                });
            }
        }
    }

    /// <summary>Sorts the records; most frames collect them in order already, which one pass finds.</summary>
    private void SortRecords()
    {
        var span = CollectionsMarshal.AsSpan(records);
        var order = default(DrawRecordOrder);
        for (var i = 1; i < span.Length; i++)
        {
            if (order.Compare(span[i - 1], span[i]) > 0)
            {
                // Span.Sort is not stable, so a steady order relies on the comparison breaking
                // ties by creation order and item.
                span.Sort(ByDrawOrder);
                return;
            }
        }
    }

    /// <summary>
    /// Writes the sorted items one after another and opens a batch whenever the next item cannot
    /// join the last. Take three items of 4 vertices and 6 indices, the first two alike: they
    /// become a batch at index 0 with 12 indices, and the third a batch at index 12 whose vertices
    /// start at 8.
    /// </summary>
    private (int vertices, int indices) Build()
    {
        batches.Clear();
        var vertexCount = 0;
        var indexCount = 0;
        var open = false;
        DrawRecord openRecord = default;
        foreach (ref readonly var record in CollectionsMarshal.AsSpan(records))
        {
            var (needVertices, needIndices) = record.Renderer.GeometrySize(record.Item);
            // A size of zero vertices marks an item that draws itself. Closing the open batch
            // keeps later items from merging across it, which would draw them too early.
            if (needVertices == 0)
            {
                open = false;
                batches.Add(new DrawBatch
                {
                    Material = record.Material,
                    Texture = record.Texture,
                    SetsTexture = record.Renderer.suppliesTexture,
                    Clip = record.Clip,
                    ItemCount = 1,
                    Alone = record.Renderer,
                    AloneItem = record.Item,
                });
                continue;
            }
            // Has to come before the spans are taken, since growing replaces the arrays.
            EnsureCpuCapacity(vertexCount + needVertices, indexCount + needIndices);
            // The last argument is the item's first vertex in the shared buffer; indices must
            // include it because DrawBuffers takes no vertex offset.
            record.Renderer.WriteGeometry(record.Item, vertices.AsSpan(vertexCount, needVertices), indices.AsSpan(indexCount, needIndices), vertexCount);
            if (open && record.BatchesWith(openRecord))
            {
                // DrawBatch is a struct, so it is changed through a reference into the list; the
                // list indexer would return a copy.
                ref var last = ref CollectionsMarshal.AsSpan(batches)[^1];
                last.IndexCount += needIndices;
                last.ItemCount++;
            }
            else
            {
                batches.Add(new DrawBatch
                {
                    Material = record.Material,
                    Texture = record.Texture,
                    SetsTexture = record.Renderer.suppliesTexture,
                    Clip = record.Clip,
                    IndexStart = indexCount,
                    IndexCount = needIndices,
                    ItemCount = 1,
                });
                open = true;
                openRecord = record;
            }
            vertexCount += needVertices;
            indexCount += needIndices;
        }
        return (vertexCount, indexCount);
    }

    private void Upload(IRenderDevice device, int vertexCount, int indexCount)
    {
        // On a device change the old buffers are freed through their old owner before the new
        // device is recorded.
        if (!ReferenceEquals(owner, device))
        {
            ReleaseBuffers();
            owner = device;
        }
        // Nothing to upload when there are no items or all of them draw alone.
        if (vertexCount == 0)
        {
            return;
        }
        if (vertexCount > vertexCapacity || !vertexBuffer.IsValid)
        {
            device.DestroyBuffer(vertexBuffer);
            // At least doubling keeps a slowly growing scene from recreating the buffer each
            // frame: with room for 1500, a need of 1600 allocates 3000.
            vertexCapacity = Math.Max(vertexCount, vertexCapacity * 2);
            vertexBuffer = device.CreateVertexBuffer(vertexCapacity, BufferUsage.Dynamic);
        }
        if (indexCount > indexCapacity || !indexBuffer.IsValid)
        {
            device.DestroyBuffer(indexBuffer);
            indexCapacity = Math.Max(indexCount, indexCapacity * 2);
            indexBuffer = device.CreateIndexBuffer(indexCapacity, BufferUsage.Dynamic);
        }
        device.UpdateVertexBuffer(vertexBuffer, vertices.AsSpan(0, vertexCount));
        device.UpdateIndexBuffer(indexBuffer, indices.AsSpan(0, indexCount));
    }

    private void Submit(IRenderDevice device)
    {
        device.Stats.Batches += batches.Count;
        foreach (var batch in batches)
        {
            device.SetScissor(batch.Clip);
            var material = batch.Material;
            // Batches can share a material but differ in texture, so the texture is set right
            // before the batch's draws, and only when it differs.
            if (batch.SetsTexture && !ReferenceEquals(material.mainTexture, batch.Texture))
            {
                material.mainTexture = batch.Texture;
            }
            for (var pass = 0; pass < material.passCount; pass++)
            {
                if (batch.Alone is { } renderer)
                {
                    renderer.DrawAlone(device, batch.AloneItem, material, pass);
                }
                else
                {
                    // The vertices are already in world space, hence the identity matrix.
                    device.DrawBuffers(vertexBuffer, indexBuffer, batch.IndexStart, batch.IndexCount, material, pass, Matrix4x4.Identity);
                }
            }
        }
        // Clears the last batch's clip so that it does not cut later draws on this device.
        device.SetScissor(null);
    }

    private void EnsureCpuCapacity(int vertexCount, int indexCount)
    {
        if (vertexCount > vertices.Length)
        {
            Array.Resize(ref vertices, Math.Max(vertexCount, vertices.Length * 2));
        }
        if (indexCount > indices.Length)
        {
            Array.Resize(ref indices, Math.Max(indexCount, indices.Length * 2));
        }
    }

    /// <summary>
    /// Rounds outwards so that partly covered pixels stay in, then clamps to the target: 10.4 to
    /// 20.2 becomes 10 to 21, a width of 11. A rectangle wholly outside ends up with zero width or
    /// height, which differs from null, meaning no clipping.
    /// </summary>
    private static DeviceRect? ToDeviceClip(Rect? clip, int width, int height)
    {
        if (clip is not { } r)
        {
            return null;
        }
        var x0 = Math.Clamp((int)MathF.Floor(r.xMin), 0, width);
        var y0 = Math.Clamp((int)MathF.Floor(r.yMin), 0, height);
        var x1 = Math.Clamp((int)MathF.Ceiling(r.xMax), 0, width);
        var y1 = Math.Clamp((int)MathF.Ceiling(r.yMax), 0, height);
        return new DeviceRect(x0, y0, x1 - x0, y1 - y0);
    }
}
