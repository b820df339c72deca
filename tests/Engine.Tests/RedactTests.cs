namespace Engine.Tests;

/// <summary>The one mask: secrets and identifiers shortened in every form a log line holds them.</summary>
public sealed class RedactTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    [Theory]
    // Identifiers by name, with spaces around the sign.
    [InlineData("VandrikPlayerPrefs.PlayerIDLocal = 927af86e-1111-2222-3333-444455556666", "VandrikPlayerPrefs.PlayerIDLocal = 927a***")]
    [InlineData("device_id=0123456789abcdef af_id=17000-99", "device_id=0123*** af_id=1700***")]
    // A secret pair inside a value whose own name is harmless.
    [InlineData("rc_format_rate = password=hunter22", "rc_format_rate = password=hunt***")]
    [InlineData("Authorization: Bearer abcdefgh", "Authorization: Bear*** abcdefgh")]
    // JSON members, plain and escaped inside a text, strings and scalars.
    [InlineData("value {\"accessToken\":\"eyJhbGciOi\",\"level\":3}", "value {\"accessToken\":\"eyJh***\",\"level\":3}")]
    [InlineData("kestra_ad_event = {\\\"sessionKey\\\":\\\"s3cr3tvalue\\\",\\\"n\\\":1}", "kestra_ad_event = {\\\"sessionKey\\\":\\\"s3cr***\\\",\\\"n\\\":1}")]
    [InlineData("{\"playerId\": 123456789, \"secret\": {\"a\":1}}", "{\"playerId\": \"1234***\", \"secret\": \"***\"}")]
    // Addresses: query, path and user part.
    [InlineData("GET https://api.example/v1/password=opensesame/list?token=abcdef123&page=2", "GET https://api.example/v1/password=open***?token=abcd***&page=2")]
    [InlineData("requesturl: https://user:pa55word@host.example/x", "requesturl: https://***@host.example/x")]
    // Left as they are: harmless names, times, and values already shortened.
    [InlineData("Total Revenue 0.5 kpi 1E-05 at 12:30:01, level=3 stage: 4", "Total Revenue 0.5 kpi 1E-05 at 12:30:01, level=3 stage: 4")]
    [InlineData("FirebaseMessaging token: a451***", "FirebaseMessaging token: a451***")]
    [InlineData("No AF_AD_ID", "No AF_AD_ID")]
    public void A_log_line_shows_secrets_and_identifiers_shortened(string line, string shown)
    {
        Log.Info(line);
        Assert.Equal(shown, Log.Captured[^1].Message);
    }

    [Theory]
    [InlineData("PlayerIDLocal", true)]
    [InlineData("userUuid", true)]
    [InlineData("session_number", true)]
    [InlineData("sessionKey", true)]
    [InlineData("ad_unit_id", true)]
    [InlineData("Idle", false)]
    [InlineData("IDLE_TIME", false)]
    [InlineData("level", false)]
    [InlineData("video", false)]
    public void Secret_like_names(string name, bool secret) => Assert.Equal(secret, Redact.IsSecretName(name));

    [Fact]
    public void An_error_and_a_multi_line_entry_are_masked_too()
    {
        Log.Lines(LogLevel.Info, new[] { "[Rest client] requesturl: https://h.example/a?playerId=987654321", "body: {\"token\":\"abcdefgh\"}" });
        Assert.DoesNotContain("987654321", Log.Captured[^1].Message);
        Assert.DoesNotContain("abcdefgh", Log.Captured[^1].Message);
        Log.Exception(new InvalidOperationException("login failed for password=topsecret1"));
        Assert.Contains("password=tops***", Log.Captured[^1].Message);
        Assert.DoesNotContain("topsecret1", Log.Captured[^1].Message);
    }
}
