-- Graphics only: the benchmark lays out text and draws nothing.
function love.conf(t)
    t.window.title = "Rich text (LOVE)"
    t.window.width = 640
    t.window.height = 120
    t.window.vsync = 0
    t.modules.audio = false
    t.modules.sound = false
    t.modules.joystick = false
    t.modules.physics = false
end
