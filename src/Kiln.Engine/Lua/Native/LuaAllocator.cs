using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kiln.Engine.Lua;

/// <summary>
/// The VM's allocator: counts the bytes it holds in its <see cref="LuaStateBlock"/> and refuses to grow past the
/// cap, which Lua turns into its "not enough memory" error. Memory asked for while a managed function runs is
/// never refused: the error would unwind through the managed frames.
/// </summary>
internal static unsafe partial class LuaAllocator
{
    public static delegate* unmanaged[Cdecl]<void*, void*, nuint, nuint, void*> Function => &Allocate;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void* Allocate(void* userdata, void* pointer, nuint oldSize, nuint newSize)
    {
        var block = (LuaStateBlock*)userdata;
        // Without a block, the old size names the kind of object.
        long old = pointer == null ? 0 : (long)oldSize;
        if (newSize == 0)
        {
            free(pointer);
            block->Used -= old;
            return null;
        }
        long grow = (long)newSize - old;
        if (grow > 0 && block->Limit > 0 && block->Used + grow > block->Limit && block->ManagedDepth == 0)
            return null;
        void* moved = realloc(pointer, newSize);
        if (moved != null)
            block->Used += grow;
        return moved;
    }

    [LibraryImport("libc"), SuppressGCTransition]
    private static partial void* realloc(void* pointer, nuint size);

    [LibraryImport("libc"), SuppressGCTransition]
    private static partial void free(void* pointer);
}
