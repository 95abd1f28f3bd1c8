-- The side reference of the Kiln rich-text benchmark (RichTextBench): LOVE 11's Text:set with a coloured string of
-- the same 120-character chat line (its two links in blue) in DejaVu Sans 16, and Text:setf wrapping it at 600
-- pixels as the Kiln text does, alternating between two lines of the same shape, then the same line again. ROUNDS
-- (environment) sets per case; the time per set is printed.
io.stdout:setvbuf("no")

local rounds = tonumber(os.getenv("ROUNDS") or "200000")
local FONT = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"

local function coloured(line)
    local white, blue = { 1, 1, 1, 1 }, { 0, 0, 1, 1 }
    local a, b = line:find("[Aria]", 1, true)
    local c, d = line:find("[North Gate]", 1, true)
    return { blue, line:sub(a, b), white, line:sub(b + 1, c - 1), blue, line:sub(c, d), white, line:sub(d + 1) }
end

local function measure(set, lines)
    local count = #lines
    for i = 1, 2000 do set(lines[i % count + 1]) end
    local started = love.timer.getTime()
    for i = 1, rounds do set(lines[i % count + 1]) end
    return (love.timer.getTime() - started) / rounds * 1e9
end

function love.load()
    local file = assert(io.open(FONT, "rb"))
    local data = love.filesystem.newFileData(file:read("*a"), "DejaVuSans.ttf")
    file:close()
    local font = love.graphics.newFont(love.font.newRasterizer(data, 16))
    local text = love.graphics.newText(font)
    local one = coloured("[Aria] found #01 a rusty sword by the old mill #02 and says: meet at [North Gate] at dawn #03, bring rope and potions!!!")
    local two = coloured("[Aria] found #02 a rusty sword by the old mill #03 and says: meet at [North Gate] at dusk #01, bring rope and potions?!!")
    local function set(line) text:set(line) end
    local function setf(line) text:setf(line, 600, "left") end
    print(string.format("LOVE Text:set, new line: %.1f ns per set", measure(set, { one, two })))
    print(string.format("LOVE Text:set, same line: %.1f ns per set", measure(set, { one })))
    print(string.format("LOVE Text:setf wrapped at 600, new line: %.1f ns per set", measure(setf, { one, two })))
    print(string.format("LOVE Text:setf wrapped at 600, same line: %.1f ns per set", measure(setf, { one })))
    love.event.quit(0)
end
