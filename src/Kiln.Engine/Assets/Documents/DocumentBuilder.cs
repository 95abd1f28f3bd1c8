/*
 * Turns a parsed document tree into live objects in separate passes. Build first sends the roots
 * through BuildObject, which creates the objects and components, enters those with an id in one
 * shared table and queues each component with its source. Only then are the queued fields set, so
 * a reference may point at something that comes later in the document. Last, root by root,
 * EndBuilding clears the Building mark, the root joins the scene if there is one, and
 * Lifecycle.RefreshActive runs.
 */
using System.Diagnostics.CodeAnalysis;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;

namespace Kiln.Engine.Assets.Documents;

/// <summary>
/// Builds the objects of a document: detached (a template, inactive until cloned) or as roots of a scene. Fields
/// are set before any component wakes, so awake sees the document's values.
/// </summary>
internal static class DocumentBuilder
{
    /// <summary>Builds the root objects; into <paramref name="scene"/>, or detached when none.</summary>
    public static List<GameObject> Build(SceneDocument document, Scene? scene, IDocumentAssets assets)
    {
        var byId = new Dictionary<int, EngineObject>();
        var pending = new List<(Component Component, DocumentComponent Source)>();
        var roots = new List<GameObject>();
        foreach (var root in document.Roots)
        {
            roots.Add(BuildObject(root, null, byId, pending));
        }
        // The queue holds a parent's components before those of its children, and fields are set
        // in the order of source.Fields, so that list must already be sorted as the values need
        // it.
        foreach (var (component, source) in pending)
        {
            foreach (var field in source.Fields)
            {
                field.Member.SetValue(component, Resolve(field.Value, field.Member.ValueType, byId, assets, document.Name));
            }
        }
        // The order matters: the mark is cleared over the whole tree and RootScene is set before
        // RefreshActive runs. Later roots still carry Building while an earlier one is refreshed,
        // but their fields are already set.
        foreach (var root in roots)
        {
            EndBuilding(root);
            if (scene is not null)
            {
                scene.AddRoot(root);
                root.RootScene = scene;
            }
            Lifecycle.RefreshActive(root);
        }
        return roots;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = TrimRoots.Justification)]
    private static GameObject BuildObject(DocumentObject source, Transform? parent, Dictionary<int, EngineObject> byId,
        List<(Component, DocumentComponent)> pending)
    {
        var go = new GameObject(source.Name, source.Rect is not null, null)
        {
            Building = true,
            layer = source.Layer,
            tag = source.Tag,
        };
        go.SetActiveSilently(source.Active);
        if (source.Id is { } id)
        {
            // Objects and components share this table, so an id must be unique across both; a
            // repeated id replaces the earlier entry and references go to the last one built.
            byId[id] = go;
        }
        var transform = go.transform;
        if (parent is not null)
        {
            transform.SetParentCore(parent, false);
        }
        transform.localPosition = source.LocalPosition;
        transform.localEulerAngles = source.LocalEulerAngles;
        transform.localScale = source.LocalScale;
        if (source.Rect is { } rect && transform is RectTransform rectTransform)
        {
            rectTransform.anchorMin = rect.AnchorMin;
            rectTransform.anchorMax = rect.AnchorMax;
            rectTransform.pivot = rect.Pivot;
            rectTransform.sizeDelta = rect.SizeDelta;
            rectTransform.anchoredPosition = rect.AnchoredPosition;
        }
        foreach (var component in source.Components)
        {
            var instance = (Component)Activator.CreateInstance(component.Type)!;
            if (instance is Behaviour behaviour)
            {
                // Set before Attach, so the component joins its object with the document's enabled
                // state; for a component that is no Behaviour the document's value is ignored.
                behaviour.SetEnabledSilently(component.Enabled);
            }
            Lifecycle.Attach(go, instance);
            if (component.Id is { } componentId)
            {
                byId[componentId] = instance;
            }
            pending.Add((instance, component));
        }
        foreach (var child in source.Children)
        {
            BuildObject(child, transform, byId, pending);
        }
        return go;
    }

    /// <summary>
    /// Plain values pass through unchanged. A local id must be in the table, as the indexer throws
    /// KeyNotFoundException otherwise, whereas an asset that is not found only logs a warning and
    /// leaves null in the field or list item.
    /// </summary>
    private static object? Resolve(object? value, Type type, Dictionary<int, EngineObject> byId, IDocumentAssets assets, string document)
    {
        switch (value)
        {
            case DocumentReference { LocalId: { } id }:
                return Local(byId[id], type, document, id);
            case DocumentReference { AssetPath: { } path }:
                var asset = assets.Find(path, type);
                if (asset is null)
                {
                    Log.Warning($"Failed to resolve asset '{path}' in '{document}': no loaded bundle holds a {type.Name} of that name.");
                }
                return asset;
            case DocumentList list:
                var items = new object?[list.Items.Length];
                for (var i = 0; i < items.Length; i++)
                {
                    items[i] = Resolve(list.Items[i], list.ElementType, byId, assets, document);
                }
                return DocumentValues.MakeCollection(list.CollectionType, list.ElementType, items);
            default:
                return value;
        }
    }

    /// <summary>
    /// Lets a reference name either an object or one of its components. A field of a component type
    /// that refers to a GameObject gets that object's component of the type, and a GameObject field
    /// that refers to a component gets the object it sits on. When nothing fits, a warning is
    /// logged and the result is null.
    /// </summary>
    private static object? Local(EngineObject target, Type type, string document, int id)
    {
        if (type.IsInstanceOfType(target))
        {
            return target;
        }
        var go = target switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (go is not null && (typeof(Component).IsAssignableFrom(type) || type.IsInterface) && go.GetComponent(type) is { } component)
        {
            return component;
        }
        if (go is not null && type == typeof(GameObject))
        {
            return go;
        }
        Log.Warning($"Failed to resolve reference {id} in '{document}': the target is no {type.Name}.");
        return null;
    }

    private static void EndBuilding(GameObject gameObject)
    {
        gameObject.Building = false;
        var transform = gameObject.transform;
        for (var i = 0; i < transform.childCount; i++)
        {
            EndBuilding(transform.GetChild(i).gameObject);
        }
    }
}
