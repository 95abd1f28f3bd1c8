-- The Lua 5.1 names game scripts use.
local T = require("Runner.lua")
local tests = {}

function tests.unpack_and_loadstring()
    local a, b = unpack({ 1, 2 })
    T.equal(3, a + b, "unpack")
    T.equal(5, loadstring("return 2 + 3")(), "loadstring")
end

function tests.table_and_math_aliases()
    T.equal(3, table.getn({ 1, 2, 3 }), "table.getn")
    T.equal(8, math.pow(2, 3), "math.pow")
    T.equal(2, math.log10(100), "math.log10")
end

function tests.no_process_or_file_library()
    T.equal(nil, io, "io")
    T.equal(nil, os.execute, "os.execute")
    T.equal(nil, package.loadlib, "package.loadlib")
    T.equal(nil, dofile, "dofile")
end

return tests
