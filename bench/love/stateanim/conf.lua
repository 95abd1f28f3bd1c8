-- A small window and no vsync: only update time is measured.
function love.conf(t)
    t.window.title = "State animation (LOVE)"
    t.window.width = 320
    t.window.height = 180
    t.window.vsync = 0
    t.modules.audio = false
    t.modules.sound = false
    t.modules.joystick = false
    t.modules.physics = false
end
