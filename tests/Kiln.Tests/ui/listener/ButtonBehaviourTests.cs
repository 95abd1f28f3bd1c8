/*
 * Checks what a button does in response to the pointer: shrinking while held, showing a highlight
 * and playing a click sound. The base class leaves the pointer over the target, so Press and
 * Release act on it directly, each advancing one frame before the result is read.
 */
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
        // A scale other than one shows that the press multiplies the existing scale by 0.9 and
        // that release returns to it, not to one.
        Target.transform.localScale = new Vector3(2, 2, 1);
        var anim = Target.AddComponent<ButtonScaleAnim>();
        Press();
        Assert.Equal(new Vector3(1.8f, 1.8f, 0.9f), Target.transform.localScale);
        Release();
        Assert.Equal(new Vector3(2, 2, 1), Target.transform.localScale);

        Press();
        // No release reaches the disabled component, so it has to restore the scale itself.
        anim.enabled = false;
        Assert.Equal(new Vector3(2, 2, 1), Target.transform.localScale);
    }

    [Fact]
    public void ADownAnimShowsItsHighlightOnlyWhilePressed()
    {
        var glow = Other("Glow");
        // The target is inactive while the component is added, so the highlight is assigned before
        // activation, after which it must be hidden.
        Target.SetActive(false);
        var anim = Target.AddComponent<DownAnim>();
        anim.show = glow;
        Target.SetActive(true);
        Assert.False(glow.activeSelf);
        Press();
        Assert.True(glow.activeSelf);
        Assert.Equal(new Vector3(0.9f, 0.9f, 0.9f), Target.transform.localScale);
        // Deactivating while the button is still held must both hide the highlight and restore the
        // scale.
        Target.SetActive(false);
        Assert.False(glow.activeSelf);
        Assert.Equal(Vector3.One, Target.transform.localScale);
    }

    [Fact]
    public void AClickPlaysTheClipOnTheAudioManagersSoundChannelOnly()
    {
        var clip = AudioClip.Create("tick", 44100, 1, 44100);
        var sound = Target.AddComponent<ClickSound>();
        // The clip is a private field, so the test sets it by reflection; renaming that field
        // breaks this line at run time, not at compile time.
        typeof(ClickSound).GetField("clip", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(sound, clip);
        // Without the audio manager there is nowhere to play: the click plays nothing and adds no source.
        Click();
        Assert.Null(Target.GetComponent<AudioSource>());

        var manager = new GameObject("Audio").AddComponent<AudioManager>();
        Press();
        // Nothing plays on the press alone; the sound belongs to the completed click. The clip
        // lasts one second, so it is still playing when checked after the release.
        Assert.DoesNotContain(manager.gameObject.GetComponents<AudioClr>(), p => p.clip == clip);
        Release();
        var player = Assert.Single(manager.gameObject.GetComponents<AudioClr>(), p => p.clip == clip);
        Assert.Equal(AudioType.Sound, player.type);
        Assert.True(player.isPlaying);
        Assert.Null(Target.GetComponent<AudioSource>());
    }
}
