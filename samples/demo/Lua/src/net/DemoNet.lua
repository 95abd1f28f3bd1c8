-- The sample game online: logs in to the demo server under the name typed at the login, asks for the room
-- list and the server's clock, then echoes, chats and moves on key presses (E echo, C chat, arrow keys move).
-- The game hears of rooms, chat lines and other players through the on* fields. scripts/run-demo.sh starts the server and writes its address,
-- "host port", into the file demo-server.txt of the persistent folder.
local Cmds = require("net/DemoCmds.lua")

local NM = Kiln.Net.NetManager
local NetEvent = Kiln.Net.NetEvent
local C = Cmds.CMD

local DemoNet = { id = nil, player = nil, name = nil, connected = false, x = 0, y = 0, chats = 0 }

local ADDRESS_FILE = "demo-server.txt"
local CONNECT_TIMEOUT = 5

local function readAddress()
    local path = GameCore.BaseConfig.PersistentPath .. "/" .. ADDRESS_FILE
    if not Kiln.Util.FileUtil.Exists(path) then
        return nil
    end
    local host, port = Kiln.Util.FileUtil.ReadAllText(path):match("^%s*(%S+)%s+(%d+)")
    return host, tonumber(port)
end

local function send(cmd, message)
    NM.Send(DemoNet.id, cmd, message)
end

function DemoNet.Echo(text)
    send(C.ECHO, { text = text })
end

function DemoNet.Chat(text)
    send(C.CHAT, { text = text })
end

function DemoNet.Move(dx, dy)
    DemoNet.MoveTo(DemoNet.x + dx, DemoNet.y + dy)
end

function DemoNet.MoveTo(x, y)
    DemoNet.x, DemoNet.y = x, y
    if DemoNet.player then
        send(C.MOVE, { x = x, y = y })
    end
end

--- Whether the game plays against a server.
function DemoNet.IsOnline()
    return DemoNet.id ~= nil
end

--- Logs in as `name`, now or once connected.
function DemoNet.Login(name)
    DemoNet.name = name
    if DemoNet.connected then
        send(C.LOGIN, { name = name })
    end
end

local function tell(handler, ...)
    if handler then handler(...) end
end

local function listen()
    NM.AddTCPListener(DemoNet.id, NetEvent.CONNECTED, function()
        print("demo: connected")
        DemoNet.connected = true
        if DemoNet.name then
            send(C.LOGIN, { name = DemoNet.name })
        end
    end)
    NM.AddTCPListener(DemoNet.id, NetEvent.CONNECT_FAILURE, function()
        print("demo: the demo server did not answer")
    end)
    NM.AddTCPListener(DemoNet.id, NetEvent.CLOSED, function()
        print("demo: the connection closed")
        DemoNet.player = nil
        DemoNet.connected = false
    end)
    NM.AddCMDListener(C.LOGIN_OK, function()
        local body = NM.LastRecvCMDBody
        DemoNet.player = body.id
        print("demo: logged in as " .. body.name .. " (player " .. body.id .. ")")
        DemoNet.Echo("hello, server")
        send(C.SERVER_TIME, {})
        send(C.ROOM_LIST, {})
    end)
    NM.AddCMDListener(C.SERVER_TIME_OK, function()
        local body = NM.LastRecvCMDBody
        Kiln.Base.STHelper.Init(body.timestamp, body.timezone)
        print("demo: server time", body.timestamp, body.timezone)
        tell(DemoNet.onTime)
    end)
    NM.AddCMDListener(C.ROOM_LIST_OK, function()
        local body = NM.LastRecvCMDBody
        print("demo: rooms", #body.names)
        tell(DemoNet.onRooms, body.names, body.players)
    end)
    NM.AddCMDListener(C.ECHO, function()
        print("demo: echo " .. NM.LastRecvCMDBody.text)
    end)
    NM.AddCMDListener(C.CHAT_MESSAGE, function()
        local body = NM.LastRecvCMDBody
        print("demo: " .. body.name .. " says " .. body.text)
        tell(DemoNet.onChat, body.id, body.name, body.text)
    end)
    NM.AddCMDListener(C.POSITION, function()
        local body = NM.LastRecvCMDBody
        print(string.format("demo: player %d is at %.1f, %.1f", body.id, body.x, body.y))
        tell(DemoNet.onPosition, body.id, body.x, body.y)
    end)
end

-- Key presses, once logged in.
local function update()
    if DemoNet.player == nil then
        return
    end
    local Input, Key = Kiln.Engine.Platform.Input, Kiln.Engine.Platform.KeyCode
    if Input.GetKeyDown(Key.E) then
        DemoNet.Echo("echo at " .. os.time())
    elseif Input.GetKeyDown(Key.C) then
        DemoNet.chats = DemoNet.chats + 1
        DemoNet.Chat("chat line " .. DemoNet.chats)
    elseif Input.GetKeyDown(Key.LeftArrow) then
        DemoNet.Move(-1, 0)
    elseif Input.GetKeyDown(Key.RightArrow) then
        DemoNet.Move(1, 0)
    elseif Input.GetKeyDown(Key.UpArrow) then
        DemoNet.Move(0, 1)
    elseif Input.GetKeyDown(Key.DownArrow) then
        DemoNet.Move(0, -1)
    end
end

-- Registers the commands, connects and starts reading keys; without an address the game stays offline.
function DemoNet.Start()
    local host, port = readAddress()
    if host == nil then
        print("demo: no " .. ADDRESS_FILE .. " in the persistent folder; playing offline")
        return
    end
    NM.RegisterCSCMD(Cmds.CS)
    NM.RegisterSCCMD(Cmds.SC)
    DemoNet.id = NM.CreateTCP()
    listen()
    local behaviour = Kiln.Lua.LuaBehaviour.CreateSingle(Kiln.Lua.LuaManager.GetRoot().gameObject)
    behaviour.onUpdate = update
    print("demo: connecting to " .. host .. ":" .. port)
    NM.Connect(DemoNet.id, host, port, CONNECT_TIMEOUT)
end

return DemoNet
