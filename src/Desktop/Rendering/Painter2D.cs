using System.Numerics;
using Raylib_cs;

namespace CoilArena.Desktop.Rendering;

/// <summary>
/// Screen-space drawing for the user interface, in window pixels (origin top left, y down), with raylib's
/// built-in font scaled to any size. Call only inside the UI hook (between the 3D pass and the end of the frame).
/// </summary>
public sealed class Painter2D : IDisposable
{
    // Bold sans faces that most desktops have; the first one found is the UI's font.
    private static readonly string[] FontFiles =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
    };

    // Glyphs are rasterised once at this size and filtered down; large titles stay smooth.
    private const int FONT_BASE_SIZE = 96;
    private const int GLYPH_COUNT = 95; // the printable ASCII range, from the space on
    private const int GLYPH_PADDING = 4;

    private readonly bool mOwnsFont;

    /// <summary>Takes the first bold sans font the system has; raylib's built-in pixel font when there is none.</summary>
    public Painter2D() : this(RasteriseFont()) { }

    /// <summary>Uploads glyphs rasterised beforehand (<see cref="RasteriseFontAsync"/>); the built-in font when there are none.</summary>
    public Painter2D(Task<FontGlyphs?> glyphs) : this(glyphs.GetAwaiter().GetResult()) { }

    private unsafe Painter2D(FontGlyphs? glyphs)
    {
        if (glyphs is { } g)
        {
            var texture = Raylib.LoadTextureFromImage(g.Atlas);
            Raylib.UnloadImage(g.Atlas);
            var font = new Font
            {
                BaseSize = FONT_BASE_SIZE,
                GlyphCount = GLYPH_COUNT,
                GlyphPadding = GLYPH_PADDING,
                Texture = texture,
                Recs = g.Recs,
                Glyphs = g.Glyphs,
            };
            if (Raylib.IsFontValid(font))
            {
                if (font.Texture.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                Font = font;
                mOwnsFont = true;
                return;
            }
            Raylib.UnloadFont(font);
        }
        Font = Raylib.GetFontDefault();
    }

    /// <summary>The glyphs of a font and their atlas, rasterised in memory: no graphics context needed yet.</summary>
    public readonly unsafe struct FontGlyphs(GlyphInfo* glyphs, Rectangle* recs, Raylib_cs.Image atlas)
    {
        public readonly GlyphInfo* Glyphs = glyphs;
        public readonly Rectangle* Recs = recs;
        public readonly Raylib_cs.Image Atlas = atlas;
    }

    /// <summary>
    /// Rasterises the UI's font on a worker thread while the window opens (it takes about as long), so the
    /// launch does not wait for both in turn. Only the upload needs the window.
    /// </summary>
    public static Task<FontGlyphs?> RasteriseFontAsync() => Task.Run(RasteriseFont);

    private static unsafe FontGlyphs? RasteriseFont()
    {
        foreach (var file in FontFiles)
        {
            if (!File.Exists(file)) continue;
            byte[] data;
            try
            {
                data = File.ReadAllBytes(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            fixed (byte* bytes = data)
            {
                var glyphs = Raylib.LoadFontData(bytes, data.Length, FONT_BASE_SIZE, null, GLYPH_COUNT, FontType.Default);
                if (glyphs == null) continue;
                Rectangle* recs = null;
                var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, GLYPH_COUNT, FONT_BASE_SIZE, GLYPH_PADDING, 0);
                if (atlas.Data == null || recs == null)
                {
                    Raylib.UnloadFontData(glyphs, GLYPH_COUNT);
                    continue;
                }
                // The mipmaps are made here, off the render thread: a software renderer takes a tenth of a second
                // to make them from the uploaded texture, and the launch would wait for it.
                Raylib.ImageMipmaps(&atlas);
                return new FontGlyphs(glyphs, recs, atlas);
            }
        }
        return null;
    }

    public Font Font { get; }

    /// <summary>Whether text is drawn with a smooth system font rather than the built-in pixel font.</summary>
    public bool SmoothFont => mOwnsFont;

    // The built-in font's natural spacing is a tenth of the size; a real font brings its own.
    private float Spacing(float size) => mOwnsFont ? size * 0.01f : MathF.Max(1f, size / 10f);

    public void Dispose()
    {
        if (mOwnsFont) Raylib.UnloadFont(Font);
    }

    public Vector2 MeasureText(string text, float size) => Raylib.MeasureTextEx(Font, text, size, Spacing(size));

    public void Text(string text, float x, float y, float size, Color4 color) =>
        Raylib.DrawTextEx(Font, text, new Vector2(x, y), size, Spacing(size), SceneRenderer.ToColor(color));

    /// <summary>Text placed by its anchor point: <paramref name="align"/> horizontally, centred vertically on <paramref name="y"/>.</summary>
    public void Text(string text, float x, float y, float size, Color4 color, TextAlign align)
    {
        var m = MeasureText(text, size);
        float left = align switch { TextAlign.Centre => x - m.X / 2, TextAlign.Right => x - m.X, _ => x };
        Text(text, MathF.Round(left), MathF.Round(y - m.Y / 2), size, color);
    }

    public void TextCentred(string text, float cx, float cy, float size, Color4 color) =>
        Text(text, cx, cy, size, color, TextAlign.Centre);

    /// <summary>Text with a soft drop shadow, readable over a busy scene; placed like <see cref="Text(string, float, float, float, Color4, TextAlign)"/>.</summary>
    public void TextShadowed(string text, float x, float y, float size, Color4 color, TextAlign align = TextAlign.Left)
    {
        float o = MathF.Max(1f, size / 18f);
        var m = MeasureText(text, size);
        float left = align switch { TextAlign.Centre => x - m.X / 2, TextAlign.Right => x - m.X, _ => x };
        float top = y - m.Y / 2;
        Text(text, MathF.Round(left + o), MathF.Round(top + o), size, new Color4(0, 0, 0, 0.5f * color.A));
        Text(text, MathF.Round(left), MathF.Round(top), size, color);
    }

    public void Rect(float x, float y, float w, float h, Color4 color) =>
        Raylib.DrawRectangleRec(new Rectangle(x, y, w, h), SceneRenderer.ToColor(color));

    /// <summary>A rectangle with corners of <paramref name="radius"/> pixels.</summary>
    public void RoundedRect(float x, float y, float w, float h, float radius, Color4 color) =>
        Raylib.DrawRectangleRounded(new Rectangle(x, y, w, h), Roundness(w, h, radius), 8, SceneRenderer.ToColor(color));

    public void RoundedRectOutline(float x, float y, float w, float h, float radius, float thickness, Color4 color) =>
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(x, y, w, h), Roundness(w, h, radius), 8, thickness, SceneRenderer.ToColor(color));

    private static float Roundness(float w, float h, float radius)
    {
        float shorter = MathF.Min(w, h);
        return shorter <= 0 ? 0 : InstanceMath.Clamp01(2f * radius / shorter);
    }

    public void Circle(float cx, float cy, float radius, Color4 color) =>
        Raylib.DrawCircleV(new Vector2(cx, cy), radius, SceneRenderer.ToColor(color));

    public void Ellipse(float cx, float cy, float rx, float ry, Color4 color) =>
        Raylib.DrawEllipse((int)MathF.Round(cx), (int)MathF.Round(cy), rx, ry, SceneRenderer.ToColor(color));

    /// <summary>A ring arc; angles in degrees, 0 to the right, growing clockwise on screen.</summary>
    public void Arc(float cx, float cy, float innerRadius, float outerRadius, float startDeg, float endDeg, Color4 color) =>
        Raylib.DrawRing(new Vector2(cx, cy), innerRadius, outerRadius, startDeg, endDeg, 16, SceneRenderer.ToColor(color));

    public void Line(float x0, float y0, float x1, float y1, float thickness, Color4 color) =>
        Raylib.DrawLineEx(new Vector2(x0, y0), new Vector2(x1, y1), thickness, SceneRenderer.ToColor(color));

    /// <summary>A filled triangle; any winding.</summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color4 color)
    {
        // raylib fills counter-clockwise triangles only (in its y-down screen space).
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, SceneRenderer.ToColor(color));
    }

    /// <summary>An image drawn into a rectangle, tinted.</summary>
    public void Texture(Texture2D texture, float x, float y, float w, float h, Color4 tint) =>
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(x, y, w, h),
            Vector2.Zero, 0f, SceneRenderer.ToColor(tint));
}
