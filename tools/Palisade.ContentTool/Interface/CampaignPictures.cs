using System.Numerics;
using Palisade.Campaign.Ui;
using Palisade.ContentTool.Imaging;
using Palisade.Platform;

namespace Palisade.ContentTool.Interface;

/// <summary>
/// Draws the kingdom campaign's interface pictures named in the game's <see cref="CampaignArt"/> index.
/// Panels, buttons and particles are white so that the game tints them.
/// </summary>
public static class CampaignPictures
{
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>A rounded rectangle by its corners.</summary>
    private static Shape Box(float x0, float y0, float x1, float y1, float radius) => Shapes.RoundedRect(x0, y0, x1 - x0, y1 - y0, radius);

    private static Paint TopToBottom(Painter p, Color top, Color bottom) => Paints.Vertical(top, bottom, 0f, p.Height);

    public static IReadOnlyDictionary<string, Func<RgbaImage>> Drawers() => new Dictionary<string, Func<RgbaImage>>
    {
        [CampaignArt.PanelPicture] = Panel,
        [CampaignArt.ButtonPicture] = Button,
        [CampaignArt.CoinPicture] = Coin,
        [CampaignArt.AdvisorPicture] = Advisor,
        [CampaignArt.PuffPicture] = () => Radial(64, r => MathF.Pow(Math.Clamp(1f - r, 0f, 1f), 1.6f)),
        // The fireball fills the middle of its square and fades well inside the edge.
        [CampaignArt.FireballPicture] = () => Radial(64, r => Math.Clamp((0.45f - r) / 0.3f, 0f, 1f)),
    };

    /// <summary>Writes content/ui/campaign/NAME.png for every picture of the index; fails on a name without a drawing.</summary>
    public static void Generate(string contentRoot)
    {
        var drawers = Drawers();
        var missing = CampaignArt.All.Where(n => !drawers.ContainsKey(n)).ToList();
        if (missing.Count > 0) throw new InvalidOperationException("no drawing for: " + string.Join(", ", missing));
        foreach (var name in CampaignArt.All)
            Png.Write(Path.Combine(contentRoot, CampaignArt.PathOf(name)), drawers[name]());
    }

    private static RgbaImage Panel()
    {
        var p = new Painter(64, 64);
        p.Fill(Box(0, 0, 64, 64, 18), new Color(0.30f, 0.20f, 0.12f));
        p.Fill(Box(4, 4, 60, 60, 14), TopToBottom(p, Color.white, new Color(0.86f, 0.86f, 0.86f)));
        return p.Image;
    }

    private static RgbaImage Button()
    {
        var p = new Painter(64, 64);
        p.Fill(Box(0, 0, 64, 64, 18), new Color(0.18f, 0.14f, 0.12f));
        p.Fill(Box(3, 3, 61, 61, 15), new Color(0.62f, 0.62f, 0.62f));
        p.Fill(Box(3, 3, 61, 54, 15), TopToBottom(p, Color.white, new Color(0.82f, 0.82f, 0.82f)));
        p.Fill(Box(9, 6, 55, 14, 4), Color.white.WithAlpha(0.35f));
        return p.Image;
    }

    private static RgbaImage Coin()
    {
        var p = new Painter(64, 64);
        p.Fill(Shapes.Circle(32, 32, 30), new Color(0.62f, 0.42f, 0.08f));
        p.Fill(Shapes.Circle(32, 32, 27), new Color(0.98f, 0.78f, 0.18f));
        p.Fill(Shapes.Circle(32, 32, 20), new Color(0.93f, 0.66f, 0.12f));
        p.Fill(Shapes.Polygon(V(32, 18), V(40, 32), V(32, 46), V(24, 32)), new Color(1f, 0.9f, 0.45f));
        p.Fill(Shapes.Ellipse(22, 20, 6, 3), Color.white.WithAlpha(0.6f));
        return p.Image;
    }

    /// <summary>A white square whose opacity falls with the distance from its middle (0 there, 1 at the edge's middle).</summary>
    private static RgbaImage Radial(int size, Func<float, float> alphaAtRadius)
    {
        var p = new Painter(size, size);
        float c = size / 2f;
        p.Fill((_, _) => -1f, (x, y) =>
        {
            float r = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
            return Color.white.WithAlpha(alphaAtRadius(r));
        });
        return p.Image;
    }

    /// <summary>The royal advisor: an old man with a white beard, a tall blue hat and a purple robe, in a round frame.</summary>
    private static RgbaImage Advisor()
    {
        var p = new Painter(176, 200);
        var skin = new Color(0.96f, 0.78f, 0.64f);
        var beard = new Color(0.95f, 0.95f, 0.97f);
        var robe = new Color(0.45f, 0.22f, 0.55f);
        var hat = new Color(0.20f, 0.36f, 0.72f);
        var gold = new Color(0.98f, 0.78f, 0.2f);
        var eye = new Color(0.16f, 0.12f, 0.1f);
        // Frame.
        p.Fill(Shapes.Circle(88, 112, 86), new Color(0.36f, 0.24f, 0.13f));
        p.Fill(Shapes.Circle(88, 112, 80), TopToBottom(p, new Color(0.62f, 0.82f, 0.95f), new Color(0.95f, 0.92f, 0.78f)));
        // Robe, inside the frame, and its collar.
        p.Fill(Shapes.Ellipse(88, 200, 70, 60).Intersect(Shapes.Circle(88, 112, 80)), robe);
        p.Fill(Shapes.Polygon(V(62, 148), V(114, 148), V(88, 196)), gold);
        p.Fill(Shapes.Polygon(V(68, 148), V(108, 148), V(88, 186)), new Color(0.55f, 0.3f, 0.65f));
        // Face, ears and nose.
        p.Fill(Shapes.Ellipse(58, 108, 8, 12), skin);
        p.Fill(Shapes.Ellipse(118, 108, 8, 12), skin);
        p.Fill(Shapes.Ellipse(88, 108, 30, 36), skin);
        // Beard and moustache.
        p.Fill(Shapes.Ellipse(88, 138, 30, 34).Union(Shapes.Polygon(V(62, 126), V(114, 126), V(88, 182))), beard);
        p.Fill(Shapes.Ellipse(78, 124, 13, 6), beard);
        p.Fill(Shapes.Ellipse(98, 124, 13, 6), beard);
        p.Fill(Shapes.Ellipse(88, 116, 6, 8), new Color(0.9f, 0.62f, 0.5f));
        // Eyes and brows.
        p.Fill(Shapes.Ellipse(76, 102, 4, 5), eye);
        p.Fill(Shapes.Ellipse(100, 102, 4, 5), eye);
        p.Fill(Shapes.Circle(77, 100, 1.5f), Color.white);
        p.Fill(Shapes.Circle(101, 100, 1.5f), Color.white);
        p.Fill(Box(66, 90, 86, 95, 2.5f), beard);
        p.Fill(Box(90, 90, 110, 95, 2.5f), beard);
        // Hat with a gold band and a star.
        p.Fill(Shapes.Polygon(V(54, 82), V(122, 82), V(96, 8), V(86, 4)), hat);
        p.Fill(Box(50, 74, 126, 88, 6), gold);
        p.Fill(Shapes.Polygon(V(88, 36), V(93, 47), V(88, 58), V(83, 47)), gold);
        p.Fill(Shapes.Polygon(V(77, 47), V(88, 43), V(99, 47), V(88, 51)), gold);
        return p.Image;
    }
}
