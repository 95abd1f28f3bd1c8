using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Kiln.Net;

public sealed partial class NetTCP
{
    /// <summary>Whether <paramref name="text"/> holds a dotted IPv4 address.</summary>
    public static bool IsIPV4(string text) => Ipv4Pattern().IsMatch(text);

    /// <summary>The address to use for <paramref name="host"/> and its family word, joined by "&amp;&amp;".</summary>
    public static string GetIPv6(string host) => host + "&&ipv4";

    /// <summary>Picks the address and family to connect to for <paramref name="serverIp"/>.</summary>
    public static void GetIPType(string serverIp, out string newServerIp, out AddressFamily family)
    {
        newServerIp = serverIp;
        family = AddressFamily.InterNetwork;
        try
        {
            var answer = GetIPv6(serverIp);
            if (string.IsNullOrEmpty(answer))
            {
                return;
            }

            var parts = answer.Split("&&");
            if (parts.Length >= 2 && parts[1] == "ipv6")
            {
                newServerIp = parts[0];
                family = AddressFamily.InterNetworkV6;
            }
        }
        catch (Exception failure)
        {
            NetLog.Error($"GetIPv6 error: {failure.Message}");
        }
    }

    [GeneratedRegex(@"\b\d{1,3}\.\d{1,3}\.\d{1,3}\.\d{1,3}\b")]
    private static partial Regex Ipv4Pattern();
}
