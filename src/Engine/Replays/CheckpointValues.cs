using System.Numerics;

namespace Nestbreaker.Engine.Replays;

/// <summary>
/// The game's state at a checkpoint: named values (an entity such as <c>alien "storage-1"</c>, a field
/// such as <c>health</c>, one or three numbers), written into the recording so that a playback can say
/// what differs, and a short hash over them and over what has no name (the rigid bodies, the random
/// streams), so that a difference nothing names is still found. Filled anew at every checkpoint into the
/// same storage: a checkpoint allocates nothing once the entities are known.
/// </summary>
public sealed class CheckpointValues
{
    internal struct Entry
    {
        public string Entity, Field;
        public int Count;
        public float X, Y, Z;
    }

    Entry[] _entries = new Entry[64];
    ulong _hash = Fnv.Start;

    public int Count { get; private set; }

    internal ref readonly Entry this[int i] => ref _entries[i];

    /// <summary>The short hash of everything added (named or not).</summary>
    public uint Hash => (uint)(_hash ^ (_hash >> 32));

    public void Clear()
    {
        Count = 0;
        _hash = Fnv.Start;
    }

    public void Add(string entity, string field, float value) => Put(entity, field, 1, value, 0, 0);

    public void Add(string entity, string field, Vector3 value) => Put(entity, field, 3, value.X, value.Y, value.Z);

    public void Add(string entity, string field, bool value) => Put(entity, field, 1, value ? 1f : 0f, 0, 0);

    /// <summary>Adds a number to the hash only (state that has no name worth showing).</summary>
    public void Mix(float value) => _hash = Fnv.Mix(_hash, BitConverter.SingleToUInt32Bits(value));

    public void Mix(Vector3 v)
    {
        Mix(v.X);
        Mix(v.Y);
        Mix(v.Z);
    }

    public void Mix(ulong value)
    {
        _hash = Fnv.Mix(_hash, (uint)value);
        _hash = Fnv.Mix(_hash, (uint)(value >> 32));
    }

    void Put(string entity, string field, int count, float x, float y, float z)
    {
        if (Count == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
        _entries[Count++] = new Entry { Entity = entity, Field = field, Count = count, X = x, Y = y, Z = z };
        Mix(x);
        if (count == 3)
        {
            Mix(y);
            Mix(z);
        }
    }

    static class Fnv
    {
        public const ulong Start = 14695981039346656037UL;

        public static ulong Mix(ulong h, uint v)
        {
            for (int i = 0; i < 4; i++)
            {
                h ^= (byte)(v >> (8 * i));
                h *= 1099511628211UL;
            }
            return h;
        }
    }
}

/// <summary>What a recording and its playback ask of the game: a look at the end of every frame, and its state at each checkpoint.</summary>
public interface IReplaySubject
{
    /// <summary>The frame is done (called for every recorded or played frame; keep it cheap).</summary>
    void FrameSimulated();

    /// <summary>Adds the game's state (the player, the aliens, the mission) to the checkpoint.</summary>
    void WriteCheckpoint(CheckpointValues values);
}
