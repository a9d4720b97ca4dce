/*
 * Supplies a two-parameter generic class and twelve empty classes, enough to form 144 distinct
 * closed types from its argument pairs.
 */
namespace Vornata.Tests.Storage.Fixtures.Many;

public class Cell<TA, TB> { public object? next; }

public sealed class M0 { }
public sealed class M1 { }
public sealed class M2 { }
public sealed class M3 { }
public sealed class M4 { }
public sealed class M5 { }
public sealed class M6 { }
public sealed class M7 { }
public sealed class M8 { }
public sealed class M9 { }
public sealed class M10 { }
public sealed class M11 { }
