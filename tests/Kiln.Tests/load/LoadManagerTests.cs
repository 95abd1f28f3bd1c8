/*
 * Tests LoadManager from request to cache: a path is looked up in the store, then in the packaged
 * files, then on the server, and the loaded bundle is cached under its logical path. Loads run in
 * named groups that advance as the host is stepped, so most tests start a group, step until its
 * callback has run, then inspect the cache, the store folder and the collected errors. The web
 * server is a class fixture shared by these tests, so request counts hold only while each test
 * uses file names of its own.
 */
using Kiln.Asset;
using Kiln.Engine.Assets.Bundles;
using Kiln.Load;
using Kiln.Tests.Support;

namespace Kiln.Tests.Load;

[Collection(ResourceCollection.Name)]
public sealed class LoadManagerTests(NginxServer cdn) : LoadTest, IClassFixture<NginxServer>
{
    [Theory]
    [InlineData("store")]
    [InlineData("stream")]
    [InlineData("cdn")]
    public void ABundleComesFromTheStoreThePackagedFilesOrTheServerAndIsCachedUnderItsPath(string where)
    {
        var path = "ui/" + where + ".ubos";
        var bytes = Bundles.Make(path, where);
        var folder = where switch { "store" => Store, "stream" => Stream, _ => cdn.Root };
        if (where == "cdn")
        {
            cdn.Write(path, bytes);
        }
        else
        {
            Directory.CreateDirectory(Path.Combine(folder, "ui"));
            File.WriteAllBytes(Path.Combine(folder, path), bytes);
        }
        // Set in all three cases, so that zero requests means the server was not needed rather
        // than not known.
        LoadManager.SetCDN(cdn.Url);

        LoadGroup(path);

        Assert.Equal(where, CacheManager.GetText(path + "/Note")!.text);
        Assert.Equal(where == "cdn" ? 1 : 0, cdn.Requests(path));
        // Only a download is kept in the store; a packaged bundle is read where it is.
        Assert.Equal(where != "stream", File.Exists(Path.Combine(Store, path)));
        Assert.Empty(Errors);
    }

    [Fact]
    public void ADownloadedBundleIsStoredUnderItsRealNameAndFoundThereNextTime()
    {
        // The server knows the file by its hashed name, while the bundle inside carries the
        // logical one.
        cdn.Write("ab12cd.ubos", Bundles.Make("ui/login.ubos", "from server"));
        LoadManager.SetCDN(cdn.Url);
        // The flat list holds pairs, logical path first and real path second. The real path is
        // used for the server and the store, the logical one for the cache.
        LoadManager.SetHashPaths(["ui/login.ubos", "ab12cd.ubos"]);

        LoadGroup("ui/login.ubos");
        Assert.Equal("from server", CacheManager.GetText("ui/login.ubos/Note")!.text);
        Assert.True(File.Exists(Path.Combine(Store, "ab12cd.ubos")));

        // Empties the cache so the second load has to go to disk; a request count still at 1 then
        // shows it found the stored file.
        CacheManager.UnSetObj("ui/login.ubos");
        LoadGroup("ui/login.ubos");
        Assert.Equal(1, cdn.Requests("ab12cd.ubos"));
        Assert.True(Cache.Has("ui/login.ubos"));
    }

    /// <summary>
    /// A path is refused for its form, not just for where it leads: "ui/./x.ubos" and "ui//x.ubos"
    /// would stay inside the store and are still turned away.
    /// </summary>
    [Theory]
    [InlineData("/etc/passwd.ubos")]
    [InlineData("../outside.ubos")]
    [InlineData("ui/../../outside.ubos")]
    [InlineData("ui/./x.ubos")]
    [InlineData("ui\\x.ubos")]
    [InlineData("c:x.ubos")]
    [InlineData("ui//x.ubos")]
    public void AnUnsafePathIsRefusedAndTheGroupStillCompletes(string path)
    {
        var target = path;
        LoadManager.SetCDN(cdn.Url);
        var done = false;
        LoadManager.Load("g", [target], () => done = true);
        // A refused path must count as finished, or its group would stay open and this wait would
        // not end.
        StepUntil(() => done);
        Assert.Equal(["Unsafe Path:" + target], Errors);
        Assert.False(Cache.Has(target));
        Assert.Equal(0, cdn.Requests("outside"));
        Assert.DoesNotContain(Temp.Files(), f => f.StartsWith("store/", StringComparison.Ordinal));
    }

    [Fact]
    public void AHashPathThatLeavesTheStoreIsRefusedToo()
    {
        // The logical path is harmless here, so the real path must be checked after the mapping.
        // The error still names the logical one.
        LoadManager.SetHashPaths(["ok.ubos", "../../evil.ubos"]);
        LoadGroup("ok.ubos");
        Assert.Equal(["Unsafe Path:ok.ubos"], Errors);
    }

    [Fact]
    public void WrongListsFailInOurFormWithoutTheRuntimesTexts()
    {
        var unpaired = Assert.Throws<ArgumentException>(() => LoadManager.SetHashPaths(["a.ubos", "b.ubos", "c.ubos"]));
        Assert.Equal("Failed to set hash paths 'c.ubos': the last logical path has no real path.", unpaired.Message);
        // The complete pair ahead of the odd item has taken effect although the call threw.
        Assert.Equal("b.ubos", Manager.ToRealPath("a.ubos"));
        var cases = new (Action Call, string Message)[]
        {
            (() => LoadManager.SetHashPaths(null!), "Failed to set 'hash paths': no list of paths given."),
            (() => LoadManager.SetSafePaths(null!), "Failed to set 'safe paths': no list of paths given."),
            (() => LoadManager.HasABPaths(null!), "Failed to check 'bundle paths': no list of paths given."),
            (() => LoadManager.Load("g", null!, null), "Failed to load 'g': no list of paths given."),
        };
        // Assert.Throws wants the exact type, so an ArgumentNullException from the runtime would
        // fail here even though it derives from ArgumentException.
        Assert.All(cases, c => Assert.Equal(c.Message, Assert.Throws<ArgumentException>(c.Call).Message));
    }

    [Fact]
    public void ACorruptStoreFileFallsBackToThePackagedFileThenTheServerWhoseCopyReplacesIt()
    {
        // Two kinds of damage: a.ubos is no bundle at all, b.ubos is a real one cut off after 40
        // bytes. Only a.ubos has a packaged copy, so b.ubos has to go on to the server.
        File.WriteAllBytes(Path.Combine(Store, "a.ubos"), [1, 2, 3]);
        File.WriteAllBytes(Path.Combine(Store, "b.ubos"), Bundles.Make("b.ubos")[..40]);
        File.WriteAllBytes(Path.Combine(Stream, "a.ubos"), Bundles.Make("a.ubos", "packaged"));
        cdn.Write("b.ubos", Bundles.Make("b.ubos", "server"));
        LoadManager.SetCDN(cdn.Url);

        LoadGroup("a.ubos", "b.ubos");

        Assert.Equal("packaged", CacheManager.GetText("a.ubos/Note")!.text);
        Assert.Equal("server", CacheManager.GetText("b.ubos/Note")!.text);
        // The download overwrites the damaged file, so the next run can read b.ubos from the
        // store.
        Assert.Equal(Bundles.Make("b.ubos", "server"), File.ReadAllBytes(Path.Combine(Store, "b.ubos")));
        Assert.Equal(2, Errors.Count(e => e.StartsWith("Failed to load asset bundle", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("missing.ubos")]
    [InlineData("drop.ubos")]
    [InlineData("stall.ubos")]
    public void AFailedDownloadEndsLoadedWithoutAnObjectAndSavesNothing(string path)
    {
        using var faulty = new FaultServer();
        LoadManager.SetCDN(faulty.Url);
        // Shortens the wait for the stalled download, which would otherwise hold up the test.
        Manager.downloadStallTimeout = 0.3f;
        var states = new List<LoaderState>();
        var done = false;
        // The group is built by hand because the template carries the per-file callback.
        Manager.Load(new LoadGroup
        {
            name = "g",
            paths = [path],
            template = new LoadArg { onLoaded = l => states.Add(l.state) },
            onFinish = () => done = true,
        });
        StepUntil(() => done);
        // A failed load reports the same state as a good one, and just once. Callers have to look
        // in the cache to learn whether an object came.
        Assert.Equal([LoaderState.Loaded], states);
        Assert.False(Cache.Has(path));
        Assert.False(File.Exists(Path.Combine(Store, path)));
    }

    [Fact]
    public void ADownloadAboveTheBundleLimitIsNeitherLoadedNorStored()
    {
        var bytes = Bundles.Make("big.ubos");
        cdn.Write("big.ubos", bytes);
        LoadManager.SetCDN(cdn.Url);
        // One byte below the real size, the closest value that must still refuse it.
        Manager.maxBundleBytes = bytes.Length - 1;

        LoadGroup("big.ubos");

        Assert.False(Cache.Has("big.ubos"));
        Assert.False(File.Exists(Path.Combine(Store, "big.ubos")));
        Assert.Equal([$"Failed to load asset bundle '{cdn.Url}/big.ubos': its {bytes.Length} bytes exceed the limit of {bytes.Length - 1} bytes."], Errors);
    }

    [Fact]
    public void ACallbackThatThrowsDoesNotLeaveItsGroupOpen()
    {
        File.WriteAllBytes(Path.Combine(Stream, "t.ubos"), Bundles.Make("t.ubos"));
        var done = false;
        // One delegate for all three per-file callbacks, so each stage of the load throws.
        var fail = new LoadDelegate(_ => throw new InvalidOperationException("a script callback broke"));
        Manager.Load(new LoadGroup
        {
            name = "throwing",
            paths = ["t.ubos"],
            template = new LoadArg { onState = fail, onLoading = fail, onLoaded = fail },
            onLoading = _ => throw new InvalidOperationException("a progress callback broke"),
        });
        // An empty group has nothing to load, so it finishes as soon as the group ahead of it
        // closes. If the exceptions kept "throwing" open, this callback would not come.
        LoadManager.Load("next", [], () => done = true);

        StepUntil(() => done);

        Assert.True(Cache.Has("t.ubos"));
    }

    [Fact]
    public void ADownloadIsNotSavedThroughAStoreFolderLinkedOutOfTheStore()
    {
        var elsewhere = Temp["elsewhere"];
        Directory.CreateDirectory(elsewhere);
        Directory.CreateSymbolicLink(Path.Combine(Store, "ui"), elsewhere);
        cdn.Write("ui/d.ubos", Bundles.Make("ui/d.ubos"));
        LoadManager.SetCDN(cdn.Url);

        LoadGroup("ui/d.ubos");

        // The refusal concerns saving alone; the bundle is still loaded from the downloaded bytes.
        Assert.True(Cache.Has("ui/d.ubos"));
        Assert.Empty(Directory.GetFileSystemEntries(elsewhere));
        Assert.Equal([$"Failed to store '{Store}/ui/d.ubos': it is unsafe: a link leads outside '{Store}'."], Errors);
    }

    [Fact]
    public void AStoreThatCannotBeWrittenLeavesTheBundleCachedForThisRun()
    {
        // A plain file stands where a parent folder is needed, so "blocked/store" cannot be
        // created and the save fails.
        var blocked = Temp.Write("blocked", "a file where the store folder should be");
        LoadManager.SetPath(blocked + "/store", Stream);
        cdn.Write("w.ubos", Bundles.Make("w.ubos"));
        LoadManager.SetCDN(cdn.Url);
        LoadGroup("w.ubos");
        Assert.True(Cache.Has("w.ubos"));
        Assert.NotEmpty(Errors);
    }

    [Fact]
    public void APathAlreadyInFlightIsLoadedOnceAndNoBundleIsLeaked()
    {
        cdn.Write("shared.ubos", Bundles.Make("shared.ubos"));
        LoadManager.SetCDN(cdn.Url);
        // Cancelling must silence this callback for good, even though the bundle it asked for
        // still arrives for the second group.
        LoadManager.Load("first", ["shared.ubos"], () => Assert.Fail("a cancelled group must not finish"));
        LoadManager.Cannel("first");
        var done = false;
        LoadManager.Load("second", ["shared.ubos"], () => done = true);
        StepUntil(() => done);
        Assert.True(Cache.Has("shared.ubos"));
        // However far the first load got, the second group must share its result: a second request
        // or a second live bundle of the same name would be the leak.
        Assert.Equal(1, cdn.Requests("shared.ubos"));
        Assert.Single(AssetBundle.GetAllLoadedAssetBundles(), b => b.name == "shared.ubos");
    }

    [Fact]
    public void AReplacedBundleIsUnloadedAndItsTakenAssetsKept()
    {
        File.WriteAllBytes(Path.Combine(Stream, "r.ubos"), Bundles.Make("r.ubos"));
        LoadGroup("r.ubos");
        var first = CacheManager.GetAB("r.ubos")!;
        var sprite = CacheManager.GetSprite("r.ubos/Icon")!;
        // Storing another bundle under the same path unloads the one it replaces, but the sprite
        // already taken from it must stay usable.
        CacheManager.SetObj("r.ubos", AssetBundle.LoadFromMemory(Bundles.Make("r.ubos"))!, 0);
        Assert.True(first.isUnloaded);
        Assert.False(sprite.IsDestroyed);
    }

    [Fact]
    public void GroupsRunInOrderShareANameAddDependenciesAndNeedAName()
    {
        foreach (var name in new[] { "base.ubos", "ui/a.ubos", "ui/b.ubos" })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(Stream, name))!);
            File.WriteAllBytes(Path.Combine(Stream, name), Bundles.Make(name));
        }
        // Both ui bundles depend on base.ubos, which no group asks for by name.
        LoadManager.SetABManifest(new AssetBundleManifest([new("ui/a.ubos", ["base.ubos"]), new("ui/b.ubos", ["base.ubos"]), new("base.ubos", [])]));
        LoadManager.SetLoaderCount(4);
        var order = new List<string>();
        var loaded = new List<string>();
        var template = new LoadArg { onLoaded = l => loaded.Add(l.arg!.path) };
        // Only this group carries the template, so the list records its files alone: the
        // dependency first, then the bundle that needs it.
        Manager.Load(new LoadGroup { name = "A", paths = ["ui/a.ubos"], template = template, onFinish = () => order.Add("A") });
        // Reusing a name neither replaces nor merges the earlier group; both callbacks run, in the
        // order of the calls.
        LoadManager.Load("A", ["ui/b.ubos"], () => order.Add("A again"));
        LoadManager.Load("B", ["ui/b.ubos"], () => order.Add("B"));
        LoadManager.Load("", ["ui/b.ubos"], () => order.Add("nameless"));
        StepUntil(() => order.Count == 3);
        // Extra frames give the nameless group a chance to finish, which the order check below
        // would then catch.
        Host.Step(1f / 60f, 3);

        Assert.Equal(["A", "A again", "B"], order);
        Assert.Equal(["base.ubos", "ui/a.ubos"], loaded);
        // Having no name to report, the error shows the group's path instead.
        Assert.Equal(["Failed to register load group 'ui/b.ubos': the group has no name."], Errors);
    }

    [Fact]
    public void AnEmptyGroupCompletesInsideTheCallAndLoaderCountZeroLoadsNothing()
    {
        var done = false;
        LoadManager.Load("empty", [], () => done = true);
        // No step has run yet, so the callback came inside the call.
        Assert.True(done);
        // With no loaders the path just waits, and the group stays open without an error.
        LoadManager.SetLoaderCount(0);
        var never = false;
        LoadManager.Load("stuck", ["x.ubos"], () => never = true);
        Host.Step(1f / 60f, 5);
        Assert.False(never);
        // Arguments are evaluated from left to right, so the first call supplies the number after
        // the 7 characters of "AutoID_" and the second must be one higher.
        Assert.Equal("AutoID_" + (int.Parse(LoadManager.GetAutoID()[7..]) + 1), LoadManager.GetAutoID());
    }

    [Fact]
    public void BytesAndTextComeFromTheStoreAtOnceElseFromThePackagedFile()
    {
        // The text starts with a byte order mark, which LoadText must strip.
        File.WriteAllText(Path.Combine(Stream, "data.txt"), "\uFEFFpackaged");
        byte[]? bytes = null;
        string? text = null;
        LoadManager.LoadText("data.txt", t => text = t);
        StepUntil(() => text is not null);
        Assert.Equal("packaged", text);

        File.WriteAllText(Path.Combine(Store, "data.txt"), "stored");
        LoadManager.LoadBytes("data.txt", b => bytes = b);
        // Asserted without stepping: a store file is read inside the call, unlike the packaged one
        // above.
        Assert.Equal("stored"u8.ToArray(), bytes!);
        string? fromStream = null;
        // The store now holds a copy too, yet this call must pass it over and read the packaged
        // file.
        LoadManager.LoadTextInSteam("data.txt", t => fromStream = t);
        StepUntil(() => fromStream is not null);
        Assert.Equal("packaged", fromStream);

        byte[]? refused = null;
        LoadManager.LoadBytes("../data.txt", b => refused = b);
        // A refused path still calls back, at once and with an empty array rather than null, so a
        // waiting caller is not left hanging.
        Assert.Equal([], refused!);
        Assert.Equal(["Unsafe Path:../data.txt"], Errors);
    }
}
