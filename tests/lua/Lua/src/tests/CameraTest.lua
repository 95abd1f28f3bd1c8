-- The camera manager as scripts see it, on the boot scene's cameras.
local T = require("Runner.lua")
local CameraManager = Kiln.Cam.CameraManager
local Vector2 = System.Numerics.Vector2
local Vector3 = System.Numerics.Vector3
local tests = {}

function tests.the_boot_registered_the_three_cameras()
    T.truthy(CameraManager.Instance, "manager")
    T.equal("MapCamera", CameraManager.GetMapCameraGO().name, "map")
    T.equal("StoryCamera", CameraManager.GetStoryCameraGO().name, "story")
    T.equal("UICamera", CameraManager.GetUICameraTF().name, "ui")
    T.equal(nil, CameraManager.SetMapCamera, "only the boot sets cameras")
end

function tests.points_convert_and_rays_pick()
    local cam = CameraManager.GetMapCameraTF()
    local here = cam.position + cam.forward * 10
    local screen = CameraManager.WorldPointToScreenPoint(here)
    local back = CameraManager.ScreenPointToHitPoint(screen, -1)
    T.equal(Vector3(0, 0, 0), back, "nothing to hit")
    local go = Kiln.Engine.Objects.GameObject("LuaCameraTarget")
    go.transform.position = here
    go:AddComponent("BoxCollider")
    coroutine.step(1)
    T.truthy(CameraManager.ScreenPointToHitGO(screen, -1) == go, "the box is picked")
    local point = CameraManager.ScreenPointToHitPoint2D(screen, -1)
    T.truthy(math.abs(point.X - here.X) < 1, "hit x near the box")
    Kiln.Engine.Objects.EngineObject.DestroyImmediate(go)
end

function tests.depth_of_field_comes_and_goes_on_the_story_camera()
    local story = CameraManager.GetStoryCameraGO()
    CameraManager.StoryCameraOutline(true, 256)
    CameraManager.StoryCameraOutline(false, 256)
    CameraManager.StoryCameraRadialBlur(0.1)
    CameraManager.StoryCameraDOF(CameraManager.GetMapCameraTF())
    local dof = story:GetComponent("DepthOfField")
    T.truthy(dof, "added")
    T.truthy(dof.focalTransform == CameraManager.GetMapCameraTF(), "focused")
    CameraManager.StoryCameraClearDOF()
    coroutine.step(2)
    T.equal(nil, story:GetComponent("DepthOfField"), "removed")
end

function tests.a_capture_draws_into_a_quarter_screen_target()
    T.fails(function() CameraManager.CaptureMapBlur(nil) end, "Failed to capture the map 'raw image': no raw image given.")
    local raw = Kiln.Engine.Objects.GameObject("LuaCapture"):AddComponent("RawImage")
    CameraManager.CaptureMapBlur(raw)
    local Screen = Kiln.Engine.Platform.Screen
    T.equal(math.floor(Screen.width / 4), raw.texture.width, "width")
    T.equal(math.floor(Screen.height / 4), raw.texture.height, "height")
    Kiln.Engine.Objects.EngineObject.DestroyImmediate(raw.gameObject)
end

return tests
