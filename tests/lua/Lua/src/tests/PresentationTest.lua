-- The state-animation records, curves, renderer colours and the two-point line, as scripts use them.
local T = require("Runner.lua")
local SA = Kiln.StateAnim
local H = Kiln.Base.EngineHelper
local GameObject = Kiln.Engine.Objects.GameObject
local EngineObject = Kiln.Engine.Objects.EngineObject
local Color = Kiln.Engine.Mathematics.Color
local Vector3 = System.Numerics.Vector3
local tests = {}

function tests.anim_event_and_arg_records_are_made_numbered_and_emptied()
    local anim = SA.SAAnim()
    anim.name = "walk"
    local late = anim:AddEvent(5, 0.6, nil)
    local early = anim:AddEvent(6, 0.1, function() end)
    T.equal(0, late.index, "first event")
    T.equal(1, early.index, "second event")
    T.equal(6, early.name, "event id")
    T.truthy(math.abs(early.time - 0.1) < 1e-6, "event time")

    local arg = late:AddArg()
    arg.prefab = "fx/spark"
    arg.bone = "hand"
    arg.offset = Vector3(0, 1.5, 0)
    arg.rotate = true
    T.equal(1, arg.destroy, "an arg lives a second unless set")
    T.equal(1.5, late.args[1].offset.Y, "offset kept")
    local other = late:AddArg()
    other.bone = "head"
    T.equal(2, #late.args, "args")
    late:DelArg(arg)
    T.equal("head", late.args[1].bone, "the other arg stays")
    local made = SA.SAArg()
    T.equal(1, made.destroy, "a script-made arg")
    T.equal(0, SA.SAEvent().index, "a script-made event")

    anim:DelEvent(late)
    T.equal(0, early.index, "renumbered after a removal")
    anim:UnInit()
    T.equal(nil, anim.name, "name dropped")
    T.equal(0, #anim.events, "events dropped")
    T.equal(nil, SA.SAArg.FromJsonObject, "the document stays inside")
    T.equal(nil, SA.SAEvent.FromJsonObject, "the document stays inside")
    T.equal(nil, anim.ToJsonObject, "the document stays inside")
end

function tests.an_anims_callbacks_and_its_events_actions_fire_in_order_while_it_plays()
    local go = GameObject("LuaRecords")
    local sa = go:AddComponent("Kiln.StateAnim.StateAnim")
    local seen = {}
    local state = sa:AddState(4)
    local anim = state:AddAnim("none")
    anim.onBegin = function() seen[#seen + 1] = "begin" end
    anim.onEnd = function() seen[#seen + 1] = "end" end
    anim:AddEvent(1, 0.5, function() seen[#seen + 1] = "half" end)
    anim:AddEvent(2, 0, function() seen[#seen + 1] = "start" end)
    sa.onEvent = function(id, index, event) seen[#seen + 1] = "event " .. event end
    T.equal(true, sa:Play(4), "played")
    coroutine.step(40)
    T.equal("begin,start,event 1,half,event 0,end", table.concat(seen, ","), "order")
    EngineObject.DestroyImmediate(go)
end

function tests.anim_curves_are_carried_once_per_object()
    local go = GameObject("LuaCurves")
    local carrier = Kiln.AnimCurve.CreateSingle(go)
    T.equal(carrier, Kiln.AnimCurve.Get(go), "one carrier per object")
    T.equal(0, #carrier.curves, "no curves yet")
    carrier.curves = { H.CreateLine({ 0, 0, 1, 2 }), H.CreateCurve({ 0, 1, 0, 0, 2, 3, 0, 0 }) }
    T.equal(2, #carrier.curves, "curves set")
    T.equal(2, carrier.curves[1]:Evaluate(1), "line end")
    T.equal(1, carrier.curves[1]:Evaluate(0.5), "line middle")
    T.equal(3, carrier.curves[2]:Evaluate(5), "curve after its end")
    T.equal(nil, Kiln.AnimCurve.Update, "hooks stay inside")
    EngineObject.DestroyImmediate(go)
end

function tests.renderer_colours_reach_every_material_under_the_roots()
    local root = GameObject("LuaTinted")
    local a = GameObject("a")
    local b = GameObject("b")
    a.transform:SetParent(root.transform)
    b.transform:SetParent(a.transform)
    local ra = a:AddComponent("SpriteRenderer")
    local rb = b:AddComponent("SpriteRenderer")
    local holder = GameObject("LuaTint")
    local tint = Kiln.RendererColor.CreateSingle(holder)
    T.equal(tint, Kiln.RendererColor.Get(holder), "one per object")
    T.equal(Color(1, 1, 1, 1), tint.main, "white without materials")
    tint:SetRoots({ root.transform })
    tint.main = Color(1, 0, 0, 1)
    T.equal(Color(1, 0, 0, 1), ra.material.color, "first renderer")
    T.equal(Color(1, 0, 0, 1), rb.material.color, "nested renderer")
    tint:Set("_Color", Color(0, 0, 1, 0.5))
    T.equal(Color(0, 0, 1, 0.5), tint:Get("_Color"), "named colour")
    T.equal(Color(0, 0, 1, 0.5), rb.material.color, "named colour reaches all")
    T.fails(function() tint:SetRoots(nil) end, "roots")
    EngineObject.DestroyImmediate(holder)
    EngineObject.DestroyImmediate(root)
end

function tests.a_two_point_line_follows_both_ends_in_world_space()
    local from = GameObject("LuaLineFrom")
    local to = GameObject("LuaLineTo")
    from.transform.position = Vector3(1, 2, 0)
    to.transform.position = Vector3(4, 6, 0)
    local line = from:AddComponent("LineRenderer")
    local follow = Kiln.LineRendererTFPoint.CreateSingle(from)
    T.equal(follow, Kiln.LineRendererTFPoint.Get(from), "one per object")
    follow.point = to.transform
    -- A frame to start, a frame whose late update places the line.
    coroutine.step(2)
    T.equal(true, line.useWorldSpace, "world space")
    T.equal(2, line.positionCount, "two points")
    T.equal(Vector3(1, 2, 0), line:GetPosition(0), "start")
    T.equal(Vector3(4, 6, 0), line:GetPosition(1), "end")
    to.transform.position = Vector3(-3, 0, 0)
    coroutine.step(2)
    T.equal(Vector3(-3, 0, 0), line:GetPosition(1), "moved end")
    EngineObject.DestroyImmediate(from)
    EngineObject.DestroyImmediate(to)
end

return tests
