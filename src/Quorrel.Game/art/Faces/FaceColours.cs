using Quorrel.Engine;

namespace Quorrel.Game.Art.Faces;

/// <summary>Colours of the emoji features, shared by eyes, mouths and extras.</summary>
public static class FaceColours
{
    /// <summary>Warm dark brown for features on the yellow faces; softer than black.</summary>
    public static readonly Color32 FeatureInk = Color32.FromHex(0x5A3418);
    public static readonly Color32 Tongue = Color32.FromHex(0xFF6F8E);
    public static readonly Color32 MouthInside = Color32.FromHex(0x8A2E2E);
    public static readonly Color32 Tear = Color32.FromHex(0x59C3FF);
    public static readonly Color32 HeartRed = Color32.FromHex(0xFF3B5C);
}
