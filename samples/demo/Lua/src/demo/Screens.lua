-- The sample's screens, each a view opened from its template bundle: a login, then a list of levels with an info
-- sub-view that slides in, and a dialog over the list for the level picked. Their buttons shrink while pressed and
-- click through the audio manager (ButtonScaleAnim and ClickSound in the templates).
local UI = Kiln.UI
local Tween = Kiln.Tween.Tween

local Screens = {}

local LEVELS = { "Meadow", "Harbour", "Caves", "Summit" }

local font

--- A view of the template `name` in `bundle`, on stacking layer `layer`.
local function newView(name, bundle, layer)
    local view = UI.UIView()
    view.name = name
    view.abPaths = { bundle }
    view.layer = layer
    return view
end

--- Gives every text under `go` the demo's font.
local function dress(go)
    for _, label in ipairs(go:GetComponentsInChildren("Text", true)) do
        label.font = font
    end
end

local function onClick(root, path, action)
    UI.UIUtil.FindCButton(root, path).onClick:AddListener(action)
end

local function openDialog(level)
    local dialog = newView("DialogView", "dialog.ubos", 2)
    dialog.onInit = function()
        dress(dialog.gameObject)
        UI.UIUtil.FindCText(dialog.transform, "Box/Message").text = "Ready for " .. level .. "?"
        onClick(dialog.transform, "Box/OK", function()
            dialog:Close()
        end)
        print("demo: dialog opened for", level)
    end
    dialog.onUnInit = function() print("demo: dialog closed") end
    dialog:Open()
end

--- The info panel of the list, a sub-view placed in the list's slot that slides in from the right.
local function openInfo(list)
    local info = UI.UISView()
    info.name = "ListInfo"
    info.abPaths = { "listinfo.ubos" }
    info.onInit = function()
        dress(info.gameObject)
        local rect = info.transform
        rect:SetParent(UI.UIUtil.FindTransform(list.transform, "InfoSlot"), false)
        -- Drawn as part of the list's canvas, so that it keeps the list's place in the stack.
        info.canvas.overrideSorting = false
        local slide = UI.UIAnim.RightIn(rect)
        Tween.CreateSingle(rect.gameObject):BeginQuick(slide, 0.4, function() print("demo: info slid in") end)
    end
    -- The list reaches scripts as a copy: add to it, then hand it back.
    local subs = list.subs
    subs[#subs + 1] = info
    list.subs = subs
    info:Open()
end

local function openList(player)
    local list = newView("ListView", "list.ubos", 1)
    list.onInit = function()
        dress(list.gameObject)
        local root = list.transform
        UI.UIUtil.FindCText(root, "List/Title").text = "Pick a level, " .. player
        local template = UI.UIUtil.FindPrefab(root, "List/Row")
        for i, level in ipairs(LEVELS) do
            local row = UI.UICView.CreateByPrefab(template)
            row.gameObject.name = "Row" .. i
            UI.UIUtil.SetText(row.transform, i .. ". " .. level)
            row.gameObject:GetComponent("Button").onClick:AddListener(function() openDialog(level) end)
        end
        openInfo(list)
        print("demo: list opened with", #LEVELS, "levels")
    end
    list.onUnInit = function()
        for _, sub in ipairs(list.subs) do
            sub:Close()
        end
        list.subs = {}
    end
    list:Open()
end

--- Opens the login view, once the bundle catalogue is known (the templates' click sound lives in a bundle of its
--- own, which the load manager then loads with them); its button takes the typed name to the list.
function Screens.Start()
    font = Kiln.Engine.Assets.Font.CreateDynamicFontFromOSFont("DejaVu Sans", 16)
    local login = newView("LoginView", "login.ubos", 1)
    login.onInit = function()
        dress(login.gameObject)
        local field = UI.UIUtil.FindCInputField(login.transform, "Box/Name")
        onClick(login.transform, "Box/Enter", function()
            local player = #field.text > 0 and field.text or "guest"
            print("demo: logged in as", player)
            login:Close()
            openList(player)
        end)
        print("demo: login opened")
    end
    Kiln.Load.LoadManager.LoadSingle("manifest.ubos", function()
        Kiln.Load.LoadManager.SetABManifest(Kiln.Asset.CacheManager.GetManifest("manifest.ubos/AssetBundleManifest"))
        login:Open()
    end)
end

return Screens
