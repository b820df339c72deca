using System.Net;
using System.Net.Http;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Vandrik.Platform;

namespace VandrikMobileSDK.Backend;

/// <summary>
/// The backend's HTTP client: base address plus path, headers "pn" and "p", GET parameters as a
/// form-encoded query, POST bodies as JSON. The result (status code, error text, body) comes back
/// on the main thread, only while the app is playing. No time-out, no retry. With no backend host
/// configured a request fails at once, as a connection failure does.
/// </summary>
public static class RestClient
{
    public delegate void OnRequestFinished(long responseCode, string error, string text);

    public const string NoHostError = "Cannot connect to destination host: no backend host is configured";

    /// <summary>Members and query parameters whose values are identifiers: shown only as a prefix in the logs.</summary>
    private static readonly HashSet<string> s_identifierNames = new(StringComparer.OrdinalIgnoreCase)
    {
        "advertisingId", "dIdentifier", "afid", "deviceId", "playerId", "loginToken", "name", "playerName",
        "authToken", "authId", "token", "hash",
    };

    private static readonly HttpClient s_http = new(new SocketsHttpHandler { AllowAutoRedirect = true })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    /// <summary>
    /// The backend's base address without a trailing slash: "https://" and the configured host. A
    /// host given with "http://" is kept only for a loopback address; empty when none is configured.
    /// </summary>
    public static string DOMAIN
    {
        get
        {
            var host = (SdkSettings.BackendHost ?? "").Trim().TrimEnd('/');
            if (host.Length == 0) return "";
            if (host.StartsWith("https://", StringComparison.OrdinalIgnoreCase)) return host;
            if (host.StartsWith("http://", StringComparison.OrdinalIgnoreCase))
            {
                if (Uri.TryCreate(host, UriKind.Absolute, out var u) && u.IsLoopback) return host;
                return "https://" + host["http://".Length..];
            }
            return "https://" + host;
        }
    }

    public static void SendGetRequest(string path, IDictionary<string, string>? queryParams, OnRequestFinished? callback) =>
        SendRequest("GET", path, queryParams, null, callback);

    public static void SendPostRequest(string path, string? sJson, OnRequestFinished? callback) =>
        SendRequest("POST", path, null, sJson, callback);

    public static void SendRequest(string method, string path, IDictionary<string, string>? queryParams, string? sJson, OnRequestFinished? callback)
    {
        var domain = DOMAIN;
        var address = domain + path;
        string shownAddress = address;
        if (queryParams is { Count: > 0 })
        {
            address += "?" + FormEncode(queryParams, mask: false);
            shownAddress += "?" + FormEncode(queryParams, mask: true);
        }
        bool hasBody = (method == "POST" || method == "PUT") && !string.IsNullOrEmpty(sJson);
        var pn = Application.identifier;
        const string p = "1";

        var sb = new StringBuilder("[Rest client] request");
        sb.Append("url: ").Append(shownAddress).Append('\n');
        sb.Append("method: ").Append(method).Append('\n');
        if (method == "POST" || method == "PUT") sb.Append("body: ").Append(MaskJson(sJson ?? "")).Append('\n');
        sb.Append("header pn: ").Append(pn).Append('\n');
        sb.Append("header p: ").Append(p).Append('\n');
        Log.Info(sb.ToString());

        var ctx = MainThreadPost.Capture();
        if (domain.Length == 0 || !Uri.TryCreate(address, UriKind.Absolute, out var uri))
        {
            var error = domain.Length == 0 ? NoHostError : "Cannot connect to destination host: the address is not valid";
            ctx?.Post(_ => Complete(shownAddress, 0, error, "", Array.Empty<(string, string)>(), callback), null);
            return;
        }

        var request = new HttpRequestMessage(new HttpMethod(method), uri);
        if (hasBody)
        {
            var content = new ByteArrayContent(Encoding.UTF8.GetBytes(sJson!));
            content.Headers.TryAddWithoutValidation("Content-Type", "application/json");
            request.Content = content;
        }
        request.Headers.TryAddWithoutValidation("pn", pn);
        request.Headers.TryAddWithoutValidation("p", p);

        _ = Task.Run(async () =>
        {
            long code = 0;
            string error, body = "";
            var headers = new List<(string, string)>();
            try
            {
                using var response = await s_http.SendAsync(request).ConfigureAwait(false);
                code = (long)response.StatusCode;
                body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
                foreach (var h in response.Headers) headers.Add((h.Key, string.Join(", ", h.Value)));
                foreach (var h in response.Content.Headers) headers.Add((h.Key, string.Join(", ", h.Value)));
                error = code is >= 200 and < 400 ? "" : $"HTTP/{response.Version} {code} {response.ReasonPhrase}";
            }
            catch (Exception e)
            {
                if (e is HttpRequestException { StatusCode: { } sc }) code = (long)sc;
                error = e.GetBaseException().Message;
                if (error.Length == 0) error = "Cannot connect to destination host";
            }
            finally
            {
                request.Dispose();
            }
            ctx?.Post(_ => Complete(shownAddress, code, error, body, headers, callback), null);
        });
    }

    private static void Complete(string shownAddress, long code, string error, string body, IReadOnlyList<(string Name, string Value)> headers, OnRequestFinished? callback)
    {
        var sb = new StringBuilder("[Rest client] response");
        sb.Append("url: ").Append(shownAddress).Append('\n');
        foreach (var (name, value) in headers)
            sb.Append("response header: ").Append(name).Append(": ").Append(IsSecretHeader(name) ? Redact.Prefix(value) : value).Append('\n');
        sb.Append("http response code: ").Append(code).Append('\n');
        sb.Append("error message: ").Append(error).Append('\n');
        sb.Append("str response: ").Append(MaskJson(body)).Append('\n');
        Log.Info(sb.ToString());
        if (Application.isPlaying) callback?.Invoke(code, error, body);
    }

    /// <summary>application/x-www-form-urlencoded, UTF-8, pairs in the dictionary's order.</summary>
    public static string FormEncode(IEnumerable<KeyValuePair<string, string>> pairs, bool mask = false)
    {
        var sb = new StringBuilder();
        foreach (var kv in pairs)
        {
            if (sb.Length > 0) sb.Append('&');
            sb.Append(Encode(kv.Key)).Append('=');
            if (mask && s_identifierNames.Contains(kv.Key) && !string.IsNullOrEmpty(kv.Value))
                sb.Append(Encode(Redact.Head(kv.Value))).Append(Redact.Marker);
            else sb.Append(Encode(kv.Value ?? ""));
        }
        return sb.ToString();
    }

    private static string Encode(string s) => Uri.EscapeDataString(s).Replace("%20", "+");

    private static bool IsSecretHeader(string name) =>
        name.Equals("Set-Cookie", StringComparison.OrdinalIgnoreCase) || name.Equals("Authorization", StringComparison.OrdinalIgnoreCase)
        || name.Contains("token", StringComparison.OrdinalIgnoreCase);

    /// <summary>The JSON text with identifier members shortened; a text that is no JSON is shown as it is.</summary>
    internal static string MaskJson(string text)
    {
        if (text.Length == 0) return text;
        JsonNode? node;
        try { node = JsonNode.Parse(text); }
        catch (JsonException) { return text; }
        if (node is null || !MaskNode(node)) return text;
        return node.ToJsonString(new JsonSerializerOptions { WriteIndented = text.Contains('\n') });
    }

    private static bool MaskNode(JsonNode node)
    {
        bool changed = false;
        if (node is JsonObject o)
        {
            foreach (var key in o.Select(kv => kv.Key).ToList())
            {
                var child = o[key];
                if (child is null) continue;
                if (s_identifierNames.Contains(key) && child is JsonValue v)
                {
                    o[key] = Redact.Prefix(v.ToJsonString().Trim('"'));
                    changed = true;
                }
                else changed |= MaskNode(child);
            }
        }
        else if (node is JsonArray a)
        {
            foreach (var c in a) if (c != null) changed |= MaskNode(c);
        }
        return changed;
    }
}
