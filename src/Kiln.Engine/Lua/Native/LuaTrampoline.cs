using System.Runtime.InteropServices;

namespace Kiln.Engine.Lua;

/// <summary>
/// Raises Lua errors on behalf of managed functions, which must never unwind through managed frames.
/// Every managed function is pushed as a C closure whose first upvalue is its address. On x64 a tiny native
/// thunk calls it and, when it returns <see cref="ErrorResult"/>, tail-calls <c>lua_error</c> with the message
/// the function left on the stack. Elsewhere a Lua closure does the same check.
/// </summary>
internal static unsafe class LuaTrampoline
{
    /// <summary>What a managed function returns, with the error value pushed, to raise an error.</summary>
    public const int ErrorResult = -1;

    private static readonly Lock Gate = new();
    private static nint thunk;
    private static bool probed;

    /// <summary>The native thunk, or zero where this architecture has none.</summary>
    public static nint NativeThunk
    {
        get
        {
            lock (Gate)
            {
                if (!probed)
                {
                    probed = true;
                    thunk = CreateThunk();
                }
                return thunk;
            }
        }
    }

    private static nint CreateThunk()
    {
        if (RuntimeInformation.ProcessArchitecture != Architecture.X64 || OperatingSystem.IsWindows())
            return 0;
        var library = NativeLibrary.Load("lua54", typeof(KeraLua.Lua).Assembly, null);
        nint toUserdata = NativeLibrary.GetExport(library, "lua_touserdata");
        nint raise = NativeLibrary.GetExport(library, "lua_error");
        int upvalue = LuaNative.UpvalueIndex(1);

        var code = new List<byte>();
        code.Add(0x53);                                  // push rbx
        code.AddRange([0x48, 0x89, 0xFB]);               // mov rbx, rdi
        code.Add(0xBE);                                  // mov esi, upvalue index 1
        code.AddRange(BitConverter.GetBytes(upvalue));
        code.AddRange([0x48, 0xB8]);                     // mov rax, lua_touserdata
        code.AddRange(BitConverter.GetBytes((long)toUserdata));
        code.AddRange([0xFF, 0xD0]);                     // call rax
        code.AddRange([0x48, 0x89, 0xDF]);               // mov rdi, rbx
        code.AddRange([0xFF, 0xD0]);                     // call rax (the managed function)
        code.AddRange([0x85, 0xC0]);                     // test eax, eax
        code.AddRange([0x78, 0x02]);                     // js raise
        code.Add(0x5B);                                  // pop rbx
        code.Add(0xC3);                                  // ret
        code.AddRange([0x48, 0x89, 0xDF]);               // raise: mov rdi, rbx
        code.Add(0x5B);                                  // pop rbx
        code.AddRange([0x48, 0xB8]);                     // mov rax, lua_error
        code.AddRange(BitConverter.GetBytes((long)raise));
        code.AddRange([0xFF, 0xE0]);                     // jmp rax
        return ExecutableMemory.Write(code.ToArray());
    }
}
