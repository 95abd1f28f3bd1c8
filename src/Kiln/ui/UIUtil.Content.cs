/*
 * Gives scripts short calls to change what a view shows: active flags, sprites, texts, images,
 * grey state and alpha. The setters that take a root look for the first fitting component at or
 * below it and do nothing when there is none, but a null root throws. Sprites and the grey
 * material come from CacheManager, while LoadTexture2D reads a picture file directly.
 */
using System.Numerics;
using Kiln.Asset;
using Kiln.Base;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.UI;
using Kiln.Util;

namespace Kiln.UI;

public static partial class UIUtil
{
    /// <summary>Cache path of the grey material of disabled buttons.</summary>
    public const string GreyMaterial = "base.ubos/UIGrey";

    /// <summary>
    /// Sets the flag of direct children only; the root and deeper descendants keep their own flags.
    /// </summary>
    public static void SetChildrenActive(Transform root, bool b)
    {
        ArgumentNullException.ThrowIfNull(root);
        for (var i = 0; i < root.childCount; i++)
        {
            root.GetChild(i).gameObject.SetActive(b);
        }
    }

    public static void SetActiveByC(Component? c, bool b)
    {
        // The destroyed test must come before gameObject is read. The flag is written only when it
        // differs.
        if (c is { IsDestroyed: false } && c.gameObject.activeSelf != b)
        {
            c.gameObject.SetActive(b);
        }
    }

    /// <summary>
    /// Reads the object's own flag, so the result can be true under an inactive parent; null or
    /// destroyed gives false.
    /// </summary>
    public static bool GetActiveByC(Component? c) => c is { IsDestroyed: false } && c.gameObject.activeSelf;

    /// <summary>
    /// The cache path is bundle, slash, name: "ui/icons/item.ubos" and "sword" give
    /// "ui/icons/item.ubos/sword".
    /// </summary>
    public static Sprite? GetSprite(string abPath, string name) => CacheManager.GetSprite(string.Format("{0}/{1}", abPath, name));

    /// <summary>
    /// The invariant culture keeps the name the same on each machine's locale.
    /// </summary>
    public static Sprite? GetSpriteInt(string abPath, int name) => GetSprite(abPath, name.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static Sprite? GetSpriteCP(string cp) => CacheManager.GetSprite(cp);

    /// <summary>The sprite named like its bundle: "ui/icons/item.ubos" gives "ui/icons/item.ubos/item".</summary>
    public static Sprite? GetSpriteSameName(string abPath) => GetSprite(abPath, PathUtil.FirstName(abPath));

    public static Vector4 GetSpriteUV(Sprite? sprite) => Vector4.Zero;

    /// <summary>Sets the button's interactable flag; its first image is greyed when it is off.</summary>
    public static void EnableButton(Button btn, bool b)
    {
        ArgumentNullException.ThrowIfNull(btn);
        btn.interactable = b;
        // The search includes inactive objects; a button without an image only has its flag
        // changed.
        if (btn.gameObject.GetComponentInChildren<Image>(true) is { } image)
        {
            SetGrey(image, !b);
        }
    }

    public static void SetGrey(Image image, bool b)
    {
        ArgumentNullException.ThrowIfNull(image);
        // Turning grey off assigns null; it does not bring back a material the image had before.
        image.material = (b ? CacheManager.GetMaterial(GreyMaterial) : null)!;
    }

    public static void SetText(Transform root, string str) => FirstText(root)?.text = str;

    public static void SetTextWithColor(Transform root, string str, Color color)
    {
        if (FirstText(root) is { } text)
        {
            text.text = str;
            text.color = color;
        }
    }

    /// <summary>
    /// A null sprite is passed on to the image, which clears its picture.
    /// </summary>
    public static void SetImage(Transform root, Sprite? sprite)
    {
        ArgumentNullException.ThrowIfNull(root);
        root.gameObject.GetComponentInChildren<Image>(true)?.sprite = sprite;
    }

    public static void SetTextMesh(Transform root, string str)
    {
        ArgumentNullException.ThrowIfNull(root);
        root.gameObject.GetComponentInChildren<Kiln.Engine.Rendering.TextMesh>(true)?.text = str;
    }

    /// <summary>
    /// Sets the alpha on a CanvasGroup of the root, not on the colours of its graphics.
    /// </summary>
    public static void SetAlpha(Transform root, float alpha)
    {
        ArgumentNullException.ThrowIfNull(root);
        EngineHelper.CreateSingleComponent<CanvasGroup>(root.gameObject)!.alpha = alpha;
    }

    /// <summary>The picture in <paramref name="file"/> as a new texture; none when the file is missing or does not decode.</summary>
    public static Texture2D? LoadTexture2D(string file)
    {
        if (!ScriptFileUtil.Exists(file))
        {
            return null;
        }
        var texture = new Texture2D(2, 2);
        // A false result means the bytes did not decode; the caller then gets null, as for a
        // missing file.
        if (!texture.LoadImage(ScriptFileUtil.ReadAllBytes(file)))
        {
            return null;
        }
        texture.Apply();
        // Nothing is cached here: each successful call gives the caller another texture.
        return texture;
    }

    /// <summary>
    /// Null means that no text was found, inactive objects included; SetText and SetTextWithColor
    /// then do nothing.
    /// </summary>
    private static Text? FirstText(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        return root.gameObject.GetComponentInChildren<Text>(true);
    }
}
