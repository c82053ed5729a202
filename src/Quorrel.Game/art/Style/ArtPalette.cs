using Quorrel.Engine;

namespace Quorrel.Game.Art.Style;

/// <summary>The colours every picture is drawn from, so the whole game shares one look.</summary>
public static class ArtPalette
{
    public static readonly Color32 Yellow = Color32.FromHex(0xFFC629);
    public static readonly Color32 Green = Color32.FromHex(0x2FC25B);
    public static readonly Color32 Red = Color32.FromHex(0xF2453D);
    public static readonly Color32 Blue = Color32.FromHex(0x2F86F6);
    public static readonly Color32 Orange = Color32.FromHex(0xFF8A1F);
    public static readonly Color32 Purple = Color32.FromHex(0x8A5CF6);
    public static readonly Color32 Pink = Color32.FromHex(0xFF6FAE);
    public static readonly Color32 Teal = Color32.FromHex(0x1CC8C8);

    /// <summary>Deep violet used for outlines and dark details instead of black: softer and friendlier.</summary>
    public static readonly Color32 Ink = Color32.FromHex(0x3B2A5E);
    public static readonly Color32 Cream = Color32.FromHex(0xFFF7E8);
    public static readonly Color32 Paper = Color32.FromHex(0xFFFFFF);
    public static readonly Color32 Gold = Color32.FromHex(0xFFC933);
    public static readonly Color32 Silver = Color32.FromHex(0xC9D3E0);
    public static readonly Color32 Bronze = Color32.FromHex(0xDA8A4A);
    public static readonly Color32 Skin = Color32.FromHex(0xFFD23F);
    public static readonly Color32 Shadow = Color32.FromHex(0x24163F, 90);

    /// <summary>Seat colours in seat order 0..3: yellow, green, red, blue.</summary>
    public static IReadOnlyList<Color32> Seats { get; } = [Yellow, Green, Red, Blue];

    public static Color32 Seat(int seat) => Seats[seat];
}
