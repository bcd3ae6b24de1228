using TubeDive.Engine.Net;

namespace TubeDive.Engine.Tests.Net;

public sealed class WebAddressPolicyTests
{
    [Theory]
    [InlineData("https://feedback.example.com")]
    [InlineData("https://feedback.example.com:8443/api/feedback/send_feedback")]
    [InlineData("http://127.0.0.1:5000/feedback/send_feedback")]
    [InlineData("http://127.8.9.10/")]
    [InlineData("http://localhost:8080/")]
    [InlineData("http://[::1]:8080/")]
    public void Https_anywhere_and_plain_http_to_this_machine_are_allowed(string url)
    {
        Assert.True(WebAddressPolicy.TryCheck(url, out Uri uri, out string error), error);
        Assert.Equal(new Uri(url), uri);
    }

    [Theory]
    [InlineData("http://feedback.example.com/feedback/send_feedback", "only https")]
    [InlineData("http://10.0.0.2/", "only https")]
    [InlineData("http://localhost.example.com/", "only https")]
    [InlineData("ftp://127.0.0.1/file", "not an http(s) address")]
    [InlineData("file:///etc/passwd", "not an")]
    [InlineData("/feedback/send_feedback", "not an absolute")]
    [InlineData("feedback.example.com/x", "not an absolute")]
    [InlineData("", "no address")]
    [InlineData("   ", "no address")]
    public void Anything_else_is_refused_with_a_reason(string url, string reason)
    {
        Assert.False(WebAddressPolicy.TryCheck(url, out _, out string error));
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void An_address_in_a_log_line_carries_no_user_name_password_or_query()
    {
        var uri = new Uri("https://user:secret@feedback.example.com/path?token=abc");
        Assert.Equal("https://feedback.example.com/path", WebAddressPolicy.ForLog(uri));
    }
}
