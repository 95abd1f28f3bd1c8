-- A small test runner. A suite module returns a table of name to test function; tests run one after another
-- inside one coroutine, so a test may wait for frames or seconds. A test fails when it raises an error.
local Runner = {}

local function check(condition, message, level)
    if not condition then error(message or "check failed", (level or 1) + 1) end
end

function Runner.equal(expected, actual, what)
    check(expected == actual, string.format("%s: expected %s, got %s", what or "value", tostring(expected), tostring(actual)), 2)
end

function Runner.truthy(value, what)
    check(value, (what or "value") .. " is not true", 2)
end

function Runner.fails(f, pattern)
    local ok, message = pcall(f)
    check(not ok, "expected an error matching '" .. pattern .. "'", 2)
    check(string.find(tostring(message), pattern, 1, true), "error '" .. tostring(message) .. "' lacks '" .. pattern .. "'", 2)
end

function Runner.run(suites, done)
    coroutine.start(function()
        local passed, failed = 0, 0
        for _, file in ipairs(suites) do
            local suite = require(file)
            local names = {}
            for name in pairs(suite) do names[#names + 1] = name end
            table.sort(names)
            for _, name in ipairs(names) do
                local ok, message = xpcall(suite[name], debug.traceback)
                if ok then
                    passed = passed + 1
                else
                    failed = failed + 1
                    print("FAILED " .. file .. " " .. name .. ": " .. tostring(message))
                end
            end
        end
        done(passed, failed)
    end)
end

return Runner
