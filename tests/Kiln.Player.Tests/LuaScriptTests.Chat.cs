/*
 * Plays the sample game and clicks the link in its chat line with simulated mouse input. A
 * callback at the end of each frame waits until the line has been laid out, notes its text and
 * emoji, then works through the click one step a frame. The script's answer is read from the log
 * after the run.
 */
using GameCore;
using Kiln.Engine.Loop;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;

namespace Kiln.Player.Tests;

public sealed partial class LuaScriptTests
{
    [Fact]
    public void TheDemosChatLineShowsItsEmojiAndAClickOnItsLinkReachesTheScript()
    {
        const string link = "[the old kiln]";
        var step = 0;
        string? shown = null;
        bool? emoji = null;
        Action click = () =>
        {
            var line = GameObject.Find(BootScene.BootObjectName + "/Canvas/Chat/Line")?.GetComponent<EText>();
            // Four vertices make one character, so this waits for a line of more than one.
            // Returning here uses up no step of the click.
            if (line is null || line.cachedTextGenerator.vertexCount <= 4)
                return;
            shown ??= line.text;
            emoji ??= line.transform.Find("00")?.GetComponent<Kiln.Engine.UI.Image>()?.enabled;
            // The middle of the link's fourth character, pressed and released over three frames.
            var first = line.sourceText.IndexOf(link, StringComparison.Ordinal) + 3;
            var verts = line.cachedTextGenerator.verts;
            // Each character of the source text has four vertices, and the first and third are
            // opposite corners, so their average is its middle: character 30 uses vertices 120 and
            // 122. Dividing by pixelsPerUnit turns that into the line's local units.
            var centre = (verts[first * 4].position + verts[(first * 4) + 2].position) / 2f / line.pixelsPerUnit;
            var screen = line.transform.TransformPoint(centre);
            // The step moves on each frame, and from the fourth on nothing more is sent, so the
            // link is clicked once.
            switch (step++)
            {
                case 0:
                    TestInput.SetMousePosition(screen.X, screen.Y);
                    break;
                case 1:
                    TestInput.SetMouseButton(0, true);
                    break;
                case 2:
                    TestInput.SetMouseButton(0, false);
                    break;
            }
        };
        RunGame("samples/demo", 150, () => FrameLoop.EndOfFrame.Add(click));

        Assert.Contains(lines, l => l.Message == "demo: chat line shown");
        Assert.Equal("Aria\u00A0///\u00A0says:\u00A0meet\u00A0me\u00A0at\u00A0[the\u00A0old\u00A0kiln]\u00A0tonight!", shown);
        Assert.True(emoji);
        Assert.Contains(lines, l => l.Message == "demo: chat link clicked\t0\tkiln");
        Assert.DoesNotContain(lines, l => l.Type is LogType.Error or LogType.Exception);
    }
}
