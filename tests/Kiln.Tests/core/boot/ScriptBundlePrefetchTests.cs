/*
 * Tests reading the packaged script bundle ahead of the boot. ReadAhead starts the work and waits
 * for the read; TryTake then gives the decoded files only if the boot presents equal bytes, and
 * TakeCompiled gives the bytecode that belongs to them. Each result can be taken once.
 */
using GameCore;
using Kiln.Tests.Support;
using Kiln.Util;

namespace Kiln.Tests.Core.Boot;

/// <summary>The packaged bundle read, decoded and compiled ahead, and handed to the boot only for the very same bytes.</summary>
public sealed class ScriptBundlePrefetchTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly byte[] bundle;

    public ScriptBundlePrefetchTests()
    {
        temp.Write("src/Main.lua", "function main() end");
        temp.Write("src/ui/Login.lua", "return 'login'");
        bundle = ScriptBundle.Encode(temp["src"]);
        temp.Write("game/data.uc", bundle);
        temp.Write("game/bad.uc", [1, 2, 3]);
    }

    public void Dispose()
    {
        // The prefetch keeps its state in static members, so whatever a test left behind is taken
        // here and cannot reach the next one.
        ScriptBundlePrefetch.TryTake([]);
        ScriptBundlePrefetch.TakeCompiled()?.Dispose();
        temp.Dispose();
    }

    private void ReadAhead(string file)
    {
        ScriptBundlePrefetch.Start(temp[file], workers: 2);
        // HasRead also becomes true when the file is missing or is no bundle, so the failing cases
        // do not wait for the timeout.
        Assert.True(SpinWait.SpinUntil(() => ScriptBundlePrefetch.HasRead, TimeSpan.FromMinutes(1)));
    }

    [Fact]
    public void TheSameBytesGetTheDecodedFilesAndTheirBytecodeOnce()
    {
        ReadAhead("game/data.uc");
        // The copy shows that the bytes are compared by content and not by reference.
        var files = ScriptBundlePrefetch.TryTake((byte[])bundle.Clone());
        Assert.NotNull(files);
        Assert.Equal(ScriptBundle.Decode(bundle), files);
        using var compiled = ScriptBundlePrefetch.TakeCompiled();
        Assert.NotNull(compiled);
        // Without this wait the script might not be compiled yet when it is asked for below.
        compiled.WaitForWorkers();
        Assert.True(compiled.TryTake(files["ui/Login.lua"], "@ui/Login.lua", out _));
        Assert.Null(ScriptBundlePrefetch.TakeCompiled());
        Assert.Null(ScriptBundlePrefetch.TryTake(bundle));
    }

    public static TheoryData<string, string> Unused => new()
    {
        { "other bytes", "game/data.uc" },
        { "a file that is no bundle", "game/bad.uc" },
        { "no file", "game/missing.uc" },
    };

    [Theory]
    [MemberData(nameof(Unused))]
    public void OtherwiseTheBootDecodesItself(string name, string file)
    {
        ReadAhead(file);
        var given = (byte[])bundle.Clone();
        // Flips one bit of the last byte, so the length and all other bytes still agree.
        if (name == "other bytes")
            given[^1] ^= 1;
        Assert.Null(ScriptBundlePrefetch.TryTake(given));
        // When the files are refused, their bytecode must not be handed out either.
        Assert.Null(ScriptBundlePrefetch.TakeCompiled());
    }
}
