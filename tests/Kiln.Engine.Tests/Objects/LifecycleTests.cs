/*
 * Checks the order and timing of script callbacks as objects are created, toggled, moved and
 * destroyed. RecordingBehaviour writes its calls as "label.Hook" into the shared recorder. A test
 * acts on the scene, steps the host by a frame where needed, and compares what Take returns. Take
 * also empties the record, so it is often called just to drop the setup calls. OnHook lets a test
 * run code from inside a callback, after the call has been recorded.
 */
using Kiln.Engine.Loop;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;

namespace Kiln.Engine.Tests.Objects;

public sealed class LifecycleTests : EngineTest
{
    // Short frames keep fixed steps (every 0.02 s) out of the recorded calls.
    private const float Short = 0.001f;
    private readonly HookRecorder recorder = new();

    public LifecycleTests()
    {
        // The recorder is reached through a static member, so it must be replaced before the test
        // creates its first behaviour. xUnit runs this constructor anew for each test case.
        RecordingBehaviour.Recorder = recorder;
    }

    [Fact]
    public void AddedToActiveObjectWakesAtOnceAndStartsBeforeItsFirstUpdate()
    {
        new GameObject("a").AddComponent<RecordingBehaviour>();
        Assert.Equal(["a.Awake", "a.OnEnable"], recorder.Take());

        // A frame of 0.02 s is long enough for one fixed step, which falls between Start and
        // Update. The 0.01 s frame that follows does not complete another, so FixedUpdate is
        // missing there.
        Host.Step(0.02f);
        Assert.Equal(["a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], recorder.Take());

        Host.Step(0.01f);
        Assert.Equal(["a.Update", "a.LateUpdate"], recorder.Take());
    }

    [Fact]
    public void ComponentsOfAnInactiveObjectWakeAtFirstActivationInTheOrderAdded()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        var first = go.AddComponent<RecordingBehaviour>();
        first.Label = "first";
        var second = go.AddComponent<RecordingBehaviour>();
        second.Label = "second";
        Host.Step(Short);
        Assert.Empty(recorder.Take());

        go.SetActive(true);
        // Awake and OnEnable run as a pair for one component before the next component wakes.
        Assert.Equal(["first.Awake", "first.OnEnable", "second.Awake", "second.OnEnable"], recorder.Take());
        Host.Step(Short);
        // Start and the update hooks go phase by phase instead: both Starts, then both Updates,
        // then both LateUpdates.
        Assert.Equal(["first.Start", "second.Start", "first.Update", "second.Update", "first.LateUpdate", "second.LateUpdate"], recorder.Take());
    }

    [Fact]
    public void ABehaviourAddedToAnObjectThatWasToggledBareFollowsItsLaterToggles()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform, false);
        // Toggled while there is no behaviour to notify. If the engine went on treating the tree
        // as bare after this, the behaviour added next would miss its callbacks.
        parent.SetActive(false);
        parent.SetActive(true);
        child.AddComponent<RecordingBehaviour>().Label = "c";
        recorder.Take();

        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(["c.OnDisable", "c.OnEnable"], recorder.Take());
    }

    [Fact]
    public void TogglingABareTreeSetsEachDescendantByItsOwnFlagAndItsParents()
    {
        var root = new GameObject("root");
        var a = Child("a", root);
        var a1 = Child("a1", a);
        var b = Child("b", root);
        var b1 = Child("b1", b);
        // b is off by its own flag and b1 only through b, so turning the root on must leave both
        // off.
        b.SetActive(false);

        // Repeated because a wrong stored state might show up only from the second toggle on.
        for (var round = 0; round < 3; round++)
        {
            root.SetActive(false);
            Assert.Equal([false, false, false, false, false], Activity(root, a, a1, b, b1));
            root.SetActive(true);
            Assert.Equal([true, true, true, false, false], Activity(root, a, a1, b, b1));
        }
        b.SetActive(true);
        Assert.Equal([true, true, true, true, true], Activity(root, a, a1, b, b1));
        // Turning a off takes a1 with it but leaves the sibling branch alone.
        a.SetActive(false);
        Assert.Equal([true, false, false, true, true], Activity(root, a, a1, b, b1));
    }

    /// <summary>
    /// The text picks a branch of the switch. The branches share a start: a tree that was toggled
    /// while it had no behaviours, which then changes below its root.
    /// </summary>
    [Theory]
    [InlineData("behaviour added below while off")]
    [InlineData("behaviour moved in below")]
    [InlineData("descendant moved out")]
    [InlineData("descendant moved under another parent in the tree")]
    [InlineData("behaviour added below a toggled inner object")]
    public void ABareTreeThatWasToggledFollowsLaterChangesBelowIt(string change)
    {
        var root = new GameObject("root");
        var a = Child("a", root);
        var a1 = Child("a1", a);
        root.SetActive(false);
        root.SetActive(true);
        // Left inactive, so the branches that need an active tree switch the root on themselves.
        root.SetActive(false);
        recorder.Take();

        switch (change)
        {
            case "behaviour added below while off":
                // Adding to an inactive tree wakes nothing. Awake and OnEnable come when the root
                // is switched on.
                a1.AddComponent<RecordingBehaviour>().Label = "a1";
                root.SetActive(true);
                Assert.Equal(["a1.Awake", "a1.OnEnable"], recorder.Take());
                break;
            case "behaviour moved in below":
                root.SetActive(true);
                var mover = new GameObject("m");
                mover.AddComponent<RecordingBehaviour>().Label = "m";
                // Drops the mover's own Awake and OnEnable. The move that follows adds no calls,
                // because m is active before and after it.
                recorder.Take();
                mover.transform.SetParent(a1.transform);
                root.SetActive(false);
                root.SetActive(true);
                Assert.Equal(["m.OnDisable", "m.OnEnable"], recorder.Take());
                break;
            case "descendant moved out":
                // a1's own flag is on, so leaving the inactive tree makes it active at once, and
                // later toggles of the root no longer reach it.
                a1.transform.SetParent(null);
                Assert.True(a1.activeInHierarchy);
                root.SetActive(true);
                root.SetActive(false);
                Assert.True(a1.activeInHierarchy);
                Assert.False(a.activeInHierarchy);
                break;
            case "descendant moved under another parent in the tree":
                var b = Child("b", root);
                root.SetActive(true);
                root.SetActive(false);
                // Moved while the root is off. When the root comes back on, a1 must follow its new
                // parent b, which is off, and not its former parent a, which is on.
                a1.transform.SetParent(b.transform);
                b.SetActive(false);
                root.SetActive(true);
                Assert.Equal([true, true, false, false], Activity(root, a, b, a1));
                break;
            case "behaviour added below a toggled inner object":
                root.SetActive(true);
                // Here the toggled object is a, in the middle of the tree, so tracking changes at
                // the root alone would not be enough.
                a.SetActive(false);
                a.SetActive(true);
                a1.AddComponent<RecordingBehaviour>().Label = "a1";
                a.SetActive(false);
                Assert.Equal(["a1.Awake", "a1.OnEnable", "a1.OnDisable"], recorder.Take());
                break;
        }
    }

    private static GameObject Child(string name, GameObject parent)
    {
        var child = new GameObject(name);
        child.transform.SetParent(parent.transform, false);
        return child;
    }

    /// <summary>
    /// Reads the effective state, which depends on the ancestors too, in the order the objects are
    /// passed.
    /// </summary>
    private static bool[] Activity(params GameObject[] objects) => Array.ConvertAll(objects, o => o.activeInHierarchy);

    [Fact]
    public void ActivatingAParentDoesNotWakeItsInactiveChildren()
    {
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var active = new GameObject("active");
        active.transform.SetParent(parent.transform);
        var inactive = new GameObject("inactive");
        inactive.transform.SetParent(parent.transform);
        // The child's own flag is off, so activating the parent must pass it by. It wakes when its
        // own flag is set later, under a parent that is already active.
        inactive.SetActive(false);
        active.AddComponent<RecordingBehaviour>();
        inactive.AddComponent<RecordingBehaviour>();

        parent.SetActive(true);

        Assert.Equal(["active.Awake", "active.OnEnable"], recorder.Take());
        Assert.True(active.activeInHierarchy);
        Assert.False(inactive.activeInHierarchy);
        inactive.SetActive(true);
        Assert.Equal(["inactive.Awake", "inactive.OnEnable"], recorder.Take());
    }

    [Fact]
    public void DeactivatingDisablesTheSubtreeAndReactivatingEnablesWithoutASecondAwakeOrStart()
    {
        var parent = new GameObject("parent");
        parent.AddComponent<RecordingBehaviour>();
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        child.AddComponent<RecordingBehaviour>();
        Host.Step(Short);
        // Clears the first Awake, OnEnable and Start, so a repeat of any of them would show in the
        // lists below.
        recorder.Take();

        parent.SetActive(false);
        // Notices go from parent to child, both when disabling and when enabling.
        Assert.Equal(["parent.OnDisable", "child.OnDisable"], recorder.Take());
        Host.Step(Short);
        Assert.Empty(recorder.Take());

        parent.SetActive(true);
        Host.Step(Short);
        Assert.Equal(["parent.OnEnable", "child.OnEnable", "parent.Update", "child.Update", "parent.LateUpdate", "child.LateUpdate"], recorder.Take());
    }

    [Fact]
    public void DisabledBehaviourWakesButDoesNotEnableOrUpdate()
    {
        var go = new GameObject("a");
        // The object is off so that `enabled` can be cleared first. On an active object
        // AddComponent would run Awake and OnEnable before returning.
        go.SetActive(false);
        var behaviour = go.AddComponent<RecordingBehaviour>();
        behaviour.enabled = false;
        go.SetActive(true);
        Host.Step(Short);
        // Awake depends on the object being active, not on the behaviour being enabled. OnEnable
        // and Start wait until it is enabled.
        Assert.Equal(["a.Awake"], recorder.Take());
        Assert.False(behaviour.isActiveAndEnabled);

        behaviour.enabled = true;
        Host.Step(Short);
        Assert.Equal(["a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], recorder.Take());
    }

    [Fact]
    public void UpdatesRunInObjectCreationOrderAlsoAfterReEnabling()
    {
        var behaviours = new[] { "a", "b", "c" }.Select(name => new GameObject(name).AddComponent<RecordingBehaviour>()).ToArray();
        Host.Step(Short);
        // Switching off and on again must not move "a" behind "b" and "c" in the update order.
        behaviours[0].enabled = false;
        behaviours[0].enabled = true;
        recorder.Take();

        Host.Step(Short);

        // The dot in ".Update" matters: without it the filter would also let through LateUpdate.
        Assert.Equal(["a.Update", "b.Update", "c.Update"], recorder.Take().Where(call => call.EndsWith(".Update", StringComparison.Ordinal)));
    }

    [Fact]
    public void DestroyDuringUpdateTakesEffectAtTheEndOfTheFrame()
    {
        var victim = new GameObject("victim").AddComponent<RecordingBehaviour>();
        var killer = new GameObject("killer").AddComponent<RecordingBehaviour>();
        // Gets Start out of the way, so that the recorded frame begins with Update.
        Host.Step(Short);
        killer.OnHook = (_, hook) =>
        {
            if (hook == "Update")
            {
                EngineObject.Destroy(victim.gameObject);
            }
        };
        recorder.Take();

        Host.Step(Short);

        // Destroy only schedules the removal: the victim still gets its LateUpdate, and OnDisable
        // and OnDestroy follow at the end of the frame.
        Assert.Equal(
            ["victim.Update", "killer.Update", "victim.LateUpdate", "killer.LateUpdate", "victim.OnDisable", "victim.OnDestroy"],
            recorder.Take());
        Assert.True(victim.IsDestroyed);
        Assert.True(victim.gameObject.IsDestroyed);
        Assert.DoesNotContain(SceneGraph.activeScene.GetRootGameObjects(), root => root.name == "victim");
    }

    [Fact]
    public void DestroyWithDelayWaitsForGameTime()
    {
        var go = new GameObject("a");
        EngineObject.Destroy(go, 0.5f);
        // 0.3 s is short of the 0.5 s delay, and the second step brings the total to 0.6 s. Time
        // advances by the stepped frames, so the test does not wait.
        Host.Step(0.3f);
        Assert.False(go.IsDestroyed);
        Host.Step(0.3f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void DestroyImmediateDisablesThenDestroysEveryComponentOfTheTree()
    {
        var parent = new GameObject("parent");
        parent.AddComponent<RecordingBehaviour>();
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        child.AddComponent<RecordingBehaviour>();
        var sleeping = new GameObject("sleeping");
        // Switched off before its behaviour is added, so that one never wakes.
        sleeping.SetActive(false);
        sleeping.transform.SetParent(child.transform);
        sleeping.AddComponent<RecordingBehaviour>();
        recorder.Take();

        EngineObject.DestroyImmediate(parent);

        // A component that never woke gets no destroy notice.
        Assert.Equal(["parent.OnDisable", "child.OnDisable", "parent.OnDestroy", "child.OnDestroy"], recorder.Take());
        // The sleeping objects got no callback but must still be marked as destroyed, as must the
        // transforms.
        Assert.All(new EngineObject[] { parent, child, sleeping, child.transform, sleeping.GetComponent<RecordingBehaviour>()! },
            obj => Assert.True(obj.IsDestroyed));
        // A further frame shows that nothing destroyed is still being updated.
        Host.Step(Short);
        Assert.Empty(recorder.Take());
    }

    [Fact]
    public void DestroyingAComponentLeavesTheObjectAndItsOtherComponents()
    {
        var go = new GameObject("a");
        var first = go.AddComponent<RecordingBehaviour>();
        var second = go.AddComponent<UpdateOnlyBehaviour>();
        EngineObject.Destroy(first);
        // Until the frame ends, a component scheduled for destruction can still be found.
        Assert.Same(first, go.GetComponent<RecordingBehaviour>());
        Host.Step(Short);

        Assert.Null(go.GetComponent<RecordingBehaviour>());
        Assert.False(go.IsDestroyed);
        Assert.Equal(1, second.Updates);
        Assert.Contains("a.OnDestroy", recorder.Take());
    }

    [Fact]
    public void TheTransformCannotBeDestroyedOnItsOwn()
    {
        var go = new GameObject("a");
        // The request has no effect and does not throw. The step gives a deferred destruction time
        // to happen if there were one.
        EngineObject.Destroy(go.transform);
        Host.Step(Short);
        Assert.False(go.IsDestroyed);
        Assert.False(go.transform.IsDestroyed);
    }

    [Fact]
    public void ComponentsAddedAndRemovedDuringUpdateAreNeitherSkippedNorCalledTwice()
    {
        var spawner = new GameObject("spawner").AddComponent<RecordingBehaviour>();
        var doomed = new GameObject("doomed").AddComponent<RecordingBehaviour>();
        var survivor = new GameObject("survivor").AddComponent<RecordingBehaviour>();
        Host.Step(Short);
        // Doubles as a guard, so that the hook spawns and destroys just once even though Update
        // runs again in the second frame.
        RecordingBehaviour? spawned = null;
        spawner.OnHook = (self, hook) =>
        {
            if (hook == "Update" && spawned is null)
            {
                // The label is set after AddComponent has returned, so Awake and OnEnable are
                // recorded under the object's name, "spawner", and later calls under "spawned".
                spawned = self.gameObject.AddComponent<RecordingBehaviour>();
                spawned.Label = "spawned";
                // Removes the entry between the spawner and the survivor while updates are
                // running. If the rest of the list shifted under the loop, the survivor could be
                // skipped.
                EngineObject.DestroyImmediate(doomed);
            }
        };
        recorder.Take();

        Host.Step(Short);
        var calls = recorder.Take();
        Assert.Equal(
            ["spawner.Update", "spawner.Awake", "spawner.OnEnable", "doomed.OnDisable", "doomed.OnDestroy", "survivor.Update"],
            calls.TakeWhile(call => !call.EndsWith("LateUpdate", StringComparison.Ordinal)));
        // A component added during Update waits for the next frame, where its Start comes before
        // any Update.
        Assert.DoesNotContain("spawned.Update", calls);

        Host.Step(Short);
        // spawned updates ahead of survivor although it was added later, because the order follows
        // the age of the game object and it sits on the older spawner.
        Assert.Equal(["spawned.Start", "spawner.Update", "spawned.Update", "survivor.Update"],
            recorder.Take().Where(call => !call.EndsWith("LateUpdate", StringComparison.Ordinal)));
    }

    [Fact]
    public void OnlyTypesThatOverrideAHookJoinItsList()
    {
        new GameObject("a").AddComponent<UpdateOnlyBehaviour>();
        new GameObject("b").AddComponent<RecordingBehaviour>();
        Host.Step(Short);

        var behaviours = Host.World.Behaviours;
        // Both types override Update, while just the recording one overrides the other two hooks.
        // A type without an override therefore costs no call per frame.
        Assert.Equal(2, behaviours.Updates.Count);
        Assert.Equal(1, behaviours.LateUpdates.Count);
        Assert.Equal(1, behaviours.FixedUpdates.Count);
    }

    [Fact]
    public void AThrowingHookIsLoggedAndTheOthersStillRun()
    {
        var lines = new List<string>();
        Log.MessageReceived += (message, _, type) => lines.Add($"{type}:{message}");
        var thrower = new GameObject("thrower").AddComponent<RecordingBehaviour>();
        thrower.OnHook = (_, hook) =>
        {
            if (hook == "Update")
            {
                throw new InvalidOperationException("boom");
            }
        };
        // Created after the thrower, so its Update comes after the exception and shows that the
        // loop went on.
        new GameObject("next").AddComponent<RecordingBehaviour>();

        Host.Step(Short);

        Assert.Contains("next.Update", recorder.Take());
        Assert.Contains("Exception:InvalidOperationException: boom", lines);
    }

    [Fact]
    public void ApplicationNoticesReachEveryLiveScriptAndQuitEndsTheFrame()
    {
        new GameObject("a").AddComponent<RecordingBehaviour>();
        var inactive = new GameObject("b");
        // This behaviour never wakes, yet it must receive the application notices as well.
        inactive.SetActive(false);
        inactive.AddComponent<RecordingBehaviour>();
        recorder.Take();

        Host.World.SetFocus(false);
        Host.World.SetPause(true);
        Assert.False(Application.isFocused);
        // Each notice reaches both scripts before the next one is sent, in creation order.
        Assert.Equal(["a.Focus(False)", "b.Focus(False)", "a.Pause(True)", "b.Pause(True)"], recorder.Take());

        Application.Quit();
        Host.Step(Short);
        Assert.True(Host.World.QuitRequested);
        // The frame also records the active script's ordinary hooks, so the quit notices are
        // filtered out of the list.
        Assert.Equal(["a.Quit", "b.Quit"], recorder.Take().Where(call => call.EndsWith("Quit", StringComparison.Ordinal)));
    }
}
