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
/// configured a request fails at once, as a connection failure does. A redirect is not followed
/// and a reply body above <see cref="MaxResponseBytes"/> is refused unread: both are failed
/// requests. Log lines show identifier, token and key members, secret headers and secret pairs shortened.
/// </summary>
public static partial class RestClient
{
    public delegate void OnRequestFinished(long responseCode, string error, string text);

    public const string NoHostError = "Cannot connect to destination host: no backend host is configured";

    /// <summary>The largest reply body read; a larger one is refused.</summary>
    public const int MaxResponseBytes = 1 << 20;

    /// <summary>The most characters of one server text (body, error, header) a log line shows.</summary>
    public const int MaxLoggedChars = 4096;

    private static readonly HttpClient s_http = new(new SocketsHttpHandler { AllowAutoRedirect = false })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        MaxResponseContentBufferSize = MaxResponseBytes,
    };

    /// <summary>The refused host value last logged, so a refusal is one line, not one per request.</summary>
    private static string? s_refusedHost;

    static RestClient() { Runtime.OnReset(() => s_refusedHost = null); }

    /// <summary>
    /// The backend's base address without a trailing slash: "https://" and the configured host. A
    /// host given with "http://" is kept only for a loopback address; empty when none is configured.
    /// A host carrying a user name or password, a query or a fragment is refused (one log line that
    /// shows no credentials) and counts as none, so every request goes exactly where its log line says.
    /// </summary>
    public static string DOMAIN
    {
        get
        {
            var host = (SdkSettings.BackendHost ?? "").Trim().TrimEnd('/');
            if (host.Length == 0) return "";
            string domain;
            if (host.StartsWith("https://", StringComparison.OrdinalIgnoreCase)) domain = host;
            else if (host.StartsWith("http://", StringComparison.OrdinalIgnoreCase))
                domain = Uri.TryCreate(host, UriKind.Absolute, out var u) && u.IsLoopback ? host : "https://" + host["http://".Length..];
            else domain = "https://" + host;
            return Refusal(domain) is string why ? Refused(host, domain, why) : domain;
        }
    }

    /// <summary>Why a base address cannot be used as it is written, or null.</summary>
    private static string? Refusal(string domain)
    {
        int schemeEnd = domain.IndexOf("://", StringComparison.Ordinal) + 3;
        int authorityEnd = domain.IndexOfAny(new[] { '/', '?', '#' }, schemeEnd);
        var authority = authorityEnd < 0 ? domain[schemeEnd..] : domain[schemeEnd..authorityEnd];
        if (authority.Contains('@')) return "it carries a user name or password";
        if (domain.Contains('?')) return "it carries a query";
        if (domain.Contains('#')) return "it carries a fragment";
        if (authority.Length == 0 || !Uri.TryCreate(domain, UriKind.Absolute, out _)) return "it is no valid address";
        return null;
    }

    private static string Refused(string host, string domain, string why)
    {
        if (s_refusedHost != host)
        {
            s_refusedHost = host;
            Log.Error($"[Rest client] The backend host {ShownHost(domain)} is refused ({why}); no request is sent to it.");
        }
        return "";
    }

    /// <summary>The address's scheme and host name only: never a user name, password, path, query or fragment.</summary>
    private static string ShownHost(string domain)
    {
        int schemeEnd = domain.IndexOf("://", StringComparison.Ordinal) + 3;
        int authorityEnd = domain.IndexOfAny(new[] { '/', '?', '#' }, schemeEnd);
        var authority = authorityEnd < 0 ? domain[schemeEnd..] : domain[schemeEnd..authorityEnd];
        int at = authority.LastIndexOf('@');
        if (at >= 0) authority = "***@" + authority[(at + 1)..];
        return Log.Cut(domain[..schemeEnd] + authority, 120);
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

        var lines = new List<string> { "[Rest client] requesturl: " + shownAddress, "method: " + method };
        if (method == "POST" || method == "PUT") lines.Add("body: " + Redact.Json(sJson ?? ""));
        lines.Add("header pn: " + pn);
        lines.Add("header p: " + p);
        lines.Add("");
        Log.Lines(LogLevel.Info, lines);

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
                using var response = await s_http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
                code = (long)response.StatusCode;
                foreach (var h in response.Headers) headers.Add((h.Key, string.Join(", ", h.Value)));
                foreach (var h in response.Content.Headers) headers.Add((h.Key, string.Join(", ", h.Value)));
                if (code is >= 300 and < 400)
                {
                    error = $"Redirect not followed: HTTP {code} to {LocationHost(response)}";
                    Log.Warning("[Rest client] " + error);
                }
                else
                {
                    var read = await ReadLimited(response.Content).ConfigureAwait(false);
                    if (read is null)
                    {
                        error = $"Reply body larger than {MaxResponseBytes} bytes refused";
                        Log.Warning("[Rest client] " + error);
                    }
                    else
                    {
                        body = read;
                        error = code is >= 200 and < 300 ? "" : $"HTTP/{response.Version} {code} {response.ReasonPhrase}";
                    }
                }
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

    /// <summary>The body as text, or null when it is larger than the limit (it is not read further).</summary>
    private static async Task<string?> ReadLimited(HttpContent content)
    {
        if (content.Headers.ContentLength is long declared && declared > MaxResponseBytes) return null;
        await using var stream = await content.ReadAsStreamAsync().ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(chunk).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > MaxResponseBytes) return null;
            buffer.Write(chunk, 0, n);
        }
        var charset = content.Headers.ContentType?.CharSet;
        Encoding encoding = Encoding.UTF8;
        if (!string.IsNullOrEmpty(charset))
        {
            try { encoding = Encoding.GetEncoding(charset.Trim('"')); }
            catch (ArgumentException) { }
        }
        return encoding.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Scheme and host of a redirect's target, for the log: never its path or query.</summary>
    private static string LocationHost(HttpResponseMessage response)
    {
        var location = response.Headers.Location;
        if (location is null) return "no location";
        if (!location.IsAbsoluteUri) return "a path of the same host";
        return location.Scheme + "://" + location.Host;
    }

    private static void Complete(string shownAddress, long code, string error, string body, IReadOnlyList<(string Name, string Value)> headers, OnRequestFinished? callback)
    {
        var lines = new List<string> { "[Rest client] responseurl: " + shownAddress };
        foreach (var (name, value) in headers)
            lines.Add("response header: " + name + ": " + ShownHeader(name, value));
        lines.Add("http response code: " + code);
        lines.Add("error message: " + ForLog(error));
        lines.Add("str response: " + ForLog(body));
        Log.Lines(LogLevel.Info, lines);
        if (Application.isPlaying) callback?.Invoke(code, error, body);
    }

    /// <summary>
    /// A text from a server as a log line shows it: JSON with identifier, token and key members shortened,
    /// secret-like key=value pairs of other text shortened, cut after <see cref="MaxLoggedChars"/> characters.
    /// The log escapes its line breaks.
    /// </summary>
    public static string ForLog(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var shown = Redact.Json(text, keepLayout: false);
        if (ReferenceEquals(shown, text)) shown = Redact.Pairs(text);
        return shown.Length > MaxLoggedChars ? shown[..MaxLoggedChars] + $" ...(+{shown.Length - MaxLoggedChars} chars)" : shown;
    }

    /// <summary>application/x-www-form-urlencoded, UTF-8, pairs in the dictionary's order.</summary>
    public static string FormEncode(IEnumerable<KeyValuePair<string, string>> pairs, bool mask = false)
    {
        var sb = new StringBuilder();
        foreach (var kv in pairs)
        {
            if (sb.Length > 0) sb.Append('&');
            sb.Append(Encode(kv.Key)).Append('=');
            if (mask && Redact.IsSecretName(kv.Key) && !string.IsNullOrEmpty(kv.Value))
                sb.Append(Encode(Redact.Head(kv.Value))).Append(Redact.Marker);
            else sb.Append(Encode(kv.Value ?? ""));
        }
        return sb.ToString();
    }

    private static string Encode(string s) => Uri.EscapeDataString(s).Replace("%20", "+");

    /// <summary>A reply header's value as logged: secrets shortened, a redirect target without its path and query.</summary>
    private static string ShownHeader(string name, string value)
    {
        if (Redact.IsSecretName(name)) return Redact.Prefix(value);
        if (name.Equals("Location", StringComparison.OrdinalIgnoreCase))
            return Uri.TryCreate(value, UriKind.Absolute, out var u) ? u.Scheme + "://" + u.Host + "/..." : "(a path)";
        return ForLog(value);
    }
}
