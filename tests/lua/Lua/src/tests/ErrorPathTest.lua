-- Lua errors raised by callbacks that the framework runs: to the Lua caller when one waits, else to the log.
local T = require("Runner.lua")
local EventManager = Kiln.Event.EventManager
local GameObject = Kiln.Engine.Objects.GameObject
local EngineObject = Kiln.Engine.Objects.EngineObject
local LogCache = Kiln.Base.LogCache
local tests = {}

-- The line of the caller, read from a traceback (scripts have no other debug functions).
local function lineHere() return debug.traceback("", 2):match(":(%d+):") end

local function count(text, pattern)
    local n = 0
    for _ in string.gmatch(text, pattern) do n = n + 1 end
    return n
end

-- Adds listeners to a fresh event name; returns the name and a function that removes them again.
local function listen(name, plain, withArgs)
    for _, f in ipairs(plain) do EventManager.Add(name, f) end
    for _, f in ipairs(withArgs or {}) do EventManager.Add2(name, f) end
    return function()
        for _, f in ipairs(plain) do EventManager.Remove(name, f) end
        for _, f in ipairs(withArgs or {}) do EventManager.Remove2(name, f) end
    end
end

function tests.a_listener_error_reaches_the_dispatching_script_and_ends_the_delivery()
    local calls = {}
    local function failingListener() error("listener boom") end local listenerLine = lineHere()
    local remove = listen("LUA_ERROR_PATH", {
        function() calls[#calls + 1] = "before" end,
        failingListener,
        function() calls[#calls + 1] = "after" end,
    }, { function() calls[#calls + 1] = "two-argument" end })
    local ok, message = pcall(EventManager.Dispatch, "LUA_ERROR_PATH", nil)
    remove()
    T.equal(false, ok, "pcall result")
    T.truthy(string.find(message, "^tests/ErrorPathTest%.lua:%d+: listener boom"), "original message in '" .. message .. "'")
    T.truthy(string.find(message, "stack traceback:", 1, true), "traceback in '" .. message .. "'")
    local where = "tests/ErrorPathTest.lua:" .. listenerLine .. ": in "
    T.truthy(string.find(message, where, 1, true), "the listener in the traceback '" .. message .. "'")
    T.equal("before", table.concat(calls, ","), "listeners called")
end

function tests.two_argument_listener_errors_reach_the_caller_with_their_values()
    local seen
    local remove = listen("LUA_ERROR_ARGS", {}, {
        function(name, payload) seen = name .. ":" .. tostring(payload); error({ code = 7 }) end,
    })
    local ok, message = pcall(EventManager.Dispatch, "LUA_ERROR_ARGS", "payload")
    remove()
    T.equal(false, ok, "pcall result")
    T.equal("LUA_ERROR_ARGS:payload", seen, "arguments")
    T.truthy(string.find(message, "error object is a table value", 1, true), "non-string error described: " .. message)
end

function tests.an_error_two_dispatches_deep_keeps_one_traceback()
    local inner = listen("LUA_ERROR_INNER", { function() error("deep boom") end })
    local outerCalls = 0
    local outer = listen("LUA_ERROR_OUTER", {
        function()
            outerCalls = outerCalls + 1
            EventManager.Dispatch("LUA_ERROR_INNER", nil)
            outerCalls = outerCalls + 10
        end,
    })
    local ok, message = pcall(EventManager.Dispatch, "LUA_ERROR_OUTER", nil)
    inner()
    outer()
    T.equal(false, ok, "pcall result")
    T.equal(1, outerCalls, "the outer listener stopped at the inner dispatch")
    T.truthy(string.find(message, "deep boom", 1, true), "original message: " .. message)
    T.equal(1, count(message, "stack traceback:"), "tracebacks in the message")
end

function tests.after_an_error_the_same_event_delivers_again()
    local calls = 0
    local failing = function() error("once") end
    local counting = function() calls = calls + 1 end
    local remove = listen("LUA_ERROR_AGAIN", { failing, counting })
    T.equal(false, (pcall(EventManager.Dispatch, "LUA_ERROR_AGAIN", nil)), "first dispatch fails")
    EventManager.Remove("LUA_ERROR_AGAIN", failing)
    EventManager.Dispatch("LUA_ERROR_AGAIN", nil)
    remove()
    T.equal(1, calls, "the later listener runs once the failing one is gone")
end

function tests.a_ui_callback_invoked_by_a_script_raises_to_it()
    local UI = Kiln.Engine.UI
    local canvas = UI.ControlFactory.CreateCanvas("error-canvas")
    local font = Kiln.Engine.Assets.Font.CreateDynamicFontFromOSFont("DejaVu Sans", 14)
    local button = UI.ControlFactory.CreateButton("error-button", canvas.transform, font, "x", System.Numerics.Vector2(10, 10))
    local later = false
    button.onClick:AddListener(function() error("click boom") end)
    button.onClick:AddListener(function() later = true end)
    local ok, message = pcall(function() button.onClick:Invoke() end)
    EngineObject.DestroyImmediate(canvas.gameObject)
    T.equal(false, ok, "pcall result")
    T.truthy(string.find(message, "click boom", 1, true), "original message: " .. message)
    T.equal(false, later, "the later listener")
end

function tests.frame_loop_callback_errors_are_logged_and_the_loop_goes_on()
    local reports = {}
    LogCache.onError = function(report) reports[#reports + 1] = report end
    LogCache.Begin()
    local go = GameObject("error-actions")
    local fa = Kiln.Base.FrameAction.Get(go)
    local after = false
    -- Raised on purpose: logged as an uncaught error, but neither counted for the exit code nor shown.
    Kiln.Engine.Lua.ScriptErrors.Expect("frame boom")
    local counted = Kiln.Engine.Lua.ScriptErrors.count
    fa:Add(function() error("frame boom") end)
    fa:Add(function() after = true end)
    coroutine.step(4)
    LogCache.End()
    LogCache.onError = nil
    EngineObject.DestroyImmediate(go)
    local found
    for _, report in ipairs(reports) do
        if string.find(report, "frame boom", 1, true) then found = report end
    end
    T.truthy(found, "the error was logged")
    T.truthy(string.find(found, "stack traceback:", 1, true), "with its traceback: " .. found)
    T.truthy(after, "the next action still ran")
    T.equal(counted, Kiln.Engine.Lua.ScriptErrors.count, "expected errors are not counted")
end

return tests
