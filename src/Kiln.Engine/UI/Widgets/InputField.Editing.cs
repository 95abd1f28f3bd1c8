/*
 * Handles the keyboard, the text changes and the caret geometry of an input field. ProcessKeys
 * turns key presses into caret moves, Insert and Remove, and both of these set the caret and end
 * in Apply, which stores the text, updates the label and notifies listeners. The selection is the
 * range between caretIndex and anchorPosition, in either order. CharacterAt and PopulateCaret
 * translate between text indexes and positions, using the layout of the text view's generator
 * after rebuilding it.
 */
using System.Numerics;
using Kiln.Engine.Loop;
using Kiln.Engine.Platform;

namespace Kiln.Engine.UI;

public partial class InputField
{
    private void ProcessKeys()
    {
        var control = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl)
            || Input.GetKey(KeyCode.LeftCommand) || Input.GetKey(KeyCode.RightCommand);
        var shift = IsShiftHeld();
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            // Escape puts back the text held in original and ends editing; returning here keeps
            // other keys of the same frame from changing it again.
            SetText(original, true);
            DeactivateInputField();
            return;
        }
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            if (lineType == LineType.MultiLineNewline)
            {
                Insert("\n");
            }
            else
            {
                DeactivateInputField();
                return;
            }
        }
        if (control)
        {
            if (Input.GetKeyDown(KeyCode.A))
            {
                anchorPosition = 0;
                caretIndex = value.Length;
                CaretMoved();
            }
            // Masked fields refuse copy and cut, since the clipboard would receive the real text
            // instead of the asterisks.
            if (Input.GetKeyDown(KeyCode.C) && !IsMasked())
            {
                CopySelection();
            }
            if (Input.GetKeyDown(KeyCode.X) && !IsMasked())
            {
                CopySelection();
                // Does nothing in a read-only field, so cut acts as copy there.
                DeleteSelection();
            }
            if (Input.GetKeyDown(KeyCode.V) && Clipboard() is { } clipboard)
            {
                Insert(clipboard.Text);
            }
        }
        if (Input.GetKeyDown(KeyCode.Backspace))
        {
            // A selection is deleted as a whole, and only without one does the key remove a single
            // character. The readOnly test is still needed because DeleteSelection also returns
            // false for a read-only field.
            if (!DeleteSelection() && caretIndex > 0 && !readOnly)
            {
                Remove(caretIndex - 1, 1);
            }
        }
        if (Input.GetKeyDown(KeyCode.Delete))
        {
            if (!DeleteSelection() && caretIndex < value.Length && !readOnly)
            {
                Remove(caretIndex, 1);
            }
        }
        if (Input.GetKeyDown(KeyCode.LeftArrow))
        {
            // Without shift an arrow collapses the selection to its edge: with 2 to 5 selected,
            // left goes to 2 and right to 5. With shift only the caret end moves.
            MoveCaret(HasSelection() && !shift ? Math.Min(caretIndex, anchorPosition) : caretIndex - 1, shift);
        }
        if (Input.GetKeyDown(KeyCode.RightArrow))
        {
            MoveCaret(HasSelection() && !shift ? Math.Max(caretIndex, anchorPosition) : caretIndex + 1, shift);
        }
        if (Input.GetKeyDown(KeyCode.Home))
        {
            MoveCaret(0, shift);
        }
        if (Input.GetKeyDown(KeyCode.End))
        {
            MoveCaret(value.Length, shift);
        }
        var typed = Input.inputString;
        // Characters that arrive while a shortcut modifier is held are dropped, so Ctrl+A does not
        // also type a letter.
        if (typed.Length > 0 && !control)
        {
            Insert(typed);
        }
    }

    private bool IsMasked() => contentType is ContentType.Password or ContentType.Pin;

    /// <summary>
    /// The anchor is the fixed end of the selection and the caret the moving end; when they are
    /// equal nothing is selected.
    /// </summary>
    private bool HasSelection() => caretIndex != anchorPosition;

    /// <summary>
    /// Null when there is no current world; copy and paste then do nothing.
    /// </summary>
    private static Platform.IClipboard? Clipboard() => EngineWorld.Current?.Platform.Clipboard;

    private void CopySelection()
    {
        if (HasSelection() && Clipboard() is { } clipboard)
        {
            clipboard.Text = selectedText;
        }
    }

    private void MoveCaret(int position, bool extend)
    {
        caretIndex = Math.Clamp(position, 0, value.Length);
        if (!extend)
        {
            anchorPosition = caretIndex;
        }
        CaretMoved();
    }

    /// <summary>
    /// Returns true only when text was removed, which tells the delete keys whether their work is
    /// done.
    /// </summary>
    private bool DeleteSelection()
    {
        if (!HasSelection() || readOnly)
        {
            return false;
        }
        var start = Math.Min(caretIndex, anchorPosition);
        Remove(start, Math.Abs(caretIndex - anchorPosition));
        return true;
    }

    private void Remove(int start, int count)
    {
        var next = value.Remove(start, count);
        // Set before Apply, so listeners of onValueChanged already find the caret at its new
        // place.
        caretIndex = anchorPosition = start;
        Apply(next);
    }

    /// <summary>Inserts typed or pasted text at the caret, replacing the selection, character by character through validation.</summary>
    private void Insert(string input)
    {
        if (readOnly || input.Length == 0)
        {
            return;
        }
        // This is a full edit of its own, so replacing a selection can raise onValueChanged twice,
        // first for the removal and then for the new text. The text and caret are read only after
        // it.
        DeleteSelection();
        var next = value;
        var position = caretIndex;
        foreach (var c in input)
        {
            // Dropping '\r' turns a pasted "\r\n" into a single line feed in a multi-line field;
            // in a single-line field both vanish.
            if (c == '\r' || (c == '\n' && !multiLine) || (c < ' ' && c != '\n' && c != '\t'))
            {
                continue;
            }
            // A limit of 0 or less means no limit. Once it is reached the rest of the input is cut
            // off: with a limit of 5, pasting "xyz" after "abc" gives "abcxy".
            if (characterLimit > 0 && next.Length >= characterLimit)
            {
                break;
            }
            // A custom validator replaces the content type rules entirely. Either one sees the
            // text with the characters accepted so far and may return a different character from
            // the one typed.
            var accepted = onValidateInput is { } validate ? validate(next, position, c) : Validate(next, position, c);
            if (accepted == '\0')
            {
                continue;
            }
            next = next.Insert(position, accepted.ToString());
            position++;
        }
        caretIndex = anchorPosition = position;
        Apply(next);
    }

    private void Apply(string next)
    {
        // Input that was rejected entirely leaves the text equal, so listeners are not called, but
        // the caret is still refreshed.
        if (next != value)
        {
            value = next;
            UpdateLabel();
            onValueChanged.Invoke(value);
        }
        CaretMoved();
    }

    /// <summary>The character accepted at <paramref name="position"/> of <paramref name="text"/> for the content type, or '\0'.</summary>
    private char Validate(string text, int position, char c)
    {
        switch (contentType)
        {
            case ContentType.IntegerNumber:
                // A minus is accepted only at the very start and only once, so typing it before
                // "12" gives "-12" while typing it after is refused.
                return char.IsAsciiDigit(c) || (c == '-' && position == 0 && !text.Contains('-')) ? c : '\0';
            case ContentType.DecimalNumber:
                if (char.IsAsciiDigit(c) || (c == '-' && position == 0 && !text.Contains('-')))
                {
                    return c;
                }
                return c == '.' && !text.Contains('.') ? c : '\0';
            case ContentType.Pin:
                return char.IsAsciiDigit(c) ? c : '\0';
            case ContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(c) ? c : '\0';
            case ContentType.Name:
                if (char.IsLetter(c))
                {
                    // Only a space starts a new word, so "mary ann" becomes "Mary Ann" but
                    // "o'neil" becomes "O'neil".
                    var wordStart = position == 0 || text[position - 1] == ' ';
                    return wordStart ? char.ToUpperInvariant(c) : char.ToLowerInvariant(c);
                }
                // A space or apostrophe may neither come first nor follow a space, which rules out
                // double spaces.
                return (c == ' ' || c == '\'') && position > 0 && text[position - 1] != ' ' ? c : '\0';
            case ContentType.EmailAddress:
                if (char.IsAsciiLetterOrDigit(c) || "!#$%&'*+-/=?^_`{|}~.".Contains(c))
                {
                    return c;
                }
                return c == '@' && !text.Contains('@') ? c : '\0';
            default:
                return c;
        }
    }

    /// <summary>The caret position nearest to a screen point, from the text's character positions.</summary>
    private int CharacterAt(Vector2 screenPoint, ICanvasCamera? camera)
    {
        if (textView is null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(textView.rectTransform, screenPoint, camera, out var local))
        {
            return value.Length;
        }
        // Brings the generator up to date with the current text before its positions are read.
        textView.Rebuild();
        var generator = textView.cachedTextGenerator;
        var scale = textView.pixelsPerUnit;
        // The generator works in pixels, so the local point is scaled up to match.
        var point = local * scale;
        var characters = generator.characters;
        var lines = generator.lines;
        if (characters.Count == 0 || lines.Count == 0)
        {
            return 0;
        }
        // A point below all lines falls to the last one. Since y points up and lines run
        // downwards, the first line whose bottom lies under the point is the match, and a point
        // above the text picks the first line.
        var line = lines.Count - 1;
        for (var i = 0; i < lines.Count; i++)
        {
            if (point.Y > lines[i].TopY - lines[i].Height)
            {
                line = i;
                break;
            }
        }
        var start = lines[line].StartCharIdx;
        // On any line but the last, the end is the index of its last character, so a click far to
        // the right stays on that line. In "ab\ncd" a click beyond "ab" gives 2, before the line
        // feed, and not 3. The last line ends at the extra end-of-text entry.
        var end = line + 1 < lines.Count ? lines[line + 1].StartCharIdx - 1 : characters.Count - 1;
        for (var i = start; i < end; i++)
        {
            var info = characters[i];
            // The middle of the character decides: one at x 10 with a width of 8 puts the caret
            // before it for points left of 14, and after it otherwise.
            if (point.X < info.CursorPos.X + (info.CharWidth / 2f))
            {
                return Math.Min(i, value.Length);
            }
        }
        return Math.Min(Math.Max(end, start), value.Length);
    }

    /// <summary>Draws the selection (or, when blinking on, the caret) in the text's space.</summary>
    internal void PopulateCaret(VertexHelper vertexHelper)
    {
        if (!focused || textView is null)
        {
            return;
        }
        textView.Rebuild();
        var generator = textView.cachedTextGenerator;
        var characters = generator.characters;
        var lines = generator.lines;
        if (characters.Count == 0)
        {
            return;
        }
        // Converts generator pixels back to the units of the text's rectangle.
        var unitsPerPixel = 1f / textView.pixelsPerUnit;
        var lineHeight = lines.Count > 0 ? lines[0].Height : textView.fontSize;
        if (HasSelection())
        {
            var from = Math.Min(caretIndex, anchorPosition);
            // The last entry is the end-of-text position and not a character, so it bounds the
            // loop; truncated characters have no entry to draw.
            var to = Math.Min(Math.Max(caretIndex, anchorPosition), characters.Count - 1);
            // One rectangle per character lets a selection run over several lines without working
            // out where each line ends.
            for (var i = from; i < to; i++)
            {
                var info = characters[i];
                var top = info.CursorPos.Y;
                InputFieldCaret.AddRect(vertexHelper, info.CursorPos.X * unitsPerPixel, (top - lineHeight) * unitsPerPixel,
                    (info.CursorPos.X + info.CharWidth) * unitsPerPixel, top * unitsPerPixel, selectionColor);
            }
            return;
        }
        if (!BlinkOn())
        {
            return;
        }
        // A caret at the end of the text uses the extra last entry, as does one inside truncated
        // lines.
        var at = characters[Math.Min(caretIndex, characters.Count - 1)];
        var x = at.CursorPos.X * unitsPerPixel;
        // The caret width is added after the conversion, so it is in rectangle units and not in
        // generator pixels.
        InputFieldCaret.AddRect(vertexHelper, x, (at.CursorPos.Y - lineHeight) * unitsPerPixel, x + caretWidth, at.CursorPos.Y * unitsPerPixel, caretColor);
    }
}
