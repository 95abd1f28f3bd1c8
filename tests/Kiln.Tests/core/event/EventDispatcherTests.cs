/*
 * Checks an event dispatcher along its delivery paths: Dispatch calls listeners at once,
 * DispatchLate holds the call until LocalUpdate pumps it, and DispatchEach returns a routine that
 * spreads the calls over frames. Listeners append text to the shared list `calls`, and the tests
 * compare that list with the expected order. xUnit builds a new instance of the class for each
 * test, so dispatcher and list start out empty. Routines are stepped by hand through Frames, which
 * splits `calls` into one list per step.
 */
using System.Collections;
using Kiln.Event;
using Kiln.Tests.Support;

namespace Kiln.Tests.Core.Event;

/// <summary>
/// xUnit does not run test classes of one collection in parallel with each other, so another class
/// of this collection cannot log while a capture here is open.
/// </summary>
[Collection(UtilLogCollection.Name)]
public class EventDispatcherTests
{
    private readonly EventDispatcher<string> dispatcher = new();
    private readonly List<string> calls = [];

    /// <summary>
    /// Each call makes a new closure, so two results for the same text are not equal delegates. A
    /// test that removes a listener must therefore keep the delegate in a variable.
    /// </summary>
    private Action Note(string text) => () => calls.Add(text);

    [Fact]
    public void DispatchCallsNoArgumentListenersThenTwoArgumentListenersInOrder()
    {
        // Added first but expected last: the kind of listener decides before the order of adding,
        // which counts only within a kind.
        dispatcher.AddListener("E", (name, obj) => calls.Add($"two:{name}:{obj}"));
        dispatcher.AddListener("E", Note("a"));
        dispatcher.AddListener("E", Note("b"));
        dispatcher.AddListener("Other", Note("other"));

        dispatcher.Dispatch("E", 42);
        // A name that has no listeners must be accepted without an exception.
        dispatcher.Dispatch("Nobody", 1);

        Assert.Equal(["a", "b", "two:E:42"], calls);
    }

    [Fact]
    public void AListenerAddedTwiceRunsTwiceAndRemovalTakesItsLastAppearance()
    {
        var a = Note("a");
        dispatcher.AddListener("E", a);
        dispatcher.AddListener("E", Note("b"));
        dispatcher.AddListener("E", a);
        dispatcher.Dispatch("E", null);
        Assert.Equal(["a", "b", "a"], calls);

        calls.Clear();
        // From a, b, a the last a goes, leaving a, b. Taking the first one instead would leave b,
        // a and fail the check below.
        dispatcher.RemoveListener("E", a);
        dispatcher.Dispatch("E", null);
        Assert.Equal(["a", "b"], calls);
    }

    [Fact]
    public void RemovingFromANameWithoutEntryCreatesNoEntry()
    {
        // Both overloads of RemoveListener are tried on the unknown name. The listener added
        // afterwards must not receive the late call made before it existed.
        dispatcher.RemoveListener("E", Note("a"));
        dispatcher.RemoveListener("E", (_, _) => { });
        dispatcher.DispatchLate("E", null);
        dispatcher.AddListener("E", Note("late"));
        dispatcher.LocalUpdate();
        Assert.Empty(calls);
    }

    [Fact]
    public void DispatchRunsTheSetsItTook()
    {
        var removed = Note("removed");
        // The no-argument set is taken before its first listener runs, so "removed" still runs and
        // "added no-arg" does not. The two-argument set is taken only after that, so a listener
        // added meanwhile already belongs to it.
        dispatcher.AddListener("E", () =>
        {
            calls.Add("first");
            dispatcher.RemoveListener("E", removed);
            dispatcher.AddListener("E", Note("added no-arg"));
            dispatcher.AddListener("E", (_, _) => calls.Add("added two-arg"));
        });
        dispatcher.AddListener("E", removed);

        dispatcher.Dispatch("E", null);
        Assert.Equal(["first", "removed", "added two-arg"], calls);

        calls.Clear();
        dispatcher.Dispatch("E", null);
        // "first" runs again here and adds further listeners, so the test looks for single entries
        // instead of comparing the whole list.
        Assert.DoesNotContain("removed", calls);
        Assert.Contains("added no-arg", calls);
    }

    [Fact]
    public void RemoveAllListenerDuringDispatchLeavesNoLaterSet()
    {
        // The dispatcher's own method is the first listener. The no-argument set is already taken,
        // so "same set" still runs, but the two-argument set is looked up afterwards and is gone.
        dispatcher.AddListener("E", dispatcher.RemoveAllListener);
        dispatcher.AddListener("E", Note("same set"));
        dispatcher.AddListener("E", (_, _) => calls.Add("two"));

        dispatcher.Dispatch("E", null);

        Assert.Equal(["same set"], calls);
    }

    [Fact]
    public void AFailingListenerInDispatchStopsTheDeliveryAndReachesTheCaller()
    {
        dispatcher.AddListener("E", Note("a"));
        dispatcher.AddListener("E", () => throw new InvalidOperationException("boom"));
        dispatcher.AddListener("E", Note("after"));
        dispatcher.AddListener("E", (_, _) => calls.Add("two"));

        // The exception arrives unwrapped, since Assert.Throws accepts only the exact type.
        // Neither the rest of the set nor the two-argument set runs after it.
        Assert.Equal("boom", Assert.Throws<InvalidOperationException>(() => dispatcher.Dispatch("E", null)).Message);
        Assert.Equal(["a"], calls);
    }

    [Fact]
    public void DispatchLateDeliversTheListenersOfTheMomentItWasCalled()
    {
        var removedLater = Note("removed later");
        dispatcher.AddListener("E", removedLater);
        dispatcher.AddListener("E", (name, obj) => calls.Add($"two:{name}:{obj}"));

        // Each late call keeps the listeners present when it is made: p1 goes to "removed later"
        // although that is removed before the pump, and p2 goes to "added later", which p1 never
        // reaches.
        dispatcher.DispatchLate("E", "p1");
        dispatcher.RemoveListener("E", removedLater);
        dispatcher.AddListener("E", Note("added later"));
        dispatcher.DispatchLate("E", "p2");
        Assert.Empty(calls);

        dispatcher.LocalUpdate();
        Assert.Equal(["removed later", "two:E:p1", "added later", "two:E:p2"], calls);

        calls.Clear();
        // A second pump finds nothing, because the first one took the items off the queue.
        dispatcher.LocalUpdate();
        Assert.Empty(calls);
    }

    [Fact]
    public void ADispatchLateOnANameWithoutListenersIsDropped()
    {
        dispatcher.DispatchLate("E", null);
        // Whether a late call has receivers is settled when it is made, so a listener added before
        // the pump comes too late.
        dispatcher.AddListener("E", Note("a"));
        dispatcher.LocalUpdate();
        Assert.Empty(calls);
    }

    [Fact]
    public void ADispatchLateFromAListenerWaitsForTheNextPump()
    {
        // Payload 1 queues payload 2, which queues nothing more. The pump handles only the items
        // it took at its start; otherwise a listener that queues itself again could keep one pump
        // running without end.
        dispatcher.AddListener("E", (_, obj) =>
        {
            calls.Add($"E{obj}");
            if (obj is 1)
            {
                dispatcher.DispatchLate("E", 2);
            }
        });

        dispatcher.DispatchLate("E", 1);
        dispatcher.LocalUpdate();
        Assert.Equal(["E1"], calls);
        dispatcher.LocalUpdate();
        Assert.Equal(["E1", "E2"], calls);
    }

    [Fact]
    public void AListenerAddedDuringAPumpIsNotCalledByItemsAlreadyTaken()
    {
        dispatcher.AddListener("E", () =>
        {
            calls.Add("first");
            dispatcher.AddListener("E", Note("added"));
        });
        // Both items are queued while "first" is the sole listener. Its run for the first item
        // adds "added", yet the second item still holds the older set.
        dispatcher.DispatchLate("E", null);
        dispatcher.DispatchLate("E", null);

        dispatcher.LocalUpdate();
        Assert.Equal(["first", "first"], calls);
    }

    [Fact]
    public void AFailingListenerInLocalUpdateIsLoggedAndDeliveryGoesOn()
    {
        dispatcher.AddListener("E", Note("a"));
        dispatcher.AddListener("E", () => throw new InvalidOperationException("boom"));
        dispatcher.AddListener("E", (_, obj) => calls.Add($"two:{obj}"));
        dispatcher.AddListener("E", (_, obj) => throw new InvalidOperationException($"boom {obj}"));
        dispatcher.AddListener("F", Note("f"));
        // The capture has to be open before the pump, where the errors are logged.
        using var log = new LogCapture();

        dispatcher.DispatchLate("E", 1);
        dispatcher.DispatchLate("F", null);
        dispatcher.DispatchLate("E", 2);
        dispatcher.LocalUpdate();

        Assert.Equal(["a", "two:1", "f", "a", "two:2"], calls);
        // Two failing listeners times two late calls of E give four errors. Failures are caught
        // per listener, so "two:1" still follows the failing no-argument listener. The prefix
        // "boom" matches both "boom" and "boom 1".
        Assert.Equal(4, log.Errors.Count);
        Assert.All(log.Errors, line => Assert.StartsWith("Failed to deliver 'E': System.InvalidOperationException: boom", line));
    }

    [Fact]
    public void RemoveAllListenerEmptiesTheQueue()
    {
        dispatcher.AddListener("E", Note("a"));
        dispatcher.DispatchLate("E", null);
        // The queued item already held its listeners, so clearing the listeners alone would still
        // deliver "a" in the pump.
        dispatcher.RemoveAllListener();
        dispatcher.LocalUpdate();
        dispatcher.Dispatch("E", null);
        Assert.Empty(calls);
    }

    [Fact]
    public void DispatchEachCallsOneListenerPerFrameThenTheFinishEvent()
    {
        dispatcher.AddListener("E", Note("a"));
        dispatcher.AddListener("E", Note("b"));
        dispatcher.AddListener("E", (name, obj) => calls.Add($"two:{name}:{obj}"));
        dispatcher.AddListener("Done", (name, obj) => calls.Add($"{name}:{obj}"));

        // The finish event takes a frame of its own after the last listener and gets the same
        // payload, 7.
        Assert.Equal(
            [["a"], ["b"], ["two:E:7"], ["Done:7"]],
            Frames(dispatcher.DispatchEach("E", 7, "Done")));
    }

    [Fact]
    public void DispatchEachWithoutEntryFinishesAtOnce()
    {
        dispatcher.AddListener("Done", (name, obj) => calls.Add($"{name}:{obj}"));
        // A single list means the first MoveNext both sent "Done" and returned false; a further
        // step would have added a second, empty list.
        Assert.Equal([["Done:x"]], Frames(dispatcher.DispatchEach("E", "x", "Done")));
    }

    [Fact]
    public void DispatchEachSkipsAnEmptySet()
    {
        dispatcher.AddListener("E", (_, _) => calls.Add("two"));
        dispatcher.AddListener("Done", Note("done"));
        // With no no-argument listener, the two-argument one runs in the first frame; the empty
        // set costs no frame.
        Assert.Equal([["two"], ["done"]], Frames(dispatcher.DispatchEach("E", null, "Done")));
    }

    [Fact]
    public void DispatcherKeyedByNumbers()
    {
        var numbers = new EventDispatcher<int>();
        numbers.AddListener(1001, (cmd, obj) => calls.Add($"{cmd}:{obj}"));
        numbers.DispatchLate(1001, "body");
        numbers.Dispatch(1002, null);
        numbers.LocalUpdate();
        Assert.Equal(["1001:body"], calls);
    }

    [Fact]
    public void DispatchLateFromSeveralThreadsLosesNothingAndKeepsEachThreadsOrder()
    {
        const int threads = 4;
        const int perThread = 2000;
        var received = new List<(int Thread, int Index)>();
        // A plain List is enough here, because the listener runs inside LocalUpdate, which only
        // the test's own thread calls.
        dispatcher.AddListener("E", (_, obj) => received.Add(((int Thread, int Index))obj!));

        // Four senders plus the pumping thread make five participants, so sending and pumping
        // start together and overlap.
        using var start = new Barrier(threads + 1);
        var senders = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (var i = 0; i < perThread; i++)
            {
                dispatcher.DispatchLate("E", (t, i));
            }
        })).ToList();
        senders.ForEach(s => s.Start());
        start.SignalAndWait();

        var deadline = DateTime.UtcNow.AddSeconds(20);
        // The pump count and the deadline bound the loop, so a lost item ends in a failed count
        // below and not in a hang.
        for (var pump = 0; pump < 1_000_000 && received.Count < threads * perThread && DateTime.UtcNow < deadline; pump++)
        {
            dispatcher.LocalUpdate();
        }
        senders.ForEach(s => s.Join(TimeSpan.FromSeconds(5)));
        // Takes whatever was queued between the loop's last pump and the end of the senders.
        dispatcher.LocalUpdate();

        Assert.Equal(threads * perThread, received.Count);
        for (var t = 0; t < threads; t++)
        {
            // Order is checked within each sender; how the senders interleave is left open.
            Assert.Equal(Enumerable.Range(0, perThread), received.Where(r => r.Thread == t).Select(r => r.Index));
        }
    }

    // The calls each step of a routine made, one list per frame.
    private List<List<string>> Frames(IEnumerator routine)
    {
        var frames = new List<List<string>>();
        // The limit of 100 steps stops a routine that never finishes.
        for (var frame = 0; frame < 100; frame++)
        {
            calls.Clear();
            var more = routine.MoveNext();
            // The list is copied because `calls` is cleared for the next step. It is stored before
            // `more` is tested, so calls made in the final step count too.
            frames.Add([.. calls]);
            if (!more)
            {
                break;
            }
            Assert.Null(routine.Current);
        }
        return frames;
    }
}
