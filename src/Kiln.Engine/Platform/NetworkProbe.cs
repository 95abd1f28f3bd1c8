namespace Kiln.Engine.Platform;

/// <summary>
/// Reads the reachability from a Linux network-interface folder (/sys/class/net): a local-area link (wired or
/// wireless) that is up wins over a carrier modem link (DEVTYPE wwan, or a ppp/wwan/rmnet interface) that is up.
/// </summary>
public static class NetworkProbe
{
    public const string LinuxInterfaces = "/sys/class/net";

    public static NetworkReachability Read(string interfacesFolder)
    {
        if (!Directory.Exists(interfacesFolder))
            return NetworkReachability.NotReachable;
        var carrier = false;
        foreach (var folder in Directory.EnumerateDirectories(interfacesFolder).Concat(Directory.EnumerateFiles(interfacesFolder)))
        {
            var name = Path.GetFileName(folder);
            if (name == "lo" || !IsUp(folder))
                continue;
            if (IsCarrierLink(folder, name))
                carrier = true;
            else
                return NetworkReachability.ReachableViaLocalAreaNetwork;
        }
        return carrier ? NetworkReachability.ReachableViaCarrierDataNetwork : NetworkReachability.NotReachable;
    }

    private static bool IsUp(string folder)
    {
        var state = ReadLine(Path.Combine(folder, "operstate"));
        // Some drivers report "unknown" for a working link; the carrier flag then decides.
        return state == "up" || (state == "unknown" && ReadLine(Path.Combine(folder, "carrier")) == "1");
    }

    private static bool IsCarrierLink(string folder, string name)
    {
        var uevent = Path.Combine(folder, "uevent");
        if (File.Exists(uevent) && SafeLines(uevent).Any(l => l.Trim() == "DEVTYPE=wwan"))
            return true;
        return name.StartsWith("wwan", StringComparison.Ordinal) || name.StartsWith("ppp", StringComparison.Ordinal) ||
               name.StartsWith("rmnet", StringComparison.Ordinal);
    }

    private static string ReadLine(string file)
    {
        try
        {
            return File.Exists(file) ? File.ReadAllText(file).Trim() : string.Empty;
        }
        catch (IOException)
        {
            return string.Empty;
        }
        catch (UnauthorizedAccessException)
        {
            return string.Empty;
        }
    }

    private static string[] SafeLines(string file)
    {
        var text = ReadLine(file);
        return text.Length == 0 ? [] : text.Split('\n');
    }
}
