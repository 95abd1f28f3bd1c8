/*
 * Checks how a layout group places its children in a line: an active child takes up its layout
 * element's size, or the group's own size if it has no element, and is centred in that stretch.
 * Group builds a row, a test changes it and runs a pass by calling LocalUpdate or TryUpdate
 * itself, and Positions reads the result in sibling order. No frames are stepped here, so a pass
 * has to follow the change under test. The longest test compares a group that has already laid out
 * a row with a newly added one, so stale values show as a difference.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;
using Kiln.Tests.Support;

namespace Kiln.Tests.UI.Widgets;

public sealed class TFLayoutGroupTests : FrameworkTest
{
    /// <summary>
    /// Gives the group one child per size, child i carrying an element of sizes[i]. It calls for no
    /// pass; the caller does that once the row is as it wants it.
    /// </summary>
    private static TFLayoutGroup Group(Vector3 dir, TFLayoutGroup.TFLEChildAlignment alignment, params Vector3[] sizes)
    {
        var group = new GameObject("Row").AddComponent<TFLayoutGroup>();
        group.dir = dir;
        group.childAlignment = alignment;
        foreach (var size in sizes)
        {
            var child = new GameObject("Child");
            child.transform.SetParent(group.transform, false);
            child.AddComponent<TFLayoutEnement>().size = size;
        }
        return group;
    }

    /// <summary>
    /// Reads inactive children too, and copies the values into a new array, so positions taken
    /// before a change still stand after the next pass.
    /// </summary>
    private static Vector3[] Positions(TFLayoutGroup group) =>
        [.. Enumerable.Range(0, group.transform.childCount).Select(i => group.transform.GetChild(i).localPosition)];

    /// <summary>
    /// Expected centres along the line. The sizes add up to 8: Center starts at -4, so the centres
    /// are -4 + 1 = -3, then -3 + 1 + 2 = 0, then 0 + 2 + 1 = 3, while None starts at 0 and gives
    /// 1, 4, 7. Middle does along y what Center does along x. A negative direction walks the other
    /// way from its start.
    /// </summary>
    public static TheoryData<Vector3, TFLayoutGroup.TFLEChildAlignment, float[]> Lines => new()
    {
        // Sizes 2, 4, 2 along the line.
        { Vector3.UnitX, TFLayoutGroup.TFLEChildAlignment.Center, [-3, 0, 3] },
        { Vector3.UnitX, TFLayoutGroup.TFLEChildAlignment.None, [1, 4, 7] },
        { Vector3.UnitY, TFLayoutGroup.TFLEChildAlignment.Middle, [-3, 0, 3] },
        // Downwards: starts half the column's height below the origin.
        { -Vector3.UnitY, TFLayoutGroup.TFLEChildAlignment.Middle, [-5, -8, -11] },
        { -Vector3.UnitX, TFLayoutGroup.TFLEChildAlignment.None, [-1, -4, -7] },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void ChildrenLineUpByTheirSizesFromTheAlignedStart(Vector3 dir, TFLayoutGroup.TFLEChildAlignment alignment, float[] expected)
    {
        // Sizes stay positive when the direction is negative, so only the walk is reversed.
        var sizes = new[] { 2f, 4f, 2f }.Select(s => Vector3.Abs(dir) * s).ToArray();
        var group = Group(dir, alignment, sizes);
        group.LocalUpdate();
        // Turns a signed distance into a vector on the axis: for direction (0, -1, 0) and -5 it
        // gives (0, 1, 0) * 5 * -1 = (0, -5, 0). Using the direction itself would flip the sign of
        // the expected value.
        Assert.Equal(expected.Select(e => Vector3.Abs(dir) * MathF.Abs(e) * MathF.Sign(e)), Positions(group));
    }

    [Fact]
    public void OffsetsPlainChildrenAndInactiveOnesAreTakenAsTheyShouldBe()
    {
        var group = Group(Vector3.UnitX, TFLayoutGroup.TFLEChildAlignment.Center, new Vector3(2, 0, 0), new Vector3(4, 0, 0));
        // The offset comes on top of the place in the line: it shows up below as y 1 on this child
        // alone.
        group.transform.GetChild(1).GetComponent<TFLayoutEnement>()!.offset = new Vector3(0, 1, 0);
        var plain = new GameObject("Plain").transform;
        plain.SetParent(group.transform, false);
        var hidden = new GameObject("Hidden").transform;
        hidden.SetParent(group.transform, false);
        hidden.localPosition = new Vector3(9, 9, 9);
        hidden.gameObject.SetActive(false);
        // Stands in for the size of the child without an element. The line starts at -6, so the
        // centres are -6 + 1 = -5, -5 + 1 + 2 = -2 and -2 + 2 + 3 = 3.
        group.size = new Vector3(6, 0, 0);

        // Sizes 2, 4 and the group's 6 for the plain child: 12 wide, the hidden child neither counted nor moved.
        group.gameObject.SetActive(false);
        // The row has to be laid out although the group's object is inactive, and the null call
        // after it must return without throwing.
        TFLayoutGroup.TryUpdate(group.transform);
        TFLayoutGroup.TryUpdate(null);
        Assert.Equal([new Vector3(-5, 0, 0), new Vector3(-2, 1, 0), new Vector3(3, 0, 0), new Vector3(9, 9, 9)], Positions(group));
    }

    [Fact]
    public void ElementsAddedRemovedOrMovedBetweenUpdatesAreSeen()
    {
        // None starts at 0, so the two elements are centred at 1 and 3. The plain child uses the
        // group's default size, 1 along x, and is centred at 4 + 0.5 = 4.5.
        var group = Group(Vector3.UnitX, TFLayoutGroup.TFLEChildAlignment.None, new Vector3(2, 0, 0), new Vector3(2, 0, 0));
        var plain = new GameObject("Plain").transform;
        plain.SetParent(group.transform, false);
        group.LocalUpdate();
        Assert.Equal([new Vector3(1, 0, 0), new Vector3(3, 0, 0), new Vector3(4.5f, 0, 0)], Positions(group));

        plain.gameObject.AddComponent<TFLayoutEnement>().size = new Vector3(4, 0, 0);
        // Destroyed at once, so that the very next pass runs without it. The sizes are then 1, 2
        // and 4, which puts the centres at 0.5, 1 + 1 = 2 and 3 + 2 = 5.
        EngineObject.DestroyImmediate(group.transform.GetChild(0).GetComponent<TFLayoutEnement>()!);
        group.LocalUpdate();
        // The first child now takes the group's size 1, the plain one its new element's 4.
        Assert.Equal([new Vector3(0.5f, 0, 0), new Vector3(2, 0, 0), new Vector3(5, 0, 0)], Positions(group));

        // The plain child, now 4 long, comes first, so its centre is 4 / 2 = 2 whatever follows
        // it.
        group.transform.GetChild(2).SetSiblingIndex(0);
        group.LocalUpdate();
        Assert.Equal(new Vector3(2, 0, 0), plain.localPosition);
    }

    // A row of elements of uneven sizes and offsets, a plain child, a text, and an inactive child, laid out once;
    // then one change, and the next pass must give what a group that never saw the row gives.
    public static TheoryData<string> Changes => new()
    {
        "nothing", "element size", "element offset", "same element size again", "text", "text font size",
        "group size", "direction", "alignment", "deactivate", "activate", "add plain", "add element", "destroy child",
        "take child away", "reorder", "add element to plain child", "destroy element", "moved by a script",
        "element added while the group is inactive", "text mesh destroyed",
    };

    /// <summary>
    /// The row is laid out once before the change, so anything a group keeps between passes is
    /// already filled. A new case needs its name in Changes and a branch in the switch, which
    /// throws on an unknown name; if it moves nothing, it also belongs in the condition at the end.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void AfterAnyChangeAPassGivesWhatAFreshGroupGives(string change)
    {
        // The cases address children by index: 0 to 2 are these elements, 3 is the plain child, 4
        // the text label and 5 the inactive child.
        var group = Group(Vector3.UnitX, TFLayoutGroup.TFLEChildAlignment.Center, new Vector3(1.3f, 0, 0), new Vector3(2.7f, 0.4f, 0), new Vector3(0.9f, 0, 0));
        group.size = new Vector3(1.1f, 0, 0);
        var row = group.transform;
        var element = row.GetChild(1).GetComponent<TFLayoutEnement>()!;
        element.offset = new Vector3(0, 0.6f, 0);
        var plain = new GameObject("Plain").transform;
        plain.SetParent(row, false);
        var label = new GameObject("Label");
        label.transform.SetParent(row, false);
        var text = label.AddComponent<TextMesh>();
        text.font = Font.CreateDynamicFontFromOSFont("DejaVu Sans", 20);
        text.text = "Lv 3";
        label.AddComponent<TFLayoutEnementText>();
        var hidden = new GameObject("Hidden").transform;
        hidden.SetParent(row, false);
        hidden.gameObject.AddComponent<TFLayoutEnement>().size = new Vector3(5, 0, 0);
        hidden.gameObject.SetActive(false);
        group.LocalUpdate();
        var before = Positions(group);

        switch (change)
        {
            case "nothing": break;
            case "element size": element.size = new Vector3(3.1f, 0.4f, 0); break;
            case "element offset": element.offset = new Vector3(0.2f, -1, 0); break;
            case "same element size again": element.size = element.size; break;
            case "text": text.text = "Level 30"; break;
            case "text font size": text.fontSize = 40; break;
            case "group size": group.size = new Vector3(2.3f, 0, 0); break;
            case "direction": group.dir = new Vector3(1.5f, 0.5f, 0); break;
            case "alignment": group.childAlignment = TFLayoutGroup.TFLEChildAlignment.None; break;
            case "deactivate": row.GetChild(0).gameObject.SetActive(false); break;
            case "activate": hidden.gameObject.SetActive(true); break;
            case "add plain": new GameObject("New").transform.SetParent(row, false); break;
            case "add element":
                var added = new GameObject("New");
                added.transform.SetParent(row, false);
                added.AddComponent<TFLayoutEnement>().size = new Vector3(0.7f, 0, 0);
                break;
            case "destroy child": EngineObject.DestroyImmediate(row.GetChild(0).gameObject); break;
            case "take child away": row.GetChild(0).SetParent(null, false); break;
            case "reorder": row.GetChild(0).SetAsLastSibling(); break;
            case "add element to plain child": plain.gameObject.AddComponent<TFLayoutEnement>().size = new Vector3(4.2f, 0, 0); break;
            case "destroy element": EngineObject.DestroyImmediate(element); break;
            // Overwrites a position without touching the layout's inputs. The pass has to put the
            // child back, which is why this case counts as unchanged at the end.
            case "moved by a script": row.GetChild(2).localPosition = new Vector3(7, 7, 7); break;
            case "element added while the group is inactive":
                // Not awake on an inactive object, yet the group lays it out.
                group.gameObject.SetActive(false);
                plain.gameObject.AddComponent<TFLayoutEnement>().size = new Vector3(4.2f, 0, 0);
                break;
            case "text mesh destroyed": EngineObject.DestroyImmediate(text); break;
            default: throw new ArgumentOutOfRangeException(nameof(change));
        }
        group.LocalUpdate();
        var cached = Positions(group);

        // A second group on the same object has no earlier pass over this row, so it serves as the
        // reference. The three settings are copied because a case may have changed them.
        var fresh = group.gameObject.AddComponent<TFLayoutGroup>();
        fresh.size = group.size;
        fresh.dir = group.dir;
        fresh.childAlignment = group.childAlignment;
        // Knocks the children out of place, so the fresh group has to write their positions and
        // can't match by leaving them alone. The filter uses the child's own flag, so it still
        // picks them when the group's object is inactive. Inactive children keep their place,
        // since a pass does not move them.
        foreach (var child in Enumerable.Range(0, row.childCount).Select(row.GetChild).Where(c => c.gameObject.activeSelf))
        {
            child.localPosition = new Vector3(-9, -9, -9);
        }
        fresh.LocalUpdate();
        Assert.Equal(Positions(fresh), cached);
        // The changes that alter the layout moved something, so that a pass keeping old values would show.
        var same = change is "nothing" or "same element size again" or "moved by a script";
        // Whole sequences are compared, so a different number of children, as after "destroy
        // child", also counts as a change.
        Assert.Equal(same, before.SequenceEqual(cached));
    }

    [Fact]
    public void ATextElementMeasuresItsRenderedTextInItsOwnSpace()
    {
        var label = new GameObject("Label");
        // The scale must not enter the size: the element has to return the text's own bounds, not
        // bounds stretched by 2 and 3.
        label.transform.localScale = new Vector3(2, 3, 1);
        var text = label.AddComponent<TextMesh>();
        text.font = Font.CreateDynamicFontFromOSFont("DejaVu Sans", 20);
        text.text = "Level 12";
        var element = label.AddComponent<TFLayoutEnementText>();
        var bounds = text.textBounds.size;
        // Without this check two zero sizes would match, and the test would pass with no text
        // measured.
        Assert.True(bounds.X > 1 && bounds.Y > 0.5f, $"no text measured: {bounds}");
        var size = element.GetSize();
        Assert.Equal(bounds.X, size.X, 4);
        Assert.Equal(bounds.Y, size.Y, 4);
        Assert.Equal(Vector3.Zero, element.GetOffset());
        // With no TextMesh beside it, the element reports a size of zero.
        Assert.Equal(Vector3.Zero, new GameObject("Empty").AddComponent<TFLayoutEnementText>().GetSize());
    }
}
