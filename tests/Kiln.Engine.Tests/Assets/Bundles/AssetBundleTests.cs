/*
 * Checks asset bundles from writing to unloading: TestBundle or BundleWriter makes the bytes,
 * AssetBundle loads them from memory or from files, and the tests inspect the assets. Load
 * failures give a null bundle and error lines in the log, so the constructor collects those lines
 * for the tests to count. Asynchronous loads need both background time and stepped frames before
 * they are done. Loaded bundles are listed in static state, so Dispose unloads what a test leaves
 * behind and the collection keeps these tests from running in parallel.
 */
using System.IO.Compression;
using System.Text;
using Kiln.Engine.Assets;
using Kiln.Engine.Assets.Bundles;
using Kiln.Engine.Loop;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Engine.Tests.Loop;

namespace Kiln.Engine.Tests.Assets.Bundles;

[Collection("Bundles")]
public sealed class AssetBundleTests : EngineTest
{
    /// <summary>
    /// xunit makes a new instance for each test case, so the counts start from zero.
    /// </summary>
    private readonly List<string> errors = [];

    public AssetBundleTests() => Log.MessageReceived += (m, _, t) => { if (t == LogType.Error) errors.Add(m); };

    [Fact]
    public void LoadsEveryKindOfAssetAndClonesTemplatesWithTheirReferences()
    {
        var bundle = AssetBundle.LoadFromMemory(TestBundle.Writer().ToArray())!;
        Assert.Equal("hero.ubos", bundle.name);

        // The texture and the sprite share the name Icon, and the type argument decides which one
        // is returned.
        var sprite = bundle.LoadAsset<Sprite>("Icon")!;
        Assert.Same(bundle.LoadAsset<Texture2D>("Icon"), sprite.texture);
        Assert.Equal(FilterMode.Point, sprite.texture.filterMode);
        // Without a type the sprite wins, although the texture was added to the bundle first.
        Assert.IsType<Sprite>(bundle.LoadAsset("Icon"));
        // The stored text begins with a byte order mark, which must not show up in the result.
        Assert.Equal("hello", bundle.LoadAsset<TextAsset>("Note")!.text);
        // The keys are (0, 0) and (1, 2), so the middle of the ramp is 1.
        Assert.Equal(1f, bundle.LoadAsset<AnimationCurve>("Ramp")!.Evaluate(0.5f), 3);
        var material = bundle.LoadAsset<Material>("Skin")!;
        Assert.Same(sprite.texture, material.mainTexture);
        Assert.Equal(1f, material.GetColor("_Color").r);

        var template = bundle.LoadAsset<GameObject>("Hero")!;
        // The template must stay inactive: Awake would otherwise run on it, and it is meant only
        // for cloning.
        Assert.False(template.activeInHierarchy);
        Assert.False(template.GetComponent<Marker>()!.awokeWithLabel);
        var clone = EngineObject.Instantiate(template);
        var marker = clone.GetComponent<Marker>()!;
        // Awake sets this flag only if the label is already filled, so it proves that the fields
        // are set before Awake runs on the clone.
        Assert.True(marker.awokeWithLabel);
        Assert.Equal((3, "hi"), (marker.count, marker.label));
        // References inside the tree must lead to the clone's own Hand, not to the template's.
        Assert.Same(clone.transform.Find("Hand")!.gameObject, marker.target);
        Assert.Same(sprite, template.GetComponent<Marker>()!.icon);
        Assert.Equal([0.5f, 1f], marker.weights);
        Assert.Empty(errors);
    }

    /// <summary>
    /// Each row holds a function, so its bytes are built inside the running test. Most rows spoil
    /// one thing in an otherwise good bundle: the dangling reference asks for id 9 where only 1 and
    /// 2 exist, and the sprite wants 8 x 8 pixels of a 4 x 2 texture.
    /// </summary>
    public static TheoryData<string, Func<byte[]>> Faults => new()
    {
        { "not a zip", () => Encoding.UTF8.GetBytes("plain text") },
        { "unregistered component", () => TestBundle.Writer(template: TestBundle.Template.Replace("TestMarker", "System.IO.File")).ToArray() },
        { "unknown field", () => TestBundle.Writer(template: TestBundle.Template.Replace("\"count\"", "\"cuont\"")).ToArray() },
        { "dangling reference", () => TestBundle.Writer(template: TestBundle.Template.Replace("{\"ref\": 2}", "{\"ref\": 9}")).ToArray() },
        { "unknown asset type", () => OnlyToc("""{"format": 1, "name": "x.ubos", "assets": [{"name": "A", "type": "Assembly", "entry": "bundle.json"}]}""") },
        { "malformed table of contents", () => OnlyToc("""{"format": 1, "name": "x.ubos", "assets": {}}""") },
        { "missing entry", () => OnlyToc("""{"format": 1, "name": "x.ubos", "assets": [{"name": "A", "type": "TextAsset", "entry": "nope"}]}""") },
        { "sprite outside its texture", () => { var w = TestBundle.Writer(); w.AddAsset("Big", BundleFormat.SpriteType, "Icon.png", new { texture = "Icon", rect = new[] { 0, 0, 8, 8 } }); return w.ToArray(); } },
        { "broken image", () => { var w = new BundleWriter("x.ubos"); w.AddFile("a.png", [1, 2, 3]); w.AddAsset("A", BundleFormat.Texture2DType, "a.png"); return w.ToArray(); } },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultyBundleLoadsAsNoBundleWithAnErrorLine(string fault, Func<byte[]> bytes)
    {
        Assert.Null(AssetBundle.LoadFromMemory(bytes()));
        // A fault must give exactly one line, neither silence nor a chain of follow-up errors.
        var line = Assert.Single(errors);
        Assert.StartsWith("Failed to load asset bundle 'memory': ", line);
        Assert.DoesNotContain(AssetBundle.GetAllLoadedAssetBundles(), b => b.name == "x.ubos");
        // The name only labels the row in the test results.
        _ = fault;
    }

    [Fact]
    public void AsyncLoadDecodesOffTheMainThreadAndFinishesInAFrame()
    {
        var file = Path.Combine(Path.GetTempPath(), "kiln-" + Guid.NewGuid().ToString("N") + ".ubos");
        File.WriteAllBytes(file, TestBundle.Writer().ToArray());
        try
        {
            var request = AssetBundle.LoadFromFileAsync(file);
            Assert.False(request.isDone);
            // The sleep gives the background work time and the step gives the main thread a frame
            // to finish the request. The cap of 500 rounds turns a stuck load into a failed
            // assertion instead of a hang.
            for (var i = 0; i < 500 && !request.isDone; i++)
            {
                Thread.Sleep(2);
                Host.Step(Frame);
            }
            Assert.True(request.isDone);
            Assert.NotNull(request.assetBundle!.LoadAsset<Sprite>("Icon"));
            var missing = AssetBundle.LoadFromFileAsync(file + ".missing");
            for (var i = 0; i < 500 && !missing.isDone; i++)
            {
                Thread.Sleep(2);
                Host.Step(Frame);
            }
            Assert.Null(missing.assetBundle);
            // The one error comes from the missing file, so the good load before it logged
            // nothing.
            Assert.Single(errors);
        }
        finally
        {
            File.Delete(file);
        }
    }

    // The first file is a local copy that may be missing, broken or hostile; the second is the shipped one.
    [Theory]
    [InlineData("missing", "good", "hero.ubos", 0)]
    [InlineData("broken", "good", "hero.ubos", 1)]
    [InlineData("good", "broken", "hero.ubos", 0)]
    [InlineData("missing", "missing", null, 0)]
    [InlineData("broken", "broken", null, 2)]
    [InlineData("throws", "good", "hero.ubos", 1)]
    [InlineData("fifo", "good", "hero.ubos", 1)]
    [InlineData("folder", "good", "hero.ubos", 1)]
    [InlineData("zero", "good", "hero.ubos", 1)]
    [InlineData("outside", "good", "hero.ubos", 1)]
    [InlineData("large", "good", "hero.ubos", 1)]
    [InlineData("dangling", "good", "hero.ubos", 1)]
    public void AsyncLoadOfTheFirstFileTakesTheFirstThatHoldsABundle(string first, string second, string? loaded, int errorLines)
    {
        // The largest file size accepted, 65536 bytes; the "large" case is one byte longer.
        const long limit = 64 * 1024;
        var folder = Directory.CreateTempSubdirectory("kiln-first-").FullName;
        // A separate directory, so links into it leave the folder that is passed to LocalFile as
        // the second argument.
        var outside = Directory.CreateTempSubdirectory("kiln-outside-").FullName;
        try
        {
            // Puts a file of the given kind in the folder and returns its LocalFile. "missing"
            // matches no case, so nothing is created for it.
            LocalFile Place(string name, string kind)
            {
                var file = Path.Combine(folder, name);
                switch (kind)
                {
                    // "throws" is a sound bundle too; its failure comes from the BeforeDecode hook
                    // below.
                    case "good" or "throws":
                        File.WriteAllBytes(file, TestBundle.Writer().ToArray());
                        break;
                    case "broken":
                        // Begins with the zip signature but ends after five bytes, so it cannot be
                        // opened as an archive.
                        File.WriteAllBytes(file, [80, 75, 3, 4, 0]);
                        break;
                    case "fifo":
                        Assert.Equal(0, Fifo.Make(file));
                        break;
                    case "folder":
                        Directory.CreateDirectory(file);
                        break;
                    case "zero":
                        // This device never reaches an end, so reading it to the end would not
                        // finish.
                        File.CreateSymbolicLink(file, "/dev/zero");
                        break;
                    case "outside":
                        // The link's target is a good bundle, so the expected error is about where
                        // it lies, not what it holds.
                        File.WriteAllBytes(Path.Combine(outside, name), TestBundle.Writer().ToArray());
                        File.CreateSymbolicLink(file, Path.Combine(outside, name));
                        break;
                    case "large":
                        using (var stream = File.Create(file))
                        {
                            // Setting the length gives the file its size without writing any
                            // content.
                            stream.SetLength(limit + 1);
                        }
                        break;
                    case "dangling":
                        // The target is not created. Such a link counts as an error, unlike a path
                        // with nothing there, which is passed over silently.
                        File.CreateSymbolicLink(file, Path.Combine(outside, "nothing"));
                        break;
                }
                return new LocalFile(file, folder);
            }
            var files = new[] { Place("store.ubos", first), Place("packaged.ubos", second) };
            // The hook fails for the first path only, with an exception type that does not mean
            // bad data, to show that any such fault still leads on to the second file.
            AssetBundleCreateRequest.BeforeDecode = source =>
            {
                if (first == "throws" && source == files[0].Path)
                {
                    throw new NullReferenceException("a decoder fault");
                }
            };

            var request = AssetBundle.LoadFromFirstFileAsync(limit, files);
            // Waiting for the workers before each step avoids depending on timing. Three rounds
            // leave room for both files to be tried, and the 30 seconds catch a worker that
            // blocks, for example on the pipe.
            for (var i = 0; i < 3 && !request.isDone; i++)
            {
                Assert.True(LoadWorkers.WaitUntilIdle(TimeSpan.FromSeconds(30)));
                Host.Step(Frame);
            }

            Assert.True(request.isDone);
            Assert.Equal(loaded, request.assetBundle?.name);
            Assert.Equal(errorLines, errors.Count);
            // When only the first file failed, the line must name that file. When both are broken,
            // each line need only mention the folder.
            Assert.All(errors, line => Assert.Contains(errorLines == 1 && second != "broken" ? files[0].Path : folder, line));
            request.assetBundle?.Unload(true);
        }
        finally
        {
            // The hook is static, so leaving it set would carry it into later tests.
            AssetBundleCreateRequest.BeforeDecode = null;
            Directory.Delete(folder, true);
            Directory.Delete(outside, true);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void UnloadDestroysTheMadeAssetsOnlyWhenAsked(bool unloadAll)
    {
        var bundle = AssetBundle.LoadFromMemory(TestBundle.Writer().ToArray())!;
        var texture = bundle.LoadAsset<Texture2D>("Icon")!;
        var template = bundle.LoadAsset<GameObject>("Hero")!;
        // Either way the bundle leaves the loaded list and stops handing out assets; the argument
        // only decides whether assets already made are destroyed.
        bundle.Unload(unloadAll);
        Assert.Equal(unloadAll, texture.IsDestroyed);
        Assert.Equal(unloadAll, template.IsDestroyed);
        Assert.Null(bundle.LoadAsset("Icon"));
        Assert.DoesNotContain(bundle, AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void CompressedMediaAndSmallEntriesAreStoredAndLargeTextIsDeflated()
    {
        var writer = new BundleWriter("m.ubos");
        // Equal bytes would shrink to almost nothing if deflated, so unchanged sizes below prove
        // that the entry was stored because of its name. Song.OGG shows that the case of the
        // extension does not matter.
        var png = Enumerable.Repeat((byte)7, 4096).ToArray();
        var text = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("{\"a\": 1}", 400)));
        writer.AddFile("Big.png", png);
        writer.AddFile("Song.OGG", png);
        writer.AddFile("Small.json", Encoding.UTF8.GetBytes("{}"));
        writer.AddFile("Large.json", text);

        using var archive = new ZipArchive(new MemoryStream(writer.ToArray()), ZipArchiveMode.Read);
        var sizes = archive.Entries.ToDictionary(e => e.FullName, e => (e.Length, e.CompressedLength));

        Assert.Equal((4096L, 4096L), sizes["Big.png"]);
        Assert.Equal((4096L, 4096L), sizes["Song.OGG"]);
        Assert.Equal((2L, 2L), sizes["Small.json"]);
        // The text is 400 repeats of 8 bytes, 3200 in all, so it must come out below 800.
        Assert.True(sizes["Large.json"].CompressedLength < text.Length / 4);
        using var read = archive.GetEntry("Big.png")!.Open();
        var back = new MemoryStream();
        read.CopyTo(back);
        Assert.Equal(png, back.ToArray());
    }

    [Fact]
    public void ManifestListsEachBundlesDependencyClosureDependenciesFirst()
    {
        // The graph has a cycle: shop needs common, common needs atlas, and atlas needs shop
        // again. Going depth first, fonts and atlas are finished before common, and shop is left
        // out of its own list.
        var manifest = new AssetBundleManifest(
        [
            new("ui/shop.ubos", ["ui/common.ubos", "fonts.ubos"]),
            new("ui/common.ubos", ["fonts.ubos", "atlas.ubos"]),
            new("fonts.ubos", []),
            new("atlas.ubos", ["ui/shop.ubos"]),
        ]);
        // The round trip through JSON checks that writing and parsing keep the names and their
        // order.
        var copy = AssetBundleManifest.Parse(manifest.ToJson());
        Assert.Equal(["fonts.ubos", "atlas.ubos", "ui/common.ubos"], copy.GetAllDependencies("ui/shop.ubos"));
        Assert.Equal(["ui/common.ubos", "fonts.ubos"], copy.GetDirectDependencies("ui/shop.ubos"));
        Assert.Empty(copy.GetAllDependencies("missing.ubos"));
    }

    /// <summary>
    /// Unloads before the base class cleans up, so that no bundle stays in the static list for the
    /// next test.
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
    /// Makes an archive whose only entry is the table of contents, to test faults there without any
    /// asset files.
    /// </summary>
    private static byte[] OnlyToc(string json)
    {
        using var buffer = new MemoryStream();
        // The archive writes its directory when disposed, so this block must end before the buffer
        // is copied; the last argument keeps the buffer open for that.
        using (var zip = new System.IO.Compression.ZipArchive(buffer, System.IO.Compression.ZipArchiveMode.Create, true))
        {
            using var stream = zip.CreateEntry(BundleFormat.TableOfContents).Open();
            stream.Write(Encoding.UTF8.GetBytes(json));
        }
        return buffer.ToArray();
    }
}

/// <summary>
/// Classes that name this collection run one after another and not alongside other tests, because
/// they share the static list of loaded bundles.
/// </summary>
[CollectionDefinition("Bundles", DisableParallelization = true)]
public sealed class BundlesCollection;
