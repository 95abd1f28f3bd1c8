using System.Runtime.InteropServices;
using Kiln.Engine.Lua;

namespace Kiln.Engine.Tests.Lua;

/// <summary>The allocator the VM uses (native code on x64) and the managed one keep the same accounts and cap.</summary>
public unsafe class LuaAllocatorTests
{
    public static TheoryData<bool> Allocators => new() { false, true };

    [Theory]
    [MemberData(nameof(Allocators))]
    public void CountsTheBytesItHoldsAndRefusesToGrowPastTheCapUnlessManagedCodeRuns(bool managed)
    {
        var allocate = managed ? LuaAllocator.Managed : LuaAllocator.Function;
        var block = (LuaStateBlock*)NativeMemory.AllocZeroed((nuint)sizeof(LuaStateBlock));
        try
        {
            block->Limit = 1000;
            // A new object: the pointer is null and the old size names its kind, which is not counted.
            var p = (byte*)allocate(block, null, 7, 600);
            Assert.True(p != null);
            Assert.Equal(600, block->Used);
            p[599] = 1;

            Assert.True(allocate(block, p, 600, 1200) == null);
            Assert.Equal(600, block->Used);

            block->ManagedDepth = 1;
            var grown = (byte*)allocate(block, p, 600, 1200);
            Assert.True(grown != null);
            Assert.Equal(1, grown[599]);
            Assert.Equal(1200, block->Used);
            block->ManagedDepth = 0;

            // Shrinking is never refused, even above the cap.
            var shrunk = (byte*)allocate(block, grown, 1200, 100);
            Assert.True(shrunk != null);
            Assert.Equal(100, block->Used);

            Assert.True(allocate(block, shrunk, 100, 0) == null);
            Assert.Equal(0, block->Used);

            block->Limit = 0;
            var uncapped = allocate(block, null, 0, 1 << 20);
            Assert.True(uncapped != null);
            Assert.Equal(1 << 20, block->Used);
            Assert.True(allocate(block, uncapped, 1 << 20, 0) == null);
            Assert.Equal(0, block->Used);
        }
        finally
        {
            NativeMemory.Free(block);
        }
    }
}
