/*
 * Tests components that change renderers or transforms elsewhere in the tree: one colours
 * materials under given roots, one moves a mount's children to a node, and one adds materials to a
 * renderer beside the mount. The mount tests tell materials apart by name, so the Named helper
 * gives each a name on the same sprite shader. The mount components find their targets from their
 * place in the tree, and the results are read after a stepped frame.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;
using Kiln.Tests.Support;

namespace Kiln.Tests.Present.Behaviours;

public class RendererAndMountTests : FrameworkTest
{
    private static Material Named(string name) => new(Shader.Find(BuiltinShaders.SpritesDefault)!) { name = name };

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    [Fact]
    public void RendererColourWritesEveryOwnMaterialUnderTheRootsAndNotTheShared()
    {
        var root = new GameObject("root");
        var shared = Named("shared");
        var a = Child(root, "a").AddComponent<MeshRenderer>();
        var b = Child(root, "b").AddComponent<MeshRenderer>();
        a.sharedMaterial = shared;
        // The shared material is used by both renderers, yet each slot gets its own copy: one for
        // a and two for b make three.
        b.sharedMaterials = [shared, Named("second")];
        var colour = RendererColor.Get(new GameObject("colour"))!;
        Assert.Equal(Color.white, colour.main);
        colour.SetRoots([root.transform]);
        Assert.Equal(2, colour.renderers.Length);
        Assert.Equal(3, colour.materials.Length);
        colour.main = Color.red;
        colour.Set("_Rim", Color.blue);
        Assert.All(colour.materials, m => Assert.Equal((Color.red, Color.blue), (m.color, m.GetColor("_Rim"))));
        Assert.Equal(Color.blue, colour.Get("_Rim"));
        // Colouring went to the copies; writing to the shared material would recolour other
        // renderers that use it.
        Assert.Equal(Color.white, shared.color);
    }

    [Fact]
    public void MountChildrenFollowTheRootAtTheirPath()
    {
        var parent = new GameObject("parent");
        var hand = Child(Child(parent, "arm"), "hand");
        hand.transform.position = new Vector3(1, 2, 3);
        hand.transform.eulerAngles = new Vector3(0, 30, 0);
        var mount = Child(parent, "mount");
        var mounted = Child(mount, "sword");
        var follow = mount.AddComponent<MTFollow>();
        // The path starts at the mount's parent, not at the mount itself. The mount's children,
        // here the sword, take the world position and rotation of the node found.
        follow.root = "arm/hand";
        Step();
        Assert.Equal(new Vector3(1, 2, 3), mounted.transform.position);
        Assert.Equal(hand.transform.rotation, mounted.transform.rotation);
    }

    [Fact]
    public void MountMaterialsJoinTheRendererOnlyUnderNewNames()
    {
        var parent = new GameObject("parent");
        var body = Child(parent, "body");
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = Named("skin");
        var mount = Child(parent, "mount");
        var extra = mount.AddComponent<MRMaterial>();
        // This "skin" is a different object from the one on the body; the equal name alone keeps
        // it out, so only glow is appended.
        extra.materials = [Named("skin"), Named("glow")];
        Step();
        Assert.Equal(["skin", "glow"], renderer.sharedMaterials.Select(m => m.name));
    }

    [Fact]
    public void MountMaterialsPreferASkinnedRendererEvenWhenInactive()
    {
        var parent = new GameObject("parent");
        var plain = Child(parent, "plain").AddComponent<MeshRenderer>();
        var hidden = Child(parent, "hidden");
        var skinned = hidden.AddComponent<SkinnedMeshRenderer>();
        // Turned off before the first frame, so the search has to include inactive objects. The
        // plain renderer is active and comes first, but must get nothing.
        hidden.SetActive(false);
        var extra = Child(parent, "mount").AddComponent<MRMaterial>();
        extra.materials = [Named("glow")];
        Step();
        Assert.Equal(["glow"], skinned.sharedMaterials.Select(m => m.name));
        Assert.Empty(plain.sharedMaterials);
    }
}
