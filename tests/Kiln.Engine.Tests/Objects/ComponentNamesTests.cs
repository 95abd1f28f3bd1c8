/*
 * Checks that component types can be looked up by name in the registry and that game objects can
 * add and find components by those names. The first two tests use the registry alone: name to
 * type, type back to name, and added aliases. The last one goes through game objects, where the
 * same names must resolve.
 */
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.Engine.Tests.Objects;

/// <summary>Engine components go by their full and short names; scene objects add and find components by name.</summary>
public sealed class ComponentNamesTests : EngineTest
{
    /// <summary>
    /// Whichever form is used for the lookup, the type's own name comes back as the short one.
    /// </summary>
    [Theory]
    [InlineData("Image", typeof(Image))]
    [InlineData("Kiln.Engine.UI.Image", typeof(Image))]
    [InlineData("Camera", typeof(Camera))]
    [InlineData("Kiln.Engine.Rendering.SpriteRenderer", typeof(SpriteRenderer))]
    [InlineData("Kiln.Engine.Objects.RectTransform", typeof(RectTransform))]
    public void EngineComponentsHaveFullAndShortNames(string name, Type type)
    {
        Assert.True(ComponentRegistry.TryGetType(name, out var found));
        Assert.Equal(type, found);
        Assert.True(ComponentRegistry.TryGetName(type, out var own));
        Assert.Equal(type.Name, own);
    }

    [Fact]
    public void AnotherNameForARegisteredTypeIsAnAlias()
    {
        // Image already has a name, so this adds a second way to find the type without changing
        // what TryGetName returns.
        ComponentRegistry.Register<Image>("Test.Picture");
        Assert.True(ComponentRegistry.TryGetType("Test.Picture", out var type));
        Assert.Equal(typeof(Image), type);
        Assert.True(ComponentRegistry.TryGetName(typeof(Image), out var own));
        Assert.Equal("Image", own);
        // A name held by another type and a type that cannot be registered are refused with
        // different exceptions.
        Assert.Throws<InvalidOperationException>(() => ComponentRegistry.Register<Text>("Test.Picture"));
        Assert.Throws<ArgumentException>(() => ComponentRegistry.Register("Test.Abstract", typeof(Graphic)));
    }

    [Fact]
    public void ObjectsAddAndFindComponentsByName()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        var image = root.AddComponent("Image");
        var hidden = child.AddComponent("Kiln.Engine.UI.Image");
        // Switched off after its component is added, so that lookups differ by their
        // include-inactive argument.
        child.SetActive(false);

        Assert.IsType<Image>(image);
        Assert.Same(image, root.GetComponent("Kiln.Engine.UI.Image"));
        Assert.Null(child.GetComponentInChildren("Text", true));
        Assert.Same(hidden, child.GetComponentInChildren("Image", true));
        // The search begins at the child itself, and being inactive it is skipped without the
        // flag, even as the starting object.
        Assert.Null(child.GetComponentInChildren("Image"));
        Assert.Equal([image], root.GetComponentsInChildren("Image"));
        Assert.Equal([image, hidden], root.GetComponentsInChildren("Image", true));

        // An unknown name throws, whereas a known type that is not present gives null, as with
        // "Text" above.
        var error = Assert.Throws<ArgumentException>(() => root.AddComponent("Imag"));
        Assert.StartsWith("Failed to add component 'Imag': no component type has that name.", error.Message);
        // Names of ordinary .NET types are not resolved, just registered components.
        error = Assert.Throws<ArgumentException>(() => root.GetComponent("System.IO.File"));
        Assert.StartsWith("Failed to get component 'System.IO.File': no component type has that name.", error.Message);
    }
}
