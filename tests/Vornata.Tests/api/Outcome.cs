namespace Vornata.Tests.Api;

/// <summary>Collects the callbacks of one operation and fails when either is called more than once.</summary>
internal sealed class Outcome<T>
{
    private int calls;

    public T? Value { get; private set; }
    public string? Error { get; private set; }
    public bool Done => calls > 0;
    public bool Succeeded => Done && Error is null;

    public void Ok(T value)
    {
        Assert.Equal(0, calls++);
        Value = value;
    }

    public void Fail(string message)
    {
        Assert.Equal(0, calls++);
        Error = message;
    }
}
