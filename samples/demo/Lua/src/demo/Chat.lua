-- The sample's chat line: a rich text at the top of the screen with an emoji from "ui/icons/emoji.ubos" and a
-- link that answers a click. Lines from other players show their name as a link.
local UI = Kiln.Engine.UI
local Color = Kiln.Engine.Mathematics.Color
local Vector2 = System.Numerics.Vector2

local Chat = {}

Chat.LINE = "Aria #00 says: meet me at [the old kiln] tonight!"

--- Loads the emoji bundle and shows the line on the root canvas; `onClick` (optional) runs with the link's payload.
function Chat.Start(onClick)
    Kiln.Load.LoadManager.LoadSingle("ui/icons/emoji.ubos", function()
        local canvas = Kiln.Lua.LuaManager.GetRoot():Find("Canvas")
        local back = UI.ControlFactory.CreateImage("Chat", canvas, Color(0, 0, 0, 0.6), Vector2(520, 40), Vector2(0, 0))
        local rect = back.rectTransform
        rect.anchorMin = Vector2(0.5, 1)
        rect.anchorMax = Vector2(0.5, 1)
        rect.pivot = Vector2(0.5, 1)
        rect.anchoredPosition = Vector2(0, -12)
        back.raycastTarget = false

        local line = UI.ControlFactory.CreateRect("Line", rect, Vector2(500, 32), Vector2(0, 0))
        local text = line.gameObject:AddComponent("Kiln.EText")
        text.font = Kiln.Engine.Assets.Font.CreateDynamicFontFromOSFont("DejaVu Sans", 18)
        text.fontSize = 18
        text.color = Color.white
        text.alignment = UI.TextAnchor.MiddleLeft
        text.OnError = function() print("demo: chat line refused") end
        text.OnLinkClick = function(index, place)
            print("demo: chat link clicked", index, place)
            if onClick then onClick(place) end
        end
        text:SetEText(Chat.LINE, { ELinkData("\\[the old kiln\\]", Color(1, 0.75, 0.3, 1), "kiln") })
        Chat.text = text
        print("demo: chat line shown")
        if Chat.pending then
            Chat.Show(table.unpack(Chat.pending))
        end
    end)
end

--- Shows `line` said by `name`, the name a link whose payload is the name; waits for the line to exist.
function Chat.Show(name, line)
    if Chat.text == nil then
        Chat.pending = { name, line }
        return
    end
    Chat.pending = nil
    -- The name is matched as a pattern: its magic characters are escaped.
    local pattern = "\\[" .. name:gsub("%W", "\\%0") .. "\\]"
    Chat.text:SetEText("[" .. name .. "] #00 " .. line, { ELinkData(pattern, Color(0.6, 0.9, 1, 1), name) })
    print("demo: chat from", name, line)
end

return Chat
