namespace Vornata.Tests.Storage.Fixtures;

public enum Mood { Calm = 0, Angry = 1, Sleepy = 2 }

[Flags]
public enum Marks { None = 0, Red = 1, Blue = 2 }

public class Sample
{
    public int count;
    public float speed;
    public bool flag;
    public string? text;
    public Mood mood;
    public Marks marks;
    public List<string>? names;
    public string[]? tags;
    public Dictionary<string, string>? vars;
    public Dictionary<int, string>? byNumber;
    public Sample? child;
    public string? Label { get; set; }
    public string? ReadOnlyLabel => text;
}

public class Base
{
    public string? baseName;
}

public class Derived : Base
{
    public int extra;
}

public class Holder
{
    public Base[]? items;
    public List<Base>? list;
    public Base? single;
}

public class WithStatic
{
    public static string shared = "initial";
    public string? own;
}

/// <summary>Used by one test only, so its accessors start uncompiled there.</summary>
public class Tiered
{
    public int number;
    public string? text;
    public Mood mood;
    public int Negative { get; set; }
}

public class WithLong
{
    public long big;
}

public class Shifted
{
    public int gone;
    public string? kept;
}

public class ShiftedAfter
{
    public string? kept;
}

public class Letters
{
    public int b;
    public int A;
    public int a;
    public int _z;
    public int Zeta { get; set; }
    public int alpha { get; set; }
}

public class Bools
{
    public bool on;
    public int whole;
}

public class ListOnly
{
    public List<Base>? list;
    public Base? sing = new();
    public int after;
}

public class OlderSettings
{
    public string? language;
    public float masterVolume;
}

public enum Huge : ulong { Top = 0x1_2345_6789 }
public enum Tiny : sbyte { Minus = -1 }
public enum Wide : uint { High = 0xFFFF_FFF0 }

public class Numbers
{
    public Huge huge = Huge.Top;
    public Tiny tiny = Tiny.Minus;
    public Wide wide = Wide.High;
    public int Count { get; set; } = -7;
    public float Speed { get; set; } = 2.5f;
    public Mood Mood { get; set; } = Mood.Sleepy;
}
