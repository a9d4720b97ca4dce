namespace Vornata.Player.DragonBones;

/// <summary>2D affine matrix in the data's convention: X = a·x + c·y + tx, Y = b·x + d·y + ty.</summary>
public readonly record struct Affine(float A, float B, float C, float D, float Tx, float Ty)
{
    public static readonly Affine Identity = new(1, 0, 0, 1, 0, 0);

    /// <summary>Matrix of a translation, rotation and skew (radians) and scale.</summary>
    public static Affine From(float x, float y, float rotation, float skew, float scaleX, float scaleY)
    {
        var k = rotation + skew;
        return new Affine(scaleX * MathF.Cos(rotation), scaleX * MathF.Sin(rotation), -scaleY * MathF.Sin(k), scaleY * MathF.Cos(k), x, y);
    }

    public static Affine FromArray(float[]? a, int at = 0) =>
        a is null || a.Length < at + 6 ? Identity : new Affine(a[at], a[at + 1], a[at + 2], a[at + 3], a[at + 4], a[at + 5]);

    /// <summary>This after <paramref name="local"/>: applies local first.</summary>
    public Affine Then(Affine local) => new(
        A * local.A + C * local.B, B * local.A + D * local.B,
        A * local.C + C * local.D, B * local.C + D * local.D,
        A * local.Tx + C * local.Ty + Tx, B * local.Tx + D * local.Ty + Ty);

    public (float X, float Y) Apply(float x, float y) => (A * x + C * y + Tx, B * x + D * y + Ty);

    public float Determinant => A * D - B * C;

    public Affine Inverse()
    {
        var det = Determinant;
        if (MathF.Abs(det) < 1e-12f) return Identity;
        var inv = 1f / det;
        return new Affine(D * inv, -B * inv, -C * inv, A * inv, (C * Ty - D * Tx) * inv, (B * Tx - A * Ty) * inv);
    }

    public float Rotation => MathF.Atan2(B, A);
}
