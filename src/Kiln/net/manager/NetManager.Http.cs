using Kiln.Engine.Lua;
using Kiln.Lua;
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

    /// <summary>Sends a GET on the engine's web request; <paramref name="okFunc"/> gets the text, <paramref name="loadingFunc"/> the progress each frame.</summary>
    public static void UHTTPGetText(string url, Action<string>? okFunc, Action? errorFunc, Action<float>? loadingFunc) =>
        Live.StartUHttp(NetUHTTP.Get(url, r => okFunc?.Invoke(r.Text), _ => errorFunc?.Invoke(), Loading(loadingFunc)));

    /// <summary>The same as <see cref="UHTTPGetText"/>; <paramref name="okFunc"/> gets the bytes.</summary>
    public static void UHTTPGetBytes(string url, Action<byte[]>? okFunc, Action? errorFunc, Action<float>? loadingFunc) =>
        Live.StartUHttp(NetUHTTP.Get(url, r => okFunc?.Invoke(r.Bytes), _ => errorFunc?.Invoke(), Loading(loadingFunc)));

    /// <summary>A form POST of <paramref name="kvs"/> (key, value, key, value ...) on the engine's web request; <paramref name="okFunc"/> gets the text.</summary>
    public static void UHTTPPostText(string url, LuaTable kvs, Action<string>? okFunc, Action? errorFunc, Action<float>? loadingFunc) =>
        Live.StartUHttp(NetUHTTP.Post(url, Texts(kvs), r => okFunc?.Invoke(r.Text), _ => errorFunc?.Invoke(), Loading(loadingFunc)));

    public static string URIEscape(string text) => StringUtil.URIEscape(text);

    public static string UIRUnescape(string text) => StringUtil.UIRUnescape(text);

    private static Dictionary<string, string> Query(LuaTable args)
    {
        ArgumentNullException.ThrowIfNull(args);
        return LuaUtil.TableToDict(args);
    }

    private static Action<NetUHTTP>? Loading(Action<float>? loadingFunc) =>
        loadingFunc is null ? null : r => loadingFunc(r.Progress);

    /// <summary>Entries 1 to n of a script list as texts (numbers in decimal).</summary>
    private static List<string> Texts(LuaTable list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var texts = new List<string>();
        var count = list.Length;
        for (var i = 1; i <= count; i++)
        {
            texts.Add(list[i] switch
            {
                string text => text,
                double number => NumberText.Format(number),
                var other => throw new ArgumentException($"Failed to read the form entries: entry {i} is {other?.GetType().Name ?? "nil"} where a string is expected."),
            });
        }

        return texts;
    }

    private void StartUHttp(NetUHTTP request)
    {
        request.Debug = debug;
        uhttps.Add(request);
        request.Send();
    }

    private NetHTTP StartHttp()
    {
        var http = new NetHTTP { Debug = debug };
        https.Add(http);
        return http;
    }

    /// <summary>Drops finished requests and polls the others; a callback that throws is logged and the rest are still polled.</summary>
    private void PollHttp()
    {
        for (tempI = 0; tempI < https.Count; tempI++)
        {
            var http = https[tempI];
            if (http.Status == NetHTTPStatus.Close)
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
                NetLog.Error($"Failed to finish request '{http.Url}': {failure.Message.TrimEnd('.')}.");
            }
        }

        for (tempI = 0; tempI < uhttps.Count; tempI++)
        {
            var request = uhttps[tempI];
            if (request.IsClose)
            {
                uhttps.RemoveAt(tempI--);
                continue;
            }

            try
            {
                request.LocalUpdate();
            }
            catch (Exception failure)
            {
                NetLog.Error($"Failed to finish web request: {failure.Message.TrimEnd('.')}.");
            }
        }
    }
}
