using System.Runtime.InteropServices;

namespace Kiln.Engine.Lua;

/// <summary>
/// The managed C functions pushed to Lua, by index. A closure carries its index, never an address, so a changed
/// upvalue can only name a registered function or none. Native code reads the table through <see cref="Cell"/>:
/// the entries' address, then their count. Entries only grow; an outgrown array stays alive, since a thunk on
/// another server's thread may still read it.
/// </summary>
internal static unsafe class LuaFunctionTable
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<nint, long> Indices = new();
    private static readonly nint* CellPointer = Allocate();

    /// <summary>Two words: the address of the entries, then their count (entry 0 is always zero).</summary>
    public static nint Cell => (nint)CellPointer;

    /// <summary>The index of a function, registering it on first use.</summary>
    public static long IndexOf(nint function)
    {
        lock (Gate)
        {
            if (Indices.TryGetValue(function, out long index))
                return index;
            var entries = (nint*)CellPointer[0];
            long count = CellPointer[1];
            long capacity = (long)CellPointer[2];
            if (count == capacity)
            {
                var grown = (nint*)NativeMemory.AllocZeroed((nuint)(capacity * 2), (nuint)sizeof(nint));
                new ReadOnlySpan<nint>(entries, (int)count).CopyTo(new Span<nint>(grown, (int)count));
                entries = grown;
                CellPointer[2] = (nint)(capacity * 2);
                Volatile.Write(ref CellPointer[0], (nint)grown);
            }
            entries[count] = function;
            Volatile.Write(ref CellPointer[1], (nint)(count + 1));
            Indices[function] = count;
            return count;
        }
    }

    private static nint* Allocate()
    {
        const int capacity = 1024;
        var cell = (nint*)NativeMemory.AllocZeroed(3, (nuint)sizeof(nint));
        cell[0] = (nint)NativeMemory.AllocZeroed(capacity, (nuint)sizeof(nint));
        cell[1] = 1;
        cell[2] = capacity;
        return cell;
    }
}
