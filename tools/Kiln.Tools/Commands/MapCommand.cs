/*
 * Round-trips a map document through MapMaker: the JSON is parsed, loaded into a component on a
 * headless host, and written back as text. A document the makers cannot read fails with an error
 * that names the file, so the command doubles as a check. Output starts only after the round trip
 * has succeeded.
 */
using GameMaker;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;

namespace Kiln.Tools.Commands;

/// <summary>kiln map: reads a map document into the map makers and writes the document they give back.</summary>
public sealed class MapCommand : IToolCommand
{
    public string Name => "map";

    public string Arguments => "<map.json> [<out.json>]";

    public string Summary => "Checks a map document by reading it into the map makers and writes their document (to the out file or standard output).";

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        if (args.Count is < 1 or > 2)
            throw new UsageException($"expected 1 or 2 arguments, got {args.Count}.");
        var file = args[0];
        if (!File.Exists(file))
            throw new FileNotFoundException($"Failed to read the map '{file}': the file does not exist.");
        string text;
        try
        {
            var doc = MakerUtil.ReadJsonText(File.ReadAllText(file)) ?? throw new FormatException("Failed to read 'map document': it is empty.");
            // The host is created before the first GameObject and disposed when the try block
            // ends; the text is a plain string by then and outlives it.
            using var host = new HeadlessHost();
            var map = new GameObject("Data").AddComponent<MapMaker>();
            map.Init();
            map.FromJson(doc);
            text = MakerUtil.WriteJsonText(map.ToJson());
        }
        catch (FormatException e)
        {
            // Parsing, the empty-document case and FromJson all report through FormatException;
            // wrapping it adds the file name and keeps the cause.
            throw new InvalidDataException($"Failed to read the map '{file}': {e.Message}", e);
        }
        // A failed map never gets here, so an existing out file is not overwritten by a bad
        // document.
        if (args.Count == 2)
        {
            File.WriteAllText(args[1], text);
            output.WriteLine($"Wrote the map of '{file}' to '{args[1]}'.");
        }
        else
        {
            output.WriteLine(text);
        }
        return ExitCode.Ok;
    }
}
