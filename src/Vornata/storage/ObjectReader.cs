using System.Collections;

namespace Vornata.Player;

/// <summary>Reads the body of one stored object: type table, string pool and the values, typed or as a plain tree.</summary>
internal sealed class ObjectReader
{
    private sealed class Entry
    {
        public required SerializerTypeEntry Row { get; init; }
        public string Name => Row.name;
        public required string[] Members { get; init; }
        public bool Looked;
        public RecordMetadata? Known;
        public RecordMetadata? LastMeta;
        public RecordMember?[]? LastMap;

        public RecordMember?[] MapFor(RecordMetadata meta)
        {
            if (!ReferenceEquals(meta, LastMeta))
            {
                var map = new RecordMember?[Members.Length];
                for (var i = 0; i < map.Length; i++) map[i] = meta.Find(Members[i]);
                LastMap = map;
                LastMeta = meta;
            }
            return LastMap!;
        }
    }

    private const int MaxDepth = ObjectWriter.MaxDepth;

    private readonly SerializerReader _reader;
    private readonly DeserializeOptions? _options;
    private Entry[] _entries = Array.Empty<Entry>();
    private string[] _pool = Array.Empty<string>();
    private int _typeCount;
    private int _poolWidth = 1;

    public ObjectReader(SerializerReader reader, DeserializeOptions? options)
    {
        _reader = reader;
        _options = options;
    }

    public int TypeCount => _typeCount;

    public void ReadTypeTable()
    {
        _typeCount = _reader.ReadInt32();
        if (_typeCount <= 0) return;
        _reader.EnsureCount(_typeCount, 2);
        _entries = new Entry[_typeCount];
        for (var i = 0; i < _entries.Length; i++)
        {
            var name = _reader.ReadString();
            var members = new string[_reader.ReadByte()];
            for (var m = 0; m < members.Length; m++) members[m] = _reader.ReadString();
            _entries[i] = new Entry
            {
                Row = new SerializerTypeEntry { id = unchecked((byte)i), name = name, members = new List<string>(members) },
                Members = members,
            };
        }
    }

    public void ReadStringPool()
    {
        var count = _reader.ReadInt32();
        _poolWidth = count < 256 ? 1 : count <= 65535 ? 2 : 4;
        if (count <= 0) return;
        _reader.EnsureCount(count, 1);
        _pool = new string[count];
        for (var i = 0; i < _pool.Length; i++) _pool[i] = _reader.ReadString();
    }

    private void LogError(string message) => BinarySerializer.LogError(_options, message);

    private static string TypeName(object? value) => value?.GetType().Name ?? "";

    private string ReadPooled()
    {
        var index = _poolWidth switch
        {
            1 => _reader.ReadByte(),
            2 => _reader.ReadUInt16(),
            _ => _reader.ReadInt32(),
        };
        if ((uint)index >= (uint)_pool.Length)
            throw new InvalidDataException($"corrupt data: string pool index {index} of {_pool.Length}");
        return _pool[index];
    }

    private static object ParseEnum(ValueShape shape, string text)
    {
        try
        {
            return Enum.Parse(shape.EnumType!, text, ignoreCase: true);
        }
        catch (ArgumentException)
        {
            throw new InvalidDataException($"corrupt data: \"{text}\" is no value of {shape.EnumType!.Name}");
        }
    }

    /// <summary>Reads one value; the expected type decides conversions, and null means none.</summary>
    public object? ReadObject(ValueShape? expected, int depth = 0)
    {
        if (depth > MaxDepth) throw new InvalidDataException("corrupt data: values nested too deep");
        var code = _reader.ReadByte();
        if (code < _typeCount) return ReadRecord(_entries[code], depth);
        switch ((SerializerTypeCode)code)
        {
            case SerializerTypeCode.Int:
                var i = _reader.ReadInt32();
                if (expected?.Kind == ValueShape.ShapeKind.Bool) return i > 0;
                return i;
            case SerializerTypeCode.Float:
                var f = _reader.ReadSingle();
                if (expected?.Kind == ValueShape.ShapeKind.Int32) return (int)f;
                return f;
            case SerializerTypeCode.String:
                var s = _reader.ReadString();
                return expected?.Kind == ValueShape.ShapeKind.Enum ? ParseEnum(expected, s) : s;
            case SerializerTypeCode.PooledString:
                var p = ReadPooled();
                return expected?.Kind == ValueShape.ShapeKind.Enum ? ParseEnum(expected, p) : p;
            case SerializerTypeCode.List:
                return ReadList(expected, depth);
            case SerializerTypeCode.Dictionary:
                return ReadMap(expected, depth);
            default:
                return null;
        }
    }

    private object? ReadRecord(Entry entry, int depth)
    {
        if (!entry.Looked)
        {
            var type = RecordTypeRegistry.Find(entry.Name);
            entry.Known = type is null ? null : RecordMetadata.Of(type);
            entry.Looked = true;
        }

        object? instance = null;
        var meta = entry.Known;
        if (meta is not null)
        {
            try { instance = meta.Create?.Invoke(); }
            catch (Exception) { instance = null; }
            if (instance is null) LogError("type not found: " + entry.Name);
        }
        else if (_options?.typeResolver is { } resolver)
        {
            instance = resolver(entry.Name);
            if (instance is not null) meta = RecordMetadata.Of(instance.GetType());
        }
        else
        {
            LogError("type not found: " + entry.Name);
        }

        if (instance is null || meta is null)
        {
            for (var m = 0; m < entry.Members.Length; m++) ReadObject(null, depth + 1);
            return null;
        }

        var map = entry.MapFor(meta);
        for (var m = 0; m < map.Length; m++)
        {
            var member = map[m];
            if (member is null)
            {
                ReadObject(null, depth + 1);
                continue;
            }
            var value = ReadObject(member.Shape, depth + 1);
            if (member.Set is null) continue; // static members are never filled from a file
            if (member.Shape.TryFit(value, out var fitted))
            {
                try
                {
                    member.Set(instance, fitted);
                    continue;
                }
                catch (Exception)
                {
                    // a throwing setter counts as a failed assignment
                }
            }
            LogError("Invalid cast: " + TypeName(value) + " to " + member.MemberType.Name + " in " + member.Name);
        }
        return instance;
    }

    private void SkipValues(long count, int depth)
    {
        for (long i = 0; i < count; i++) ReadObject(null, depth + 1);
    }

    private object? ReadList(ValueShape? expected, int depth)
    {
        var count = _reader.ReadInt32();
        if (expected is null || (expected.Kind != ValueShape.ShapeKind.Array && expected.Kind != ValueShape.ShapeKind.Generic))
        {
            LogError("Array deserialisation failed: " + (expected?.Type.Name ?? "") + " is not an array nor list");
            _reader.EnsureCount(count, 1);
            SkipValues(count, depth);
            return null;
        }

        var element = expected.Element!;
        if (count < 0)
        {
            LogError("Unable to instantiate array of type " + element.FullName);
            return null;
        }
        _reader.EnsureCount(count, 1);

        var isArray = expected.Kind == ValueShape.ShapeKind.Array;
        var elementShape = ValueShape.Of(element);
        var items = Array.CreateInstance(element, count);
        var refItems = element.IsValueType ? null : (object?[])items;
        for (var i = 0; i < count; i++)
        {
            var value = ReadObject(elementShape, depth + 1);
            if (elementShape.TryFit(value, out var fitted))
            {
                if (refItems is not null) refItems[i] = fitted;
                else items.SetValue(fitted, i);
            }
            else
            {
                LogError("Invalid cast: " + TypeName(value) + " to " + element.Name + (isArray ? " in array" : " in list"));
            }
        }
        if (isArray) return items;

        if (expected.FromArray is { } make)
        {
            try { return make(items); }
            catch (Exception) { /* reported below */ }
        }
        LogError($"Unable to instantiate array of type {element.FullName}");
        return null;
    }

    private object? ReadMap(ValueShape? expected, int depth)
    {
        var count = _reader.ReadInt32();
        if (expected?.Key is null)
        {
            LogError("Dictionary deserialisation failed: " + (expected?.Type.Name ?? "") + " is not a dictionary");
            _reader.EnsureCount(count, 2);
            SkipValues(2L * count, depth);
            return null;
        }
        _reader.EnsureCount(count, 2);

        var keyShape = ValueShape.Of(expected.Key);
        var valueShape = ValueShape.Of(expected.Value!);
        IDictionary? map = null;
        try { map = expected.NewMap?.Invoke(); }
        catch (Exception) { map = null; }
        if (map is null)
        {
            LogError("Unable to instantiate dictionary of type " + expected.Type.FullName);
            for (var i = 0; i < count; i++)
            {
                ReadObject(keyShape, depth + 1);
                ReadObject(valueShape, depth + 1);
            }
            return null;
        }

        for (var i = 0; i < count; i++)
        {
            var key = ReadObject(keyShape, depth + 1);
            var value = ReadObject(valueShape, depth + 1);
            if (key is not null && keyShape.TryFit(key, out var k) && valueShape.TryFit(value, out var v))
            {
                try
                {
                    map.Add(k!, v);
                    continue;
                }
                catch (Exception)
                {
                    // a repeated key or a refused value: the pair is dropped below
                }
            }
            LogError("Invalid cast: " + TypeName(value) + " to " + expected.Value!.Name + " in dictionary");
        }
        return map;
    }

    /// <summary>The plain tree: records become maps with "$type", lists and maps stay generic.</summary>
    public object? ReadUntyped(int depth = 0)
    {
        if (depth > MaxDepth) throw new InvalidDataException("corrupt data: values nested too deep");
        var code = _reader.ReadByte();
        if (code < _typeCount)
        {
            var entry = _entries[code];
            var record = new Dictionary<string, object?>(StringComparer.Ordinal) { ["$type"] = entry.Name };
            foreach (var member in entry.Members) record[member] = ReadUntyped(depth + 1);
            return record;
        }
        switch ((SerializerTypeCode)code)
        {
            case SerializerTypeCode.Int: return _reader.ReadInt32();
            case SerializerTypeCode.Float: return _reader.ReadSingle();
            case SerializerTypeCode.String: return _reader.ReadString();
            case SerializerTypeCode.PooledString: return ReadPooled();
            case SerializerTypeCode.List:
            {
                var count = _reader.ReadInt32();
                _reader.EnsureCount(count, 1);
                var list = new List<object?>(Math.Max(count, 0));
                for (var i = 0; i < count; i++) list.Add(ReadUntyped(depth + 1));
                return list;
            }
            case SerializerTypeCode.Dictionary:
            {
                var count = _reader.ReadInt32();
                _reader.EnsureCount(count, 2);
                var map = new Dictionary<object, object?>();
                for (var i = 0; i < count; i++)
                {
                    var key = ReadUntyped(depth + 1);
                    var value = ReadUntyped(depth + 1);
                    if (key is not null) map[key] = value;
                }
                return map;
            }
            default:
                return null;
        }
    }
}
