namespace Kiln.Lua;

/// <summary>
/// A value that does not fit its field, on its way up from the field to the command: each enclosing array or
/// struct adds its part of the path, and the command turns it into a <see cref="LuaProtoException"/>.
/// </summary>
internal sealed class FieldFault : Exception
{
    private readonly List<string> path = [];

    public FieldFault(string field, string reason)
        : base(reason)
    {
        path.Add(field);
    }

    public string Path => string.Join('.', path);

    public void Within(string part) => path.Insert(0, part);
}
