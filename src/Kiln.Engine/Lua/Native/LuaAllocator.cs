using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kiln.Engine.Lua;

/// <summary>
/// The VM's allocator: counts the bytes it holds in its <see cref="LuaStateBlock"/> and refuses to grow past the
/// cap, which Lua turns into its "not enough memory" error. Memory asked for while a managed function runs is
/// never refused: the error would unwind through the managed frames. On x64 Linux the same
/// function is native code, since the VM calls it for every object it makes and frees, and a call into managed
/// code costs more than the accounting.
/// </summary>
internal static unsafe partial class LuaAllocator
{
    private static readonly nint Native = RuntimeInformation.ProcessArchitecture == Architecture.X64 && OperatingSystem.IsLinux()
        ? CreateNative()
        : 0;

    public static delegate* unmanaged[Cdecl]<void*, void*, nuint, nuint, void*> Function =>
        Native != 0 ? (delegate* unmanaged[Cdecl]<void*, void*, nuint, nuint, void*>)Native : Managed;

    /// <summary>The managed allocator, used where there is no native one.</summary>
    internal static delegate* unmanaged[Cdecl]<void*, void*, nuint, nuint, void*> Managed => &Allocate;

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

    // Arguments: rdi the block, rsi the pointer, rdx the old size, rcx the new size.
    private static nint CreateNative()
    {
        nint libc = NativeLibrary.Load("libc.so.6");
        var code = new MachineCode();
        code.Emit(0x45, 0x31, 0xC0);                 // xor r8d, r8d
        code.Emit(0x48, 0x85, 0xF6);                 // test rsi, rsi
        code.Emit(0x4C, 0x0F, 0x45, 0xC2);           // cmovnz r8, rdx (old: the old size of a block, else 0)
        code.Emit(0x48, 0x85, 0xC9);                 // test rcx, rcx
        code.Jump(0x74, "free");                     // jz free
        code.Emit(0x49, 0x89, 0xC9);                 // mov r9, rcx
        code.Emit(0x4D, 0x29, 0xC1);                 // sub r9, r8 (grow)
        code.Jump(0x7E, "allocate");                 // jle allocate (not growing)
        code.Emit(0x48, 0x8B, 0x47, 0x08);           // mov rax, [rdi+8] (limit)
        code.Emit(0x48, 0x85, 0xC0);                 // test rax, rax
        code.Jump(0x7E, "allocate");                 // jle allocate (no cap)
        code.Emit(0x4C, 0x8B, 0x17);                 // mov r10, [rdi] (used)
        code.Emit(0x4D, 0x01, 0xCA);                 // add r10, r9
        code.Emit(0x49, 0x39, 0xC2);                 // cmp r10, rax
        code.Jump(0x7E, "allocate");                 // jle allocate (within the cap)
        code.Emit(0x48, 0x83, 0x7F, LuaStateBlock.ManagedDepthOffset, 0x00); // cmp qword [rdi+depth], 0
        code.Jump(0x75, "allocate");                 // jne allocate (a managed function runs)
        code.Emit(0x31, 0xC0);                       // xor eax, eax (refused)
        code.Emit(0xC3);                             // ret
        code.Label("allocate");
        code.Emit(0x53);                             // push rbx
        code.Emit(0x41, 0x54);                       // push r12
        code.Emit(0x50);                             // push rax (keeps rsp aligned)
        code.Emit(0x48, 0x89, 0xFB);                 // mov rbx, rdi
        code.Emit(0x4D, 0x89, 0xCC);                 // mov r12, r9
        code.Emit(0x48, 0x89, 0xF7);                 // mov rdi, rsi
        code.Emit(0x48, 0x89, 0xCE);                 // mov rsi, rcx
        code.MoveAbsolute(0xB8, NativeLibrary.GetExport(libc, "realloc")); // mov rax, realloc
        code.Emit(0xFF, 0xD0);                       // call rax
        code.Emit(0x48, 0x85, 0xC0);                 // test rax, rax
        code.Jump(0x74, "done");                     // jz done (failed: nothing counted)
        code.Emit(0x4C, 0x01, 0x23);                 // add [rbx], r12 (used += grow)
        code.Label("done");
        code.Emit(0x59);                             // pop rcx
        code.Emit(0x41, 0x5C);                       // pop r12
        code.Emit(0x5B);                             // pop rbx
        code.Emit(0xC3);                             // ret
        code.Label("free");
        code.Emit(0x4C, 0x29, 0x07);                 // sub [rdi], r8 (used -= old)
        code.Emit(0x50);                             // push rax (keeps rsp aligned)
        code.Emit(0x48, 0x89, 0xF7);                 // mov rdi, rsi
        code.MoveAbsolute(0xB8, NativeLibrary.GetExport(libc, "free")); // mov rax, free
        code.Emit(0xFF, 0xD0);                       // call rax
        code.Emit(0x59);                             // pop rcx
        code.Emit(0x31, 0xC0);                       // xor eax, eax (a freed block is null)
        code.Emit(0xC3);                             // ret
        return ExecutableMemory.Write(code.ToArray());
    }

    [LibraryImport("libc"), SuppressGCTransition]
    private static partial void* realloc(void* pointer, nuint size);

    [LibraryImport("libc"), SuppressGCTransition]
    private static partial void free(void* pointer);
}
