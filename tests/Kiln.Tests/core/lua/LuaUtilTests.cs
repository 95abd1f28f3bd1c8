/*
 * Checks the conversions between bytes, byte strings and hex text, and from Lua tables to string
 * dictionaries.
 */
using Kiln.Engine.Lua;
using Kiln.Lua;

namespace Kiln.Tests.Core.Lua;

public class LuaUtilTests : ScriptHostTest
{
    /// <summary>
    /// Each half of a byte becomes the character '0' plus its value. 0x1A gives '1' and, for ten,
    /// ':', while 0xB2 gives ';' and '2'.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { }, "", "")]
    [InlineData(new byte[] { 0x00, 0xFF }, "00??", "00FF")]
    [InlineData(new byte[] { 0x1A, 0xB2, 0x9C }, "1:;29<", "1AB29C")]
    public void ByteStringsUseTwoCharactersFromZeroToQuestionMarkPerByte(byte[] bytes, string byteString, string hex)
    {
        Assert.Equal(byteString, LuaUtil.BytesToByteString(bytes));
        Assert.Equal(bytes, LuaUtil.ByteStringToBytes(byteString));
        Assert.Equal(hex, LuaUtil.ByteStringToHexString(byteString));
    }

    [Fact]
    public void TableToDictTurnsKeysAndValuesIntoText()
    {
        Start(("Main.lua", "t = { name = 'ann', [3] = 4.5, flag = true, [2.5] = 10 }"));
        var dict = LuaUtil.TableToDict((LuaTable)Global("t")!);
        // Whole numbers get no decimal part, so the key 3 becomes "3".
        Assert.Equal(new Dictionary<string, string> { ["name"] = "ann", ["3"] = "4.5", ["flag"] = "true", ["2.5"] = "10" }, dict);
    }

    [Fact]
    public void TwoKeysWithTheSameTextAreAnError()
    {
        // Lua keeps 1 and '1' apart, but both become "1", and neither may silently replace the
        // other.
        Start(("Main.lua", "t = { [1] = 'number', ['1'] = 'string' }"));
        var error = Assert.Throws<ArgumentException>(() => LuaUtil.TableToDict((LuaTable)Global("t")!));
        Assert.Contains("'1'", error.Message);
    }
}
