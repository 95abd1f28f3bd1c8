/*
 * Checks AudioClip without any decoder: the shape that Create reports or refuses, and how SetData
 * and GetData treat the clip as a ring of frames. Offsets count frames, while the arrays hold
 * interleaved samples.
 */
using Kiln.Engine.Assets;

namespace Kiln.Engine.Tests.Assets;

public class AudioClipTests
{
    [Fact]
    public void CreateDescribesTheClip()
    {
        var clip = AudioClip.Create("voice", 16000, 2, 8000, stream: true);

        // The length is 16000 frames / 8000 Hz = 2 seconds; the two channels do not double it.
        Assert.Equal(("voice", 16000, 2, 8000, 2f, true), (clip.Name, clip.Samples, clip.Channels, clip.Frequency, clip.Length, clip.IsStreamed));
    }

    [Theory]
    [InlineData(-1, 1, 8000)]
    [InlineData(10, 0, 8000)]
    [InlineData(10, 1, 0)]
    public void CreateRefusesImpossibleShapes(int frames, int channels, int frequency)
    {
        var error = Assert.ThrowsAny<ArgumentException>(() => AudioClip.Create("bad", frames, channels, frequency));

        Assert.StartsWith("Failed to create audio clip 'bad': ", error.Message);
    }

    [Fact]
    public void ReadsAndWritesStartAtAFrameAndWrapAroundTheEnd()
    {
        var clip = AudioClip.Create("ring", 3, 2, 1000);
        clip.SetData([1f, 1f, 2f, 2f, 3f, 3f], 0);

        // From frame 2, the 9s fill the last frame and the 8s wrap to frame 0. The ring is then 8,
        // 2, 9 by frame, and reading from frame 1 gives 2, 9, 8.
        clip.SetData([9f, 9f, 8f, 8f], 2);
        var read = new float[6];
        clip.GetData(read, 1);

        Assert.Equal([2f, 2f, 9f, 9f, 8f, 8f], read);
    }

    [Fact]
    public void ASourceLongerThanTheClipLeavesItsLastLap()
    {
        var clip = AudioClip.Create("ring", 2, 1, 1000);

        clip.SetData([1f, 2f, 3f, 4f, 5f], 0);
        var read = new float[2];
        clip.GetData(read, 0);

        // Frame 0 takes 1, 3 and 5; frame 1 takes 2 and 4.
        Assert.Equal([5f, 4f], read);
    }

    [Fact]
    public void AnEmptyClipHasNoData()
    {
        var clip = AudioClip.Create("empty", 0, 1, 8000);

        // With no frames there is nothing to wrap around, so both calls report false instead of
        // throwing.
        Assert.False(clip.GetData(new float[4], 0));
        Assert.False(clip.SetData(new float[4], 0));
        Assert.Equal(0f, clip.Length);
    }
}
