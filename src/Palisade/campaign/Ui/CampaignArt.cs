using System.Numerics;
using Palisade.Platform;
using static Palisade.Campaign.Ui.PixelPainter;

namespace Palisade.Campaign.Ui;

/// <summary>The campaign's interface pictures, painted in code once per run: panels, buttons, the coin, the advisor, particles.</summary>
public static class CampaignArt
{
    /// <summary>Border of <see cref="Panel"/> and <see cref="ButtonFace"/> that keeps its size when stretched, in their pixels.</summary>
    public const float SliceBorder = 20f;

    private static readonly Lazy<Texture> _panel = new(() =>
    {
        var p = new PixelPainter(64, 64);
        p.Fill(RoundRect(0, 0, 64, 64, 18), new Color(0.30f, 0.20f, 0.12f));
        p.FillVertical(RoundRect(4, 4, 60, 60, 14), new Color(1f, 1f, 1f), new Color(0.86f, 0.86f, 0.86f));
        return p.ToTexture("campaign-panel");
    });

    private static readonly Lazy<Texture> _button = new(() =>
    {
        var p = new PixelPainter(64, 64);
        p.Fill(RoundRect(0, 0, 64, 64, 18), new Color(0.18f, 0.14f, 0.12f));
        p.Fill(RoundRect(3, 3, 61, 61, 15), new Color(0.62f, 0.62f, 0.62f));
        p.FillVertical(RoundRect(3, 3, 61, 54, 15), new Color(1f, 1f, 1f), new Color(0.82f, 0.82f, 0.82f));
        p.Fill(RoundRect(9, 6, 55, 14, 4), new Color(1f, 1f, 1f, 0.35f));
        return p.ToTexture("campaign-button");
    });

    private static readonly Lazy<Texture> _coin = new(() =>
    {
        var p = new PixelPainter(64, 64);
        p.Fill(Circle(32, 32, 30), new Color(0.62f, 0.42f, 0.08f));
        p.Fill(Circle(32, 32, 27), new Color(0.98f, 0.78f, 0.18f));
        p.Fill(Circle(32, 32, 20), new Color(0.93f, 0.66f, 0.12f));
        p.Fill(Polygon(new Vector2(32, 18), new Vector2(40, 32), new Vector2(32, 46), new Vector2(24, 32)), new Color(1f, 0.9f, 0.45f));
        p.Fill(Ellipse(22, 20, 6, 3), new Color(1f, 1f, 1f, 0.6f));
        return p.ToTexture("campaign-coin");
    });

    private static readonly Lazy<Texture> _advisor = new(PaintAdvisor);

    private static readonly Lazy<Texture> _puff = new(() => Radial("campaign-puff", 64, r => MathF.Pow(Math.Clamp(1f - r, 0f, 1f), 1.6f)));

    // The fireball fills the middle of its square and fades well inside the edge.
    private static readonly Lazy<Texture> _fireball = new(() => Radial("campaign-fireball", 64, r => Math.Clamp((0.45f - r) / 0.3f, 0f, 1f)));

    private static readonly Lazy<Texture> _white = new(() =>
    {
        var bytes = new byte[4 * 4 * 4];
        Array.Fill(bytes, (byte)255);
        return new Texture("campaign-white", 4, 4, bytes);
    });

    public static Texture Panel => _panel.Value;
    public static Texture ButtonFace => _button.Value;
    public static Texture Coin => _coin.Value;
    public static Texture Advisor => _advisor.Value;
    public static Texture Puff => _puff.Value;
    public static Texture Fireball => _fireball.Value;
    public static Texture White => _white.Value;

    private static Texture Radial(string name, int size, Func<float, float> alphaAtRadius)
    {
        var p = new PixelPainter(size, size);
        float c = size / 2f;
        p.Fill((x, y) => -1f, (x, y) =>
        {
            float r = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
            return new Color(1f, 1f, 1f, alphaAtRadius(r));
        });
        return p.ToTexture(name);
    }

    /// <summary>The royal advisor: an old man with a white beard, a tall blue hat and a purple robe, in a round frame.</summary>
    private static Texture PaintAdvisor()
    {
        var p = new PixelPainter(176, 200);
        var skin = new Color(0.96f, 0.78f, 0.64f);
        var beard = new Color(0.95f, 0.95f, 0.97f);
        var robe = new Color(0.45f, 0.22f, 0.55f);
        var hat = new Color(0.20f, 0.36f, 0.72f);
        var gold = new Color(0.98f, 0.78f, 0.2f);
        // Frame.
        p.Fill(Circle(88, 112, 86), new Color(0.36f, 0.24f, 0.13f));
        p.FillVertical(Circle(88, 112, 80), new Color(0.62f, 0.82f, 0.95f), new Color(0.95f, 0.92f, 0.78f));
        // Robe and its collar.
        p.Fill((x, y) => MathF.Max(Ellipse(88, 200, 70, 60)(x, y), Circle(88, 112, 80)(x, y)), robe);
        p.Fill(Polygon(new Vector2(62, 148), new Vector2(114, 148), new Vector2(88, 196)), gold);
        p.Fill(Polygon(new Vector2(68, 148), new Vector2(108, 148), new Vector2(88, 186)), new Color(0.55f, 0.3f, 0.65f));
        // Face, ears and nose.
        p.Fill(Ellipse(58, 108, 8, 12), skin);
        p.Fill(Ellipse(118, 108, 8, 12), skin);
        p.Fill(Ellipse(88, 108, 30, 36), skin);
        // Beard and moustache.
        p.Fill(Union(Ellipse(88, 138, 30, 34), Polygon(new Vector2(62, 126), new Vector2(114, 126), new Vector2(88, 182))), beard);
        p.Fill(Ellipse(78, 124, 13, 6), beard);
        p.Fill(Ellipse(98, 124, 13, 6), beard);
        p.Fill(Ellipse(88, 116, 6, 8), new Color(0.9f, 0.62f, 0.5f));
        // Eyes and brows.
        p.Fill(Ellipse(76, 102, 4, 5), new Color(0.16f, 0.12f, 0.1f));
        p.Fill(Ellipse(100, 102, 4, 5), new Color(0.16f, 0.12f, 0.1f));
        p.Fill(Circle(77, 100, 1.5f), new Color(1f, 1f, 1f));
        p.Fill(Circle(101, 100, 1.5f), new Color(1f, 1f, 1f));
        p.Fill(RoundRect(66, 90, 86, 95, 2.5f), beard);
        p.Fill(RoundRect(90, 90, 110, 95, 2.5f), beard);
        // Hat with a gold band and a star.
        p.Fill(Polygon(new Vector2(54, 82), new Vector2(122, 82), new Vector2(96, 8), new Vector2(86, 4)), hat);
        p.Fill(RoundRect(50, 74, 126, 88, 6), gold);
        p.Fill(Polygon(new Vector2(88, 36), new Vector2(93, 47), new Vector2(88, 58), new Vector2(83, 47)), gold);
        p.Fill(Polygon(new Vector2(77, 47), new Vector2(88, 43), new Vector2(99, 47), new Vector2(88, 51)), gold);
        return p.ToTexture("campaign-advisor");
    }
}
