/*
 * Draws one of twelve cartoon faces with a 2D painter, sized from a centre and a radius. Paint
 * settles the variant, face colour and eye measurements, lays down the head, then a switch adds
 * the features on top, with Dots and Heart as shared shapes. Later shapes cover earlier ones, so
 * the order of calls is part of the picture. Nothing is remembered between calls: movement comes
 * only from the time argument.
 */
using System.Numerics;

namespace CoilArena.Desktop.Rendering;

/// <summary>
/// The twelve reaction faces, drawn from circles, arcs and lines so they stay crisp at any size.
/// Variants follow the game's emoji order: angry, teeth, cool, cry, disappointed, drool, kiss,
/// laugh-cry, poop, puke, evil laugh, scared.
/// </summary>
public static class EmojiPainter
{
    /// <summary>
    /// Also the modulus that wraps variant numbers, so a new face needs this raised as well as its
    /// own case; otherwise 12 wraps to 0.
    /// </summary>
    public const int VARIANT_COUNT = 12;

    private static readonly Color4 Yellow = new(1f, 0.83f, 0.23f);
    private static readonly Color4 Ink = new(0.24f, 0.14f, 0.08f);
    private static readonly Color4 Tear = new(0.35f, 0.7f, 1f);
    private static readonly Color4 White = new(1f, 1f, 1f);
    private static readonly Color4 Mouth = new(0.55f, 0.12f, 0.12f);

    /// <summary>
    /// Offsets are fractions of r, and y grows downwards: eyes subtract from y, mouths add to it.
    /// The radius is not a bounding box, since horns and the rising heart reach about 1.25 r above
    /// the centre.
    /// </summary>
    public static void Paint(Painter2D p, float x, float y, float r, int variant, float alpha, float time)
    {
        if (r < 2f || alpha <= 0f) return;
        // The second modulo handles negatives, because C# keeps the sign of the remainder: -1
        // gives -1, then 11, and 11 stays 11.
        variant = ((variant % VARIANT_COUNT) + VARIANT_COUNT) % VARIANT_COUNT;
        // Scales the colour's own alpha instead of replacing it, so the 0.25 highlight at alpha
        // 0.5 becomes 0.125. Pass new colours through it or they will not fade with the face.
        Color4 A(Color4 c) => new(c.R, c.G, c.B, c.A * alpha);
        var face = variant switch
        {
            0 => new Color4(1f, 0.45f, 0.25f),   // angry: hot
            8 => new Color4(0.55f, 0.34f, 0.2f), // poop
            9 => new Color4(0.6f, 0.85f, 0.35f), // puke: green
            10 => new Color4(0.62f, 0.36f, 0.85f), // evil
            11 => new Color4(0.75f, 0.85f, 1f),  // scared: pale
            _ => Yellow,
        };
        // Distance from the centre line to one eye, so the eyes sit 2e apart.
        float e = r * 0.34f;          // eye spacing
        float ey = y - r * 0.18f;     // eye height
        float er = r * 0.13f;         // eye radius
        // The 1.5 floor keeps strokes visible on small faces; it applies below r = 15.
        float lw = MathF.Max(1.5f, r * 0.1f);

        // outline, then face
        if (variant == 8)
        {
            p.Ellipse(x, y + r * 0.55f, r * 1.08f, r * 0.5f, A(new Color4(0.38f, 0.22f, 0.12f)));
            p.Ellipse(x, y + r * 0.5f, r, r * 0.45f, A(face));
            p.Ellipse(x, y + r * 0.02f, r * 0.78f, r * 0.4f, A(face));
            p.Ellipse(x, y - r * 0.42f, r * 0.52f, r * 0.34f, A(face));
            p.Triangle(new Vector2(x - r * 0.2f, y - r * 0.62f), new Vector2(x + r * 0.25f, y - r * 1.05f), new Vector2(x + r * 0.3f, y - r * 0.55f), A(face));
            // The stacked body has its middle tier around y, so the eyes move down from the usual
            // height to sit on it.
            ey = y + r * 0.05f;
        }
        else
        {
            // The rim is a darker, warmer face colour, since blue is cut most. It is 6% larger and
            // drawn first, leaving 0.06 r showing around the face.
            p.Circle(x, y, r * 1.06f, A(new Color4(face.R * 0.7f, face.G * 0.6f, face.B * 0.5f)));
            p.Circle(x, y, r, A(face));
            p.Circle(x - r * 0.3f, y - r * 0.35f, r * 0.3f, A(new Color4(1, 1, 1, 0.25f)));
        }

        switch (variant)
        {
            case 0: // angry
                Dots(p, x, ey + er * 0.4f, e, er, A(Ink));
                p.Line(x - e - er * 1.5f, ey - er * 2.2f, x - er * 0.5f, ey - er * 0.7f, lw, A(Ink));
                p.Line(x + e + er * 1.5f, ey - er * 2.2f, x + er * 0.5f, ey - er * 0.7f, lw, A(Ink));
                // Angles are in degrees, with 270 at the top: 200 to 340 arches up as a frown,
                // while 20 to 160 elsewhere sags into a smile.
                p.Arc(x, y + r * 0.62f, r * 0.3f, r * 0.3f + lw, 200, 340, A(Ink));
                break;
            case 1: // teeth
                Dots(p, x, ey, e, er, A(Ink));
                p.RoundedRect(x - r * 0.55f, y + r * 0.12f, r * 1.1f, r * 0.42f, r * 0.12f, A(Ink));
                p.RoundedRect(x - r * 0.48f, y + r * 0.17f, r * 0.96f, r * 0.32f, r * 0.08f, A(White));
                // Three uprights at 0.24 r steps cut the 0.96 r white plate into four, and the
                // midline below makes eight teeth.
                for (int i = -1; i <= 1; i++) p.Line(x + i * r * 0.24f, y + r * 0.17f, x + i * r * 0.24f, y + r * 0.49f, lw * 0.5f, A(Ink));
                p.Line(x - r * 0.48f, y + r * 0.33f, x + r * 0.48f, y + r * 0.33f, lw * 0.5f, A(Ink));
                break;
            case 2: // cool
                p.RoundedRect(x - e - r * 0.28f, ey - r * 0.16f, r * 0.56f, r * 0.34f, r * 0.14f, A(Ink));
                p.RoundedRect(x + e - r * 0.28f, ey - r * 0.16f, r * 0.56f, r * 0.34f, r * 0.14f, A(Ink));
                p.Line(x - e, ey - r * 0.1f, x + e, ey - r * 0.1f, lw, A(Ink));
                p.Arc(x, y + r * 0.1f, r * 0.42f, r * 0.42f + lw, 25, 155, A(Ink));
                break;
            case 3: // cry
                Dots(p, x, ey, e, er, A(Ink));
                p.Arc(x, y + r * 0.62f, r * 0.3f, r * 0.3f + lw, 200, 340, A(Ink));
                // Runs from 0 to 1 and restarts, and the right tear is half a cycle ahead: at time
                // 0.5 the left is at 0.6 and the right at 0.1. Time should not be negative, or the
                // remainder is too.
                float drop = (time * 1.2f) % 1f;
                p.Circle(x - e, ey + er * 2f + drop * r * 0.5f, er * 0.9f, A(Tear));
                p.Circle(x + e, ey + er * 2f + ((drop + 0.5f) % 1f) * r * 0.5f, er * 0.9f, A(Tear));
                break;
            case 4: // disappointed
                p.Line(x - e - er, ey + er * 0.3f, x - e + er, ey + er * 0.3f, lw, A(Ink));
                p.Line(x + e - er, ey + er * 0.3f, x + e + er, ey + er * 0.3f, lw, A(Ink));
                p.Arc(x, y + r * 0.7f, r * 0.24f, r * 0.24f + lw, 220, 320, A(Ink));
                break;
            case 5: // drool
                Dots(p, x, ey, e, er, A(Ink));
                p.Arc(x, y + r * 0.05f, r * 0.4f, r * 0.4f + lw, 20, 160, A(Ink));
                // Swings between 0 and 1, so the drip's top stays put while its length varies from
                // 0.2 r to 0.5 r.
                float drip = 0.5f + 0.5f * MathF.Sin(time * 3f);
                p.RoundedRect(x + r * 0.12f, y + r * 0.4f, r * 0.16f, r * (0.2f + 0.3f * drip), r * 0.08f, A(Tear));
                break;
            case 6: // kiss
                p.Arc(x - e, ey + er, er, er + lw, 200, 340, A(Ink));
                p.Arc(x + e, ey + er, er, er + lw, 200, 340, A(Ink));
                // 470 is 110 plus a full turn, which carries the sweep through 360 and bulges the
                // lips to the right.
                p.Arc(x, y + r * 0.32f, r * 0.08f, r * 0.08f + lw, 250, 470, A(Ink));
                // The heart climbs 0.4 r over 2.5 units of time, then jumps back to its start.
                Heart(p, x + r * 0.85f, y - r * 0.7f - (time * 0.4f % 1f) * r * 0.4f, r * 0.28f, A(new Color4(1f, 0.3f, 0.45f)));
                break;
            case 7: // laugh-cry
                p.Arc(x - e, ey + er, er, er + lw, 200, 340, A(Ink));
                p.Arc(x + e, ey + er, er, er + lw, 200, 340, A(Ink));
                p.Circle(x, y + r * 0.25f, r * 0.36f, A(Mouth));
                // Covers the upper half of the mouth circle with face colour, leaving a
                // flat-topped laugh. It has to follow the circle, and its lower edge, y + 0.25 r,
                // matches the circle's centre.
                p.Rect(x - r * 0.4f, y - r * 0.13f, r * 0.8f, r * 0.38f, A(face));
                p.Circle(x - r * 0.75f, ey + r * 0.1f, er * 1.1f, A(Tear));
                p.Circle(x + r * 0.75f, ey + r * 0.1f, er * 1.1f, A(Tear));
                break;
            case 8: // poop
                Dots(p, x, ey, e * 0.8f, er, A(White));
                // Pupils go over the whites and slightly lower, so the eyes look down.
                Dots(p, x, ey + er * 0.2f, e * 0.8f, er * 0.5f, A(Ink));
                p.Arc(x, y + r * 0.25f, r * 0.3f, r * 0.3f + lw, 20, 160, A(Ink));
                break;
            case 9: // puke
                p.Line(x - e - er, ey - er, x - e + er, ey + er * 0.2f, lw, A(Ink));
                p.Line(x + e + er, ey - er, x + e - er, ey + er * 0.2f, lw, A(Ink));
                p.Circle(x, y + r * 0.35f, r * 0.22f, A(Mouth));
                p.RoundedRect(x - r * 0.18f, y + r * 0.4f, r * 0.36f, r * (0.5f + 0.1f * MathF.Sin(time * 8f)), r * 0.15f, A(new Color4(0.45f, 0.75f, 0.2f)));
                break;
            case 10: // evil laugh
                p.Triangle(new Vector2(x - r * 0.75f, y - r * 0.55f), new Vector2(x - r * 0.95f, y - r * 1.25f), new Vector2(x - r * 0.35f, y - r * 0.85f), A(face));
                p.Triangle(new Vector2(x + r * 0.75f, y - r * 0.55f), new Vector2(x + r * 0.95f, y - r * 1.25f), new Vector2(x + r * 0.35f, y - r * 0.85f), A(face));
                Dots(p, x, ey + er * 0.3f, e, er, A(Ink));
                p.Line(x - e - er * 1.4f, ey - er * 1.6f, x - er * 0.4f, ey - er * 0.5f, lw, A(Ink));
                p.Line(x + e + er * 1.4f, ey - er * 1.6f, x + er * 0.4f, ey - er * 0.5f, lw, A(Ink));
                p.Circle(x, y + r * 0.18f, r * 0.42f, A(Mouth));
                p.Rect(x - r * 0.45f, y - r * 0.26f, r * 0.9f, r * 0.4f, A(face));
                break;
            // After the wrap only 11 can arrive here.
            default: // 11 scared
                Dots(p, x, ey, e, er * 1.5f, A(White));
                Dots(p, x, ey, e, er * 0.6f, A(Ink));
                p.Ellipse(x, y + r * 0.42f, r * 0.18f, r * 0.24f, A(Ink));
                break;
        }
    }

    private static void Dots(Painter2D p, float x, float y, float spacing, float radius, Color4 c)
    {
        p.Circle(x - spacing, y, radius, c);
        p.Circle(x + spacing, y, radius, c);
    }

    /// <summary>
    /// The point given is midway between the lobes, not the middle of the shape: it extends 0.55 s
    /// up and 1.2 s down.
    /// </summary>
    private static void Heart(Painter2D p, float x, float y, float s, Color4 c)
    {
        p.Circle(x - s * 0.5f, y, s * 0.55f, c);
        p.Circle(x + s * 0.5f, y, s * 0.55f, c);
        p.Triangle(new Vector2(x - s * 1.02f, y + s * 0.15f), new Vector2(x + s * 1.02f, y + s * 0.15f), new Vector2(x, y + s * 1.2f), c);
    }
}
