using System.Text.Json;

namespace Skirmish.Engine;

/// <summary>
/// The key-value settings store: ints and floats by key, kept in one JSON file in the user's config
/// folder. Saving writes a temporary file and renames it over the old one, so a crash mid-save leaves
/// the old file whole. Whatever is wrong with the file at load, the store runs on defaults, says so
/// in one log line, and never loses it: a damaged file is moved aside under a name no earlier copy
/// has; a file that cannot be read, is too large or is not a plain file is left where it is; and the
/// store does not save over a file it could not read or keep.
/// </summary>
public static class Settings
{
    /// <summary>Larger files are not read: settings take a few hundred bytes.</summary>
    public const long MAX_FILE_BYTES = 1 << 20;
    /// <summary>Damaged copies kept: settings.json.bad, then settings.json.bad.2 and so on up to this number.</summary>
    public const int MAX_KEPT_COPIES = 20;

    static readonly object gate = new();
    static Dictionary<string, JsonElement>? values;
    static string? pathOverride;
    static bool dirty;
    /// <summary>Set when the file on disk was neither read nor kept aside: saving would overwrite it.</summary>
    static bool saveRefused;

    /// <summary>The folder used: $SKIRMISH_CONFIG_DIR, else $XDG_CONFIG_HOME/skirmish, else ~/.config/skirmish.</summary>
    public static string Folder
    {
        get
        {
            if (pathOverride != null) return pathOverride;
            var env = Environment.GetEnvironmentVariable("SKIRMISH_CONFIG_DIR");
            if (!string.IsNullOrEmpty(env)) return env;
            var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            if (string.IsNullOrEmpty(xdg)) xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
            return Path.Combine(xdg, "skirmish");
        }
    }

    public static string FilePath => Path.Combine(Folder, "settings.json");

    /// <summary>Points the store at another folder (tests, portable installs) and forgets what was loaded.</summary>
    public static void UseFolder(string? folder)
    {
        lock (gate) { pathOverride = folder; values = null; dirty = false; saveRefused = false; }
    }

    /// <summary>False when the file found at load could neither be read nor kept aside, so saves leave it alone.</summary>
    public static bool CanSave { get { lock (gate) return CanSaveNow(); } }

    static Dictionary<string, JsonElement> Values
    {
        get
        {
            if (values != null) return values;
            values = new Dictionary<string, JsonElement>();
            Load(FilePath, values);
            return values;
        }
    }

    static void Load(string path, Dictionary<string, JsonElement> into)
    {
        switch (FileKind.Of(path))
        {
            case FileKind.Kind.Missing: return;
            case FileKind.Kind.Directory:
            case FileKind.Kind.Other:
                Refuse(path, "it is not a regular file");
                return;
        }
        byte[] bytes;
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (fs.Length > MAX_FILE_BYTES) { Refuse(path, $"it is larger than {MAX_FILE_BYTES} bytes"); return; }
            bytes = ReadAtMost(fs, MAX_FILE_BYTES + 1);
            if (bytes.Length > MAX_FILE_BYTES) { Refuse(path, $"it is larger than {MAX_FILE_BYTES} bytes"); return; }
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException) { return; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Refuse(path, $"it cannot be read ({ex.Message})");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("top level is not an object");
            var notNumbers = new List<string>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number) into[p.Name] = p.Value.Clone();
                else notNumbers.Add($"\"{p.Name}\"");
            }
            if (notNumbers.Count > 0)
                Log.Write($"Settings file {path}: the stored values of {string.Join(", ", notNumbers)} are not numbers; their defaults are used.");
        }
        catch (JsonException ex)
        {
            into.Clear();
            KeepAside(path, ex.Message);
        }
    }

    static byte[] ReadAtMost(Stream s, long limit)
    {
        using var ms = new MemoryStream();
        var buffer = new byte[16384];
        int n;
        while (ms.Length < limit && (n = s.Read(buffer, 0, (int)Math.Min(buffer.Length, limit - ms.Length))) > 0) ms.Write(buffer, 0, n);
        return ms.ToArray();
    }

    /// <summary>A file the store will neither read nor replace: defaults apply until it is put right.</summary>
    static void Refuse(string path, string why)
    {
        saveRefused = true;
        Log.Write($"Settings file {path} is not used: {why}. Defaults are used and it is not saved over.");
    }

    /// <summary>Moves a damaged file to the first free copy name; when none can be had, leaves it and refuses saves.</summary>
    static void KeepAside(string path, string why)
    {
        string failure = "no free name for a copy";
        for (int i = 1; i <= MAX_KEPT_COPIES; i++)
        {
            var copy = i == 1 ? path + ".bad" : $"{path}.bad.{i}";
            if (FileKind.Of(copy, followLinks: false) != FileKind.Kind.Missing) continue;
            try
            {
                File.Move(path, copy, overwrite: false);
                Log.Write($"Settings file {path} is damaged ({why}); it was kept as {copy} and defaults are used.");
                return;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // taken meanwhile: try the next name; any other failure ends the search
                if (FileKind.Of(copy, followLinks: false) != FileKind.Kind.Missing) continue;
                failure = ex.Message;
                break;
            }
        }
        saveRefused = true;
        Log.Write($"Settings file {path} is damaged ({why}) and could not be kept aside ({failure}); it is left as it is, defaults are used and it is not saved over.");
    }

    static bool CanSaveNow() { _ = Values; return !saveRefused; }

    public static bool HasKey(string key) { lock (gate) return Values.ContainsKey(key); }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
        {
            if (!Values.TryGetValue(key, out var v)) return defaultValue;
            if (v.TryGetInt32(out int i)) return i;
            return v.TryGetDouble(out double d) ? (int)Math.Clamp(Math.Round(d), int.MinValue, int.MaxValue) : defaultValue;
        }
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate)
        {
            if (!Values.TryGetValue(key, out var v)) return defaultValue;
            return v.TryGetDouble(out double d) && double.IsFinite(d) ? (float)d : defaultValue;
        }
    }

    public static void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value));

    public static void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) value = 0f;
        Set(key, JsonSerializer.SerializeToElement((double)value));
    }

    static void Set(string key, JsonElement e)
    {
        lock (gate) { Values[key] = e; dirty = true; }
    }

    public static void DeleteKey(string key) { lock (gate) { if (Values.Remove(key)) dirty = true; } }
    public static void DeleteAll() { lock (gate) { Values.Clear(); dirty = true; } }

    /// <summary>
    /// Writes the store if anything changed. Failures are logged; the old file is never lost. Nothing is
    /// written over a file that could not be read or kept aside (its log line said so).
    /// </summary>
    public static void Save()
    {
        lock (gate)
        {
            if (!dirty || !CanSaveNow()) return;
            var path = FilePath;
            var tmp = path + ".tmp";
            try
            {
                Directory.CreateDirectory(Folder);
                var sorted = new SortedDictionary<string, JsonElement>(Values, StringComparer.Ordinal);
                var bytes = JsonSerializer.SerializeToUtf8Bytes(sorted, new JsonSerializerOptions { WriteIndented = true });
                using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    fs.Write(bytes);
                    fs.Flush(true);
                }
                File.Move(tmp, path, true);
                dirty = false;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Write($"Settings could not be saved to {path}: {ex.Message}");
                try { File.Delete(tmp); } catch (Exception) { /* nothing more to do */ }
            }
        }
    }
}
