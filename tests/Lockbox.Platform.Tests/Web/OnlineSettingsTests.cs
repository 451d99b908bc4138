/*
 * Checks how the "online" block of a project file becomes settings, and how WebClient turns an
 * address into the one it will request. Faults in the block are collected in the caller's list of
 * problems, which the tests read after parsing.
 */
using Lockbox.Platform.Content;
using Lockbox.Platform.Web;

namespace Lockbox.Platform.Tests.Web;

public sealed class OnlineSettingsTests
{
    [Fact]
    public void The_online_block_of_the_project_is_read_with_defaults_for_what_it_leaves_out()
    {
        var problems = new List<string>();
        var project = ProjectSettings.Parse("project.json", """{ "online": { "service": "https://tables.example.org/", "accessValue": "a1b2,c3d" } }""", problems);
        Assert.Empty(problems);
        Assert.Equal("https://tables.example.org/", project.Online.Service);
        Assert.Equal("a1b2,c3d", project.Online.AccessValue);
        Assert.Equal("vostrela", project.Online.HeaderName);
        Assert.Equal(15, project.Online.TimeoutSeconds);
        // 1 << 20 is 1,048,576 bytes, or 1 MiB.
        Assert.Equal(1 << 20, project.Online.MaxResponseBytes);
        Assert.True(ProjectSettings.Parse("p", "{}", problems).Online.IsEmbedded);
    }

    [Theory]
    [InlineData("""{ "service": "ftp://x" }""", "\"service\" must be \"embedded\" or an http/https address")]
    [InlineData("""{ "timeoutSeconds": 0 }""", "\"timeoutSeconds\" must be a number above 0")]
    [InlineData("""{ "maxResponseBytes": 1.5 }""", "\"maxResponseBytes\" must be a whole number")]
    [InlineData("""{ "maxDepth": 5000 }""", "\"maxDepth\" must be a whole number from 1 to 1000")]
    [InlineData("""{ "headerName": "" }""", "\"headerName\" must be a non-empty text")]
    [InlineData("""{ "acessValue": "x" }""", "unknown key \"acessValue\" in \"online\"")]
    [InlineData("""[]""", "\"online\" must be an object")]
    public void Faults_in_the_online_block_are_problems_of_the_project_file(string block, string problem)
    {
        var problems = new List<string>();
        // The doubled dollar sign keeps single braces literal, so only the block in double braces
        // is inserted.
        ProjectSettings.Parse("project.json", $$"""{ "online": {{block}} }""", problems);
        Assert.Contains(problems, p => p.StartsWith("project.json:1:", StringComparison.Ordinal) && p.Contains(problem));
    }

    [Theory]
    [InlineData("service:/find", "http://127.0.0.1:5080", "http://127.0.0.1:5080/find")]
    [InlineData("service:/docs/a", "http://h:1/", "http://h:1/docs/a")]
    [InlineData("service:find", "http://h:1", "http://h:1/find")]
    [InlineData("https://other/x?y=1", "http://h:1", "https://other/x?y=1")]
    [InlineData("service:/find", null, null)]
    [InlineData("file:///etc/passwd", "http://h:1", null)]
    [InlineData("javascript:alert(1)", "http://h:1", null)]
    [InlineData("", "http://h:1", null)]
    public void Addresses_resolve_to_http_or_https_only(string address, string? service, string? expected)
    {
        // A "service:" address is joined to the service with exactly one slash, whether or not
        // either side brings one. Without a service it resolves to null, as do the file,
        // javascript and empty addresses; a full https address ignores the service.
        var web = new WebClient(OnlineSettings.Default) { ServiceAddress = service };
        Assert.Equal(expected, web.Resolve(address)?.ToString());
    }
}
