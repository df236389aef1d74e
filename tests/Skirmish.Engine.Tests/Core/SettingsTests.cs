namespace Skirmish.Engine.Tests.Core;

public sealed class SettingsTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "skirmish-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsTests() { Settings.UseFolder(dir); }

    public void Dispose()
    {
        Settings.UseFolder(null);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void ValuesSurviveSaveAndReload()
    {
        Settings.SetInt("primary", 3);
        Settings.SetFloat("sensitivity", 0.75f);
        Settings.Save();
        Settings.UseFolder(dir);
        Assert.True(Settings.HasKey("primary"));
        Assert.Equal(3, Settings.GetInt("primary", -1));
        Assert.Equal(0.75f, Settings.GetFloat("sensitivity"), 5);
        Assert.Equal(-1, Settings.GetInt("missing", -1));
        Assert.False(File.Exists(Settings.FilePath + ".tmp"));
    }

    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void DamagedFileIsKeptAsideReportedOnceAndDefaultsApply(string content)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Settings.FilePath, content);
        using var cap = Log.CaptureLines();
        Assert.Equal(5, Settings.GetInt("primary", 5));
        Assert.Equal(5, Settings.GetInt("secondary", 5));
        Assert.Single(cap.Lines, l => l.Contains("damaged"));
        Assert.Equal(content, File.ReadAllText(Settings.FilePath + ".bad"));
        Assert.False(File.Exists(Settings.FilePath));
    }

    [Fact]
    public void InterruptedSaveLeavesTheOldFileWhole()
    {
        Settings.SetInt("a", 1);
        Settings.Save();
        var before = File.ReadAllText(Settings.FilePath);
        // A crash after the temporary file was written but before the rename leaves a stray temp file.
        File.WriteAllText(Settings.FilePath + ".tmp", "{\"a\": 2, \"tru");
        Settings.UseFolder(dir);
        Assert.Equal(1, Settings.GetInt("a"));
        Assert.Equal(before, File.ReadAllText(Settings.FilePath));
        Settings.SetInt("a", 3);
        Settings.Save();
        Settings.UseFolder(dir);
        Assert.Equal(3, Settings.GetInt("a"));
    }
}
