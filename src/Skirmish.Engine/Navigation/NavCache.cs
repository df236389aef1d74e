/*
 * Converts an array of navigation graphs to one byte image and back, so a level can reload its
 * scan result. Save builds the whole image with Serialize, which calls WriteGraph for each graph,
 * before it touches the disk. TryLoad reads the file and hands it to TryDeserialize, which checks
 * length, magic, checksum, version and input hash in that order before ReadGraph rebuilds
 * anything. The read methods must consume fields in exactly the order and width the write methods
 * emit them, so a change to one side needs the other and a new VERSION. The class holds no mutable
 * state.
 */
namespace Skirmish.Engine.Navigation;

/// <summary>
/// Saves and loads the graphs of a level as one compact binary file: a header with the format version and
/// the hash of the scan inputs, the graphs, named sections of data that level tools made from them (kept so
/// that they need not run again), and a checksum of everything before it. Writing goes through a
/// temporary file so that a crash never leaves a half-written cache in place.
/// </summary>
public static class NavCache
{
    /// <summary>
    /// Readers accept only an exact match, so raise this whenever the byte layout changes; older
    /// files are then refused with a reason instead of being misread.
    /// </summary>
    public const int VERSION = 2;
    const int MAX_SECTIONS = 64;
    static readonly byte[] MAGIC = "SKNAVGRF"u8.ToArray();
    static readonly IReadOnlyDictionary<string, byte[]> NoSections = new Dictionary<string, byte[]>();

    public static byte[] Serialize(IReadOnlyList<NavGraph?> graphs, ulong inputHash) => Serialize(graphs, inputHash, NoSections);

    public static byte[] Serialize(IReadOnlyList<NavGraph?> graphs, ulong inputHash, IReadOnlyDictionary<string, byte[]> sections)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write(MAGIC);
            w.Write(VERSION);
            w.Write(inputHash);
            w.Write(graphs.Count);
            foreach (var g in graphs)
            {
                // A null graph is stored as a lone false flag, so the graphs after it keep their
                // positions in the list.
                w.Write(g != null);
                if (g != null) WriteGraph(w, g);
            }
            // Mirrors the reader's limit. It throws while the image is still in memory, so an
            // existing cache file stays untouched.
            if (sections.Count > MAX_SECTIONS) throw new ArgumentException($"more than {MAX_SECTIONS} sections", nameof(sections));
            w.Write(sections.Count);
            // Ordinal key order makes equal sections give identical bytes whatever order the
            // dictionary yields them in.
            foreach (var kv in sections.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                w.Write(kv.Key);
                w.Write(kv.Value.Length);
                w.Write(kv.Value);
            }
        }
        var h = NavHash.Create();
        // The first writer has been disposed by now, so its output is all in the stream. GetBuffer
        // returns the whole backing array, which can be longer than the data, hence the slice to
        // Length.
        foreach (byte b in ms.GetBuffer().AsSpan(0, (int)ms.Length)) h.Add((ulong)b);
        // The checksum goes last and does not cover itself; the reader splits off these final 8
        // bytes before hashing.
        using (var w = new BinaryWriter(ms, System.Text.Encoding.UTF8, leaveOpen: true)) w.Write(h.Value);
        return ms.ToArray();
    }

    public static void Save(string path, IReadOnlyList<NavGraph?> graphs, ulong inputHash) => Save(path, graphs, inputHash, NoSections);

    public static void Save(string path, IReadOnlyList<NavGraph?> graphs, ulong inputHash, IReadOnlyDictionary<string, byte[]> sections)
    {
        var bytes = Serialize(graphs, inputHash, sections);
        // The full path gives a bare file name a directory too, namely the current one. A root
        // path yields null and is skipped.
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string tmp = path + ".tmp";
        File.WriteAllBytes(tmp, bytes);
        // The temporary file sits beside the target, so the move replaces the old cache only once
        // the new bytes are completely written.
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>
    /// Reads a cache. Fails (with the reason) when the file is missing, damaged, of another format version,
    /// or made from other inputs than <paramref name="expectedHash"/> (pass null to accept any inputs).
    /// </summary>
    public static bool TryLoad(string path, ulong? expectedHash, out NavGraph?[] graphs, out string reason) =>
        TryLoad(path, expectedHash, out graphs, out _, out reason);

    public static bool TryLoad(string path, ulong? expectedHash, out NavGraph?[] graphs, out Dictionary<string, byte[]> sections, out string reason)
    {
        graphs = Array.Empty<NavGraph?>();
        sections = new Dictionary<string, byte[]>();
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) { reason = "no cache file"; return false; }
            // If the file vanishes after the check above, the resulting exception is an
            // IOException and is reported as unreadable.
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            reason = "unreadable: " + ex.Message;
            return false;
        }
        return TryDeserialize(bytes, expectedHash, out graphs, out sections, out reason);
    }

    /// <summary>Whether the file starts with a navigation cache's header (any format version); false when unreadable.</summary>
    public static bool IsCacheFile(string path)
    {
        try
        {
            using var f = File.OpenRead(path);
            var head = new byte[MAGIC.Length];
            // A single Read may return fewer bytes than asked for, so ReadAtLeast keeps going. A
            // file shorter than the magic gives a smaller count and thus false.
            return f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) == head.Length && head.AsSpan().SequenceEqual(MAGIC);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    public static bool TryDeserialize(byte[] bytes, ulong? expectedHash, out NavGraph?[] graphs, out string reason) =>
        TryDeserialize(bytes, expectedHash, out graphs, out _, out reason);

    public static bool TryDeserialize(byte[] bytes, ulong? expectedHash, out NavGraph?[] graphs, out Dictionary<string, byte[]> sections, out string reason)
    {
        graphs = Array.Empty<NavGraph?>();
        sections = new Dictionary<string, byte[]>();
        // The minimum is 8 magic + 4 version + 8 input hash + 4 graph count + 8 checksum = 32
        // bytes, which keeps the slices below in range.
        if (bytes.Length < MAGIC.Length + 4 + 8 + 4 + 8 || !bytes.AsSpan(0, MAGIC.Length).SequenceEqual(MAGIC))
        {
            reason = "not a navigation cache";
            return false;
        }
        var h = NavHash.Create();
        foreach (byte b in bytes.AsSpan(0, bytes.Length - 8)) h.Add((ulong)b);
        if (BitConverter.ToUInt64(bytes, bytes.Length - 8) != h.Value) { reason = "damaged (checksum mismatch)"; return false; }
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes, 0, bytes.Length - 8));
            r.ReadBytes(MAGIC.Length);
            int version = r.ReadInt32();
            if (version != VERSION) { reason = $"format version {version}, expected {VERSION}"; return false; }
            ulong hash = r.ReadUInt64();
            if (expectedHash.HasValue && hash != expectedHash.Value) { reason = "stale (made from other level inputs)"; return false; }
            int count = r.ReadInt32();
            // Graph indices run from 0 to 31, one bit each in an int mask, so 32 is the largest
            // count accepted.
            if (count < 0 || count > 32) { reason = "damaged (graph count)"; return false; }
            var result = new NavGraph?[count];
            for (int i = 0; i < count; i++)
                result[i] = r.ReadBoolean() ? ReadGraph(r) : null;
            int sectionCount = r.ReadInt32();
            if (sectionCount < 0 || sectionCount > MAX_SECTIONS) { reason = "damaged (section count)"; return false; }
            var read = new Dictionary<string, byte[]>();
            for (int i = 0; i < sectionCount; i++)
            {
                string key = r.ReadString();
                int length = r.ReadInt32();
                // ReadBytes returns a short array at the end of the stream instead of throwing, so
                // a truncated section has to be caught here.
                if (length < 0 || length > r.BaseStream.Length - r.BaseStream.Position) throw new InvalidDataException("section size");
                read[key] = r.ReadBytes(length);
            }
            // The out parameters are filled only after everything has parsed; a failure part way
            // leaves them empty.
            graphs = result;
            sections = read;
            reason = "";
            return true;
        }
        catch (Exception ex) when (ex is EndOfStreamException or InvalidDataException or ArgumentException or OverflowException or IndexOutOfRangeException)
        {
            reason = "damaged: " + ex.Message;
            return false;
        }
    }

    static void WriteVec(BinaryWriter w, Vector3 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }
    /// <summary>
    /// C# evaluates arguments left to right, so this reads X, Y, Z as WriteVec wrote them.
    /// </summary>
    static Vector3 ReadVec(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    static void WriteGraph(BinaryWriter w, NavGraph g)
    {
        w.Write(g.name);
        w.Write(g.graphIndex);
        w.Write(g.characterRadius);
        w.Write(g.collisionMask);
        WriteVec(w, g.bounds.min);
        WriteVec(w, g.bounds.max);
        int n = g.NodeCount;
        w.Write(n);
        w.Write(g.verts.Length);
        w.Write(g.linkTarget.Length);
        // Stores counts per node, not offsets: vertStart 0, 4, 7 is written as 4, 3, and ReadGraph
        // sums them back.
        for (int i = 0; i < n; i++) w.Write(g.vertStart[i + 1] - g.vertStart[i]);
        foreach (var v in g.verts) WriteVec(w, v);
        for (int i = 0; i < n; i++) w.Write(g.linkStart[i + 1] - g.linkStart[i]);
        for (int l = 0; l < g.linkTarget.Length; l++)
        {
            w.Write(g.linkTarget[l]);
            WriteVec(w, g.portalA[l]);
            WriteVec(w, g.portalB[l]);
        }
        // Tags and penalties can be set while the graph is in use, so they are read with Volatile,
        // matching the setters in NavNode.
        for (int i = 0; i < n; i++) { w.Write(Volatile.Read(ref g.tags[i])); w.Write(Volatile.Read(ref g.penalties[i])); }
    }

    static NavGraph ReadGraph(BinaryReader r)
    {
        string name = r.ReadString();
        int index = r.ReadInt32();
        float radius = r.ReadSingle();
        int mask = r.ReadInt32();
        var bounds = new NavBounds(ReadVec(r), ReadVec(r));
        int n = r.ReadInt32(), nv = r.ReadInt32(), nl = r.ReadInt32();
        // A vertex takes 12 bytes and a link 28 (target plus two portal ends), so corrupt counts
        // show up as needing more than is left.
        long remaining = r.BaseStream.Length - r.BaseStream.Position;
        // Sizes are checked against the bytes left before anything is allocated.
        if (index < 0 || index > 31 || n < 0 || nv < 0 || nl < 0 || (long)n * 12 + (long)nv * 12 + (long)nl * 28 > remaining)
            throw new InvalidDataException("graph sizes");
        var vertStart = new int[n + 1];
        for (int i = 0; i < n; i++)
        {
            int c = r.ReadInt32();
            if (c < 3) throw new InvalidDataException("node with fewer than 3 vertices");
            // Overflow throws here instead of wrapping to a negative offset, and TryDeserialize
            // reports it as damage.
            vertStart[i + 1] = checked(vertStart[i] + c);
        }
        if (vertStart[n] != nv) throw new InvalidDataException("vertex count");
        var verts = new Vector3[nv];
        for (int i = 0; i < nv; i++) verts[i] = ReadVec(r);
        var linkStart = new int[n + 1];
        for (int i = 0; i < n; i++)
        {
            int c = r.ReadInt32();
            // Zero is allowed: a node without links is an area of its own.
            if (c < 0) throw new InvalidDataException("link count");
            linkStart[i + 1] = checked(linkStart[i] + c);
        }
        if (linkStart[n] != nl) throw new InvalidDataException("link count");
        var target = new int[nl];
        var pa = new Vector3[nl];
        var pb = new Vector3[nl];
        for (int l = 0; l < nl; l++)
        {
            target[l] = r.ReadInt32();
            // The unsigned cast turns a negative target into a huge value, so one comparison
            // covers both ends. The area search in NavGraph indexes its arrays with these targets
            // directly.
            if ((uint)target[l] >= (uint)n) throw new InvalidDataException("link target");
            pa[l] = ReadVec(r);
            pb[l] = ReadVec(r);
        }
        var tags = new int[n];
        var pen = new uint[n];
        // The mask keeps a tag within 0 to 31 by dropping higher bits, so 33 becomes 1, whereas
        // the Tag setter clamps.
        for (int i = 0; i < n; i++) { tags[i] = r.ReadInt32() & 31; pen[i] = r.ReadUInt32(); }
        // Centres, edge planes, areas and the lookup grid are not stored; the constructor derives
        // them from these arrays, which it keeps without copying.
        return new NavGraph(name, index, radius, mask, bounds, verts, vertStart, linkStart, target, pa, pb, tags, pen);
    }
}
