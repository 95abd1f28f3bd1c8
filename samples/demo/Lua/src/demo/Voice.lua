-- Voice messages in the sample game: V starts recording, V again stops it; the message is uploaded, played
-- back from its file id and turned into text. scripts/run-demo.sh starts the voice service and writes its
-- address into voice-service.txt of the persistent folder; without that file the game stays without voice.
local GCV = GameCore.GCV

local Voice = { recording = false }

local SERVICE_FILE = "voice-service.txt"

local function hasService()
    return Kiln.Util.FileUtil.Exists(GameCore.BaseConfig.PersistentPath .. "/" .. SERVICE_FILE)
end

local function onUploaded(fileID, seconds)
    print(string.format("demo: voice message %s of %.1f s uploaded", fileID, seconds))
    GCV.PlayRecord(fileID)
    GCV.RecordToText(fileID, function(_, text)
        print("demo: voice message says: " .. text)
    end)
end

local function update()
    local Input, Key = Kiln.Engine.Platform.Input, Kiln.Engine.Platform.KeyCode
    if not Input.GetKeyDown(Key.V) then
        return
    end
    if Voice.recording then
        Voice.recording = false
        GCV.StopRecord(onUploaded)
        print("demo: voice recording stopped")
    elseif GCV.StartRecord() then
        Voice.recording = true
        print("demo: voice recording, press V to send")
    else
        print("demo: voice recording refused (no key or no microphone yet)")
    end
end

function Voice.Start()
    if not hasService() then
        print("demo: no " .. SERVICE_FILE .. " in the persistent folder; no voice messages")
        return
    end
    GCV.Init("demo", "demo-key", "player")
    local go = Kiln.Engine.Objects.GameObject("DemoVoice")
    Kiln.Lua.LuaBehaviour.CreateSingle(go).onUpdate = update
    print("demo: voice messages on V")
end

return Voice
