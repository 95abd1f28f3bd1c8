namespace Kiln.Engine.Lua;

/// <summary>A few bytes of x64 code with short forward jumps to named labels.</summary>
internal sealed class MachineCode
{
    private readonly List<byte> bytes = new();
    private readonly Dictionary<string, int> labels = new();
    private readonly List<(int At, string Label)> jumps = new();

    public void Emit(params byte[] code) => bytes.AddRange(code);

    public void Emit32(int value) => bytes.AddRange(BitConverter.GetBytes(value));

    /// <summary>mov r64, imm64 for the register whose opcode (B8 + register) is given.</summary>
    public void MoveAbsolute(byte opcode, nint value)
    {
        Emit(0x48, opcode);
        bytes.AddRange(BitConverter.GetBytes((long)value));
    }

    /// <summary>A conditional short jump (its one-byte opcode) to a label placed later.</summary>
    public void Jump(byte opcode, string label)
    {
        Emit(opcode, 0);
        jumps.Add((bytes.Count - 1, label));
    }

    public void Label(string name) => labels.Add(name, bytes.Count);

    public byte[] ToArray()
    {
        var code = bytes.ToArray();
        foreach (var (at, label) in jumps)
        {
            int distance = labels[label] - (at + 1);
            if (distance is < 0 or > sbyte.MaxValue)
                throw new InvalidOperationException($"Failed to place 'jump to {label}': it is {distance} bytes away.");
            code[at] = (byte)distance;
        }
        return code;
    }
}
