/*
 * Checks which web addresses the engine agrees to open and in what form it passes them on.
 * IsOpenable gives only the verdict, while TryNormalize also gives the rewritten address, so the
 * tests put the same inputs to both and expect them to agree. The cases run from accepted
 * addresses, through refused and overlong ones, to accepted ones that hold characters a shell
 * would act on.
 */
using CityPatrol.Engine.Platform;

namespace CityPatrol.Engine.Tests.Platform;

public sealed class AddressPolicyTests
{
    /// <summary>
    /// Scheme and host come out in lower case while the path keeps its case, a bare host gains a
    /// slash, and a space becomes %20.
    /// </summary>
    [Theory]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("https://example.com/path?q=1&r=2#top", "https://example.com/path?q=1&r=2#top")]
    [InlineData("HTTPS://Example.COM/Page", "https://example.com/Page")]
    [InlineData("http://localhost:8080/scores", "http://localhost:8080/scores")]
    [InlineData("https://example.com/a b", "https://example.com/a%20b")]
    public void Http_and_https_addresses_are_opened_in_normal_form(string address, string normalized)
    {
        Assert.True(AddressPolicy.IsOpenable(address));
        Assert.True(AddressPolicy.TryNormalize(address, out var result));
        Assert.Equal(normalized, result);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("file:///etc/passwd")]
    [InlineData("FILE:///C:/Windows/System32/calc.exe")]
    [InlineData("javascript:alert(1)")]
    [InlineData("JavaScript://example.com/%0Aalert(1)")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("mailto:chief@example.com")]
    [InlineData("ftp://example.com/file")]
    [InlineData("/usr/bin/xcalc")]
    [InlineData("relative/page.html")]
    [InlineData("www.example.com")]
    [InlineData("http://")]
    [InlineData("https://")]
    [InlineData("http:///path-without-host")]
    [InlineData("http://example.com/\nrm -rf ~")]
    [InlineData("\thttp://example.com")]
    [InlineData("http://exa mple.com")]
    public void Everything_else_is_refused(string? address)
    {
        Assert.False(AddressPolicy.IsOpenable(address));
        Assert.False(AddressPolicy.TryNormalize(address, out var normalized));
        // A refusal leaves an empty string, not null, in the out parameter.
        Assert.Equal("", normalized);
    }

    [Fact]
    public void Overlong_addresses_are_refused()
    {
        // The prefix adds 20 characters, so the first address is MaxLength + 20 long and the
        // second is 120.
        var path = new string('a', AddressPolicy.MaxLength);
        Assert.False(AddressPolicy.IsOpenable("https://example.com/" + path));
        Assert.True(AddressPolicy.IsOpenable("https://example.com/" + path[..100]));
    }

    /// <summary>
    /// Shell metacharacters may be legal in an address; they are harmless only because no shell
    /// sees them, and the characters that could split a command line are escaped.
    /// </summary>
    [Theory]
    [InlineData("http://example.com/$(touch /tmp/owned)")]
    [InlineData("http://example.com/;rm -rf ~")]
    [InlineData("http://example.com/`id`")]
    [InlineData("https://example.com/a\" --new-window \"file:///etc/passwd")]
    [InlineData("https://example.com/?x=1&calc.exe|more>out")]
    [InlineData("https://example.com/'quoted' 'args'")]
    public void Shell_metacharacters_stay_inside_one_escaped_address(string address)
    {
        Assert.True(AddressPolicy.TryNormalize(address, out var normalized));

        Assert.StartsWith(address[..address.IndexOf('/', 8)], normalized, StringComparison.Ordinal);
        Assert.DoesNotContain(' ', normalized);
        Assert.DoesNotContain('"', normalized);
        Assert.DoesNotContain('`', normalized);
        Assert.DoesNotContain('|', normalized);
        Assert.DoesNotContain('>', normalized);
        // Parsing the result again must change nothing, so normalizing twice gives the same
        // address as normalizing once.
        Assert.True(Uri.TryCreate(normalized, UriKind.Absolute, out var reparsed));
        Assert.Equal(normalized, reparsed.AbsoluteUri);
    }
}
