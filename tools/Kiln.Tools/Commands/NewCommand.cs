/*
 * Creates a game folder in dependency order: text files and the splash image first, then the
 * bundles built from those sources, then the Lua annotations. It reuses BundleBuilder and
 * ApiCommand.Write, so a new game gets the same output as the separate commands give. The folder
 * must be absent or empty, and a failure partway leaves what was already written.
 */
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;
using Kiln.Tools.Commands.NewGame;
using Kiln.Util;

namespace Kiln.Tools.Commands;

/// <summary>
/// kiln new: writes a game folder that runs at once: Main.lua, a view module and its template's bundle source,
/// the splash, Layers.json, the built bundles, and a .luarc.json that points the Lua language server at the
/// annotations of <c>kiln api</c>, written beside it.
/// </summary>
public sealed class NewCommand : IToolCommand
{
    public const int SplashWidth = 256;
    public const int SplashHeight = 144;

    public string Name => "new";

    public string Arguments => "<game folder>";

    public string Summary => "Creates a game folder that runs at once: scripts, one view, its bundle source and editor annotations.";

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        if (args.Count != 1)
        {
            throw new UsageException($"expected 1 argument, got {args.Count}.");
        }
        var root = Path.GetFullPath(args[0]);
        // An existing empty folder is accepted, so a user may create it beforehand; a file at that
        // path is refused, as is a folder with any entry in it.
        if (File.Exists(root) || (Directory.Exists(root) && Directory.EnumerateFileSystemEntries(root).Any()))
        {
            throw new IOException($"Failed to create game folder '{args[0]}': it exists and is not empty.");
        }
        foreach (var (path, text) in NewGameFiles.All)
        {
            Write(root, path, System.Text.Encoding.UTF8.GetBytes(text));
        }
        // Must come before the bundle build, which packs it as "mainbg.ubos". The
        // MainBG.sprite.json from NewGameFiles lies beside it and sets its sprite, so the two base
        // names have to match.
        Write(root, "AssetSources/mainbg.ubos/MainBG.png", SplashPng());
        var streaming = Path.Combine(root, "Assets", "StreamingAssets");
        Directory.CreateDirectory(streaming);
        // The null writer hides the progress lines of each bundle; errors still surface as
        // exceptions.
        new BundleBuilder(Path.Combine(root, "AssetSources"), streaming, TextWriter.Null).Build();
        var api = Path.Combine(root, NewGameFiles.ApiFile);
        // ApiCommand.Write does not check or create the folder, unlike Run of that command, so it
        // has to exist before the call.
        Directory.CreateDirectory(Path.GetDirectoryName(api)!);
        var classes = ApiCommand.Write(api);
        output.WriteLine($"Created the game '{args[0]}' (its bundles built, the annotations of {classes} classes in {NewGameFiles.ApiFile}).");
        output.WriteLine("Run it, reloading saved scripts:  dotnet run --project src/Kiln.Player -c Release -- " + args[0] + " --watch");
        output.WriteLine("Rebuild its bundles after editing AssetSources:  ./kiln bundle " + Path.Combine(args[0], "AssetSources") + " " + Path.Combine(args[0], "Assets", "StreamingAssets"));
        return ExitCode.Ok;
    }

    /// <summary>
    /// Takes paths with forward slashes, as NewGameFiles lists them, and creates the missing parent
    /// folders first.
    /// </summary>
    private static void Write(string root, string relative, byte[] bytes)
    {
        var file = Path.Combine(root, relative.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        FileUtil.WriteAllBytes(file, bytes);
    }

    /// <summary>The splash image: a dark blue gradient, lighter towards the top.</summary>
    private static byte[] SplashPng()
    {
        var texture = new Texture2D(SplashWidth, SplashHeight, "MainBG");
        var colors = new Color[SplashWidth * SplashHeight];
        for (var y = 0; y < SplashHeight; y++)
        {
            // Runs from 0 in row 0 to 1 in row 143; dividing by the height less one is what lets
            // the last row reach the full end colour.
            var t = y / (float)(SplashHeight - 1);
            for (var x = 0; x < SplashWidth; x++)
            {
                // Pixels are stored row by row, so the index is y * 256 + x. The colour goes from
                // (0.06, 0.08, 0.16) at t = 0 to (0.16, 0.22, 0.42) at t = 1.
                colors[y * SplashWidth + x] = new Color(0.06f + 0.10f * t, 0.08f + 0.14f * t, 0.16f + 0.26f * t);
            }
        }
        texture.SetPixels(colors);
        return texture.EncodeToPNG();
    }
}
