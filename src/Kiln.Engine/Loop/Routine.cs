using System.Collections;
using Kiln.Engine.Objects;

namespace Kiln.Engine.Loop;

/// <summary>
/// A routine started by a script component: an iterator that the frame loop resumes after each yielded wait.
/// It ends when the iterator ends, when it is stopped, or when its owner is destroyed or deactivated.
/// </summary>
public sealed class Routine
{
    private IEnumerator?[] stack = new IEnumerator?[4];
    private int depth;

    internal Routine(ScriptBehaviour owner, IEnumerator body)
    {
        this.owner = owner;
        stack[0] = body;
        depth = 1;
    }

    public ScriptBehaviour owner { get; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool isDone { get; private set; }

    internal WaitKind Kind { get; set; }

    internal double ResumeAt { get; set; }

    internal object? WaitTarget { get; set; }

    internal int YieldFrame { get; set; }

    internal int YieldPass { get; set; }

    internal IEnumerator Top => stack[depth - 1]!;

    internal void Push(IEnumerator nested)
    {
        if (depth == stack.Length)
        {
            Array.Resize(ref stack, depth * 2);
        }
        stack[depth++] = nested;
    }

    /// <summary>Drops the finished iterator on top; false when none is left.</summary>
    internal bool Pop()
    {
        stack[--depth] = null;
        return depth > 0;
    }

    internal void Finish()
    {
        if (isDone)
        {
            return;
        }
        isDone = true;
        Array.Clear(stack);
        depth = 0;
        WaitTarget = null;
        owner.ForgetRoutine(this);
    }

    internal enum WaitKind
    {
        NextFrame,
        GameTime,
        RealTime,
        EndOfFrame,
        Operation,
        Routine,
        Custom,
    }
}
