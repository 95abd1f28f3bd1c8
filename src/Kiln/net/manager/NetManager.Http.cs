using Kiln.Engine.Lua;
using Kiln.Util;

namespace Kiln.Net;

public sealed partial class NetManager
{
    /// <summary>Starts a GET with the query from <paramref name="args"/> (an empty table for none); <paramref name="okFunc"/> gets the text.</summary>
    public static void HTTPGetText(string url, LuaTable args, Action<string>? okFunc, Action? errorFunc) =>
        Live.StartHttp().GetText(url, Query(args), okFunc, errorFunc);

    /// <summary>The same as <see cref="HTTPGetText"/>; <paramref name="okFunc"/> gets the bytes.</summary>
    public static void HTTPGetBytes(string url, LuaTable args, Action<byte[]>? okFunc, Action? errorFunc) =>
        Live.StartHttp().GetBytes(url, Query(args), okFunc, errorFunc);

    public static string URIEscape(string text) => StringUtil.URIEscape(text);

    public static string UIRUnescape(string text) => StringUtil.UIRUnescape(text);

    private static Dictionary<string, string> Query(LuaTable args)
    {
        ArgumentNullException.ThrowIfNull(args);
        return ScriptTables.ToDict(args);
    }

    private NetHTTP StartHttp()
    {
        var http = new NetHTTP { debug = debug };
        https.Add(http);
        return http;
    }

    /// <summary>Drops finished requests and polls the others; a callback that throws is logged and the rest are still polled.</summary>
    private void PollHttp()
    {
        for (tempI = 0; tempI < https.Count; tempI++)
        {
            var http = https[tempI];
            if (http.status == NetHTTPStatus.Close)
            {
                https.RemoveAt(tempI--);
                continue;
            }

            try
            {
                http.LocalUpdate();
            }
            catch (Exception failure)
            {
                NetLog.Error($"Failed to finish request '{http.url}': {failure.Message.TrimEnd('.')}.");
            }
        }
    }
}
