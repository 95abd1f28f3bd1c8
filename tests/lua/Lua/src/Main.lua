-- Lua-level tests: run by the headless player, they report "N passed, N failed" and quit.
local Runner = require("Runner.lua")

local suites = {
    "tests/Lua51Test.lua",
    "tests/EngineTest.lua",
    "tests/FrameworkTest.lua",
    "tests/CollectionTest.lua",
    "tests/FileUtilTest.lua",
    "tests/ErrorPathTest.lua",
    "tests/InputTest.lua",
    "tests/EngineClassesTest.lua",
    "tests/AudioTest.lua",
    "tests/EngineHelperTest.lua",
    "tests/CameraTest.lua",
    "tests/StateAnimTest.lua",
    "tests/PresentationTest.lua",
    "tests/PhysicsTest.lua",
    "tests/ComponentsTest.lua",
    "tests/ViewTest.lua",
    "tests/ListenerTest.lua",
    "tests/ComponentViewTest.lua",
    "tests/ViewManagerTest.lua",
    "tests/SandboxTest.lua",
    "tests/EffectsTest.lua",
    "tests/TweenTest.lua",
    "tests/PlatformTest.lua",
    "tests/NavTest.lua",
    "tests/MakerTest.lua",
    "tests/RichTextTest.lua",
    "tests/VoiceTest.lua",
    "tests/FrameworkClassesTest.lua",
    "tests/WidgetsTest.lua",
}

function main()
    Runner.run(suites, function(passed, failed)
        print(string.format("%d passed, %d failed", passed, failed))
        Kiln.Engine.Platform.Application.Quit()
    end)
end
