using System.Buffers.Binary;
using System.Collections;
using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Text;

namespace Vornata.Player;

/// <summary>Builds the body of one stored object: type table, string pool, root value.</summary>
internal sealed class ObjectWriter
{
    internal enum WriteKind { Int32, Float, String, Enum, SmallInt, Unsupported, Array, Map, Collection, Record }

    private static readonly ConcurrentDictionary<Type, WriteKind> s_kinds = new();
    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // Deep enough for any real tree; a cycle in the records must not take the process down.
    internal const int MaxDepth = 1000;

    private readonly SerializeOptions _options;
    private readonly Dictionary<Type, int> _typeIds = new();
    private readonly List<RecordMetadata> _types = new();
    private readonly Dictionary<string, int> _stringCounts = new(StringComparer.Ordinal);
    private readonly List<string> _stringsInOrder = new();
    private readonly Dictionary<string, int> _pool = new(StringComparer.Ordinal);
    private int _poolWidth = 1;

    private byte[] _buffer = new byte[4096];
    private int _length;
    // Writes stay on the fast path while below this: the end of the buffer or the next progress mark.
    private int _room = 4096;

    // Told the buffer and the length written whenever the length passes the mark it last returned, so a
    // caller can start on the finished front of the body (bytes below the length never change).
    private readonly Func<byte[], int, int>? _progress;
    private int _mark = int.MaxValue;

    public ObjectWriter(SerializeOptions options, Func<byte[], int, int>? progress = null, int firstMark = int.MaxValue)
    {
        _options = options;
        _progress = progress;
        if (progress is not null) _mark = firstMark;
        _room = Math.Min(_buffer.Length, _mark);
    }

    public int TypeCount => _types.Count;
    public ArraySegment<byte> Body => new(_buffer, 0, _length);

    /// <summary>The counting walk: registers record types in order of first visit and counts texts.</summary>
    public void PopulateStringPool(object? value) => Walk(value, 0);

    /// <summary>Writes type table, pool (texts met more than once) and the root value.</summary>
    public void WriteBody(object? root)
    {
        foreach (var s in _stringsInOrder)
            if (_stringCounts[s] > 1) _pool.Add(s, _pool.Count);
        _poolWidth = _pool.Count < 256 ? 1 : _pool.Count <= 65535 ? 2 : 4;

        WriteInt32(_types.Count);
        foreach (var t in _types)
        {
            if (t.Members.Length > 255)
                throw new InvalidOperationException("BinarySerializer: more than 255 members in " + t.Name);
            WriteString(t.Name);
            WriteByte((byte)t.Members.Length);
            foreach (var m in t.Members) WriteString(m.Name);
        }
        WriteInt32(_pool.Count);
        foreach (var s in _pool.Keys) WriteString(s);
        WriteObject(root, 0);
    }

    internal static WriteKind KindOf(Type type) => s_kinds.GetOrAdd(type, static t => Classify(t));

    private static WriteKind Classify(Type t)
    {
        if (t == typeof(int)) return WriteKind.Int32;
        if (t == typeof(float)) return WriteKind.Float;
        if (t == typeof(string)) return WriteKind.String;
        if (t.IsEnum) return WriteKind.Enum;
        if (t == typeof(bool) || t == typeof(sbyte) || t == typeof(byte) || t == typeof(char) || t == typeof(short) || t == typeof(ushort))
            return WriteKind.SmallInt;
        if (t.IsPrimitive) return WriteKind.Unsupported;
        if (t.IsArray) return WriteKind.Array;
        if (t.IsGenericType)
        {
            var def = t.GetGenericTypeDefinition();
            if (def == typeof(Dictionary<,>)) return WriteKind.Map;
            if (def == typeof(List<>)) return WriteKind.Collection;
            if (t.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>)))
                return WriteKind.Collection;
        }
        return WriteKind.Record;
    }

    private WriteKind ClassType(Type type, out int recordId)
    {
        recordId = -1;
        var kind = KindOf(type);
        switch (kind)
        {
            case WriteKind.Unsupported:
                throw new NotSupportedException("BinarySerializer: unsupported type " + type.FullName);
            case WriteKind.Enum when _options.enumsAsStrings:
                return WriteKind.String;
            case WriteKind.Record:
                if (!_typeIds.TryGetValue(type, out recordId))
                {
                    recordId = _types.Count;
                    _typeIds.Add(type, recordId);
                    _types.Add(RecordMetadata.Of(type));
                }
                return kind;
            default:
                return kind;
        }
    }

    private void Walk(object? value, int depth)
    {
        if (value is null) return;
        if (depth > MaxDepth) throw new InvalidOperationException("BinarySerializer: object tree too deep");
        var kind = ClassType(value.GetType(), out var id);
        switch (kind)
        {
            case WriteKind.Map:
                var e = ((IDictionary)value).GetEnumerator();
                while (e.MoveNext())
                {
                    Walk(e.Key, depth + 1);
                    Walk(e.Value, depth + 1);
                }
                break;
            case WriteKind.Array:
            case WriteKind.Collection:
                foreach (var item in (IEnumerable)value) Walk(item, depth + 1);
                break;
            case WriteKind.String:
                Count(value as string ?? value.ToString()!);
                break;
            case WriteKind.Record:
                foreach (var m in _types[id].WalkOrder)
                {
                    // Numbers add nothing to the pool or the type table: no need to fetch them.
                    var fixedKind = depth < MaxDepth ? m.FixedKind : null;
                    if (fixedKind is WriteKind.Int32 or WriteKind.Float or WriteKind.SmallInt) continue;
                    if (fixedKind is WriteKind.Enum && !_options.enumsAsStrings) continue;
                    Walk(m.Get(value), depth + 1);
                }
                break;
        }
    }

    private void Count(string text)
    {
        if (_stringCounts.TryGetValue(text, out var n)) _stringCounts[text] = n + 1;
        else { _stringCounts.Add(text, 1); _stringsInOrder.Add(text); }
    }

    private void WriteObject(object? value, int depth)
    {
        if (value is null) { WriteByte((byte)SerializerTypeCode.Null); return; }
        if (depth > MaxDepth) throw new InvalidOperationException("BinarySerializer: object tree too deep");
        var kind = ClassType(value.GetType(), out var id);
        WriteValue(value, kind, id, depth);
    }

    /// <summary>A member whose type fixes the kind skips the look-up of the value's type.</summary>
    private void WriteMember(RecordMember m, object? value, int depth)
    {
        var kind = m.FixedKind;
        if (kind is null || value is null || depth > MaxDepth)
        {
            WriteObject(value, depth);
            return;
        }
        WriteValue(value, kind == WriteKind.Enum && _options.enumsAsStrings ? WriteKind.String : kind.Value, -1, depth);
    }

    private void WriteValue(object value, WriteKind kind, int id, int depth)
    {
        switch (kind)
        {
            case WriteKind.Int32:
                WriteInt(Unsafe.Unbox<int>(value));
                break;
            case WriteKind.SmallInt:
                WriteInt(value switch
                {
                    bool b => b ? 1 : 0,
                    char c => c,
                    _ => Convert.ToInt32(value),
                });
                break;
            case WriteKind.Enum:
                WriteInt(EnumNumber(value));
                break;
            case WriteKind.Float:
                WriteByte((byte)SerializerTypeCode.Float);
                EnsureRoom(4);
                BinaryPrimitives.WriteSingleLittleEndian(_buffer.AsSpan(_length), (float)value);
                _length += 4;
                break;
            case WriteKind.String:
                var text = value as string ?? value.ToString()!;
                if (_pool.TryGetValue(text, out var index))
                {
                    WriteByte((byte)SerializerTypeCode.PooledString);
                    if (_poolWidth == 1) WriteByte((byte)index);
                    else if (_poolWidth == 2) { EnsureRoom(2); BinaryPrimitives.WriteUInt16LittleEndian(_buffer.AsSpan(_length), (ushort)index); _length += 2; }
                    else WriteInt32(index);
                }
                else
                {
                    WriteByte((byte)SerializerTypeCode.String);
                    WriteString(text);
                }
                break;
            case WriteKind.Map:
                var map = (IDictionary)value;
                WriteByte((byte)SerializerTypeCode.Dictionary);
                WriteInt32(map.Count);
                var e = map.GetEnumerator();
                while (e.MoveNext())
                {
                    WriteObject(e.Key, depth + 1);
                    WriteObject(e.Value, depth + 1);
                }
                break;
            case WriteKind.Array:
            case WriteKind.Collection:
                WriteByte((byte)SerializerTypeCode.List);
                if (value is ICollection counted)
                {
                    WriteInt32(counted.Count);
                    foreach (var item in counted) WriteObject(item, depth + 1);
                }
                else
                {
                    var items = ((IEnumerable)value).Cast<object?>().ToList();
                    WriteInt32(items.Count);
                    foreach (var item in items) WriteObject(item, depth + 1);
                }
                break;
            case WriteKind.Record:
                WriteByte((byte)id);
                foreach (var m in _types[id].Members) WriteMember(m, m.Get(value), depth + 1);
                break;
        }
    }

    private static int EnumNumber(object value) => Type.GetTypeCode(Enum.GetUnderlyingType(value.GetType())) switch
    {
        TypeCode.UInt64 => unchecked((int)Convert.ToUInt64(value)),
        _ => unchecked((int)Convert.ToInt64(value)),
    };

    private void WriteInt(int v)
    {
        WriteByte((byte)SerializerTypeCode.Int);
        WriteInt32(v);
    }

    private void WriteString(string text)
    {
        var byteCount = s_strictUtf8.GetByteCount(text);
        EnsureRoom(5 + byteCount);
        var n = (uint)byteCount;
        while (n >= 0x80)
        {
            _buffer[_length++] = (byte)(n | 0x80);
            n >>= 7;
        }
        _buffer[_length++] = (byte)n;
        _length += s_strictUtf8.GetBytes(text, _buffer.AsSpan(_length));
    }

    private void WriteByte(byte b)
    {
        EnsureRoom(1);
        _buffer[_length++] = b;
    }

    private void WriteInt32(int v)
    {
        EnsureRoom(4);
        BinaryPrimitives.WriteInt32LittleEndian(_buffer.AsSpan(_length), v);
        _length += 4;
    }

    private void EnsureRoom(int extra)
    {
        if (_length + extra <= _room) return;
        Grow(extra);
    }

    private void Grow(int extra)
    {
        if (_length >= _mark) _mark = _progress!(_buffer, _length);
        // The old buffer is left as it was: work started on its front still reads it.
        if (_length + extra > _buffer.Length) Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + extra));
        _room = Math.Min(_buffer.Length, _mark);
    }
}
