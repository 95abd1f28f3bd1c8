/*
 * Checks that component state survives two ways of copying a tree: EngineObject.Instantiate, and a
 * document that is written, bundled and loaded back. BuildTree fills the tree, Describe turns the
 * values of one component into text, and the first theory compares that text before and after the
 * copy, so BuildTree, Describe and Cases must change together. The other tests give hand-written
 * JSON to the parser or the bundle loader, or build objects that the writer must refuse. Bundles
 * opened on the way stay loaded until Dispose unloads them.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Kiln.Engine.Assets;
using Kiln.Engine.Assets.Bundles;
using Kiln.Engine.Assets.Documents;
using Kiln.Engine.Audio;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;
using Kiln.Engine.Tests.Assets.Bundles;
using Kiln.Engine.UI;

namespace Kiln.Engine.Tests.Assets.Documents;

/// <summary>
/// Engine components keep their state through a clone and through a document written, bundled and loaded back:
/// one tree with a component of each kind, and a table of what each must carry.
/// </summary>
[Collection("Bundles")]
public sealed class EngineComponentDocumentTests : EngineTest
{
    // Each case reads a value from a tree, as text; references as the name of the object they point to.
    public static readonly TheoryData<string, string, string> Cases = Cross(
    [
        ("canvas", "ScreenSpaceCamera 7 True Eye"),
        ("scaler", "ScaleWithScreenSize <1280, 720> 0.5"),
        ("canvas group", "0.25 False"),
        ("image", "Icon RGBA(1.000, 0.000, 0.000, 0.500) Filled Horizontal 0.25 1"),
        ("raw image", "Icon 4x2 (x:0.00, y:0.50, width:0.50, height:0.50)"),
        ("text", "hello 24 RGBA(0.000, 0.000, 1.000, 1.000) MiddleRight"),
        ("sprite renderer", "Icon RGBA(0.000, 1.000, 0.000, 1.000) 5 True"),
        ("camera", "True 3 -1 RGBA(0.100, 0.200, 0.300, 1.000)"),
        ("audio source", "0.5 True False"),
        ("button", "Label ColorTint RGBA(1.000, 0.000, 1.000, 1.000) 0.2"),
        ("toggle", "False Label"),
        ("layout group", "1 2 3 4 5 UpperRight"),
        ("disabled behaviour", "False"),
    ]);

    /// <summary>
    /// The source is described before it is copied, so a mismatch between BuildTree and Cases fails
    /// there and is not mistaken for a lost value. The copy must then give the same text: "toggle"
    /// expects "False Label" because isOn is false and graphic points to the Text on the object
    /// Label.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void EngineComponentsKeepTheirState(string way, string kind, string expected)
    {
        var source = BuildTree(out var sprite);
        Assert.Equal(expected, Describe(source, kind));
        // Only the word "clone" leads to Instantiate; any other way goes through the document.
        var copy = way == "clone" ? EngineObject.Instantiate(source) : ThroughDocument(source, sprite);
        Assert.NotSame(source, copy);
        Assert.Equal(expected, Describe(copy, kind));
        if (way == "document")
        {
            // The text cannot tell the two sprites apart, as both read "Icon". A loaded tree gets
            // its sprite from the bundle written for it, so the object must differ from the one
            // the source holds.
            Assert.NotSame(sprite, copy.transform.Find("Icon")!.GetComponent<Image>()!.sprite);
        }
        // Both trees have a camera on an object named Eye, so the "canvas" text would pass even if
        // the copy still pointed into the source. Comparing identity shows that the reference was
        // moved to the copy's own camera.
        Assert.Same(copy.transform.Find("Eye")!.GetComponent<Camera>(), copy.GetComponent<Canvas>()!.worldCamera);
    }

    /// <summary>
    /// Each row holds a label, the JSON of one component and a part of the expected message.
    /// System.IO.FileInfo is a real .NET type and still has to be refused, because a type name
    /// counts only if it is registered as a component.
    /// </summary>
    public static readonly TheoryData<string, string, string> Refusals = new()
    {
        { "unknown type", """{"type": "Imag"}""", "component type 'Imag' is not registered" },
        { "a .NET type", """{"type": "System.IO.FileInfo"}""", "component type 'System.IO.FileInfo' is not registered" },
        { "private field", """{"type": "Image", "fields": {"spriteValue": null}}""", "Image has no document field of that name" },
        { "worked-out property", """{"type": "Image", "fields": {"overrideSprite": null}}""", "Image has no document field of that name" },
        { "read-only property", """{"type": "Image", "fields": {"hasBorder": true}}""", "Image has no document field of that name" },
        { "wrong value", """{"type": "Text", "fields": {"fontSize": "big"}}""", "a number is expected" },
        { "unknown enum", """{"type": "Canvas", "fields": {"renderMode": "Everywhere"}}""", "'Everywhere' is no RenderMode" },
        { "unknown record value", """{"type": "VerticalLayoutGroup", "fields": {"padding": {"middle": 1}}}""", "RectOffset has no value of that name" },
    };

    /// <summary>
    /// Parse alone must refuse the document, before any bundle or object is involved.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void DocumentsRefuseUnknownTypesAndFields(string fault, string component, string reason)
    {
        // The raw string stops inside the components array. The plain string after the component
        // closes that array, the object, the objects array and the document, in that order.
        var json = """{"format": 1, "kind": "template", "objects": [{"name": "A", "components": [""" + component + "]}]}";
        var error = Assert.Throws<InvalidDataException>(() => SceneDocument.Parse("bad.json", Encoding.UTF8.GetBytes(json)));
        Assert.Contains(reason, error.Message);
        Assert.StartsWith("Failed to read '", error.Message);
        // The label takes no part in parsing; it tells the rows apart in the test results.
        Assert.False(string.IsNullOrEmpty(fault));
    }

    /// <summary>
    /// The JSON names fillOrigin before fillMethod on purpose. A loader that followed the order of
    /// the document would set the origin to 1 and then lose it when the method is set.
    /// </summary>
    [Fact]
    public void ValuesAreSetInMemberOrderWhateverTheDocumentsOrder()
    {
        // Setting the fill method resets the origin, so the origin must be set after it.
        var json = """
            {"format": 1, "kind": "template", "objects": [{"name": "A", "rect": {}, "components": [
              {"type": "Kiln.Engine.UI.Image", "fields": {"fillOrigin": 1, "fillMethod": "Horizontal", "color": [0, 1, 0]}}]}]}
            """;
        var bundle = AssetBundle.LoadFromMemory(TestBundle.Writer("order.ubos", json).ToArray())!;
        // Hero is the name of the asset in the bundle; the object inside is named A by the JSON.
        var image = bundle.LoadAsset<GameObject>("Hero")!.GetComponent<Image>()!;
        // The colour is written with three numbers, so equality with Color.green also shows that a
        // missing alpha is read as 1.
        Assert.Equal((FillMethod.Horizontal, 1, Color.green), (image.fillMethod, image.fillOrigin, image.color));
    }

    /// <summary>
    /// Covers both kinds of reference the writer has to put into words: an object, which must lie
    /// under the written roots, and an asset, which needs a path from the callback.
    /// </summary>
    [Fact]
    public void WritingRefusesReferencesItCannotName()
    {
        var root = new GameObject("root");
        var outside = new GameObject("outside");
        root.AddComponent<Toggle>().graphic = outside.AddComponent<Image>();
        // The callback gives a path for whatever it is asked, so the refusal can only come from
        // the graphic, whose object is not under root.
        var error = Assert.Throws<InvalidDataException>(() => SceneDocument.Write("t", DocumentKind.Template, [root], _ => "x"));
        Assert.Contains("'outside' is outside the written objects", error.Message);

        // The first bad reference is cleared so that the second Write can fail only for the
        // sprite.
        root.GetComponent<Toggle>()!.graphic = null;
        root.AddComponent<SpriteRenderer>().sprite = Sprite.Create(new Texture2D(2, 2), new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
        // This sprite was made in memory, and a callback that returns null says that it has no
        // path.
        error = Assert.Throws<InvalidDataException>(() => SceneDocument.Write("t", DocumentKind.Template, [root], _ => null));
        Assert.Contains("the asset has no path", error.Message);
    }

    /// <summary>
    /// xUnit makes a new instance for each case and disposes it afterwards. The list of loaded
    /// bundles is static, so without this loop the bundles of one case would still be there in the
    /// next.
    /// </summary>
    public override void Dispose()
    {
        foreach (var bundle in AssetBundle.GetAllLoadedAssetBundles())
        {
            bundle.Unload(true);
        }
        base.Dispose();
    }

    /// <summary>
    /// Pairs each way with each case: 13 cases and two ways give 26 rows, the clone rows first. It
    /// runs while the static field Cases is being initialised, so it should not read static fields
    /// declared after that one.
    /// </summary>
    private static TheoryData<string, string, string> Cross((string Kind, string Expected)[] cases)
    {
        var data = new TheoryData<string, string, string>();
        foreach (var way in new[] { "clone", "document" })
        {
            foreach (var (kind, expected) in cases)
            {
                data.Add(way, kind, expected);
            }
        }
        return data;
    }

    /// <summary>
    /// Image and SpriteRenderer refer to the sprite and RawImage to its texture, so the callback
    /// maps both to the path "Icon". Any other asset gets null, which the writer refuses, so a new
    /// asset in BuildTree needs a path here too.
    /// </summary>
    private static GameObject ThroughDocument(GameObject source, Sprite sprite) =>
        TestBundle.ThroughDocument(source, "ui.ubos", asset => asset == sprite || asset == sprite.texture ? "Icon" : null);

    /// <summary>
    /// Canvas, scaler, group and layout sit on Root itself, the rest on named children. What is
    /// referred to is made first: the camera before the canvas, the text before the button and the
    /// toggle.
    /// </summary>
    private GameObject BuildTree(out Sprite sprite)
    {
        var art = AssetBundle.LoadFromMemory(TestBundle.Writer("art.ubos").ToArray())!;
        sprite = art.LoadAsset<Sprite>("Icon")!;
        var root = new GameObject("Root", typeof(RectTransform));
        var eye = Child(root, "Eye");
        var camera = eye.AddComponent<Camera>();
        (camera.orthographic, camera.orthographicSize, camera.depth, camera.backgroundColor) = (true, 3f, -1f, new Color(0.1f, 0.2f, 0.3f));
        var canvas = root.AddComponent<Canvas>();
        (canvas.renderMode, canvas.sortingOrder, canvas.overrideSorting, canvas.worldCamera) = (RenderMode.ScreenSpaceCamera, 7, true, camera);
        var scaler = root.AddComponent<CanvasScaler>();
        (scaler.uiScaleMode, scaler.referenceResolution, scaler.matchWidthOrHeight) = (ScaleMode.ScaleWithScreenSize, new Vector2(1280, 720), 0.5f);
        var group = root.AddComponent<CanvasGroup>();
        (group.alpha, group.interactable) = (0.25f, false);
        // The four edges and the spacing are five different numbers, so two swapped values would
        // show in the text "1 2 3 4 5 UpperRight".
        var layout = root.AddComponent<VerticalLayoutGroup>();
        (layout.padding, layout.spacing, layout.childAlignment) = (new RectOffset(1, 2, 3, 4), 5f, TextAnchor.UpperRight);

        // A tuple assignment stores from left to right, and setting fillMethod resets fillOrigin,
        // so fillOrigin has to stay behind fillMethod in this list.
        var image = Child(root, "Icon").AddComponent<Image>();
        (image.sprite, image.color, image.type, image.fillMethod, image.fillAmount, image.fillOrigin) =
            (sprite, new Color(1, 0, 0, 0.5f), ImageType.Filled, FillMethod.Horizontal, 0.25f, 1);
        var raw = Child(root, "Photo").AddComponent<RawImage>();
        (raw.texture, raw.uvRect) = (sprite.texture, new Rect(0, 0.5f, 0.5f, 0.5f));
        var label = Child(root, "Label");
        var text = label.AddComponent<Text>();
        (text.text, text.fontSize, text.color, text.alignment) = ("hello", 24, Color.blue, TextAnchor.MiddleRight);
        var hero = Child(root, "Hero");
        var renderer = hero.AddComponent<SpriteRenderer>();
        (renderer.sprite, renderer.color, renderer.sortingOrder, renderer.flipX) = (sprite, Color.green, 5, true);
        var source = hero.AddComponent<AudioSource>();
        (source.volume, source.loop, source.playOnAwake) = (0.5f, true, false);
        var button = Child(root, "Go").AddComponent<Button>();
        // Starts from the default block and changes two values, which are the two that Describe
        // reads back.
        var colors = ColorBlock.defaultColorBlock;
        (colors.normalColor, colors.fadeDuration) = (Color.magenta, 0.2f);
        (button.targetGraphic, button.transition, button.colors) = (text, Transition.ColorTint, colors);
        var toggle = Child(root, "Check").AddComponent<Toggle>();
        (toggle.isOn, toggle.graphic) = (false, text);
        // The raycaster only serves as a behaviour that can be switched off; no other value of it
        // is compared.
        var off = Child(root, "Off").AddComponent<GraphicRaycaster>();
        off.enabled = false;
        return root;
    }

    /// <summary>
    /// Names must be unique under one parent, because Describe and the theory find the children by
    /// name.
    /// </summary>
    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name, typeof(RectTransform));
        child.transform.SetParent(parent.transform, false);
        return child;
    }

    /// <summary>
    /// Reads the component from a fixed place in the tree, so it works alike on source and copy. An
    /// unknown kind throws instead of giving a text that could match by chance.
    /// </summary>
    private static string Describe(GameObject root, string kind)
    {
        // A component is named by its game object, so the toggle's graphic reads "Label"; an asset
        // gives its own name and null reads "none".
        static string Name(EngineObject? o) => o switch
        {
            null => "none",
            Component c => c.gameObject.name,
            _ => o.name,
        };
        // The invariant culture keeps 0.25 from turning into "0,25" on a machine that uses a
        // decimal comma.
        static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
        // An empty path means the root itself. The "!" marks only quiet the compiler: a missing
        // child or component ends in a NullReferenceException, which fails the case.
        T On<T>(string path)
            where T : Component => (path.Length == 0 ? root : root.transform.Find(path)!.gameObject).GetComponent<T>()!;
        // The order of the values in each arm is the order in Cases: "True 3 -1" for the camera is
        // orthographic, orthographicSize, depth.
        return kind switch
        {
            "canvas" => $"{On<Canvas>("").renderMode} {On<Canvas>("").sortingOrder} {On<Canvas>("").overrideSorting} {Name(On<Canvas>("").worldCamera as Camera)}",
            "scaler" => $"{On<CanvasScaler>("").uiScaleMode} {On<CanvasScaler>("").referenceResolution} {F(On<CanvasScaler>("").matchWidthOrHeight)}",
            "canvas group" => $"{F(On<CanvasGroup>("").alpha)} {On<CanvasGroup>("").interactable}",
            "image" => $"{Name(On<Image>("Icon").sprite)} {On<Image>("Icon").color} {On<Image>("Icon").type} {On<Image>("Icon").fillMethod} {F(On<Image>("Icon").fillAmount)} {On<Image>("Icon").fillOrigin}",
            "raw image" => $"{Name(On<RawImage>("Photo").texture)} {On<RawImage>("Photo").texture!.width}x{On<RawImage>("Photo").texture!.height} {On<RawImage>("Photo").uvRect}",
            "text" => $"{On<Text>("Label").text} {On<Text>("Label").fontSize} {On<Text>("Label").color} {On<Text>("Label").alignment}",
            "sprite renderer" => $"{Name(On<SpriteRenderer>("Hero").sprite)} {On<SpriteRenderer>("Hero").color} {On<SpriteRenderer>("Hero").sortingOrder} {On<SpriteRenderer>("Hero").flipX}",
            "camera" => $"{On<Camera>("Eye").orthographic} {F(On<Camera>("Eye").orthographicSize)} {F(On<Camera>("Eye").depth)} {On<Camera>("Eye").backgroundColor}",
            "audio source" => $"{F(On<AudioSource>("Hero").volume)} {On<AudioSource>("Hero").loop} {On<AudioSource>("Hero").playOnAwake}",
            "button" => $"{Name(On<Button>("Go").targetGraphic)} {On<Button>("Go").transition} {On<Button>("Go").colors.normalColor} {F(On<Button>("Go").colors.fadeDuration)}",
            "toggle" => $"{On<Toggle>("Check").isOn} {Name(On<Toggle>("Check").graphic)}",
            "layout group" => $"{On<VerticalLayoutGroup>("").padding.left} {On<VerticalLayoutGroup>("").padding.right} {On<VerticalLayoutGroup>("").padding.top} {On<VerticalLayoutGroup>("").padding.bottom} {F(On<VerticalLayoutGroup>("").spacing)} {On<VerticalLayoutGroup>("").childAlignment}",
            "disabled behaviour" => $"{On<GraphicRaycaster>("Off").enabled}",
            _ => throw new ArgumentException(kind),
        };
    }
}
