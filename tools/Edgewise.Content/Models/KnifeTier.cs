using Edgewise.Engine.Mathematics;

namespace Edgewise.Content.Models;

/// <summary>How a blade's outline runs from its point up to the guard.</summary>
internal enum BladeProfile
{
    /// <summary>Straight spine, the edge bellying out to the point (paring, kitchen, chef's knife).</summary>
    Pointed,

    /// <summary>Straight edge, the spine rounding down to it (santoku).</summary>
    Sheepsfoot,

    /// <summary>Full width to a squared end (cleaver).</summary>
    Square,

    /// <summary>Widening towards a clipped point (machete).</summary>
    Machete,

    /// <summary>Narrow and curved back along its length (katana).</summary>
    Curved,

    /// <summary>Sharp on both sides, thick in the middle, point in the middle (double blade, plasma blade).</summary>
    Double,

    /// <summary>A long diamond, widest a third of the way up (crystal blade).</summary>
    Crystal,
}

/// <summary>One knife of the catalogue as the model maker sees it: sizes in world units and the tier's colours.</summary>
internal sealed record KnifeTier(
    string Name,
    BladeProfile Profile,
    float BladeLength,
    float BladeWidth,
    float BladeThickness,
    float HandleLength,
    Color Blade,
    Color Handle,
    Color Guard,
    Color Trail)
{
    /// <summary>
    /// The ten tiers, each a clear step up: longer, bolder blades, richer handles, and trails running from
    /// white through blue, green, purple and gold to cyan.
    /// </summary>
    public static readonly KnifeTier[] All =
    {
        new("Paring Knife", BladeProfile.Pointed, 0.55f, 0.16f, 0.035f, 0.38f, C("#D5DCE3"), C("#9C6B3F"), C("#B8C2CC"), C("#FFFFFF")),
        new("Kitchen Knife", BladeProfile.Pointed, 0.68f, 0.2f, 0.04f, 0.4f, C("#C9D2DB"), C("#2B2F36"), C("#B8C2CC"), C("#BDE6FF")),
        new("Chef's Knife", BladeProfile.Pointed, 0.8f, 0.27f, 0.045f, 0.42f, C("#E4EAF0"), C("#C0392B"), C("#8C96A0"), C("#3AA0FF")),
        new("Cleaver", BladeProfile.Square, 0.72f, 0.38f, 0.055f, 0.4f, C("#9AA6B2"), C("#5D3A1A"), C("#6E7882"), C("#7CF0A0")),
        new("Santoku", BladeProfile.Sheepsfoot, 0.78f, 0.28f, 0.045f, 0.42f, C("#F0F4F8"), C("#2E7D32"), C("#C9D1D9"), C("#2FA84F")),
        new("Machete", BladeProfile.Machete, 0.98f, 0.24f, 0.05f, 0.44f, C("#8F9BA3"), C("#F39C12"), C("#5E666E"), C("#C38BFF")),
        new("Katana", BladeProfile.Curved, 1.15f, 0.14f, 0.045f, 0.5f, C("#EEF2F5"), C("#6C3483"), C("#FFC83D"), C("#8E44FF")),
        new("Double Blade", BladeProfile.Double, 0.95f, 0.26f, 0.06f, 0.44f, C("#C3CBD3"), C("#222831"), C("#FFC83D"), C("#FFC83D")),
        new("Crystal Blade", BladeProfile.Crystal, 1.0f, 0.3f, 0.08f, 0.44f, C("#9EE7FF"), C("#3A3F8F"), C("#E6F9FF"), C("#FFE680")),
        new("Plasma Blade", BladeProfile.Double, 1.1f, 0.2f, 0.06f, 0.46f, C("#3DF5FF"), C("#222831"), C("#FF3BF5"), C("#00E5FF")),
    };

    private static Color C(string hex) => Color.FromHex(hex);
}
