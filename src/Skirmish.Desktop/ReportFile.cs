using System.Text.Json;

namespace Skirmish.Desktop;

/// <summary>The run report's file: checked before the run, so a run is not played for a report it cannot write, and written whole at the end.</summary>
public static class ReportFile
{
    /// <summary>Why the report could not be written at that path, or none when it can.</summary>
    public static string? Problem(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--report: '{path}' is not a usable file path ({ex.Message})";
        }
        if (Directory.Exists(full)) return $"--report: '{path}' is a folder, not a file";
        var folder = Path.GetDirectoryName(full);
        if (folder == null || !Directory.Exists(folder)) return $"--report: the folder of '{path}' does not exist";
        // Writing a scratch file beside it is the one sure test of the folder's permissions.
        var probe = Path.Combine(folder, $".{Path.GetFileName(full)}.{Environment.ProcessId}.probe");
        try
        {
            using (File.Create(probe, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"--report: cannot write in the folder of '{path}' ({ex.Message})";
        }
        return null;
    }

    /// <summary>Writes the report (to a scratch file first, then in its place); false, with a message, when it cannot.</summary>
    public static bool Write(string path, Dictionary<string, object?> report)
    {
        var temp = path + ".tmp";
        try
        {
            File.WriteAllText(temp, JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true }));
            File.Move(temp, path, true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"could not write the report to {path}: {ex.Message}");
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }
}
