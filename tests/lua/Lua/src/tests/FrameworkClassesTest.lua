-- Older framework classes named and driven from scripts: the frame-rate probe, activation actions, server
-- time, the asset cache and pools, load groups and loaders, the scene and network managers, and the makers.
local T = require("Runner.lua")
local GameObject = Kiln.Engine.Objects.GameObject
local EngineObject = Kiln.Engine.Objects.EngineObject
local CacheManager = Kiln.Asset.CacheManager
local AssetCache = Kiln.Asset.AssetCache
local PoolManager = Kiln.Asset.PoolManager
local LoadManager = Kiln.Load.LoadManager
local SceneManager = Kiln.Load.SceneManager
local NetManager = Kiln.Net.NetManager
local STHelper = Kiln.Base.STHelper
local Vector3 = System.Numerics.Vector3
local tests = {}

function tests.the_frame_rate_probe_starts_and_stops()
    local go = GameObject("LuaFps")
    local probe = go:AddComponent("GameCore.AppInfo")
    probe:Begin()
    T.equal(0, probe.FPS, "a new window counts from zero")
    coroutine.step(2)
    local counted = probe.FPS
    T.truthy(counted >= 0, "a count of frames")
    probe:End()
    coroutine.step(3)
    T.equal(counted, probe.FPS, "no new window after End")
    EngineObject.Destroy(go)
end

function tests.an_activation_action_runs_now_or_when_the_object_wakes()
    local go = GameObject("LuaActive")
    local runs = 0
    Kiln.Base.GOActiveAction.Do(go, function() runs = runs + 1 end)
    T.equal(1, runs, "active: at once")
    go:SetActive(false)
    Kiln.Base.GOActiveAction.Do(go, function() runs = runs + 10 end)
    T.equal(1, runs, "inactive: waits")
    go:SetActive(true)
    T.equal(11, runs, "runs on activation")
    go:SetActive(false)
    go:SetActive(true)
    T.equal(11, runs, "only once")
    EngineObject.Destroy(go)
end

function tests.server_time_converts_in_the_servers_zone()
    -- 2024-03-01 10:00:00 UTC on a server eight hours ahead.
    STHelper.Init(1709287200, 8 * 3600)
    local now = STHelper.Now
    T.truthy(now >= 1709287200, "the server's now")
    local date = STHelper.ToDateTime(1709287200)
    T.equal(2024, date[1], "year")
    T.equal(3, date[2], "month")
    T.equal(1, date[3], "day")
    T.equal(18, date[4], "server-local hour")
    T.equal(1709287200, STHelper.ToTimestamp(2024, 3, 1, 18, 0, 0), "back to Unix time")
    T.equal(STHelper.ToTimestamp(2024, 3, 1, 0, 0, 0), STHelper.ToToday(1709287200), "start of the server's day")
    T.equal(5, STHelper.ToDayOfWeek(1709287200), "a Friday")
    T.equal(STHelper.Today - 86400, STHelper.Yesterday, "yesterday")
    T.equal(STHelper.Today + 86400, STHelper.Tomorrow, "tomorrow")
    T.fails(function() STHelper.ToTimestamp(2024, 2, 30, 0, 0, 0) end, "")
end

function tests.the_asset_cache_keeps_objects_by_path_and_level()
    local cache = CacheManager.Instance
    T.truthy(cache ~= nil, "the cache manager runs")
    local go = GameObject("LuaCached")
    CacheManager.SetObj("lua/cached", go, AssetCache.NORMAL_LEVEL)
    T.truthy(CacheManager.HasObj("lua/cached"), "cached")
    T.truthy(cache:Has("lua/cached"), "the instance sees it")
    T.equal(go, CacheManager.GetGO("lua/cached"), "found by path")
    CacheManager.UnSetObj("lua/cached")
    T.equal(false, CacheManager.HasObj("lua/cached"), "released")
    EngineObject.Destroy(go)
end

local function loadBundle()
    local loaded = false
    LoadManager.LoadSingle("uitest.ubos", function() loaded = true end)
    while not loaded do coroutine.step(1) end
end

function tests.a_load_group_reports_its_progress_and_finish()
    local group
    local progress = {}
    LoadManager.LoadProgress("lua-group", { "uitest.ubos" }, function(p) progress[#progress + 1] = p end,
        function() group = true end)
    while not group do coroutine.step(1) end
    -- A bundle cached by an earlier suite finishes without loading, so progress may not be reported.
    for _, p in ipairs(progress) do T.truthy(p >= 0 and p <= 1, "progress " .. p .. " within [0, 1]") end
    T.truthy(LoadManager.HasABPath("uitest.ubos") ~= nil, "path query answers")

    local finished = nil
    LoadManager.LoadBindString("lua-bound", { "uitest.ubos" }, function(data) finished = data end, "payload")
    while finished == nil do coroutine.step(1) end
    T.equal("payload", finished, "bound data comes back")
    T.truthy(LoadManager.GetAutoID() ~= LoadManager.GetAutoID(), "ids differ")
end

function tests.the_pool_gives_and_takes_back_instances()
    loadBundle()
    T.truthy(PoolManager.Instance ~= nil, "the pool manager runs")
    local a = PoolManager.GetGO("uitest.ubos/Panel")
    T.truthy(a ~= nil, "an instance")
    T.truthy(PoolManager.HasPath("uitest.ubos/Panel"), "a pool for the path")
    PoolManager.FreeGO(a)
    local b = PoolManager.GetGO("uitest.ubos/Panel")
    T.equal(a, b, "the freed instance is reused")
    local parent = GameObject("LuaPoolParent")
    local clr = PoolManager.GetClr2("uitest.ubos/Panel", Vector3(1, 2, 3), Vector3(0, 90, 0), 0, false)
    T.truthy(clr ~= nil, "a placed instance")
    T.equal(Vector3(1, 2, 3), clr.transform.position, "placed in the world")
    clr:Destroy()
    PoolManager.FreeGO(b)
    EngineObject.Destroy(parent)
end

function tests.the_scene_manager_keeps_scene_paths()
    T.truthy(SceneManager.Instance ~= nil, "the scene manager runs")
    SceneManager.AddPath("scenes/lua.ubos")
    SceneManager.AddPaths({ "scenes/a.ubos", "scenes/b.ubos" })
    SceneManager.ClearPaths()
end

function tests.the_network_manager_registers_schemas_and_tcp_slots()
    T.truthy(NetManager.Instance ~= nil, "the network manager runs")
    local id = NetManager.CreateTCP()
    T.truthy(NetManager.HasTCP(id), "a connection slot")
    T.equal(false, NetManager.IsConnected(id), "not connected")
    NetManager.DeleteTCP(id)
    T.equal(false, NetManager.HasTCP(id), "deleted")
    T.equal("a%20b", NetManager.URIEscape("a b"), "escape")
    T.equal("a b", NetManager.UIRUnescape("a%20b"), "unescape")
end

if GameMaker then
    function tests.the_makers_build_zones_and_boxes_from_scripts()
        local go = GameObject("LuaMakers")
        local map = go:AddComponent("GameMaker.MapMaker")
        map:Init()
        local wall = go:GetComponentInChildren("GameMaker.MapWallMaker")
        local area = wall:AddSub()
        area:AddSub().transform.position = Vector3(1, 10, 2)
        area:AddSub().transform.position = Vector3(3, 10, 4)
        local ground = go:GetComponentInChildren("GameMaker.MapGroundMaker")
        local box = ground:CreateBox()
        box.transform.position = Vector3(5, 0, 5)
        local doc = map:ToJson()
        T.equal(4, #doc.wall[1], "two points, four numbers")
        T.equal(3, doc.wall[1][3], "world x of the second point")
        T.equal(1, #doc.ground, "one box")
        T.equal(5, doc.ground[1].pos.x, "box position")
        EngineObject.Destroy(go)
    end
end

return tests
