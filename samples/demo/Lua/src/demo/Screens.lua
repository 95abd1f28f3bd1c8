-- The sample's screens, each a view opened from its template bundle: a login, then a list of levels with an info
-- sub-view that slides in, and a dialog over the list for the level picked. Their buttons shrink while pressed and
-- click through the audio manager (ButtonScaleAnim and ClickSound in the templates). The game hooks in through
-- `onLogin(player, openLobby)` (the lobby opens when it calls openLobby(rooms)) and `onEnterRoom(room, lobby)`.
local UI = Kiln.UI
local Tween = Kiln.Tween.Tween

local Screens = {}

local LEVELS = { "Meadow", "Harbour", "Caves", "Summit" }

-- The lobby's rooms come in pages of this many rows.
local ROWS_PER_PAGE = 4
local ROW_W, ROW_H, ROW_GAP = 328, 52, 8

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

local function openDialog(level, list)
    local dialog = newView("DialogView", "dialog.ubos", 2)
    dialog.onInit = function()
        dress(dialog.gameObject)
        UI.UIUtil.FindCText(dialog.transform, "Box/Message").text = "Ready for " .. level .. "?"
        onClick(dialog.transform, "Box/OK", function()
            dialog:Close()
            if Screens.onEnterRoom then Screens.onEnterRoom(level, list) end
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

--- A pager of room rows in the list: a scroll view of pages side by side, flipped by the buttons below it.
--- Its content's first child stays the empty slot the pager skips. Returns the content to put rows in.
local function makeRoomPager(list, count)
    local F = Kiln.Engine.UI.ControlFactory
    local Vector2 = System.Numerics.Vector2
    local pageH = ROWS_PER_PAGE * ROW_H + (ROWS_PER_PAGE - 1) * ROW_GAP
    local pages = math.max(1, math.ceil(count / ROWS_PER_PAGE))
    local scroll = F.CreateScrollView("Rooms", list, Vector2(ROW_W, pageH), Vector2(ROW_W * pages, pageH))
    scroll.vertical = false
    scroll.gameObject:GetComponent("Image").color = Kiln.Engine.Mathematics.Color(0, 0, 0, 0)
    local fit = scroll.gameObject:AddComponent("LayoutElement")
    fit.preferredHeight = pageH
    fit.minHeight = pageH
    F.CreateRect("Skipped", scroll.content, Vector2(0, 0))

    local bar = F.CreateRect("Pages", list, Vector2(ROW_W, 28))
    local barFit = bar.gameObject:AddComponent("LayoutElement")
    barFit.preferredHeight = 28
    barFit.minHeight = 28
    local label = F.CreateText("Page", bar, font, "", Vector2(200, 28), 16)
    label.alignment = Kiln.Engine.UI.TextAnchor.MiddleCenter
    label.color = Kiln.Engine.Mathematics.Color.white
    local pager = scroll.gameObject:AddComponent("Kiln.UI.UIScrollRectPage")
    pager.row = ROWS_PER_PAGE
    pager.col = 1
    pager.ignore = 1
    pager.animTime = 0.3
    pager.onChange = function()
        label.text = string.format("page %d of %d", pager.current + 1, pager.count)
        print("demo: rooms page", pager.current + 1, "of", pager.count)
    end
    for _, turn in ipairs({ { "Prev", "<", -140, function() pager:Prev() end }, { "Next", ">", 140, function() pager:Next() end } }) do
        local button = F.CreateButton(turn[1], bar, font, turn[2], Vector2(40, 28), Vector2(turn[3], 0))
        button.onClick:AddListener(turn[4])
    end
    return scroll.content, pager
end

--- Puts row `i` (from 1) of the rooms in its page's place in the pager's content.
local function placeRow(row, i)
    local Vector2 = System.Numerics.Vector2
    local page, slot = math.floor((i - 1) / ROWS_PER_PAGE), (i - 1) % ROWS_PER_PAGE
    local rect = row.transform
    rect.anchorMin = Vector2(0, 1)
    rect.anchorMax = Vector2(0, 1)
    rect.pivot = Vector2(0.5, 0.5)
    rect.sizeDelta = Vector2(ROW_W, ROW_H)
    rect.anchoredPosition = Vector2(page * ROW_W + ROW_W / 2, -slot * (ROW_H + ROW_GAP) - ROW_H / 2)
end

local function openList(player, rooms)
    rooms = rooms or LEVELS
    local list = newView("ListView", "list.ubos", 1)
    list.onInit = function()
        dress(list.gameObject)
        local root = list.transform
        UI.UIUtil.FindCText(root, "List/Title").text = "Pick a level, " .. player
        local template = UI.UIUtil.FindPrefab(root, "List/Row")
        local listRect = UI.UIUtil.FindTransform(root, "List")
        -- Room for the pager's page buttons under the rows.
        listRect.sizeDelta = System.Numerics.Vector2(listRect.sizeDelta.X, 380)
        local content, pager = makeRoomPager(listRect, #rooms)
        for i, level in ipairs(rooms) do
            local row = UI.UICView.CreateByPrefab(template)
            row.gameObject.name = "Row" .. i
            row.transform:SetParent(content, false)
            placeRow(row, i)
            UI.UIUtil.SetText(row.transform, i .. ". " .. level)
            row.gameObject:GetComponent("Button").onClick:AddListener(function() openDialog(level, list) end)
        end
        pager:SetPage(0)
        openInfo(list)
        print("demo: list opened with", #rooms, "levels")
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
            if Screens.onLogin then
                Screens.onLogin(player, function(rooms) openList(player, rooms) end)
            else
                openList(player)
            end
        end)
        print("demo: login opened")
    end
    Kiln.Load.LoadManager.LoadSingle("manifest.ubos", function()
        Kiln.Load.LoadManager.SetABManifest(Kiln.Asset.CacheManager.GetManifest("manifest.ubos/AssetBundleManifest"))
        login:Open()
    end)
end

return Screens
