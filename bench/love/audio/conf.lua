-- No window: only the audio modules and the timer run.
function love.conf(t)
    t.window = false
    t.modules.graphics = false
    t.modules.joystick = false
    t.modules.physics = false
    t.modules.keyboard = false
    t.modules.mouse = false
    t.modules.touch = false
end
