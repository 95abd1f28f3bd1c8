-- Audio as scripts see it: the channels, the manager's players and paths, the recorder and the voice bytes.
local T = require("Runner.lua")
local Audio = Kiln.Audio
local AudioManager = Audio.AudioManager
local AudioType = Audio.AudioType
local AudioClip = Kiln.Engine.Assets.AudioClip
local tests = {}

function tests.channels_are_a_table_of_integers()
    T.equal(0, AudioType.Music, "music")
    T.equal(1, AudioType.Sound, "sound")
    T.equal(2, AudioType.Voice, "voice")
end

function tests.volumes_are_clamped_and_switches_stored()
    T.truthy(AudioManager.Instance, "the boot attached the manager")
    AudioManager.SetVolume(AudioType.Music, 1.5)
    AudioManager.SetVolume(AudioType.Sound, -1)
    T.equal(1, AudioManager.GetVolume(AudioType.Music), "music volume")
    T.equal(0, AudioManager.GetVolume(AudioType.Sound), "sound volume")
    AudioManager.SetEnabled(AudioType.Voice, false)
    T.equal(false, AudioManager.GetEnabled(AudioType.Voice), "voice switch")
    AudioManager.SetEnabled(AudioType.Voice, true)
    AudioManager.SetVolume(AudioType.Sound, 1)
    T.fails(function() AudioManager.SetVolume(7, 1) end, "Failed to set the volume of 'audio channel 7'")
    T.equal(nil, AudioManager.GetSource, "lending stays inside")
    T.equal(nil, AudioManager.UpdateSetting, "settings stay inside")
end

function tests.the_manager_shows_its_listener_and_both_players()
    local manager = AudioManager.Instance
    T.truthy(manager.listener, "listener")
    T.equal(AudioType.Music, manager.musicClr.type, "music player")
    T.equal(AudioType.Voice, manager.voiceClr.type, "voice player")
    T.fails(function() manager.musicClr = manager.voiceClr end, "musicClr")
end

function tests.paths_name_the_bundles_and_clips()
    T.equal("audio/music/3.ubos", AudioManager.GetMusicABPath(3), "music bundle")
    T.equal("audio/sound/4.ubos/4", AudioManager.GetSoundGOPath(4), "sound clip")
end

function tests.a_player_plays_a_clip_and_leaves()
    local clip = AudioClip.Create("beep", 800, 1, 8000)
    local go = Kiln.Engine.Objects.GameObject("player")
    local player = Audio.AudioClr.Create(go, AudioType.Sound)
    T.equal(AudioType.Sound, player.type, "channel")
    T.equal(1, player.volume, "no source yet")
    player:PlayClip(clip, true)
    T.truthy(player.isPlaying, "playing")
    T.truthy(math.abs(player.length - 0.1) < 1e-6, "length")
    player.enable = false
    T.equal(false, player.isPlaying, "paused")
    player.enable = true
    T.truthy(player.isPlaying, "resumed")
    player:DestroyDelay(0)
    coroutine.step(2)
    T.truthy(player.IsDestroyed, "destroyed")
    AudioManager.PlayClip(AudioType.Sound, clip)
    AudioManager.PlayTempSound(123456)
end

function tests.voice_bytes_round_trip()
    local clip = AudioClip.Create("in", 4, 1, 8000)
    clip:SetData({ -1, 0, 0.5, 1 }, 0)
    local bytes = Audio.AudioRecord.AudioClipToBytes(clip)
    local back = Audio.AudioRecord.BytesToAudioClip(bytes, 1)
    T.equal("AC", back.Name, "name")
    T.equal(4, back.Samples, "samples")
    T.equal(8000, back.Frequency, "rate")
    T.fails(function() Audio.AudioRecord.BytesToAudioClip(Kiln.Bytes.New(3), 1) end, "Failed to decompress 'gzip stream'")
end

function tests.the_recorder_reports_without_a_microphone()
    T.equal(20, Audio.AudioRecord.RECORD_SEC, "longest")
    T.equal(8000, Audio.AudioRecord.RECORD_FREQUENCY, "rate")
    T.equal(false, Audio.AudioRecord.IsRecording(), "idle")
    T.equal(false, Audio.AudioRecord.Begin(1), "no microphone in the headless player")
end

return tests
