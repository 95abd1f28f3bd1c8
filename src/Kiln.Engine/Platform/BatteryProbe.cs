namespace Kiln.Engine.Platform;

/// <summary>
/// Reads the battery charge in percent from a Linux power-supply folder (/sys/class/power_supply): the mean of
/// the batteries' "capacity", 100 when there is none (a machine on mains).
/// </summary>
public static class BatteryProbe
{
    public const string LinuxSupplies = "/sys/class/power_supply";

    public static int ReadPercent(string suppliesFolder)
    {
        if (!Directory.Exists(suppliesFolder))
            return 100;
        var sum = 0;
        var count = 0;
        foreach (var folder in Directory.EnumerateFileSystemEntries(suppliesFolder))
        {
            if (Text(Path.Combine(folder, "type")) != "Battery")
                continue;
            if (int.TryParse(Text(Path.Combine(folder, "capacity")), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var percent))
            {
                sum += Math.Clamp(percent, 0, 100);
                count++;
            }
        }
        return count == 0 ? 100 : sum / count;
    }

    private static string Text(string file)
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
}
