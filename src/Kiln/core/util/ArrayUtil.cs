namespace Kiln.Util;

public static class ArrayUtil
{
    /// <summary>Reverses the first 8 bytes in place.</summary>
    public static void Byte8Reverse(byte[] bytes) => bytes.AsSpan(0, 8).Reverse();

    /// <summary>Reverses the first 4 bytes in place.</summary>
    public static void Byte4Reverse(byte[] bytes) => bytes.AsSpan(0, 4).Reverse();

    /// <summary>Swaps the first 2 bytes.</summary>
    public static void Byte2Reverse(byte[] bytes) => bytes.AsSpan(0, 2).Reverse();

    /// <summary>Element <paramref name="index"/>; the first element for an index outside; the empty value for an empty array.</summary>
    public static T? SafeGet<T>(T[] arr, int index)
    {
        if (arr.Length == 0)
        {
            return default;
        }
        return index >= 0 && index < arr.Length ? arr[index] : arr[0];
    }

    /// <summary>Element <paramref name="index"/>, or <paramref name="def"/> when it is outside the array.</summary>
    public static T SafeGet<T>(T[] arr, int index, T def) => index >= 0 && index < arr.Length ? arr[index] : def;
}
