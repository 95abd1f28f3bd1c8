using Kiln.Engine.UI;

namespace Kiln.Engine.Lua;

// The UI toolkit's canvases, graphics, images, texts and masks as scripts see them.

// StartRoutine takes a C# iterator, which scripts cannot make (they have coroutine.start).
[LuaExtern(typeof(UIBehaviour), Hidden = ["StartRoutine"])]
internal static partial class UIBehaviourProxy;

[LuaExtern(typeof(Canvas))]
internal static partial class CanvasProxy;

[LuaExtern(typeof(RenderMode))]
internal static partial class RenderModeProxy;

[LuaExtern(typeof(CanvasGroup))]
internal static partial class CanvasGroupProxy;

[LuaExtern(typeof(CanvasScaler))]
internal static partial class CanvasScalerProxy;

[LuaExtern(typeof(ScaleMode))]
internal static partial class ScaleModeProxy;

[LuaExtern(typeof(ScreenMatchMode))]
internal static partial class ScreenMatchModeProxy;

// The conversions into a rectangle answer through out parameters.
[LuaExtern(typeof(RectTransformUtility), Hidden = ["ScreenPointToWorldPointInRectangle", "ScreenPointToLocalPointInRectangle"])]
internal static partial class RectTransformUtilityProxy;

[LuaExtern(typeof(Graphic))]
internal static partial class GraphicProxy;

[LuaExtern(typeof(MaskableGraphic))]
internal static partial class MaskableGraphicProxy;

[LuaExtern(typeof(BaseMeshEffect))]
internal static partial class BaseMeshEffectProxy;

[LuaExtern(typeof(UIVertex), Creatable = true)]
internal static partial class UIVertexProxy;

// PopulateUIVertex fills a vertex passed by reference and one AddUIVertexQuad takes a span; scripts use the
// array AddUIVertexQuad and SetUIVertex; the span views are for mesh effects in C#.
[LuaExtern(typeof(VertexHelper), Hidden = ["PopulateUIVertex", "AddUIVertexQuad(ReadOnlySpan<UIVertex>)", "GetVertexSpan", "GetIndexSpan", "SetUIVertexStream", "ResizeUIVertexStream"])]
internal static partial class VertexHelperProxy;

[LuaExtern(typeof(Image))]
internal static partial class ImageProxy;

[LuaExtern(typeof(ImageType))]
internal static partial class ImageTypeProxy;

[LuaExtern(typeof(FillMethod))]
internal static partial class FillMethodProxy;

[LuaExtern(typeof(OriginHorizontal))]
internal static partial class OriginHorizontalProxy;

[LuaExtern(typeof(OriginVertical))]
internal static partial class OriginVerticalProxy;

[LuaExtern(typeof(Origin90))]
internal static partial class Origin90Proxy;

[LuaExtern(typeof(Origin180))]
internal static partial class Origin180Proxy;

[LuaExtern(typeof(Origin360))]
internal static partial class Origin360Proxy;

[LuaExtern(typeof(RawImage))]
internal static partial class RawImageProxy;

// The generation settings are a struct that holds the font, which the binding cannot carry by value.
[LuaExtern(typeof(Text), Hidden = ["GetGenerationSettings"])]
internal static partial class TextProxy;

// The generation settings are a struct that holds the font, which the binding cannot carry by value.
// The character and line records are not registered for scripts; GetCharacters and GetLines fill a list the caller owns.
[LuaExtern(typeof(TextGenerator), Hidden = ["Populate", "GetPreferredWidth", "GetPreferredHeight", "GetCharacters", "GetLines", "characters", "lines"])]
internal static partial class TextGeneratorProxy;

[LuaExtern(typeof(TextAnchor))]
internal static partial class TextAnchorProxy;

[LuaExtern(typeof(HorizontalWrapMode))]
internal static partial class HorizontalWrapModeProxy;

[LuaExtern(typeof(VerticalWrapMode))]
internal static partial class VerticalWrapModeProxy;

[LuaExtern(typeof(RectMask2D))]
internal static partial class RectMask2DProxy;

[LuaExtern(typeof(ControlFactory))]
internal static partial class ControlFactoryProxy;
