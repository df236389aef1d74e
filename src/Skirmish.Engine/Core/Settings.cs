using System.Text.Json;

namespace Skirmish.Engine;

/// <summary>
/// The key-value settings store: ints and floats by key, kept in one JSON file in the user's config
/// folder. Saving writes a temporary file and renames it over the old one, so a crash mid-save leaves
/// the old file whole. A damaged file is moved aside as settings.json.bad, reported once, and defaults apply.
/// </summary>
public static class Settings
{
    static readonly object gate = new();
    static Dictionary<string, JsonElement>? values;
    static string? pathOverride;
    static bool dirty;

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
        lock (gate) { pathOverride = folder; values = null; dirty = false; }
    }

    static Dictionary<string, JsonElement> Values
    {
        get
        {
            if (values != null) return values;
            values = new Dictionary<string, JsonElement>();
            var path = FilePath;
            if (!File.Exists(path)) return values;
            try
            {
                var text = File.ReadAllText(path);
                using var doc = JsonDocument.Parse(text);
                if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("top level is not an object");
                foreach (var p in doc.RootElement.EnumerateObject())
                    if (p.Value.ValueKind == JsonValueKind.Number) values[p.Name] = p.Value.Clone();
            }
            catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
            {
                values.Clear();
                var bad = path + ".bad";
                try { File.Move(path, bad, true); } catch (Exception) { /* keeping defaults matters more */ }
                Log.Write($"Settings file {path} is damaged ({ex.Message}); it was kept as {bad} and defaults are used.");
            }
            return values;
        }
    }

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

    /// <summary>Writes the store if anything changed. Failures are logged; the old file is never lost.</summary>
    public static void Save()
    {
        lock (gate)
        {
            if (!dirty) return;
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
