/*
 * Throws random and damaged bodies at LuaProto.Decode to show that bad input ends only in a normal
 * return or one of two exception types. The constructor declares one command per field type plus a
 * nested one, and encodes a valid sample of the latter for the mutation test to damage. Every body
 * goes through one helper, which also checks the Lua stack height and the memory allocated.
 */
using FsCheck;
using FsCheck.Xunit;

namespace Kiln.Tests.Net.Proto;

public sealed class LuaProtoFuzzTests : IDisposable
{
    private const int Types = 19;
    private const int Nested = 100;
    private readonly ProtoVm vm = new();
    private readonly byte[] sample;

    public LuaProtoFuzzTests()
    {
        // Command t holds one field of type t; sub-fields of arrays and structs mix fixed and counted types.
        vm.Run("""
            decl = {}
            for t = 1, 19 do decl[t] = { { 'v', t, { { 'a', 5 }, { 's', 10 }, { 'n', 15 } } } } end
            decl[100] = { { 'x', 13, { { 'id', 19 }, { 'in', 13, { { 'f', 17 }, { 'b', 11 } } }, { 'st', 14, { { 'sa', 18 } } } } }, { 'tail', 12 } }
            """);
        vm.Declare("decl");
        // Lua reserves the word in, so that key needs the bracket form. The second element has
        // empty arrays so that zero counts are mutated too.
        sample = vm.Encode(Nested, """
            { x = { { id = 300, ['in'] = { { f = { 1.5, 2.5 }, b = Kiln.Bytes.New(3) } }, st = { sa = { 'a', 'bc' } } },
                    { id = 1, ['in'] = {}, st = { sa = {} } } },
              tail = Kiln.Bytes.New(9) }
            """);
    }

    [Property(MaxTest = 3000)]
    public bool RandomBodiesOfEveryFieldTypeFailOnlyWithTheDocumentedErrors(byte[] body, PositiveInt type) =>
        DecodesOrFailsAsDocumented(1 + ((type.Get - 1) % Types), body);

    [Property(MaxTest = 2000)]
    public bool MutatedBodiesFailOnlyWithTheDocumentedErrors(int[] flips, NonNegativeInt cut)
    {
        var body = (byte[])sample.Clone();
        foreach (var flip in flips.Take(4))
        {
            // The cast to uint keeps the index from going negative, and the forced lowest bit
            // makes every flip change its byte, even a flip of 0.
            body[(int)((uint)flip % body.Length)] ^= (byte)(flip | 1);
        }

        // The extra 1 lets the cut range from an empty body to the whole one.
        return DecodesOrFailsAsDocumented(Nested, body[..(cut.Get % (body.Length + 1))]);
    }

    /// <summary>
    /// Without this check a sample that failed early would leave the mutation test covering little
    /// of the schema.
    /// </summary>
    [Fact]
    public void TheIntactSampleDecodesWithoutAnError() => Assert.True(DecodesOrFailsAsDocumented(Nested, sample, mustDecode: true));

    private bool DecodesOrFailsAsDocumented(int cmd, byte[] body, bool mustDecode = false)
    {
        using var table = vm.Server.NewTable();
        var top = vm.Top;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            vm.Proto.Decode(cmd, vm.Server, table, body);
        }
        catch (Exception failure) when (!mustDecode && failure is EndOfStreamException or InvalidDataException)
        {
        }

        // Beside the blocks it reads, a decode allocates a stream and a few strings for its errors.
        var grew = GC.GetAllocatedBytesForCurrentThread() - allocated;
        // A body of 100 bytes may cost at most 200 + 16384 bytes. A few bytes that claim a block
        // of a megabyte would break this limit if the block were allocated before checking what is
        // left.
        return vm.Top == top && grew < (2L * body.Length) + 16384;
    }

    public void Dispose() => vm.Dispose();
}
