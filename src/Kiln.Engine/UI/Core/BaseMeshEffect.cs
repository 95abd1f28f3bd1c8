namespace Kiln.Engine.UI;

/// <summary>
/// Base of mesh effects: runs <see cref="ModifyMesh"/> when the graphic on the same object rebuilds its vertex list,
/// in component order. Enabling or disabling the effect rebuilds the graphic.
/// </summary>
public abstract class BaseMeshEffect : UIBehaviour, IMeshModifier
{
    private Graphic? cachedGraphic;

    /// <summary>The graphic on the same object, or none.</summary>
    protected Graphic? graphic => cachedGraphic is { IsDestroyed: false } ? cachedGraphic : cachedGraphic = GetComponent<Graphic>();

    public abstract void ModifyMesh(VertexHelper vertexHelper);

    protected override void OnEnable() => graphic?.SetVerticesDirty();

    protected override void OnDisable() => graphic?.SetVerticesDirty();
}
