-- Physics only: no window, no graphics or audio.
function love.conf(t)
    t.window = false
    t.modules.audio = false
    t.modules.sound = false
    t.modules.joystick = false
    t.modules.graphics = false
    t.modules.window = false
    t.modules.physics = true
end
