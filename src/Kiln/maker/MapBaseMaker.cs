using System.Numerics;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;

namespace GameMaker;

/// <summary>The base of the map makers: scene components that hold a map's layout and turn it into a document and back.</summary>
[LuaClass(MarkedOnly = true)]
public class MapBaseMaker : ScriptBehaviour
{
    protected sealed override void Awake() => SetUp();

    /// <summary>Set-up when the component is created.</summary>
    protected virtual void SetUp()
    {
    }

    /// <summary>Drawing in the editor's scene view.</summary>
    public virtual void DrawGizmos(MakerGizmos gizmos)
    {
    }

    /// <summary>The list of the documents of every direct child that carries a maker, in child order.</summary>
    public virtual object ToJson()
    {
        var list = new List<object?>();
        for (var i = 0; i < transform.childCount; i++)
        {
            if (transform.GetChild(i).GetComponent<MapBaseMaker>() is { } maker)
                list.Add(maker.ToJson());
        }
        return list;
    }

    public virtual void FromJson(object obj)
    {
    }

    [LuaMember]
    public GameObject CreateGO(string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(transform, false);
        return go;
    }

    [LuaMember]
    public GameObject CreateSub() => CreateGO("Sub" + transform.childCount);

    [LuaMember]
    public GameObject CreatePoint()
    {
        var go = CreateGO("Point" + transform.childCount);
        go.transform.localPosition = new Vector3(0, 10, 0);
        return go;
    }

    /// <summary>The document as a script table (maps string-keyed, lists as sequences).</summary>
    [LuaMember("ToJson")]
    public LuaTable ToJsonTable() => MakerLuaDocument.ToTable(ToJson());

    /// <summary>Reads a document given as a script table.</summary>
    [LuaMember("FromJson")]
    public void FromJsonTable(LuaTable table) => FromJson(MakerLuaDocument.FromTable(table));
}
