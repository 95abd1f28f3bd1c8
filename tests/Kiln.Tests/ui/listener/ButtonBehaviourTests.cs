using System.Numerics;
using Kiln.Audio;
using Kiln.Engine.Assets;
using Kiln.Engine.Audio;
using Kiln.Engine.Objects;

namespace Kiln.Tests.UI.Listener;

public sealed class ButtonBehaviourTests : PointerTest
{
    [Fact]
    public void APressShrinksTheButtonAndReleaseOrDisablingRestoresIt()
    {
        Target.transform.localScale = new Vector3(2, 2, 1);
        var anim = Target.AddComponent<ButtonScaleAnim>();
        Press();
        Assert.Equal(new Vector3(1.8f, 1.8f, 0.9f), Target.transform.localScale);
        Release();
        Assert.Equal(new Vector3(2, 2, 1), Target.transform.localScale);

        Press();
        anim.enabled = false;
        Assert.Equal(new Vector3(2, 2, 1), Target.transform.localScale);
    }

    [Fact]
    public void ADownAnimShowsItsHighlightOnlyWhilePressed()
    {
        var glow = Other("Glow");
        Target.SetActive(false);
        var anim = Target.AddComponent<DownAnim>();
        anim.show = glow;
        Target.SetActive(true);
        Assert.False(glow.activeSelf);
        Press();
        Assert.True(glow.activeSelf);
        Assert.Equal(new Vector3(0.9f, 0.9f, 0.9f), Target.transform.localScale);
        Target.SetActive(false);
        Assert.False(glow.activeSelf);
        Assert.Equal(Vector3.One, Target.transform.localScale);
    }

    [Fact]
    public void AClickPlaysTheClipOnTheNullDeviceOrThroughTheAudioManager()
    {
        var clip = AudioClip.Create("tick", 44100, 1, 44100);
        var sound = Target.AddComponent<ClickSound>();
        typeof(ClickSound).GetField("clip", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(sound, clip);
        Click();
        var source = Target.GetComponent<AudioSource>();
        Assert.NotNull(source);
        Assert.True(source.isPlaying);
        Assert.Same(clip, source.clip);

        // With the audio manager live, the click plays on a player of its sound channel.
        var manager = new GameObject("Audio").AddComponent<AudioManager>();
        Click();
        var player = Assert.Single(manager.gameObject.GetComponents<AudioClr>(), p => p.type == AudioType.Sound && p.clip == clip);
        Assert.True(player.isPlaying);
    }
}
