using System.Globalization;

namespace Nestbreaker.Engine.Replays;

/// <summary>
/// The recorded checkpoints as a playback reads them: every name seen so far with its last recorded
/// value, and the last hash. <see cref="Compare"/> holds the playback's own state against it and says,
/// in a few words, the first thing that differs.
/// </summary>
internal sealed class CheckpointLedger
{
    struct Name
    {
        public string Entity, Field;
        public int Count;
        public float X, Y, Z;
        public bool Present;
        public int Matched;
    }

    readonly List<Name> _names = new();
    readonly Dictionary<(string, string), int> _index = new();
    int _stamp;

    public uint Hash { get; private set; }

    /// <summary>Reads one checkpoint; false when the data ended inside it or it makes no sense.</summary>
    public bool Read(ReplayByteReader r)
    {
        ulong fresh = r.Varint();
        if (fresh > 100_000) return false;
        for (ulong i = 0; i < fresh && !r.Failed; i++)
        {
            string entity = r.String(), field = r.String();
            int count = r.Byte();
            if (count is not (1 or 3)) return false;
            _index[(entity, field)] = _names.Count;
            _names.Add(new Name { Entity = entity, Field = field, Count = count });
        }
        uint hash = r.UInt32();
        ulong changed = r.Varint();
        for (ulong i = 0; i < changed && !r.Failed; i++)
        {
            ulong id = r.Varint();
            if (id >= (ulong)_names.Count) return false;
            var n = _names[(int)id];
            n.X = r.Float();
            if (n.Count == 3)
            {
                n.Y = r.Float();
                n.Z = r.Float();
            }
            n.Present = true;
            _names[(int)id] = n;
        }
        ulong gone = r.Varint();
        for (ulong i = 0; i < gone && !r.Failed; i++)
        {
            ulong id = r.Varint();
            if (id >= (ulong)_names.Count) return false;
            var n = _names[(int)id];
            n.Present = false;
            _names[(int)id] = n;
        }
        if (r.Failed) return false;
        Hash = hash;
        return true;
    }

    /// <summary>Null when <paramref name="now"/> is what was recorded; otherwise the first difference, in words.</summary>
    public string? Compare(CheckpointValues now)
    {
        _stamp++;
        for (int i = 0; i < now.Count; i++)
        {
            ref readonly var e = ref now[i];
            if (!_index.TryGetValue((e.Entity, e.Field), out int id) || !_names[id].Present)
                return $"{e.Entity} {e.Field} {Show(e.Count, e.X, e.Y, e.Z, false)}, which the recording does not have";
            var n = _names[id];
            if (n.Matched == _stamp) continue; // a name given twice counts once, as the recording took it
            n.Matched = _stamp;
            _names[id] = n;
            if (!Same(n.X, e.X) || (n.Count == 3 && (!Same(n.Y, e.Y) || !Same(n.Z, e.Z))))
            {
                string mine = Show(e.Count, e.X, e.Y, e.Z, false), recorded = Show(n.Count, n.X, n.Y, n.Z, false);
                if (mine == recorded) (mine, recorded) = (Show(e.Count, e.X, e.Y, e.Z, true), Show(n.Count, n.X, n.Y, n.Z, true));
                return $"{e.Entity} {e.Field} {mine} against {recorded} recorded";
            }
        }
        foreach (var n in _names)
            if (n.Present && n.Matched != _stamp)
                return $"{n.Entity} is missing ({n.Field} {Show(n.Count, n.X, n.Y, n.Z, false)} recorded)";
        if (now.Hash != Hash)
            return $"the game's state differs (hash {now.Hash:x8} against {Hash:x8} recorded)";
        return null;
    }

    // Numbers read as a player would read them, with every digit when that is what tells two apart.
    static string Show(int count, float x, float y, float z, bool exact) =>
        count == 3 ? $"({Num(x, exact)}, {Num(y, exact)}, {Num(z, exact)})" : Num(x, exact);

    static string Num(float v, bool exact) =>
        exact ? v.ToString("R", CultureInfo.InvariantCulture) : v.ToString("0.##", CultureInfo.InvariantCulture);

    static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
}
