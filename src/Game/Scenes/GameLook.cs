using RollRecall.Engine;

namespace RollRecall.Game.Scenes;

/// <summary>The look of the board: colour sets, skies and the interface colours, chosen together.</summary>
public static class GameLook
{
    /// <summary>
    /// Ground, ground glow and road colour of each set. The road is always much lighter and warmer or
    /// more saturated than the ground, so a lit road block reads at a glance on every set.
    /// </summary>
    public static readonly (Color ground, Color emission, Color road)[] ColourSets =
    {
        (Hex(0x3B4A6B), Hex(0x0B1020), Hex(0xFFD166)), // dusk blue, gold road
        (Hex(0x2F5D50), Hex(0x08140F), Hex(0xF6F0A8)), // pine, pale lemon road
        (Hex(0x5B3F6E), Hex(0x120A18), Hex(0x7FE7F0)), // plum, ice road
        (Hex(0x6B4A3A), Hex(0x160D08), Hex(0x9BF29B)), // clay, mint road
        (Hex(0x3A3F4A), Hex(0x0A0B0F), Hex(0xFF8FA3)), // slate, coral road
    };

    /// <summary>The warning red of the interface (the last seconds, the quit button).</summary>
    public static readonly Color Death = Hex(0xE63946);

    /// <summary>The road material's faint glow, the same in every colour set.</summary>
    public static readonly Color RoadGlow = new(0.12f, 0.1f, 0.04f);

    /// <summary>
    /// A block stepped on off the road, and its glow. Deeper than the interface's red, so that the
    /// light spike rising out of it stands out by its lightness for every colour sight, not by hue alone.
    /// </summary>
    public static readonly Color DeathBlock = Hex(0x9B1020);
    public static readonly Color DeathGlow = new(0.25f, 0.02f, 0.04f);

    /// <summary>
    /// The cross on the cell a run ended on, from the outside in: a dark edge, a white rim, the red. Whatever
    /// it lies on (the red block a spike killed from, a dark ground, a light road, the sky through a hole),
    /// the edge or the rim stands apart from it in lightness, so the cross reads for every colour sight.
    /// </summary>
    public static readonly (Color edge, Color rim, Color core) WrongCross = (Hex(0x1B1B1F), Hex(0xFFFFFF), Death);

    /// <summary>The spike a block raises: light steel, so it reads against the ground and the death red alike.</summary>
    public static readonly Color Spike = Hex(0xEEF1F5);

    /// <summary>Blade edges and the spikes a trap shoots, with their faint glow.</summary>
    public static readonly (Color colour, Color emission) Edge = (Hex(0xEEF2F8), Hex(0x30343D));

    /// <summary>
    /// A laser: a white-hot core inside a thin red glow. The core, not the hue, makes the beam stand
    /// out from every ground, which a pure red cannot do for eyes that see red as dark.
    /// </summary>
    public static readonly Color BeamCore = Hex(0xFFF4F5);
    public static readonly Color BeamGlow = Hex(0xFF4D6A, 0.3f);

    /// <summary>
    /// The marker a block shows while it shows the road material: a dark stud, so the lit road reads
    /// as a row of studs by shape as well as by its light.
    /// </summary>
    public static readonly Color RoadMark = Hex(0x1B1B1F);

    /// <summary>Nine skies, top colour then horizon colour, from dawn to night.</summary>
    public static readonly (Color top, Color bottom)[] Skies =
    {
        (Hex(0x1E3C72), Hex(0x9FC5E8)),
        (Hex(0x2B1055), Hex(0xD16BA5)),
        (Hex(0x0F2027), Hex(0x5A8A8F)),
        (Hex(0x355C7D), Hex(0xF8B195)),
        (Hex(0x134E5E), Hex(0x71B280)),
        (Hex(0x41295A), Hex(0x2F0743)),
        (Hex(0x000428), Hex(0x004E92)),
        (Hex(0x3A6073), Hex(0xE0EAF0)),
        (Hex(0x4B134F), Hex(0xC94B4B)),
    };

    // Interface colours.
    public static readonly Color Panel = new(0.07f, 0.08f, 0.12f, 0.86f);
    public static readonly Color PanelLight = new(0.16f, 0.18f, 0.25f, 0.94f);
    public static readonly Color Accent = Hex(0xFFB627);
    public static readonly Color AccentText = Hex(0x1B1B1F);
    public static readonly Color Secondary = Hex(0x4D5B7C);
    public static readonly Color Text = new(0.96f, 0.97f, 1f, 1f);
    public static readonly Color MutedText = new(0.75f, 0.79f, 0.88f, 1f);

    public static Color Hex(int rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);
}
