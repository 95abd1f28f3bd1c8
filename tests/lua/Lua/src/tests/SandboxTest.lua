-- What a script from a downloaded bundle must not reach: native addresses, the unwrapped loader, bytecode,
-- framework metatables, unbounded memory. Each escape ends in a Lua error and the player goes on.
local T = require("Runner.lua")
local GameObject = Kiln.Engine.Objects.GameObject
local EngineObject = Kiln.Engine.Objects.EngineObject
local Vector3 = System.Numerics.Vector3
local tests = {}

local binary = "\27Lua\84\0\25\147\13\10\26\10\4\8\8"

local escapes = {
    { "upvalue tampering", function() debug.setupvalue(Kiln.Bytes.New, 1, nil) end, "setupvalue" },
    { "upvalue joining", function() debug.upvaluejoin(Kiln.Bytes.New, 1, print, 1) end, "upvaluejoin" },
    { "the unwrapped load", function() return debug.getupvalue(load, 1) end, "getupvalue" },
    { "the registry", function() return debug.getregistry() end, "getregistry" },
    { "another hook", function() debug.sethook(function() end, "", 1) end, "sethook" },
    { "bytecode of a function", function() return string.dump(function() end) end, "dump" },
    { "a binary chunk through load", function() assert(load(binary)) end, "binary chunk" },
    { "a binary chunk in binary mode", function() assert(load(binary, "x", "b")) end, "binary chunk" },
    { "a binary chunk from a reader", function() local s = binary; assert(load(function() local r = s; s = nil; return r end)) end, "binary chunk" },
    { "a binary chunk through loadstring", function() assert(loadstring(binary)) end, "binary chunk" },
    { "the finalizer of an object", function() local go = GameObject("gc"); getmetatable(go).__gc(go) end, "boolean" },
    { "the finalizer of bytes", function() local b = Kiln.Bytes.New(1); getmetatable(b).__gc(b) end, "boolean" },
    { "a new metatable on a class", function() setmetatable(Kiln.Lua.LuaManager, nil) end, "protected metatable" },
    { "a string beyond the cap", function() return string.rep("x", 1100 * 1024 * 1024) end, "not enough memory" },
}

function tests.every_escape_ends_in_a_lua_error()
    for _, case in ipairs(escapes) do
        local ok, message = pcall(case[2])
        T.truthy(not ok, case[1] .. " is refused")
        T.truthy(string.find(tostring(message), case[3], 1, true), case[1] .. ": '" .. tostring(message) .. "' lacks '" .. case[3] .. "'")
    end
end

function tests.debug_keeps_its_traceback_only()
    T.equal("function", type(debug.traceback), "traceback")
    T.truthy(string.find(debug.traceback("here"), "stack traceback:", 1, true), "traceback text")
    local names = {}
    for name in pairs(debug) do names[#names + 1] = name end
    T.equal("traceback", table.concat(names, ","), "debug's functions")
    T.equal(debug, require("debug"), "required debug")
    T.equal(nil, string.dump, "string.dump")
    T.equal(5, load("return 5")(), "text chunks still load")
end

function tests.framework_metatables_are_hidden()
    local go = GameObject("locked")
    T.equal(false, getmetatable(go), "object")
    T.equal(false, getmetatable(Kiln.Bytes.New(1)), "bytes")
    T.equal(false, getmetatable(Vector3(1, 2, 3)), "value")
    T.equal(false, getmetatable(Kiln.Lua.LuaManager), "class table")
    T.fails(function() getmetatable(go).__gc(go) end, "boolean")
    T.equal("locked", go.name, "the object still works")
    EngineObject.DestroyImmediate(go)
end

return tests
