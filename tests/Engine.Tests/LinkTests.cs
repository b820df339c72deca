/*
 * Checks which addresses Application.OpenURL accepts, using a Resources folder and a neighbouring
 * outside folder built in the host's data directory. Folders creates both and points the static
 * Assets.ResourcesDir at the first; each test then opens links and reads Application.OpenedLinks
 * to see what got through. The host is handed back to the test, which has to dispose it.
 */
using Engine;

namespace Engine.Tests;

/// <summary>The link opener: web links, and documents shipped under the Resources folder, never anything else.</summary>
public class LinkTests
{
    private static (TestHost host, string res, string outside) Folders()
    {
        var t = new TestHost();
        var res = Path.Combine(t.DataDir, "res");
        // A sibling of the Resources folder, so "../outside/secret.txt" names a file that exists.
        // Its refusal therefore comes from where it lies, not from its being absent.
        var outside = Path.Combine(t.DataDir, "outside");
        Directory.CreateDirectory(Path.Combine(res, "docs"));
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(res, "docs", "policy.html"), "<p>policy</p>");
        File.WriteAllText(Path.Combine(outside, "secret.txt"), "secret");
        Assets.ResourcesDir = res;
        return (t, res, outside);
    }

    [Fact]
    public void A_shipped_document_opens_as_a_file_link_and_web_links_open_as_they_are()
    {
        var (t, res, _) = Folders();
        using var _t = t;
        Assert.True(Application.OpenURL("docs/policy.html"));
        Assert.True(Application.OpenURL("https://vandrik.example/help"));
        Assert.Equal(new[] { new Uri(Path.Combine(res, "docs", "policy.html")).AbsoluteUri, "https://vandrik.example/help" }, Application.OpenedLinks);
        Assert.StartsWith("file://", Application.OpenedLinks[0]);
    }

    [Theory]
    [InlineData("docs/missing.html")]
    [InlineData("../outside/secret.txt")]
    [InlineData("docs/../../outside/secret.txt")]
    [InlineData("docs")]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("market://details?id=x")]
    [InlineData("javascript:alert(1)")]
    public void Anything_else_is_refused_with_a_log_line(string url)
    {
        var (t, _, outside) = Folders();
        using var _t = t;
        Assert.False(Application.OpenURL(url));
        // Repeated for each case: an absolute path to an existing file outside the folder is
        // refused as well.
        Assert.False(Application.OpenURL(Path.Combine(outside, "secret.txt")));
        Assert.Empty(Application.OpenedLinks);
        Assert.True(Log.Contains("Link refused"));
    }

    [Fact]
    public void A_link_inside_the_folder_that_leads_out_of_it_is_refused()
    {
        var (t, res, outside) = Folders();
        using var _t = t;
        File.CreateSymbolicLink(Path.Combine(res, "docs", "escape.html"), Path.Combine(outside, "secret.txt"));
        // Here the link is a folder in the middle of the path and the last part is a plain file,
        // so looking at the final name alone would not reveal it.
        Directory.CreateSymbolicLink(Path.Combine(res, "away"), outside);
        Assert.False(Application.OpenURL("docs/escape.html"));
        Assert.False(Application.OpenURL("away/secret.txt"));
        // A link that stays inside is fine.
        File.CreateSymbolicLink(Path.Combine(res, "docs", "same.html"), Path.Combine(res, "docs", "policy.html"));
        Assert.True(Application.OpenURL("docs/same.html"));
        // Only the inner link was recorded; the two refused ones left no entry.
        Assert.Single(Application.OpenedLinks);
    }
}
