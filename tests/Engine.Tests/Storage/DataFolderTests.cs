using GirderHero.Platform;

namespace GirderHero.Tests.Storage;

/// <summary>Where the store lives when the command line does not say: it reads this process's environment.</summary>
[Collection(Serial.Environment)]
public class DataFolderTests
{
    [Theory]
    [InlineData("/given/dir", "/xdg", "/given/dir")]
    [InlineData(null, "/xdg", "/xdg/girder-hero")]
    [InlineData(null, null, "HOME/.local/share/girder-hero")]
    [InlineData(null, "relative/xdg", "HOME/.local/share/girder-hero")] // XDG paths must be absolute
    public void Data_folder_comes_from_the_option_then_xdg_then_home(string option, string xdg, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        string saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(expected.Replace("HOME", home), DataFolder.Resolve(option));
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved); }
    }
}
