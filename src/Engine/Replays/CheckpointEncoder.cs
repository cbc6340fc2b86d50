namespace Nestbreaker.Engine.Replays;

/// <summary>
/// Writes checkpoints: a name is written once, the first time it appears, and after that a checkpoint
/// holds its hash and only the values that changed since the one before (and the names that are gone:
/// an alien that died and was removed), so a still scene costs a few bytes a second.
/// </summary>
internal sealed class CheckpointEncoder
{
    readonly Dictionary<(string Entity, string Field), int> _index = new();
    readonly List<float> _values = new(); // three a name
    readonly List<int> _seenAt = new();
    readonly List<bool> _present = new();
    readonly List<int> _fresh = new();
    readonly List<int> _changed = new();
    readonly List<int> _order = new();
    int _stamp;

    public void Write(ReplayByteWriter w, CheckpointValues v)
    {
        _stamp++;
        _fresh.Clear();
        _changed.Clear();
        _order.Clear();
        for (int i = 0; i < v.Count; i++)
        {
            ref readonly var e = ref v[i];
            if (!_index.TryGetValue((e.Entity, e.Field), out int id))
            {
                id = _present.Count;
                _index.Add((e.Entity, e.Field), id);
                _values.Add(float.NaN);
                _values.Add(float.NaN);
                _values.Add(float.NaN);
                _seenAt.Add(0);
                _present.Add(false);
                _fresh.Add(i);
            }
            _order.Add(id);
            if (_seenAt[id] == _stamp) continue; // a name given twice counts once (its first value), here and in a playback
            _seenAt[id] = _stamp;
            int at = id * 3;
            if (!_present[id] || !Same(_values[at], e.X) || (e.Count == 3 && (!Same(_values[at + 1], e.Y) || !Same(_values[at + 2], e.Z))))
            {
                _changed.Add(i);
                _values[at] = e.X;
                _values[at + 1] = e.Y;
                _values[at + 2] = e.Z;
                _present[id] = true;
            }
        }

        w.Varint((ulong)_fresh.Count);
        foreach (int i in _fresh)
        {
            ref readonly var e = ref v[i];
            w.String(e.Entity);
            w.String(e.Field);
            w.Byte((byte)e.Count);
        }
        w.UInt32(v.Hash);
        w.Varint((ulong)_changed.Count);
        foreach (int i in _changed)
        {
            ref readonly var e = ref v[i];
            w.Varint((ulong)_order[i]);
            w.Float(e.X);
            if (e.Count == 3)
            {
                w.Float(e.Y);
                w.Float(e.Z);
            }
        }
        int gone = 0;
        for (int id = 0; id < _present.Count; id++)
            if (_present[id] && _seenAt[id] != _stamp) gone++;
        w.Varint((ulong)gone);
        for (int id = 0; id < _present.Count; id++)
        {
            if (!_present[id] || _seenAt[id] == _stamp) continue;
            w.Varint((ulong)id);
            _present[id] = false;
        }
    }

    static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
}
