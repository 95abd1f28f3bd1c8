/*
 * Checks the shared schema from outside: command names give fixed numbers, bodies keep the
 * declared field order, and a truncated body raises ProtocolException.
 */
namespace DemoServer.Tests;

public class DemoSchemaTests
{
    [Theory]
    [InlineData("ECHO", 1)]
    [InlineData("LOGIN", 1001)]
    [InlineData("LOGIN_OK", 1002)]
    [InlineData("BURST_PACKET", 9002)]
    public void CommandNumbersComeFromTheGamesDeclaration(string name, int number) =>
        Assert.Equal(number, DemoSchema.Shared.Command(name));

    [Fact]
    public void BodiesAreReadAndWrittenInTheDeclaredFieldOrder()
    {
        var chat = DemoSchema.Shared.Read(DemoCommand.Chat, new BodyWriter().String("hi").ToArray());
        // The entries come as text, id, name while the expected bytes run id, name, text, so a
        // writer that followed the dictionary's order would fail.
        var message = DemoSchema.Shared.Write(DemoCommand.ChatMessage, new Dictionary<string, object> { ["text"] = "t", ["id"] = 7, ["name"] = "ann" });

        Assert.Equal("hi", chat["text"]);
        Assert.Equal(new BodyWriter().Int32(7).String("ann").String("t").ToArray(), message);
    }

    [Fact]
    public void ABodyShorterThanItsLayoutIsAProtocolError() =>
        Assert.Throws<ProtocolException>(() => DemoSchema.Shared.Read(DemoCommand.Move, new BodyWriter().Float32(1).ToArray()));
}
