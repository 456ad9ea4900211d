/*
 * Holds named colours for drawing code to share, so a value changed here reaches each place that
 * reads it. Many fields stand in small ramps: a base tone, a Shade that is lower in all three
 * channels, and sometimes a Light that is at least as high in each. The literals read as red,
 * green and blue, two hex digits apiece. No field is computed from another, so a changed base
 * needs its Shade and Light adjusted by hand.
 */
using GirderHero.AssetGen.Core;

namespace GirderHero.AssetGen;

/// <summary>
/// The one palette of the game. Every sprite, background and UI piece picks its colours here so the
/// whole game reads as one set: warm saturated actors with a near-black outline over cooler, darker scenery.
/// </summary>
public static class Palette
{
    // outlines and neutrals
    public static readonly Col Outline = Col.Hex(0x1A1024);
    /// <summary>
    /// From Outline up to White each neutral is higher than the one before in every channel, and as
    /// far as Silver blue is the strongest, which keeps the greys cool. Outline itself is 26, 16,
    /// 36 and not pure black.
    /// </summary>
    public static readonly Col Ink = Col.Hex(0x2B2238);
    public static readonly Col Shadow = Col.Hex(0x3E3550);
    public static readonly Col Grey = Col.Hex(0x6E6A80);
    public static readonly Col LightGrey = Col.Hex(0xA8A6B8);
    public static readonly Col Silver = Col.Hex(0xD6D8E4);
    public static readonly Col White = Col.Hex(0xFFFFFF);
    public static readonly Col Black = Col.Hex(0x000000);

    // skin
    public static readonly Col Skin = Col.Hex(0xF2B48A);
    /// <summary>
    /// A shade is not the base times one factor: here red goes from 242 to 201 (83%) but blue from
    /// 138 to 94 (68%), so the skin turns warmer as it darkens.
    /// </summary>
    public static readonly Col SkinShade = Col.Hex(0xC9825E);
    public static readonly Col SkinLight = Col.Hex(0xFFD6B4);

    // hero: yellow hard hat, orange hi-vis vest, teal shirt, navy trousers, brown boots
    public static readonly Col HatYellow = Col.Hex(0xFFD23F);
    public static readonly Col HatShade = Col.Hex(0xD99A1E);
    public static readonly Col HatLight = Col.Hex(0xFFF09A);
    public static readonly Col Vest = Col.Hex(0xFF7A1A);
    public static readonly Col VestShade = Col.Hex(0xC9500E);
    /// <summary>
    /// Nearly white with blue at full, so it stands out from the orange Vest, whose blue is only
    /// 26.
    /// </summary>
    public static readonly Col Reflect = Col.Hex(0xE8F4FF);
    public static readonly Col Shirt = Col.Hex(0x2FB8A8);
    public static readonly Col ShirtShade = Col.Hex(0x1D7E78);
    public static readonly Col Trousers = Col.Hex(0x30407A);
    public static readonly Col TrousersShade = Col.Hex(0x212A55);
    public static readonly Col Boot = Col.Hex(0x6B3D22);
    public static readonly Col BootShade = Col.Hex(0x472414);
    public static readonly Col Moustache = Col.Hex(0x5A2E1A);

    // ape: dark chestnut fur, tan face and chest
    public static readonly Col Fur = Col.Hex(0x6A3A24);
    /// <summary>
    /// The darkest fur has red 71 and blue 19 against 26 and 36 in Outline, so the two differ in
    /// hue as well as in brightness.
    /// </summary>
    public static readonly Col FurShade = Col.Hex(0x472213);
    public static readonly Col FurLight = Col.Hex(0x8E5634);
    public static readonly Col Muzzle = Col.Hex(0xD9A877);
    public static readonly Col MuzzleShade = Col.Hex(0xA8764F);
    public static readonly Col Tie = Col.Hex(0xE8323C);

    // princess
    public static readonly Col Dress = Col.Hex(0xFF6FB5);
    public static readonly Col DressShade = Col.Hex(0xC23F86);
    public static readonly Col DressLight = Col.Hex(0xFFB3DA);
    public static readonly Col Hair = Col.Hex(0xFFB12E);
    public static readonly Col HairShade = Col.Hex(0xC9741A);
    /// <summary>
    /// Close to HatYellow and Star but a separate value, so an edit here leaves those two
    /// unchanged.
    /// </summary>
    public static readonly Col Gold = Col.Hex(0xFFD84A);
    public static readonly Col GoldShade = Col.Hex(0xC98B1E);
    public static readonly Col HeartRed = Col.Hex(0xFF3355);
    public static readonly Col HeartShade = Col.Hex(0xB01A3A);
    public static readonly Col HeartLight = Col.Hex(0xFFA0B0);

    // girders and steel
    public static readonly Col Girder = Col.Hex(0xE0413A);
    public static readonly Col GirderShade = Col.Hex(0x99222A);
    public static readonly Col GirderLight = Col.Hex(0xFF8A6E);
    public static readonly Col Rivet = Col.Hex(0xFFD0B0);
    public static readonly Col Steel = Col.Hex(0x8C93A8);
    public static readonly Col SteelShade = Col.Hex(0x565C72);
    public static readonly Col SteelLight = Col.Hex(0xC6CCDC);
    /// <summary>
    /// Cyan, with red its weakest channel at 63, while Girder has red as its strongest at 224. Keep
    /// that opposition if either changes, or the two will differ in brightness alone.
    /// </summary>
    public static readonly Col Ladder = Col.Hex(0x3FD0E0);
    public static readonly Col LadderShade = Col.Hex(0x1E8499);
    public static readonly Col LadderLight = Col.Hex(0xA8F4FF);

    // wood and barrels
    public static readonly Col Wood = Col.Hex(0xC77A3A);
    public static readonly Col WoodShade = Col.Hex(0x8A4A22);
    public static readonly Col WoodLight = Col.Hex(0xF0A862);
    public static readonly Col Band = Col.Hex(0x4A4660);
    public static readonly Col BlueBarrel = Col.Hex(0x3A7CFF);
    public static readonly Col BlueBarrelShade = Col.Hex(0x1E46B4);
    public static readonly Col BlueBarrelLight = Col.Hex(0x9AC4FF);

    // fire, ice, lightning, nature
    public static readonly Col FireDeep = Col.Hex(0xC8261E);
    /// <summary>
    /// FireDeep, FireMid, FireHot and FireCore run from red to pale yellow, driven by green, which
    /// climbs 38, 106, 194, 246; blue stays low until the core.
    /// </summary>
    public static readonly Col FireMid = Col.Hex(0xFF6A1A);
    public static readonly Col FireHot = Col.Hex(0xFFC23A);
    public static readonly Col FireCore = Col.Hex(0xFFF6B0);
    public static readonly Col Ice = Col.Hex(0xBDF2FF);
    public static readonly Col IceShade = Col.Hex(0x6CC4E8);
    public static readonly Col IceDeep = Col.Hex(0x3A82C4);
    /// <summary>
    /// Bolt, BoltGlow and BoltDeep all keep blue at 255 and lower red (244, 138, 90) and green
    /// (248, 232, 108), so they grow more saturated with blue still at full.
    /// </summary>
    public static readonly Col Bolt = Col.Hex(0xF4F8FF);
    public static readonly Col BoltGlow = Col.Hex(0x8AE8FF);
    public static readonly Col BoltDeep = Col.Hex(0x5A6CFF);
    public static readonly Col Leaf = Col.Hex(0x46C24A);
    public static readonly Col LeafShade = Col.Hex(0x237A36);
    public static readonly Col LeafLight = Col.Hex(0xA4EE6A);
    public static readonly Col Petal = Col.Hex(0xFF5EC8);
    public static readonly Col PlantRed = Col.Hex(0xE82E4E);
    public static readonly Col Lava = Col.Hex(0xFF5A14);
    public static readonly Col LavaDark = Col.Hex(0x9A1A10);
    public static readonly Col Smoke = Col.Hex(0xC8C4D4);
    public static readonly Col SmokeShade = Col.Hex(0x847E96);

    // UI
    public static readonly Col PanelFace = Col.Hex(0x2E3A6E);
    public static readonly Col PanelShade = Col.Hex(0x1E2650);
    public static readonly Col PanelLight = Col.Hex(0x5568B0);
    public static readonly Col PanelFrame = Col.Hex(0xFFB82E);
    public static readonly Col PanelFrameShade = Col.Hex(0xB8741A);
    public static readonly Col ButtonGreen = Col.Hex(0x3CC85A);
    /// <summary>
    /// Button colours come as a base and a Shade with no Light, so a new one in this style needs
    /// two fields.
    /// </summary>
    public static readonly Col ButtonGreenShade = Col.Hex(0x1E8238);
    public static readonly Col ButtonRed = Col.Hex(0xE8423E);
    public static readonly Col ButtonRedShade = Col.Hex(0x98201E);
    public static readonly Col ButtonBlue = Col.Hex(0x3A8CF0);
    public static readonly Col ButtonBlueShade = Col.Hex(0x1E52A8);
    public static readonly Col ButtonPurple = Col.Hex(0x9A5AE8);
    public static readonly Col ButtonPurpleShade = Col.Hex(0x5E2E9E);
    public static readonly Col Star = Col.Hex(0xFFE04A);
}
