/*
 * Checks curve evaluation with a segment hint, an index passed by reference that the caller keeps
 * between samples. The hint may only affect how the segment is found, not the value, so the tests
 * feed it carried, stale and out-of-range indices and compare with the known line or with an
 * evaluation that has no hint.
 */
using Kiln.Engine.Assets;

namespace Kiln.Engine.Tests.Assets;

public sealed class AnimationCurveTests
{
    /// <summary>Keys at 0, 0.1, ..., 1 on the line value = time (tangents 1), so every sample equals its time.</summary>
    private static AnimationCurve Line()
    {
        var keys = new Keyframe[11];
        for (var i = 0; i < keys.Length; i++)
        {
            keys[i] = new Keyframe(i * 0.1f, i * 0.1f, 1f, 1f);
        }
        return new AnimationCurve(keys);
    }

    // Times as a player samples them: forward across loops, backwards, jumps, outside the keys.
    public static TheoryData<string, float[]> Walks => new()
    {
        { "forward over three loops", Enumerable.Range(0, 180).Select(i => i / 60f % 1f).ToArray() },
        { "backwards", Enumerable.Range(0, 60).Select(i => 1f - (i / 60f)).ToArray() },
        { "jumps", [0.95f, 0.05f, 0.55f, 0.5f, 0.45f, 0.99f, 0.01f, 0.3f] },
        { "outside the keys", [0.75f, -1f, 0.75f, 2f, 0.15f] },
    };

    /// <summary>
    /// One hint is carried through the whole walk, so each sample starts from where the last one
    /// ended. Times outside the keys give the end values: -1 gives 0 and 2 gives 1. The returned
    /// hint must stay a valid index into the 11 keys.
    /// </summary>
    [Theory]
    [MemberData(nameof(Walks))]
    public void A_carried_segment_hint_samples_the_curve_at_each_time(string walk, float[] times)
    {
        var curve = Line();
        var segment = 0;
        foreach (var time in times)
        {
            var expected = Math.Clamp(time, 0f, 1f);
            Assert.True(Math.Abs(curve.Evaluate(time, ref segment) - expected) < 1e-5f, $"{walk}: at {time}");
            Assert.InRange(segment, 0, 10);
        }
    }

    [Theory]
    [InlineData(-7)]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(int.MaxValue)]
    public void Any_hint_gives_the_value_of_a_fresh_search(int hint)
    {
        var curve = Line();
        foreach (var time in new[] { 0.05f, 0.1f, 0.42f, 0.9f, 0.97f })
        {
            // The call writes to the hint, so it is set again for each time to test the given
            // value.
            var segment = hint;
            // Exact equality holds because both calls must compute the same segment in the same
            // way.
            Assert.Equal(curve.Evaluate(time), curve.Evaluate(time, ref segment));
        }
    }

    [Fact]
    public void A_hint_from_before_keys_were_added_or_a_step_in_the_keys_still_finds_the_right_segment()
    {
        // A step at 1: the time of the step itself belongs to the segment that ends there.
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 0f), new Keyframe(1f, 5f), new Keyframe(2f, 5f));
        var segment = 3;
        Assert.Equal(0f, curve.Evaluate(1f, ref segment));
        // The result is the index of the first key at time 1, not of the second one with value 5.
        Assert.Equal(1, segment);
        Assert.Equal(5f, curve.Evaluate(1.5f, ref segment));

        var line = Line();
        segment = 10;
        Assert.True(Math.Abs(line.Evaluate(0.95f, ref segment) - 0.95f) < 1e-5f);
        // The new key moves the later ones up by one, so the carried hint now points one key too
        // low for 0.95.
        line.AddKey(new Keyframe(0.05f, 3f));
        Assert.Equal(line.Evaluate(0.95f), line.Evaluate(0.95f, ref segment));
        Assert.Equal(3f, line.Evaluate(0.05f, ref segment));
    }
}
