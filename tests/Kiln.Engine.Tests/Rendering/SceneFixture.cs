/*
 * Creates the objects that rendering tests place in front of a camera: atlases, sprites, grid
 * meshes and the camera itself. Only atlases are kept, by name, in the fixture instance; the other
 * helpers add new objects to the current scene on each call. Sprites go through Atlas to get their
 * texture, and Grid goes through GridMesh for its geometry.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.Tests.Rendering;

/// <summary>Small scenes for rendering tests: atlases by name, sprites and meshes placed in front of a camera.</summary>
internal sealed class SceneFixture
{
    /// <summary>
    /// Batching depends on sprites sharing the same texture object, so one name must give one
    /// instance within a fixture. Two fixtures do not share atlases, even under equal names.
    /// </summary>
    private readonly Dictionary<string, Texture2D> atlases = [];

    public Texture2D Atlas(string name)
    {
        if (!atlases.TryGetValue(name, out var texture))
        {
            texture = new Texture2D(64, 64, name);
            atlases[name] = texture;
        }
        return texture;
    }

    /// <summary>
    /// A culling mask of -1 has all bits set, so by default the camera sees every layer.
    /// </summary>
    public static Camera Camera(bool orthographic = false, int cullingMask = -1, float depth = 0f)
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.orthographic = orthographic;
        camera.cullingMask = cullingMask;
        camera.depth = depth;
        return camera;
    }

    /// <summary>A 32 x 32 pixel sprite of the named atlas at <paramref name="position"/> (100 pixels per unit).</summary>
    public SpriteRenderer Sprite(string atlas, Vector3 position, int sortingOrder = 0, int layer = 0, Rect? clip = null)
    {
        var go = new GameObject($"{atlas}@{position}") { layer = layer };
        go.transform.position = position;
        var renderer = go.AddComponent<SpriteRenderer>();
        // The type is written with its full name because the method Sprite hides it inside this
        // class. The rectangle is the lower-left quarter of the 64 x 64 atlas, pivoted at its
        // centre, so the quad reaches 0.16 units to each side of the position.
        renderer.sprite = Kiln.Engine.Assets.Sprite.Create(Atlas(atlas), new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), name: atlas);
        renderer.sortingOrder = sortingOrder;
        renderer.clipRect = clip;
        return renderer;
    }

    /// <summary>A grid mesh of <paramref name="cells"/> x <paramref name="cells"/> quads, one unit wide, drawn with <paramref name="material"/>.</summary>
    public static MeshRenderer Grid(Material material, Vector3 position, int cells, bool throughFilter = true)
    {
        var go = new GameObject($"grid{cells}@{position}");
        go.transform.position = position;
        var mesh = GridMesh(cells);
        var renderer = go.AddComponent<MeshRenderer>();
        // A renderer can take its mesh from a MeshFilter beside it or hold one directly; the flag
        // lets a test cover both ways.
        if (throughFilter)
        {
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
        }
        else
        {
            renderer.mesh = mesh;
        }
        renderer.sharedMaterial = material;
        return renderer;
    }

    /// <summary>
    /// Quads do not share vertices, so the mesh has 4 x cells x cells vertices and 6 x cells x
    /// cells indices: 1024 and 1536 for 16 cells. Tests use this growth to get a mesh too large to
    /// batch.
    /// </summary>
    public static Mesh GridMesh(int cells)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (var y = 0; y < cells; y++)
        {
            for (var x = 0; x < cells; x++)
            {
                var first = vertices.Count;
                // Centres the grid on the origin, from -0.5 to 0.5. With 2 cells the left edges
                // are at -0.5 and 0 and the step is 0.5; without the cast, x / cells would be an
                // integer division and give 0 for every cell.
                float x0 = (float)x / cells - 0.5f, y0 = (float)y / cells - 0.5f, step = 1f / cells;
                // The corner order is upper left, upper right, lower left, lower right, and the
                // index pattern below relies on it.
                vertices.AddRange([new(x0, y0 + step, 0), new(x0 + step, y0 + step, 0), new(x0, y0, 0), new(x0 + step, y0, 0)]);
                // Both triangles run clockwise as seen by a camera looking along +Z, and they
                // share the diagonal from upper left to lower right.
                triangles.AddRange([first, first + 1, first + 3, first + 3, first + 2, first]);
            }
        }
        return new Mesh($"grid{cells}") { vertices = [.. vertices], triangles = [.. triangles] };
    }
}
