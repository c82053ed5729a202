namespace Quorrel.Game.Art.Sound;

/// <summary>Equal-tempered note frequencies used by the jingles.</summary>
public static class Notes
{
    public const float C4 = 261.63f, E4 = 329.63f, G4 = 392.00f, A4 = 440.00f;
    public const float C5 = 523.25f, D5 = 587.33f, E5 = 659.25f, G5 = 783.99f, A5 = 880.00f;
    public const float C6 = 1046.50f, E6 = 1318.51f, G6 = 1567.98f;
}
