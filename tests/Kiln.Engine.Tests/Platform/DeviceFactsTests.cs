/*
 * Tests how network reachability and battery level are read from sysfs-style folders, using small
 * trees made in a temporary folder. Compact strings in the tables describe the interfaces or power
 * supplies; each test unpacks them into files and runs the probe on the result. The last test goes
 * through a headless host whose options name the folders, and reads the values from the public
 * Application and SystemInfo properties.
 */
using Kiln.Engine.Loop;
using Kiln.Engine.Platform;

namespace Kiln.Engine.Tests.Platform;

/// <summary>Reachability and battery read from folders laid out as Linux sysfs.</summary>
public sealed class DeviceFactsTests : IDisposable
{
    private readonly TempFolder temp = new();

    private string root => temp.Path;

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Creates the folder even when no files are given, which the empty table rows rely on. The
    /// line break added to each text is there as in sysfs, so a probe has to cope with it.
    /// </summary>
    private string Folder(string name, params (string File, string Text)[] files)
    {
        var folder = Path.Combine(root, name);
        Directory.CreateDirectory(folder);
        foreach (var (file, text) in files)
            File.WriteAllText(Path.Combine(folder, file), text + "\n");
        return folder;
    }

    /// <summary>
    /// Links are separated by spaces and written as name:operstate, with an optional +carrier and
    /// an optional :devtype. The loopback link never counts. An unknown state is settled by the
    /// carrier, 1 for up and 0 for down. A link counts as mobile by its name (wwan0, ppp0) or by
    /// its device type (modem), and a local link that is up wins over a mobile one.
    /// </summary>
    public static TheoryData<string, NetworkReachability> Networks => new()
    {
        { "", NetworkReachability.NotReachable },
        { "lo:up", NetworkReachability.NotReachable },
        { "lo:up eth0:down", NetworkReachability.NotReachable },
        { "lo:up eth0:up", NetworkReachability.ReachableViaLocalAreaNetwork },
        { "wlan0:unknown+1", NetworkReachability.ReachableViaLocalAreaNetwork },
        { "wlan0:unknown+0", NetworkReachability.NotReachable },
        { "wwan0:up", NetworkReachability.ReachableViaCarrierDataNetwork },
        { "modem:up:wwan", NetworkReachability.ReachableViaCarrierDataNetwork },
        { "ppp0:up eth0:up", NetworkReachability.ReachableViaLocalAreaNetwork },
        { "ppp0:up eth0:down", NetworkReachability.ReachableViaCarrierDataNetwork },
    };

    [Theory]
    [MemberData(nameof(Networks))]
    public void ReachabilityComesFromTheLinksThatAreUp(string links, NetworkReachability expected)
    {
        var net = Folder("net");
        foreach (var link in links.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = link.Split(':');
            // 'unknown+1' splits into the state and the carrier; without a plus sign no carrier
            // file is written.
            var state = parts[1].Split('+');
            var files = new List<(string, string)> { ("operstate", state[0]) };
            if (state.Length > 1)
                files.Add(("carrier", state[1]));
            if (parts.Length > 2)
                files.Add(("uevent", "DEVTYPE=" + parts[2] + "\nINTERFACE=" + parts[0]));
            Folder(Path.Combine("net", parts[0]), [.. files]);
        }
        Assert.Equal(expected, NetworkProbe.Read(net));
    }

    [Fact]
    public void AMissingInterfaceFolderIsNotReachable() => Assert.Equal(NetworkReachability.NotReachable, NetworkProbe.Read(Path.Combine(root, "none")));

    /// <summary>
    /// Supplies are written as name:type:capacity. The last part may be empty but its colon must
    /// stay, since the test reads the third part of each entry. Mains does not enter the mean, so
    /// AC with a battery at 37 gives 37, and 40 with 60 gives 50. With no battery, or with a
    /// capacity that is not a number, the answer is 100; 130 also comes out as 100.
    /// </summary>
    public static TheoryData<string, int> Supplies => new()
    {
        { "", 100 },
        { "AC:Mains:", 100 },
        { "AC:Mains: BAT0:Battery:37", 37 },
        { "BAT0:Battery:40 BAT1:Battery:60", 50 },
        { "BAT0:Battery:130", 100 },
        { "BAT0:Battery:junk", 100 },
    };

    [Theory]
    [MemberData(nameof(Supplies))]
    public void BatteryIsTheBatteriesMeanAndFullOnMains(string supplies, int expected)
    {
        var power = Folder("power");
        foreach (var supply in supplies.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = supply.Split(':');
            var files = new List<(string, string)> { ("type", parts[1]) };
            if (parts[2].Length > 0)
                files.Add(("capacity", parts[2]));
            Folder(Path.Combine("power", parts[0]), [.. files]);
        }
        Assert.Equal(expected, BatteryProbe.ReadPercent(power));
    }

    [Fact]
    public void TheEngineReadsTheFoldersItsHostNames()
    {
        Folder(Path.Combine("net", "wwan0"), ("operstate", "up"));
        Folder(Path.Combine("power", "BAT0"), ("type", "Battery"), ("capacity", "25"));
        // The folders are filled before the host starts, and the host is disposed at the end of
        // the method, before the temporary folder goes.
        using var host = new HeadlessHost(new EngineOptions { NetworkFolder = Path.Combine(root, "net"), PowerSupplyFolder = Path.Combine(root, "power") });
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, Application.internetReachability);
        // The property is a fraction, so a capacity of 25 percent reads as 0.25.
        Assert.Equal(0.25f, SystemInfo.batteryLevel);
        // Memory comes from the real machine, so only its sign is checked.
        Assert.True(SystemInfo.systemMemorySize > 0);
        Assert.Equal(0, SystemInfo.graphicsMemorySize);
    }
}
