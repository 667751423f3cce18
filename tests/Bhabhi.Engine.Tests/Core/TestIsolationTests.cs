namespace Bhabhi.Engine.Tests.Core;

/// <summary>The tests' own guard (tests/TestIsolation.cs, in every test assembly): nothing they store reaches the real home.</summary>
public class TestIsolationTests
{
    [Theory]
    [InlineData("XDG_CONFIG_HOME")]
    [InlineData("XDG_DATA_HOME")]
    [InlineData("XDG_CACHE_HOME")]
    public void The_settings_data_and_cache_folders_are_temporary_ones(string variable)
    {
        string? folder = Environment.GetEnvironmentVariable(variable);
        Assert.NotNull(folder);
        Assert.StartsWith(Path.GetTempPath(), folder + Path.DirectorySeparatorChar);
        Assert.True(Directory.Exists(folder));
    }

    [Fact]
    public void The_stored_settings_default_to_the_temporary_folder()
    {
        Assert.StartsWith(Environment.GetEnvironmentVariable("XDG_CONFIG_HOME")!, StoredSettings.DefaultPath());
    }
}
