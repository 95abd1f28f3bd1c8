/*
 * Drives an input field on a headless host with simulated text, keys and clicks, then checks its
 * text, caret, events and drawn caret. xUnit creates a new instance for each test, so the
 * constructor supplies a fresh field and empty event logs. The helpers queue input and step
 * frames, so its effect can be asserted as soon as they return. Tests focus the field before
 * typing, and set its text, content type or limit before that.
 */
using System.Numerics;
using Kiln.Engine.Platform;
using Kiln.Engine.UI;

namespace Kiln.Engine.Tests.UI;

public class InputFieldTests : UITest
{
    private readonly InputField field;
    private readonly List<string> changes = [];
    private readonly List<string> ends = [];

    public InputFieldTests()
    {
        ControlFactory.CreateEventSystem();
        field = ControlFactory.CreateInputField("Field", NewCanvas().transform, Font, new Vector2(200, 30), "Name…");
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ends.Add);
    }

    private void Type(string text)
    {
        Host.Input.AddText(text);
        Host.Step(Frame);
    }

    /// <summary>
    /// Holds the modifier before the key goes down, so both are seen in the same frame. The second
    /// step lets the host see the release; without it, a repeated press of the same key might not
    /// register as new.
    /// </summary>
    private void Key(KeyCode key, KeyCode? held = null)
    {
        if (held is { } modifier)
        {
            Host.Input.SetKey(modifier, true);
        }
        Host.Input.SetKey(key, true);
        Host.Step(Frame);
        Host.Input.SetKey(key, false);
        if (held is { } release)
        {
            Host.Input.SetKey(release, false);
        }
        Host.Step(Frame);
    }

    /// <summary>
    /// The field is created without an offset, so the screen centre lies inside its 200 × 30
    /// rectangle.
    /// </summary>
    private void Focus() => Click(Width / 2f, Height / 2f);

    [Fact]
    public void AClickFocusesTheFieldTypedTextGoesInAtTheCaretAndKeysEditIt()
    {
        Focus();
        Assert.True(field.isFocused);

        Type("helo");
        Key(KeyCode.LeftArrow);
        Type("l");
        Key(KeyCode.End);
        Key(KeyCode.Backspace);
        Key(KeyCode.Home);
        Key(KeyCode.Delete);

        Assert.Equal("ell", field.text);
        // One entry per frame of typing, not per character: "helo" arrives in one step and is
        // reported once. The caret keys between the edits add no entry.
        Assert.Equal(["helo", "hello", "hell", "ell"], changes);
        Assert.Equal("ell", field.textComponent!.text);
        Assert.False(field.placeholder!.enabled);
    }

    [Fact]
    public void ReturnEndsTheEditAndEscapeRestoresTheTextOfTheStart()
    {
        field.text = "start";
        Focus();
        Type(" more");
        Key(KeyCode.Return);
        Assert.Equal(["start more"], ends);
        Assert.False(field.isFocused);

        Focus();
        Type("!!");
        Key(KeyCode.Escape);

        Assert.Equal("start more", field.text);
        // Escape also ends the edit, and reports the restored text rather than "start more!!".
        Assert.Equal(["start more", "start more"], ends);
    }

    [Fact]
    public void SelectAllCopyAndPasteGoThroughThePlatformClipboardAndTypingReplacesTheSelection()
    {
        Focus();
        Type("abc");
        Key(KeyCode.A, KeyCode.LeftControl);
        Key(KeyCode.C, KeyCode.LeftControl);
        // Everything is still selected after the copy, so "x" replaces "abc" and leaves the caret
        // at 1; pasting three characters then moves it to 4.
        Type("x");
        Key(KeyCode.V, KeyCode.LeftControl);

        Assert.Equal("abc", Host.Platform.Clipboard.Text);
        Assert.Equal("xabc", field.text);
        Assert.Equal(4, field.caretPosition);
    }

    /// <summary>
    /// The third value is the stored text, the fourth what the text component shows. Filtering
    /// depends on position: a minus survives at the start but not later, a second decimal point is
    /// dropped, and a name loses its doubled space.
    /// </summary>
    [Theory]
    [InlineData(ContentType.IntegerNumber, "-12a-3.4", "-1234", "-1234")]
    [InlineData(ContentType.DecimalNumber, "1.2.3x", "1.23", "1.23")]
    [InlineData(ContentType.Password, "s3cret", "s3cret", "******")]
    [InlineData(ContentType.Pin, "12ab34", "1234", "****")]
    [InlineData(ContentType.Alphanumeric, "a-b_c1", "abc1", "abc1")]
    [InlineData(ContentType.Name, "ann  lee", "Ann Lee", "Ann Lee")]
    public void TheContentTypeFiltersWhatIsTypedAndMasksPasswords(ContentType type, string typed, string expected, string shown)
    {
        field.contentType = type;
        Focus();

        Type(typed);

        Assert.Equal(expected, field.text);
        Assert.Equal(shown, field.textComponent!.text);
    }

    [Fact]
    public void TheCharacterLimitStopsTypingAndAClickElsewhereEndsTheEdit()
    {
        field.characterLimit = 3;
        Focus();
        Type("abcdef");
        Assert.Equal("abc", field.text);

        // The field covers x 100 to 300 and y 135 to 165, so (5, 5) is well outside it.
        Click(5, 5);

        Assert.False(field.isFocused);
        Assert.Equal(["abc"], ends);
    }

    [Fact]
    public void TheCaretIsDrawnWhileFocusedAtTheCaretPosition()
    {
        Focus();
        Type("ab");
        Draw();
        var caret = field.transform.GetComponentInChildren<InputFieldCaret>()!;

        var stream = Stream(caret);

        var text = field.textComponent!;
        // Index 2 is the cursor position after "ab". The generator works in pixels, so dividing by
        // pixelsPerUnit gives the units of the caret mesh.
        var end = text.cachedTextGenerator.characters[2].CursorPos.X / text.pixelsPerUnit;
        Assert.Equal(6, stream.Count);
        Assert.Equal(end, stream[0].position.X, 3);
    }
}
