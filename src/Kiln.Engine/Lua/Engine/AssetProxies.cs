using Kiln.Engine.Assets;
using Kiln.Engine.Assets.Bundles;

namespace Kiln.Engine.Lua;

// Assets as scripts see them: textures, sprites, materials, shaders, meshes, fonts, texts, clips and curves.

[LuaExtern(typeof(Asset))]
internal static partial class AssetProxy;

// Device textures and targets are handles of the render device, which belongs to the host.
[LuaExtern(typeof(Texture), Hidden = ["GetDeviceTexture"])]
internal static partial class TextureProxy;

// LoadRawTextureData and one SetPixels take spans of pixels, which only C# can hand over (scripts use the
// array SetPixels); device textures belong to the host.
[LuaExtern(typeof(Texture2D), Creatable = true, Hidden = ["LoadRawTextureData", "SetPixels(int, int, int, int, ReadOnlySpan<Color>)", "GetDeviceTexture"])]
internal static partial class Texture2DProxy;

[LuaExtern(typeof(FilterMode))]
internal static partial class FilterModeProxy;

[LuaExtern(typeof(TextureWrapMode))]
internal static partial class TextureWrapModeProxy;

[LuaExtern(typeof(Sprite))]
internal static partial class SpriteProxy;

[LuaExtern(typeof(Material), Creatable = true)]
internal static partial class MaterialProxy;

[LuaExtern(typeof(Shader))]
internal static partial class ShaderProxy;

[LuaExtern(typeof(ShaderProperty))]
internal static partial class ShaderPropertyProxy;

[LuaExtern(typeof(ShaderPropertyType))]
internal static partial class ShaderPropertyTypeProxy;

[LuaExtern(typeof(ShaderVariantCollection), Creatable = true)]
internal static partial class ShaderVariantCollectionProxy;

// Sub-mesh ranges and device buffers are tuples for the render device; CombineMeshes takes instances that
// hold a mesh inside a struct, which the binding cannot carry.
[LuaExtern(typeof(Mesh), Creatable = true, Hidden = ["GetSubMeshRange", "GetDeviceBuffers", "CombineMeshes"])]
internal static partial class MeshProxy;

// GetCharacterInfo answers through an out parameter; textureRebuilt is a C# event.
[LuaExtern(typeof(Font), Hidden = ["GetCharacterInfo", "textureRebuilt"])]
internal static partial class FontProxy;

[LuaExtern(typeof(FontMetrics), Creatable = true)]
internal static partial class FontMetricsProxy;

[LuaExtern(typeof(TextAsset))]
internal static partial class TextAssetProxy;

// The span overloads of GetData and SetData are for C#; scripts use the array ones.
[LuaExtern(typeof(AudioClip), Hidden = ["GetData(Span<float>, int)", "SetData(ReadOnlySpan<float>, int)"])]
internal static partial class AudioClipProxy;

[LuaExtern(typeof(AnimationCurve), Creatable = true)]
internal static partial class AnimationCurveProxy;

[LuaExtern(typeof(Keyframe), Creatable = true)]
internal static partial class KeyframeProxy;

// LoadAllAssetsWithNames returns tuples and AssetTypeOf a System.Type; the generic and System.Type overloads
// of LoadAsset and LoadAllAssets are marked hidden where they are declared. Scripts read bundles by path only
// through the load manager, whose places are the store, the package and the content server: the loads from
// any file stay out.
[LuaExtern(typeof(AssetBundle), Hidden = ["LoadAllAssetsWithNames", "AssetTypeOf", "LoadFromFile", "LoadFromFileAsync", "LoadFromFirstFileAsync"])]
internal static partial class AssetBundleProxy;

[LuaExtern(typeof(AssetBundleCreateRequest))]
internal static partial class AssetBundleCreateRequestProxy;

// Parse reads a span of JSON bytes, which only C# can hand over.
[LuaExtern(typeof(AssetBundleManifest), Hidden = ["Parse"])]
internal static partial class AssetBundleManifestProxy;
