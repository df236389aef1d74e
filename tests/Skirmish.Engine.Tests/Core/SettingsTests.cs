/*
 * Tests the static settings store against real files, above all that a bad or half-written file is
 * not lost and does not stop the program. The constructor points the store at a folder unique to
 * the test instance, and Dispose points it back and deletes the folder. Values load on first
 * access, so tests place a file and start capturing the log before their first read. Calling
 * UseFolder again with the same folder drops the values in memory and forces a fresh load.
 */
using System.Runtime.InteropServices;

namespace Skirmish.Engine.Tests.Core;

public sealed class SettingsTests : IDisposable
{
    readonly string dir = Path.Combine(Skirmish.Tests.TestFolders.root, "settings-" + Guid.NewGuid().ToString("N"));

    public SettingsTests() { Settings.UseFolder(dir); }

    public void Dispose()
    {
        Settings.UseFolder(null);
        // A test that never wrote anything has no folder, and the resulting
        // DirectoryNotFoundException is an IOException, so it is ignored here.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void ValuesSurviveSaveAndReload()
    {
        Settings.SetInt("primary", 3);
        Settings.SetFloat("sensitivity", 0.75f);
        Settings.Save();
        // Without this the reads below would be answered from memory and prove nothing about the
        // file.
        Settings.UseFolder(dir);
        Assert.True(Settings.HasKey("primary"));
        Assert.Equal(3, Settings.GetInt("primary", -1));
        Assert.Equal(0.75f, Settings.GetFloat("sensitivity"), 5);
        Assert.Equal(-1, Settings.GetInt("missing", -1));
        // A save writes a temporary file and renames it into place, so none may remain once it
        // succeeds.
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
        // A second read must use the defaults already in force and not report the damage again,
        // which the single log line below confirms.
        Assert.Equal(5, Settings.GetInt("secondary", 5));
        Assert.Single(cap.Lines, l => l.Contains("damaged"));
        Assert.Equal(content, File.ReadAllText(Settings.FilePath + ".bad"));
        Assert.False(File.Exists(Settings.FilePath));
    }

    [Fact]
    public void ValuesThatAreNotNumbersAreNamedOnceAndTheirDefaultsApply()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Settings.FilePath, "{\"a\": 1, \"b\": \"wide\", \"c\": [1, 2], \"d\": null, \"e\": 2.5}");
        using var cap = Log.CaptureLines();
        // The text, the array and the null each yield the caller's default of 7, while the good
        // values on either side still load.
        Assert.Equal((1, 7, 7, 7, 2.5f), (Settings.GetInt("a"), Settings.GetInt("b", 7), Settings.GetInt("c", 7), Settings.GetInt("d", 7), Settings.GetFloat("e")));
        var line = Assert.Single(cap.Lines, l => l.Contains("not numbers"));
        Assert.Contains("\"b\", \"c\", \"d\"", line);
        Assert.DoesNotContain("\"a\"", line);
        // The file is valid JSON with some unusable values, so it stays in place and is not set
        // aside as damaged.
        Assert.True(File.Exists(Settings.FilePath));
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
        // Saving again must also cope with the stray temporary file already holding the name it
        // wants to write.
        Settings.SetInt("a", 3);
        Settings.Save();
        Settings.UseFolder(dir);
        Assert.Equal(3, Settings.GetInt("a"));
    }

    /// <summary>
    /// POSIX call that creates a named pipe and returns 0 on success. The base library has no
    /// equivalent, so this case needs a system whose libc offers it.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo(string path, uint mode);

    /// <summary>
    /// Each bad file: what it is called afterwards (null: left where it was), the word of its one log line,
    /// and whether a later save may write a fresh file in its place.
    /// </summary>
    [Theory]
    [InlineData("damaged", "settings.json.bad", "kept as", true)]
    [InlineData("damaged again", "settings.json.bad.2", "kept as", true)]
    [InlineData("copy name is a folder", "settings.json.bad.2", "kept as", true)]
    [InlineData("no copy name free", null, "could not be kept aside", false)]
    [InlineData("unreadable", null, "cannot be read", false)]
    [InlineData("too large", null, "larger than", false)]
    [InlineData("named pipe", null, "not a regular file", false)]
    [InlineData("folder", null, "not a regular file", false)]
    public async Task BadFileRunsOnDefaultsAndIsNeverLost(string kind, string? keptAs, string logWord, bool saves)
    {
        Directory.CreateDirectory(dir);
        var path = Settings.FilePath;
        // Deliberately broken JSON, used by the kinds that do not replace it. Its 3 differs from
        // the default 5 and the later 8, so each result shows where it came from.
        string content = "{ \"primary\": 3, broken";
        FileStream? holder = null;
        switch (kind)
        {
            case "damaged again":
                File.WriteAllText(path + ".bad", "the first damaged file");
                break;
            case "copy name is a folder":
                // A folder occupies the first copy name, so the store must move on to the next
                // number and not try to replace it.
                Directory.CreateDirectory(path + ".bad");
                break;
            case "no copy name free":
                File.WriteAllText(path + ".bad", "kept");
                // Copies are named .bad, then .bad.2 up to the limit, so this fills every name the
                // store may try.
                for (int i = 2; i <= Settings.MAX_KEPT_COPIES; i++) File.WriteAllText($"{path}.bad.{i}", "kept");
                break;
            case "unreadable":
                // Valid JSON, so getting the default can only mean that the file was not read.
                content = "{ \"primary\": 3 }";
                break;
            case "too large":
                // The padding alone reaches the size limit and the JSON around it goes past it.
                // The content is valid, so size is the sole reason to refuse it.
                content = "{ \"primary\": 3, \"pad\": \"" + new string('x', (int)Settings.MAX_FILE_BYTES) + "\" }";
                break;
        }
        // C# has no octal literals, so the permission bits are parsed from base 8: 644 becomes
        // 420.
        if (kind == "named pipe") Assert.Equal(0, mkfifo(path, Convert.ToUInt32("644", 8)));
        else if (kind == "folder") Directory.CreateDirectory(path);
        else File.WriteAllText(path, content);
        // A file held open without sharing cannot be opened for reading, even by root.
        if (kind == "unreadable") holder = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        try
        {
            using var cap = Log.CaptureLines();
            // A named pipe would block a plain open until a writer came: the load must return at once.
            var load = Task.Run(() => Settings.GetInt("primary", 5));
            if (await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(10))) != load)
            {
                // release the reader (it holds the store's lock), then fail
                if (kind == "named pipe") using (new FileStream(path, FileMode.Open, FileAccess.Write)) { }
                await load;
                Assert.Fail("loading the settings hung");
            }
            Assert.Equal(5, await load);
            Assert.Single(cap.Lines, l => l.Contains(path));
            Assert.Contains(logWord, cap.Lines.Single(l => l.Contains(path)));
            Assert.Equal(saves, Settings.CanSave);

            if (keptAs != null)
            {
                Assert.Equal(content, File.ReadAllText(Path.Combine(dir, keptAs)));
                if (kind == "damaged again") Assert.Equal("the first damaged file", File.ReadAllText(path + ".bad"));
                Assert.False(File.Exists(path));
            }
            // Released before saving, so an unchanged file shows that the store declined to write
            // and was not merely locked out. The final read also needs the file open to others.
            holder?.Dispose();
            holder = null;
            Settings.SetInt("primary", 8);
            // When CanSave is false this call must do nothing to the path. The checks below look
            // for the same pipe, folder or text as before.
            Settings.Save();
            if (saves)
            {
                Settings.UseFolder(dir);
                Assert.Equal(8, Settings.GetInt("primary"));
            }
            else if (kind == "named pipe") Assert.Equal(FileKind.Kind.Other, FileKind.Of(path));
            else if (kind == "folder") Assert.True(Directory.Exists(path));
            else Assert.Equal(content, File.ReadAllText(path));
        }
        finally { holder?.Dispose(); }
    }
}
