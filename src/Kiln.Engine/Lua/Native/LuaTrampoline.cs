using System.Runtime.InteropServices;

namespace Kiln.Engine.Lua;

/// <summary>
/// Raises Lua errors on behalf of managed functions, which must never unwind through managed frames.
/// Every managed function is pushed as a C closure whose first upvalue is its index in
/// <see cref="LuaFunctionTable"/>, as a light userdata (which scripts cannot make, and which no string or number
/// converts to). On x64 a tiny native thunk looks the index up (an index that names no
/// function raises an error instead of calling), calls the function and, when it returns
/// <see cref="ErrorResult"/>, tail-calls <c>lua_error</c> with the message the function left on the stack. While
/// the function runs, the state's <see cref="LuaStateBlock.ManagedDepth"/> is raised, so that the allocator does not
/// refuse memory to managed code (a refusal there would unwind through managed frames).
/// Elsewhere a Lua closure does the same check. A second thunk does the same for a hook.
/// </summary>
internal static unsafe class LuaTrampoline
{
    /// <summary>What a managed function returns, with the error value pushed, to raise an error.</summary>
    public const int ErrorResult = -1;

    private const string UnknownFunction = "Failed to call 'function': it is not a registered function.";

    private static readonly Lock Gate = new();
    private static nint thunk;
    private static bool probed;
    private static readonly Dictionary<nint, nint> HookThunks = new();

    private static bool Supported => RuntimeInformation.ProcessArchitecture == Architecture.X64 && !OperatingSystem.IsWindows();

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
                    thunk = Supported ? CreateThunk() : 0;
                }
                return thunk;
            }
        }
    }

    /// <summary>
    /// A native hook that calls <paramref name="hook"/> and raises the error it pushed when it returns non-zero;
    /// zero where this architecture has no native thunk.
    /// </summary>
    public static nint HookThunk(delegate* unmanaged[Cdecl]<nint, nint, int> hook)
    {
        if (!Supported)
            return 0;
        lock (Gate)
        {
            if (!HookThunks.TryGetValue((nint)hook, out nint native))
            {
                native = CreateHookThunk((nint)hook);
                HookThunks[(nint)hook] = native;
            }
            return native;
        }
    }

    /// <summary>A zero-terminated copy of the text that lives as long as the process.</summary>
    private static nint PinnedText(string text)
    {
        byte[] bytes = LuaUtf8.Zero(text);
        var copy = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(copy, bytes.Length));
        return (nint)copy;
    }

    private static nint Export(string name) =>
        NativeLibrary.GetExport(NativeLibrary.Load("lua54", typeof(LuaTrampoline).Assembly, null), name);

    private static nint CreateThunk()
    {
        var code = new MachineCode();
        code.Emit(0x53);                                          // push rbx (keeps rsp aligned)
        code.Emit(0x48, 0x89, 0xFB);                              // mov rbx, rdi
        code.Emit(0xBE); code.Emit32(LuaNative.UpvalueIndex(1));  // mov esi, upvalue index 1
        code.MoveAbsolute(0xB8, Export("lua_touserdata"));        // mov rax, lua_touserdata
        code.Emit(0xFF, 0xD0);                                    // call rax (the index; 0 for other values)
        code.MoveAbsolute(0xB9, LuaFunctionTable.Cell);           // mov rcx, cell
        code.Emit(0x48, 0x3B, 0x41, 0x08);                        // cmp rax, [rcx+8]
        code.Jump(0x73, "bad");                                   // jae bad (outside the table)
        code.Emit(0x48, 0x8B, 0x09);                              // mov rcx, [rcx]
        code.Emit(0x48, 0x8B, 0x04, 0xC1);                        // mov rax, [rcx+rax*8]
        code.Emit(0x48, 0x85, 0xC0);                              // test rax, rax
        code.Jump(0x74, "bad");                                   // je bad (entry 0)
        code.Emit(0x48, 0x8B, 0x53, 0xF8);                        // mov rdx, [rbx-8] (the state's block)
        code.Emit(0x48, 0xFF, 0x42, LuaStateBlock.ManagedDepthOffset); // inc qword [rdx+depth]
        code.Emit(0x48, 0x89, 0xDF);                              // mov rdi, rbx
        code.Emit(0xFF, 0xD0);                                    // call rax (the managed function)
        code.Emit(0x48, 0x8B, 0x53, 0xF8);                        // mov rdx, [rbx-8]
        code.Emit(0x48, 0xFF, 0x4A, LuaStateBlock.ManagedDepthOffset); // dec qword [rdx+depth]
        code.Emit(0x85, 0xC0);                                    // test eax, eax
        code.Jump(0x78, "raise");                                 // js raise
        code.Emit(0x5B);                                          // pop rbx
        code.Emit(0xC3);                                          // ret
        code.Label("bad");
        code.Emit(0x48, 0x89, 0xDF);                              // mov rdi, rbx
        code.MoveAbsolute(0xBE, PinnedText(UnknownFunction));     // mov rsi, message
        code.MoveAbsolute(0xB8, Export("lua_pushstring"));        // mov rax, lua_pushstring
        code.Emit(0xFF, 0xD0);                                    // call rax
        code.Label("raise");
        code.Emit(0x48, 0x89, 0xDF);                              // mov rdi, rbx
        code.Emit(0x5B);                                          // pop rbx
        code.MoveAbsolute(0xB8, Export("lua_error"));             // mov rax, lua_error
        code.Emit(0xFF, 0xE0);                                    // jmp rax
        return ExecutableMemory.Write(code.ToArray());
    }

    private static nint CreateHookThunk(nint hook)
    {
        var code = new MachineCode();
        code.Emit(0x53);                                          // push rbx
        code.Emit(0x48, 0x89, 0xFB);                              // mov rbx, rdi
        code.MoveAbsolute(0xB8, hook);                            // mov rax, hook
        code.Emit(0xFF, 0xD0);                                    // call rax (L and ar pass through)
        code.Emit(0x85, 0xC0);                                    // test eax, eax
        code.Jump(0x75, "raise");                                 // jne raise
        code.Emit(0x5B);                                          // pop rbx
        code.Emit(0xC3);                                          // ret
        code.Label("raise");
        code.Emit(0x48, 0x89, 0xDF);                              // mov rdi, rbx
        code.Emit(0x5B);                                          // pop rbx
        code.MoveAbsolute(0xB8, Export("lua_error"));             // mov rax, lua_error
        code.Emit(0xFF, 0xE0);                                    // jmp rax
        return ExecutableMemory.Write(code.ToArray());
    }
}
