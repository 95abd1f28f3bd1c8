-- Tweens, sprite images and scene-object behaviours driven from scripts.
local T = require("Runner.lua")
local GameObject = Kiln.Engine.Objects.GameObject
local Vector2 = System.Numerics.Vector2
local Vector3 = System.Numerics.Vector3
local Time = Kiln.Engine.Loop.Time
local Tween = Kiln.Tween.Tween
local TweenItem = Kiln.Tween.TweenItem
local tests = {}

local function near(a, b) return math.abs(a - b) < 1e-3 end

function tests.tween_enumerations_are_numbers()
    T.equal(1, Kiln.Tween.TweenType.Curve, "curve")
    T.equal(3, Kiln.Tween.TweenStyle.Alway, "alway")
    T.equal(0, Kiln.Tween.TweenRunType.OneByOne, "one by one")
end

function tests.begin_quick_reaches_the_end_value_and_finishes_once()
    local go = GameObject("tweened")
    local item = Kiln.Tween.TITransformLocalPosition.Create(go.transform, Vector3(0, 0, 0), Vector3(3, 0, 0))
    local finishes, itemFinishes, seen = 0, 0, nil
    item.onFinish1 = function(i) itemFinishes = itemFinishes + 1; seen = i end
    local tween = Tween.CreateSingle(go)
    tween:BeginQuick(item, 0.1, function() finishes = finishes + 1 end)
    T.truthy(tween.isRunning, "running")
    T.truthy(near(0.1, item.duration), "duration")
    coroutine.wait(0.3)
    coroutine.step(3)
    T.equal(3, go.transform.localPosition.X, "end value")
    T.equal(1, finishes, "task finish")
    T.equal(1, itemFinishes, "item finish")
    T.truthy(seen == item, "item passed to its callback")
    T.equal(false, tween.isRunning, "stopped")
end

function tests.a_task_finish_chains_the_next_tween()
    local go = GameObject("chained")
    local tween = Tween.CreateSingle(go)
    local first = Kiln.Tween.TITransformLocalScale.Create(go.transform, Vector3(1, 1, 1), Vector3(2, 2, 2))
    local second = Kiln.Tween.TITransformLocalScale.Create(go.transform, Vector3(2, 2, 2), Vector3(4, 4, 4))
    local done = false
    tween:BeginQuick(first, 0.05, function()
        tween:BeginQuick(second, 0.05, function() done = true end)
    end)
    coroutine.wait(0.3)
    coroutine.step(3)
    T.truthy(done, "second finished")
    T.equal(4, go.transform.localScale.Y, "second end value")
end

function tests.tasks_of_item_arrays_run_one_by_one()
    local go = GameObject("queue")
    local order = {}
    local a = TweenItem()
    local b = TweenItem()
    a.duration, b.duration = 0.05, 0.05
    a.onStart = function() order[#order + 1] = "a" end
    b.onStart = function() order[#order + 1] = "b" end
    local task = Kiln.Tween.TweenTask(Kiln.Tween.TweenRunType.OneByOne, { a, b })
    T.equal(2, #task.items, "items as a table")
    local tween = Tween.CreateSingle(go)
    tween:AddTask(task)
    local ended = false
    tween.onFinish = function() ended = true end
    tween:Begin()
    coroutine.wait(0.3)
    coroutine.step(3)
    T.equal("a,b", table.concat(order, ","), "order")
    T.truthy(ended, "tween finish")
end

function tests.clear_from_a_callback_stops_a_looping_tween()
    local go = GameObject("looping")
    local tween = Tween.CreateSingle(go)
    local item = TweenItem()
    local finishes = 0
    item.onFinish = function() finishes = finishes + 1; tween:Clear() end
    tween.loop = true
    tween:BeginQuick(item, 0.02, nil)
    coroutine.wait(0.2)
    coroutine.step(3)
    T.equal(1, finishes, "finishes")
    T.equal(false, tween.isRunning, "stopped")
end

function tests.set_item_outside_the_lists_is_an_error()
    local tween = Tween.CreateSingle(GameObject("indexed"))
    tween:AddTask(Kiln.Tween.TweenTask(TweenItem()))
    tween:SetItemFloat(0, 0, 1, 2)
    T.fails(function() tween:SetItemFloat(0, 5, 1, 2) end, "Failed to set tween item '0/5'")
    T.fails(function()
        Kiln.Tween.TITransformAnchoredPosition.Create(GameObject("plain").transform, Vector2(0, 0), Vector2(1, 1))
    end, "is not a rectangle transform")
end

function tests.sprite_image_fill_follows_its_tween()
    local go = GameObject("sprite")
    local image = Kiln.SpriteImage.Get(go)
    image.type = Kiln.Engine.UI.ImageType.Filled
    local texture = Kiln.Engine.Assets.Texture2D(8, 8)
    image.sprite = Kiln.Engine.Assets.Sprite.Create(texture, Kiln.Engine.Mathematics.Rect(0, 0, 8, 8), Vector2(0.5, 0.5))
    image.pixelSize = Vector2(200, 100)
    image.fillAmount = 1.7
    T.equal(1, image.fillAmount, "clamped")
    local item = Kiln.Tween.TISpriteImageFillAmount.Create(image, 1, 0)
    Tween.CreateSingle(go):BeginQuick(item, 0.05, nil)
    coroutine.wait(0.2)
    coroutine.step(2)
    T.equal(0, image.fillAmount, "emptied")
    local frames = Kiln.ImageFrame.Get(GameObject("frames"))
    frames.row, frames.col = 2, 4
    T.equal(8, frames.count, "count")
    frames.index = 9
    T.equal(1, frames.index, "wrapped index")
end

function tests.follow_and_move_behaviours()
    local target = GameObject("target")
    target.transform.position = Vector3(1, 2, 3)
    local follower = GameObject("follower")
    Kiln.TransformFollow.CreateSingle(follower):Bind(target.transform, Vector3(0, 1, 0), false)
    T.equal(Vector3(1, 3, 3), follower.transform.position, "bound at once")
    target.transform.position = Vector3(5, 0, 0)
    coroutine.step(2)
    T.equal(Vector3(5, 1, 0), follower.transform.position, "followed")

    local mover = GameObject("mover")
    local move = Kiln.TransformMove.Get(mover)
    local ends = 0
    move.onEnd = function() ends = ends + 1 end
    move:ToPos(Vector3(0, 4, 0), 0)
    coroutine.step(3)
    T.equal(Vector3(0, 4, 0), mover.transform.position, "arrived")
    T.equal(1, ends, "one end")

    local ground = Kiln.TransformMove2D.Get(GameObject("walker"))
    T.fails(function() ground:ToPosBySpeed(Vector2(1, 1), 0) end, "Failed to move 'walker'")
    ground.pos = Vector2(2, 3)
    T.truthy(near(3, ground.pos.Y), "ground position")
end

function tests.keep_size_and_view_point()
    local camera = GameObject("camera")
    camera.transform.position = Vector3(0, 0, 25)
    local label = GameObject("label")
    local keep = Kiln.TransformKeepSize.CreateSingle(label)
    keep.target = camera.transform
    keep.normalDistance = 10
    coroutine.step(2)
    T.truthy(near(2.5, label.transform.localScale.X), "scale")

    local boom = Kiln.TransformViewPoint.Get(GameObject("boom"))
    boom.target = camera.transform
    boom.distance = 5
    coroutine.step(2)
    T.truthy(near(20, boom.transform.position.Z), "behind the target")
end

function tests.ray_cast_behaviours_snap_and_report()
    local ground = GameObject("ground")
    ground.layer = 9
    ground:AddComponent("BoxCollider").size = Vector3(10, 1, 10)
    local walker = GameObject("walker")
    walker.transform.position = Vector3(1, 5, 1)
    local snap = Kiln.TransformRaycast.Get(walker)
    snap.mask = 512
    snap:LocalUpdate()
    T.truthy(near(0.5, walker.transform.position.Y), "snapped onto the ground")

    local probe = GameObject("probe")
    probe.transform.position = Vector3(0, 5, 0)
    probe.transform.eulerAngles = Vector3(90, 0, 0)
    local test = Kiln.RaycastTest.Get(probe)
    local hits, changes, seen = 0, 0, nil
    test.onHit = function() hits = hits + 1 end
    test.onHitChange = function(t) changes = changes + 1; seen = t end
    test.layerMask = 512
    test.distance = 10
    coroutine.wait(0.2)
    coroutine.step(2)
    T.truthy(hits >= 2, "a hit every step")
    T.equal(1, changes, "one change")
    T.truthy(seen == ground.transform, "the ground reported")
    Kiln.Engine.Objects.EngineObject.DestroyImmediate(ground)
    Kiln.Engine.Objects.EngineObject.DestroyImmediate(probe)
end

function tests.components_by_script_name()
    local go = GameObject("named")
    local tween = go:AddComponent("Kiln.Tween.Tween")
    T.truthy(tween == Tween.CreateSingle(go), "the same tween")
    T.truthy(go:AddComponent("Kiln.SpriteImage") == Kiln.SpriteImage.Get(go), "sprite image by name")
end

function tests.effect_behaviours_from_scripts()
    local effect = GameObject("effect")
    local child = GameObject("sparks")
    child.transform:SetParent(effect.transform, false)
    local system = child:AddComponent("ParticleSystem")
    system.startSize = 2
    local scaler = Kiln.ParticleScaler.Get(effect)
    coroutine.step(2)
    scaler.scale = 3
    T.truthy(near(6, system.startSize), "scaled start size")
    T.truthy(near(3, effect.transform.localScale.X), "scaled object")

    local line = GameObject("line")
    local drawn = line:AddComponent("LineRenderer")
    local end1 = GameObject("end").transform
    end1.position = Vector3(0, 2, 0)
    Kiln.LineRendererTFPoints.Get(line).points = { end1 }
    coroutine.step(2)
    T.equal(2, drawn.positionCount, "two positions")
    T.equal(Vector3(0, 2, 0), drawn:GetPosition(1), "the point")
end

-- Every item class, created as a script does and run to its end in one parallel task.
function tests.every_item_class_reaches_its_end_value_from_scripts()
    local TI = Kiln.Tween
    local Color = Kiln.Engine.Mathematics.Color
    local root = GameObject("items")
    local group = root:AddComponent("CanvasGroup")
    local image = GameObject("image"):AddComponent("Image")
    local text = GameObject("text"):AddComponent("Text")
    local mesh = GameObject("mesh"):AddComponent("TextMesh")
    local faded = GameObject("faded"):AddComponent("TextMesh")
    local sprite = GameObject("sprite"):AddComponent("SpriteRenderer")
    local rect = GameObject("rect"):AddComponent("RectTransform")
    local moved = GameObject("moved").transform
    local turned = GameObject("turned").transform
    local axis = GameObject("axis").transform
    local offset = GameObject("offset").transform
    local material = Kiln.Engine.Assets.Material(Kiln.Engine.Assets.Shader.Find("Unlit/Color"))
    local half = Color(1, 1, 1, 0.5)
    local faint = Kiln.Engine.Assets.Material(Kiln.Engine.Assets.Shader.Find("Unlit/Color"))
    local shown = GameObject("shown"):AddComponent("MeshRenderer")
    shown.material = Kiln.Engine.Assets.Material(Kiln.Engine.Assets.Shader.Find("Unlit/Color"))
    local ControlFactory = Kiln.Engine.UI.ControlFactory
    local board = ControlFactory.CreateCanvas("scrolled")
    local across = ControlFactory.CreateScrollView("across", board.transform, Vector2(300, 200), Vector2(900, 600))
    local down = ControlFactory.CreateScrollView("down", board.transform, Vector2(300, 200), Vector2(900, 600))
    across.horizontalNormalizedPosition = 0
    down.verticalNormalizedPosition = 1
    local cases = {
        { TI.TICanvasGroupAlpha.Create(group, 1, 0.25), function() return group.alpha end, 0.25 },
        { TI.TIImageColor.Create(image, Color.white, Color.red), function() return image.color.g end, 0 },
        { TI.TIImageColorAlpha.Create(image, 1, 0.5), function() return image.color.a end, 0.5 },
        { TI.TIImageFillAmount.Create(image, 1, 0.3), function() return image.fillAmount end, 0.3 },
        { TI.TIMaterialColor.Create(material, "_Color", Color.white, Color.blue), function() return material:GetColor("_Color").r end, 0 },
        { TI.TIMaterialColorAlpha.Create(faint, "_Color", 1, 0.25), function() return faint:GetColor("_Color").a end, 0.25 },
        { TI.TIRenderColorAlpha.Create(shown, 1, 0.5), function() return shown.material.color.a end, 0.5 },
        { TI.TIScrollRectHorizontal.Create(across, 0, 0.75), function() return across.horizontalNormalizedPosition end, 0.75 },
        { TI.TIScrollRectVertical.Create(down, 1, 0.25), function() return down.verticalNormalizedPosition end, 0.25 },
        { TI.TIMaterialFloat.Create(material, "_Cutoff", 0, 0.75), function() return material:GetFloat("_Cutoff") end, 0.75 },
        { TI.TISizeDelta.Create(rect, Vector2(0, 0), Vector2(40, 20)), function() return rect.sizeDelta.X end, 40 },
        { TI.TISpriteColor.Create(sprite, Color.white, Color.green), function() return sprite.color.r end, 0 },
        { TI.TISpriteColorAlpha.Create(sprite, 1, 0.5), function() return sprite.color.a end, 0.5 },
        { TI.TITextColor.Create(text, Color.white, Color.black), function() return text.color.r end, 0 },
        { TI.TITextColorAlpha.Create(text, 1, 0.5), function() return text.color.a end, 0.5 },
        { TI.TITextMeshColor.Create(mesh, Color.white, half), function() return mesh.color.a end, 0.5 },
        { TI.TITextMeshColorAlpha.Create(faded, 1, 0.25), function() return faded.color.a end, 0.25 },
        { TI.TITransformPosition.Create(moved, Vector3(0, 0, 0), Vector3(2, 3, 4)), function() return moved.position.Z end, 4 },
        { TI.TITransformLocalEulerAngles.Create(turned, Vector3(0, 0, 0), Vector3(0, 90, 0)), function() return turned.localEulerAngles.Y end, 90 },
        { TI.TITransformLocalPositionAxis.Create(axis, 2, 0, 7), function() return axis.localPosition.Y end, 7 },
        { TI.TITransformLocalPositionOffset.Create(offset, Vector3(1, 1, 1), Vector3(0, 2, 0)), function() return offset.localPosition.Y end, 3 },
    }
    local items, finished = {}, 0
    for i, case in ipairs(cases) do
        case[1].duration = 0.05
        case[1].onFinish = function() finished = finished + 1 end
        items[i] = case[1]
    end
    local empty = TI.TIEmpty()
    empty.duration = 0.05
    items[#items + 1] = empty
    local tween = Tween.CreateSingle(root)
    tween:AddTask(Kiln.Tween.TweenTask(Kiln.Tween.TweenRunType.Parallel, items))
    tween:Begin()
    coroutine.wait(0.3)
    coroutine.step(3)
    for i, case in ipairs(cases) do
        local seen = case[2]()
        T.truthy(math.abs(seen - case[3]) < 1e-3, "case " .. i .. " ends at " .. case[3] .. ", not " .. tostring(seen))
    end
    T.equal(#cases, finished, "each item finished once")
    T.equal(false, tween.isRunning, "stopped")
end

function tests.reverse_follow_look_at_and_face_to_from_scripts()
    local leader = GameObject("leader")
    local led = GameObject("led")
    leader.transform.position = Vector3(1, 0, 0)
    Kiln.TransformReFollow.CreateSingle(leader):Bind(led.transform, Vector3(0, 2, 0), false)
    T.equal(Vector3(1, 2, 0), led.transform.position, "the target is kept above its leader")
    leader.transform.position = Vector3(5, 0, 0)
    coroutine.step(2)
    T.equal(Vector3(5, 2, 0), led.transform.position, "and follows it")
    local looker = GameObject("looker")
    local look = Kiln.TransformLookAt.Get(looker)
    look.target = led.transform
    local facer = GameObject("facer")
    local face = Kiln.TransformFaceTo.Get(facer)
    face.target = led.transform
    face.reverse = false
    coroutine.step(2)
    local forward = looker.transform.forward
    local toward = Vector3.Normalize(led.transform.position - looker.transform.position)
    T.truthy(Vector3.Distance(forward, toward) < 1e-3, "the looker faces its target")
    T.truthy(Vector3.Distance(facer.transform.forward, Vector3(0, 0, -1)) < 1e-3, "the facer looks against its target's forward")
end

return tests
