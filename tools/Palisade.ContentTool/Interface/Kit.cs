using System.Numerics;
using Palisade.Platform;

namespace Palisade.ContentTool.Interface;

/// <summary>The interface's colours and the recurring pieces (panels, bevelled buttons, icons) that its pictures are built from.</summary>
public static class Kit
{
    public static readonly Color Outline = Color.FromHtml("#3B2414");
    public static readonly Color Rim = Color.FromHtml("#7A4B28");
    public static readonly Color Cream = Color.FromHtml("#FFF7E3");
    public static readonly Color CreamDark = Color.FromHtml("#F1DFB8");

    public static readonly Color Yellow = Color.FromHtml("#FFC93C");
    public static readonly Color Green = Color.FromHtml("#5BBF3A");
    public static readonly Color Blue = Color.FromHtml("#3A9BE0");
    public static readonly Color Red = Color.FromHtml("#E4483A");
    public static readonly Color Orange = Color.FromHtml("#F39A2B");

    public static readonly Color Gold = Color.FromHtml("#FFCC2E");
    public static readonly Color GoldDark = Color.FromHtml("#C9821A");
    public static readonly Color Elixir = Color.FromHtml("#D446D6");
    public static readonly Color ElixirDark = Color.FromHtml("#7E1F8F");
    public static readonly Color Diamond = Color.FromHtml("#38D68A");
    public static readonly Color DiamondDark = Color.FromHtml("#137A4F");

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>A card with a dark outline, a coloured rim, a gradient body, a highlight and a soft shadow.</summary>
    public static void Panel(Painter p, float x, float y, float w, float h, float radius, Color rim, Color top, Color bottom,
        float rimWidth = 4f, float drop = 4f, float blur = 6f)
    {
        var outer = Shapes.RoundedRect(x, y, w, h, radius);
        if (drop > 0) p.Shadow(outer, drop, blur);
        p.Fill(outer, Outline);
        p.Fill(outer.Grow(-1.5f), rim);
        var body = Shapes.RoundedRect(x + rimWidth, y + rimWidth, w - 2 * rimWidth, h - 2 * rimWidth, MathF.Max(radius - rimWidth, 2f));
        p.Fill(body, Paints.Vertical(top, bottom, y + rimWidth, y + h - rimWidth));
        // A thin light line just inside the rim's top gives the card its lift.
        p.Fill(body.Outline(1.5f).Intersect(Shapes.RoundedRect(x, y, w, h * 0.5f, radius)), Color.white, 1f, 0.55f);
    }

    /// <summary>A bevelled button: darker lip below, gradient face, gloss on the upper half, dark outline.</summary>
    public static void BevelButton(Painter p, float x, float y, float w, float h, float radius, Color colour, float lip = 5f)
    {
        var outer = Shapes.RoundedRect(x, y, w, h, radius);
        p.Shadow(outer, 3f, 5f, 0.3f);
        p.Fill(outer, Outline);
        var lipShape = Shapes.RoundedRect(x + 2, y + 2, w - 4, h - 4, radius - 2);
        p.Fill(lipShape, colour.Shade(-0.38f));
        var face = Shapes.RoundedRect(x + 2, y + 2, w - 4, h - 4 - lip, radius - 2);
        p.Fill(face, Paints.Vertical(colour.Shade(0.25f), colour, y + 2, y + h - lip));
        var gloss = Shapes.RoundedRect(x + 6, y + 5, w - 12, (h - lip) * 0.42f, MathF.Max(radius - 6, 2f));
        p.Fill(gloss, Paints.Vertical(Color.white.WithAlpha(0.7f), Color.white.WithAlpha(0.12f), y + 5, y + 5 + (h - lip) * 0.42f));
    }

    /// <summary>A round bevelled button filling a square picture of side s.</summary>
    public static void RoundButton(Painter p, float s, Color colour)
    {
        float c = s / 2f, r = s / 2f - 5f;
        p.Shadow(Shapes.Circle(c, c, r), 3f, 5f, 0.35f);
        p.Fill(Shapes.Circle(c, c, r), Outline);
        p.Fill(Shapes.Circle(c, c, r - 2.5f), colour.Shade(-0.4f));
        var face = Shapes.Circle(c, c - s * 0.03f, r - 3.5f);
        p.Fill(face, Paints.Vertical(colour.Shade(0.3f), colour.Shade(-0.05f), c - r, c + r));
        var gloss = Shapes.Ellipse(c, c - r * 0.45f, r * 0.62f, r * 0.36f);
        p.Fill(gloss, Paints.Vertical(Color.white.WithAlpha(0.65f), Color.white.WithAlpha(0.08f), c - r * 0.8f, c - r * 0.1f), 1.5f);
    }

    /// <summary>Fills a shape as a white sign with a dark outline and a small shadow, the way every button's sign is drawn.</summary>
    public static void Sign(Painter p, Shape shape, Color? fill = null, float outline = 3f)
    {
        p.Fill(shape.Grow(outline).Move(0, 2f), Color.black, 2f, 0.25f);
        p.Fill(shape.Grow(outline), Outline);
        p.Fill(shape, fill ?? Color.white);
    }

    /// <summary>A gold coin centred at (cx, cy) with radius r.</summary>
    public static void Coin(Painter p, float cx, float cy, float r)
    {
        p.Fill(Shapes.Circle(cx, cy, r), Outline);
        p.Fill(Shapes.Circle(cx, cy, r - r * 0.08f), GoldDark);
        p.Fill(Shapes.Circle(cx, cy - r * 0.06f, r * 0.86f), Paints.Vertical(Gold.Shade(0.45f), Gold, cy - r, cy + r));
        p.Fill(Shapes.Circle(cx, cy - r * 0.04f, r * 0.62f).Outline(r * 0.09f), GoldDark, 1f, 0.7f);
        // The coin's mark: a small crown of three points.
        float s = r * 0.34f;
        var crown = Shapes.Polygon(V(cx - s, cy + s * 0.7f), V(cx - s, cy - s * 0.5f), V(cx - s * 0.5f, cy), V(cx, cy - s * 0.9f),
            V(cx + s * 0.5f, cy), V(cx + s, cy - s * 0.5f), V(cx + s, cy + s * 0.7f));
        p.Fill(crown, GoldDark);
        p.Fill(Shapes.Ellipse(cx - r * 0.38f, cy - r * 0.42f, r * 0.2f, r * 0.12f).Rotate(-0.6f, cx - r * 0.38f, cy - r * 0.42f), Color.white, 1.5f, 0.8f);
    }

    /// <summary>The elixir drop, its tip at the top, in a box of width 2r centred at (cx, cy).</summary>
    public static void Drop(Painter p, float cx, float cy, float r, Color colour, Color dark)
    {
        var drop = DropShape(cx, cy, r);
        p.Fill(drop.Grow(r * 0.1f), Outline);
        p.Fill(drop, Paints.Radial(colour.Shade(0.35f), dark, cx - r * 0.25f, cy + r * 0.05f, r * 1.4f));
        p.Fill(Shapes.Ellipse(cx - r * 0.35f, cy + r * 0.1f, r * 0.16f, r * 0.3f).Rotate(0.35f, cx - r * 0.35f, cy + r * 0.1f), Color.white, 1.5f, 0.75f);
        p.Fill(Shapes.Circle(cx + r * 0.3f, cy + r * 0.62f, r * 0.09f), Color.white, 1f, 0.5f);
    }

    public static Shape DropShape(float cx, float cy, float r)
    {
        float bodyY = cy + r * 0.35f;
        var body = Shapes.Circle(cx, bodyY, r * 0.78f);
        var tip = Shapes.Polygon(V(cx, cy - r * 1.05f), V(cx + r * 0.7f, bodyY - r * 0.3f), V(cx - r * 0.7f, bodyY - r * 0.3f));
        return body.Union(tip);
    }

    /// <summary>A cut gem seen from the front, centred at (cx, cy), half-width r.</summary>
    public static void Gem(Painter p, float cx, float cy, float r, Color colour, Color dark)
    {
        float top = cy - r * 0.62f, girdle = cy - r * 0.2f, bottom = cy + r * 0.9f;
        var outline = Shapes.Polygon(V(cx - r * 0.55f, top), V(cx + r * 0.55f, top), V(cx + r, girdle), V(cx, bottom), V(cx - r, girdle));
        p.Fill(outline.Grow(r * 0.09f), Outline);
        p.Fill(outline, dark);
        // Facets: light crown, mid pavilion sides, bright table.
        p.Fill(Shapes.Polygon(V(cx - r * 0.55f, top), V(cx + r * 0.55f, top), V(cx + r, girdle), V(cx - r, girdle)), colour.Shade(0.2f));
        p.Fill(Shapes.Polygon(V(cx - r * 0.3f, top), V(cx + r * 0.3f, top), V(cx + r * 0.45f, girdle), V(cx - r * 0.45f, girdle)), colour.Shade(0.55f));
        p.Fill(Shapes.Polygon(V(cx - r, girdle), V(cx - r * 0.45f, girdle), V(cx, bottom)), colour.Shade(-0.15f));
        p.Fill(Shapes.Polygon(V(cx - r * 0.45f, girdle), V(cx + r * 0.45f, girdle), V(cx, bottom)), colour);
        p.Fill(Shapes.Polygon(V(cx + r * 0.45f, girdle), V(cx + r, girdle), V(cx, bottom)), colour.Shade(-0.35f));
        p.Fill(Shapes.Star(cx - r * 0.32f, top + r * 0.16f, r * 0.26f, r * 0.07f, 4), Color.white, 1f, 0.9f);
    }

    /// <summary>A five-pointed star with outline, gradient and gloss.</summary>
    public static void StarIcon(Painter p, float cx, float cy, float r, Color colour, Color dark, bool glossy = true)
    {
        var star = Shapes.Star(cx, cy, r, r * 0.48f, 5);
        var rounded = Shapes.Star(cx, cy, r - r * 0.08f, r * 0.44f, 5).Grow(r * 0.05f);
        p.Shadow(rounded, r * 0.06f, r * 0.1f, 0.3f);
        p.Fill(rounded.Grow(r * 0.07f), Outline);
        p.Fill(rounded, dark);
        p.Fill(Shapes.Star(cx, cy - r * 0.04f, r * 0.8f, r * 0.37f, 5).Grow(r * 0.04f), Paints.Vertical(colour.Shade(0.45f), colour, cy - r, cy + r * 0.7f));
        if (glossy)
            p.Fill(star.Intersect(Shapes.Ellipse(cx - r * 0.2f, cy - r * 0.35f, r * 0.45f, r * 0.22f).Rotate(-0.4f, cx - r * 0.2f, cy - r * 0.35f)),
                Color.white, 1.5f, 0.55f);
    }

    /// <summary>A clock face.</summary>
    public static void Clock(Painter p, float cx, float cy, float r)
    {
        p.Fill(Shapes.Circle(cx, cy, r), Outline);
        p.Fill(Shapes.Circle(cx, cy, r * 0.88f), Blue);
        p.Fill(Shapes.Circle(cx, cy, r * 0.7f), Paints.Vertical(Color.white, Color.FromHtml("#DDEBF5"), cy - r, cy + r));
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6f;
            var at = new Vector2(cx + MathF.Cos(a) * r * 0.56f, cy + MathF.Sin(a) * r * 0.56f);
            p.Fill(Shapes.Circle(at.X, at.Y, i % 3 == 0 ? r * 0.06f : r * 0.035f), Outline);
        }
        p.Fill(Shapes.Segment(V(cx, cy), V(cx, cy - r * 0.45f), r * 0.1f), Outline);
        p.Fill(Shapes.Segment(V(cx, cy), V(cx + r * 0.32f, cy + r * 0.1f), r * 0.1f), Outline);
        p.Fill(Shapes.Circle(cx, cy, r * 0.09f), Red);
    }

    /// <summary>A hammer, head up-left, in a square box of side s at (x, y).</summary>
    public static void Hammer(Painter p, float x, float y, float s)
    {
        var handle = Shapes.Segment(V(x + s * 0.42f, y + s * 0.42f), V(x + s * 0.88f, y + s * 0.88f), s * 0.13f);
        p.Fill(handle.Grow(s * 0.03f), Outline);
        p.Fill(handle, Paints.Linear(Color.FromHtml("#D89A5B"), Color.FromHtml("#9A5E2C"), x, y, x + s, y + s));
        var head = Shapes.RoundedRect(x + s * 0.12f, y + s * 0.27f, s * 0.5f, s * 0.22f, s * 0.04f).Rotate(MathF.PI / 4f, x + s * 0.38f, y + s * 0.38f);
        p.Fill(head.Grow(s * 0.03f), Outline);
        p.Fill(head, Paints.Vertical(Color.FromHtml("#D9DEE4"), Color.FromHtml("#7D8791"), y + s * 0.15f, y + s * 0.6f));
    }

    /// <summary>A sword pointing up-right in a square box of side s at (x, y) (mirror: up-left): steel blade, golden guard and pommel, and a leather grip, outlined.</summary>
    public static void Sword(Painter p, float x, float y, float s, bool mirror, float outline = 3f)
    {
        var (all, blade, ridge, guard, grip, pommel) = SwordParts(x, y, s, mirror);
        p.Fill(all.Grow(outline).Move(0, 2f), Color.black, 2f, 0.25f);
        p.Fill(all.Grow(outline), Outline);
        p.Fill(blade, Paints.Vertical(Color.white, Color.FromHtml("#AEBBC7"), y, y + s));
        p.Fill(ridge, Color.FromHtml("#8796A5"), 1f, 0.8f);
        p.Fill(grip, Color.FromHtml("#8A4F26"));
        p.Fill(guard, Paints.Vertical(Gold.Shade(0.3f), GoldDark, y + s * 0.5f, y + s * 0.85f));
        p.Fill(pommel, Gold);
    }

    private static (Shape all, Shape blade, Shape ridge, Shape guard, Shape grip, Shape pommel) SwordParts(float x, float y, float s, bool mirror)
    {
        Vector2 P(float u, float v) => new(mirror ? x + s - u * s : x + u * s, y + v * s);
        // Along the diagonal from the hilt (0.3, 0.7) to the tip (0.92, 0.08); n is the blade's half-width direction.
        var hilt = new Vector2(0.3f, 0.7f);
        var axis = Vector2.Normalize(new Vector2(0.62f, -0.62f));
        var n = new Vector2(-axis.Y, axis.X);
        Vector2 At(float along, float across) { var q = hilt + axis * along + n * across; return P(q.X, q.Y); }
        var blade = Shapes.Polygon(At(0, -0.05f), At(0.74f, -0.05f), At(0.86f, 0), At(0.74f, 0.05f), At(0, 0.05f));
        var ridge = Shapes.Segment(At(0.02f, 0), At(0.76f, 0), s * 0.018f);
        var guard = Shapes.Segment(At(-0.01f, -0.15f), At(-0.01f, 0.15f), s * 0.075f);
        var grip = Shapes.Segment(At(-0.02f, 0), At(-0.18f, 0), s * 0.065f);
        var pommel = Shapes.Circle(At(-0.21f, 0).X, At(-0.21f, 0).Y, s * 0.05f);
        return (blade.Union(guard).Union(grip).Union(pommel), blade, ridge, guard, grip, pommel);
    }
}
