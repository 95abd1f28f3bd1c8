namespace Kiln.Engine.Assets;

/// <summary>A component that shows a sprite (a UI image, a sprite renderer), so code can set the sprite without knowing which.</summary>
public interface ISpriteDisplay
{
    Sprite? sprite { get; set; }
}
