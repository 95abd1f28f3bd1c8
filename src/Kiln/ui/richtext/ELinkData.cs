using Kiln.Engine.Lua;
using Kiln.Engine.Mathematics;

/// <summary>
/// A link a script asks a rich text for: an inclusive character range, or, when either end is negative, a regular
/// expression that finds it; its colour, the payload handed back on a click, whether it is underlined and clickable.
/// </summary>
[LuaClass(Creatable = true)]
public class ELinkData
{
    public int start = -1;
    public int @end = -1;
    public string str;
    public Color color;
    public object? obj;
    public bool drawLine = true;
    public bool interactable = true;

    public ELinkData(string str, Color color, object? obj)
    {
        this.str = str;
        this.color = color;
        this.obj = obj;
    }
}
