namespace Kiln.Engine.Assets.Bundles;

/// <summary>The fixed names of the bundle format: a zip archive with a table of contents and the asset files.</summary>
public static class BundleFormat
{
    public const int Version = 1;

    public const string Extension = ".ubos";

    /// <summary>The archive entry that holds the table of contents.</summary>
    public const string TableOfContents = "bundle.json";

    /// <summary>The asset name of the catalogue inside a manifest bundle.</summary>
    public const string ManifestAssetName = "AssetBundleManifest";

    public const string Texture2DType = "Texture2D";
    public const string SpriteType = "Sprite";
    public const string FontType = "Font";
    public const string TextType = "TextAsset";
    public const string AudioClipType = "AudioClip";
    public const string MaterialType = "Material";
    public const string AnimationCurveType = "AnimationCurve";
    public const string AnimationClipType = "AnimationClip";
    public const string ShaderVariantCollectionType = "ShaderVariantCollection";
    public const string TemplateType = "GameObject";
    public const string SceneType = "Scene";
    public const string ManifestType = "AssetBundleManifest";

    /// <summary>Every asset type a table of contents may name.</summary>
    public static readonly IReadOnlySet<string> AssetTypes = new HashSet<string>(StringComparer.Ordinal)
    {
        Texture2DType, SpriteType, FontType, TextType, AudioClipType, MaterialType, AnimationCurveType,
        AnimationClipType, ShaderVariantCollectionType, TemplateType, SceneType, ManifestType,
    };
}
