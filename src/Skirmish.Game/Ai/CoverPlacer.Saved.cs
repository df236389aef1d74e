namespace Skirmish.Game.Ai;

/// <summary>
/// The cover points as saved with the level's graphs (the tags and penalties are part of the graphs
/// themselves): a version, the count, then the position, facing and type each point was made from, in the
/// order made. Loading makes them the same way from the same numbers, so a match on loaded points plays
/// exactly as one on freshly placed points.
/// </summary>
public partial class CoverPlacer
{
    /// <summary>Name of the placer's section in the saved navigation data.</summary>
    public const string SAVED_SECTION = "cover";
    /// <summary>Raise when the saved form or the way points are found changes.</summary>
    const int SAVED_VERSION = 1;
    const int BYTES_PER_POINT = 4 * (3 + 3) + 4;

    /// <summary>What the points of the last run or load were made from.</summary>
    readonly List<(Vector3 position, Vector3 forward, CoverPoint.Type type)> madeFrom = new();

    public byte[] SavedData()
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms))
        {
            w.Write(SAVED_VERSION);
            w.Write(madeFrom.Count);
            foreach (var (p, f, type) in madeFrom)
            {
                w.Write(p.X); w.Write(p.Y); w.Write(p.Z);
                w.Write(f.X); w.Write(f.Y); w.Write(f.Z);
                w.Write((int)type);
            }
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Replaces the cover points under this object with the saved ones. False, with nothing changed, when
    /// the data is of another version or damaged (the caller then generates the points again).
    /// </summary>
    public bool LoadSaved(byte[] data)
    {
        var points = new List<(Vector3 position, Vector3 forward, CoverPoint.Type type)>();
        try
        {
            using var r = new BinaryReader(new MemoryStream(data));
            if (r.ReadInt32() != SAVED_VERSION) return false;
            int count = r.ReadInt32();
            if (count < 0 || (long)count * BYTES_PER_POINT != data.Length - 8) return false;
            for (int i = 0; i < count; i++)
            {
                var p = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                var f = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                int type = r.ReadInt32();
                if (!Enum.IsDefined((CoverPoint.Type)type) || !float.IsFinite(p.X + p.Y + p.Z) || MathF.Abs(f.LengthSquared() - 1f) > 1e-3f) return false;
                points.Add((p, f, (CoverPoint.Type)type));
            }
        }
        catch (EndOfStreamException) { return false; }

        DestroyCoverPoints();
        newCoverPoints.Clear();
        madeFrom.Clear();
        foreach (var (p, f, type) in points) newCoverPoints.Add(MakeCoverPoint(p, f, type));
        return true;
    }
}
