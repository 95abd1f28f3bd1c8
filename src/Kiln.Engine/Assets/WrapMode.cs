namespace Kiln.Engine.Assets;

/// <summary>What a clip does past its end. <see cref="Default"/> takes the player's mode (which itself defaults to <see cref="Once"/>).</summary>
public enum WrapMode
{
    Default = 0,

    /// <summary>Plays to the end, then stops and rewinds.</summary>
    Once = 1,

    Loop = 2,

    /// <summary>Plays forwards, then backwards, and again.</summary>
    PingPong = 4,

    /// <summary>Plays to the end and holds the last pose, still playing.</summary>
    ClampForever = 8,
}
