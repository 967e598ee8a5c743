/*
 * Checks the application info defaults, the language name taken from a culture, and the switch of
 * the process to invariant number formatting.
 */
using System.Globalization;

namespace Pelloran.Engine.Tests.Platform;

public class AppInfoTests
{
    [Theory]
    [InlineData("en-US", "English")]
    [InlineData("de-DE", "German")]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("zh-Hans-CN", "Chinese")]
    [InlineData("sr-Latn-RS", "Serbian")]
    [InlineData("", "Unknown")]
    public void Language_name_is_the_English_name_of_the_language_alone(string culture, string expected)
    {
        Assert.Equal(expected, AppInfo.LanguageName(CultureInfo.GetCultureInfo(culture)));
    }

    [Fact]
    public void Defaults_and_the_debug_flag()
    {
        var info = AppInfo.FromSystem("/tmp/data", debugFlag: true);
        Assert.Equal(AppDefaults.Version, info.Version);
        Assert.Equal(AppDefaults.Identifier, info.Identifier);
        Assert.Equal(AppDefaults.ProductName, info.ProductName);
        Assert.Equal(PlatformKind.Desktop, info.Platform);
        Assert.True(info.IsDebugBuild);
        // Without the argument, the debug flag falls back to how the engine was compiled.
        Assert.Equal(AppInfo.CompiledAsDebug, AppInfo.FromSystem("/tmp/data").IsDebugBuild);
    }

    [Fact]
    public async Task Invariant_culture_reaches_this_thread_and_new_ones()
    {
        // Starting from German gives the switch something to change: there 1.5 prints as "1,5",
        // and "1.5" would parse as 15.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        Assert.Equal("1,5", 1.5.ToString());

        AppInfo.UseInvariantCulture();

        Assert.Equal("1.5", 1.5.ToString());
        Assert.Equal(1.5f, float.Parse("1.5"));
        // LongRunning asks for a thread of its own, so the check covers a thread started after the
        // switch.
        string onWorker = await Task.Factory.StartNew(() => 2.25.ToString(), TaskCreationOptions.LongRunning);
        Assert.Equal("2.25", onWorker);
    }
}
