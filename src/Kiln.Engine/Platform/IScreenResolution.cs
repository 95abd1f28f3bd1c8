namespace Kiln.Engine.Platform;

/// <summary>A platform whose screen (or window) size can be changed by the game.</summary>
public interface IScreenResolution
{
    bool FullScreen { get; }

    /// <summary>Asks for a drawable area of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    void SetResolution(int width, int height, bool fullScreen);
}
