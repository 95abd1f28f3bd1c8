using System.Numerics;
using Kiln.Engine.Objects;
using Kiln.Engine.UI;
using Kiln.UI;
using Kiln.Util;

namespace Kiln;

public partial class EText
{
    /// <summary>Places each emoji over the middle placeholder character, at the middle of its line, as high as the line and a tenth more.</summary>
    private void FurtherCollectEmojisData(TextGenerator generator, int count, float ppu)
    {
        var emojis = content.Emojis;
        var verts = generator.verts;
        var lines = generator.lines;
        for (var k = 0; k < emojis.Count; k++)
        {
            var emoji = emojis[k];
            var middle = (emoji.Start + emoji.End) / 2;
            emoji.Active = emoji.AssetExist && middle <= count - 1;
            if (middle <= count && lines.Count > 0)
            {
                var line = lines[TextUtil.GetLineIndex(middle, lines)];
                var centre = Vector3.Zero;
                for (var corner = 0; corner < 4; corner++)
                {
                    centre += verts[(middle * 4) + corner].position;
                }
                centre /= 4f;
                emoji.Pos = new Vector3(centre.X, line.TopY - (line.Height * 0.5f), 0f) / ppu;
                emoji.Size = (int)(line.Height / ppu * 1.1f);
            }
        }
        emojisDirty = true;
    }

    protected override void Update() => RunEmojiPass();

    /// <summary>The per-frame emoji pass: updates the images once after a mesh build placed the emojis; true when it did.</summary>
    internal bool RunEmojiPass()
    {
        if (!emojisDirty || !meshPoped)
        {
            return false;
        }
        emojisDirty = false;
        meshPoped = false;
        UpdateEmojiImages();
        return true;
    }

    /// <summary>Shows an image over each active emoji, reusing the image of its key, and disables the images of the others.</summary>
    private void UpdateEmojiImages()
    {
        var emojis = content.Emojis;
        for (var k = 0; k < emojis.Count; k++)
        {
            var emoji = emojis[k];
            var image = images[k];
            if (image is { IsDestroyed: true })
            {
                image = images[k] = null;
            }
            if (emoji.Active)
            {
                if (image is null)
                {
                    image = images[k] = TextUtil.CreateImg(emoji.Name, transform);
                    image.rectTransform.sizeDelta = new Vector2(emoji.Size, emoji.Size);
                }
                if (image.sprite is not { } sprite || sprite.name != emoji.Name)
                {
                    image.sprite = UIUtil.GetSprite(EmojiPath, emoji.Name);
                    image.gameObject.name = emoji.Name;
                }
                image.enabled = true;
                image.transform.localPosition = emoji.Pos;
                image.rectTransform.sizeDelta = new Vector2(emoji.Size, emoji.Size);
            }
            else if (image is { enabled: true })
            {
                image.enabled = false;
            }
        }
        for (var k = emojis.Count; k < images.Count; k++)
        {
            if (images[k] is { IsDestroyed: false, enabled: true } image)
            {
                image.enabled = false;
            }
        }
    }
}
