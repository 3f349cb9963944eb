namespace Edgewise.Engine.Physics;

/// <summary>
/// The keys of the trigger pairs touching in a step, asked whether they hold a key. A step has a few such pairs,
/// so they are looked through in a plain array; a hash set takes over only past <see cref="LinearMost"/> keys. Emptying
/// it each step then costs nothing, where the hash set clears its whole table, reserved for the most pairs a level
/// can have.
/// </summary>
internal sealed class PairKeySet
{
    internal const int LinearMost = 24;

    private long[] _keys = new long[LinearMost];
    private int _count;
    private readonly HashSet<long> _hashed = new();
    private bool _hashing;

    /// <summary>True once the keys outgrew the array's search and the hash set holds them (tests look).</summary>
    internal bool Hashing => _hashing;

    public void Add(long key)
    {
        if (_hashing)
        {
            _hashed.Add(key);
            return;
        }
        if (_count == LinearMost)
        {
            for (int i = 0; i < _count; i++) _hashed.Add(_keys[i]);
            _hashed.Add(key);
            _hashing = true;
            return;
        }
        _keys[_count++] = key;
    }

    public bool Contains(long key)
    {
        if (_hashing) return _hashed.Contains(key);
        var keys = _keys;
        for (int i = 0; i < _count; i++)
            if (keys[i] == key) return true;
        return false;
    }

    public void Clear()
    {
        _count = 0;
        if (!_hashing) return;
        _hashed.Clear();
        _hashing = false;
    }

    /// <summary>Room for <paramref name="count"/> keys, made while a level loads so that a busy step grows nothing.</summary>
    public void EnsureCapacity(int count)
    {
        if (count > LinearMost) _hashed.EnsureCapacity(count);
    }
}
