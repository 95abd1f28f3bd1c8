-- Voice messages from scripts. The test game has no voice service: Init logs why, and every request is
-- refused without calling back, while the names, constants and callback arguments still reach the scripts.
local T = require("Runner.lua")
local GCV = GameCore.GCV
local tests = {}

function tests.a_voice_component_runs_from_boot_with_its_constants()
    T.truthy(GCV.Instance ~= nil, "instance attached at boot")
    T.equal(1, GCV.MODE_MESSAGE, "message mode")
    T.equal(2, GCV.MODE_TRANSLATION, "translation mode")
    T.equal("", GCV.LastFileID, "no upload yet")
    T.equal(0, GCV.LastFileSec, "no upload yet")
    T.equal("", GCV.LastFileText, "no text yet")
end

function tests.before_and_without_a_service_requests_are_refused_and_call_nothing()
    GCV.StopPlayRecord()
    T.equal(false, GCV.StartRecord(), "no engine yet")
    T.equal(0, GCV.GetMicLevel(), "mic level before Init")

    GCV.Init("lua-app", "lua-key", "lua-player")
    GCV.SetMode(GCV.MODE_MESSAGE)
    GCV.SetMicVolume(80)
    GCV.SetSpeakerVolume(80)
    local called = false
    T.equal(false, GCV.StartRecord(), "no key without a service")
    GCV.StopRecord(function(fileID, seconds) called = true end)
    GCV.StopRecordAndToText(function() called = true end)
    T.equal(false, GCV.RecordToText("some-id", function(fileID, text) called = true end), "no transcription without a service")
    GCV.PlayRecord("some-id")
    GCV.PlayRecord("")
    GCV.CancelRecord()
    GCV.UnAction()
    coroutine.step(3)
    T.equal(false, called, "no callback")
    T.equal(false, GCV.StartRecord(), "still refused")
    T.equal(0, GCV.GetSpeakerLevel(), "nothing plays")
    T.equal("", GCV.LastFileText, "text cleared by the request")
end

return tests
