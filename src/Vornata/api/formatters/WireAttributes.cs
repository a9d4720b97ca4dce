namespace Vornata.Api;

/// <summary>
/// A record written as a map of string keys: its <see cref="WireKeyAttribute"/> members in declaration
/// order, its own before those of its base records. A formatter named after the record is generated.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class WireMapAttribute : Attribute;

/// <summary>A record written as an array of its <see cref="WireIndexAttribute"/> members by position.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class WireArrayAttribute : Attribute;

/// <summary>
/// The key of a member of a <see cref="WireMapAttribute"/> record. A get-only "id" is the code the
/// constructor sets: always written, and read from the wire only to be dropped.
/// </summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class WireKeyAttribute(string key) : Attribute
{
    public string Key { get; } = key;
}

/// <summary>The position, from 0 and without gaps, of a member of a <see cref="WireArrayAttribute"/> record.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class WireIndexAttribute(int index) : Attribute
{
    public int Index { get; } = index;
}
