namespace Kiln.Engine.Assets.Documents;

/// <summary>What a document describes: a template (one root object, cloned on demand) or a scene (any number of roots).</summary>
public enum DocumentKind
{
    Template,
    Scene,
}
