using Kiln.Engine.Rendering;

namespace Kiln.Engine.Lua;

// Cameras, renderers and render targets as scripts see them.

[LuaExtern(typeof(Camera))]
internal static partial class CameraProxy;

[LuaExtern(typeof(CameraClearFlags))]
internal static partial class CameraClearFlagsProxy;

[LuaExtern(typeof(DepthTextureMode))]
internal static partial class DepthTextureModeProxy;

[LuaExtern(typeof(RenderingPath))]
internal static partial class RenderingPathProxy;

// clipRect is a nullable rectangle, which the binding cannot carry.
[LuaExtern(typeof(Renderer), Hidden = ["clipRect"])]
internal static partial class RendererProxy;

[LuaExtern(typeof(MeshRenderer))]
internal static partial class MeshRendererProxy;

[LuaExtern(typeof(MeshFilter))]
internal static partial class MeshFilterProxy;

[LuaExtern(typeof(SpriteRenderer))]
internal static partial class SpriteRendererProxy;

// Device textures and targets are handles of the render device, which belongs to the host.
[LuaExtern(typeof(RenderTexture), Creatable = true, Hidden = ["GetDeviceTexture", "GetDeviceTarget"])]
internal static partial class RenderTextureProxy;

[LuaExtern(typeof(RenderTextureFormat))]
internal static partial class RenderTextureFormatProxy;

// The render device belongs to the host.
[LuaExtern(typeof(Graphics), Hidden = ["device"])]
internal static partial class GraphicsProxy;

[LuaExtern(typeof(BufferUsage))]
internal static partial class BufferUsageProxy;
