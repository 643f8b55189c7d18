/*
 * Holds named colours as ready-made values, each converted by Hex from a 0xRRGGBB number when the
 * class is initialised. The fields are read-only and depend on Hex alone, not on one another, so
 * their order is free.
 */
using Palisade.Platform;

namespace Palisade.ContentTool.Art;

/// <summary>The colours of the village, bright and a little warm, shared by every model.</summary>
public static class Palette
{
    /// <summary>
    /// Takes one byte per channel and scales it to 0..1; bits above the lowest 24 are ignored, and
    /// no alpha is read. For 0xF6C431 the bytes are 246, 196 and 49, giving about 0.96, 0.77 and
    /// 0.19.
    /// </summary>
    public static Color Hex(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);

    /// <summary>
    /// The Dark and Light variants are separate hand-set values, not computed from the base, so a
    /// change of hue here must be repeated in both.
    /// </summary>
    public static readonly Color Stone = Hex(0xC9C3B4);
    public static readonly Color StoneDark = Hex(0x9A9488);
    public static readonly Color StoneLight = Hex(0xE4DFD2);
    public static readonly Color Plaster = Hex(0xF2E6CC);
    public static readonly Color Wood = Hex(0xA86A3C);
    public static readonly Color WoodDark = Hex(0x7A4A2A);
    public static readonly Color WoodLight = Hex(0xC98E56);
    public static readonly Color RoofRed = Hex(0xD4483A);
    public static readonly Color RoofBlue = Hex(0x3F7FC8);
    public static readonly Color RoofTeal = Hex(0x2FA39A);
    public static readonly Color RoofBrown = Hex(0x8C5A3A);
    public static readonly Color Gold = Hex(0xF6C431);
    public static readonly Color GoldDeep = Hex(0xD99A16);
    public static readonly Color Elixir = Hex(0xD24DE0);
    public static readonly Color ElixirDeep = Hex(0x9A2AB5);
    public static readonly Color Iron = Hex(0x5D6470);
    public static readonly Color IronDark = Hex(0x3A3F48);
    public static readonly Color Steel = Hex(0xB9C3CF);
    public static readonly Color Leaf = Hex(0x5DB443);
    public static readonly Color LeafDark = Hex(0x3E8F34);
    public static readonly Color Pine = Hex(0x2F8A4E);
    public static readonly Color PineDark = Hex(0x226B3C);
    public static readonly Color Bark = Hex(0x8A5A34);
    public static readonly Color Dirt = Hex(0xB89566);
    public static readonly Color DirtDark = Hex(0x8E6F47);
    public static readonly Color Grass = Hex(0x7DBB4F);
    public static readonly Color Water = Hex(0x3FA7E0);
    public static readonly Color WaterDeep = Hex(0x2B7FC0);
    public static readonly Color Skin = Hex(0xF1C29A);
    public static readonly Color Cloth = Hex(0xF3EEE2);
    public static readonly Color Flame = Hex(0xFFB12E);
    public static readonly Color FlameHot = Hex(0xFFE37A);
    public static readonly Color Charcoal = Hex(0x4A3D36);
    public static readonly Color GemCyan = Hex(0x45E0F0);
    public static readonly Color GemPink = Hex(0xF064B4);
    public static readonly Color GemGreen = Hex(0x62EE8A);
    public static readonly Color Window = Hex(0x3B4A66);
    /// <summary>
    /// A soft, slightly blue near-black, about 0.16, 0.16 and 0.18, so do not compare against it to
    /// detect pure black.
    /// </summary>
    public static readonly Color Black = Hex(0x2A2A2E);
}
