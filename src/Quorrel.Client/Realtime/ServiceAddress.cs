namespace Quorrel.Client.Realtime;

/// <summary>The WebSocket address of a service path on the server (http becomes ws, https becomes wss).</summary>
internal static class ServiceAddress
{
    public static Uri WebSocket(Uri serverBase, string path)
    {
        var builder = new UriBuilder(new Uri(serverBase, path)) { Scheme = serverBase.Scheme == "https" ? "wss" : "ws" };
        return builder.Uri;
    }
}
