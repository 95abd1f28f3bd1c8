using System.Text.Json;

namespace Kiln.Engine.Assets.Bundles;

/// <summary>One asset of a bundle's table of contents: its name, its type, the archive entry with its data and its import settings.</summary>
public sealed record BundleTocEntry(string Name, string Type, string Entry, JsonElement Settings);
