-- State animation driven from scripts: states without clips run half a second, events and state codes reach scripts.
local T = require("Runner.lua")
local SA = Kiln.StateAnim
local GameObject = Kiln.Engine.Objects.GameObject
local tests = {}

local function character()
    local go = GameObject("LuaStateAnim")
    return go, go:AddComponent("Kiln.StateAnim.StateAnim")
end

function tests.states_report_codes_and_events()
    local go, sa = character()
    local seen = {}
    sa.onState = function(code, id) seen[#seen + 1] = "state " .. code .. " " .. id end
    sa.onEvent = function(id, anim, e) seen[#seen + 1] = "event " .. id .. " " .. anim .. " " .. e end
    sa:AddState2(1, { "walk" })
    sa:AddState3(2, { "hit", "fall" }, 2)
    sa:AddEvents(1, 0, { 7, 0, 8, 0.5 })
    local state = sa:GetState(2)
    state.auto = true
    T.equal(2, state.animCount, "anims")
    T.equal(true, sa:Play(1), "play")
    T.equal(false, sa:Play(1), "already current")
    coroutine.step(40)
    T.equal("state 0 1", seen[1], "state 1 begun")
    T.equal("event 1 0 0", seen[2], "first event")
    T.equal("event 1 0 1", seen[3], "second event")
    T.equal("state 2 1", seen[4], "end of state 1")
    seen = {}
    T.equal(true, sa:Play(2), "second state")
    T.equal("state 1 1", seen[1], "state 1 left")
    T.equal("state 0 2", seen[2], "state 2 begun")
    T.equal(2, sa.curStateInt, "current")
    T.fails(function() sa:AddEvents(2, 0, { 1, 0, 2 }) end, "do not make whole pairs")
    T.fails(function() sa:AddEvents(2, 5, { 1, 0 }) end, "it has no anim 5")
    T.equal(0.5, sa:GetAnimClipLength("none"), "missing clip")
    T.equal(1, sa:GetStateSrcLength(2), "two missing clips")
    T.equal(nil, sa.FromJsonObject, "the document stays inside")
    T.equal(nil, SA.SAState.BEGIN_CODE, "constants stay inside")
    Kiln.Engine.Objects.EngineObject.DestroyImmediate(go)
end

function tests.records_are_made_and_numbered()
    local state = SA.SAState()
    local a = state:AddAnim("a")
    local b = state:AddAnim("b")
    T.equal(1, b.index, "numbered")
    state:DelAnim("a")
    T.equal(0, state.anims[1].index, "renumbered")
    local e = b:AddEvent(3, 0.25, nil)
    T.equal(1, e:AddArg().destroy, "arg lifetime")
    T.equal(1, #e.args, "args")
    b:DelEvent(e)
    T.equal(0, #b.events, "event removed")
end

return tests
