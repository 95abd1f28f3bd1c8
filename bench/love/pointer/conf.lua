-- A small window (the event queue needs the video subsystem) and no vsync: only event delivery is timed.
function love.conf(t)
    t.window.title = "Pointer presses (LOVE)"
    t.window.width = 320
    t.window.height = 180
    t.window.vsync = 0
    t.modules.audio = false
    t.modules.sound = false
    t.modules.joystick = false
    t.modules.physics = false
end
