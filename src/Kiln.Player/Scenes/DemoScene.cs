/*
 * Builds a small animated scene once in Start and then moves it by hand each frame in Update.
 * Start fills shapes, a list of transform, velocity and spin, which Update steps and writes back,
 * and it sets player, which Update uses without a null check, so Start has to run first. The half
 * extents of the view bound the random placement, the bounces and the player alike.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;
using Time = Kiln.Engine.Loop.Time;

namespace Kiln.Player.Scenes;

/// <summary>
/// The sample's scene: an orthographic camera, a colour-graded backdrop mesh, shapes from a generated atlas
/// bouncing around the view, and a player shape moved with the arrow keys or WASD. Escape quits. The UI panel
/// over it is built by the sample's scripts.
/// </summary>
public sealed class DemoScene : ScriptBehaviour
{
    public const int ShapeCount = 240;
    private const float HalfHeight = 3.6f;
    /// <summary>
    /// Half the width of a 16:9 view: 3.6 * 16 / 9 = 6.4 units.
    /// </summary>
    private const float HalfWidth = HalfHeight * 16f / 9f;
    private const float PlayerSpeed = 4f;

    private readonly List<(Transform transform, Vector2 velocity, float spin)> shapes = [];
    private Transform player = null!;

    protected override void Start()
    {
        // The boot's map camera when the boot scene is there, else a camera of its own.
        var camera = Camera.main ?? new GameObject("Main Camera").AddComponent<Camera>();
        camera.tag = Camera.MainCameraTag;
        camera.orthographic = true;
        camera.orthographicSize = HalfHeight;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.06f, 0.07f, 0.1f, 1f);
        camera.transform.position = new Vector3(0, 0, -10);

        AddBackdrop();
        var (_, sprites) = SpriteSheet.Create();
        // The fixed seed gives the same scene on each run. The draws are taken in sequence, so one
        // more draw inside the loop changes the values that follow it.
        var random = new Random(7);
        for (var i = 0; i < ShapeCount; i++)
        {
            var renderer = new GameObject($"Shape {i}").AddComponent<SpriteRenderer>();
            // Cycles through the sheet's four sprites, so 240 shapes make 60 of each.
            renderer.sprite = sprites[i % sprites.Length];
            renderer.color = Color.Lerp(new Color(0.3f, 0.7f, 1f), new Color(1f, 0.45f, 0.3f), (float)random.NextDouble());
            renderer.sortingOrder = 1;
            var t = renderer.transform;
            t.position = new Vector3(Range(random, -HalfWidth, HalfWidth), Range(random, -HalfHeight, HalfHeight), 0);
            var scale = Range(random, 0.3f, 0.9f);
            t.localScale = new Vector3(scale, scale, 1);
            var heading = Range(random, 0, MathF.Tau);
            // Cosine and sine of the heading form a unit vector, so the last factor alone sets the
            // speed, from 0.5 to 2.5 units a second.
            shapes.Add((t, new Vector2(MathF.Cos(heading), MathF.Sin(heading)) * Range(random, 0.5f, 2.5f), Range(random, -180, 180)));
        }

        var hero = new GameObject("Player").AddComponent<SpriteRenderer>();
        hero.sprite = sprites[0];
        hero.color = new Color(1f, 0.95f, 0.4f);
        hero.sortingOrder = 2;
        player = hero.transform;
        player.localScale = new Vector3(1.2f, 1.2f, 1);

    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        for (var i = 0; i < shapes.Count; i++)
        {
            var (t, velocity, spin) = shapes[i];
            var p = t.localPosition + new Vector3(velocity * dt, 0);
            if (MathF.Abs(p.X) > HalfWidth)
            {
                velocity.X = -velocity.X;
                // Puts the shape back on the edge, so the next frame does not see it outside and
                // flip it again: 6.5 becomes 6.4, which the strict comparison no longer counts as
                // out.
                p.X = Math.Clamp(p.X, -HalfWidth, HalfWidth);
            }
            if (MathF.Abs(p.Y) > HalfHeight)
            {
                velocity.Y = -velocity.Y;
                p.Y = Math.Clamp(p.Y, -HalfHeight, HalfHeight);
            }
            t.localPosition = p;
            t.Rotate(new Vector3(0, 0, spin * dt));
            // The tuple was copied out of the list, so a flipped velocity is lost unless it is
            // stored again.
            shapes[i] = (t, velocity, spin);
        }
        var move = new Vector3(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"), 0) * PlayerSpeed * dt;
        var next = player.localPosition + move;
        // Limits the centre of the player, so part of its sprite can still reach past the view's
        // edge.
        player.localPosition = new Vector3(Math.Clamp(next.X, -HalfWidth, HalfWidth), Math.Clamp(next.Y, -HalfHeight, HalfHeight), 0);
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            Application.Quit();
        }
    }

    /// <summary>A full-view quad whose corner colours grade from deep blue to violet.</summary>
    private static void AddBackdrop()
    {
        var backdrop = new GameObject("Backdrop").AddComponent<MeshRenderer>();
        // Corners run top left, top right, bottom left, bottom right, and the colours match them
        // by index. Both triangles share the diagonal 0-3 and wind the same way. At z 1 the quad
        // lies farther from the camera at z -10 than the shapes at z 0.
        backdrop.mesh = new Mesh("Backdrop")
        {
            vertices = [new(-HalfWidth, HalfHeight, 1), new(HalfWidth, HalfHeight, 1), new(-HalfWidth, -HalfHeight, 1), new(HalfWidth, -HalfHeight, 1)],
            colors = [new(0.16f, 0.1f, 0.3f, 1), new(0.1f, 0.2f, 0.38f, 1), new(0.05f, 0.06f, 0.12f, 1), new(0.08f, 0.05f, 0.16f, 1)],
            triangles = [0, 1, 3, 3, 2, 0],
        };
        backdrop.sharedMaterial = new Material(Shader.Find(BuiltinShaders.SpritesDefault)!) { name = "Backdrop" };
    }

    /// <summary>
    /// Scales one draw to the range: a draw of 0.5 between -180 and 180 gives 0.
    /// </summary>
    private static float Range(Random random, float min, float max) => min + ((float)random.NextDouble() * (max - min));
}
