/*
 * Holds the fixed colours that the models and the kind table take by bare name through a static
 * using. Each field is set once and then only read, so one edit here reaches every model that
 * names the colour, and the pictures change when the generator next runs. Some entries also serve
 * as rubble colours, handed through the kind table to the ruin model.
 */
using Palisade.Platform;

namespace Palisade.ContentTool.Art;

/// <summary>
/// The colours of the village sprites, bright and a little warm, shared by every model the offline
/// renderer draws and tuned for its light, occlusion and outlines. The live kingdom keeps its own
/// (<c>Palisade.Campaign.Models.KingdomPalette</c>), tuned for a live sun.
/// </summary>
public static class SpritePalette
{
    /// <summary>
    /// Also colours the rubble of a fallen wall, so a change here shows in both.
    /// </summary>
    public static readonly Color Stone = Color.FromHex(0xC9C3B4);
    public static readonly Color StoneDark = Color.FromHex(0x9A9488);
    public static readonly Color StoneLight = Color.FromHex(0xE4DFD2);
    public static readonly Color Plaster = Color.FromHex(0xF2E6CC);
    /// <summary>
    /// The tower's rubble takes this colour; the boat passes it too, but its own wreck model is
    /// used instead.
    /// </summary>
    public static readonly Color Wood = Color.FromHex(0xA86A3C);
    public static readonly Color WoodDark = Color.FromHex(0x7A4A2A);
    public static readonly Color WoodLight = Color.FromHex(0xC98E56);
    /// <summary>
    /// Doubles as the rubble colour of the town centre, army camp and windmill.
    /// </summary>
    public static readonly Color RoofRed = Color.FromHex(0xD4483A);
    public static readonly Color RoofBlue = Color.FromHex(0x3F7FC8);
    public static readonly Color RoofTeal = Color.FromHex(0x2FA39A);
    public static readonly Color RoofBrown = Color.FromHex(0x8C5A3A);
    public static readonly Color Gold = Color.FromHex(0xF6C431);
    public static readonly Color GoldDeep = Color.FromHex(0xD99A16);
    public static readonly Color Elixir = Color.FromHex(0xD24DE0);
    public static readonly Color ElixirDeep = Color.FromHex(0x9A2AB5);
    /// <summary>
    /// The cannon's rubble takes this colour.
    /// </summary>
    public static readonly Color Iron = Color.FromHex(0x5D6470);
    public static readonly Color IronDark = Color.FromHex(0x3A3F48);
    public static readonly Color Steel = Color.FromHex(0xB9C3CF);
    public static readonly Color Leaf = Color.FromHex(0x5DB443);
    public static readonly Color LeafDark = Color.FromHex(0x3E8F34);
    public static readonly Color Pine = Color.FromHex(0x2F8A4E);
    public static readonly Color PineDark = Color.FromHex(0x226B3C);
    public static readonly Color Bark = Color.FromHex(0x8A5A34);
    public static readonly Color Dirt = Color.FromHex(0xB89566);
    public static readonly Color DirtDark = Color.FromHex(0x8E6F47);
    public static readonly Color Grass = Color.FromHex(0x7DBB4F);
    public static readonly Color Water = Color.FromHex(0x3FA7E0);
    public static readonly Color WaterDeep = Color.FromHex(0x2B7FC0);
    public static readonly Color Skin = Color.FromHex(0xF1C29A);
    /// <summary>
    /// Inside ScaffoldingModels the bare name means that class's own method, so this colour needs
    /// its type name there.
    /// </summary>
    public static readonly Color Cloth = Color.FromHex(0xF3EEE2);
    public static readonly Color Flame = Color.FromHex(0xFFB12E);
    public static readonly Color FlameHot = Color.FromHex(0xFFE37A);
    public static readonly Color Smoke = Color.FromHex(0xB9B6B0);
    public static readonly Color SmokeLight = Color.FromHex(0xE6E3DD);
    public static readonly Color Charcoal = Color.FromHex(0x4A3D36);
    public static readonly Color GemCyan = Color.FromHex(0x45E0F0);
    public static readonly Color GemPink = Color.FromHex(0xF064B4);
    public static readonly Color GemGreen = Color.FromHex(0x62EE8A);
    public static readonly Color Window = Color.FromHex(0x3B4A66);
    /// <summary>
    /// Not pure black: 0x2A2A2E keeps all three channels above zero.
    /// </summary>
    public static readonly Color Black = Color.FromHex(0x2A2A2E);
}
