/*
 * Pairs C# operator method names with their Lua metamethods and with the C# expressions that carry
 * them out.
 */
namespace Kiln.SourceGen;

/// <summary>C# operators that have a Lua metamethod.</summary>
internal static class LuaOperators
{
    /// <summary>
    /// Null means the operator is not bound. Inequality and the greater-than pair need no entry,
    /// since Lua derives them from __eq, __lt and __le.
    /// </summary>
    public static string? Metamethod(string name) => name switch
    {
        "op_Addition" => "__add",
        "op_Subtraction" => "__sub",
        "op_Multiply" => "__mul",
        "op_Division" => "__div",
        "op_Modulus" => "__mod",
        "op_UnaryNegation" => "__unm",
        "op_Equality" => "__eq",
        "op_LessThan" => "__lt",
        "op_LessThanOrEqual" => "__le",
        _ => null,
    };

    /// <summary>
    /// The last arm also catches unlisted names, so pass only names that Metamethod accepts.
    /// Negation ignores b.
    /// </summary>
    public static string Expression(string name, string a, string b) => name switch
    {
        "op_Addition" => $"{a} + {b}",
        "op_Subtraction" => $"{a} - {b}",
        "op_Multiply" => $"{a} * {b}",
        "op_Division" => $"{a} / {b}",
        "op_Modulus" => $"{a} % {b}",
        "op_UnaryNegation" => $"-{a}",
        "op_Equality" => $"{a} == {b}",
        "op_LessThan" => $"{a} < {b}",
        _ => $"{a} <= {b}",
    };
}
