-- Script file access: the persistent folder to read and write; the data, packaged and temporary folders to
-- read; nothing else, links resolved. LuaScriptTests leaves links in the persistent folder: "escape" to
-- /proc/self and "escape.txt" to /etc/passwd.
local T = require("Runner.lua")
local FileUtil = Kiln.Util.FileUtil
local Config = GameCore.BaseConfig
local tests = {}

local OUTSIDE = "outside the game's folders."

local function persistent(name)
    return Config.PersistentPath .. "/lua-files/" .. name
end

function tests.the_persistent_folder_is_read_and_written()
    local name = persistent("a/note.txt")
    T.truthy(FileUtil.CreateText(name, "note"), "created")
    T.equal("note", FileUtil.ReadAllText(name), "read back")
    T.equal(4, FileUtil.GetSize(name), "size")
    T.equal("aad653ca3ee669635f2938b73098b6d7", FileUtil.GetMD5HashCode(name), "digest")
    FileUtil.CopyFile(name, persistent("b/copy.txt"))
    T.equal("note", FileUtil.ReadAllText(persistent("b/copy.txt")), "copied")
    T.fails(function() FileUtil.CopyFile(name, persistent("b/copy.txt")) end, "exists already")
    FileUtil.WriteAllText(persistent("b/copy.txt"), "new")
    T.equal("new", FileUtil.ReadAllText(persistent("b/copy.txt")), "rewritten")
    FileUtil.DeleteFile(persistent("b/copy.txt"))
    T.equal(false, FileUtil.Exists(persistent("b/copy.txt")), "deleted file")
    FileUtil.DeleteDir(Config.PersistentPath .. "/lua-files")
    T.equal(false, FileUtil.Exists(name), "deleted folder")
end

function tests.paths_outside_the_game_folders_are_refused()
    local cases = {
        { "read", function() return FileUtil.ReadAllBytes("/proc/self/environ") end, "/proc/self/environ" },
        { "read", function() return FileUtil.ReadAllText("/etc/hostname") end, "/etc/hostname" },
        { "find", function() return FileUtil.Exists("/etc/passwd") end, "/etc/passwd" },
        { "get the size of", function() return FileUtil.GetSize("/etc/passwd") end, "/etc/passwd" },
        { "hash", function() return FileUtil.GetMD5HashCode("/etc/passwd") end, "/etc/passwd" },
        { "create", function() return FileUtil.CreateText("/etc/kiln-test.txt", "x") end, "/etc/kiln-test.txt" },
        { "delete", function() FileUtil.DeleteDir(Config.PersistentPath .. "/..") end, Config.PersistentPath .. "/.." },
        { "read", function() return FileUtil.ReadAllText(Config.PersistentPath .. "/../../etc/passwd") end, "/../../etc/passwd" },
        { "copy", function() FileUtil.CopyFile("/etc/passwd", persistent("stolen.txt")) end, "/etc/passwd" },
    }
    for _, case in ipairs(cases) do
        T.fails(case[2], "Failed to " .. case[1] .. " '")
        T.fails(case[2], case[3] .. "': " .. OUTSIDE)
    end
end

function tests.the_data_and_temporary_folders_are_read_only()
    T.fails(function() FileUtil.CreateText(Config.DataPath .. "/x.txt", "x") end, "Failed to create '" .. Config.DataPath .. "/x.txt': " .. OUTSIDE)
    T.fails(function() FileUtil.WriteAllText(Config.StreamPath .. "/x.txt", "x") end, OUTSIDE)
    T.equal(false, FileUtil.Exists(Config.DataPath .. "/no-such-file"), "data folder readable")
    T.fails(function() FileUtil.ReadAllText(Config.DataPath .. "/no-such-file") end, "no such file.")
end

function tests.links_do_not_lead_out()
    T.truthy(FileUtil.Exists(Config.PersistentPath .. "/fixture-links.txt"), "the link fixture of LuaScriptTests")
    T.fails(function() return FileUtil.ReadAllText(Config.PersistentPath .. "/escape/environ") end, "/escape/environ': " .. OUTSIDE)
    T.fails(function() return FileUtil.ReadAllText(Config.PersistentPath .. "/escape.txt") end, "/escape.txt': " .. OUTSIDE)
    T.fails(function() FileUtil.WriteAllText(Config.PersistentPath .. "/escape.txt", "x") end, "Failed to write '")
    T.fails(function() FileUtil.CreateText(Config.PersistentPath .. "/escape/x/y.txt", "x") end, OUTSIDE)
    T.fails(function() FileUtil.CopyFile(Config.PersistentPath .. "/escape.txt", persistent("copy.txt")) end, OUTSIDE)
end

function tests.wrong_arguments_fail_in_our_form()
    T.fails(function() FileUtil.ReadAllText(nil) end, "Failed to read '': no file name given.")
    T.fails(function() FileUtil.WriteAllBytes(persistent("n.bin"), nil) end, "no bytes given.")
    T.fails(function() FileUtil.WriteAllText(persistent("missing/n.txt"), "x") end, "Failed to write '" .. persistent("missing/n.txt") .. "': no such folder.")
    T.fails(function() FileUtil.ReadAllBytes(persistent("none.bin")) end, "Failed to read '" .. persistent("none.bin") .. "': no such file.")
end

function tests.engine_bundle_loads_by_file_path_stay_out_of_scripts()
    local AssetBundle = Kiln.Engine.Assets.Bundles.AssetBundle
    T.truthy(AssetBundle.LoadFromMemory, "loads from bytes stay")
    for _, name in ipairs({ "LoadFromFile", "LoadFromFileAsync", "LoadFromFirstFileAsync" }) do
        T.equal(nil, AssetBundle[name], name)
    end
end

return tests
