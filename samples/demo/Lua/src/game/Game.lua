-- The sample game's flow: the login names the player to the server, the lobby lists the server's rooms (or
-- the offline levels), a room's dialog leads into the map scene; chat lines from the server show in the chat
-- line, other players walk on the map, and the player's own walks are told to the server.
local DemoNet = require("net/DemoNet.lua")
local Screens = require("demo/Screens.lua")
local Chat = require("demo/Chat.lua")
local Map = require("game/Map.lua")
local Hud = require("game/Hud.lua")

local Game = {}

function Game.Start(font)
    Screens.onLogin = function(player, openLobby)
        if not DemoNet.IsOnline() then
            openLobby(nil)
            return
        end
        DemoNet.onRooms = function(names)
            DemoNet.onRooms = nil
            openLobby(names)
        end
        DemoNet.Login(player)
    end
    Screens.onEnterRoom = function(room, lobby)
        print("demo: entering", room)
        lobby:Close()
        Map.Enter()
    end
    DemoNet.onChat = function(_, name, text) Chat.Show(name, text) end
    DemoNet.onPosition = Map.Place
    DemoNet.onTime = Hud.ClockKnown
    Map.onArrived = DemoNet.MoveTo
    Hud.Start(font)
end

return Game
