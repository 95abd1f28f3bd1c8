namespace Kiln.UI;

/// <summary>
/// The depth slots 1 to 100 of the 3D image views: a new view takes the lowest free slot. With all taken, the
/// counter goes on as a plain counter would: the slot after the last one handed out (101 after 100, and then 2,
/// as the counter wraps to 1 after handing out 101), shared with the view already there.
/// </summary>
internal static class DepthSlots
{
    public const int Count = 100;

    private static readonly int[] Users = new int[Count + 1];

    /// <summary>The slot handed out last (0 before the first).</summary>
    public static int Last { get; private set; }

    /// <summary>Takes a slot; false when all were taken and the slot is shared.</summary>
    public static bool Take(out int slot)
    {
        for (var i = 1; i <= Count; i++)
        {
            if (Users[i] == 0)
            {
                Users[i] = 1;
                slot = Last = i;
                return true;
            }
        }
        slot = Last + 1;
        Last = slot > Count ? 1 : slot;
        if (slot <= Count)
        {
            Users[slot]++;
        }
        return false;
    }

    public static void Release(int slot)
    {
        if (slot is >= 1 and <= Count && Users[slot] > 0)
        {
            Users[slot]--;
        }
    }

    /// <summary>Frees every slot (a new world).</summary>
    public static void Reset()
    {
        Array.Clear(Users);
        Last = 0;
    }
}
