using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kiln.Engine.Lua;

/// <summary>
/// Arms the watchdog's count hook only once a call is over time: a count hook that stays set sends every Lua
/// instruction through the VM's hook path and halves the speed of pure Lua code. A poll sees a call outlive the limit and
/// sends a signal to the thread running the call; its native handler calls <c>lua_sethook</c> on the Lua thread
/// that runs, as the Lua interpreter does on an interrupt (Lua's loops look for a hook set that way). Linux x64
/// only; elsewhere the hook stays set.
/// </summary>
internal static unsafe partial class LuaWatchdogSignal
{
    private const int SignalNumber = 12; // SIGUSR2
    private const int RestartFlag = 0x10000000; // SA_RESTART
    private const int PollMilliseconds = 100;

    private static readonly Lock Gate = new();
    private static readonly Lock PollGate = new();
    private static readonly nint* ArmCell = (nint*)NativeMemory.AllocZeroed((nuint)sizeof(nint));
    private static bool probed;
    private static bool available;
    private static Timer? poll;

    [ThreadStatic]
    private static nuint currentThread;

    /// <summary>Whether a signal arms the hook; installs the handler and starts the poll on first use.</summary>
    public static bool Available
    {
        get
        {
            lock (Gate)
            {
                if (!probed)
                {
                    probed = true;
                    available = OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == Architecture.X64 && Install();
                    if (available)
                        poll = new Timer(_ => Poll(), null, PollMilliseconds, PollMilliseconds);
                }
                return available;
            }
        }
    }

    /// <summary>The thread to signal when the block's call runs over time.</summary>
    public static nuint CurrentThread()
    {
        nuint thread = currentThread;
        if (thread == 0)
            currentThread = thread = pthread_self();
        return thread;
    }

    private static bool Install()
    {
        var old = stackalloc byte[SignalAction.Size];
        if (sigaction(SignalNumber, null, old) != 0 || ((SignalAction*)old)->Handler != 0)
            return false; // someone else owns the signal
        var action = new SignalAction { Handler = CreateHandler(), Flags = RestartFlag };
        return sigaction(SignalNumber, (byte*)&action, null) == 0;
    }

    private static nint CreateHandler()
    {
        var code = new MachineCode();
        code.MoveAbsolute(0xB8, (nint)ArmCell);                       // mov rax, cell
        code.Emit(0x48, 0x8B, 0x08);                                  // mov rcx, [rax] (the block to arm)
        code.Emit(0x48, 0x85, 0xC9);                                  // test rcx, rcx
        code.Jump(0x74, "done");                                      // jz done
        code.Emit(0x48, 0xC7, 0x00, 0, 0, 0, 0);                      // mov qword [rax], 0 (taken)
        code.Emit(0x48, 0x8B, 0x79, LuaStateBlock.RunningOffset);     // mov rdi, [rcx+running]
        code.Emit(0x48, 0x85, 0xFF);                                  // test rdi, rdi
        code.Jump(0x74, "done");                                      // jz done (no call runs)
        code.Emit(0x48, 0x8B, 0x71, LuaStateBlock.HookOffset);        // mov rsi, [rcx+hook]
        code.Emit(0xBA); code.Emit32(LuaNative.MaskCount);            // mov edx, count mask
        code.Emit(0xB9); code.Emit32(1);                              // mov ecx, 1 (next instruction)
        code.MoveAbsolute(0xB8, NativeLibrary.GetExport(
            NativeLibrary.Load("lua54", typeof(LuaWatchdogSignal).Assembly, null), "lua_sethook")); // mov rax, lua_sethook
        code.Emit(0xFF, 0xE0);                                        // jmp rax
        code.Label("done");
        code.Emit(0xC3);                                              // ret
        return ExecutableMemory.Write(code.ToArray());
    }

    private static void Poll()
    {
        if (!PollGate.TryEnter())
            return;
        try
        {
            long now = LuaServer.WatchdogClock();
            foreach (nint address in LuaServer.WatchedBlockAddresses())
            {
                // A call is timed from the first poll that sees it; it is over time when a later poll still sees it.
                var block = (LuaStateBlock*)address;
                long serial = Volatile.Read(ref block->Serial);
                if ((serial & 1) == 0)
                    continue;
                if (serial != block->SeenSerial)
                {
                    block->SeenSerial = serial;
                    block->SeenSince = now;
                }
                else if (now - block->SeenSince >= block->Timeout)
                {
                    Volatile.Write(ref block->ExpiredSerial, serial);
                    Arm(block);
                }
            }
        }
        finally
        {
            PollGate.Exit();
        }
    }

    /// <summary>Signals the block's thread and waits (briefly) until its handler took the block.</summary>
    private static void Arm(LuaStateBlock* block)
    {
        Volatile.Write(ref *ArmCell, (nint)block);
        if (pthread_kill(Volatile.Read(ref block->Thread), SignalNumber) != 0)
        {
            Volatile.Write(ref *ArmCell, 0);
            return;
        }
        var spin = new SpinWait();
        long giveUp = Stopwatch.GetTimestamp() + Stopwatch.Frequency;
        while (Volatile.Read(ref *ArmCell) != 0 && Stopwatch.GetTimestamp() < giveUp)
            spin.SpinOnce();
        Interlocked.CompareExchange(ref *ArmCell, 0, (nint)block);
    }

    /// <summary>glibc's struct sigaction on x64.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct SignalAction
    {
        public const int Size = 152;
        public nint Handler;
        public fixed byte Mask[128];
        public int Flags;
        public nint Restorer;
    }

    [LibraryImport("libc")]
    private static partial int sigaction(int signal, byte* action, byte* old);

    [LibraryImport("libc"), SuppressGCTransition]
    private static partial nuint pthread_self();

    [LibraryImport("libc")]
    private static partial int pthread_kill(nuint thread, int signal);
}
