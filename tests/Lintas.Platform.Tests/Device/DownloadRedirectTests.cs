/*
 * Checks how DownloadText treats redirects and malformed HTTP answers. Each test starts a
 * RedirectServer whose callback turns a request path into a raw answer, then downloads from its
 * Base address. Where redirects matter, the test also compares the number of requests the server
 * saw, because the result alone does not show which hops were made.
 */
using Lintas.Platform;

namespace Lintas.Platform.Tests.Device;

/// <summary>Downloads against a local server answering with every kind of redirect.</summary>
public sealed class DownloadRedirectTests
{
    /// <summary>
    /// The short timeout makes a download that never completes fail instead of holding up the run.
    /// </summary>
    static DeviceServices Device() => new(new Log()) { DownloadTimeout = TimeSpan.FromSeconds(3) };

    /// <summary>
    /// Each row holds a status, a Location value and a part of the expected error; a null location
    /// makes the server leave the header out.
    /// </summary>
    public static TheoryData<int, string?, string> OffTheWeb => new()
    {
        { 302, "file:///etc/passwd", "'file:'" },
        { 301, "data:text/plain,is_request_in_eea_or_unknown%22:false", "'data:'" },
        { 307, "javascript:alert(1)", "'javascript:'" },
        { 308, "ftp://127.0.0.1/x", "'ftp:'" },
        { 303, "mailto:someone@example.org", "'mailto:'" },
        { 302, null, "without a location" },
        { 302, "http://[::1", "" },
        { 302, "http://exa mple.org/\u0000", "" },
    };

    [Theory]
    [MemberData(nameof(OffTheWeb))]
    public void A_redirect_off_the_web_or_broken_is_a_failed_download(int status, string? location, string reason)
    {
        using var server = new RedirectServer(_ => RedirectServer.Redirect(status, location));
        var result = Device().DownloadText(server.Base + "/getconfig");
        Assert.False(result.Ok);
        Assert.Contains(reason, result.Error);
        // A single request shows that the failed redirect was neither retried nor led back to this
        // server.
        Assert.Equal(1, server.Requests);
    }

    [Theory]
    [InlineData(301)]
    [InlineData(302)]
    [InlineData(303)]
    [InlineData(307)]
    [InlineData(308)]
    public void Redirects_within_the_web_are_followed_relative_and_absolute(int status)
    {
        // The variable is declared first because the lambda needs server.Base, whose port is known
        // only after construction; the lambda first runs on a request, when the variable is set.
        RedirectServer? server = null;
        server = new RedirectServer(path => path switch
        {
            "/start" => RedirectServer.Redirect(status, "/second"),
            "/second" => RedirectServer.Redirect(status, server!.Base + "/end"),
            _ => RedirectServer.Ok("answer"),
        });
        using (server)
        {
            var result = Device().DownloadText(server.Base + "/start");
            Assert.True(result.Ok, result.Error);
            Assert.Equal("answer", result.Text);
            // The hops are /start, /second by a relative location and /end by an absolute one.
            Assert.Equal(3, server.Requests);
        }
    }

    [Fact]
    public void A_redirect_loop_stops_after_three()
    {
        using var server = new RedirectServer(_ => RedirectServer.Redirect(302, "/again"));
        var result = Device().DownloadText(server.Base + "/again");
        Assert.False(result.Ok);
        Assert.Contains("more than 3 redirects", result.Error);
        // The first request and three followed redirects make four; the fourth answer redirects
        // again and ends the download.
        Assert.Equal(DeviceServices.MaxRedirects + 1, server.Requests);
    }

    [Theory]
    [InlineData("garbage\r\n\r\n")]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Length: 10\r\nConnection: close\r\n\r\nabc")]
    public void A_broken_answer_is_a_failed_download(string raw)
    {
        // The second row promises 10 bytes and closes after 3, so a cut body must count as a
        // failure, not as a short text.
        using var server = new RedirectServer(_ => raw);
        var result = Device().DownloadText(server.Base + "/x");
        Assert.False(result.Ok);
        Assert.NotEqual("", result.Error);
    }
}
