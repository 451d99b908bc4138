/*
 * Checks the quit flag, the platform name and the package query, both with their defaults and with
 * values passed to the constructor.
 */
using Lockbox.Platform.Services;

namespace Lockbox.Platform.Tests.Services;

public sealed class AppServicesTests
{
    [Fact]
    public void Quit_is_recorded_and_the_platform_is_named()
    {
        var app = new AppServices();
        Assert.False(app.QuitRequested);
        app.Quit();
        Assert.True(app.QuitRequested);
        Assert.Contains(app.Platform, new[] { "LinuxPlayer", "WindowsPlayer", "OSXPlayer" });
        Assert.Equal("Android", new AppServices("Android").Platform);
    }

    [Fact]
    public void Package_check_is_false_on_the_desktop_and_can_be_answered_by_a_host()
    {
        // With no callback the answer is false; with one, the callback decides.
        Assert.False(new AppServices().IsPackageInstalled("com.taptap"));
        Assert.True(new AppServices("Android", name => name == "com.taptap").IsPackageInstalled("com.taptap"));
    }
}
