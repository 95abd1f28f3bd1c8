using System.Numerics;
using Kiln.Base;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;

namespace GameMaker;

/// <summary>
/// The root of a map's layout ("Data" at the origin): ground, walls, blocks, safe and PK areas and the minimap,
/// each under its own child, written to one document and read back. A document is checked whole before the
/// tree changes; a kind's maker that is missing is created first.
/// </summary>
[LuaClass(MarkedOnly = true)]
public sealed class MapMaker : MapBaseMaker
{
    public static readonly string[] Keys = ["ground", "wall", "block", "safe", "pk", "mini"];

    protected override void SetUp()
    {
        transform.position = Vector3.Zero;
        transform.localScale = Vector3.One;
        transform.rotation = Quaternion.Identity;
        name = "Data";
    }

    /// <summary>The six children with their makers; a child that is there already is kept.</summary>
    [LuaMember]
    public void Init()
    {
        Child<MapGroundMaker>("Ground");
        Child<MapWallMaker>("Wall");
        Child<MapBlockMaker>("Block");
        Child<MapSafeMaker>("Safe");
        Child<MapPKMaker>("PK");
        Child<MapMiniMaker>("Mini");
    }

    [LuaMember]
    public void Clear()
    {
        for (var i = transform.childCount - 1; i >= 0; i--)
            DestroyImmediate(transform.GetChild(i).gameObject);
        Init();
    }

    [LuaMember]
    public GameObject CreateChild(string childName) => transform.Find(childName)?.gameObject ?? CreateGO(childName);

    public override object ToJson() => new Dictionary<string, object?>
    {
        ["ground"] = Maker<MapGroundMaker>("Ground").ToJson(),
        ["wall"] = Maker<MapWallMaker>("Wall").ToJson(),
        ["block"] = Maker<MapBlockMaker>("Block").ToJson(),
        ["safe"] = Maker<MapSafeMaker>("Safe").ToJson(),
        ["pk"] = Maker<MapPKMaker>("PK").ToJson(),
        ["mini"] = Maker<MapMiniMaker>("Mini").ToJson(),
    };

    /// <summary>Adds the document's contents to the tree; <see cref="Clear"/> empties it first when wanted.</summary>
    public override void FromJson(object obj)
    {
        var doc = MakerUtil.AsMap(obj, "map document");
        Check(doc);
        Maker<MapGroundMaker>("Ground").FromJson(MakerUtil.GetList(doc, "ground"));
        Maker<MapWallMaker>("Wall").FromJson(MakerUtil.GetList(doc, "wall"));
        Maker<MapBlockMaker>("Block").FromJson(MakerUtil.GetList(doc, "block"));
        Maker<MapSafeMaker>("Safe").FromJson(MakerUtil.GetList(doc, "safe"));
        Maker<MapPKMaker>("PK").FromJson(MakerUtil.GetList(doc, "pk"));
        Maker<MapMiniMaker>("Mini").FromJson(doc["mini"]!);
    }

    /// <summary>Reads the whole document without touching the tree; throws at its first fault.</summary>
    public static void Check(Dictionary<string, object?> doc)
    {
        foreach (var box in MakerUtil.GetList(doc, "ground"))
        {
            var map = MakerUtil.AsMap(box, "ground box");
            foreach (var key in (string[])["pos", "size"])
                MakerUtil.ToV3(map.GetValueOrDefault(key) ?? throw new FormatException("Failed to read 'ground box': it has no \"" + key + "\"."));
        }
        foreach (var key in (string[])["wall", "block", "safe", "pk"])
        {
            foreach (var area in MakerUtil.GetList(doc, key))
                MapAreaMaker.ReadPoints(area);
        }
        if (!doc.TryGetValue("mini", out var mini) || mini is null)
            throw new FormatException("Failed to read 'map document': it has no \"mini\".");
        MapMiniMaker.Read(mini);
    }

    private T Maker<T>(string childName) where T : MapBaseMaker =>
        GetComponentInChildren<T>(true) ?? Child<T>(childName);

    private T Child<T>(string childName) where T : MapBaseMaker =>
        EngineHelper.CreateSingleComponent<T>(CreateChild(childName))!;
}
