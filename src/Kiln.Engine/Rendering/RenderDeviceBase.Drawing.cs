/*
 * Turns a material pass and a pair of buffers into one indexed draw. DrawMesh, DrawBuffers and
 * Blit end in the private Draw, which makes sure a target is bound, stores the object matrix,
 * calls SetPass, applies viewport and scissor, and then submits. SetPass picks the program and
 * fixed state, and ApplyUniforms fills the program's uniforms from built-in matrices, device
 * values and the material. Values already held by a program are not sent again. The blit quad and
 * the fallback textures are created on first need and kept until the device is disposed.
 */
using System.Numerics;
using Kiln.Engine.Assets;

namespace Kiln.Engine.Rendering;

public abstract partial class RenderDeviceBase
{
    private static readonly int MatrixMvpId = Shader.PropertyToID("_MatrixMVP");
    private static readonly int MatrixVpId = Shader.PropertyToID("_MatrixVP");
    private static readonly int MatrixVId = Shader.PropertyToID("_MatrixV");
    private static readonly int MatrixPId = Shader.PropertyToID("_MatrixP");
    private static readonly int ObjectToWorldId = Shader.PropertyToID("_ObjectToWorld");
    private static readonly int WorldToObjectId = Shader.PropertyToID("_WorldToObject");
    private static readonly int ScreenParamsId = Shader.PropertyToID("_ScreenParams");

    /// <summary>
    /// World matrix of the latest Draw. BuiltinMatrix reads it during SetPass, so it has to be
    /// stored before that call; a SetPass made directly uses the matrix the previous draw left
    /// here.
    /// </summary>
    private Matrix4x4 objectToWorld = Matrix4x4.Identity;
    private BufferHandle blitVertices;
    private BufferHandle blitIndices;
    /// <summary>
    /// One-pixel fallback textures keyed by lower-case name, owned by the device and destroyed in
    /// ReleaseDefaultTextures.
    /// </summary>
    private readonly Dictionary<string, TextureHandle> defaultTextures = [];

    /// <summary>True for devices that keep a <see cref="DrawItem"/> of each draw.</summary>
    protected virtual bool RecordsDraws => false;

    /// <summary>Called after each draw when <see cref="recordsDraws"/> is true.</summary>
    protected virtual void OnDraw(DrawItem item)
    {
    }

    /// <summary>
    /// Returns false when the pass can't be used, and Draw then submits nothing. A null material
    /// throws instead.
    /// </summary>
    public bool SetPass(Material material, int pass)
    {
        ArgumentNullException.ThrowIfNull(material);
        var shader = material.shader;
        if (IsDisposed || material.IsDestroyed || !shader.isSupported)
        {
            return false;
        }
        // The unsigned cast lets one comparison reject both ends: with 3 passes, -1 becomes
        // 4294967295 and fails just as 3 does.
        if ((uint)pass >= (uint)shader.passCount)
        {
            Log($"Failed to set pass '{shader.name}': pass {pass} of {shader.passCount}.");
            return false;
        }
        // Null means the build failed; GetProgram has already logged the reason.
        var entry = GetProgram(shader, pass);
        if (entry is null)
        {
            return false;
        }
        SetRenderState(shader.passes[pass].State);
        // The program is made current before ApplyUniforms, because the uniform writes pass no
        // program id of their own.
        if (currentProgram != entry.Handle.Id)
        {
            UseProgramCore(entry.Handle.Id);
            currentProgram = entry.Handle.Id;
            Stats.ProgramChanges++;
        }
        ApplyUniforms(entry, material);
        return true;
    }

    public void DrawMesh(Mesh mesh, int subMesh, Material material, int pass, Matrix4x4 objectToWorld)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (IsDisposed || mesh.IsDestroyed)
        {
            return;
        }
        var (start, count) = mesh.GetSubMeshRange(subMesh);
        var (vertices, indices) = mesh.GetDeviceBuffers(this);
        Draw(mesh, vertices, indices, start, count, material, pass, objectToWorld);
    }

    /// <summary>
    /// Draws from caller-owned buffers; a recorded DrawItem then has no mesh.
    /// </summary>
    public void DrawBuffers(BufferHandle vertices, BufferHandle indices, int indexStart, int indexCount, Material material, int pass, Matrix4x4 objectToWorld)
    {
        Draw(null, vertices, indices, indexStart, indexCount, material, pass, objectToWorld);
    }

    /// <summary>
    /// Draws source over the whole target with one pass, or with all passes in order when pass is
    /// negative: for 3 passes, -1 runs 0 to 2, while 1 runs only 1. Afterwards the target stays
    /// bound and source stays the material's main texture; only the view and projection are put
    /// back.
    /// </summary>
    public void Blit(Texture source, RenderTexture? target, Material material, int pass = -1)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(material);
        if (IsDisposed)
        {
            return;
        }
        material.mainTexture = source;
        SetRenderTarget(target);
        // The quad's corners already span -1 to 1, so it is drawn with identity matrices and the
        // caller's pair is kept for restoring.
        var (view, projection) = (this.view, this.projection);
        SetViewProjection(Matrix4x4.Identity, Matrix4x4.Identity);
        EnsureBlitQuad();
        var first = pass < 0 ? 0 : pass;
        var last = pass < 0 ? material.passCount - 1 : pass;
        for (var p = first; p <= last; p++)
        {
            Draw(null, blitVertices, blitIndices, 0, 6, material, p, Matrix4x4.Identity);
        }
        SetViewProjection(view, projection);
    }

    private void Draw(Mesh? mesh, BufferHandle vertices, BufferHandle indices, int indexStart, int indexCount, Material material, int pass, Matrix4x4 objectToWorld)
    {
        if (IsDisposed || indexCount <= 0 || !vertices.IsValid || !indices.IsValid)
        {
            return;
        }
        // Comes first because a rebind resets the viewport and scissor, which SetPass and
        // ApplyViewportAndScissor read further down.
        EnsureTargetBound();
        this.objectToWorld = objectToWorld;
        if (!SetPass(material, pass))
        {
            return;
        }
        ApplyViewportAndScissor(clearing: false);
        DrawIndexedCore(vertices.Id, indices.Id, indexStart, indexCount);
        Stats.DrawCalls++;
        // The item is built only for devices that record, so others don't pay for it.
        if (RecordsDraws)
        {
            OnDraw(new DrawItem(mesh, vertices, indices, indexStart, indexCount, material, pass, material.mainTexture,
                scissor, target, Viewport, objectToWorld));
        }
    }

    /// <summary>
    /// Samplers take texture units in the order they appear, counting from 0 on each call: sampler,
    /// vector, sampler gives units 0 and 1. The index i addresses the same uniform in all of the
    /// entry's arrays.
    /// </summary>
    private void ApplyUniforms(ProgramEntry entry, Material material)
    {
        var unit = 0;
        for (var i = 0; i < entry.Uniforms.Length; i++)
        {
            ref readonly var uniform = ref entry.Uniforms[i];
            var id = entry.Ids[i];
            switch (uniform.Type)
            {
                case UniformType.Sampler2D:
                    // Units run from 0 to MaterialTextureUnits - 1. A sampler past that is
                    // skipped, but the loop goes on so later uniforms of other types are still
                    // written.
                    if (unit >= MaterialTextureUnits)
                    {
                        continue;
                    }
                    BindTexture(unit, ResolveTexture(material, id).Id);
                    WriteInt(entry, i, unit);
                    unit++;
                    break;
                case UniformType.Matrix4x4:
                    // A built-in matrix wins over a material value with the same id.
                    WriteMatrix(entry, i, BuiltinMatrix(id) ?? material.GetMatrix(id));
                    break;
                case UniformType.Int:
                    // The cast drops the fraction, so 2.9 is written as 2.
                    WriteInt(entry, i, (int)material.GetFloat(id));
                    break;
                default:
                    WriteVector(entry, i, VectorValue(entry, i, material));
                    break;
            }
        }
    }

    private Vector4 VectorValue(ProgramEntry entry, int index, Material material)
    {
        var id = entry.Ids[index];
        // A non-zero texture id marks a uniform that describes a texture's size: 256 x 128 gives
        // (1/256, 1/128, 256, 128), and a null texture gives all ones.
        if (entry.TextureIds[index] != 0)
        {
            return Texel(material.GetTexture(entry.TextureIds[index]));
        }
        if (id == ScreenParamsId)
        {
            var v = Viewport;
            // For an 800 x 600 viewport this is (800, 600, 1.00125, about 1.00167).
            return new Vector4(v.Width, v.Height, 1f + 1f / v.Width, 1f + 1f / v.Height);
        }
        return material.GetVector(id);
    }

    /// <summary>
    /// Returns null for an id that isn't built in, which sends the caller to the material. Products
    /// run object, view, projection from left to right, the order System.Numerics needs for row
    /// vectors.
    /// </summary>
    private Matrix4x4? BuiltinMatrix(int id)
    {
        if (id == MatrixMvpId)
        {
            return objectToWorld * view * projection;
        }
        if (id == ObjectToWorldId)
        {
            return objectToWorld;
        }
        if (id == MatrixVpId)
        {
            return view * projection;
        }
        if (id == MatrixVId)
        {
            return view;
        }
        if (id == MatrixPId)
        {
            return projection;
        }
        if (id == WorldToObjectId)
        {
            // A matrix without an inverse, such as one with a zero scale on an axis, yields
            // identity.
            return Matrix4x4.Invert(objectToWorld, out var inverse) ? inverse : Matrix4x4.Identity;
        }
        return null;
    }

    /// <summary>
    /// Uses the material's texture if it is alive and has a valid device handle; otherwise falls
    /// back to the default named by the shader property, or to white when there is no such name.
    /// </summary>
    private TextureHandle ResolveTexture(Material material, int id)
    {
        var texture = material.GetTexture(id);
        if (texture is { IsDestroyed: false })
        {
            var handle = texture.GetDeviceTexture(this);
            if (handle.IsValid)
            {
                return handle;
            }
        }
        return DefaultTexture(material.shader.FindProperty(id)?.defaultTexture ?? "white");
    }

    /// <summary>
    /// Creates the texture at the first request for a name. Unknown names become white, and each
    /// distinct name gets its own entry, so "gray" and "grey" make two textures.
    /// </summary>
    private TextureHandle DefaultTexture(string kind)
    {
        kind = kind.ToLowerInvariant();
        if (defaultTextures.TryGetValue(kind, out var handle))
        {
            return handle;
        }
        byte[] rgba = kind switch
        {
            "black" => [0, 0, 0, 255],
            "clear" => [0, 0, 0, 0],
            "gray" or "grey" => [128, 128, 128, 255],
            "bump" => [128, 128, 255, 255],
            _ => [255, 255, 255, 255],
        };
        handle = CreateTexture(1, 1, FilterMode.Point, TextureWrapMode.Repeat);
        UpdateTexture(handle, new DeviceRect(0, 0, 1, 1), rgba);
        defaultTextures[kind] = handle;
        return handle;
    }

    private void WriteVector(ProgramEntry entry, int index, Vector4 value)
    {
        // Written is checked too, because a slot that was never sent could otherwise equal the new
        // value and the first write would be lost.
        if (entry.Written[index] && entry.Vectors[index] == value)
        {
            return;
        }
        SetUniformCore(entry.Uniforms[index], value);
        entry.Vectors[index] = value;
        entry.Written[index] = true;
        Stats.UniformWrites++;
    }

    private void WriteInt(ProgramEntry entry, int index, int value)
    {
        // Integers share the Vectors cache with vector uniforms, held in X.
        if (entry.Written[index] && entry.Vectors[index].X == value)
        {
            return;
        }
        SetUniformIntCore(entry.Uniforms[index], value);
        entry.Vectors[index] = new Vector4(value, 0, 0, 0);
        entry.Written[index] = true;
        Stats.UniformWrites++;
    }

    private void WriteMatrix(ProgramEntry entry, int index, Matrix4x4 value)
    {
        if (entry.Written[index] && entry.Matrices[index] == value)
        {
            return;
        }
        SetUniformMatrixCore(entry.Uniforms[index], value);
        entry.Matrices[index] = value;
        entry.Written[index] = true;
        Stats.UniformWrites++;
    }

    /// <summary>
    /// Builds the quad once; a valid vertex handle is taken to mean that the index buffer exists
    /// too.
    /// </summary>
    private void EnsureBlitQuad()
    {
        if (blitVertices.IsValid)
        {
            return;
        }
        // Maps positions from -1..1 to texture coordinates 0..1: x = -1 gives 0 and x = 1 gives 1.
        MeshVertex Corner(float x, float y) => new()
        {
            Position = new Vector3(x, y, 0),
            Color = Vector4.One,
            Uv0 = new Vector2((x + 1) / 2, (y + 1) / 2),
        };
        // Lower-left, upper-left, upper-right, lower-right; clockwise triangles.
        MeshVertex[] quad = [Corner(-1, -1), Corner(-1, 1), Corner(1, 1), Corner(1, -1)];
        blitVertices = CreateVertexBuffer(4, BufferUsage.Static);
        UpdateVertexBuffer(blitVertices, quad);
        blitIndices = CreateIndexBuffer(6, BufferUsage.Static);
        // Both triangles share the diagonal between corner 1 (upper left) and corner 3 (lower
        // right).
        UpdateIndexBuffer(blitIndices, [1, 2, 3, 3, 0, 1]);
    }

    /// <summary>
    /// Has to run before IsDisposed is set, since DestroyBuffer does nothing afterwards. Clearing
    /// the handles lets EnsureBlitQuad build the quad again.
    /// </summary>
    private void ReleaseBlitQuad()
    {
        DestroyBuffer(blitVertices);
        DestroyBuffer(blitIndices);
        blitVertices = blitIndices = default;
    }

    /// <summary>
    /// Like ReleaseBlitQuad, this needs a device that isn't disposed yet, or DestroyTexture would
    /// skip the handles.
    /// </summary>
    private void ReleaseDefaultTextures()
    {
        foreach (var handle in defaultTextures.Values)
        {
            DestroyTexture(handle);
        }
        defaultTextures.Clear();
    }
}
