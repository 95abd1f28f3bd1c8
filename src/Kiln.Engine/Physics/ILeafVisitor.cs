namespace Kiln.Engine.Physics;

/// <summary>What a tree walk does at each leaf it reaches; a struct, so the walk is specialised and allocates nothing.</summary>
internal interface ILeafVisitor
{
    /// <summary>How far along the ray leaves still matter.</summary>
    float MaxDistance { get; }

    /// <summary>Looks at the leaf's item; false stops the walk.</summary>
    bool Visit(int item);
}
