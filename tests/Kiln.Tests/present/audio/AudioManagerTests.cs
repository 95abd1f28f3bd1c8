/*
 * Checks how the audio manager lends sources to players, keeps volume and on/off state per
 * channel, and cleans up after itself. A test caches clips under the paths the manager builds,
 * starts them through its static calls, steps frames by hand, and then reads the players back. The
 * music and voice players stand in Players from the beginning, so a new sound is picked up from
 * the end of that list. SourceCount counts the sources on Boot, lent and free together, which
 * shows when one was reused.
 */
using Kiln.Audio;
using Kiln.Engine.Audio;
using Kiln.Engine.Objects;

namespace Kiln.Tests.Present.Audio;

public class AudioManagerTests : AudioTest
{
    [Fact]
    public void TheManagerIsLiveWithItsListenerAndPlayersAsSoonAsItIsAdded()
    {
        Assert.Same(Manager, AudioManager.Instance);
        Assert.Same(Boot.GetComponent<AudioListener>(), Manager.listener);
        Assert.Equal([AudioType.Music, AudioType.Voice], Manager.Players.Select(p => p.type));
        // The two standing players hold no source yet; sources are added on demand, when a clip is
        // played.
        Assert.Equal(0, SourceCount);

        EngineObject.DestroyImmediate(Manager);
        Step();
        Assert.Null(AudioManager.Instance);
        Assert.Null(Boot.GetComponent<AudioListener>());
        Assert.Empty(Boot.GetComponents<AudioClr>());
    }

    [Fact]
    public void AFinishedSoundReturnsItsSourceAndTheNextSoundTakesIt()
    {
        // The clip must be cached before the call, because a sound with no cached clip gets no
        // source and lives by a different rule.
        CacheClip(AudioManager.GetSoundGOPath(5), 0.5f);
        AudioManager.PlayTempSound(5);
        var player = Manager.Players[^1];
        // Kept now, since the player is destroyed before its source is examined.
        var source = player.Source!;
        Assert.True(player.isPlaying);
        Assert.Equal(0.5f, player.length);

        // 0.4 s leaves the 0.5 s clip running; the next 0.2 s brings the total to 0.6 s and past
        // its end.
        StepSeconds(0.4f);
        Assert.False(player.IsDestroyed);
        StepSeconds(0.2f);
        Assert.True(player.IsDestroyed);
        Assert.Null(source.clip);
        Assert.Equal(1, Manager.FreeSourceCount);

        // The first of the two takes the one free source, and the second, started in the same
        // frame, finds none and gets a new one: two in all.
        AudioManager.PlayTempSound(5);
        AudioManager.PlayTempSound(5);
        Assert.Same(source, Manager.Players[^2].Source);
        Assert.NotSame(source, Manager.Players[^1].Source);
        Assert.Equal(2, SourceCount);

        // Overlapping sounds each keep their own source; none is stopped by the other.
        Assert.True(Manager.Players[^2].isPlaying && Manager.Players[^1].isPlaying);
        StepSeconds(0.6f);
        // Both sources are free by now, so ten sounds in one frame take those two and add eight.
        // After they end, the ten are still there and free.
        for (var i = 0; i < 10; i++)
            AudioManager.PlayTempSound(5);
        StepSeconds(0.6f);
        Assert.Equal(10, SourceCount);
        Assert.Equal(10, Manager.FreeSourceCount);
    }

    [Fact]
    public void ASoundWithoutACachedClipIsASilentPlayerForOneSecond()
    {
        AudioManager.PlayTempSound(404);
        var player = Manager.Players[^1];
        Assert.Null(player.Source);
        // The length reads 0, yet the player lives on for about a second: still there after 0.9 s,
        // gone after 1.1 s, and no source was made for it.
        Assert.Equal(0f, player.length);
        StepSeconds(0.9f);
        Assert.False(player.IsDestroyed);
        StepSeconds(0.2f);
        Assert.True(player.IsDestroyed);
        Assert.Equal(0, SourceCount);
    }

    [Fact]
    public void VolumesAreClampedAndReachEveryLivePlayer()
    {
        CacheClip(AudioManager.GetMusicGOPath(1), 2f);
        CacheClip(AudioManager.GetSoundGOPath(2), 2f);
        AudioManager.PlayMusic(1);
        AudioManager.PlayTempSound(2);
        var sound = Manager.Players[^1];

        AudioManager.SetVolume(AudioType.Music, 1.5f);
        AudioManager.SetVolume(AudioType.Sound, -1f);
        AudioManager.SetVolume(AudioType.Voice, 0.25f);
        // 1.5 is cut to 1, -1 is raised to 0, and 0.25 lies in range and is kept.
        Assert.Equal([1f, 0f, 0.25f], new[] { AudioType.Music, AudioType.Sound, AudioType.Voice }.Select(AudioManager.GetVolume));
        Assert.Equal(1f, Manager.musicClr!.volume);
        Assert.Equal(0f, sound.volume);
        // A player without a source reads 1 and ignores the volume.
        Assert.Equal(1f, Manager.voiceClr!.volume);

        // A source lent later starts at its channel's volume.
        AudioManager.PlayTempSound(2);
        Assert.Equal(0f, Manager.Players[^1].Source!.volume);
    }

    /// <summary>
    /// -1 and 3 lie directly outside the valid range 0 to 2, and C# lets an integer outside an enum
    /// be cast to it unchecked.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void AChannelOutsideTheThreeIsTheCallersError(int channel)
    {
        var type = (AudioType)channel;
        var cases = new Action[]
        {
            () => AudioManager.SetVolume(type, 1), () => AudioManager.SetEnabled(type, true),
            () => AudioManager.GetVolume(type), () => AudioManager.GetEnabled(type),
            () => AudioManager.PlayClip(type, null), () => AudioClr.Create(Boot, type),
        };
        foreach (var call in cases)
        {
            // Assert.Throws wants exactly this exception type, so a more general one would fail.
            // The message is matched with Contains because the exception may append the parameter
            // name to it.
            var error = Assert.Throws<ArgumentOutOfRangeException>(call);
            Assert.Contains($"'audio channel {channel}': there are only the channels 0 (music), 1 (sound) and 2 (voice).", error.Message);
        }
    }

    [Fact]
    public void SwitchingAChannelOffPausesItsPlayersAndOnResumesThem()
    {
        // Only about one of the four seconds is played here, so the looping clip can't wrap round
        // and upset the comparison of positions.
        CacheClip(AudioManager.GetMusicGOPath(1), 4f);
        AudioManager.PlayMusic(1);
        StepSeconds(0.5f);
        var source = Manager.musicClr!.Source!;

        AudioManager.SetEnabled(AudioType.Music, false);
        Assert.False(AudioManager.GetEnabled(AudioType.Music));
        Assert.False(Manager.musicClr.enable);
        Assert.False(Manager.musicClr.isPlaying);
        var held = source.time;
        StepSeconds(0.5f);
        Assert.Equal(held, source.time);

        AudioManager.SetEnabled(AudioType.Music, true);
        Assert.True(Manager.musicClr.isPlaying);
        StepSeconds(0.5f);
        // A resumed source goes on from the held position, to about held + 0.5; a restart from
        // zero would end near 0.5 and fail.
        Assert.InRange(source.time, held + 0.4f, held + 0.6f);
        Assert.True(source.loop);
    }

    [Fact]
    public void PlayersStartedWhileTheirChannelWasOffStartWhenItIsSwitchedOn()
    {
        CacheClip(AudioManager.GetMusicGOPath(1), 4f);
        CacheClip(AudioManager.GetSoundGOPath(2), 4f);
        AudioManager.SetEnabled(AudioType.Music, false);
        AudioManager.SetEnabled(AudioType.Sound, false);
        AudioManager.PlayMusic(1);
        AudioManager.PlayTempSound(2);
        var sound = Manager.Players[^1];
        // The source is lent although the channel is off, but it is disabled, so nothing plays
        // until the switch.
        Assert.False(Manager.musicClr!.Source!.enabled);
        Assert.False(Manager.musicClr.isPlaying || sound.isPlaying);
        StepSeconds(0.5f);

        AudioManager.SetEnabled(AudioType.Music, true);
        Assert.True(Manager.musicClr.Source!.enabled);
        Assert.True(Manager.musicClr.isPlaying);
        // Switching music on leaves the sound channel as it was.
        Assert.False(sound.isPlaying);
        AudioManager.SetEnabled(AudioType.Sound, true);
        Assert.True(sound.isPlaying);
        // The half second spent waiting doesn't count as playing time: the sound starts at its
        // first sample.
        Assert.Equal(0f, sound.Source!.time);
    }

    [Fact]
    public void NewMusicReplacesTheOldOnTheSameSource()
    {
        var first = CacheClip(AudioManager.GetMusicGOPath(1), 2f);
        var second = CacheClip(AudioManager.GetMusicGOPath(2), 2f);
        AudioManager.PlayMusic(1);
        var source = Manager.musicClr!.Source;
        Assert.Same(first, Manager.musicClr.clip);
        AudioManager.PlayMusic(2);
        Assert.Same(source, Manager.musicClr.Source);
        Assert.Same(second, Manager.musicClr.clip);
        Assert.True(Manager.musicClr.isPlaying);

        var voice = CacheClip("voice", 0.1f);
        AudioManager.PlayVoice(voice);
        // A null voice is ignored, so the clip from the call before stays in place.
        AudioManager.PlayVoice(null);
        Assert.Same(voice, Manager.voiceClr!.clip);
        Assert.False(Manager.voiceClr.Source!.loop);
        // One source for music, used twice, and one for voice.
        Assert.Equal(2, SourceCount);
    }

    [Fact]
    public void AssetPathsFollowTheirPatterns()
    {
        // The ABPath form is the folder, the id and the extension, and the GOPath form adds the id
        // again as the name inside it; a negative id keeps its sign.
        Assert.Equal(
            ["audio/music/7.ubos", "audio/music/7.ubos/7", "audio/sound/-12.ubos", "audio/sound/-12.ubos/-12"],
            new[] { AudioManager.GetMusicABPath(7), AudioManager.GetMusicGOPath(7), AudioManager.GetSoundABPath(-12), AudioManager.GetSoundGOPath(-12) });
    }

    [Fact]
    public void APlayerOnAnotherObjectGivesItsSourceBackWhenDestroyed()
    {
        var other = new GameObject("other");
        var player = AudioClr.Create(other, AudioType.Sound);
        // With nothing cached under this path the player stays without a source, and the same
        // player can still take one for the clip that follows.
        player.PlayPath("missing", false);
        Assert.Null(player.Source);
        player.PlayClip(CacheClip("sfx", 1f), true);
        Assert.True(player.isPlaying);
        player.Stop();
        Assert.False(player.isPlaying);
        player.Destroy();
        Step();
        Assert.DoesNotContain(player, Manager.Players);
        // The player sat on another object, but its source goes back to the manager's pool rather
        // than being lost with it.
        Assert.Equal(1, Manager.FreeSourceCount);
    }
}
