-- Map authoring from editor scripts: documents cross as tables and as JSON text.
local T = require("Runner.lua")
local tests = {}

function tests.a_map_document_round_trips_through_tables_and_text()
    local Util = GameMaker.MakerUtil
    local go = Kiln.Engine.Objects.GameObject("LuaMap")
    local map = go:AddComponent("GameMaker.MapMaker")
    T.equal("Data", go.name, "renamed")
    local text = '{"ground":[{"pos":{"x":5,"y":1,"z":5},"size":{"x":2,"y":2,"z":2}}],"wall":[[1,2,3,4]],"block":[],'
        .. '"safe":[],"pk":[[0,0,1,0,1,1]],"mini":{"scale":2,"offset":{"x":1,"y":-2}}}'
    local doc = Util.FromJsonText(text)
    T.equal(3, doc.wall[1][3], "a list is a sequence")
    T.equal(2, doc.mini.scale, "a map is string-keyed")
    map:FromJson(doc)
    local out = map:ToJson()
    T.equal(1, #out.wall, "one wall")
    T.equal(4, #out.wall[1], "four numbers")
    T.equal(0, #out.block, "an empty list")
    T.equal(text, Util.ToJsonText(out), "text round trip")

    out.wall[1][5] = 0.1
    T.fails(function() map:FromJson(out) end, "odd count of numbers (5)")
    T.fails(function() Util.FromJsonText('{"wall":') end, "Failed to read 'map document'")
    T.fails(function() map:FromJson(Util.FromJsonText('{"wall":[[1,"a"]],"mini":{"scale":1,"offset":{"x":0,"y":0}}}')) end, "the value is a text")
    T.fails(function() Util.ToJsonText({ 1, 0 / 0 }) end, "not a finite 32-bit float")
    T.equal(text, Util.ToJsonText(map:ToJson()), "unchanged after refusals")
    map:Clear()
    T.equal(0, #map:ToJson().wall, "cleared")
    Kiln.Engine.Objects.GameObject.Destroy(go)
end

return tests
