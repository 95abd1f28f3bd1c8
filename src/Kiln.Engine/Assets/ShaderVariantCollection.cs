namespace Kiln.Engine.Assets;

/// <summary>Names of shaders to prepare ahead of their first draw. <see cref="WarmUp"/> resolves each one in the shader registry.</summary>
public sealed class ShaderVariantCollection : Asset
{
    private readonly List<string> shaderNames;
    private readonly List<Shader> prepared = [];

    public ShaderVariantCollection(string name, IEnumerable<string> shaderNames) : base(name)
    {
        this.shaderNames = [.. shaderNames];
    }

    public int shaderCount => shaderNames.Count;

    public int variantCount => shaderNames.Count;

    public bool isWarmedUp { get; private set; }

    public IReadOnlyList<string> shaders => shaderNames;

    /// <summary>The shaders found by the last warm-up.</summary>
    public IReadOnlyList<Shader> warmedShaders => prepared;

    /// <summary>Finds every listed shader; names the registry lacks are skipped.</summary>
    public void WarmUp()
    {
        prepared.Clear();
        foreach (var shaderName in shaderNames)
        {
            if (Shader.Find(shaderName) is { } shader)
            {
                prepared.Add(shader);
            }
        }
        isWarmedUp = true;
    }
}
