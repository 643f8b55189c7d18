/*
 * Draws interface pictures in code and offers them through one table, from picture key to drawing
 * function. A caller takes the table from Drawers and invokes an entry; that entry makes its own
 * Painter, paints on it and returns its Image, so no drawing state is shared between pictures.
 * Round, Icon, Bubble and Category set up the canvas and then call a drawing routine passed to
 * them, while the other pictures paint themselves from start to end. Positions are pixels with y
 * growing downwards. Later fills cover earlier ones, so the order of statements, usually shadow,
 * outline, colour and then highlight, is part of each picture.
 */
using System.Numerics;
using Palisade.ContentTool.Imaging;
using Palisade.Platform;
using Palisade.Ui;

namespace Palisade.ContentTool.Interface;

/// <summary>Draws every interface picture named in the game's <see cref="UiArt"/> index.</summary>
public static class UiPictures
{
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>The drawing of each interface picture.</summary>
    public static IReadOnlyDictionary<string, Func<RgbaImage>> Drawers()
    {
        // The values are functions, so building the table draws nothing; a picture is painted when
        // its entry is invoked, and painted anew on each invocation. Entries are set through the
        // indexer, so a key listed twice would not throw: the later drawing would silently replace
        // the earlier one.
        var d = new Dictionary<string, Func<RgbaImage>>
        {
            [UiArt.WindowPanel] = () => Panel(96, 96, 22, Kit.Rim, Kit.Cream, Kit.CreamDark, 5f),
            [UiArt.InnerPanel] = InnerPanel,
            [UiArt.HeaderBar] = () => Panel(96, 56, 16, Kit.Orange.Shade(-0.35f), Kit.Orange.Shade(0.3f), Kit.Orange, 3f, drop: 3f),
            [UiArt.ShopTile] = ShopTile,
            [UiArt.ResourcePanel] = ResourcePanel,
            [UiArt.Ribbon] = Ribbon,

            [UiArt.Button] = () => Button(Kit.Yellow),
            [UiArt.ButtonGreen] = () => Button(Kit.Green),
            [UiArt.ButtonBlue] = () => Button(Kit.Blue),
            [UiArt.ButtonRed] = () => Button(Kit.Red),

            [UiArt.CloseButton] = () => Round(72, Kit.Red, CrossSign),
            [UiArt.BackButton] = () => Round(72, Kit.Blue, ArrowSign(left: true)),
            [UiArt.MinusButton] = () => Round(48, Kit.Red, (p, s) => Kit.Sign(p, Shapes.RoundedRect(s * 0.26f, s * 0.44f, s * 0.48f, s * 0.12f, s * 0.05f), null, 2.5f)),
            [UiArt.ShopButton] = () => Round(128, Kit.Yellow, ShopSign),
            [UiArt.AttackButton] = () => Round(128, Kit.Red, SwordsSign),
            [UiArt.HomeButton] = () => Round(96, Kit.Green, HomeSign),
            [UiArt.NextButton] = () => Round(96, Kit.Yellow, ArrowSign(left: false)),
            [UiArt.InfoButton] = () => Round(96, Kit.Blue, InfoSign),
            [UiArt.UpgradeButton] = () => Round(96, Kit.Green, UpgradeSign),
            [UiArt.RemoveButton] = () => Round(96, Kit.Red, RemoveSign),
            [UiArt.TrainButton] = () => Round(96, Kit.Orange, HelmetSign),

            [UiArt.TroopFrame] = () => TroopFrame(false),
            [UiArt.TroopFrameSelected] = () => TroopFrame(true),

            [UiArt.IconGold] = () => Icon(64, p => Kit.Coin(p, 32, 32, 26)),
            [UiArt.IconElixir] = () => Icon(64, p => Kit.Drop(p, 32, 30, 25, Kit.Elixir, Kit.ElixirDark)),
            [UiArt.IconDiamond] = () => Icon(64, p => Kit.Gem(p, 32, 32, 27, Kit.Diamond, Kit.DiamondDark)),
            [UiArt.IconClock] = () => Icon(64, p => Kit.Clock(p, 32, 32, 27)),

            [UiArt.StarFilled] = () => Icon(128, p => Kit.StarIcon(p, 64, 68, 58, Color.FromHtml("#FFD21F"), Color.FromHtml("#D8860F"))),
            [UiArt.StarEmpty] = () => Icon(128, p => Kit.StarIcon(p, 64, 68, 58, Color.FromHtml("#9AA3AD"), Color.FromHtml("#5E6670"), glossy: false)),
            [UiArt.Glow] = Glow,

            [UiArt.ShotArrow] = ShotArrow,
            [UiArt.ShotBall] = ShotBall,
            [UiArt.HitSpark] = HitSpark,
            [UiArt.TroopRing] = TroopRing,

            [UiArt.BarBackground] = BarBackground,
            [UiArt.BarFill] = () => BarFill(Color.white, tintable: true),
            [UiArt.BarFillProgress] = () => BarFill(Color.FromHtml("#4FC3F0")),
            [UiArt.BarFillGold] = () => BarFill(Kit.Gold),
            [UiArt.BarFillElixir] = () => BarFill(Kit.Elixir),
            [UiArt.BarFillDiamond] = () => BarFill(Kit.Diamond),

            [UiArt.GridGreen] = () => GridTile(Color.FromHtml("#3EE65A")),
            [UiArt.GridRed] = () => GridTile(Color.FromHtml("#FF3B30")),
            [UiArt.GridCell] = GridCell,
            [UiArt.MoveArrow] = MoveArrow,

            [UiArt.CollectGold] = () => Bubble(p => Kit.Coin(p, 48, 44, 27)),
            [UiArt.CollectElixir] = () => Bubble(p => Kit.Drop(p, 48, 42, 26, Kit.Elixir, Kit.ElixirDark)),
            [UiArt.BuildersBusy] = BuildersBusy,

            [UiArt.ArmySprite] = () => Category(CategoryArmy),
            [UiArt.DecorationsSprite] = () => Category(CategoryDecorations),
            [UiArt.DefenceSprite] = () => Category(CategoryDefence),
            [UiArt.OtherSprite] = () => Category(CategoryOther),
            [UiArt.ResourcesSprite] = () => Category(CategoryResources),
            [UiArt.TreasureSprite] = () => Category(CategoryTreasure),
        };
        return d;
    }

    // ---- panels -------------------------------------------------------------------------------------

    private static RgbaImage Panel(int w, int h, float radius, Color rim, Color top, Color bottom, float rimWidth, float drop = 5f)
    {
        var p = new Painter(w, h);
        // The body's height is what remains after 2 pixels above it and drop + 4 below it. The 96
        // × 96 window panel with drop 5 gets a body 85 high, from y 2 to 87, leaving 9 below; the
        // 56 high header bar with drop 3 gets 47 and leaves 7. A larger drop therefore shrinks the
        // body instead of running off the canvas.
        Kit.Panel(p, 3, 2, w - 6, h - 2 - drop - 4, radius, rim, top, bottom, rimWidth, drop, 6f);
        return p.Image;
    }

    private static RgbaImage InnerPanel()
    {
        var p = new Painter(64, 64);
        // The rim is the 2 pixels between this shape and its shrunken copy, which spans 4 to 60.
        // The shadow below is cut from that copy by a rectangle starting at y 8 and ending at y
        // 68, past the copy's lower edge, so a strip is left along the top and none at the bottom.
        var shape = Shapes.RoundedRect(2, 2, 60, 60, 14);
        p.Fill(shape, Color.FromHtml("#D9C29A"));
        p.Fill(shape.Grow(-2), Color.FromHtml("#EBDAB6"));
        // Inner shadow along the top edge: the area reads as sunk into the card.
        p.Fill(shape.Grow(-2).Subtract(Shapes.RoundedRect(4, 8, 56, 60, 12)), Color.FromHtml("#B89C6E"), 3f, 0.6f);
        return p.Image;
    }

    private static RgbaImage ShopTile()
    {
        var p = new Painter(96, 96);
        // Calls Kit.Panel directly because the local Panel helper fixes the last argument at 6,
        // and the tile passes 5. The margins follow the same sum as there: 96 - 2 - 4 - 4 = 86.
        Kit.Panel(p, 3, 2, 90, 86, 20, Color.FromHtml("#4D7FA8"), Color.FromHtml("#FFFFFF"), Color.FromHtml("#D6ECFA"), 4f, 4f, 5f);
        return p.Image;
    }

    private static RgbaImage ResourcePanel()
    {
        // A sunken slot: reads on the village's grass and on a window's cream alike.
        var p = new Painter(64, 40);
        var shape = Shapes.RoundedRect(1, 1, 62, 38, 18);
        // Both ends of the gradient are translucent, so the backdrop shows through the slot, a
        // little more towards the bottom.
        p.Fill(shape, Paints.Vertical(Color.black.WithAlpha(0.62f), Color.black.WithAlpha(0.45f), 1, 39));
        // Taking away a copy of the shape moved 3 pixels down leaves a thin crescent along the
        // upper edge for the shadow. The next fill does the reverse with a copy moved 2 up, which
        // leaves a light crescent along the lower edge.
        p.Fill(shape.Subtract(shape.Move(0, 3)), Color.black, 2f, 0.35f);
        p.Fill(shape.Subtract(shape.Move(0, -2)), Color.white, 1.5f, 0.3f);
        return p.Image;
    }

    private static RgbaImage Ribbon()
    {
        // Drawn at twice the size it is shown (600 × 140), so it stays crisp on a large window; not sliced.
        const float k = 2f;
        // The canvas is 1200 × 280, while the numbers below stay in the 600 × 140 units of the
        // shown size.
        var p = new Painter((int)(600 * k), (int)(140 * k));
        var blue = Color.FromHtml("#2F56B0");
        var gold = Color.FromHtml("#F4C24A");
        // The band bows up in the middle; its ends sit lower, where the tails hang behind them.
        static float Sag(float x) => 10f * MathF.Pow((x - 300f) / 240f, 2f);
        // P scales points only. Plain distances, such as those for Grow and Shadow and the ends of
        // gradients, do not pass through it and need their own factor k; without it a border would
        // come out half as wide.
        Vector2 P(float x, float y) => V(x * k, y * k);

        foreach (bool left in new[] { true, false })
        {
            // Both tails are described once, with the left one's numbers; for the right one x is
            // mirrored about the middle, so 6 becomes 594. Mirroring also reverses the direction
            // in which the points run round the polygon.
            float Flip(float x) => left ? x : 600f - x;
            // Sag is 0 at the middle (x 300) and 10 at the band's ends (x 60 and 540), so this one
            // value lowers both tails by as much as the band drops where they meet it. The tail's
            // inner edge at x 104 lies 44 units inside the band's end, to be covered when the band
            // is painted later.
            float o = Sag(60f);
            var tail = Shapes.Polygon(P(Flip(6), 44 + o), P(Flip(104), 44 + o), P(Flip(104), 126 + o), P(Flip(6), 126 + o), P(Flip(34), 85 + o));
            p.Shadow(tail, 3 * k, 5 * k, 0.3f);
            p.Fill(tail, Kit.Outline);
            p.Fill(tail.Grow(-3f * k), Paints.Vertical(blue.Shade(-0.2f), blue.Shade(-0.45f), 44 * k, 126 * k));
            // The fold where the band turns back into the tail.
            var fold = Shapes.Polygon(P(Flip(64), 110 + o), P(Flip(104), 126 + o), P(Flip(104), 106 + o));
            p.Fill(fold, Kit.Outline);
            p.Fill(fold.Grow(-2f * k), blue.Shade(-0.65f));
        }

        // The outline runs along the top edge from left to right and back along the bottom edge
        // from right to left, so the polygon closes without crossing itself. The 480 units divide
        // evenly by the step of 8, which gives 61 points on each edge, both reaching x 60 and x
        // 540 exactly.
        var points = new List<Vector2>();
        for (float x = 60; x <= 540; x += 8) points.Add(P(x, 10 + Sag(x)));
        for (float x = 540; x >= 60; x -= 8) points.Add(P(x, 114 + Sag(x)));
        var band = Shapes.Polygon(points.ToArray());
        p.Shadow(band, 4 * k, 6 * k, 0.35f);
        p.Fill(band, Kit.Outline);
        p.Fill(band.Grow(-3f * k), gold);
        p.Fill(band.Grow(-8f * k), Kit.Outline.Shade(0.1f));
        p.Fill(band.Grow(-10f * k), Paints.Vertical(blue.Shade(0.25f), blue.Shade(-0.25f), 14 * k, 118 * k));
        // A soft sheen across the upper part of the band.
        var sheen = new List<Vector2>();
        for (float x = 78; x <= 522; x += 8) sheen.Add(P(x, 24 + Sag(x)));
        for (float x = 522; x >= 78; x -= 8) sheen.Add(P(x, 40 + Sag(x)));
        p.Fill(Shapes.Polygon(sheen.ToArray()), Color.white, 3f * k, 0.16f);
        return p.Image;
    }

    // ---- buttons ------------------------------------------------------------------------------------

    private static RgbaImage Button(Color colour)
    {
        var p = new Painter(96, 56);
        // The bevelled body ends at y 50, which leaves 6 pixels of the canvas free beneath it.
        Kit.BevelButton(p, 3, 2, 90, 48, 16, colour);
        return p.Image;
    }

    private static RgbaImage Round(int size, Color colour, Action<Painter, float> sign)
    {
        var p = new Painter(size, size);
        Kit.RoundButton(p, size, colour);
        // The sign goes on after the button face, or the face would cover it. It receives the
        // button's side as its scale and places itself by fractions of that, which lets one sign
        // routine serve buttons of different sizes.
        sign(p, size);
        return p.Image;
    }

    private static void CrossSign(Painter p, float s)
    {
        float a = s * 0.33f, b = s * 0.65f, w = s * 0.13f;
        // The two strokes are joined before they reach Kit.Sign, so it handles the cross as one
        // shape with a single edge, not as two strokes laid over each other. The -1 on each y
        // lifts the whole cross by one pixel whatever the button's size.
        var cross = Shapes.Segment(V(a, a - 1), V(b, b - 1), w).Union(Shapes.Segment(V(b, a - 1), V(a, b - 1), w));
        Kit.Sign(p, cross);
    }

    /// <summary>
    /// Returns a drawing routine that remembers the direction, because Round accepts only a painter
    /// and a size.
    /// </summary>
    private static Action<Painter, float> ArrowSign(bool left) => (p, s) =>
    {
        float c = s / 2f, y = c - s * 0.02f;
        // The direction mirrors the three x positions about the middle. On a 72 pixel button
        // pointing left, the tip is at 19.4, the back of the head at 37.4 and the tail at 51.8;
        // pointing right, they are at 52.6, 34.6 and 20.2.
        float tipX = left ? s * 0.27f : s * 0.73f, backX = left ? s * 0.52f : s * 0.48f, tailX = left ? s * 0.72f : s * 0.28f;
        var head = Shapes.Polygon(V(tipX, y), V(backX, y - s * 0.2f), V(backX, y + s * 0.2f));
        // The tail lies right of the head on a left arrow and left of it on a right arrow, hence
        // Min and Abs, which keep the rectangle's width positive. One extra pixel at each end
        // pushes the shaft into the head, so no seam shows between them.
        var shaft = Shapes.RoundedRect(MathF.Min(backX, tailX) - 1, y - s * 0.075f, MathF.Abs(tailX - backX) + 2, s * 0.15f, s * 0.04f);
        Kit.Sign(p, head.Union(shaft));
    };

    private static void HomeSign(Painter p, float s)
    {
        var roof = Shapes.Polygon(V(s * 0.24f, s * 0.5f), V(s * 0.5f, s * 0.25f), V(s * 0.76f, s * 0.5f));
        var body = Shapes.Polygon(V(s * 0.32f, s * 0.48f), V(s * 0.68f, s * 0.48f), V(s * 0.68f, s * 0.72f), V(s * 0.32f, s * 0.72f));
        // The door reaches down to 0.73, just past the wall's lower edge at 0.72, so subtracting
        // it opens the house at the bottom instead of leaving a thin sill. The button's face shows
        // through the opening.
        var door = Shapes.RoundedRect(s * 0.45f, s * 0.56f, s * 0.1f, s * 0.17f, s * 0.03f);
        Kit.Sign(p, roof.Union(body).Subtract(door));
    }

    private static void InfoSign(Painter p, float s)
    {
        var dot = Shapes.Circle(s * 0.5f, s * 0.3f, s * 0.075f);
        // The dot ends at 0.375 and the stem starts at 0.42, so the two stay apart by 0.045 of the
        // side, about 4 pixels on a 96 pixel button. Raising the stem or enlarging the dot soon
        // closes that gap.
        var stem = Shapes.RoundedRect(s * 0.43f, s * 0.42f, s * 0.14f, s * 0.3f, s * 0.04f);
        Kit.Sign(p, dot.Union(stem));
    }

    private static void UpgradeSign(Painter p, float s)
    {
        var head = Shapes.Polygon(V(s * 0.5f, s * 0.22f), V(s * 0.74f, s * 0.48f), V(s * 0.26f, s * 0.48f));
        // Starts at 0.46, above the head's base at 0.48, so the two overlap and join as one arrow.
        var shaft = Shapes.RoundedRect(s * 0.41f, s * 0.46f, s * 0.18f, s * 0.27f, s * 0.03f);
        Kit.Sign(p, head.Union(shaft));
    }

    private static void RemoveSign(Painter p, float s)
    {
        // A rubbish bin: lid, handle and a tapering body with slits.
        var lid = Shapes.RoundedRect(s * 0.28f, s * 0.28f, s * 0.44f, s * 0.08f, s * 0.03f);
        var handle = Shapes.RoundedRect(s * 0.42f, s * 0.22f, s * 0.16f, s * 0.08f, s * 0.03f);
        var body = Shapes.Polygon(V(s * 0.32f, s * 0.39f), V(s * 0.68f, s * 0.39f), V(s * 0.64f, s * 0.74f), V(s * 0.36f, s * 0.74f));
        var slits = Shapes.RoundedRect(s * 0.42f, s * 0.45f, s * 0.04f, s * 0.22f, s * 0.02f)
            .Union(Shapes.RoundedRect(s * 0.54f, s * 0.45f, s * 0.04f, s * 0.22f, s * 0.02f));
        // The slits are cut from the body alone before the parts are joined. The handle overlaps
        // the lid, but the lid ends at 0.36 and the body starts at 0.39, which keeps a visible gap
        // under the lid.
        Kit.Sign(p, lid.Union(handle).Union(body.Subtract(slits)));
    }

    private static void SwordsSign(Painter p, float s)
    {
        // Margin, box and margin add up to the full side (0.19 + 0.62 + 0.19 = 1), so the box is
        // centred and the mirrored sword crosses the first one on the middle line.
        float m = s * 0.19f, box = s * 0.62f;
        Kit.Sword(p, m, m, box, mirror: false, 2.5f);
        Kit.Sword(p, m, m, box, mirror: true, 2.5f);
    }

    private static void HelmetSign(Painter p, float s)
    {
        // A crested soldier's helmet: training makes soldiers, attacking (the swords) sends them.
        float c = s / 2f;
        // The crest is the upper part of a wider ellipse, cut off at 0.42. The dome removed from
        // it is first shrunk by one pixel, so the crest still reaches slightly beneath the dome's
        // edge and no gap opens between them.
        var dome = Shapes.Circle(c, s * 0.5f, s * 0.22f);
        var crest = Shapes.Ellipse(c, s * 0.36f, s * 0.26f, s * 0.2f).Intersect(Shapes.RoundedRect(0, 0, s, s * 0.42f, 0)).Subtract(dome.Grow(-1f));
        p.Fill(crest.Grow(2.5f), Kit.Outline);
        p.Fill(crest, Paints.Vertical(Kit.Red.Shade(0.35f), Kit.Red.Shade(-0.25f), s * 0.16f, s * 0.42f));
        // Cheek guards taper to points beside the chin.
        var body = dome.Union(Shapes.Polygon(V(c - s * 0.22f, s * 0.5f), V(c + s * 0.22f, s * 0.5f), V(c + s * 0.2f, s * 0.7f),
            V(c + s * 0.06f, s * 0.8f), V(c - s * 0.06f, s * 0.8f), V(c - s * 0.2f, s * 0.7f)));
        // A wide eye slot that narrows into a slit down the face. The slit runs to 0.85, beyond
        // the chin at 0.8, so the helmet is open at the bottom.
        var opening = Shapes.Polygon(V(c - s * 0.16f, s * 0.5f), V(c + s * 0.16f, s * 0.5f), V(c + s * 0.14f, s * 0.57f), V(c + s * 0.04f, s * 0.6f),
            V(c + s * 0.04f, s * 0.85f), V(c - s * 0.04f, s * 0.85f), V(c - s * 0.04f, s * 0.6f), V(c - s * 0.14f, s * 0.57f));
        var steel = Paints.Vertical(Color.white, Color.FromHtml("#BFCAD4"), s * 0.28f, s * 0.8f);
        var helmet = body.Subtract(opening);
        p.Fill(helmet.Grow(3f).Move(0, 2f), Color.black, 2f, 0.25f);
        // Growing the helmet widens it into the opening as well, which gives the slot a dark edge.
        // On a 96 pixel button the slit is 7.7 wide, and 2.5 from each side leaves about 2.7 of
        // the button's face visible; a thicker outline would soon close it.
        p.Fill(helmet.Grow(2.5f), Kit.Outline);
        p.Fill(helmet, steel);
        p.Fill(Shapes.Ellipse(c - s * 0.1f, s * 0.38f, s * 0.05f, s * 0.025f).Rotate(-0.5f, c - s * 0.1f, s * 0.38f), Color.white, 1.5f, 0.9f);
    }

    private static void ShopSign(Painter p, float s)
    {
        // A market stall: striped awning over a counter with a coin.
        float x0 = s * 0.24f, x1 = s * 0.76f, top = s * 0.26f, awningBottom = s * 0.46f;
        var awning = Shapes.Polygon(V(x0 + s * 0.04f, top), V(x1 - s * 0.04f, top), V(x1 + s * 0.02f, awningBottom), V(x0 - s * 0.02f, awningBottom));
        var counter = Shapes.RoundedRect(x0 + s * 0.02f, awningBottom, x1 - x0 - s * 0.04f, s * 0.28f, s * 0.03f);
        p.Fill(awning.Union(counter).Grow(3f).Move(0, 2f), Color.black, 2f, 0.25f);
        // Shadow and outline use awning and counter joined, so no dark line is drawn where the two
        // meet.
        p.Fill(awning.Union(counter).Grow(2.5f), Kit.Outline);
        p.Fill(counter, Paints.Vertical(Color.FromHtml("#C98A4B"), Color.FromHtml("#9A6030"), awningBottom, awningBottom + s * 0.28f));
        p.Fill(awning, Color.white);
        // The awning's lower edge, 0.56 of the side, is split into five equal stripes of 0.112. It
        // is already white, so only stripes 0, 2 and 4 are painted red, which puts red at both
        // ends: 0.22 to 0.332, 0.444 to 0.556 and 0.668 to 0.78.
        for (int i = 0; i < 5; i += 2)
        {
            float a = x0 - s * 0.02f + (x1 - x0 + s * 0.04f) * i / 5f, b = a + (x1 - x0 + s * 0.04f) / 5f;
            // Each stripe is slightly narrower at the top. Intersecting with the awning trims the
            // outer stripes to its slanted sides, since the first one would otherwise begin at
            // 0.23 on the top edge, where the cloth begins at 0.28.
            p.Fill(awning.Intersect(Shapes.Polygon(V(a + s * 0.01f, top), V(b - s * 0.01f, top), V(b, awningBottom), V(a, awningBottom))), Kit.Red);
        }
        Kit.Coin(p, s * 0.5f, awningBottom + s * 0.14f, s * 0.1f);
    }

    private static RgbaImage TroopFrame(bool selected)
    {
        var p = new Painter(112, 128);
        var rim = selected ? Color.FromHtml("#F6B81C") : Color.FromHtml("#5B6B7C");
        // The highlight lies beneath the panel and shows only where it sticks out round it. Canvas
        // and panel rectangle are the same in both states, so exchanging one picture for the other
        // does not move the frame.
        if (selected) p.Fill(Shapes.RoundedRect(2, 2, 108, 120, 22), Color.FromHtml("#FFE066"), 6f, 0.9f);
        Kit.Panel(p, 6, 5, 100, 112, 18, rim, Color.FromHtml("#FFFFFF"), Color.FromHtml(selected ? "#FFF1C2" : "#D5DEE8"), selected ? 5f : 4f, 4f, 5f);
        return p.Image;
    }

    // ---- icons, stars, bars -------------------------------------------------------------------------

    private static RgbaImage Icon(int size, Action<Painter> draw)
    {
        var p = new Painter(size, size);
        // The routines passed in use fixed pixel positions that suit the given size, such as a
        // centre of 32 on a canvas of 64. Changing only the size would leave the drawing off
        // centre, not scale it.
        draw(p);
        return p.Image;
    }

    private static RgbaImage Glow()
    {
        var p = new Painter(256, 256);
        const int rays = 12;
        var warm = Color.FromHtml("#FFE35C");
        var core = Color.FromHtml("#FFF8D0");
        for (int i = 0; i < rays; i++)
        {
            // Rays stand 30 degrees apart, and half is 7.5 degrees, so each ray is 15 degrees wide
            // with an equal gap after it.
            float a = i * MathF.PI * 2 / rays, half = MathF.PI / rays * 0.5f;
            var ray = Shapes.Polygon(V(128, 128), V(128 + 140 * MathF.Cos(a - half), 128 + 140 * MathF.Sin(a - half)), V(128 + 140 * MathF.Cos(a + half), 128 + 140 * MathF.Sin(a + half)));
            // The triangles reach out to 140, beyond the canvas, and the circle of 124 cuts them
            // to round ends inside it. The colour fades to nothing at 126, so hardly any of it is
            // left at that cut.
            p.Fill(ray.Intersect(Shapes.Circle(128, 128, 124)), Paints.Radial(warm.WithAlpha(0.95f), warm.WithAlpha(0f), 128, 128, 126), 3f);
        }
        // Painted last to cover the centre, where the points of all the rays meet. It fades out
        // exactly at its own radius, so it shows no rim.
        p.Fill(Shapes.Circle(128, 128, 78), Paints.Radial(core.WithAlpha(1f), warm.WithAlpha(0f), 128, 128, 78), 10f);
        return p.Image;
    }

    // ---- shots and troop marks: drawn in the village, seen from the camera ------------------------------

    private static RgbaImage ShotArrow()
    {
        // Points to the right (+x); the game turns it along its flight. Dark edges keep it visible on grass.
        var p = new Painter(96, 24);
        var shaft = Shapes.Segment(V(14, 12), V(78, 12), 3.5f);
        var head = Shapes.Polygon(V(94, 12), V(74, 4), V(78, 12), V(74, 20));
        var fletch = Shapes.Polygon(V(4, 4), V(22, 9), V(22, 15), V(4, 20), V(10, 12));
        // All outlines go down before any colour; otherwise the outline of the head or the
        // feathers would cut across the finished shaft. The tip at x 94 grows to 95.8, which only
        // just fits the 96 pixel canvas.
        foreach (var part in new[] { shaft, head, fletch }) p.Fill(part.Grow(1.8f), Kit.Outline);
        p.Fill(shaft, Color.FromHtml("#C89A5B"));
        p.Fill(head, Paints.Vertical(Color.FromHtml("#F2F4F7"), Color.FromHtml("#8B939E"), 4, 20));
        p.Fill(fletch, Paints.Vertical(Color.FromHtml("#FFFFFF"), Color.FromHtml("#E4483A"), 4, 20));
        return p.Image;
    }

    private static RgbaImage ShotBall()
    {
        var p = new Painter(40, 40);
        var ball = Shapes.Circle(20, 20, 15);
        p.Fill(ball.Grow(2.5f), Kit.Outline);
        // The gradient is centred up and left of the ball's middle, close to the highlight painted
        // next, so both suggest the same light.
        p.Fill(ball, Paints.Radial(Color.FromHtml("#7C8591"), Color.FromHtml("#1E2228"), 15, 14, 18));
        p.Fill(Shapes.Circle(14, 13, 4.5f), Color.white, 3f, 0.7f);
        return p.Image;
    }

    private static RgbaImage HitSpark()
    {
        // A white-hot centre with yellow and orange points: a hit, read at a glance on stone and grass.
        var p = new Painter(96, 96);
        p.Fill(Shapes.Star(48, 48, 46, 14, 8, 0.2f), Color.FromHtml("#FF8A1F"), 2f, 0.9f);
        // The layers get smaller from orange to yellow to the white centre, so each leaves the
        // points of the one below showing. The largest reaches 46 of the 48 pixels from centre to
        // edge.
        p.Fill(Shapes.Star(48, 48, 34, 11, 8, 0.6f), Color.FromHtml("#FFD84A"), 1.5f);
        p.Fill(Shapes.Circle(48, 48, 12), Paints.Radial(Color.white, Color.FromHtml("#FFF3B0"), 48, 48, 12), 2f);
        return p.Image;
    }

    private static RgbaImage TroopRing()
    {
        // White, tinted by side; laid flat on the ground under a troop.
        var p = new Painter(128, 128);
        var ring = Shapes.Circle(64, 64, 54).Outline(12f);
        p.Fill(Shapes.Circle(64, 64, 54), Color.white, 2f, 0.22f);
        // The dark ring is 2 pixels larger on each side than the white one painted over it, so a
        // soft dark edge remains inside and outside the ring.
        p.Fill(ring.Grow(2f), Color.black, 2f, 0.35f);
        p.Fill(ring, Color.white, 1.5f);
        return p.Image;
    }

    private static RgbaImage BarBackground()
    {
        var p = new Painter(64, 24);
        var shape = Shapes.RoundedRect(1, 1, 62, 22, 10);
        p.Fill(shape, Kit.Outline);
        // What lies inside the dark edge spans 3 to 61 across and 3 to 21 down. That is exactly
        // the shape BarFill paints on a canvas of the same size, so the two must change together
        // to keep the fill within its frame.
        p.Fill(shape.Grow(-2f), Paints.Vertical(Color.FromHtml("#2A2A2E"), Color.FromHtml("#4A4A52"), 3, 21));
        return p.Image;
    }

    private static RgbaImage BarFill(Color colour, bool tintable = false)
    {
        var p = new Painter(64, 24);
        var shape = Shapes.RoundedRect(3, 3, 58, 18, 8);
        // A white fill stays light so that its tint shows true; coloured ones get a full bevel.
        var top = tintable ? Color.white : colour.Shade(0.35f);
        // A tintable fill ignores the colour argument and takes fixed near-white shades for the
        // gradient.
        var bottom = tintable ? Color.FromHtml("#D8D8D8") : colour.Shade(-0.15f);
        p.Fill(shape, Paints.Vertical(top, bottom, 3, 21));
        p.Fill(Shapes.RoundedRect(6, 5, 52, 5, 2.5f), Color.white, 1f, tintable ? 0.9f : 0.5f);
        return p.Image;
    }

    // A cell is drawn only some 20 to 40 screen pixels wide, so lines are bold enough to survive the shrinking.
    private static RgbaImage GridTile(Color colour)
    {
        var p = new Painter(64, 64);
        p.Fill(Shapes.RoundedRect(2, 2, 60, 60, 6), colour.WithAlpha(0.5f));
        // The edge is nearly opaque and the middle half transparent, so the ground stays visible
        // through the tile. Shown 20 pixels wide, this 6 pixel line shrinks to about 1.9.
        p.Fill(Shapes.RoundedRect(4, 4, 56, 56, 6).Outline(6f), colour.Shade(0.3f).WithAlpha(0.95f));
        return p.Image;
    }

    private static RgbaImage GridCell()
    {
        var p = new Painter(64, 64);
        // Thinner and fainter than the lines of the coloured tiles: 3.5 pixels become about 1.1
        // when the cell is 20 wide.
        p.Fill(Shapes.RoundedRect(2, 2, 60, 60, 3).Outline(3.5f), Color.white, 1f, 0.6f);
        return p.Image;
    }

    /// <summary>A move arrow lying on the ground beside a selected item, pointing to the picture's top.</summary>
    private static RgbaImage MoveArrow()
    {
        var p = new Painter(64, 64);
        var arrow = Shapes.Polygon(V(32, 4), V(60, 32), V(44, 32), V(44, 60), V(20, 60), V(20, 32), V(4, 32));
        p.Shadow(arrow, 2, 4, 0.35f);
        p.Fill(arrow, Kit.Outline);
        // The outline here comes from shrinking the coloured part, not from growing the dark one,
        // so the arrow keeps its full extent of 4 to 60 and the free border is left for the
        // shadow.
        p.Fill(arrow.Grow(-3f), Paints.Vertical(Color.FromHtml("#FFFFFF"), Color.FromHtml("#FFE27A"), 6, 58));
        return p.Image;
    }

    /// <summary>A speech bubble with its pointer down, holding an icon.</summary>
    private static RgbaImage Bubble(Action<Painter> icon)
    {
        var p = new Painter(96, 112);
        // The pointer's upper corners lie at y 78, 14 pixels either side of the middle, where the
        // circle is still 24 wide on each side. They are therefore hidden inside it, and bubble
        // and pointer share one unbroken outline.
        var body = Shapes.Circle(48, 46, 40).Union(Shapes.Polygon(V(34, 78), V(62, 78), V(48, 104)));
        p.Shadow(body, 3, 5, 0.3f);
        p.Fill(body, Kit.Outline);
        p.Fill(body.Grow(-3f), Paints.Vertical(Color.white, Color.FromHtml("#E4EEF5"), 6, 100));
        // Comes last so the bubble's fill does not cover it. The icon must use the bubble's own
        // pixel positions and stay near (48, 46), the middle of the round part.
        icon(p);
        return p.Image;
    }

    private static RgbaImage BuildersBusy()
    {
        var p = new Painter(128, 128);
        // A builder's hard hat with a hammer, and a red "busy" badge.
        var dome = Shapes.Ellipse(58, 84, 42, 44).Intersect(Shapes.RoundedRect(0, 0, 128, 84, 0));
        // The dome is the upper half of an ellipse, cut flat at y 84. The brim starts at 78 and is
        // painted after the dome and its ridge, so it hides their straight lower edges.
        var brim = Shapes.RoundedRect(8, 78, 100, 16, 8);
        var hat = dome.Union(brim);
        p.Shadow(hat, 3, 5, 0.3f);
        p.Fill(hat.Grow(3f), Kit.Outline);
        p.Fill(dome, Paints.Vertical(Color.FromHtml("#FFE566"), Color.FromHtml("#F2A81D"), 40, 84));
        // The ridge begins at y 38, 2 pixels above the dome's top, and is clipped to the dome so
        // that its upper end follows the curve.
        p.Fill(Shapes.RoundedRect(50, 38, 16, 46, 7).Intersect(dome), Color.FromHtml("#E0941A"));
        p.Fill(brim, Paints.Vertical(Color.FromHtml("#FFD23F"), Color.FromHtml("#D98A12"), 78, 94));
        p.Fill(Shapes.RoundedRect(12, 80, 92, 4, 2), Color.white, 1f, 0.45f);
        p.Fill(Shapes.Ellipse(36, 58, 10, 6).Rotate(-0.6f, 36, 58), Color.white, 2f, 0.6f);
        Kit.Hammer(p, 52, 50, 74);
        var badge = Shapes.Circle(100, 30, 22);
        p.Shadow(badge, 2, 4, 0.3f);
        p.Fill(badge, Kit.Outline);
        p.Fill(badge.Grow(-3), Paints.Vertical(Kit.Red.Shade(0.25f), Kit.Red.Shade(-0.1f), 8, 52));
        Kit.Sign(p, Shapes.RoundedRect(96, 16, 8, 18, 3).Union(Shapes.Circle(100, 41, 4.5f)), null, 2f);
        return p.Image;
    }

    // ---- shop tiles ---------------------------------------------------------------------------------

    private static RgbaImage Category(Action<Painter> draw)
    {
        var p = new Painter(160, 160);
        // Routines passed to Category place everything in fixed pixels on this 160 × 160 canvas.
        draw(p);
        return p.Image;
    }

    private static void CategoryArmy(Painter p)
    {
        // A round shield with crossed swords behind it.
        Kit.Sword(p, 12, 8, 136, mirror: false, 3.5f);
        Kit.Sword(p, 12, 8, 136, mirror: true, 3.5f);
        // Growing the polygon by 6 widens it to y 46 to 128, the range its gradient uses. The
        // shield is painted after the swords, so it covers the point where they cross.
        var shield = Shapes.Polygon(V(50, 52), V(110, 52), V(110, 92), V(80, 122), V(50, 92)).Grow(6);
        p.Shadow(shield, 3, 6, 0.35f);
        p.Fill(shield.Grow(3.5f), Kit.Outline);
        p.Fill(shield, Paints.Vertical(Kit.Red.Shade(0.25f), Kit.Red.Shade(-0.2f), 46, 128));
        p.Fill(shield.Grow(-9f).Outline(4f), Kit.Gold);
        Kit.StarIcon(p, 80, 84, 17, Kit.Gold, Kit.GoldDark, glossy: false);
    }

    private static void CategoryDecorations(Painter p)
    {
        // A round tree with a small flower bed.
        var trunk = Shapes.RoundedRect(70, 84, 20, 50, 5);
        p.Fill(trunk.Grow(3), Kit.Outline);
        p.Fill(trunk, Color.FromHtml("#9A6234"));
        // Three overlapping circles joined into one crown, so the outline follows only the outer
        // edge. The crown comes after the trunk and the bed after both, which hides the trunk's
        // two ends.
        var crown = Shapes.Circle(80, 62, 40).Union(Shapes.Circle(52, 78, 26)).Union(Shapes.Circle(108, 78, 26));
        p.Shadow(crown, 3, 6, 0.3f);
        p.Fill(crown.Grow(3.5f), Kit.Outline);
        p.Fill(crown, Paints.Radial(Color.FromHtml("#8EE25B"), Color.FromHtml("#2F8F2E"), 66, 48, 70));
        p.Fill(Shapes.Circle(64, 44, 12), Color.white, 6f, 0.35f);
        var bed = Shapes.Ellipse(80, 138, 52, 10);
        p.Fill(bed.Grow(3), Kit.Outline);
        p.Fill(bed, Color.FromHtml("#5BAA3A"));
        // The flowers leave out the middle, where the trunk stands between x 70 and 90. Each is a
        // dark disc under a smaller coloured one, which leaves a 2 pixel edge.
        foreach (var (x, c) in new[] { (46f, "#FF6FA8"), (64f, "#FFE04D"), (98f, "#FF6FA8"), (116f, "#7FC8FF") })
        {
            p.Fill(Shapes.Circle(x, 134, 6.5f), Kit.Outline);
            p.Fill(Shapes.Circle(x, 134, 4.5f), Color.FromHtml(c));
        }
    }

    private static void CategoryDefence(Painter p)
    {
        // A cannon on its wooden carriage.
        var barrel = Shapes.RoundedRect(30, 54, 96, 34, 16).Rotate(-0.42f, 78, 72);
        // Muzzle, barrel and the highlight below turn by the same angle about the same point,
        // which keeps them in line. Changing the angle or pivot of one alone would pull the cannon
        // apart.
        var muzzle = Shapes.RoundedRect(112, 38, 18, 44, 7).Rotate(-0.42f, 78, 72);
        var carriage = Shapes.Polygon(V(34, 104), V(110, 104), V(100, 84), V(50, 84));
        var wheel = Shapes.Circle(64, 112, 22);
        p.Shadow(barrel.Union(carriage).Union(wheel), 3, 6, 0.3f);
        p.Fill(carriage.Grow(3), Kit.Outline);
        p.Fill(carriage, Color.FromHtml("#A86A36"));
        p.Fill(barrel.Union(muzzle).Grow(3.5f), Kit.Outline);
        p.Fill(barrel.Union(muzzle), Paints.Vertical(Color.FromHtml("#7C8894"), Color.FromHtml("#343B43"), 30, 100));
        p.Fill(Shapes.RoundedRect(40, 58, 70, 8, 4).Rotate(-0.42f, 78, 72), Color.white, 2f, 0.4f);
        p.Fill(wheel.Grow(3), Kit.Outline);
        p.Fill(wheel, Color.FromHtml("#8A5428"));
        p.Fill(wheel.Grow(-7).Outline(4), Color.FromHtml("#5E3617"));
        p.Fill(Shapes.Circle(64, 112, 5), Color.FromHtml("#C9C9C9"));
        // The upper ball comes last so that it overlaps the two below it. The centres at the
        // bottom are 16 apart and the dark discs have a radius of 9, so neighbours touch and read
        // as a pile.
        foreach (var (x, y) in new[] { (112f, 126f), (128f, 126f), (120f, 112f) })
        {
            p.Fill(Shapes.Circle(x, y, 9), Kit.Outline);
            p.Fill(Shapes.Circle(x, y, 7), Paints.Radial(Color.FromHtml("#8C96A0"), Color.FromHtml("#2E343A"), x - 2, y - 3, 9));
        }
    }

    private static void CategoryOther(Painter p)
    {
        // A cottage with a hammer in front.
        var roof = Shapes.Polygon(V(24, 72), V(80, 26), V(136, 72));
        // The wall starts at y 66, above the roof's lower edge at 72, and the roof is painted
        // after it, so the join stays hidden.
        var body = Shapes.RoundedRect(38, 66, 84, 64, 4);
        p.Shadow(roof.Union(body), 3, 6, 0.3f);
        p.Fill(body.Grow(3), Kit.Outline);
        p.Fill(body, Paints.Vertical(Color.FromHtml("#FFF1D6"), Color.FromHtml("#E8CFA2"), 66, 130));
        p.Fill(roof.Grow(3), Kit.Outline);
        p.Fill(roof, Paints.Vertical(Color.FromHtml("#F0684F"), Color.FromHtml("#B93A2A"), 26, 72));
        var door = Shapes.RoundedRect(70, 92, 22, 38, 9);
        p.Fill(door.Grow(2.5f), Kit.Outline);
        p.Fill(door, Color.FromHtml("#9A6234"));
        var window = Shapes.RoundedRect(46, 80, 18, 18, 3);
        p.Fill(window.Grow(2.5f), Kit.Outline);
        p.Fill(window, Color.FromHtml("#8FD3FF"));
        Kit.Hammer(p, 84, 72, 72);
    }

    private static void CategoryResources(Painter p)
    {
        // A pile of coins beside a large elixir drop.
        Kit.Drop(p, 104, 66, 38, Kit.Elixir, Kit.ElixirDark);
        Kit.Coin(p, 50, 114, 26);
        Kit.Coin(p, 82, 122, 22);
        Kit.Coin(p, 56, 82, 24);
    }

    private static void CategoryTreasure(Painter p)
    {
        // An open chest with gems.
        var chest = Shapes.RoundedRect(26, 76, 108, 60, 8);
        // The clip at y 66 removes most of the lower rounding, leaving a lid with a nearly
        // straight lower edge, 10 pixels above the chest.
        var lid = Shapes.RoundedRect(26, 40, 108, 32, 14).Intersect(Shapes.RoundedRect(0, 0, 160, 66, 0));
        p.Shadow(chest, 3, 6, 0.3f);
        p.Fill(lid.Grow(3), Kit.Outline);
        p.Fill(lid, Paints.Vertical(Color.FromHtml("#B5733C"), Color.FromHtml("#7A4520"), 40, 66));
        Kit.Gem(p, 60, 66, 20, Kit.Diamond, Kit.DiamondDark);
        Kit.Gem(p, 98, 64, 18, Color.FromHtml("#4FB6FF"), Color.FromHtml("#1B5D9E"));
        Kit.Coin(p, 80, 70, 14);
        // The chest's front is painted after the gems and the coin, which reach below its top edge
        // at y 76, so they appear to sit inside. Moving this fill up would lay them in front of
        // the chest.
        p.Fill(chest.Grow(3), Kit.Outline);
        p.Fill(chest, Paints.Vertical(Color.FromHtml("#C98447"), Color.FromHtml("#84491F"), 76, 136));
        p.Fill(Shapes.RoundedRect(26, 88, 108, 10, 0), Kit.Gold);
        p.Fill(Shapes.RoundedRect(26, 88, 108, 10, 0).Outline(2), Kit.Outline);
        var lockPlate = Shapes.RoundedRect(70, 84, 20, 26, 5);
        p.Fill(lockPlate.Grow(2.5f), Kit.Outline);
        p.Fill(lockPlate, Kit.Gold);
        p.Fill(Shapes.Circle(80, 95, 3.5f), Kit.Outline);
    }
}
