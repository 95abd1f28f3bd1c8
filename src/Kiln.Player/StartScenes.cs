using Kiln.Engine.Objects;
using Kiln.Player.Scenes;

namespace Kiln.Player;

/// <summary>
/// C# scenes a game folder can start without scripts: "Assets/StartScene.txt" names one of them. A stand-in until
/// the scenes are built by the game's scripts.
/// </summary>
public static class StartScenes
{
    public const string FileName = "StartScene.txt";

    private static readonly Dictionary<string, Type> Scenes = new(StringComparer.Ordinal)
    {
        [nameof(DemoScene)] = typeof(DemoScene),
        [nameof(SpriteBenchScene)] = typeof(SpriteBenchScene),
        [nameof(ParticleBenchScene)] = typeof(ParticleBenchScene),
    };

    /// <summary>Starts the scene the game folder names, if it names one; returns its object or none.</summary>
    public static GameObject? Start(GameFolder game)
    {
        var file = Path.Combine(game.DataPath, FileName);
        if (!File.Exists(file))
        {
            return null;
        }
        var name = File.ReadAllText(file).Trim();
        if (!Scenes.TryGetValue(name, out var type))
        {
            throw new InvalidDataException($"Failed to start scene '{name}': {file} names no scene; use one of {string.Join(", ", Scenes.Keys)}.");
        }
        return new GameObject(name, type);
    }
}
