/*
 * Draws a picture recipe in memory and returns it as PNG bytes. Render paints the optional
 * background onto a canvas of floating-point RGBA pixels, then passes the shapes one by one to
 * DrawShape, which blends each over what is already there, so later shapes lie on top. DrawShape
 * reduces a shape to a distance function and a bounding box: the distance gives the smooth edge,
 * the box limits the pixels visited and positions a gradient. Paint answers the colour at a point.
 * Values become bytes only at the end, so overlapping shapes don't add up rounding errors.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Pinwheel.Rendering;

namespace Pinwheel.ContentTool;

/// <summary>
/// A picture drawn at build time from a recipe file "NAME.picture.json", which becomes the PNG "NAME.png":
/// <code>
/// {"width": 256, "height": 128,
///  "fill": "#RRGGBB[AA]" | {"from": COLOUR, "to": COLOUR, "direction": "down" | "right" | "radial"},
///  "shapes": [
///    {"circle": [cx, cy, r], "color": COLOUR},
///    {"ring": [cx, cy, r, width], "color": COLOUR},
///    {"rect": [x, y, w, h], "corner": 12, "color": COLOUR | "fill": GRADIENT},
///    {"polygon": [[x, y], ...], "color": COLOUR},
///    {"star": [cx, cy, outer, inner, points], "color": COLOUR}]}
/// </code>
/// Coordinates are pixels from the top left; shapes are painted in order with smooth edges. Any "fill" may be a
/// gradient, which runs across the shape's own bounds.
/// </summary>
public static class PictureRecipe
{
    public const string Suffix = ".picture.json";
    /// <summary>
    /// The largest picture has 4096 × 4096 = 16,777,216 pixels and 67,108,864 bytes, so the array
    /// sizes computed in Render stay well within an int.
    /// </summary>
    const int MaxSide = 4096;

    public static byte[] Render(JsonObject recipe, string sourcePath)
    {
        var reader = new RecipeReader(recipe, sourcePath, ["width", "height", "fill", "shapes"]);
        int width = reader.Int("width", 1, MaxSide);
        int height = reader.Int("height", 1, MaxSide);
        // Starts as transparent black, which is what remains wherever neither a background nor a
        // shape paints.
        var canvas = new Vector4[width * height];
        if (recipe["fill"] is { } fill)
        {
            var paint = Paint.Read(fill, reader, "fill", new Vector4(0, 0, width, height));
            // Colours are sampled at pixel centres, hence the half; DrawShape does the same, so
            // both use one coordinate system.
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++) canvas[y * width + x] = paint.At(x + 0.5f, y + 0.5f);
        }
        var shapes = recipe["shapes"] switch
        {
            null => [],
            JsonArray a => a,
            _ => throw reader.Problem("\"shapes\" is an array of shapes"),
        };
        for (int i = 0; i < shapes.Count; i++)
        {
            if (shapes[i] is not JsonObject shape) throw reader.Problem($"shape {i + 1} is an object");
            DrawShape(canvas, width, height, new RecipeReader(shape, sourcePath, ["circle", "ring", "rect", "polygon", "star", "corner", "color", "fill"], $"shape {i + 1}"));
        }
        var bytes = new byte[width * height * 4];
        for (int p = 0; p < canvas.Length; p++)
        {
            var c = canvas[p];
            bytes[p * 4] = ToByte(c.X);
            bytes[p * 4 + 1] = ToByte(c.Y);
            bytes[p * 4 + 2] = ToByte(c.Z);
            bytes[p * 4 + 3] = ToByte(c.W);
        }
        return PngCodec.Encode(width, height, bytes);
    }

    /// <summary>
    /// Clamps before scaling, because a value outside 0 to 1 would not fit a byte. 0.5 becomes
    /// 127.5 and rounds to 128.
    /// </summary>
    static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0, 1) * 255);

    /// <summary>
    /// Every branch supplies a distance in pixels that is negative inside the shape, zero on its
    /// outline and positive outside. The branches are tried in order, so a shape naming both
    /// "circle" and "rect" is drawn as a circle.
    /// </summary>
    static void DrawShape(Vector4[] canvas, int width, int height, RecipeReader shape)
    {
        Func<Vector2, float> distance;
        Vector4 bounds;
        if (shape.Has("circle"))
        {
            var f = shape.Floats("circle", 3);
            var center = new Vector2(f[0], f[1]);
            distance = p => Vector2.Distance(p, center) - f[2];
            bounds = new Vector4(f[0] - f[2], f[1] - f[2], f[0] + f[2], f[1] + f[2]);
        }
        else if (shape.Has("ring"))
        {
            var f = shape.Floats("ring", 4);
            var center = new Vector2(f[0], f[1]);
            // The radius marks the middle of the band: radius 20 with width 6 covers distances 17
            // to 23 from the centre.
            distance = p => MathF.Abs(Vector2.Distance(p, center) - f[2]) - f[3] / 2;
            float outer = f[2] + f[3] / 2;
            bounds = new Vector4(f[0] - outer, f[1] - outer, f[0] + outer, f[1] + outer);
        }
        else if (shape.Has("rect"))
        {
            var f = shape.Floats("rect", 4);
            // A corner can't exceed half the shorter side: on a 40 × 20 rectangle a corner of 99
            // becomes 10, which gives fully round ends.
            float corner = Math.Clamp(shape.Float("corner", 0), 0, MathF.Min(f[2], f[3]) / 2);
            var half = new Vector2(f[2] / 2, f[3] / 2);
            var center = new Vector2(f[0], f[1]) + half;
            distance = p =>
            {
                // Measures from an inner box shrunk by the corner radius, then subtracts that
                // radius. For [0, 0, 40, 20] with corner 5, the point (45, 10) gives q = (10, -5),
                // length 10, minus 5 = 5 pixels outside. The centre gives q = (-15, -5), so 0 - 5
                // - 5 = -10, its depth below the nearest side.
                var q = Vector2.Abs(p - center) - half + new Vector2(corner);
                return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - corner;
            };
            bounds = new Vector4(f[0], f[1], f[0] + f[2], f[1] + f[3]);
        }
        else if (shape.Has("polygon") || shape.Has("star"))
        {
            var points = shape.Has("polygon") ? shape.Points("polygon") : Star(shape.Floats("star", 5));
            distance = p => PolygonDistance(points, p);
            bounds = new Vector4(points.Min(p => p.X), points.Min(p => p.Y), points.Max(p => p.X), points.Max(p => p.Y));
        }
        else throw shape.Problem("names one of circle, ring, rect, polygon or star");

        // "fill" wins when both keys are present; with neither, the shape is refused.
        var paint = shape.Has("fill") ? Paint.Read(shape.Node("fill")!, shape, "fill", bounds)
            : Paint.Read(shape.Node("color") ?? throw shape.Problem("needs a \"color\" or a \"fill\""), shape, "color", bounds);
        // The box grows by a pixel on each side because the smooth edge reaches half a pixel past
        // the outline. Limiting it to the canvas keeps the index valid, and a shape wholly outside
        // leaves an empty loop.
        int x0 = Math.Max(0, (int)MathF.Floor(bounds.X) - 1), y0 = Math.Max(0, (int)MathF.Floor(bounds.Y) - 1);
        int x1 = Math.Min(width - 1, (int)MathF.Ceiling(bounds.Z) + 1), y1 = Math.Min(height - 1, (int)MathF.Ceiling(bounds.W) + 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // One pixel of smooth edge around the outline.
                float coverage = Math.Clamp(0.5f - distance(p), 0, 1);
                // Coverage is 1 from half a pixel inside the outline, 0.5 on it and 0 from half a
                // pixel outside.
                if (coverage <= 0) continue;
                var colour = paint.At(p.X, p.Y);
                float a = colour.W * coverage;
                ref var dst = ref canvas[y * width + x];
                // Blends over the pixel with colours not premultiplied by alpha, hence the
                // division by the resulting alpha. White at 0.5 over opaque black gives alpha 0.5
                // + 1 × 0.5 = 1 and grey 0.5. The test below avoids dividing zero by zero where
                // both are transparent.
                float outA = a + dst.W * (1 - a);
                var rgb = outA <= 0 ? Vector3.Zero
                    : (new Vector3(colour.X, colour.Y, colour.Z) * a + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1 - a)) / outA;
                dst = new Vector4(rgb, outA);
            }
    }

    static Vector2[] Star(float[] f)
    {
        // The count arrives as a float and is truncated, so 5.9 draws 5 points.
        int points = (int)f[4];
        if (points < 3) throw new ArgumentException("a star has at least 3 points");
        var result = new Vector2[points * 2];
        for (int i = 0; i < result.Length; i++)
        {
            // Starts at -90 degrees, which is straight up because y grows downwards. Outer and
            // inner corners alternate: 5 points make 10 corners, 36 degrees apart.
            float angle = -MathF.PI / 2 + i * MathF.PI / points;
            float r = i % 2 == 0 ? f[2] : f[3];
            result[i] = new Vector2(f[0] + MathF.Cos(angle) * r, f[1] + MathF.Sin(angle) * r);
        }
        return result;
    }

    /// <summary>Signed distance to a simple polygon: negative inside.</summary>
    static float PolygonDistance(Vector2[] v, Vector2 p)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            // The vector from the nearest point of the edge to p. Clamping keeps that point
            // between the two ends rather than on the endless line through them.
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = MathF.Min(d, b.LengthSquared());
            // Counts the edges crossed by a ray to the right; an odd number means inside. Using
            // the same strict comparison for both ends counts a shared corner consistently, and a
            // horizontal edge fails it, so the division never has a zero divisor.
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X) inside = !inside;
        }
        return (inside ? -1 : 1) * MathF.Sqrt(d);
    }

    /// <summary>A flat colour or a gradient over a box (left, top, right, bottom).</summary>
    sealed class Paint(Vector4 from, Vector4 to, string direction, Vector4 box)
    {
        public static Paint Read(JsonNode node, RecipeReader reader, string key, Vector4 box)
        {
            if (node is JsonObject g)
            {
                var gradient = new RecipeReader(g, reader.SourcePath, ["from", "to", "direction"], $"{reader.Where}{key}");
                string direction = gradient.Text("direction", "down");
                if (direction is not ("down" or "right" or "radial")) throw gradient.Problem("\"direction\" is down, right or radial");
                return new Paint(Colour(gradient.Node("from"), gradient), Colour(gradient.Node("to"), gradient), direction, box);
            }
            var c = Colour(node, reader);
            return new Paint(c, c, "down", box);
        }

        public Vector4 At(float x, float y)
        {
            if (from == to) return from;
            // The minimum size avoids a division by zero for a box with no width or height, such
            // as that of a polygon whose points share one x.
            float w = MathF.Max(box.Z - box.X, 1e-3f), h = MathF.Max(box.W - box.Y, 1e-3f);
            // A radial gradient reaches "to" at half the longer side. In a 256 × 128 box that is
            // 128 pixels from the centre, so the middle of the top edge, 64 away, is halfway. The
            // clamp below holds the end colour beyond that.
            float t = direction switch
            {
                "right" => (x - box.X) / w,
                "radial" => Vector2.Distance(new Vector2(x, y), new Vector2(box.X + w / 2, box.Y + h / 2)) / (MathF.Max(w, h) / 2),
                _ => (y - box.Y) / h,
            };
            return Vector4.Lerp(from, to, Math.Clamp(t, 0, 1));
        }
    }

    static Vector4 Colour(JsonNode? node, RecipeReader reader)
    {
        // Anything but a string becomes empty text, fails the length test and ends in the same
        // error as a malformed colour.
        string text = node is JsonValue v && v.TryGetValue(out string? s) ? s : "";
        if (text.Length is 7 or 9 && text[0] == '#' && uint.TryParse(text[1..], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint value))
        {
            // Six digits get an opaque alpha appended, so both forms unpack alike: "#FF8000"
            // becomes FF8000FF, that is red 255, green 128, blue 0, alpha 255.
            if (text.Length == 7) value = value << 8 | 0xFF;
            return new Vector4((value >> 24 & 0xFF) / 255f, (value >> 16 & 0xFF) / 255f, (value >> 8 & 0xFF) / 255f, (value & 0xFF) / 255f);
        }
        throw reader.Problem($"a colour is \"#RRGGBB\" or \"#RRGGBBAA\", got {node?.ToJsonString() ?? "nothing"}");
    }
}
