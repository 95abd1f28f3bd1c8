-- Collections crossing the binding layer: tables become arrays, lists and dictionaries and come back as tables.
local T = require("Runner.lua")
local Echo = Kiln.Engine.Lua.LuaEcho
local LoadManager = Kiln.Load.LoadManager
local Vector3 = System.Numerics.Vector3
local KeyCode = Kiln.Engine.Platform.KeyCode
local tests = {}

local function same(expected, actual, what)
    T.equal(#expected, #actual, what .. " length")
    for i = 1, #expected do T.equal(expected[i], actual[i], what .. " [" .. i .. "]") end
end

function tests.sequences_of_every_element_type_round_trip()
    local go = Kiln.Engine.Objects.GameObject("element")
    local cases = {
        { "strings", Echo.Strings, { "a", "b", "" } },
        { "numbers", Echo.Numbers, { 1.5, -2, 3 } },
        { "booleans", Echo.Flags, { true, false, true } },
        { "enums", Echo.Keys, { KeyCode.Space, KeyCode.Escape } },
        { "objects", Echo.Objects, { go, go.transform } },
        { "list", Echo.Integers, { 3, 1, 2 } },
        { "read-only list", Echo.Names, { "x", "y" } },
        { "empty", Echo.Strings, {} },
    }
    for _, case in ipairs(cases) do
        local back = case[2](case[3])
        T.equal("table", type(back), case[1] .. " type")
        same(case[3], back, case[1])
    end
    local points = Echo.Points({ Vector3(1, 2, 3), Vector3(4, 5, 6) })
    T.equal(2, #points, "points length")
    T.equal(5, points[2].Y, "value element copied")
end

function tests.dictionaries_with_string_and_integer_keys_round_trip()
    local counts = Echo.Counts({ apples = 3, pears = 0 })
    T.equal(3, counts.apples, "string key")
    T.equal(0, counts.pears, "zero value")
    local labels = Echo.Labels({ [10] = "ten", [-1] = "minus one" })
    T.equal("ten", labels[10], "integer key")
    T.equal("minus one", labels[-1], "negative key")
    T.equal(nil, next(Echo.Counts({})), "empty map")
end

function tests.nested_collections_round_trip()
    local grid = Echo.Grid({ { 1, 2 }, {}, { 3 } })
    T.equal(3, #grid, "rows")
    same({ 1, 2 }, grid[1], "row 1")
    T.equal(0, #grid[2], "empty row")
    same({ 3 }, grid[3], "row 3")
    local groups = Echo.Groups({ fruit = { "apple", "pear" }, none = {} })
    same({ "apple", "pear" }, groups.fruit, "group")
    T.equal(0, #groups.none, "empty group")
end

function tests.wrong_elements_and_holes_name_member_argument_and_element()
    local cases = {
        { function() Echo.Strings({ "a", "b", true }) end, "Failed to call 'Kiln.Engine.Lua.LuaEcho.Strings': argument #1 element [3] is boolean where string is expected." },
        { function() Echo.Strings({ "a", nil, "c" }) end, "argument #1 element [2] is nil where string is expected." },
        { function() Echo.Numbers({ 1, 2, [5] = 5 }) end, "argument #1 element [3] is nil where number is expected." },
        { function() Echo.Strings({ "a", name = "b" }) end, "argument #1 key [\"name\"] is string where an index 1..1 is expected." },
        { function() Echo.Strings(42) end, "argument #1 is number where string[] is expected." },
        { function() Echo.Objects({ {} }) end, "argument #1 element [1] is table where EngineObject is expected." },
        { function() Echo.Grid({ { 1 }, { 2, "x" } }) end, "argument #1 element [2][2] is string where number is expected." },
        { function() Echo.Counts({ a = 1, [2] = 2 }) end, "argument #1 key [2] is number where string is expected." },
        { function() Echo.Labels({ [1] = "one", [2] = false }) end, "argument #1 element [2] is boolean where string is expected." },
        { function() Echo.Groups({ fruit = { "apple", false } }) end, "argument #1 element [\"fruit\"][2] is boolean where string is expected." },
        { function() Echo.Fill({}, "many") end, "argument #2 is string where number is expected." },
    }
    for _, case in ipairs(cases) do T.fails(case[1], case[2]) end
end

function tests.overloads_are_chosen_by_the_table_given()
    local cases = {
        { "word", "string" },
        { { "a", "b" }, "strings" },
        { { 1, 2 }, "numbers" },
        { { a = 1 }, "map" },
        { {}, "strings" },
    }
    for _, case in ipairs(cases) do T.equal(case[2], Echo.Kind(case[1]), "Kind of " .. tostring(case[2])) end
end

function tests.a_list_object_is_passed_by_reference_and_a_table_by_copy()
    local list = System.IntList()
    Echo.Fill(list, 3)
    T.equal(3, list.Count, "object filled")
    T.equal(3, list:get_Item(2), "last item")
    local copy = { 9 }
    Echo.Fill(copy, 2)
    same({ 9 }, copy, "table untouched")
    same({ 1, 2, 3 }, Echo.Integers(list), "object returned as a table")
    local map = System.IntStringMap()
    map:set_Item(4, "four")
    T.equal("four", Echo.Labels(map)[4], "map object passes as itself")
end

function tests.collection_properties_read_and_write_as_tables()
    Echo.Recent = { "one", "two" }
    local recent = Echo.Recent
    same({ "one", "two" }, recent, "read back")
    recent[3] = "three"
    T.equal(2, #Echo.Recent, "a read is a copy")
    T.fails(function() Echo.Recent = { true } end, "element [1] is boolean where string is expected")
end

function tests.the_string_helpers_take_tables()
    T.equal("a, b, c", System.String.Join(", ", { "a", "b", "c" }), "join")
    T.equal("x-2", System.String.Format("{0}-{1}", { "x", 2 }), "format with an object array")
    T.equal(true, System.String.IsNullOrEmpty(""), "static helper")
end

function tests.load_groups_take_their_paths_as_a_table()
    LoadManager.SetHashPaths({ "logical/a.ubos", "real/a.ubos", "logical/b.ubos", "real/b.ubos" })
    T.equal("real/b.ubos", LoadManager.Instance:ToRealPath("logical/b.ubos"), "hash pair stored")
    T.fails(function() LoadManager.SetHashPaths({ "odd.ubos" }) end, "the last logical path has no real path")
    T.fails(function() LoadManager.SetHashPaths({ "a", {} }) end, "Failed to call 'Kiln.Load.LoadManager.SetHashPaths': argument #1 element [2] is table where string is expected.")
    LoadManager.ClearHashPaths()
    LoadManager.SetSafePaths({ "safe.ubos" })
    T.equal(true, LoadManager.Instance:IsSafePath("safe.ubos"), "safe path")
    T.equal(false, LoadManager.Instance:IsSafePath("other.ubos"), "other path")
    LoadManager.ClearSafePaths()
    T.equal(false, LoadManager.HasABPaths({ "missing/one.ubos", "missing/two.ubos" }), "not loaded")
    T.equal(true, LoadManager.HasABPaths({}), "nothing to have")

    -- Blank paths count as done without a read, so the groups finish without waiting on load workers.
    local finished, bound, progressed = false, nil, false
    LoadManager.Load("lua-group", { "", " " }, function() finished = true end)
    LoadManager.LoadBindInt("lua-bound", { "" }, function(data) bound = data end, 42)
    LoadManager.LoadProgress("lua-progress", { "" }, nil, function() progressed = true end)
    while not (finished and bound and progressed) do coroutine.step(1) end
    T.truthy(finished, "group finished")
    T.equal(42, bound, "bound data")
    T.fails(function() LoadManager.Load("lua-bad", { "ok.ubos", false }, nil) end, "argument #2 element [2] is boolean where string is expected.")
end

return tests
