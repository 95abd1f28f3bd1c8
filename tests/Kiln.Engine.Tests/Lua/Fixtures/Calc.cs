/*
 * Gives the binding tests a class, seen by Lua as Test.Calc, with constructors, properties, a
 * field, overloads, callbacks, byte arrays and tables. Shared, Listener, Mapper, Counter and
 * LastTable are static and outlive the server of a single test, while Total and the other instance
 * members belong to one object.
 */
using System.Numerics;
using Kiln.Engine.Lua;

namespace Kiln.Engine.Tests.Lua.Fixtures;

[LuaClass("Test.Calc", Creatable = true)]
public class Calc
{
    private string written = "";

    public Calc()
    {
    }

    public Calc(double start)
    {
        Total = start;
    }

    public static Calc Shared { get; } = new();

    public static Action<double>? Listener { get; set; }

    public static Func<double, double>? Mapper { get; set; }

    public static int Counter;

    public double Total { get; set; }

    public int Fixed { get; } = 3;

    /// <summary>
    /// Has no getter; ReadWritten returns the stored text.
    /// </summary>
    public string Written { set => written = value; }

    public TestMode Mode { get; set; }

    public Vector3 Position { get; set; }

    public Action? OnDone { get; set; }

    public static double Add(double a, double b) => a + b;

    /// <summary>A parameter named like a Lua keyword.</summary>
    public static int Span(int start, int end) => end - start;

    /// <summary>
    /// Each Pick overload returns its own label, so the result shows which one the binding chose.
    /// </summary>
    public static string Pick(double value) => "number";

    public static string Pick(string value) => "string";

    public static string Pick(bool value) => "boolean";

    public static string Pick(double a, double b) => "two numbers";

    public static string Pick(Calc value) => "calc";

    public static string Pick(Vector3 value) => "vector";

    /// <summary>
    /// Returns its argument unchanged: when 2.9 comes back as 2, the conversion from the Lua number
    /// did it.
    /// </summary>
    public static int Truncate(int value) => value;

    public static int Optional(int a, int b = 10) => a + b;

    public static Calc Same(Calc value) => value;

    public static void Throw(string message) => throw new InvalidOperationException(message);

    /// <summary>
    /// Calls Listener before Mapper, and gives NaN when no Mapper is set.
    /// </summary>
    public static double Raise(double value)
    {
        Listener?.Invoke(value);
        return Mapper?.Invoke(value) ?? double.NaN;
    }

    /// <summary>
    /// A length of 3 gives 1, 2, 3, and zero gives an empty array.
    /// </summary>
    public static byte[] MakeBytes(int length) => Enumerable.Range(1, length).Select(i => (byte)i).ToArray();

    public static int SumBytes(byte[] bytes) => bytes.Sum(b => b);

    public static LuaTable? LastTable { get; set; }

    public static void KeepTable(LuaTable table) => LastTable = table;

    public double AddTo(double amount) => Total += amount;

    public string ReadWritten() => written;

    public void Fire() => OnDone?.Invoke();
}
