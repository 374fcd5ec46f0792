/*
 * Backs tolerance checks in tests: each Equal overload reduces its two values to one condition and
 * passes that to Assert.True with a failure text. Colours go through Within, which only returns
 * the verdict, so callers can also use it without failing a test. Limits are inclusive.
 */
using System.Numerics;
using Pinwheel.Rendering;
using Xunit;

namespace Pinwheel.Tests;

/// <summary>Comparisons within a tolerance, with the expected and actual values in the failure message.</summary>
public static class Near
{
    /// <summary>
    /// A NaN on either side fails, since NaN &lt;= tolerance is false; so do two equal infinities,
    /// whose difference is NaN.
    /// </summary>
    public static void Equal(float expected, float actual, float tolerance, string? where = null) =>
        Assert.True(Math.Abs(expected - actual) <= tolerance, Message(expected, actual, where));

    /// <summary>
    /// Limits the straight-line distance, not each component: an offset of (3, 4) is 5 and fails a
    /// tolerance of 4.
    /// </summary>
    public static void Equal(Vector2 expected, Vector2 actual, float tolerance, string? where = null) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, Message(expected, actual, where));

    public static void Equal(Vector3 expected, Vector3 actual, float tolerance, string? where = null) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, Message(expected, actual, where));

    /// <summary>Each of position and size within the tolerance.</summary>
    public static void Equal(Rect expected, Rect actual, float tolerance, string? where = null) =>
        Assert.True(Math.Abs(expected.X - actual.X) <= tolerance && Math.Abs(expected.Y - actual.Y) <= tolerance
            && Math.Abs(expected.Width - actual.Width) <= tolerance && Math.Abs(expected.Height - actual.Height) <= tolerance,
            Message(expected, actual, where));

    /// <summary>Each channel within the tolerance (alpha too unless <paramref name="alpha"/> is false).</summary>
    public static void Equal(Color32 expected, Color32 actual, int tolerance, string? where = null, bool alpha = true) =>
        Assert.True(Within(expected, actual, tolerance, alpha), $"expected {expected} ±{tolerance}, got {actual}{(where == null ? "" : " at " + where)}");

    /// <summary>
    /// Byte channels are subtracted as int, so 10 - 250 gives -240 and not a wrapped value.
    /// </summary>
    public static bool Within(Color32 a, Color32 b, int tolerance, bool alpha = true) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance
        && (!alpha || Math.Abs(a.A - b.A) <= tolerance);

    /// <summary>
    /// Runs on passing checks too, as the argument is built before Assert.True is called.
    /// </summary>
    static string Message(object expected, object actual, string? where) =>
        $"expected {expected}, got {actual}{(where == null ? "" : " at " + where)}";
}
