namespace Vornata.Player.DragonBones;

/// <summary>Sampling of key lists at a frame position, with the format's easing rules.</summary>
public static class Timeline
{
    /// <summary>The last key starting at or before the frame.</summary>
    public static int KeyAt(List<Key> keys, float frame, float length, bool looping)
    {
        if (looping && length > 0) frame %= length;
        var k = 0;
        for (var i = 1; i < keys.Count; i++)
        {
            if (keys[i].Start > frame) break;
            k = i;
        }
        return k;
    }

    /// <summary>Writes the value at the frame into <paramref name="into"/>; false when there are no keys.</summary>
    public static bool Sample(List<Key>? keys, float frame, float length, bool looping, float[] into, bool rotation)
    {
        if (keys is null || keys.Count == 0) return false;
        if (looping && length > 0) frame %= length;
        var k = KeyAt(keys, frame, length, looping);
        var key = keys[k];
        var last = k == keys.Count - 1;
        Key? next = null;
        if (key.Tween && key.Duration > 0)
        {
            if (!last) next = keys[k + 1];
            // A looping animation whose last key still tweens eases back to the first key.
            else if (looping && keys.Count > 1) next = keys[0];
        }
        if (next is null)
        {
            Copy(key.Values, into);
            return true;
        }
        var p = Math.Clamp((frame - key.Start) / key.Duration, 0f, 1f);
        var e = Ease(key, p);
        var n = Math.Min(into.Length, key.Values.Length);
        for (var i = 0; i < n; i++)
        {
            var a = key.Values[i];
            var b = i < next.Values.Length ? next.Values[i] : a;
            if (rotation && i == 0 && ReferenceEquals(next, keys[0])) b = a + SkeletonParser.Wrap(b - a);
            into[i] = a + (b - a) * e;
        }
        for (var i = n; i < into.Length; i++) into[i] = 0;
        return true;
    }

    private static void Copy(float[] from, float[] into)
    {
        var n = Math.Min(from.Length, into.Length);
        Array.Copy(from, into, n);
        for (var i = n; i < into.Length; i++) into[i] = 0;
    }

    public static float Ease(Key key, float p)
    {
        if (key.Curve is { Length: >= 4 } c) return Bezier(c[0], c[1], c[2], c[3], p);
        var e = key.Easing;
        if (e == 0) return p;
        if (e < 0) return p + -e * (p * p - p);
        if (e <= 1) return p + e * (p - p * p);
        return p + (e - 1) * (0.5f * (1 - MathF.Cos(MathF.PI * p)) - p);
    }

    /// <summary>Cubic Bezier from (0, 0) to (1, 1) with the given inner points: y where x equals p.</summary>
    public static float Bezier(float x1, float y1, float x2, float y2, float p)
    {
        float lo = 0, hi = 1, s = p;
        for (var i = 0; i < 40; i++)
        {
            s = 0.5f * (lo + hi);
            var x = Cubic(x1, x2, s);
            if (x < p) lo = s; else hi = s;
        }
        return Cubic(y1, y2, s);
    }

    private static float Cubic(float a, float b, float s)
    {
        var u = 1 - s;
        return 3 * u * u * s * a + 3 * u * s * s * b + s * s * s;
    }
}
