-- Platform helper, publisher SDK and push facades. In the editor the base behaviour answers; with
-- "--platform android" PlatformRunTests puts a stand-in activity service behind the helper.
local T = require("Runner.lua")
local PlatformHelper = GamePlatform.PlatformHelper
local NetworkType = GamePlatform.NetworkType
local VornSDK = GameCore.VornSDK
local EventManager = Kiln.Event.EventManager
local tests = {}

local android = PlatformHelper.GetPlatform() == "Android"

function tests.facts_read_as_script_values()
    local names = { [0] = "NONE", "WWAN", "2G", "3G", "4G", "WIFI" }
    local kind = PlatformHelper.GetNetTypeInt()
    T.equal(names[kind], PlatformHelper.GetNetTypeStr(), "network type name")
    T.equal(kind, PlatformHelper.GetNetType(), "network type as an integer")
    T.equal(5, NetworkType.NT_WIFI, "enumeration")
    T.truthy(string.match(PlatformHelper.GetResolution(), "^%d+%*%d+$"), "resolution " .. PlatformHelper.GetResolution())
    T.truthy(PlatformHelper.GetSystemMemory() > 0, "system memory")
    local level = PlatformHelper.GetBatteryLevel()
    T.truthy(level >= 0 and level <= 1, "battery in [0, 1]")
    local model, brand = PlatformHelper.GetModel(), PlatformHelper.GetBrand()
    T.equal(string.match(model, "^[^ ]*"), brand, "brand is the model's first word")
    T.equal("Unknown", PlatformHelper.GetAppID(), "application id")
end

function tests.the_clipboard_round_trips()
    PlatformHelper.CopyTextToClipboard("invite code 42")
    T.equal("invite code 42", PlatformHelper.GetTextFromClipboard(), "clipboard")
end

function tests.ios_only_sdk_calls_exist_everywhere()
    VornSDK.SetBallVisiable(true)
    VornSDK.UpdateProductIDs({ "a", "b" })
    VornSDK.OpenCustomerService("1", "s", "2", "r")
    VornSDK.PayiOS("p", "n", "d", 600, 10, 1, "s", "sn", "r", "rn", "1", "x")
    VornSDK.SubmitExtraDataiOS(1, "r", "rn", "1", "0", "s", "sn", "0", "0", "", "", "")
end

if not android then
    function tests.the_editor_keeps_the_subscriber_defaults()
        T.truthy(string.find(PlatformHelper.GetPlatform(), "Editor$"), "editor platform " .. PlatformHelper.GetPlatform())
        T.equal("000000000000000", PlatformHelper.GetIMSI(), "subscriber id")
        T.equal(46000, PlatformHelper.GetNetCode(), "network code")
        T.equal(0, VornSDK.GetChannel(), "no SDK: channel 0")
        T.equal("", VornSDK.CallString("x"), "no SDK: empty text")
        T.equal(0, PlatformHelper.AndroidIntCall("getBatteryLevel", {}), "no native side")
        VornSDK.Login()
        GameCore.XG.Init("id", "key", "account")
    end
else
    function tests.android_reads_the_activity()
        T.equal("lua-device", PlatformHelper.GetDeviceID(), "device id")
        T.equal("310260123456789", PlatformHelper.GetIMSI(), "subscriber id")
        T.equal(31026, PlatformHelper.GetNetCode(), "network code")
        T.equal("Lua Carrier", PlatformHelper.GetOperator(), "operator")
        T.equal(0.42, math.floor(PlatformHelper.GetBatteryLevel() * 100 + 0.5) / 100, "battery")
    end

    function tests.sdk_calls_reach_the_activity_and_its_messages_come_back_as_events()
        local got = {}
        local function onJson(name, data) got[#got + 1] = name .. "=" .. data end
        EventManager.Add2("RECEIVE_SDK_JSON", onJson)
        EventManager.Add2("RECEIVE_SDK_MSG", onJson)
        VornSDK.Login()
        T.equal(0, #got, "not before the next frame")
        coroutine.step(1)
        EventManager.Remove2("RECEIVE_SDK_JSON", onJson)
        EventManager.Remove2("RECEIVE_SDK_MSG", onJson)
        T.equal(2, #got, "two messages")
        T.equal('RECEIVE_SDK_JSON={"uid":"9"}', got[1], "json message")
        T.equal("RECEIVE_SDK_MSG=welcome", got[2], "text message")
        T.equal(7, VornSDK.GetChannel(), "channel")
        T.equal("echo:a,b", PlatformHelper.AndroidStringCall("echo", { "a", "b" }), "arguments in order")
        VornSDK.Pay({ "order-9", "6.00" })
        GameCore.XG.Init("id", "key", "account")
    end

    function tests.the_map_tooling_is_not_registered_on_a_device()
        T.equal(nil, GameMaker, "GameMaker")
    end

    function tests.a_native_exception_is_a_script_error()
        T.fails(function() VornSDK.Logout() end, "NoSuchMethodError")
    end
end

return tests
