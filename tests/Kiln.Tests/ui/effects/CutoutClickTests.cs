/*
 * Checks which object a click reaches when an image with a rectangular hole covers another one.
 * Both objects record their clicks in one shared list, so a single ordered comparison covers each
 * offset, and two direct hit queries then check the image alone.
 */
using System.Numerics;
using Kiln.Engine.Mathematics;
using Kiln.Engine.UI;
using Kiln.Tests.UI.Listener;
using Kiln.UI;

namespace Kiln.Tests.UI.Effects;

/// <summary>A 400 × 300 cut-out image over the pointer test's target, centred on the screen, with its default hole.</summary>
public sealed class CutoutClickTests : PointerTest
{
    /// <summary>
    /// The hole spans ±50 around the centre and the target only ±100 × ±40, so offsets meant to hit
    /// the target must lie within both.
    /// </summary>
    [Fact]
    public void AClickInTheHoleReachesWhatLiesBehindAndOneOnTheImageStaysOnIt()
    {
        var cover = ControlFactory.CreateRect("Cover", Canvas.transform, new Vector2(400, 300)).gameObject.AddComponent<CutoutImage>();
        cover.color = Color.black;
        var hits = new List<string>();
        UIListener.Get(Target).onClick = () => hits.Add("target");
        UIListener.Get(cover.gameObject).onClick = () => hits.Add("cover");

        // The hole owns its lower edges but not its upper ones: x = -50 falls through to the
        // target, while x = 50 and y = 50 stay on the cover.
        foreach (var offset in new[] { Vector2.Zero, new Vector2(50, 0), new Vector2(-50, -30), new Vector2(49, 39), new Vector2(0, 50), new Vector2(150, 100) })
        {
            Move(Centre + offset);
            Click();
        }
        Assert.Equal(["target", "cover", "target", "target", "cover", "cover"], hits);
        Assert.True(cover.IsRaycastLocationValid(Centre + new Vector2(0, 60), null));
        Assert.False(cover.IsRaycastLocationValid(Centre, null));
    }
}
