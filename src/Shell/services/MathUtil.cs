namespace Pinwheel.Shell;

/// <summary>Shuffling and rectangle tests.</summary>
public static class MathUtil
{
    /// <summary>A new array with the elements in random order.</summary>
    public static object?[] RandomSort(object?[] array) => RandomSort<object?>(array);

    public static T[] RandomSort<T>(T[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        var random = new Random();
        var result = new T[array.Length];
        var drawn = new bool[array.Length];
        for (int placed = 0; placed < array.Length;)
        {
            int index = random.Next(array.Length);
            if (drawn[index]) continue;
            drawn[index] = true;
            result[placed++] = array[index];
        }
        return result;
    }

    /// <summary>Makes width and height non-negative, moving the origin so the rectangle covers the same area.</summary>
    public static void FlipNegative(ref Rect r)
    {
        if (r.Width < 0)
        {
            r.X += r.Width;
            r.Width = -r.Width;
        }
        if (r.Height < 0)
        {
            r.Y += r.Height;
            r.Height = -r.Height;
        }
    }

    /// <summary>Whether the rectangles overlap (touching is not overlapping); flips both first, as the caller sees.</summary>
    public static bool Intersect(ref Rect a, ref Rect b)
    {
        FlipNegative(ref a);
        FlipNegative(ref b);
        return a.XMin < b.XMax && a.XMax > b.XMin && a.YMin < b.YMax && a.YMax > b.YMin;
    }

    /// <summary>The same test on copies, for callers that cannot pass by reference (scripts).</summary>
    public static bool Intersect(Rect a, Rect b) => Intersect(ref a, ref b);
}
