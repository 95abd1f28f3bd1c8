/*
 * Adds frame and time waits to Lua's coroutine table and drives the waiting coroutines from the
 * host's scheduler. Register runs an embedded Lua chunk that receives four native callbacks. A
 * script wait calls Wait, which schedules a polling step and anchors the coroutine in the
 * registry, and then the script yields. When the step reports completion, ResumeWaiting fetches
 * the coroutine and Resume continues it, which may lead to another wait. Resumes made by scripts
 * go through Enter and Leave instead, so that the server knows which thread is running.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Kiln.Engine.Loop;

namespace Kiln.Engine.Lua;

/// <summary>
/// The coroutine helper: <c>coroutine.start(f, ...)</c> runs f as a coroutine; inside one, <c>coroutine.step([n])</c>
/// waits n frames, <c>coroutine.wait(s)</c> s game seconds, <c>coroutine.waitreal(s)</c> s real seconds and
/// <c>coroutine.waitfor(op)</c> until an engine operation is done (an <see cref="AsyncOperation"/>, a <see cref="Routine"/>,
/// an <see cref="IRoutineWait"/> or an <see cref="ILuaWaitable"/>). Errors inside are logged with a traceback.
/// </summary>
internal static unsafe class LuaCoroutines
{
    /// <summary>
    /// These values must match the numbers that the Lua functions below pass to suspend.
    /// </summary>
    private const int Frames = 0;
    private const int GameSeconds = 1;
    private const int RealSeconds = 2;
    private const int Operation = 3;

    /// <summary>
    /// The built-in functions are captured in locals before the table is changed, so enter_resume
    /// reaches the real resume and not itself. It relies on kiln_enter being evaluated before
    /// resume, and on kiln_leave running once both are done. wrap is rebuilt on enter_resume so
    /// that wrapped coroutines are tracked too. Error level 3 points at the script line that called
    /// the wait function.
    /// </summary>
    private const string Source = """
        local kiln_resume, kiln_wait, kiln_enter, kiln_leave = ...
        local create, yield, running, resume = coroutine.create, coroutine.yield, coroutine.running, coroutine.resume
        local pack, unpack = table.pack, table.unpack
        -- The watchdog must know which coroutine runs.
        local function enter_resume(co, ...) return kiln_leave(kiln_enter(co), resume(co, ...)) end
        coroutine.resume = enter_resume
        function coroutine.wrap(f)
            local co = create(f)
            return function(...)
                local results = pack(enter_resume(co, ...))
                if results[1] then return unpack(results, 2, results.n) end
                error(results[2], 0)
            end
        end
        local function suspend(kind, value)
            local _, main = running()
            if main then error("Failed to wait 'coroutine': not inside a coroutine.", 3) end
            kiln_wait(kind, value)
            return yield()
        end
        function coroutine.start(f, ...)
            local co = create(f)
            kiln_resume(co, ...)
            return co
        end
        function coroutine.step(frames) return suspend(0, frames or 1) end
        function coroutine.wait(seconds) return suspend(1, seconds) end
        function coroutine.waitreal(seconds) return suspend(2, seconds) end
        function coroutine.waitfor(operation) return suspend(3, operation) end
        """;

    public static void Register(LuaServer server, nint L)
    {
        server.LoadChunk(L, Encoding.UTF8.GetBytes(Source), "=coroutines");
        // The push order must match the order in which the chunk unpacks its arguments: resume,
        // wait, enter, leave. The 4 in the call below counts them.
        server.PushFunction(L, LuaServer.Address(&Start));
        server.PushFunction(L, LuaServer.Address(&Wait));
        server.PushFunction(L, LuaServer.Address(&Enter));
        server.PushFunction(L, LuaServer.Address(&Leave));
        server.Call(L, 4, 0);
    }

    /// <summary>kiln_resume(co, ...): the first resume of a coroutine made by coroutine.start.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Start(nint L)
    {
        // A managed exception must not cross into native Lua code, so each callback catches
        // everything and passes it to LuaMarshal.Fail.
        try
        {
            var server = LuaServer.From(L);
            nint thread = LuaNative.lua_tothread(L, 1);
            if (thread == 0)
                throw new LuaArgumentException("argument #1 is not a coroutine");
            // Everything above the coroutine is an argument for it. coroutine.start(f, 10, 20)
            // arrives with three values on the stack, so two are moved onto the new thread, above
            // its function.
            int args = LuaNative.lua_gettop(L) - 1;
            LuaNative.lua_xmove(L, thread, args);
            Resume(server, L, thread, args);
            return 0;
        }
        catch (Exception e)
        {
            return LuaMarshal.Fail(L, e, "coroutine.start");
        }
    }

    /// <summary>kiln_enter(co): co becomes the running thread; returns the one before (as a number).</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Enter(nint L)
    {
        try
        {
            LuaNative.lua_pushinteger(L, LuaServer.From(L).SwitchRunning(LuaNative.lua_tothread(L, 1)));
            return 1;
        }
        catch (Exception e)
        {
            return LuaMarshal.Fail(L, e, "coroutine.resume");
        }
    }

    /// <summary>kiln_leave(previous, ...): restores the running thread and returns the resume's results.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Leave(nint L)
    {
        try
        {
            LuaServer.From(L).RestoreRunning((nint)LuaNative.lua_tointegerx(L, 1, null));
            // Returns all values above index 1, which holds the previous thread. With previous,
            // true and 5 on the stack, the script gets true and 5.
            return LuaNative.lua_gettop(L) - 1;
        }
        catch (Exception e)
        {
            return LuaMarshal.Fail(L, e, "coroutine.resume");
        }
    }

    /// <summary>kiln_wait(kind, value), called by the running coroutine just before it yields.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Wait(nint L)
    {
        try
        {
            var server = LuaServer.From(L);
            var scheduler = server.Scheduler
                ?? throw new InvalidOperationException("Failed to wait 'coroutine': the server has no scheduler.");
            int kind = (int)LuaMarshal.ToNumber(L, 1);
            // Built before the registry reference is taken, so an argument rejected here leaves no
            // entry behind.
            var step = kind == Operation
                ? ForOperation(LuaMarshal.ToAny(L, 2))
                : ForTime(kind, LuaMarshal.ToNumber(L, 2));
            // The registry reference keeps the coroutine from being collected while it waits, and
            // gives the step a number to find it by. L is the coroutine itself here, since it
            // calls this function directly before yielding.
            LuaNative.lua_pushthread(L);
            int reference = LuaNative.luaL_ref(L, LuaNative.RegistryIndex);
            scheduler.Schedule((delta, realDelta) =>
            {
                if (!step(delta, realDelta))
                    return false;
                ResumeWaiting(server, reference);
                return true;
            });
            return 0;
        }
        catch (Exception e)
        {
            return LuaMarshal.Fail(L, e, "coroutine.wait");
        }
    }

    /// <summary>
    /// The returned step counts down its own captured remainder. A wait of 0.5 s with deltas of 0.2
    /// leaves 0.3, 0.1 and -0.1, so it ends on the third call; a frame wait of 1 ends on the first.
    /// Zero or less also ends on the first call, not at once. The 1e-9 tolerance keeps a rounding
    /// remainder from costing another frame.
    /// </summary>
    private static Func<double, double, bool> ForTime(int kind, double amount)
    {
        double left = amount;
        return (delta, realDelta) =>
        {
            left -= kind switch
            {
                Frames => 1,
                GameSeconds => delta,
                _ => realDelta,
            };
            return left <= (kind == Frames ? 0 : 1e-9);
        };
    }

    /// <summary>
    /// The type is matched once, when the wait begins, and the returned step then polls that
    /// object's state. Null matches no case and throws.
    /// </summary>
    private static Func<double, double, bool> ForOperation(object? operation) => operation switch
    {
        AsyncOperation engine => (_, _) => engine.isDone,
        Routine routine => (_, _) => routine.isDone,
        IRoutineWait wait => (_, _) => !wait.KeepWaiting,
        ILuaWaitable waitable => (_, _) => waitable.IsDone,
        _ => throw new LuaArgumentException("argument #1 is not an operation that can be waited for"),
    };

    private static void ResumeWaiting(LuaServer server, int reference)
    {
        if (server.IsClosed)
            return;
        // Resumes from the server's own state, because the L that Wait received is the suspended
        // coroutine.
        nint L = server.State;
        LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, reference);
        nint thread = LuaNative.lua_tothread(L, -1);
        LuaNative.lua_pop(L, 1);
        // The reference anchors the coroutine while it runs: a full collection started from the main state
        // inside it (a script asking to unload unused assets) would otherwise free the running thread.
        try
        {
            // A script may have resumed the coroutine itself in the meantime, so only one that is
            // still suspended in a yield is continued.
            if (thread != 0 && LuaNative.lua_status(thread) == LuaNative.StatusYield)
                Resume(server, L, thread, 0);
        }
        finally
        {
            // Checked again because script code has run since the first check.
            if (!server.IsClosed)
                LuaNative.luaL_unref(L, LuaNative.RegistryIndex, reference);
        }
    }

    /// <summary>
    /// Runs the coroutine until it yields, returns or fails; args values must already be on its
    /// stack. BeginCall and EnterHostResume are undone in reverse order even when the resume
    /// throws, and TimedOut is read while the call is still open.
    /// </summary>
    private static void Resume(LuaServer server, nint from, nint thread, int args)
    {
        int results;
        int status;
        bool timedOut;
        var managed = server.BeginCall(thread);
        server.EnterHostResume();
        try
        {
            status = LuaNative.lua_resume(thread, from, args, &results);
        }
        finally
        {
            server.LeaveHostResume();
            timedOut = server.TimedOut;
            server.EndCall(managed);
        }
        if (status == LuaNative.StatusOk || status == LuaNative.StatusYield)
        {
            // Yielded or returned values are not used, and must leave the stack before the
            // coroutine is resumed again.
            LuaNative.lua_pop(thread, results);
            return;
        }
        string message = timedOut ? server.Limits.TimeoutMessage : LuaUtf8.Read(thread, -1) ?? "(error object is not a string)";
        // A failed resume does not unwind the coroutine's stack, so the traceback can still be
        // read, but only before settop clears it. The text is pushed onto the resuming state,
        // hence the pop from there.
        LuaNative.luaL_traceback(from, thread, null, 0);
        string traceback = LuaUtf8.Read(from, -1) ?? "";
        LuaNative.lua_pop(from, 1);
        LuaNative.lua_settop(thread, 0);
        LuaServer.Report(new LuaScriptException(message, traceback));
    }
}
