namespace Skirmish.Game.Ai;

/// <summary>
/// The cover points as saved with the level's graphs (the tags and penalties are part of the graphs
/// themselves): a version, the count, then position, rotation and type of each point in the order made.
/// </summary>
public partial class CoverPlacer
{
    /// <summary>Name of the placer's section in the saved navigation data.</summary>
    public const string SAVED_SECTION = "cover";
    /// <summary>Raise when the saved form or the way points are found changes.</summary>
    const int SAVED_VERSION = 1;
    const int BYTES_PER_POINT = 4 * (3 + 4) + 4;

    public byte[] SavedData()
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms))
        {
            w.Write(SAVED_VERSION);
            w.Write(newCoverPoints.Count);
            foreach (var p in newCoverPoints)
            {
                var t = p.transform;
                var pos = t.position;
                var rot = t.rotation;
                w.Write(pos.X); w.Write(pos.Y); w.Write(pos.Z);
                w.Write(rot.X); w.Write(rot.Y); w.Write(rot.Z); w.Write(rot.W);
                w.Write((int)p.type);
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
        var points = new List<(Vector3 position, Quaternion rotation, CoverPoint.Type type)>();
        try
        {
            using var r = new BinaryReader(new MemoryStream(data));
            if (r.ReadInt32() != SAVED_VERSION) return false;
            int count = r.ReadInt32();
            if (count < 0 || (long)count * BYTES_PER_POINT != data.Length - 8) return false;
            for (int i = 0; i < count; i++)
            {
                var pos = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                var rot = new Quaternion(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                int type = r.ReadInt32();
                if (!Enum.IsDefined((CoverPoint.Type)type) || !float.IsFinite(pos.X + pos.Y + pos.Z)) return false;
                points.Add((pos, Quaternion.Normalize(rot), (CoverPoint.Type)type));
            }
        }
        catch (EndOfStreamException) { return false; }

        DestroyCoverPoints();
        newCoverPoints.Clear();
        foreach (var (position, rotation, type) in points)
            newCoverPoints.Add(MakeCoverPoint(position, rotation, type));
        return true;
    }
}
