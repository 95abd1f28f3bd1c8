/*
 * Turns a reflected method without parameters into a loop that runs it n times, so reflection is
 * paid when the delegate is built and not on each call. A void method is looped directly; a method
 * with a result goes through Returning, closed over its return type at run time, which hands the
 * last value to Keep after the loop.
 */
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kiln.Bench.Paired;

/// <summary>Calls a benchmark method n times through a typed delegate, keeping its result alive without boxing.</summary>
internal static class Invoker
{
    public static Action<int> For(object instance, MethodInfo method)
    {
        if (method.ReturnType == typeof(void))
        {
            var action = (Action)Delegate.CreateDelegate(typeof(Action), instance, method);
            return n =>
            {
                for (int i = 0; i < n; i++)
                    action();
            };
        }
        var make = typeof(Invoker).GetMethod(nameof(Returning), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(method.ReturnType);
        return (Action<int>)make.Invoke(null, [instance, method])!;
    }

    private static Action<int> Returning<T>(object instance, MethodInfo method)
    {
        var function = (Func<T>)Delegate.CreateDelegate(typeof(Func<T>), instance, method);
        return n =>
        {
            // The default covers n = 0, where Keep still needs a value.
            T last = default!;
            for (int i = 0; i < n; i++)
                last = function();
            Keep(last);
        };
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Keep<T>(T value) => GC.KeepAlive(value);
}
