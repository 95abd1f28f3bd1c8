/*
 * Collects name and value pairs in a list, so repeated names are kept; an empty name throws, a
 * null value becomes empty text, and integers are formatted independently of culture.
 */
namespace Kiln.Engine.Net;

/// <summary>Fields of a form POST, sent URL-encoded in the order added.</summary>
public sealed class WebForm
{
    private readonly List<KeyValuePair<string, string>> fields = [];

    public IReadOnlyList<KeyValuePair<string, string>> Fields => fields;

    public void AddField(string fieldName, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(fieldName);
        fields.Add(new(fieldName, value ?? string.Empty));
    }

    public void AddField(string fieldName, int value) => AddField(fieldName, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
