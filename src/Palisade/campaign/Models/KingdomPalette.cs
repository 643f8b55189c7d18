/*
 * Supplies fixed colours for building models, such as the metal, leather and trim tones that
 * Knight.MakeParts writes into its mesh vertices. Each field is set once from its own 0xRRGGBB
 * literal and none reads another, so the declaration order carries no meaning. A tone can serve
 * several materials, so look up its uses before changing it.
 */
using Palisade.Platform;

namespace Palisade.Campaign.Models;

/// <summary>
/// The colours of the live 3D kingdom, tuned for the scene's sun and ambient light: bright, slightly
/// warm, a few shades per material. The village sprites have their own (the content tool's
/// SpritePalette, tuned for its offline light, occlusion and outlines), so a material of the same name
/// holds another value there on purpose.
/// </summary>
public static class KingdomPalette
{
    /// <summary>
    /// Shades are picked by hand, not computed: GrassDark has about 76% of this red but 86% of its
    /// green, so changing a base colour leaves its Dark and Light partners where they were.
    /// </summary>
    public static readonly Color Grass = Color.FromHex(0x7CB342);
    public static readonly Color GrassDark = Color.FromHex(0x5E9A35);
    public static readonly Color GrassLight = Color.FromHex(0x9CCC65);
    public static readonly Color Dirt = Color.FromHex(0xC8A26B);
    public static readonly Color DirtDark = Color.FromHex(0xA98455);
    public static readonly Color Sand = Color.FromHex(0xE3C98E);
    public static readonly Color DesertSand = Color.FromHex(0xD9B684);
    public static readonly Color Snow = Color.FromHex(0xEEF3F7);
    public static readonly Color Water = Color.FromHex(0x4FA3D9);
    public static readonly Color WaterDeep = Color.FromHex(0x3A86C0);

    public static readonly Color Stone = Color.FromHex(0xB9B4AA);
    public static readonly Color StoneLight = Color.FromHex(0xD6D1C4);
    public static readonly Color StoneDark = Color.FromHex(0x8F8A80);
    public static readonly Color Plaster = Color.FromHex(0xF1E6CF);
    public static readonly Color Whitewash = Color.FromHex(0xFFF8EC);
    public static readonly Color Wood = Color.FromHex(0x8D5A34);
    public static readonly Color WoodDark = Color.FromHex(0x6B4226);
    public static readonly Color WoodLight = Color.FromHex(0xB07A48);
    public static readonly Color Thatch = Color.FromHex(0xD9B45A);

    /// <summary>
    /// Not limited to roofs: Knight.MakeParts uses this red for the helmet's plume too.
    /// </summary>
    public static readonly Color RoofRed = Color.FromHex(0xC8473B);
    public static readonly Color RoofBlue = Color.FromHex(0x3F6FB5);
    public static readonly Color RoofSlate = Color.FromHex(0x5D6A7A);
    public static readonly Color RoofGreen = Color.FromHex(0x4E8A4A);
    public static readonly Color RoofTerracotta = Color.FromHex(0xA9452B);

    public static readonly Color Royal = Color.FromHex(0x2F5FB3);
    public static readonly Color RoyalDark = Color.FromHex(0x22468A);
    public static readonly Color Gold = Color.FromHex(0xF2C230);
    /// <summary>
    /// Leans to crimson, with blue (0x48) above green (0x3A); RoofRed has them the other way round
    /// (0x47 green, 0x3B blue), which keeps the two reds apart.
    /// </summary>
    public static readonly Color Enemy = Color.FromHex(0xB03A48);

    public static readonly Color Leaf = Color.FromHex(0x4C9A3F);
    public static readonly Color LeafDark = Color.FromHex(0x3A7D33);
    public static readonly Color LeafLight = Color.FromHex(0x6DB54F);
    public static readonly Color Pine = Color.FromHex(0x2F7A4F);
    public static readonly Color Trunk = Color.FromHex(0x7A4B2A);

    /// <summary>
    /// Blue is the strongest channel in both steels, while in the Stone shades it is red, so metal
    /// looks cool beside masonry.
    /// </summary>
    public static readonly Color Steel = Color.FromHex(0xC9D1DA);
    public static readonly Color SteelDark = Color.FromHex(0x8E98A3);
    public static readonly Color Skin = Color.FromHex(0xF0C29E);
    public static readonly Color Leather = Color.FromHex(0x6E4529);
    public static readonly Color Charcoal = Color.FromHex(0x3B3532);
    public static readonly Color Ash = Color.FromHex(0x6F6A66);
    public static readonly Color White = Color.FromHex(0xFFFFFF);
}
