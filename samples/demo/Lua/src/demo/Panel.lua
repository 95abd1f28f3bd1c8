-- The sample's UI panel, a view opened from its template in "panel.ubos": a title, an input field and a button
-- that copies what was typed into the title. It greets beside the login and closes when the player logs in.
local UI = Kiln.UI

local Panel = {}

local GREETING = "Hello from Kiln"

--- Opens the panel's view; its texts take `font` once the instance exists. Returns the view.
function Panel.Open(font, onReady)
    local view = UI.UIView()
    view.name = "DemoPanel"
    view.abPaths = { "panel.ubos" }
    view.layer = 1
    view.onInit = function()
        for _, label in ipairs(view.gameObject:GetComponentsInChildren("Text", true)) do
            label.font = font
        end
        local root = view.transform
        local title = UI.UIUtil.FindCText(root, "Demo Panel/Title")
        local field = UI.UIUtil.FindCInputField(root, "Demo Panel/Name")
        UI.UIUtil.FindCButton(root, "Demo Panel/Apply").onClick:AddListener(function()
            title.text = #field.text > 0 and field.text or GREETING
            print("demo: title set to", title.text)
        end)
        if onReady then onReady(view) end
    end
    view:Open()
    Panel.view = view
    return view
end

--- Closes the panel: the greeting belongs to the login screen, the lobby and the map have their own views.
function Panel.Close()
    if Panel.view then
        Panel.view:Close()
        Panel.view = nil
        print("demo: panel closed")
    end
end

return Panel
