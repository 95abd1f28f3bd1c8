-- Same window as the Kiln player: 1280 x 720, no vsync, so both run as fast as they can.
function love.conf(t)
    t.window.title = "Particles (LOVE)"
    t.window.width = 1280
    t.window.height = 720
    t.window.vsync = 0
    t.modules.audio = false
    t.modules.sound = false
    t.modules.joystick = false
    t.modules.physics = false
end
