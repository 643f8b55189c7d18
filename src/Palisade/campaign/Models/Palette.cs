/*
 * Holds one shared set of opaque-looking base colours as read-only statics, written as 0xRRGGBB
 * and turned into Color by Hex when the class is first used. Families such as grass, stone, wood
 * and leaf come in lighter and darker steps, and Shade derives further steps from whichever colour
 * is passed in.
 */
using Palisade.Platform;

namespace Palisade.Campaign.Models;

/// <summary>The campaign's colours: bright, slightly warm, a few shades per material.</summary>
public static class Palette
{
    /// <summary>
    /// Shifts and masks out one byte per channel and divides by 255, so 0x7CB342 becomes 124, 179
    /// and 66, or about 0.486, 0.702 and 0.259. Bits above the lowest 24 are masked away, so an
    /// alpha byte put in front has no effect.
    /// </summary>
    public static Color Hex(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);

    /// <summary>
    /// Scales red, green and blue but keeps alpha. Each channel is clamped by itself, so strong
    /// brightening also shifts the hue: Gold at 1.2 gives red 1.139, cut to 1, while green rises to
    /// 0.913 and blue to 0.226.
    /// </summary>
    public static Color Shade(Color c, float factor) => new(Math.Clamp(c.r * factor, 0, 1), Math.Clamp(c.g * factor, 0, 1), Math.Clamp(c.b * factor, 0, 1), c.a);

    public static readonly Color Grass = Hex(0x7CB342);
    public static readonly Color GrassDark = Hex(0x5E9A35);
    public static readonly Color GrassLight = Hex(0x9CCC65);
    public static readonly Color Dirt = Hex(0xC8A26B);
    public static readonly Color DirtDark = Hex(0xA98455);
    public static readonly Color Sand = Hex(0xE3C98E);
    public static readonly Color DesertSand = Hex(0xD9B684);
    public static readonly Color Snow = Hex(0xEEF3F7);
    public static readonly Color Water = Hex(0x4FA3D9);
    public static readonly Color WaterDeep = Hex(0x3A86C0);

    public static readonly Color Stone = Hex(0xB9B4AA);
    public static readonly Color StoneLight = Hex(0xD6D1C4);
    public static readonly Color StoneDark = Hex(0x8F8A80);
    public static readonly Color Plaster = Hex(0xF1E6CF);
    public static readonly Color Whitewash = Hex(0xFFF8EC);
    public static readonly Color Wood = Hex(0x8D5A34);
    public static readonly Color WoodDark = Hex(0x6B4226);
    public static readonly Color WoodLight = Hex(0xB07A48);
    public static readonly Color Thatch = Hex(0xD9B45A);

    public static readonly Color RoofRed = Hex(0xC8473B);
    public static readonly Color RoofBlue = Hex(0x3F6FB5);
    public static readonly Color RoofSlate = Hex(0x5D6A7A);
    public static readonly Color RoofGreen = Hex(0x4E8A4A);
    public static readonly Color RoofTerracotta = Hex(0xA9452B);

    public static readonly Color Royal = Hex(0x2F5FB3);
    public static readonly Color RoyalDark = Hex(0x22468A);
    public static readonly Color Gold = Hex(0xF2C230);
    public static readonly Color Enemy = Hex(0xB03A48);

    public static readonly Color Leaf = Hex(0x4C9A3F);
    public static readonly Color LeafDark = Hex(0x3A7D33);
    public static readonly Color LeafLight = Hex(0x6DB54F);
    public static readonly Color Pine = Hex(0x2F7A4F);
    public static readonly Color Trunk = Hex(0x7A4B2A);

    public static readonly Color Steel = Hex(0xC9D1DA);
    public static readonly Color SteelDark = Hex(0x8E98A3);
    public static readonly Color Skin = Hex(0xF0C29E);
    public static readonly Color Leather = Hex(0x6E4529);
    public static readonly Color Charcoal = Hex(0x3B3532);
    public static readonly Color Ash = Hex(0x6F6A66);
    public static readonly Color White = Hex(0xFFFFFF);
}
