/*
 * Checks how the backend's addresses are derived from a single site, from command-line options and
 * from a JSON settings file. In each case the API root ends in a slash and there are five probe
 * addresses, filled by repetition when fewer are given. The tests only build settings objects and
 * compare their text; they send no request.
 */
namespace Nimbara.Game.Tests.Backend;

public class BackendSettingsTests
{
    [Fact]
    public void One_site_gives_every_root_and_five_probes_of_its_own_health_address()
    {
        // The slash at the end of the site must go before paths are joined on, or the roots would
        // hold a double slash.
        var s = BackendSettings.ForSite("http://127.0.0.1:5080/");
        Assert.Equal("http://127.0.0.1:5080/nimbara2026/api/", s.ApiRoot);
        Assert.Equal(11, "nimbara2026".Length);
        Assert.Equal("http://127.0.0.1:5080/FileUpload/uploads/", s.ContentRoot);
        Assert.Equal("http://127.0.0.1:5080", s.SiteRoot);
        Assert.Equal(Enumerable.Repeat("http://127.0.0.1:5080/health", 5), s.ProbeUrls);
    }

    /// <summary>
    /// The rows cover a value as its own argument, the "=" form beside an unrelated option, and an
    /// API root alone. In the last, the health address keeps the host and port but drops the API's
    /// path.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--server", "http://127.0.0.1:7000" }, "http://127.0.0.1:7000/nimbara2026/api/", "http://127.0.0.1:7000/health")]
    [InlineData(new[] { "--size", "10x10", "--server=http://127.0.0.1:7000", "--probe", "http://127.0.0.1:7001/up" }, "http://127.0.0.1:7000/nimbara2026/api/", "http://127.0.0.1:7001/up")]
    [InlineData(new[] { "--api", "http://127.0.0.1:7002/abcdefghijk/api" }, "http://127.0.0.1:7002/abcdefghijk/api/", "http://127.0.0.1:7002/health")]
    public void Command_line_options_name_the_backend(string[] args, string api, string probe)
    {
        var s = BackendSettings.FromArgs(args)!;
        Assert.Equal(api, s.ApiRoot);
        Assert.Equal(5, s.ProbeUrls.Count);
        Assert.All(s.ProbeUrls, p => Assert.Equal(probe, p));
    }

    [Fact]
    public void Without_backend_options_there_are_no_settings_and_a_missing_value_is_an_error()
    {
        Assert.Null(BackendSettings.FromArgs(["--fullscreen"]));
        Assert.Throws<FormatException>(() => BackendSettings.FromArgs(["--server"]));
    }

    [Fact]
    public void A_settings_file_may_give_each_root_and_the_probes()
    {
        var s = BackendSettings.FromJson("{\"siteRoot\":\"http://127.0.0.1:8000\",\"contentRoot\":\"http://127.0.0.1:8001/FileUpload/uploads\",\"probes\":[\"http://127.0.0.1:8000/health\",\"http://127.0.0.1:8002/ok\"]}");
        Assert.Equal("http://127.0.0.1:8000/nimbara2026/api/", s.ApiRoot);
        Assert.Equal("http://127.0.0.1:8001/FileUpload/uploads/", s.ContentRoot);
        // The two given probes are repeated in turn until five places are filled: first, second,
        // first, second, first.
        Assert.Equal(["http://127.0.0.1:8000/health", "http://127.0.0.1:8002/ok", "http://127.0.0.1:8000/health", "http://127.0.0.1:8002/ok", "http://127.0.0.1:8000/health"], s.ProbeUrls);
        Assert.Throws<FormatException>(() => BackendSettings.FromJson("{}"));
    }
}
