/*
 * Pure functions with no shared state; the swaps reverse the bytes whatever the machine's own
 * order, so swapping twice gives back the input.
 */
using System.Buffers.Binary;

namespace Kiln.Util;

/// <summary>Byte-order swaps, clamps and bit tests on integers.</summary>
public static class IntUtil
{
    public static short SwapInt16(short v) => BinaryPrimitives.ReverseEndianness(v);

    public static ushort SwapUInt16(ushort v) => BinaryPrimitives.ReverseEndianness(v);

    public static int SwapInt32(int v) => BinaryPrimitives.ReverseEndianness(v);

    public static uint SwapUInt32(uint v) => BinaryPrimitives.ReverseEndianness(v);

    public static long SwapInt64(long v) => BinaryPrimitives.ReverseEndianness(v);

    public static ulong SwapUInt64(ulong v) => BinaryPrimitives.ReverseEndianness(v);

    public static uint Max(uint a, uint b) => a > b ? a : b;

    public static int Max(int a, int b) => a > b ? a : b;

    /// <summary>
    /// A NaN on either side makes the comparison false, so b is returned.
    /// </summary>
    public static float Max(float a, float b) => a > b ? a : b;

    public static uint Min(uint a, uint b) => a < b ? a : b;

    public static int Min(int a, int b) => a < b ? a : b;

    public static float Min(float a, float b) => a < b ? a : b;

    /// <summary>
    /// The lower bound is tested first, so with min above max a value below min still gives min. A
    /// NaN passes through unchanged.
    /// </summary>
    public static float Range(float val, float min, float max)
    {
        if (val < min)
        {
            return min;
        }

        return val > max ? max : val;
    }

    public static int Range(int val, int min, int max)
    {
        if (val < min)
        {
            return min;
        }

        return val > max ? max : val;
    }

    public static uint UInt(int val) => val > 0 ? (uint)val : 0u;

    /// <summary>
    /// The bit index wraps modulo 32, so bit 33 addresses bit 1. For example, setting bit 1 of 5
    /// gives 7, and clearing it again gives 5.
    /// </summary>
    public static int BitSet(int val, int bit, bool b)
    {
        var mask = 1 << (bit & 31);
        return b ? val | mask : val & ~mask;
    }

    public static bool BitGet(int val, int bit) => (val & (1 << (bit & 31))) != 0;

    /// <summary>
    /// A negative index returns def before the array is touched.
    /// </summary>
    public static int SafeGet(int[] ints, int i, int def) => i >= 0 && i < ints.Length ? ints[i] : def;
}
