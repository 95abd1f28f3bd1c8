-- Framework classes of the script API.
local T = require("Runner.lua")
local GameObject = Kiln.Engine.Objects.GameObject
local EventManager = Kiln.Event.EventManager
local LuaManager = Kiln.Lua.LuaManager
local tests = {}

function tests.events_add_and_remove_with_the_same_function()
    local count = 0
    local f = function() count = count + 1 end
    EventManager.Add("LUA_TEST", f)
    EventManager.Dispatch("LUA_TEST", nil)
    EventManager.Remove("LUA_TEST", f)
    EventManager.Dispatch("LUA_TEST", nil)
    T.equal(1, count, "calls")
end

function tests.frame_actions_run_one_per_frame()
    local fa = Kiln.Base.FrameAction.Get(GameObject("queue"))
    local seen = {}
    for i = 1, 3 do fa:Add(function() seen[#seen + 1] = Kiln.Engine.Loop.Time.frameCount end) end
    coroutine.step(4)
    T.equal(3, #seen, "actions run")
    T.truthy(seen[1] < seen[2] and seen[2] < seen[3], "one per frame")
end

function tests.script_behaviours_get_their_hooks()
    local updates = 0
    local b = Kiln.Lua.LuaBehaviour.CreateSingle(GameObject("actor"))
    b.onUpdate = function() updates = updates + 1 end
    coroutine.step(3)
    T.truthy(updates >= 2, "updates")
    T.fails(function() return b.onUpdate end, "write-only")
end

function tests.the_host_adds_files_and_refuses_duplicates()
    LuaManager.AddFile("extra/Added.lua", Kiln.Bytes.FromString("return 'added'"))
    T.equal("added", require("extra/Added.lua"), "module")
    T.fails(function() LuaManager.AddFile("extra/Added.lua", Kiln.Bytes.New(1)) end, "already present")
    T.equal(true, require("extra/Missing.lua"), "missing module is empty")
end

function tests.files_in_the_persistent_folder()
    local FileUtil = Kiln.Util.FileUtil
    local name = GameCore.BaseConfig.PersistentPath .. "/lua-test/note.txt"
    T.truthy(FileUtil.CreateText(name, "note"), "created")
    T.equal("note", FileUtil.ReadAllText(name), "read back")
    FileUtil.DeleteDir(GameCore.BaseConfig.PersistentPath .. "/lua-test")
    T.equal(false, FileUtil.Exists(name), "deleted")
end

function tests.load_manager_errors_are_in_our_form()
    local LoadManager = Kiln.Load.LoadManager
    T.fails(function() LoadManager.SetHashPaths({ "a.ubos", "b.ubos", "c.ubos" }) end,
        "Failed to set hash paths 'c.ubos': the last logical path has no real path.")
    local ok, message = pcall(function() LoadManager.SetHashPaths({ "x.ubos" }) end)
    T.equal(false, ok, "unpaired")
    T.truthy(not string.find(tostring(message), "Parameter", 1, true), "no runtime text in '" .. tostring(message) .. "'")
    LoadManager.ClearHashPaths()
end

return tests
