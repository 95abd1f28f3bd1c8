/*
 * Turns the prepared entries of a bundle into live assets and destroys them again. Make is the one
 * path from entry to asset: it stores its result in made, under the index the entry has in
 * entries, so later loads return the same object. Create runs MakeEager before the bundle is
 * listed as loaded, while materials and templates wait for LoadAsset. Unload calls Release when
 * the assets are to go too.
 */
using Kiln.Engine.Assets.Documents;
using Kiln.Engine.Loop;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.Assets.Bundles;

public sealed partial class AssetBundle
{
    /// <summary>The .NET type an asset of a table-of-contents type becomes.</summary>
    public static Type AssetTypeOf(string tocType) => tocType switch
    {
        BundleFormat.Texture2DType => typeof(Texture2D),
        BundleFormat.SpriteType => typeof(Sprite),
        BundleFormat.FontType => typeof(Font),
        BundleFormat.TextType => typeof(TextAsset),
        BundleFormat.AudioClipType => typeof(AudioClip),
        BundleFormat.MaterialType => typeof(Material),
        BundleFormat.AnimationCurveType => typeof(AnimationCurve),
        BundleFormat.AnimationClipType => typeof(AnimationClip),
        BundleFormat.ShaderVariantCollectionType => typeof(ShaderVariantCollection),
        BundleFormat.TemplateType => typeof(GameObject),
        BundleFormat.ManifestType => typeof(AssetBundleManifest),
        _ => typeof(void),
    };

    /// <summary>Destroys an asset made from a bundle: device resources of textures and fonts, the objects of a template.</summary>
    internal static void Release(object asset)
    {
        // An object that is neither a GameObject nor an Asset, such as an AssetBundleManifest,
        // matches no case and is left to the garbage collector.
        switch (asset)
        {
            case GameObject template:
                EngineObject.DestroyImmediate(template);
                break;
            case Asset engineAsset:
                EngineObject.DestroyImmediate(engineAsset);
                break;
        }
    }

    /// <summary>
    /// Decides from the type in the table of contents, so a search never has to make an asset to
    /// test it. A request for Sprite passes over a texture of the same name.
    /// </summary>
    private bool Fits(int index, Type type) => type.IsAssignableFrom(AssetTypeOf(entries[index].Entry.Type));

    private void MakeEager()
    {
        for (var i = 0; i < entries.Length; i++)
        {
            // Scenes are skipped along with materials and templates, since their payload is a
            // SceneDocument that is not ready. A sprite listed before its texture makes that
            // texture on the way, and the loop later finds it in made.
            if (entries[i].Ready || entries[i].Payload is DecodedImage or SpriteSettings)
            {
                Make(i);
            }
        }
    }

    private object? Make(int index)
    {
        if (made[index] is { } existing)
        {
            return existing;
        }
        var entry = entries[index];
        var asset = entry.Ready ? entry.Payload : entry.Payload switch
        {
            DecodedImage image => MakeTexture(entry.Entry.Name, image),
            SpriteSettings sprite => MakeSprite(entry.Entry.Name, sprite),
            MaterialSource material => MakeMaterial(entry.Entry.Name, material),
            SceneDocument template => MakeTemplate(template),
            _ => null,
        };
        // A null result leaves the slot empty, so the next load tries again; a template refused
        // because no world was running can still be made later.
        made[index] = asset;
        return asset;
    }

    private static Texture2D MakeTexture(string assetName, DecodedImage image)
    {
        // The decoded pixels belong to this bundle alone: the texture takes them as they are.
        var texture = new Texture2D(image.Width, image.Height, image.Pixels, assetName) { filterMode = image.FilterMode, wrapMode = image.WrapMode };
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Asking for a Texture2D matters when sprite and texture share a name: without the type, the
    /// search could return this sprite's own entry and recurse. The rectangle was already resolved
    /// and checked by BundleReader.
    /// </summary>
    private Sprite? MakeSprite(string assetName, SpriteSettings settings) =>
        LoadAsset(settings.Texture, typeof(Texture2D)) is Texture2D texture
            ? Sprite.Create(texture, new Rect(settings.Rect.X, settings.Rect.Y, settings.Rect.Z, settings.Rect.W), settings.Pivot, settings.PixelsPerUnit, settings.Border, assetName)
            : null;

    private Material MakeMaterial(string assetName, MaterialSource source) => source.Make(assetName, name, this);

    private GameObject? MakeTemplate(SceneDocument template)
    {
        if (EngineWorld.Current is null)
        {
            Log.Error($"Failed to load template '{template.Name}' of '{name}': no engine world is running.");
            return null;
        }
        // Only the first built object is kept as the asset, and it is the one Release destroys.
        return DocumentBuilder.Build(template, null, this)[0];
    }
}
