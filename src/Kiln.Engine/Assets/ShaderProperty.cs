using System.Numerics;

namespace Kiln.Engine.Assets;

/// <summary>
/// A property a shader declares, with its default: a colour or vector, a float in x, or for a
/// texture the name of the default texture ("white" or "black").
/// </summary>
public sealed record ShaderProperty(string name, ShaderPropertyType type, Vector4 defaultValue, string defaultTexture = "white")
{
    public int id { get; } = Shader.PropertyToID(name);

    public static ShaderProperty Color(string name, Vector4 value) => new(name, ShaderPropertyType.Color, value);
    public static ShaderProperty Vector(string name, Vector4 value) => new(name, ShaderPropertyType.Vector, value);
    public static ShaderProperty Float(string name, float value) => new(name, ShaderPropertyType.Float, new Vector4(value, 0, 0, 0));
    public static ShaderProperty Texture(string name, string defaultTexture = "white") => new(name, ShaderPropertyType.Texture, Vector4.Zero, defaultTexture);
}
